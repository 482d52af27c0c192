using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using Avalonia.Media.Imaging;

namespace Arkenza.Agenda;

/// <summary>
/// The agenda: one page per source of events, the event detail above them and the photo viewer above that.
/// Each opens a layer of the hub's Back, so the bar's back button and Escape close one level at a time:
/// viewer, detail (with its sign-up popup, if open), then (the hub's own layer) the agenda.
/// </summary>
public sealed partial class AgendaScreen : UserControl, IAgendaHost, IDetailHost, IHubScreen, IEditorSpace
{
    private readonly AgendaContext context = null!;
    private readonly List<CalendarPage> pages = [];
    private bool built;
    private bool notificationClaimed;
    private IDisposable? detailLayer;
    private IDisposable? photoLayer;
    private IDisposable? editorLayer;

    public AgendaScreen() => InitializeComponent();

    public AgendaScreen(AgendaContext context) : this() => this.context = context;

    public IReadOnlyList<CalendarPage> PageList => pages;

    public EventDetail? Detail => DetailHost.Content as EventDetail;

    /// <summary>The running load of the detail, for tests.</summary>
    public Task DetailLoad { get; private set; } = Task.CompletedTask;

    public bool PhotoShown => PhotoViewer.IsVisible;

    /// <summary>The editor's form while it is shown above the agenda.</summary>
    public Control? Editor => EditorHost.IsVisible ? EditorHost.Content as Control : null;

    private void OnNewEvent(object? sender, RoutedEventArgs e) => context.Editing?.New(this);

    /// <summary>The detail's editing buttons, for the event it shows.</summary>
    public void EditEvent(itemDetalleEvento e) => context.Editing?.Edit(this, e);

    public Task DuplicateEvent(itemDetalleEvento e) => context.Editing?.Duplicate(this, e) ?? Task.CompletedTask;

    public Task DeleteEvent(itemDetalleEvento e) => context.Editing?.Delete(this, e) ?? Task.CompletedTask;

    public bool OffersEditing(itemDetalleEvento e) => context.Editing is not null && AgendaRules.MayEdit(context.User, e);

    public void ShowEditor(Control editor)
    {
        HideEditor();
        EditorHost.Content = editor;
        EditorHost.IsVisible = true;
        PushEditorLayer();
    }

    private void PushEditorLayer()
    {
        editorLayer?.Dispose();
        editorLayer = context.Hub.Back.Push("agenda-editor", () =>
        {
            editorLayer = null;
            HideEditorCore();
        });
    }

    public void HideEditor()
    {
        editorLayer?.Dispose();
        editorLayer = null;
        HideEditorCore();
    }

    private void HideEditorCore()
    {
        var editor = EditorHost.Content;
        EditorHost.Content = null;
        EditorHost.IsVisible = false;
        EditorClosed?.Invoke(editor);
    }

    public event Action<object?>? EditorClosed;

    /// <summary>The last reload after a write, for tests.</summary>
    public Task Reloaded { get; private set; } = Task.CompletedTask;

    /// <summary>After the editor's save or delete: its form, the photo and the detail close, and every page reloads.</summary>
    public Task Reload()
    {
        HidePhoto();
        HideEditor();
        CloseDetail();
        return Reloaded = Open();
    }

    /// <summary>The hub's opening: from the home bubble or the side menu, or from a notification with its event.</summary>
    public void Opened(Opening opening) => Open(opening.ItemId > 0 ? opening.ItemId : -1).Forget();

    /// <summary>
    /// Opens the agenda at today on every page. <paramref name="eventCode"/> (a tapped notification, -1 for none)
    /// opens from the first page that lists it. An event detail left open stays, with its photo and the editor's
    /// form above it, until Back closes them; the hub's opening starts its layers afresh, so they join again.
    /// </summary>
    public Task Open(int eventCode = -1)
    {
        Build();
        if (Detail is not null) PushDetailLayer();
        if (PhotoViewer.IsVisible) PushPhotoLayer();
        if (EditorHost.IsVisible) PushEditorLayer();
        bNuevoEvento.IsVisible = context.OffersNewEvent;
        notificationClaimed = false;
        Pages.SetPage(0);
        return Task.WhenAll(pages.Select(p => p.Restart(eventCode)));
    }

    /// <summary>The pages are made once: the town hall's (or the merged one), then each agent's with events, by its own rights.</summary>
    private void Build()
    {
        if (built) return;
        built = true;
        var sources = AgendaRules.Sources(context.User, context.Texts["AgendaAyuntamiento"]);
        if (sources.Count == 0) sources = [new AgendaSource(-1, "", "")];
        foreach (var source in sources)
        {
            var page = new CalendarPage(context, this, source);
            pages.Add(page);
            Pages.AddPage(Title(source), page);
        }
        // One page needs no strip of titles.
        Pages.ShowTitles = pages.Count > 1;
        context.Texts.Follow(this, () =>
        {
            foreach (var page in pages) ScrollSnapRect2.SetTitle(page, Title(page.Source));
        });
    }

    private string Title(AgendaSource source) => source.TownHall || source.Nothing ? context.Texts["AgendaAyuntamiento"] : source.Name;

    public bool ClaimNotification()
    {
        if (notificationClaimed) return false;
        notificationClaimed = true;
        return true;
    }

    /// <summary>Opens an event from its row; a detail that cannot be read closes again and says so.</summary>
    public void OpenEvent(itemEvento e)
    {
        CloseDetail();
        var detail = new EventDetail(context, this, e.codigo, EventRowItem.Brushes.Of(e.color, 255));
        DetailHost.Content = detail;
        DetailHost.IsVisible = true;
        PushDetailLayer();
        DetailLoad = LoadDetail(detail);
    }

    private void PushDetailLayer()
    {
        detailLayer?.Dispose();
        detailLayer = context.Hub.Back.Push("agenda-detail", () =>
        {
            detailLayer = null;
            CloseDetailCore();
        });
    }

    private async Task LoadDetail(EventDetail detail)
    {
        if (await detail.Load() || Detail != detail) return;
        CloseDetail();
        context.Hub.Notice(context.Texts["DetalleError"]);
    }

    public void CloseDetail()
    {
        detailLayer?.Dispose();
        detailLayer = null;
        CloseDetailCore();
    }

    private void CloseDetailCore()
    {
        HidePhoto();
        if (Detail is { } detail) detail.Detach();
        DetailHost.Content = null;
        DetailHost.IsVisible = false;
    }

    public void ShowPhoto(Bitmap picture)
    {
        PhotoLarge.Source = picture;
        PhotoZoom.Reset();
        PhotoViewer.IsVisible = true;
        PhotoZoom.Focus();
        PushPhotoLayer();
    }

    private void PushPhotoLayer()
    {
        photoLayer?.Dispose();
        photoLayer = context.Hub.Back.Push("agenda-photo", () =>
        {
            photoLayer = null;
            PhotoViewer.IsVisible = false;
        });
    }

    private void HidePhoto()
    {
        PhotoZoom.Reset();
        photoLayer?.Dispose();
        photoLayer = null;
        PhotoViewer.IsVisible = false;
    }

    private void OnClosePhoto(object? sender, RoutedEventArgs e) => HidePhoto();
}
