namespace Arkenza.Ui;

/// <summary>
/// The narrow interface through which a screen reaches the hub: wait panels, notices, Back, links and the
/// dispatcher. Features never reach each other except through it.
/// </summary>
public interface IHub
{
    /// <summary>The layers open above the home screen; Escape closes the innermost.</summary>
    BackStack Back { get; }

    Texts Texts { get; }

    /// <summary>Shows the full-screen (or the small) wait panel while <paramref name="work"/> runs; always hides it after.</summary>
    Task<T> WhileWaiting<T>(Task<T> work, bool small = false);

    /// <summary>
    /// A timed notice with a text of the current language, for <paramref name="duration"/> (2 s by default); see
    /// <see cref="NoticeTiming"/> for what a second notice within that time does.
    /// </summary>
    void Notice(string text, TimeSpan? duration = null, NoticeTiming timing = NoticeTiming.Restarts);

    /// <summary>A yes/no question; true when confirmed.</summary>
    Task<bool> Confirm(string text);

    /// <summary>A choice among captions; the index chosen, or null when dismissed.</summary>
    Task<int?> Choose(string title, IReadOnlyList<string> options);

    /// <summary>Opens an outside address (http, https, tel, mailto; "www." gets "http://"). False when refused.</summary>
    bool OpenLink(string address);

    /// <summary>Runs the dispatcher for a button name with its argument, as a press of that button would.</summary>
    void OnClick(string buttonName, string argument = "");

    /// <summary>Leaves the current feature and returns to the home screen with every panel hidden.</summary>
    void GoHome();

    /// <summary>True for the shared guest account, who meets the registration prompt at member-only features.</summary>
    bool IsGuest { get; }

    /// <summary>Shows the registration prompt over the current screen; closing it keeps that screen (at home, the home).</summary>
    void ShowRegistrationPrompt();

    /// <summary>The unified-mode agent filter that every merged list shares.</summary>
    AgentFilter Filter { get; }

    /// <summary>
    /// Makes the filter's codes the distinct agents of <paramref name="codes"/> (an agent account always finds
    /// itself among them) and rebuilds the pop-up's entries, one agent card request after another.
    /// </summary>
    Task LoadFilter(IEnumerable<string> codes);

    /// <summary>Opens the filter pop-up; true when the user applied it, false when it was closed without (Escape).</summary>
    Task<bool> ShowFilter();
}
