using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Media;
using Avalonia.Threading;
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
    private readonly ILogger log;
    private readonly Dictionary<string, ScreenRow> rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Control> screens = new(StringComparer.Ordinal);
    // The screens opened at least once in this run, kept when a language change makes them anew: the guest meets a
    // screen under the prompt at its first opening only.
    private readonly HashSet<string> opened = new(StringComparer.Ordinal);
    private readonly ScreenContext context;
    private readonly Action? quit;
    private readonly Action? register;
    private readonly PushNotifications? push;
    private readonly List<Action> aboveScreens = [];
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IDisposable? ringLayer;
    private IDisposable? sideLayer;
    private IDisposable? screenLayer;

    public Menu()
    {
        InitializeComponent();
        services = null!;
        user = new UserData();
        log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        context = null!;
        Back = new BackStack();
        Model = new HomeModel(user, null, null, log, _ => { }, _ => { }, key => key, _ => { });
        DataContext = Model;
    }

    public Menu(AppServices services, BackStack back, IEnumerable<ScreenRow> table, IPushService? pushService = null,
        Action? signOut = null, Action? rebuild = null, Action? quit = null, Action? register = null)
    {
        InitializeComponent();
        // The ring, the side menu and the overlay lie over the screens and the top bar; the check above the screens
        // lies over everything but the push banner.
        CoveredLayers.KeepFocusOnTop(Body, firstLayer: 3, modal: true);
        CoveredLayers.KeepFocusOnTop(AboveScreens, firstLayer: 0, modal: true);
        this.register = register;
        this.services = services;
        user = services.User;
        Back = back;
        this.quit = quit;
        log = services.Logs.CreateLogger("Arkenza.Shell");
        context = new ScreenContext(services, this, signOut ?? (() => { }), rebuild ?? (() => { }))
        {
            LanguageChanged = OnLanguageChanged,
            AboveScreens = (control, dismiss) =>
            {
                AboveScreens.Children.Add(control);
                aboveScreens.Add(dismiss);
            },
        };
        foreach (var row in table) rows[row.Button] = row;
        if (pushService is not null) push = new PushNotifications(services, pushService, log);

        // The home builder hands two of the town's switches to the screens that send: media and incidents.
        user.correomultimediadestino = user.Botones.email;
        user.departunicoincid = user.Botones.departunicoincid;
        Model = new HomeModel(user, new ShellApi(services.Backend, user), services.Pictures, log, b => OnClick(b), text => Notice(text),
            key => services.Texts[key], address => OpenLink(address));
        DataContext = Model;
        Model.PropertyChanged += (_, _) => MakeShownLayers();
        MakeShownLayers();

        Overlay.Back = back;
        titlebar.MenuRequested += (_, _) => OnClick("bBarraMenu");
        titlebar.BackRequested += (_, _) => Back.Pop();
        SetTitle("lblInicio");
        // Bound captions follow a language change by themselves; what the hub composes follows here, while it is shown.
        services.Texts.Follow(this, OnLanguageChanged);
        DetachedFromVisualTree += (_, _) => Stop();
        AttachedToVisualTree += (_, _) => StartOnce().Forget();
    }

    /// <summary>The state the hub's view shows: which home, its bubbles and rings, the side menu, the banner.</summary>
    public HomeModel Model { get; }

    public BackStack Back { get; }

    public Texts Texts => services.Texts;

    /// <summary>What the homes show now; made again when the place categories arrive.</summary>
    public HomePlan Plan => Model.Plan;

    /// <summary>Completes once the first loads (featured links, places, filter, push registration) have ended.</summary>
    public Task Ready => ready.Task;

    public AgentFilter Filter => Model.Filter;

    public bool IsGuest => services.Settings.guestId.Length > 0 && user.id == services.Settings.guestId;

    /// <summary>The feature screen now shown, or null at home.</summary>
    public Control? CurrentScreen => containerPaneles.Children.FirstOrDefault(c => c.IsVisible);

    /// <summary>The screen made for a row's screen key, once it was opened.</summary>
    public Control? ScreenOf(string screen) => screens.GetValueOrDefault(screen);

    public string? OpenRing => Model.OpenRing;

    public bool SideMenuOpen => Model.SideMenuOpen;

    public bool AtHome => Model.AtHome;

    public PushMessage? Banner => Model.Banner;

    // The tourist home, the ring, the side menu and the banner are made the first time they are shown: their host
    // gets the model then, and its template builds them. Once made, each shows and hides by its own binding.
    private void MakeShownLayers()
    {
        Make(TouristHost, Model.TouristHomeShown);
        Make(RingHost, Model.RingShown);
        Make(SideMenuHost, Model.SideMenuOpen);
        Make(BannerHost, Model.BannerShown);
    }

    private void Make(ContentControl host, bool shown)
    {
        if (shown && host.Content is null) host.Content = Model;
    }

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
            // The town's default point goes out after the home's own loads, and is held for the screens that use it.
            var loads = new List<Task> { Model.Load(), services.TownPoint.Load() };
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
        Model.Stop();
        push?.Stop();
    }

    private void OnLanguageChanged()
    {
        Model.LanguageChanged();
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
        // The menu button opens the side menu, or closes it when it is open.
        if (buttonName == "bBarraMenu")
        {
            ToggleSideMenu();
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
        var first = !screens.TryGetValue(row.Screen, out var screen);
        // A screen whose first opening stands under the prompt is made, shown and opened for it; the guest's
        // opening there loads nothing (the forum, or the media screen, which keeps its form closed to the guest).
        var under = prompt && !opened.Contains(row.Screen) && row.PromptOverFirstOpening && row.Create is not null;
        // The screen shown is left first, so that a prompt (or a gate's panel) closes onto the home.
        if ((prompt || row.Gate is not null) && CurrentScreen is not null) GoHome();
        if (prompt && !under)
        {
            ShowRegistrationPrompt(keepScreen: false);
            return false;
        }
        if (row.Gate is { } gate && !await gate(context, opening)) return false;
        if (row.Create is null) return false;
        if (screen is null)
        {
            screen = row.Create(context);
            screens[row.Screen] = screen;
            containerPaneles.Children.Add(screen);
        }
        ClearPopups();
        OcultarPaneles();
        screen.IsVisible = true;
        opened.Add(row.Screen);
        Model.HomeCovered = false;
        Model.ScreenOpen = true;
        Model.ScreenHasOwnBar = row.OwnTopBar;
        SetTitle(row.TitleKey);
        screenLayer?.Dispose();
        Back.Clear();
        screenLayer = Back.Push("screen:" + row.Screen, GoHome);
        (screen as IHubScreen)?.Opened(opening with { First = first });
        row.Opened?.Invoke(screen, opening with { First = first });
        if (under)
        {
            log.LogInformation("Opened {Screen} under the registration prompt", row.Screen);
            if (row.StaysUnderPromptAs is { } stay) ShowRegistrationPrompt(keepScreen: true, () => Open(new Opening(stay)).Forget());
            else ShowRegistrationPrompt(keepScreen: false);
            return false;
        }
        // One line per opening: the smoke run waits on it, and a log of where the user went helps a bug report.
        log.LogInformation("Opened {Screen}", row.Screen);
        return true;
    }

    /// <summary>Hides every feature screen.</summary>
    public void OcultarPaneles()
    {
        foreach (var child in containerPaneles.Children)
        {
            var shown = child.IsVisible;
            child.IsVisible = false;
            if (shown) (child as IHubScreen)?.Hidden();
        }
    }

    public void GoHome()
    {
        CloseRing();
        CloseSideMenu();
        ClearPopups();
        OcultarPaneles();
        screenLayer = null;
        Back.Clear();
        Model.HomeCovered = false;
        Model.ScreenOpen = false;
        Model.ScreenHasOwnBar = false;
        SetTitle("lblInicio");
        log.LogInformation("Home shown");
    }

    private void SetTitle(string key) => titlebar.Caption(TopBar.TitleProperty, key);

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
        Notice(Texts["lblEnlaceNoAbierto"]);
        return false;
    }

    // ---- Rings and the side menu ---------------------------------------------------------------------

    private void ToggleRing(string group)
    {
        var was = Model.OpenRing;
        CloseRing();
        if (was == group) return;
        Model.ToggleRing(group);
        ringLayer = Back.Push("ring:" + group, CloseRing);
        log.LogInformation("Opened the {Ring} ring", group);
    }

    private void CloseRing()
    {
        Model.CloseRing();
        ringLayer?.Dispose();
        ringLayer = null;
    }

    private void OnRingClosed(object? sender, RoutedEventArgs e) => CloseRing();

    private void ToggleSideMenu()
    {
        if (Model.SideMenuOpen)
        {
            CloseSideMenu();
            return;
        }
        CloseRing();
        Model.OpenSideMenu();
        sideLayer = Back.Push("side menu", CloseSideMenu);
    }

    private void CloseSideMenu()
    {
        Model.CloseSideMenu();
        sideLayer?.Dispose();
        sideLayer = null;
    }

    private void OnDimPressed(object? sender, PointerPressedEventArgs e)
    {
        // A tap beside an open layer closes it, as Escape does.
        if (sender is Control { Parent: Panel { Name: "RingLayer" or "MenuLayer" } }) Back.Pop();
    }

    // ---- Pop-ups -------------------------------------------------------------------------------------

    private void ClearPopups() => Overlay.HideAll();

    /// <summary>The layer of the hub's pop-ups, where the app's own file browser opens.</summary>
    public OverlayHost Popups => Overlay;

    /// <summary>The pop-up (or other layer) that Escape would close first.</summary>
    public string? TopPopup => Overlay.PopupCount > 0 ? Back.Top : null;

    /// <summary>
    /// The registration prompt. Asked for by a screen over itself (the agenda's sign-up), closing it keeps that
    /// screen; shown at home, closing it stays home.
    /// </summary>
    public void ShowRegistrationPrompt() => ShowRegistrationPrompt(keepScreen: CurrentScreen is not null);

    // A member-only door leaves the home hidden under the prompt (or the screen that stands under it unloaded),
    // and closing the prompt comes home.
    private void ShowRegistrationPrompt(bool keepScreen, Action? closedOverScreen = null)
    {
        var over = keepScreen;
        if (!over) Model.HomeCovered = true;
        OverlayHost.Popup? popup = null;
        void Closed()
        {
            if (!over) GoHome();
            else closedOverScreen?.Invoke();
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
        popup = Overlay.Open(new InfoPopup(new AppInfo(user, services.Settings, Texts["lblInfoApp"]), OpenLink, () => popup?.Close(), () =>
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

    public Task LoadFilter(IEnumerable<string> codes) => Model.LoadFilter(codes);

    // ---- Wait panels and notices ---------------------------------------------------------------------

    public Task<T> WhileWaiting<T>(Task<T> work, bool small = false) => Overlay.WhileWaiting(work, small);

    public void Notice(string text, TimeSpan? duration = null, NoticeTiming timing = NoticeTiming.Restarts) =>
        Overlay.Notice(text, duration, timing);

    public string? NoticeShown => Overlay.NoticeText;

    /// <summary>A full wait panel covers the screen.</summary>
    public bool IsWaiting => Overlay.IsWaiting;

    public Task<bool> Confirm(string text) => Overlay.Confirm(text);

    public Task<int?> Choose(string title, IReadOnlyList<string> options) => Overlay.Choose(title, options);

    // ---- Push notifications --------------------------------------------------------------------------

    /// <summary>A notification that arrived, shown as a banner over the window; a click on it is the tap.</summary>
    public void ShowBanner(PushMessage message) => Model.Banner = message;

    private void OnBannerPressed(object? sender, RoutedEventArgs e)
    {
        if (Model.Banner is { } message)
        {
            HideBanner();
            Route(message).Forget();
        }
    }

    private void OnBannerClosed(object? sender, RoutedEventArgs e) => HideBanner();

    private void HideBanner() => Model.Banner = null;

    /// <summary>Opens what a tapped notification names: alerts, a news item, an agenda event, the surveys or the messages.</summary>
    public Task<bool> Route(PushMessage message)
    {
        var kind = PushRules.Kind(message.Title);
        if (PushRules.KeepsPreferences(kind)) user.ezabatuNotif = false;
        // The screen comes whatever is on show: the panels laid above the screens (the phone check) go as well as
        // the pop-ups and wait panels, which the opening takes away.
        foreach (var dismiss in aboveScreens) dismiss();
        return Open(new Opening(PushRules.Button(kind), "", PushRules.CarriesItem(kind) ? message.Id : 0));
    }

    /// <summary>A theme brush, found before the hub is in the window.</summary>
    public static IBrush Brush(string key) =>
        Avalonia.Application.Current?.TryFindResource(key, out var value) == true && value is IBrush brush ? brush : Brushes.Gray;

}
