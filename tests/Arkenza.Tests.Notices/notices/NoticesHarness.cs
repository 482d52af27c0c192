/*
 * Runs one notices screen in a headless window against a demo town held in memory, for tests to
 * drive and inspect. Start brings up the town, finds the person and builds the harness, whose
 * constructor makes the user data, the hub, the context and the window. A test then calls Show
 * with a screen, opens it itself, and uses Tap, Type and Press, which wait through Settle until
 * requests and queued UI work have come to rest. NoticesHub stands between the screens and the
 * test: it records questions, answers them if told to, and shows the agent filter. Disposing the
 * harness closes the window and stops the town.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Notices;
using Arkenza.Notices;
using Arkenza.Session;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Notices;

/// <summary>The shared test hub, with scripted answers to questions and the agent pop-up's entries.</summary>
internal sealed class NoticesHub(Texts texts, OverlayHost overlay) : TestHub(texts, overlay)
{
    /// <summary>
    /// Holds the text of each question asked through Confirm, whether a preset answer or the pop-up
    /// replied.
    /// </summary>
    public List<string> Questions { get; } = [];

    /// <summary>When set, questions are answered at once with it instead of showing the pop-up.</summary>
    public bool? Answer { get; set; }

    /// <summary>The name a filter entry shows for an agent code.</summary>
    public Func<string, string> AgentName { get; set; } = code => code;

    public override Task<bool> Confirm(string text)
    {
        // Recorded before the answer is chosen, so a test can read the question while the pop-up
        // is still open.
        Questions.Add(text);
        return Answer is { } answer ? Task.FromResult(answer) : base.Confirm(text);
    }

    public override Task LoadFilter(IEnumerable<string> codes)
    {
        // Old entries go first, then one entry per code that Reset returns, each starting out
        // selected. ToList finishes reading the codes before the first entry is added.
        Filter.Entries.Clear();
        foreach (var code in Filter.Reset(codes).ToList())
            Filter.Entries.Add(new AgentFilterEntry(code, AgentName(code), null) { Selected = true });
        return Task.CompletedTask;
    }

    public override Task<bool> ShowFilter()
    {
        // Completes with true when the filter is applied and with false when the pop-up is
        // dismissed. Continuations run asynchronously, so the waiting code does not run inside
        // TrySetResult, ahead of the Close that follows it.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var view = new AgentFilterPopup(Filter);
        var popup = Overlay.Open(view, "PopUpUnificadoAgentesFiltro", () => done.TrySetResult(false));
        view.Applied += () =>
        {
            // The result is set before closing: if Close runs the dismissal callback, its false
            // comes too late, as TrySetResult keeps the first value.
            done.TrySetResult(true);
            popup.Close();
        };
        return done.Task;
    }
}

/// <summary>
/// One town-service screen in a window of the app's size, under a top bar, against the demo town, logged in as a
/// person of its seed. Taps, typing and keys are real input; <see cref="Settle"/> waits for every answer.
/// </summary>
internal sealed class NoticesHarness : IAsyncDisposable
{
    private readonly Texts texts;
    private readonly OverlayHost overlay = new();
    /// <summary>
    /// The top bar takes the height it needs in row 0, and the screen gets the rest in row 1.
    /// </summary>
    private readonly Grid body = new() { RowDefinitions = new RowDefinitions("Auto,*") };

    /// <summary>
    /// The order matters: Login reads Town, Site, Person and Feature, and the context needs the
    /// hub, the backend and the user, so each is set before its first use.
    /// </summary>
    private NoticesHarness(Town town, NoticesTown feature, Site site, Person person, string language)
    {
        Town = town;
        Site = site;
        Person = person;
        Feature = feature;
        texts = Texts.FromAssembly(typeof(Texts).Assembly);
        ((App)Application.Current!).Bind(texts);
        texts.Apply(language);
        Hub = new NoticesHub(texts, overlay) { IsGuest = person.Guest };
        Backend = new Backend(new HttpClient(), NullLogger<Backend>.Instance);
        User = Login(language);
        // Set after the login because the names come from User; until then the hub would show the
        // bare code.
        Hub.AgentName = code => SourceRules.SourceName(User, code);
        // Pictures go to a new folder for each harness, named by a fresh Guid, so no test finds
        // pictures that another has stored.
        Context = new NoticesContext(Hub, Backend, User, town.Time,
            new PictureCache(Backend, Path.Combine(Path.GetTempPath(), "arkenza-tests", Guid.NewGuid().ToString("N"))));
        var bar = new TopBar { Title = "Arkenza", SideText = person.Name };
        bar.BackRequested += (_, _) => Escape();
        body.Children.Add(bar);
        // The overlay comes after the body in the panel, so pop-ups are drawn above the screen and
        // take the taps meant for them.
        Window = new Window { Width = 412, Height = 846, Content = new Panel { Children = { body, overlay } } };
        // Tunnelling lets the window see Escape before the focused control does, so a text box
        // cannot swallow it. Other keys pass on untouched.
        Window.AddHandler(InputElement.KeyDownEvent, (_, e) =>
        {
            if (e.Key != Key.Escape) return;
            e.Handled = true;
            Escape();
        }, Avalonia.Interactivity.RoutingStrategies.Tunnel);
        Window.Show();
    }

    public Town Town { get; }

    public Site Site { get; }

    public Person Person { get; }

    public NoticesTown Feature { get; }

    public NoticesHub Hub { get; }

    public Backend Backend { get; }

    public UserData User { get; }

    public NoticesContext Context { get; }

    public Window Window { get; }

    public RequestLog Requests => Town.Requests;

    /// <summary>Starts the demo town in memory and logs in as <paramref name="login"/> at the tabs town, or the unified one.</summary>
    public static async Task<NoticesHarness> Start(string login, bool unified = false, string language = "1")
    {
        // This instance takes the place of the NoticesTown among the known features, so that data
        // a test changes through Feature is the data the town serves.
        var feature = new NoticesTown();
        var town = await Town.Start(new TownOptions { Time = Clocks.Running() }, [.. Features.All().Where(f => f is not NoticesTown), feature]);
        var person = town.People.ByLogin(login) ?? throw new ArgumentException("No such person: " + login);
        return new NoticesHarness(town, feature, unified ? town.Other : town.Home, person, language);
    }

    /// <summary>What the login would hand over: the person's agents at this town, their rights and counts, the switches.</summary>
    private UserData Login(string language)
    {
        var organisations = Town.People.OrganisationsOf(Site);
        // Keeps the order of the person's subscriptions. A code with no organisation at this site
        // gives null, which OfType drops, so the lists built from it hold only agents of this
        // town.
        var subscribed = Person.Subscriptions.Select(c => organisations.FirstOrDefault(o => o.Code == c)).OfType<Organisation>().ToList();
        // Codes, names and rights are all built from the same list, so one index means the same
        // agent in each. The counts are taken now, at login: items a test adds later do not change
        // them.
        return new UserData
        {
            id = Person.Id,
            nombre = Person.Name,
            idioma = language,
            codigo = Person.Code,
            agente = Person.Agent ? "1" : "0",
            oAuthToken = Town.People.Issue(Person, Site),
            mainPath = Site.MainPath,
            mainPathImagenes = Site.FilesPath,
            permisos = new ItemPermisos { admin = Person.Admin, trabajador = Person.Worker, agente = Person.Agent },
            codAgentes = [.. subscribed.Select(o => o.Code)],
            codAgentesNombres = [.. subscribed.Select(o => language == "1" ? o.Name : o.NameEu)],
            agentesPermisos = [.. subscribed.Select(o => new ItemAgentesPermisos
            {
                codagente = o.Code,
                avisos = o.Alerts,
                countAvisos = Feature.CountAlerts(Site, o.Code),
                tablon = o.Board,
                countTablon = Feature.CountNotices(Site, o.Code),
            })],
            listPrincipalData = new BotonesData
            {
                d =
                [
                    new ItemBotones
                    {
                        avisosUdala = true, countAvisosUdala = Feature.CountAlerts(Site, ""),
                        tablonUdala = true, countTablonUdala = Feature.CountNotices(Site, ""),
                        agentesUnificados = Site.Unified, grupos = true,
                    },
                ],
            },
        };
    }

    /// <summary>The per-agent tabs as the hub computes them for a feature.</summary>
    public IReadOnlyList<AgentSource> Sources(bool alerts) => AgentSources.For(User, alerts ? AgentFeature.Alerts : AgentFeature.Board);

    /// <summary>
    /// Puts a screen under the bar in place of the previous one; the bar is child 0 and stays. It
    /// loads nothing, so the test must still call the screen's Open.
    /// </summary>
    public void Show(Control screen)
    {
        Grid.SetRow(screen, 1);
        if (body.Children.Count > 1) body.Children.RemoveAt(1);
        body.Children.Add(screen);
        UiHarness.Settle();
    }

    private void Escape()
    {
        // One step back if the back stack has one, otherwise home. The Escape key and the bar's
        // back button both come here.
        if (!Hub.Back.Pop()) Hub.GoHome();
    }

    /// <summary>Pumps the UI thread until no request is in flight and nothing is queued.</summary>
    public async Task Settle(int milliseconds = 10000)
    {
        // Quiet for 15 ms on end: an answer may hop through the thread pool between two requests.
        await Wait.Calm(() => Backend.InFlight == 0, TimeSpan.FromMilliseconds(15),
            () => $"the screen to settle, but {Backend.InFlight} request(s) were still in flight", TimeSpan.FromMilliseconds(milliseconds), () =>
            {
                // Repeated while waiting: queued UI jobs are run and a render tick is forced, so
                // that work an answer has posted can finish and start further requests.
                Dispatcher.UIThread.RunJobs();
                AvaloniaHeadlessPlatform.ForceRenderTimerTick();
            });
        Window.UpdateLayout();
    }

    /// <summary>
    /// Matches the control's name or its automation id. The tree is walked afresh at each
    /// enumeration, so a result kept as a sequence follows later changes.
    /// </summary>
    public IEnumerable<Control> Named(string name) =>
        Window.GetVisualDescendants().OfType<Control>().Where(c => c.Name == name || AutomationProperties.GetAutomationId(c) == name);

    public bool IsShown(string name) => Named(name).Any(Visible);

    /// <summary>
    /// Prefers a control in view, then takes one that is scrolled off or hidden, and throws if
    /// there is none.
    /// </summary>
    public T Find<T>(string name) where T : Control =>
        Named(name).OfType<T>().FirstOrDefault(Visible) ?? Named(name).OfType<T>().FirstOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} named \"{name}\".");

    /// <summary>
    /// Part of the control's height must lie within the window: 40 high at Y -39 still counts,
    /// while at Y 846 in a window 846 high it does not. Being covered by something else makes no
    /// difference here; Tap checks that itself.
    /// </summary>
    private bool Visible(Control c) => c.IsEffectivelyVisible && c.Bounds.Width > 0 && c.TranslatePoint(default, Window) is { } p
        && p.Y + c.Bounds.Height > 0 && p.Y < Window.Bounds.Height;

    /// <summary>A real click at the control's centre; it must be shown, enabled and on top.</summary>
    public async Task Tap(string name)
    {
        await Settle();
        var control = Named(name).FirstOrDefault(Visible) ?? throw new InvalidOperationException($"\"{name}\" is not shown.");
        // Scrolling moves the control, so the layout is brought up to date before the point is
        // worked out.
        control.BringIntoView();
        Window.UpdateLayout();
        Assert.True(control.IsEffectivelyEnabled, $"\"{name}\" is disabled.");
        // Halfway across, and halfway down but at most 22 from the top: a control 30 high is hit
        // at 15, one 100 high at 22.
        var point = control.TranslatePoint(new Point(control.Bounds.Width / 2, Math.Min(control.Bounds.Height / 2, 22)), Window)!.Value;
        var hit = Window.InputHitTest(point) as Visual;
        // The hit is often a part inside the control, such as a button's text, so a descendant
        // counts as well. Anything else on top fails the test.
        Assert.True(hit is not null && (hit == control || control.IsVisualAncestorOf(hit)), $"\"{name}\" is covered by {hit?.GetType().Name}.");
        Window.MouseMove(point);
        Window.MouseDown(point, MouseButton.Left);
        Window.MouseUp(point, MouseButton.Left);
        await Settle();
    }

    /// <summary>Focuses a text box by a tap and types into it after what it holds.</summary>
    public async Task Type(string name, string text)
    {
        await Tap(name);
        var box = Find<TextBox>(name);
        // The tap leaves the caret where it landed, so it is moved to the end first; a box with no
        // text gives 0.
        box.CaretIndex = box.Text?.Length ?? 0;
        Window.KeyTextInput(text);
        await Settle();
    }

    public async Task Press(Key key)
    {
        // Sent to the window as real input, so Escape passes through the handler set in the
        // constructor. Only Escape carries a physical key.
        Window.KeyPress(key, RawInputModifiers.None, key == Key.Escape ? PhysicalKey.Escape : PhysicalKey.None, null);
        Window.KeyRelease(key, RawInputModifiers.None, key == Key.Escape ? PhysicalKey.Escape : PhysicalKey.None, null);
        await Settle();
    }

    public IReadOnlyList<string> VisibleTexts()
    {
        Window.UpdateLayout();
        // Inlines win over Text where a block has them, and a text box is read through its
        // presenter. Blank texts are dropped but repeats stay, so tests can count how often a text
        // shows.
        return [.. Window.GetVisualDescendants().Where(v => v is Control c && Visible(c)).Select(v => v switch
        {
            TextBlock block => block.Inlines is { Count: > 0 } inlines ? inlines.Text : block.Text,
            Avalonia.Controls.Presenters.TextPresenter presenter => presenter.Text,
            _ => null,
        }).OfType<string>().Where(t => t.Trim().Length > 0)];
    }

    public async Task Language(string code)
    {
        // The texts and the user each hold the language, so both are switched. The agents' names
        // in User stay in the language of the login.
        texts.Apply(code);
        User.idioma = code;
        await Settle();
    }

    /// <summary>Saves the window as artifacts/screens/&lt;es|eu&gt;/notices-&lt;view&gt;.png.</summary>
    public async Task Screenshot(string view)
    {
        await Settle();
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", texts.Language == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        var frame = Window.CaptureRenderedFrame() ?? throw new InvalidOperationException("No frame.");
        frame.Save(Path.Combine(folder, "notices-" + view + ".png"), Avalonia.Media.Imaging.PngBitmapEncoderOptions.Default);
    }

    /// <summary>
    /// The window closes first, so the screen is gone before the town that answers it stops.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Window.Close();
        await Town.DisposeAsync();
    }
}
