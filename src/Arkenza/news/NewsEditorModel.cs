using System.ComponentModel;
using System.Globalization;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media;
using Avalonia.Threading;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.News;

/// <summary>
/// The news editor's state: the form it edits, what it offers to choose, its captions and its writes. A failed
/// save keeps everything typed; a second press while one runs does nothing.
/// </summary>
public sealed partial class NewsEditorModel : ObservableObject, IDisposable
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    private readonly NewsContext context;
    private readonly CancellationTokenSource life = new();
    private List<ItemCat> categories = [];
    private List<ItemCat> groups = [];
    private bool categoriesRead;

    public NewsEditorModel(NewsContext context)
    {
        this.context = context;
        Form = NewsForm.New(Idioma, Now);
        SpanishShown = true;
        // Save and delete share one guard: while either runs, neither can start.
        SaveCommand.PropertyChanged += (_, e) => Guard(e, DeleteCommand);
        DeleteCommand.PropertyChanged += (_, e) => Guard(e, SaveCommand);
    }

    /// <summary>The editor is finished; true when something was written and the lists should reload.</summary>
    public event Action<bool>? Done;

    /// <summary>The editor was left without writing.</summary>
    public event Action? Closed;

    [ObservableProperty] public partial NewsForm Form { get; private set; }

    /// <summary>The Spanish fields are shown (else the Basque ones).</summary>
    [ObservableProperty] public partial bool SpanishShown { get; set; }

    /// <summary>A save found no title: the warning shows under the title and above the save button, and the shown title is marked.</summary>
    [ObservableProperty] public partial bool TitleMissing { get; private set; }

    /// <summary>The editor's own notice, shown above the save button for a notice's time; null when none.</summary>
    [ObservableProperty] public partial string? Notice { get; private set; }

    [ObservableProperty] public partial bool MarkEs { get; private set; }

    [ObservableProperty] public partial bool MarkEu { get; private set; }

    /// <summary>The stored item's picture, once it arrived; a newly picked photo shows instead.</summary>
    [ObservableProperty] public partial IImage? StoredPicture { get; private set; }

    /// <summary>Ends when the editor goes: its requests and photo copies stop.</summary>
    public CancellationToken Life => life.Token;

    /// <summary>The categories and groups have arrived (or failed to).</summary>
    public Task ChoicesRead { get; private set; } = Task.CompletedTask;

    public string Heading => Texts[Form.Editing ? "newsEditHeading" : "newsNewHeading"];

    public string SaveCaption => Texts[Form.Editing ? "bUpdate" : "bCrear"];

    public string SaveId => Form.Editing ? "bUpdate-" + Form.Code : "bCrear";

    public string DeleteId => "bEliminarNoticia-" + Form.Code;

    // No category chosen: an empty field, or "no categories" when the list came empty; an item loaded without one
    // says so until the list arrives.
    public string CategoryText => Form.HasCategory ? Form.CategoryName
        : (categoriesRead ? categories.Count == 0 : Form.Editing) ? Texts["newsNoCategories"] : "";

    public bool CategoryOffered => categories.Count > 0;

    public string ScopeText => Texts[NewsRules.ScopeCaption(Form.Scope, context.User)];

    public bool ScopeOffered => NewsRules.OffersEveryone(context.User);

    // An agent writing for everybody writes to no group.
    public bool GroupsShown => Form.Scope == 1 || Staff;

    // The chosen groups' names; none chosen: "no groups" when the list came empty, and for an item loaded without
    // any until the list arrives; a new item's field stays empty meanwhile.
    public string GroupsText => Form.Groups.Count > 0 ? Form.GroupNames
        : (categoriesRead ? groups.Count == 0 : Form.Editing) ? Texts["newsNoGroups"] : "";

    public bool GroupsTextShown => groups.Count == 0;

    /// <summary>The groups offered, in the backend's order, as chips show them.</summary>
    public IEnumerable<(string Code, string Name)> GroupChoices => groups.Select(g => (Code(g), g.nombre));

    // ---- the dates as their fields show them ----

    public DateOnly? Day
    {
        get => Shown(Form.Date);
        set => Form.Date = Picked(value, Form.Date);
    }

    public bool DayPadded
    {
        get => IsPadded(Form.Date);
        set => Form.Date = Padded(value, Form.Date);
    }

    public DateOnly? ScheduledDay
    {
        get => Shown(Form.ScheduledDate);
        set => Form.ScheduledDate = Picked(value, Form.ScheduledDate);
    }

    public bool ScheduledPadded
    {
        get => IsPadded(Form.ScheduledDate);
        set => Form.ScheduledDate = Padded(value, Form.ScheduledDate);
    }

    public TimeSpan? ScheduledClock
    {
        get => Clock(Form.ScheduledTime);
        set => Form.ScheduledTime = ClockText(value);
    }

    public DateOnly? NotifyDay
    {
        get => Shown(Form.NotifyDate);
        set => Form.NotifyDate = Picked(value, Form.NotifyDate);
    }

    public bool NotifyPadded
    {
        get => IsPadded(Form.NotifyDate);
        set => Form.NotifyDate = Padded(value, Form.NotifyDate);
    }

    public TimeSpan? NotifyClock
    {
        get => Clock(Form.NotifyTime);
        set => Form.NotifyTime = ClockText(value);
    }

    private Texts Texts => context.Texts;

    private string Idioma => context.User.idioma;

    private bool Staff => context.User.permisos.admin || context.User.permisos.trabajador;

    private DateTime Now => TimeZoneInfo.ConvertTime(context.Time.GetUtcNow(), context.Time.LocalTimeZone).DateTime;

    // An empty field shows today; a loaded day without leading zeros shows so until a pick.
    private DateOnly? Shown(string text) => DateOnly.FromDateTime(NewsRules.ReadDateField(text, Idioma) ?? Now.Date);

    private bool IsPadded(string text) => NewsRules.ReadDateField(text, Idioma) is not { } day || text == NewsRules.DateField(day, Idioma);

    private string Picked(DateOnly? day, string kept) => day is not { } d ? NewsRules.DateField(Now.Date, Idioma)
        : NewsRules.ReadDateField(kept, Idioma) == d.ToDateTime(TimeOnly.MinValue) ? kept : NewsRules.DateField(d.ToDateTime(TimeOnly.MinValue), Idioma);

    private string Padded(bool padded, string kept) =>
        padded && NewsRules.ReadDateField(kept, Idioma) is { } day ? NewsRules.DateField(day, Idioma) : kept;

    private TimeSpan? Clock(string text) => TimeSpan.TryParseExact(text, "hh\\:mm", Invariant, out var time) ? time : Now.TimeOfDay;

    private string ClockText(TimeSpan? time) => (time ?? Now.TimeOfDay).ToString("hh\\:mm", Invariant);

    // ---- opening ----

    public Task OpenNew()
    {
        Show(NewsForm.New(Idioma, Now));
        return ChoicesRead = LoadCategories();
    }

    public async Task OpenItem(string code)
    {
        Show(NewsForm.New(Idioma, Now));
        var read = await context.Hub.WhileWaiting(context.Api.Item(code, life.Token));
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            context.Hub.Notice(Texts["newsItemFailed"]);
            Closed?.Invoke();
            return;
        }
        Show(NewsRules.FormFromItem(read.Value, Idioma, context.Time.GetUtcNow(), context.Time.LocalTimeZone));
        var foto = Form.StoredPhoto;
        if (foto.Length > 0 && !context.Pictures.IsKept(foto))
        {
            // A picture not kept yet is fetched first, with the wait panel still up; the categories are asked once it
            // came or failed.
            ChoicesRead = CategoriesAfter(context.Hub.WhileWaiting(ShowStoredPhoto(foto)));
        }
        else
        {
            ChoicesRead = LoadCategories();
            if (foto.Length > 0) ShowStoredPhoto(foto).Forget();
        }
        await ChoicesRead;
    }

    private async Task CategoriesAfter(Task picture)
    {
        try
        {
            await picture;
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!life.IsCancellationRequested) await LoadCategories();
    }

    private void Show(NewsForm form)
    {
        Form.PropertyChanged -= OnFormChanged;
        Form = form;
        form.PropertyChanged += OnFormChanged;
        StoredPicture = null;
        SpanishShown = Idioma == "1";
        TitleMissing = false;
        notices++;
        Notice = null;
        Refresh();
    }

    /// <summary>Every caption and derived value again: a new form, a language change.</summary>
    public void Refresh() => OnPropertyChanged(string.Empty);

    private void OnFormChanged(object? sender, PropertyChangedEventArgs e)
    {
        switch (e.PropertyName)
        {
            // Turning a switch, either way, sets its day and time to now.
            case nameof(NewsForm.Scheduled):
                (Form.ScheduledDate, Form.ScheduledTime) = NowFields();
                break;
            case nameof(NewsForm.Notify):
                (Form.NotifyDate, Form.NotifyTime) = NowFields();
                break;
            case nameof(NewsForm.Date):
                OnPropertyChanged(nameof(Day));
                OnPropertyChanged(nameof(DayPadded));
                break;
            case nameof(NewsForm.ScheduledDate):
                OnPropertyChanged(nameof(ScheduledDay));
                OnPropertyChanged(nameof(ScheduledPadded));
                break;
            case nameof(NewsForm.NotifyDate):
                OnPropertyChanged(nameof(NotifyDay));
                OnPropertyChanged(nameof(NotifyPadded));
                break;
            case nameof(NewsForm.ScheduledTime):
                OnPropertyChanged(nameof(ScheduledClock));
                break;
            case nameof(NewsForm.NotifyTime):
                OnPropertyChanged(nameof(NotifyClock));
                break;
        }
    }

    private (string Date, string Time) NowFields()
    {
        var now = Now;
        return (NewsRules.DateField(now.Date, Idioma), now.ToString("HH:mm", Invariant));
    }

    // ---- category, scope and groups ----

    private async Task LoadCategories()
    {
        var read = await context.Api.Categories(life.Token);
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            // The item's category and groups stay as loaded, so that a save keeps them.
            context.Hub.Notice(Texts["newsCategoriesFailed"]);
            return;
        }
        categories = read.Value.d;
        groups = read.Value.groups;
        categoriesRead = true;
        if (categories.Count == 0) Form.Category = -1;
        // The item's groups, in the order of the list; codes the list no longer offers are dropped.
        Form.Groups = [.. groups.Select(Code).Where(Form.Groups.Contains)];
        Form.GroupNames = NewsRules.GroupField(groups.Where(g => Form.Groups.Contains(Code(g))));
        Refresh();
    }

    private static string Code(ItemCat item) => item.codigo.ToString(Invariant);

    [RelayCommand]
    private async Task ChooseCategory()
    {
        var chosen = await context.Hub.Choose(Texts["newsCategoryField"], [.. categories.Select(c => c.nombre)]);
        if (chosen is not { } at || at < 0 || at >= categories.Count) return;
        Form.Category = categories[at].codigo;
        Form.CategoryName = categories[at].nombre;
        OnPropertyChanged(nameof(CategoryText));
    }

    [RelayCommand]
    private async Task ChooseScope()
    {
        var one = Texts[NewsRules.ScopeCaption(1, context.User)];
        var chosen = await context.Hub.Choose(Texts["newsScopeField"], [one, Texts["scopeEveryone"]]);
        if (chosen is null) return;
        Form.Scope = chosen == 0 ? 1 : NewsForm.Everyone;
        if (Form.Scope != 1 && !Staff)
        {
            Form.Groups = [];
            Form.GroupNames = "";
        }
        Refresh();
    }

    public void ToggleGroup(string code, bool on)
    {
        Form.Groups.Remove(code);
        if (on) Form.Groups.Add(code);
        Form.GroupNames = NewsRules.GroupField(groups.Where(g => Form.Groups.Contains(Code(g))));
        OnPropertyChanged(nameof(GroupsText));
    }

    // ---- photo ----

    public void PhotoUnreadable() => context.Hub.Notice(Texts["newsPhotoUnreadable"]);

    /// <summary>Only a newly picked photo can be dropped: nothing removes a stored one from the backend.</summary>
    public void PhotoDropped()
    {
        Form.NewPhoto = null;
        if (Form.StoredPhoto.Length > 0) ShowStoredPhoto(Form.StoredPhoto).Forget();
    }

    /// <summary>Fetches the stored item's picture and shows it; true when one came.</summary>
    private async Task<bool> ShowStoredPhoto(string foto)
    {
        var picture = await context.NewsPicture(foto, 240, life.Token);
        var form = Form;
        Dispatcher.UIThread.Post(() =>
        {
            if (Form == form && form.NewPhoto is null && picture is not null) StoredPicture = picture;
        });
        return picture is not null;
    }

    // ---- saving and deleting ----

    /// <summary>Validates and sends; true when the item and its photo were written.</summary>
    [RelayCommand(CanExecute = nameof(Idle))]
    private async Task<bool> Save()
    {
        if (!NewsRules.HasTitle(Form))
        {
            TitleMissing = true;
            if (SpanishShown) MarkEs = true;
            else MarkEu = true;
            Tell("newsTitleMissing");
            return false;
        }
        TitleMissing = MarkEs = MarkEu = false;
        int id;
        if (Form.Editing)
        {
            var updated = await context.Hub.WhileWaiting(context.Api.Update(Form, life.Token));
            if (updated.Failed) return Failed("newsSaveFailed");
            id = int.Parse(Form.Code, Invariant);
        }
        else
        {
            var inserted = await context.Hub.WhileWaiting(context.Api.Insert(Form, life.Token));
            if (inserted.Failed) return Failed("newsSaveFailed");
            id = inserted.Value;
            // Saved: from here on the form edits that item, so a retry cannot create it twice.
            Form.Code = id.ToString(Invariant);
        }
        if (Form.NewPhoto is { } photo && !await Attach(photo, id)) return false;
        Done?.Invoke(true);
        return true;
    }

    /// <summary>How long the editor's notices and the missing-title message show; the mark on the title stays until a save passes.</summary>
    public static readonly TimeSpan TitleMessageTime = FormNotice.ShownFor;

    private int notices;

    // Shown by the editor itself, above its save button, so that the button stays in sight while it is read. The
    // missing-title message under the title goes with its notice.
    private void Tell(string key) => ShowNotice(Texts[key]).Forget();

    private async Task ShowNotice(string text)
    {
        var mine = ++notices;
        Notice = text;
        try
        {
            await Task.Delay(TitleMessageTime, context.Time, life.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (mine != notices) return;
        Notice = null;
        TitleMissing = false;
    }

    private async Task<bool> Attach(string photo, int id)
    {
        var uploaded = await context.Hub.WhileWaiting(Upload(photo, id));
        if (uploaded.Failed)
        {
            Refresh();
            return Failed("newsPhotoFailed");
        }
        Form.NewPhoto = null;
        return true;
    }

    /// <summary>How long after the upload answered the stored file is attached to the item.</summary>
    public static readonly TimeSpan AttachDelay = TimeSpan.FromMilliseconds(200);

    private async Task<Result<string>> Upload(string photo, int id)
    {
        var bytes = await File.ReadAllBytesAsync(photo, life.Token);
        var stored = await context.Api.UploadPhoto(bytes, life.Token);
        if (stored.Failed) return stored;
        await Task.Delay(AttachDelay, context.Time, life.Token);
        return await context.Api.AttachPhoto(id, stored.Value, life.Token);
    }

    private bool Failed(string notice)
    {
        Tell(notice);
        return false;
    }

    [RelayCommand(CanExecute = nameof(Idle))]
    private async Task<bool> Delete()
    {
        if (!Form.Editing) return false;
        if (!await context.Hub.Confirm(Texts["newsDeleteConfirm"])) return false;
        var deleted = await context.Hub.WhileWaiting(context.Api.Delete(Form.Code, life.Token), small: true);
        if (deleted.Failed) return Failed("newsDeleteFailed");
        Done?.Invoke(true);
        return true;
    }

    private bool Idle() => !SaveCommand.IsRunning && !DeleteCommand.IsRunning;

    private static void Guard(PropertyChangedEventArgs e, IRelayCommand other)
    {
        if (e.PropertyName == nameof(IAsyncRelayCommand.IsRunning)) other.NotifyCanExecuteChanged();
    }

    public void Dispose()
    {
        Form.PropertyChanged -= OnFormChanged;
        life.Cancel();
        life.Dispose();
    }
}
