using Arkenza.Maps;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.EventEditor;

/// <summary>
/// The event form. Its state lives in <see cref="EventEditorModel"/>; the view keeps what is about its controls:
/// the sections' scrolling, the map pick, the photo and the group chips.
/// </summary>
public sealed partial class EventEditor : UserControl
{
    private readonly EditorContext context = null!;
    private MapInput? map;
    private IDisposable? mapLayer;

    public EventEditor()
    {
        InitializeComponent();
        Model = null!;
    }

    public EventEditor(EditorContext context)
    {
        InitializeComponent();
        this.context = context;
        Model = new EventEditorModel(context);
        DataContext = Model;
        var back = context.Hub.Back;
        foreach (var field in new[] { bFechaDesde, bFechaHasta, bSeleccionarFechaHastaMultiple })
        {
            field.Idioma = context.Idioma;
            field.Back = back;
        }
        foreach (var field in new[] { TimeDesde, TimeHasta }) field.Back = back;
        // The five dates pick on one grid, which reopens where any of them left it, in this form or an earlier one.
        foreach (var f in new[] { bFechaDesde, bFechaHasta, bSeleccionarFechaHastaMultiple, panelProgramatua.Day, panelJakinarazpena.Day })
        {
            f.Time = context.Time;
            f.Memory = context.Dates;
        }
        panelProgramatua.Setup(context.Idioma, back);
        panelJakinarazpena.Setup(context.Idioma, back);
        containerTaldea.Toggled += Model.ToggleGroup;
        panelArgazkiak.Setup(context.Pickers, context.PhotoFolder);
        panelArgazkiak.Cancel = Model.Life;
        panelArgazkiak.Picked += copy => Model.Form.NewPhoto = copy;
        panelArgazkiak.Unreadable += Model.PhotoUnreadable;
        panelArgazkiak.Dropped += Model.PhotoDropped;
        // A stored event's start and end ask before their grid opens, until the warning is accepted once.
        bFechaDesde.Ask = bFechaHasta.Ask = Model.MayChangeDates;
        // The time pickers open at the times the form remembers, not at their own.
        var times = context.Times;
        foreach (var clock in new[] { TimeDesde, panelProgramatua.Clock, panelJakinarazpena.Clock }) clock.OpensAt = () => times.Shared;
        TimeHasta.OpensAt = () => times.End;
        TimeDesde.TimePicked += (_, start) => times.StartPicked(start);
        panelProgramatua.Clock.TimePicked += (_, picked) => times.SharedPicked(picked);
        panelJakinarazpena.Clock.TimePicked += (_, picked) => times.SharedPicked(picked);
        TimeHasta.TimePicked += (_, end) => times.EndPicked(end);
        foreach (var (stepper, less, more) in new[]
        {
            (Zenbatero, "bZenbateroGutxiago", "bZenbateroGehiago"), (HilabeteEguna, "bHilabeteEgunZenbatGutxiago", "bHilabeteEgunZenbatGehiago"),
            (HilabeteZenbat, "bHilabeteZenbatGutxiago", "bHilabeteZenbatGehiago"), (Agerraldi, "bAgerraldiGutxiago", "bAgerraldiGehiago"),
            (Ordu, "bOrduGutxiago", "bOrduGehiago"), (Edukiera, "bGutxiagoEdukiera", "bGehiagoEdukiera"), (Pertsona, "bGutxiagoPertsona", "bGehiagoPertsona"),
        })
            stepper.Caption(less, more);
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName is nameof(EventEditorModel.Form)) panelArgazkiak.Show(null);
            if (e.PropertyName is nameof(EventEditorModel.StoredPicture) && Model.StoredPicture is { } shown) panelArgazkiak.Show(shown);
            if (e.PropertyName is nameof(EventEditorModel.GroupChoices) or "") containerTaldea.Show(Model.GroupChoices, Model.Form.Groups);
            if (e.PropertyName is nameof(EventEditorModel.Section)) Scroller.Offset = default;
        };
        context.Texts.Follow(this, Model.Refresh);
    }

    public EventEditorModel Model { get; }

    /// <summary>The editor wrote something: the agenda reloads.</summary>
    public event Action? Saved
    {
        add => Model.Saved += value;
        remove => Model.Saved -= value;
    }

    /// <summary>The editor was left without writing.</summary>
    public event Action? Closed;

    public EventForm Form => Model.Form;

    /// <summary>The chosen groups' names, each followed by ",", as the backend lists them.</summary>
    public string GroupNames => Model.GroupNames;

    public Task OpenNew() => Model.OpenNew();

    public Task<bool> OpenStored(string code, bool duplicate) => Model.OpenStored(code, duplicate);

    public void Section(int n) => Model.Section = n;

    private void OnSection(object? sender, RoutedEventArgs e) => Section(sender == bDatak ? 1 : sender == bInformacion ? 2 : 0);

    private void OnKind(object? sender, RoutedEventArgs e) => Model.Reset(sender == bMultipleAste ? 2 : sender == bMultipleHilabete ? 3 : 1);

    private void OnSeriesEnd(object? sender, RoutedEventArgs e) => Model.EndBy(date: sender == bDataArte);

    private async void OnCategory(object? sender, RoutedEventArgs e) => await Model.ChooseCategoryCommand.Outcome();

    private async void OnScope(object? sender, RoutedEventArgs e) => await Model.ChooseScopeCommand.Outcome();

    private async void OnSave(object? sender, RoutedEventArgs e) => await Model.SaveCommand.Outcome();

    /// <summary>Validates, asks what the save needs asked, sends; true when the event was written.</summary>
    public Task<bool> Save() => Model.SaveCommand.Outcome();

    // ---- map point ----

    private void OnMap(object? sender, RoutedEventArgs e) => OpenMap().Forget();

    /// <summary>Opens the pick at the event's point, or at the town's when it has none.</summary>
    public async Task OpenMap()
    {
        if (map is null)
        {
            map = context.Map();
            map.Accepted += AcceptPoint;
        }
        // The pick shows the map on satellite, whatever type it had last.
        map.MapType = MapSurface.Satellite;
        MapHost.Content = map;
        Model.MapShown = true;
        mapLayer ??= context.Hub.Back.Push("event-editor-map", CloseMapCore);
        var start = await Model.PickStart();
        await map.Pick(start.Lon, start.Lat, Model.Life);
    }

    public MapInput? MapPick => map;

    /// <summary>Both labels take the accepted point, cut to four decimals.</summary>
    public void AcceptPoint(double lon, double lat)
    {
        Model.TakePoint(lon, lat);
        CloseMap();
    }

    private void OnLeaveMap(object? sender, RoutedEventArgs e) => CloseMap();

    private void CloseMap()
    {
        mapLayer?.Dispose();
        CloseMapCore();
    }

    private void CloseMapCore()
    {
        mapLayer = null;
        map?.Close();
        MapHost.Content = null;
        Model.MapShown = false;
    }

    /// <summary>Takes a picked picture: its JPEG copy goes into the app's own folder, and the form shows it.</summary>
    public Task<bool> UsePhoto(string path) => panelArgazkiak.Use(path);

    /// <summary>Closes without writing.</summary>
    public void Leave() => Closed?.Invoke();

    public void Detach()
    {
        Model.Close();
        CloseMap();
    }
}
