using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Threading;
using Material.Icons.Avalonia;
using Microsoft.Extensions.Logging;

namespace Arkenza.Shell;

/// <summary>
/// The main scene's hub: the top bar, the citizen and tourist homes with their rings, the side menu, the
/// featured links, the feature screens (made at their first opening), wait panels, pop-ups and push banners.
/// The dispatcher opens a screen by button name through the table of <see cref="ScreenRow"/>s.
/// </summary>
public sealed partial class Menu : UserControl, IHub
{
    private readonly AppServices services;
    private readonly UserData user;
    private readonly ShellApi api;
    private readonly PictureCache pictures;
    private readonly ILogger log;
    private readonly Dictionary<string, ScreenRow> rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Control> screens = new(StringComparer.Ordinal);
    private readonly List<HomeBubble> bubbles = [];
    private readonly Dictionary<string, Button> sideEntries = new(StringComparer.Ordinal);
    private readonly List<Button> featured = [];
    private readonly HashSet<int> places = [];
    private readonly ScreenContext context;
    private readonly Action? quit;
    private readonly Action? register;
    private readonly PushNotifications? push;
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource filterLoad = new();
    private IDisposable? ringLayer;
    private IDisposable? sideLayer;
    private IDisposable? screenLayer;
    private PushMessage? bannerMessage;

    public Menu()
    {
        InitializeComponent();
        services = null!;
        user = new UserData();
        api = null!;
        pictures = null!;
        log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        context = null!;
        Back = new BackStack();
        Plan = HomeRules.Plan(user, places);
    }

    public Menu(AppServices services, BackStack back, IEnumerable<ScreenRow> table, IPushService? pushService = null,
        Action? signOut = null, Action? rebuild = null, Action? quit = null, Action? register = null) : this()
    {
        this.register = register;
        this.services = services;
        user = services.User;
        Back = back;
        this.quit = quit;
        api = new ShellApi(services.Backend, user);
        pictures = services.Pictures;
        log = services.Logs.CreateLogger("Arkenza.Shell");
        context = new ScreenContext(services, this, signOut ?? (() => { }), rebuild ?? (() => { }))
        {
            LanguageChanged = Relabel,
            AboveScreens = control => AboveScreens.Children.Add(control),
        };
        foreach (var row in table) rows[row.Button] = row;
        if (pushService is not null) push = new PushNotifications(services, pushService, log);

        Overlay.Back = back;
        titlebar.SideText = user.nombre;
        titlebar.MenuRequested += (_, _) => OnClick("bBarraMenu");
        titlebar.BackRequested += (_, _) => Back.Pop();
        SetTitle("lblInicio", atHome: true);
        // Browsing another town, the banner names that town, not the app's own.
        Hero.Town = HeroTurismo.Town = user.nombrePuebloVisitado.Length > 0 ? user.nombrePuebloVisitado : user.nombrePueblo;
        lblPuebloMenu.Text = user.nombrePueblo;
        lblUsuarioMenu.Text = user.nombre;
        // The home builder hands two of the town's switches to the screens that send: media and incidents.
        user.correomultimediadestino = user.Botones.email;
        user.departunicoincid = user.Botones.departunicoincid;
        BuildHomes();
        BuildFeatured();
        Plan = HomeRules.Plan(user, places);
        ApplyPlan();
        Texts.Changed += Relabel;
        DetachedFromVisualTree += (_, _) => Stop();
        AttachedToVisualTree += (_, _) => StartOnce().Forget();
    }

    public BackStack Back { get; }

    public Texts Texts => services.Texts;

    /// <summary>What the homes show now; rebuilt when the place categories arrive.</summary>
    public HomePlan Plan { get; private set; }

    /// <summary>Completes once the first loads (featured links, places, filter, push registration) have ended.</summary>
    public Task Ready => ready.Task;

    public AgentFilter Filter { get; } = new();

    public bool IsGuest => services.Settings.guestId.Length > 0 && user.id == services.Settings.guestId;

    /// <summary>The feature screen now shown, or null at home.</summary>
    public Control? CurrentScreen => containerPaneles.Children.FirstOrDefault(c => c.IsVisible);

    /// <summary>The screen made for a row's screen key, once it was opened.</summary>
    public Control? ScreenOf(string screen) => screens.GetValueOrDefault(screen);

    public string? OpenRing { get; private set; }

    public bool SideMenuOpen => MenuLayer.IsVisible;

