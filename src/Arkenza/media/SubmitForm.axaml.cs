using Avalonia.Controls;
using Avalonia.Controls.Templates;

namespace Arkenza.Media;

/// <summary>
/// The submission form (<see cref="SubmitModel"/> holds it): up to five photos and videos, a message and a
/// recipient, sent by mail from the town hall's account.
/// </summary>
public sealed partial class SubmitForm : UserControl
{
    public SubmitForm() : this(null)
    {
    }

    public SubmitForm(MediaContext? ctx)
    {
        InitializeComponent();
        DataContext = Model = new SubmitModel(ctx);
        gridFotos.ItemTemplate = new FuncDataTemplate<ItemCellData>((_, _) => new ItemCell());
        AddHandler(ItemCell.RemoveEvent, (_, e) =>
        {
            if ((e.Source as Control)?.DataContext is ItemCellData cell) Model.Remove(cell);
        });
        Model.Reset += () => multimediaIdatzi.Offset = default;
    }

    public SubmitModel Model { get; }

    /// <summary>Asks the screen for a video file; the path chosen, or null when none was.</summary>
    public Func<Task<string?>>? PickVideo
    {
        get => Model.PickVideo;
        set => Model.PickVideo = value;
    }

    /// <summary>A mail went; the form is open again, empty.</summary>
    public event Action? Sent
    {
        add => Model.Sent += value;
        remove => Model.Sent -= value;
    }

    /// <summary>"-1" none, "0" the town hall, "k" the k-th subscribed agent.</summary>
    public string receptorSeleccionado => Model.RecipientCode;

    public IReadOnlyList<ItemCellData> Items => Model.Items;

    /// <summary>The send running now (done when none is).</summary>
    public Task Sending => Model.SendCommand.ExecutionTask ?? Task.CompletedTask;

    /// <summary>Opens the form empty, with no recipient chosen; <paramref name="keepMessage"/> leaves the typed text.</summary>
    public void onclickSubir(bool keepMessage = false) => Model.Clear(keepMessage);

    public Task AddPhotoFile(string path) => Model.AddPhotoFile(path);

    public void AddVideoFile(string path) => Model.AddVideoFile(path);
}
