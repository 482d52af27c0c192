using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>What a button asks of the guest: nothing, or the registration prompt in place of the screen.</summary>
public enum GuestRule { Open, Prompt }

/// <summary>
/// What a screen factory gets: the app's services, the hub, the session, and the two ways out of the main
/// scene (back to the login scene; the main scene rebuilt for another town).
/// </summary>
public sealed record ScreenContext(AppServices Services, IHub Hub, Action SignOut, Action Rebuild)
{
    public UserData User => Services.User;
}

/// <summary>
/// One row of the dispatcher: a button name, the screen it opens (made at its first opening and kept), the
/// guest rule, the text key of the top bar's title, and an optional gate that runs before every opening and may
/// stop it (the survey gate checks the phone first).
/// </summary>
public sealed record ScreenRow(string Button, string Screen, GuestRule Guest, string TitleKey, Func<ScreenContext, Control>? Create)
{
    public Func<ScreenContext, Opening, Task<bool>>? Gate { get; init; }
}

/// <summary>The dispatcher's table. Each feature adds its rows here when it is built.</summary>
public static class Screens
{
    public static IReadOnlyList<ScreenRow> All() =>
    [
    ];
}
