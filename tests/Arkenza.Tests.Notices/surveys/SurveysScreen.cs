using Arkenza.Session;
using Arkenza.Surveys;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Input;
using Avalonia.Media.Imaging;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Surveys;

/// <summary>The hub as far as the survey screen meets it: wait panels, notices, the points question and Back.</summary>
internal sealed class SurveysHub(Texts texts, OverlayHost overlay) : TestHub(texts, overlay)
{
    public override bool OpenLink(string address) => false;
}

/// <summary>The survey screen in a window of the app's size, against the demo town, tapped by name.</summary>
internal sealed class SurveysScreen : ScreenWindow
{
    private SurveysScreen(Window window, Inkestak screen, SurveysHub hub, OverlayHost overlay, string language) : base(window, language, "surveys")
    {
        Screen = screen;
        Hub = hub;
        Overlay = overlay;
    }

    public Inkestak Screen { get; }

    public SurveysHub Hub { get; }

    public OverlayHost Overlay { get; }

    public static SurveysScreen Show(SurveysFixture f, UserData user, IReadOnlyList<AgentSource>? sources = null,
        Func<IReadOnlyList<string>, IReadOnlyCollection<string>, Task<IReadOnlyCollection<string>?>>? pickAgents = null, double width = 412, double height = 846)
    {
        var overlay = new OverlayHost();
        var texts = Arkenza.Ui.Texts.FromAssembly(typeof(Arkenza.Ui.Texts).Assembly);
        var host = new Panel();
        var window = UiHarness.Show(host, user.idioma, width, height);
        // The window's own texts serve the captions; the screen reads the same ones in code.
        texts.Apply(user.idioma);
        var hub = new SurveysHub(texts, overlay);
        overlay.Back.Push("screen", hub.GoHome);
        var screen = new Inkestak(f.Api(user), user, hub, sources ?? Sources(user), f.Town.Time, pickAgents);
        host.Children.Add(screen);
        host.Children.Add(overlay);
        window.KeyDown += (_, e) =>
        {
            if (e.Key == Key.Escape && !e.Handled) overlay.Back.PopKey();
        };
        var shown = new SurveysScreen(window, screen, hub, overlay, user.idioma);
        screen.Show().Forget();
        shown.Settle();
        return shown;
    }

    /// <summary>The town hall, then every subscribed agent with surveys, as the session's rights say.</summary>
    public static IReadOnlyList<AgentSource> Sources(UserData user)
    {
        var sources = new List<AgentSource> { new("", user.idioma == "1" ? "Ayuntamiento" : "Udala") };
        for (var j = 0; j < user.codAgentes.Count; j++)
            if (user.AgentRights(user.codAgentes[j]) is { encuestas: true, countEncuestas: > 0 })
                sources.Add(new AgentSource(user.codAgentes[j], user.codAgentesNombres[j]));
        return sources;
    }

    /// <summary>Pumps until no load, opening or vote is running.</summary>
    public override void Settle()
    {
        UiHarness.WaitUntil(() => !Screen.Model.IsLoading && !Screen.Model.VoteCommand.IsRunning && !Overlay.IsWaiting, 8000);
        UiHarness.Settle();
    }

    public void Back()
    {
        Window.Key(Key.Escape);
        Settle();
    }

    public string LastNotice => Hub.Notices.LastOrDefault() ?? "";

    public IReadOnlyList<string> RowNames() =>
        [.. Window.GetVisualDescendants().OfType<Button>().Where(b => b.IsEffectivelyVisible)
            .Select(AutomationProperties.GetAutomationId).OfType<string>().Where(n => n.StartsWith("bEncuesta-", StringComparison.Ordinal))];
}
