using Arkenza.Ui;

namespace Arkenza.Tests.Support;

/// <summary>
/// The hub as a screen meets it, on top of the real overlay (wait panels, notices, pop-ups, Back), recording
/// what the screen asked of it. Screen tests derive from it instead of writing their own, so a new hub member
/// is added here once.
/// </summary>
public class TestHub(Texts texts, OverlayHost overlay) : IHub
{
    public OverlayHost Overlay => overlay;

    public List<string> Notices { get; } = [];

    public List<string> Links { get; } = [];

    public List<(string Button, string Argument)> Clicks { get; } = [];

    public int HomeCount { get; private set; }

    public int PromptCount { get; private set; }

    public BackStack Back => overlay.Back;

    public Texts Texts => texts;

    public virtual bool IsGuest { get; set; }

    public AgentFilter Filter { get; } = new();

    public virtual Task<T> WhileWaiting<T>(Task<T> work, bool small = false) => overlay.WhileWaiting(work, small);

    public virtual void Notice(string text, TimeSpan? duration = null, NoticeTiming timing = NoticeTiming.Restarts)
    {
        Notices.Add(text);
        overlay.Notice(text, duration, timing);
    }

    public virtual Task<bool> Confirm(string text) => overlay.Confirm(text);

    public virtual Task<int?> Choose(string title, IReadOnlyList<string> options) => overlay.Choose(title, options);

    public virtual bool OpenLink(string address)
    {
        if (!LinkRules.TryNormalise(address, out var link)) return false;
        Links.Add(link);
        return true;
    }

    public virtual void OnClick(string buttonName, string argument = "") => Clicks.Add((buttonName, argument));

    public virtual void GoHome() => HomeCount++;

    public virtual void ShowRegistrationPrompt() => PromptCount++;

    public virtual Task LoadFilter(IEnumerable<string> codes) => Task.CompletedTask;

    public virtual Task<bool> ShowFilter() => Task.FromResult(true);
}
