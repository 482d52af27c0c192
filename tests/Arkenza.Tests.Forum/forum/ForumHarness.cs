/*
 * Puts the forum screen in a headless window against the demo town, so that tests can drive it
 * without the rest of the app. Start signs a person in through a SessionHarness, builds a hub, a
 * context and the screen over that session's services, and shows the screen; Open then loads it.
 * Tap and Escape act on the window and settle before they return, so Find, Shown and Texts can
 * read the outcome straight after. The session is shared by the hub, the screen and the helpers,
 * and disposing the harness disposes it.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.Forum;
using Arkenza.Session;
using Arkenza.Tests.Session;
using Arkenza.Tests.Support;
using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.LogicalTree;
using Avalonia.Threading;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Forum;

/// <summary>The hub as the forum sees it, on the real overlay, counting the waits still open.</summary>
public sealed class ForumHub(Texts texts) : TestHub(texts, new OverlayHost())
{
    public int Waiting { get; private set; }

    /// <summary>
    /// Replaces the base wait with a count and ignores the small flag. Overlapping waits add up, so
    /// two pieces of work still running give 2, and the finally brings the count down when work
    /// fails or is cancelled too, with the exception still reaching the caller.
    /// </summary>
    public override async Task<T> WhileWaiting<T>(Task<T> work, bool small = false)
    {
        Waiting++;
        try { return await work; }
        finally { Waiting--; }
    }
}

/// <summary>The forum screen of a signed-in person against the demo town, in a window of the app's size.</summary>
public sealed class ForumHarness : IAsyncDisposable
{
    private ForumHarness(SessionHarness session, ForumHub hub, Foroa_Script screen)
    {
        Session = session;
        Hub = hub;
        Screen = screen;
    }

    public SessionHarness Session { get; }
    public ForumHub Hub { get; }
    public Foroa_Script Screen { get; }
    public Town Town => Session.Town;
    public UserData User => Session.User;
    public RequestLog Requests => Town.Requests;

    /// <summary>Signs <paramref name="login"/> in, shows the forum and waits for its first load.</summary>
    public static async Task<ForumHarness> Start(string login = "ane", string? idioma = null, Action<Town>? prepare = null, bool open = true, string? password = null)
    {
        var session = await SessionHarness.Start(prepare);
        await session.SignIn(login, password ?? login + "2026");
        if (idioma is not null)
        {
            // The language has to be in place before the sources are built below, because Sources
            // reads it to name the town hall's page.
            session.User.idioma = idioma;
            session.Services.Texts.Apply(idioma);
        }
        var hub = new ForumHub(session.Services.Texts);
        var ctx = ForumContext.Create(hub, session.Services);
        var screen = new Foroa_Script(ctx, Sources(session.User));
        session.Window.KeyDown += (_, e) =>
        {
            // Back levels are popped first; when Pop returns false the key stays unhandled.
            if (e.Key == Key.Escape && hub.Back.Pop()) e.Handled = true;
        };
        session.Show(screen);
        var harness = new ForumHarness(session, hub, screen);
        // With open false the screen is shown but not loaded, which lets a test change the town or
        // start the load itself through Open.
        if (open) await harness.Open();
        return harness;
    }

    /// <summary>The sources the hub hands the forum: the town hall when its forum has topics, then each agent with a forum.</summary>
    public static IReadOnlyList<AgentSource> Sources(UserData user)
    {
        var sources = new List<AgentSource>();
        if (user.Botones.foroUdala && user.Botones.countForoUdala > 0) sources.Add(new AgentSource("", user.idioma == "1" ? "Ayuntamiento" : "Udala"));
        // The index k pairs codAgentes with codAgentesNombres, so the two lists must keep the same
        // order. Pages follow that order, and skipped agents leave no gap: with agents A, B, C and
        // no forum for B, C comes right after A.
        for (var k = 0; k < user.codAgentes.Count; k++)
        {
            // The first entry for the agent with a positive countForo decides. No such entry gives
            // null, which fails the pattern below just as foro false does.
            var rights = user.agentesPermisos.FirstOrDefault(a => a.codagente == user.codAgentes[k] && a.countForo > 0);
            if (rights is { foro: true }) sources.Add(new AgentSource(user.codAgentes[k], user.codAgentesNombres[k]));
        }
        return sources;
    }

    /// <summary>The demo town's forum of the home town.</summary>
    public ForumData Data => ForumTown.Data(Town, Town.Home);

    /// <summary>The topic view's items: the topic, the replies label, then the replies.</summary>
    public IReadOnlyList<PostItemModel> Posts => [.. Screen.Topic.Items.OfType<PostItemModel>()];

    public IReadOnlyList<Call> Forum(string endpoint) => Requests.To(endpoint);

    public async Task Open()
    {
        // The load is started but not awaited until the session has settled once; awaiting it then
        // rethrows any failure into the test, and the second settle covers what its completion
        // changed.
        var opening = Screen.Open();
        await Settle();
        await opening;
        await Settle();
    }

    public Task Settle() => Session.Settle();

    /// <summary>
    /// Finds hidden controls as well, unlike Shown. The logical tree is the fallback for controls
    /// that are not in the visual tree at the moment, and a miss throws instead of returning null.
    /// </summary>
    public T Find<T>(string name) where T : Control =>
        Session.Window.GetVisualDescendants().OfType<T>().FirstOrDefault(c => c.Name == name || AutomationProperties.GetAutomationId(c) == name)
        ?? Session.Window.GetLogicalDescendants().OfType<T>().FirstOrDefault(c => c.Name == name || AutomationProperties.GetAutomationId(c) == name)
        ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} named {name}.");

    /// <summary>
    /// An absent control gives false, not an exception. A hidden ancestor hides the control too,
    /// but one merely scrolled out of view still counts as shown.
    /// </summary>
    public bool Shown(string name) =>
        Session.Window.GetVisualDescendants().OfType<Control>().Any(c => (c.Name == name || AutomationProperties.GetAutomationId(c) == name) && c.IsEffectivelyVisible);

    /// <summary>Presses a button (or toggle) as a user can: on screen and enabled.</summary>
    public async Task Tap(string name)
    {
        // Toggles are searched first and by automation id alone; other buttons match by Name or
        // automation id. The first visible match in tree order is pressed.
        var button = Session.Window.GetVisualDescendants().OfType<Avalonia.Controls.Primitives.ToggleButton>()
            .FirstOrDefault(c => AutomationProperties.GetAutomationId(c) == name && c.IsEffectivelyVisible) as Button
            ?? Session.Window.GetVisualDescendants().OfType<Button>().FirstOrDefault(c => (c.Name == name || AutomationProperties.GetAutomationId(c) == name) && c.IsEffectivelyVisible);
        if (button is null)
        {
            var toggle = Session.Window.GetVisualDescendants().OfType<Avalonia.Controls.Primitives.ToggleButton>()
                .FirstOrDefault(c => AutomationProperties.GetAutomationId(c) == name && c.IsEffectivelyVisible)
                ?? throw new Xunit.Sdk.XunitException($"No button {name} on screen.");
            Assert.True(toggle.IsEffectivelyEnabled, $"{name} is disabled");
            toggle.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        }
        else if (button is Avalonia.Controls.Primitives.ToggleButton)
        {
            Assert.True(button.IsEffectivelyEnabled, $"{name} is disabled");
            // Raising the event runs the Click handlers only; it does not flip IsChecked by
            // itself.
            button.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        }
        else
        {
            Assert.True(button.IsEffectivelyEnabled, $"{name} is disabled");
            // Pressed as assistive tools press it: its click and its command both run.
            var peer = Avalonia.Automation.Peers.ControlAutomationPeer.CreatePeerForElement(button);
            Assert.IsAssignableFrom<Avalonia.Automation.Provider.IInvokeProvider>(peer).Invoke();
        }
        await Settle();
    }

    public async Task Escape()
    {
        // Goes through the window's key input, so it reaches the KeyDown handler that Start
        // attached.
        Session.Window.KeyPress(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        Session.Window.KeyRelease(Key.Escape, RawInputModifiers.None, PhysicalKey.Escape, null);
        await Settle();
    }

    /// <summary>The texts on screen, in tree order.</summary>
    public IReadOnlyList<string> Texts() =>
        [.. Session.Window.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible)
            .Select(t => t is RichLabel r ? r.PlainText : t.Text ?? "").Where(t => t.Length > 0)];

    public ValueTask DisposeAsync() => Session.DisposeAsync();
}
