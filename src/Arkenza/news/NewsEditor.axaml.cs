using System.Globalization;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Interactivity;
using Avalonia.Threading;

namespace Arkenza.News;

/// <summary>
/// Writing a news item, or changing or deleting one: both languages, category, groups, scope, publication,
/// schedule, notification and one photo. A failed save keeps everything typed; a second press while sending
/// does nothing.
/// </summary>
public sealed partial class NewsEditor : UserControl, IDisposable
{
    private readonly NewsContext context;
    private readonly CancellationTokenSource life = new();
    private NewsForm form;
    private List<ItemCat> categories = [];
    private List<ItemCat> groups = [];
    private bool busy;
    private bool showing;

    public NewsEditor() : this(null!)
    {
    }

    public NewsEditor(NewsContext context)
    {
        this.context = context;
        InitializeComponent();
        form = context is null ? new NewsForm() : NewsForm.New(context.User.idioma, Now);
        panelHizkuntzaBotoiak.Changed += spanish => (panelES.IsVisible, panelEU.IsVisible) = (spanish, !spanish);
        containerTaldea.Toggled += ToggleGroup;
        panelProgramatua.Toggled += _ => Refill(panelProgramatua);
        panelJakinarazpena.Toggled += _ => Refill(panelJakinarazpena);
        if (context is null) return;
        // The three dates pick on one grid, which reopens where any of them left it.
        panelFechaData.Memory = panelProgramatua.Day.Memory = panelJakinarazpena.Day.Memory = context.EditorDates;
        panelFoto.Setup(context.Pickers, context.PhotoFolder);
        panelFoto.Cancel = life.Token;
        panelFoto.Picked += copy => form.NewPhoto = copy;
        panelFoto.Unreadable += () => context.Hub.Notice(context.Texts["newsPhotoUnreadable"]);
        // Only a newly picked photo can be dropped: nothing removes a stored one from the backend.
        panelFoto.Dropped += () =>
        {
            form.NewPhoto = null;
            if (form.StoredPhoto.Length > 0) ShowStoredPhoto(form.StoredPhoto).Forget();
        };
    }

    /// <summary>The editor is finished; true when something was written and the lists should reload.</summary>
    public event Action<bool>? Done;

    /// <summary>The editor was left without writing.</summary>
    public event Action? Closed;

    public NewsForm Form => form;

    /// <summary>The categories and groups have arrived (or failed to).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    private DateTime Now => TimeZoneInfo.ConvertTime(context.Time.GetUtcNow(), context.Time.LocalTimeZone).DateTime;

    private string Idioma => context.User.idioma;

    public Task OpenNew()
    {
        form = NewsForm.New(Idioma, Now);
        Show();
        Ready = LoadCategories();
        return Ready;
    }

