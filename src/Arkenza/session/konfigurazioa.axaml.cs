using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Threading;

namespace Arkenza.Session;

/// <summary>
/// Settings: language, notifications, browsing another town as a guest and coming back, and logout.
/// The hub places it and says what happens after a logout, a town switch and a language change; the state is
/// <see cref="SettingsModel"/>.
/// </summary>
public sealed partial class konfigurazioa : UserControl
{
    public konfigurazioa()
    {
        InitializeComponent();
        Model = null!;
    }

    /// <param name="loggedOut">The session has ended: show the login scene.</param>
    /// <param name="townSwitched">Another town (or home) is signed in: build the main scene again.</param>
    /// <param name="languageChanged">The language changed: relabel what the hub shows.</param>
    /// <param name="reloadWeather">A language change was asked for: the forecast is read again, before the language is written.</param>
    public konfigurazioa(AppServices services, SessionKit kit, IHub hub, Action loggedOut, Action townSwitched, Action languageChanged,
        Action? reloadWeather = null) : this()
    {
        Model = new SettingsModel(services, kit, hub, loggedOut, townSwitched, languageChanged, reloadWeather);
        DataContext = Model;
        services.Texts.Follow(this, Model.FollowLanguage);
        // The switch writes the model through its binding; a change the model makes back (a refused write undone)
        // can come while that binding is busy, and then it never reaches the switch. It is shown once the binding is done.
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(SettingsModel.NotificationsOn)) Dispatcher.UIThread.Post(ShowSwitch);
        };
    }

    private void ShowSwitch()
    {
        if (bNotificaciones.IsChecked != Model.NotificationsOn)
            bNotificaciones.SetCurrentValue(ToggleButton.IsCheckedProperty, Model.NotificationsOn);
    }

    public SettingsModel Model { get; }

    /// <inheritdoc cref="SettingsModel.Open"/>
    public Task Open() => Model.Open();

    /// <inheritdoc cref="SettingsModel.CloseTowns"/>
    public bool CloseTowns() => Model.CloseTowns();
}