    public bool AtHome => MenuBorobillas.IsVisible || MenuBorobillasTurismo.IsVisible;

    public PushMessage? Banner => bannerMessage;

    // ---- Start-up -------------------------------------------------------------------------------------

    private int started;

    /// <summary>Starts the first loads at once, before the hub is on screen; otherwise they start when it is shown.</summary>
    public void Start() => StartOnce().Forget();

    private async Task StartOnce()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        log.LogInformation("Home shown");
        try
        {
            var loads = new List<Task> { LoadFeatured(), LoadPlaces(), LoadFilter([]) };
            if (push is not null)
            {
                push.Arrived += m => Dispatcher.UIThread.Post(() => ShowBanner(m));
                // The push service starts and registers off the UI thread, after the home's own loads have gone out.
                loads.Add(Task.Run(push.Start));
            }
            await Task.WhenAll(loads);
        }
        finally
        {
            ready.TrySetResult();
        }
    }

    private void Stop()
    {
        filterLoad.Cancel();
        push?.Stop();
        Texts.Changed -= Relabel;
    }

    private void BuildHomes()
    {
        // The configured colour is read as the backend writes colours: red, green, blue, then an optional alpha.
        IBrush? label = Colours.HexToColor(user.colorLetrasMenuPrincipal) is { } c ? new SolidColorBrush(c) : null;
        foreach (var button in HomeLayout.Citizen)
            menuBorobilla.Children.Add(Track(new HomeBubble(HomeLayout.Spec(button), b => OnClick(b)) { LabelBrush = label }));
    }

    // The tourist home and the side menu are made when first shown: most sessions never see one of them, and
    // every control made is styled before the home is drawn.
    private void BuildTouristHome()
    {
        if (menuBorobillaTurismo.Children.Count > 0) return;
        foreach (var button in HomeLayout.Tourist)
            menuBorobillaTurismo.Children.Add(Track(new HomeBubble(HomeLayout.Spec(button), b => OnClick(b))));
    }

    private HomeBubble Track(HomeBubble bubble)
    {
        bubbles.Add(bubble);
        return bubble;
    }

    private void BuildSideMenu()
    {
        if (sideEntries.Count > 0) return;
        foreach (var button in HomeLayout.Side.Take(HomeLayout.Side.Count - 2).Append("bInfoApp").Concat(HomeLayout.Side.TakeLast(2)))
        {
            var spec = button == "bInfoApp" ? new BubbleSpec(button, Material.Icons.MaterialIconKind.InformationOutline, Family.Blue, "burbujaInfoApp") : HomeLayout.Spec(button);
            var caption = new TextBlock { VerticalAlignment = VerticalAlignment.Center, TextTrimming = TextTrimming.CharacterEllipsis };
            caption.Bind(TextBlock.TextProperty, caption.GetResourceObservable(spec.CaptionKey));
            var entry = new Button
            {
                Classes = { "side" },
                Content = new StackPanel
                {
                    Orientation = Orientation.Horizontal,
                    Spacing = 16,
                    Children =
                    {
                        new MaterialIcon { Kind = spec.Icon, Width = 22, Height = 22, Foreground = Brush("Family" + spec.Family) },
                        caption,
                    },
                },
            };
            // Named apart from the bubble of the same feature, which the open side menu dims but does not hide.
            AutomationProperties.SetAutomationId(entry, "panelLateral" + button[1..]);
            entry.Bind(AutomationProperties.NameProperty, entry.GetResourceObservable(spec.CaptionKey));
            entry.Click += (_, _) => OnClick(button);
            if (button == "bTutoriales" || button == "bSalir") menuPrincipal.Children.Add(new Border { Height = 1, Background = Brush("CardLine"), Margin = new(16, 6) });
            menuPrincipal.Children.Add(entry);
            sideEntries[button] = entry;
        }
        ApplySideEntries();
    }

    private void ApplySideEntries()
    {
        foreach (var (button, entry) in sideEntries) entry.IsVisible = button == "bInfoApp" || Plan.SideEntries.Contains(button);
    }

    private void BuildFeatured()
    {
        for (var i = 1; i <= 3; i++)
        {
            var index = i;
            var card = new Button { Classes = { "featured" }, IsVisible = false, Margin = new(6, 0) };
            AutomationProperties.SetAutomationId(card, "bDest-" + i);
            card.Click += (_, _) => OnClickDestacados(index);
            featured.Add(card);
            Destacados.Children.Add(card);
        }
    }

    private void ApplyPlan()
    {
        MenuBorobillas.IsVisible = !Plan.Tourist && CurrentScreen is null;
        MenuBorobillasTurismo.IsVisible = Plan.Tourist && CurrentScreen is null;
        if (Plan.Tourist) BuildTouristHome();
        foreach (var bubble in bubbles) bubble.Apply(Plan[bubble.Spec.Button]);
        ApplySideEntries();
        // The featured row sits in whichever home is shown.
        var row = Plan.Tourist ? DestacadosTurismo : Destacados;
        if (featured.Count > 0 && featured[0].Parent != row)
        {
            foreach (var card in featured) ((Panel)card.Parent!).Children.Remove(card);
            foreach (var card in featured) row.Children.Add(card);
        }
        if (OpenRing is { } ring) FillRing(ring);
    }

    private async Task LoadPlaces()
    {
        var answer = await api.PlaceCategories(CancellationToken.None);
        if (!answer.TryGet(out var list))
        {
            log.LogWarning("Place categories could not be read: {Failure}", answer.Failure);
            Notice(Texts["lblInicioIncompleto"]);
            return;
        }
        places.Clear();
        foreach (var item in list.d)
            if (item.badago > 0 && Places.Button(item.codtipositio) is not null) places.Add(item.codtipositio);
        Plan = HomeRules.Plan(user, places);
        ApplyPlan();
    }

    private async Task LoadFeatured()
    {
        var answer = await api.Featured(CancellationToken.None);
        if (!answer.TryGet(out var list))
        {
            log.LogWarning("Featured links could not be read: {Failure}", answer.Failure);
            Notice(Texts["lblInicioIncompleto"]);
            return;
        }
        user.listaDestacados = [.. list.d];
        Relabel();
    }

    private void Relabel()
    {
        // The guest's name is the tourist text of the language, which the settings have just changed.
        titlebar.SideText = lblUsuarioMenu.Text = user.nombre;
        var items = user.listaDestacados;
        for (var i = 0; i < featured.Count; i++)
        {
            var card = featured[i];
            if (i >= items.Count)
            {
                card.IsVisible = false;
                continue;
            }
            var item = items[i];
            var label = user.idioma == "1" ? item.nombre1 : item.nombre2;
            if (i == 0) user.nombreDestacado1 = label;
            else if (i == 1) user.nombreDestacado2 = label;
            else user.nombreDestacado3 = label;
            var content = new StackPanel { Spacing = 6, HorizontalAlignment = HorizontalAlignment.Center };
            // A link the town hall gave no picture keeps the row even: it gets the plain link mark in the town's green.
            content.Children.Add(Picture(item.foto) is { } picture
                ? new Image { Source = picture, Width = 30, Height = 30, HorizontalAlignment = HorizontalAlignment.Center }
                : new MaterialIcon { Name = "iconoDestacado", Kind = Material.Icons.MaterialIconKind.OpenInNew, Width = 30, Height = 30, Foreground = Brush("Primary"), HorizontalAlignment = HorizontalAlignment.Center });
            if (label.Length > 0)
                content.Children.Add(new TextBlock { Text = label, FontSize = 13, TextAlignment = TextAlignment.Center, TextWrapping = TextWrapping.Wrap, HorizontalAlignment = HorizontalAlignment.Center });
            card.Content = content;
            AutomationProperties.SetName(card, label);
            card.IsVisible = true;
        }
        ForgetHiddenScreens();
    }

    // Screens keep what they built in the language of their first opening (the town hall's page titles, dates,
    // agent lists). After a language change the hidden ones are dropped and made afresh at their next opening;
    // the one on show (the settings) follows the change itself.
    private void ForgetHiddenScreens()
    {
        foreach (var (key, screen) in screens.Where(s => !s.Value.IsVisible).ToList())
        {
            screens.Remove(key);
            containerPaneles.Children.Remove(screen);
        }
    }

    // The backend sends a featured picture's bytes as a list of numbers.
    private static Bitmap? Picture(List<int> bytes) =>
        bytes.Count == 0 ? null : PictureCache.Decode([.. bytes.Select(b => (byte)b)], 64);

    // ---- The dispatcher ------------------------------------------------------------------------------

    /// <summary>The button-name dispatcher: groups open their ring, links open outside, features by the table.</summary>
    public void OnClick(string buttonName, string argument = "")
    {
        if (HomeLayout.IsGroup(buttonName))
        {
            CloseSideMenu();
            ToggleRing(buttonName);
            return;
        }
        CloseRing();
        CloseSideMenu();
        switch (buttonName)
        {
            case "bAtras":
                GoHome();
                return;
            // The whole value is the address: a number or link may hold "-".
            case "bTelefono":
                OpenLink("tel:" + argument);
                return;
            case "bEmail":
                OpenLink("mailto:" + argument);
                return;
            case "bLink":
                OpenLink(WithScheme(argument));
                return;
            case "bSalir":
                quit?.Invoke();
                return;
            case "bBarraMenu":
                ToggleSideMenu();
                return;
            case "bInfoApp":
                ShowInfo();
                return;
            case "bTutoriales":
                ShowTutorials();
                return;
            default:
                Open(new Opening(buttonName, argument)).Forget();
                return;
        }
    }

    /// <summary>Opens the screen of a button; false when nothing was opened (no row, the guest, a closed gate).</summary>
    public async Task<bool> Open(Opening opening)
    {
        if (!rows.TryGetValue(opening.Button, out var row))
        {
            log.LogInformation("No screen is built for {Button}", opening.Button);
            return false;
        }
        // The guest is checked before anything opens, every time.
        var prompt = IsGuest && row.Guest == GuestRule.Prompt;
        // The screen shown is left first, so that a prompt (or a gate's panel) closes onto the home.
        if ((prompt || row.Gate is not null) && CurrentScreen is not null) GoHome();
        if (prompt)
        {
            ShowRegistrationPrompt();
            return false;
        }
        if (row.Gate is { } gate && !await gate(context, opening)) return false;
        if (row.Create is null) return false;
        var first = !screens.TryGetValue(row.Screen, out var screen);
        if (screen is null)
        {
            screen = row.Create(context);
            screens[row.Screen] = screen;
            containerPaneles.Children.Add(screen);
        }
        ClearPopups();
        OcultarPaneles();
        MenuBorobillas.IsVisible = MenuBorobillasTurismo.IsVisible = false;
        screen.IsVisible = true;
        SetTitle(row.TitleKey, atHome: false);
        titlebar.IsVisible = !row.OwnTopBar;
        screenLayer?.Dispose();
        Back.Clear();
        screenLayer = Back.Push("screen:" + row.Screen, GoHome);
        (screen as IHubScreen)?.Opened(opening with { First = first });
        row.Opened?.Invoke(screen, opening with { First = first });
        // One line per opening: the smoke run waits on it, and a log of where the user went helps a bug report.
        log.LogInformation("Opened {Screen}", row.Screen);
        return true;
    }

    /// <summary>Hides every feature screen.</summary>
    public void OcultarPaneles()
    {
        foreach (var child in containerPaneles.Children) child.IsVisible = false;
    }

    public void GoHome()
    {
        CloseRing();
        CloseSideMenu();
        ClearPopups();
        OcultarPaneles();
        screenLayer = null;
        Back.Clear();
        MenuBorobillas.IsVisible = !Plan.Tourist;
        MenuBorobillasTurismo.IsVisible = Plan.Tourist;
        SetTitle("lblInicio", atHome: true);
        titlebar.IsVisible = true;
        log.LogInformation("Home shown");
    }

    private void SetTitle(string key, bool atHome)
    {
        titlebar.Bind(TopBar.TitleProperty, titlebar.GetResourceObservable(key));
        titlebar.IsHome = atHome;
    }

    /// <summary>Adds "http://" to an address written without a scheme, as staff often type them.</summary>
    public static string WithScheme(string address)
    {
        var text = (address ?? "").Trim();
        if (text.Length == 0 || text.Contains("://", StringComparison.Ordinal) || text.StartsWith("tel:", StringComparison.OrdinalIgnoreCase) || text.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
            return text;
        return "http://" + text;
    }

    public bool OpenLink(string address)
    {
        if (LinkRules.TryNormalise(address, out var normalised) && services.Links.Open(normalised)) return true;
        log.LogInformation("A link was not opened");
        return false;
    }

    private void OnClickDestacados(int number)
    {
        var items = user.listaDestacados;
        if (number < 1 || number > Math.Min(3, items.Count)) return;
        var item = items[number - 1];
        OpenLink(WithScheme(user.idioma == "1" ? item.link1 : item.link2));
    }

    // ---- Rings and the side menu ---------------------------------------------------------------------

    private void ToggleRing(string group)
    {
        if (OpenRing == group)
        {
            CloseRing();
            return;
        }
        CloseRing();
        OpenRing = group;
        FillRing(group);
        RingLayer.IsVisible = true;
        ringLayer = Back.Push("ring:" + group, CloseRing);
        log.LogInformation("Opened the {Ring} ring", group);
    }

    private void FillRing(string group)
    {
        Ring.Children.Clear();
        var spec = HomeLayout.Spec(group);
        var centre = new Button
        {
            Width = 76,
            Height = 76,
            CornerRadius = new(38),
            Background = Brush("PrimaryTint"),
            HorizontalContentAlignment = HorizontalAlignment.Center,
            VerticalContentAlignment = VerticalAlignment.Center,
            Content = new MaterialIcon { Kind = spec.Icon, Width = 30, Height = 30, Foreground = Brush("Family" + spec.Family) },
        };
        centre.Bind(ToolTip.TipProperty, centre.GetResourceObservable("ttCerrar"));
        centre.Bind(AutomationProperties.NameProperty, centre.GetResourceObservable("ttCerrar"));
        AutomationProperties.SetAutomationId(centre, "bCerrarAnillo");
        centre.Click += (_, _) => CloseRing();
        Ring.Children.Add(centre);
        foreach (var button in HomeLayout.Ring(group, Plan.Tourist))
        {
            // Wide enough for the longest single word of a caption ("Empadronamiento") to stay whole.
            var bubble = new HomeBubble(HomeLayout.Spec(button), b => OnClick(b)) { Width = 116 };
            bubble.Apply(Plan[button]);
            Ring.Children.Add(bubble);
        }
    }

    private void CloseRing()
    {
        OpenRing = null;
        RingLayer.IsVisible = false;
        Ring.Children.Clear();
        ringLayer?.Dispose();
        ringLayer = null;
    }

    private void ToggleSideMenu()
    {
        if (MenuLayer.IsVisible)
        {
            CloseSideMenu();
            return;
        }
        CloseRing();
        BuildSideMenu();
        MenuLayer.IsVisible = true;
        sideLayer = Back.Push("side menu", CloseSideMenu);
    }

    private void CloseSideMenu()
    {
        MenuLayer.IsVisible = false;
        sideLayer?.Dispose();
        sideLayer = null;
    }

    private void OnDimPressed(object? sender, PointerPressedEventArgs e)
    {
        // A tap beside an open layer closes it, as Escape does.
        if (sender is Control { Parent: Panel layer } && (layer == RingLayer || layer == MenuLayer)) Back.Pop();
    }

    // ---- Pop-ups -------------------------------------------------------------------------------------

    private void ClearPopups() => Overlay.HideAll();

    /// <summary>The pop-up (or other layer) that Escape would close first.</summary>
    public string? TopPopup => Overlay.PopupCount > 0 ? Back.Top : null;

    /// <summary>
    /// The registration prompt. Asked for by a screen over itself (the agenda's sign-up), closing it keeps that
    /// screen; shown at home, closing it stays home.
    /// </summary>
    public void ShowRegistrationPrompt()
    {
        var over = CurrentScreen is not null;
        OverlayHost.Popup? popup = null;
        void Closed()
        {
            if (!over) GoHome();
        }
        void Leave()
        {
            popup?.Close();
            Closed();
        }
        // A resident browsing another town is that town's guest, yet has an account at home: making one would
        // sign them out and forget their stored sign-in, so only the guest of the home town is offered it.
        var visiting = user.idOrig != services.Settings.guestId;
        popup = Overlay.Open(new RegistrationPrompt(Leave, visiting ? null : register, over, visiting), "panelRegistro", Closed);
    }

    private void ShowInfo()
    {
        OverlayHost.Popup? popup = null;
        popup = Overlay.Open(new InfoPopup(user, services.Settings, OpenLink, () => popup?.Close(), () =>
        {
            popup?.Close();
            ShowTutorials();
        }), "popUpInfoApp");
    }

    private void ShowTutorials()
    {
        var links = (user.idioma == "1" ? services.Settings.tutorialLinksES : services.Settings.tutorialLinksEU)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        OverlayHost.Popup? popup = null;
        popup = Overlay.Open(new TutorialsPopup(user, links, OpenLink, () => popup?.Close()), "popUpListaVideos");
    }

    public Task<bool> ShowFilter()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The marks open on what the filter lets through; left without its close button, the pop-up changes nothing.
        Filter.Discard();
        var view = new AgentFilterPopup(Filter);
        void Unapplied()
        {
            Filter.Discard();
            done.TrySetResult(false);
        }
        // Closed by Escape, a tap beside it, or a notification that opens another screen: nothing is applied.
        var popup = Overlay.Open(view, "PopUpUnificadoAgentesFiltro", Unapplied, abandoned: Unapplied);
        view.Applied += () =>
        {
            done.TrySetResult(true);
            popup.Close();
        };
        return done.Task;
    }

    public async Task LoadFilter(IEnumerable<string> codes)
    {
        var list = codes.ToList();
        // An agent always finds itself in the filter.
        if (user.permisos.agente && user.id.Length > 0) list.Add(user.id);
        var wanted = Filter.Reset(list).ToList();
        await filterLoad.CancelAsync();
        filterLoad = new CancellationTokenSource();
        var cancel = filterLoad.Token;
        Filter.Entries.Clear();
        foreach (var code in wanted)
        {
            var card = await api.AgentCard(code, cancel);
            if (cancel.IsCancellationRequested) return;
            if (!card.TryGet(out var data) || data.d.Count == 0)
            {
                // That agent keeps its rows; the others still get their entries.
                if (card.Failed) log.LogWarning("An agent card could not be read: {Failure}", card.Failure);
                continue;
            }
            var picture = await AgentPicture(data.d[0].imagen, cancel);
            if (cancel.IsCancellationRequested) return;
            Filter.Entries.Add(new AgentFilterEntry(code, data.d[0].nombre, picture) { Selected = Filter.Lets(code) });
        }
    }

    /// <summary>An agent's picture: the cached copy when there is one (never fetched again), else downloaded once.</summary>
    private async Task<Bitmap?> AgentPicture(string file, CancellationToken cancel)
    {
        if (file.Length == 0) return null;
        if (pictures.loadImage(file) is null) await pictures.downloadImage(api.AgentPictureAddress(file), file, cancel);
        return await Task.Run(() => PictureCache.Decode(pictures.loadImage(file), 96), CancellationToken.None);
    }

    // ---- Wait panels and notices ---------------------------------------------------------------------

    public Task<T> WhileWaiting<T>(Task<T> work, bool small = false) => Overlay.WhileWaiting(work, small);

    public void Notice(string text) => Overlay.Notice(text);

    public string? NoticeShown => Overlay.NoticeText;

    /// <summary>A full wait panel covers the screen.</summary>
    public bool IsWaiting => Overlay.IsWaiting;

    public Task<bool> Confirm(string text) => Overlay.Confirm(text);

    public Task<int?> Choose(string title, IReadOnlyList<string> options) => Overlay.Choose(title, options);

    // ---- Push notifications --------------------------------------------------------------------------

    /// <summary>A notification that arrived, shown as a banner over the window; a click on it is the tap.</summary>
    public void ShowBanner(PushMessage message)
    {
        bannerMessage = message;
        lblNotificacionTitulo.Text = message.Title;
        lblNotificacionTexto.Text = message.Text;
        lblNotificacionTexto.IsVisible = message.Text.Length > 0;
        PushBanner.IsVisible = true;
    }

    private void OnBannerPressed(object? sender, RoutedEventArgs e)
    {
        if (bannerMessage is { } message)
        {
            HideBanner();
            Route(message).Forget();
        }
    }

    private void OnBannerClosed(object? sender, RoutedEventArgs e) => HideBanner();

    private void HideBanner()
    {
        PushBanner.IsVisible = false;
        bannerMessage = null;
    }

    /// <summary>Opens what a tapped notification names: alerts, a news item, an agenda event, the surveys or the messages.</summary>
    public Task<bool> Route(PushMessage message)
    {
        var kind = PushRules.Kind(message.Title);
        if (PushRules.KeepsPreferences(kind)) user.ezabatuNotif = false;
        return Open(new Opening(PushRules.Button(kind), "", PushRules.CarriesItem(kind) ? message.Id : 0));
    }

    /// <summary>A theme brush, found before the hub is in the window.</summary>
    public static IBrush Brush(string key) =>
        Avalonia.Application.Current?.TryFindResource(key, out var value) == true && value is IBrush brush ? brush : Brushes.Gray;

}
