using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.News;

/// <summary>
/// Writing a news item, or changing or deleting one: both languages, category, groups, scope, publication,
/// schedule, notification and one photo. Its state lives in <see cref="NewsEditorModel"/>; the view keeps the
/// photo and the group chips, which are controls of their own.
/// </summary>
public sealed partial class NewsEditor : UserControl, IDisposable
{
    public NewsEditor() : this(null!)
    {
    }

    public NewsEditor(NewsContext context)
    {
        InitializeComponent();
        if (context is null)
        {
            Model = null!;
            return;
        }
        Model = new NewsEditorModel(context);
        DataContext = Model;
        // The three dates pick on one grid, which reopens where any of them left it.
        panelFechaData.Memory = panelProgramatua.Day.Memory = panelJakinarazpena.Day.Memory = context.EditorDates;
        panelFechaData.Idioma = context.User.idioma;
        panelFechaData.Back = context.Hub.Back;
        foreach (var f in new[] { panelFechaData, panelProgramatua.Day, panelJakinarazpena.Day }) f.Time = context.Time;
        panelProgramatua.Setup(context.User.idioma, context.Hub.Back);
        panelJakinarazpena.Setup(context.User.idioma, context.Hub.Back);
        containerTaldea.Toggled += Model.ToggleGroup;
        panelFoto.Setup(context.Pickers, context.PhotoFolder);
        panelFoto.Picked += copy => Model.Form.NewPhoto = copy;
        panelFoto.Unreadable += Model.PhotoUnreadable;
        panelFoto.Dropped += Model.PhotoDropped;
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName is nameof(NewsEditorModel.Form)) panelFoto.Show(null);
            if (e.PropertyName is nameof(NewsEditorModel.StoredPicture) or "" && Model.StoredPicture is { } shown && Model.Form.NewPhoto is null) panelFoto.Show(shown, removable: false);
            if (e.PropertyName is nameof(NewsEditorModel.GroupChoices) or "") containerTaldea.Show(Model.GroupChoices, Model.Form.Groups);
        };
        context.Texts.Follow(this, Model.Refresh);
        panelFoto.Cancel = Model.Life;
    }

    public NewsEditorModel Model { get; }

    /// <summary>The editor is finished; true when something was written and the lists should reload.</summary>
    public event Action<bool>? Done
    {
        add => Model.Done += value;
        remove => Model.Done -= value;
    }

    /// <summary>The editor was left without writing.</summary>
    public event Action? Closed
    {
        add => Model.Closed += value;
        remove => Model.Closed -= value;
    }

    public NewsForm Form => Model.Form;

    public Task OpenNew() => Model.OpenNew();

    public Task OpenItem(string code) => Model.OpenItem(code);

    /// <summary>Takes a picked file as the picker would hand it.</summary>
    public Task<bool> UsePhoto(string picked) => panelFoto.Use(picked);

    /// <summary>The save as its button presses it; true when the item and its photo were written.</summary>
    public Task<bool> Save() => Model.SaveCommand.Outcome();

    public Task<bool> Delete() => Model.DeleteCommand.Outcome();

    private async void OnCategory(object? sender, RoutedEventArgs e) => await Model.ChooseCategoryCommand.Outcome();

    private async void OnScope(object? sender, RoutedEventArgs e) => await Model.ChooseScopeCommand.Outcome();

    private async void OnSave(object? sender, RoutedEventArgs e) => await Model.SaveCommand.Outcome();

    private async void OnDelete(object? sender, RoutedEventArgs e) => await Model.DeleteCommand.Outcome();

    public void Dispose() => Model?.Dispose();
}