    public async Task OpenItem(string code)
    {
        form = NewsForm.New(Idioma, Now);
        Show();
        var read = await context.Hub.WhileWaiting(context.Api.Item(code, life.Token));
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            context.Hub.Notice(context.Texts["newsItemFailed"]);
            Closed?.Invoke();
            return;
        }
        form = NewsRules.FormFromItem(read.Value, Idioma, context.Time.GetUtcNow(), context.Time.LocalTimeZone);
        Show();
        if (form.StoredPhoto.Length > 0) ShowStoredPhoto(form.StoredPhoto).Forget();
        Ready = LoadCategories();
        await Ready;
    }

    private void Show()
    {
        ShowMode();
        ShowFields();
    }

    private void ShowMode()
    {
        Heading.Text = context.Texts[form.Editing ? "newsEditHeading" : "newsNewHeading"];
        bGuardar.Content = context.Texts[form.Editing ? "bUpdate" : "bCrear"];
        AutomationProperties.SetAutomationId(bGuardar, form.Editing ? "bUpdate-" + form.Code : "bCrear");
        bEliminarNoticia.IsVisible = form.Editing;
        AutomationProperties.SetAutomationId(bEliminarNoticia, "bEliminarNoticia-" + form.Code);
    }

    private void ShowFields()
    {
        showing = true;
        try { Fill(); }
        finally { showing = false; }
    }

    private void Fill()
    {
        panelIzenburuaES.Text = form.TitleEs;
        panelIzenburuaEU.Text = form.TitleEu;
        panelDeskribapenaES.Text = form.DescriptionEs;
        panelDeskribapenaEU.Text = form.DescriptionEu;
        panelUrlES.Text = form.LinkEs;
        panelUrlEU.Text = form.LinkEu;
        panelFechaData.Idioma = Idioma;
        panelFechaData.Back = context.Hub.Back;
        foreach (var f in new[] { panelFechaData, panelProgramatua.Day, panelJakinarazpena.Day }) f.Time = context.Time;
        panelProgramatua.Setup(Idioma, context.Hub.Back);
        panelJakinarazpena.Setup(Idioma, context.Hub.Back);
        ShowDay(panelFechaData, form.Date);
        bAktibo.IsChecked = form.Published;
        panelProgramatua.IsOn = form.Scheduled;
        ShowDay(panelProgramatua.Day, form.ScheduledDate);
        panelProgramatua.Clock.Time = Time(form.ScheduledTime);
        panelJakinarazpena.IsOn = form.Notify;
        ShowDay(panelJakinarazpena.Day, form.NotifyDate);
        panelJakinarazpena.Clock.Time = Time(form.NotifyTime);
        panelHizkuntzaBotoiak.Choose(Idioma == "1");
        ShowCategory();
        ShowScope();
        ShowGroups();
        panelFoto.Show(null);
        TitleMissing.IsVisible = false;
    }

    // A date shows as the form holds it: a loaded one without leading zeros stays so until a pick.
    private void ShowDay(Ui.DateField field, string text)
    {
        var day = NewsRules.ReadDateField(text, Idioma);
        field.Padded = day is null || text == NewsRules.DateField(day.Value, Idioma);
        field.Date = DateOnly.FromDateTime(day ?? Now.Date);
    }

    // Turning a switch, either way, sets its day and time to now.
    private void Refill(Ui.ScheduleField field)
    {
        if (showing) return;
        var now = Now;
        field.Day.Padded = true;
        field.Day.Date = DateOnly.FromDateTime(now);
        field.Clock.Time = new TimeSpan(now.Hour, now.Minute, 0);
    }

    private TimeSpan Time(string text) =>
        TimeSpan.TryParseExact(text, "hh\\:mm", CultureInfo.InvariantCulture, out var time) ? time : Now.TimeOfDay;

    // ---- Reading the form ----

    private void Read()
    {
        form.TitleEs = panelIzenburuaES.Text ?? "";
        form.TitleEu = panelIzenburuaEU.Text ?? "";
        form.DescriptionEs = panelDeskribapenaES.Text ?? "";
        form.DescriptionEu = panelDeskribapenaEU.Text ?? "";
        form.LinkEs = panelUrlES.Text ?? "";
        form.LinkEu = panelUrlEU.Text ?? "";
        form.Date = DateText(panelFechaData);
        form.Published = bAktibo.IsChecked == true;
        form.Scheduled = panelProgramatua.IsOn;
        form.ScheduledDate = DateText(panelProgramatua.Day);
        form.ScheduledTime = TimeText(panelProgramatua.Clock.Time);
        form.Notify = panelJakinarazpena.IsOn;
        form.NotifyDate = DateText(panelJakinarazpena.Day);
        form.NotifyTime = TimeText(panelJakinarazpena.Clock.Time);
    }

    private string DateText(Ui.DateField field) => field.Date is null ? NewsRules.DateField(Now.Date, Idioma) : field.Text;

    private string TimeText(TimeSpan? time) => (time ?? Now.TimeOfDay).ToString("hh\\:mm", CultureInfo.InvariantCulture);

    // ---- Category, scope and groups ----

    private async Task LoadCategories()
    {
        var read = await context.Api.Categories(life.Token);
        if (life.IsCancellationRequested) return;
        if (read.Failed)
        {
            // The item's category and groups stay as loaded, so that a save keeps them.
            context.Hub.Notice(context.Texts["newsCategoriesFailed"]);
            return;
        }
        categories = read.Value.d;
        groups = read.Value.groups;
        if (categories.Count == 0) form.Category = -1;
        // The item's groups, in the order of the list; codes the list no longer offers are dropped.
        form.Groups = [.. groups.Select(Code).Where(form.Groups.Contains)];
        form.GroupNames = NewsRules.GroupField(groups.Where(g => form.Groups.Contains(Code(g))));
        ShowCategory();
        ShowGroups();
    }

    private static string Code(ItemCat item) => item.codigo.ToString(CultureInfo.InvariantCulture);

    private void ShowCategory()
    {
        var none = categories.Count == 0 && !form.HasCategory;
        panelKategoria.Text = form.HasCategory ? form.CategoryName : context.Texts[none ? "newsNoCategories" : "newsChooseCategory"];
        panelKategoria.IsEnabled = categories.Count > 0;
    }

    private async void OnCategory(object? sender, RoutedEventArgs e)
    {
        var chosen = await context.Hub.Choose(context.Texts["newsCategoryField"], [context.Texts["newsNoCategory"], .. categories.Select(c => c.nombre)]);
        if (chosen is null) return;
        form.Category = chosen == 0 ? -1 : categories[chosen.Value - 1].codigo;
        form.CategoryName = chosen == 0 ? "" : categories[chosen.Value - 1].nombre;
        ShowCategory();
    }

    private void ShowScope()
    {
        panelEgoera.Text = context.Texts[NewsRules.ScopeCaption(form.Scope, context.User)];
        panelEgoera.IsEnabled = NewsRules.OffersEveryone(context.User);
        // An agent writing for everybody writes to no group.
        panelTaldea.IsVisible = form.Scope == 1 || context.User.permisos.admin || context.User.permisos.trabajador;
    }

    private async void OnScope(object? sender, RoutedEventArgs e)
    {
        var one = context.Texts[NewsRules.ScopeCaption(1, context.User)];
        var chosen = await context.Hub.Choose(context.Texts["newsScopeField"], [one, context.Texts["scopeEveryone"]]);
        if (chosen is null) return;
        form.Scope = chosen == 0 ? 1 : NewsForm.Everyone;
        if (form.Scope != 1 && !(context.User.permisos.admin || context.User.permisos.trabajador))
        {
            form.Groups = [];
            form.GroupNames = "";
        }
        ShowScope();
        ShowGroups();
    }

    private void ShowGroups()
    {
        GroupsText.Text = groups.Count == 0 && form.Groups.Count == 0 ? context.Texts["newsNoGroups"] : form.GroupNames;
        GroupsText.IsVisible = groups.Count == 0;
        containerTaldea.Show(groups.Select(g => (Code(g), g.nombre)), form.Groups);
    }

    private void ToggleGroup(string code, bool on)
    {
        form.Groups.Remove(code);
        if (on) form.Groups.Add(code);
        form.GroupNames = NewsRules.GroupField(groups.Where(g => form.Groups.Contains(Code(g))));
    }

    // ---- Photo ----

    private async Task ShowStoredPhoto(string foto)
    {
        var picture = await context.NewsPicture(foto, 240, life.Token);
        Dispatcher.UIThread.Post(() =>
        {
            if (form.NewPhoto is null && picture is not null) panelFoto.Show(picture, removable: false);
        });
    }

    /// <summary>Takes a picked file as the picker would hand it.</summary>
    public Task<bool> UsePhoto(string picked) => panelFoto.Use(picked);

    // ---- Saving and deleting ----

    private async void OnSave(object? sender, RoutedEventArgs e) => await Save();

    /// <summary>Validates and sends; true when the item and its photo were written.</summary>
    public async Task<bool> Save()
    {
        if (busy) return false;
        Read();
        if (!NewsRules.HasTitle(form))
        {
            TitleMissing.IsVisible = true;
            (panelES.IsVisible ? panelIzenburuaES : panelIzenburuaEU).Classes.Add("missing");
            context.Hub.Notice(context.Texts["newsTitleMissing"]);
            return false;
        }
        TitleMissing.IsVisible = false;
        panelIzenburuaES.Classes.Remove("missing");
        panelIzenburuaEU.Classes.Remove("missing");
        busy = true;
        bGuardar.IsEnabled = false;
        try
        {
            int id;
            if (form.Editing)
            {
                var updated = await context.Hub.WhileWaiting(context.Api.Update(form, life.Token));
                if (updated.Failed) return Failed("newsSaveFailed");
                id = int.Parse(form.Code, CultureInfo.InvariantCulture);
            }
            else
            {
                var inserted = await context.Hub.WhileWaiting(context.Api.Insert(form, life.Token));
                if (inserted.Failed) return Failed("newsSaveFailed");
                id = inserted.Value;
                // Saved: from here on the form edits that item, so a retry cannot create it twice.
                form.Code = id.ToString(CultureInfo.InvariantCulture);
            }
            if (form.NewPhoto is { } photo && !await Attach(photo, id)) return false;
            Done?.Invoke(true);
            return true;
        }
        finally
        {
            busy = false;
            bGuardar.IsEnabled = true;
        }
    }

    private async Task<bool> Attach(string photo, int id)
    {
        var uploaded = await context.Hub.WhileWaiting(Upload(photo, id));
        if (uploaded.Failed)
        {
            ShowMode();
            return Failed("newsPhotoFailed");
        }
        form.NewPhoto = null;
        return true;
    }

    private async Task<Result<string>> Upload(string photo, int id)
    {
        var bytes = await File.ReadAllBytesAsync(photo, life.Token);
        var stored = await context.Api.UploadPhoto(bytes, life.Token);
        if (stored.Failed) return stored;
        return await context.Api.AttachPhoto(id, stored.Value, life.Token);
    }

    private bool Failed(string notice)
    {
        context.Hub.Notice(context.Texts[notice]);
        return false;
    }

    private async void OnDelete(object? sender, RoutedEventArgs e) => await Delete();

    public async Task<bool> Delete()
    {
        if (busy || !form.Editing) return false;
        if (!await context.Hub.Confirm(context.Texts["newsDeleteConfirm"])) return false;
        busy = true;
        try
        {
            var deleted = await context.Hub.WhileWaiting(context.Api.Delete(form.Code, life.Token), small: true);
            if (deleted.Failed) return Failed("newsDeleteFailed");
            Done?.Invoke(true);
            return true;
        }
        finally
        {
            busy = false;
        }
    }

    public void Dispose()
    {
        life.Cancel();
        life.Dispose();
    }
}
