/*
 * Supplies the about pop-up's contact details and hands its clicks back to the hub. Menu.ShowInfo
 * builds an AppInfo from the user, the settings and a text format, and gives it to an InfoPopup as
 * its DataContext. Links, closing and tutorials go through the three delegates passed in. AppInfo
 * works out its values on each read and raises no change events.
 */
using Arkenza.Session;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Shell;

/// <summary>What the about pop-up shows: the town hall's contact and the maker's, in the session language.</summary>
public sealed class AppInfo(UserData user, AppSettings settings, string aboutFormat)
{
    /// <summary>
    /// Any value but "1", null included, selects the EU addresses.
    /// </summary>
    private bool Spanish => user.idioma == "1";

    public string Town => user.nombrePueblo;

    /// <summary>
    /// {0} is the town's name and {1} its contact page; a higher index in the format throws
    /// FormatException.
    /// </summary>
    public string About => string.Format(System.Globalization.CultureInfo.InvariantCulture, aboutFormat,
        user.nombrePueblo, Spanish ? user.urlContactoES : user.urlContactoEU);

    public string TownHallPage => Spanish ? user.urlContactoES : user.urlContactoEU;

    public bool HasTownHallPage => TownHallPage.Length > 0;

    public string TownHallEmail => user.emailContacto;

    public bool HasTownHallEmail => TownHallEmail.Length > 0;

    public string MakerPage => Spanish ? settings.makerUrlES : settings.makerUrlEU;

    public bool HasMakerPage => MakerPage.Length > 0;

    public string MakerEmail => settings.makerEmail;

    public bool HasMakerEmail => MakerEmail.Length > 0;

    public bool HasMaker => HasMakerPage || HasMakerEmail;

    /// <summary>The tutorials are for the people who publish: staff and agents.</summary>
    public bool ShowsTutorials => user.permisos.admin || user.permisos.agente || user.permisos.trabajador;
}

/// <summary>About the app: the town hall's contact and the maker's.</summary>
public sealed partial class InfoPopup : UserControl
{
    /// <summary>
    /// These defaults stand when only the parameterless constructor runs; the other one replaces
    /// them.
    /// </summary>
    private readonly Func<string, bool> open = _ => false;
    private readonly Action close = () => { };
    private readonly Action tutorials = () => { };

    public InfoPopup()
    {
        InitializeComponent();
    }

    public InfoPopup(AppInfo info, Func<string, bool> open, Action close, Action tutorials) : this()
    {
        Info = info;
        DataContext = info;
        this.open = open;
        this.close = close;
        this.tutorials = tutorials;
    }

    /// <summary>
    /// Null after the parameterless constructor, so the link handlers need the other one.
    /// </summary>
    public AppInfo? Info { get; }

    private void OnClose(object? sender, RoutedEventArgs e) => close();

    /// <summary>
    /// The result is dropped because Menu.OpenLink shows its own notice on failure.
    /// </summary>
    private void OnTownHallPage(object? sender, RoutedEventArgs e) => open(Info!.TownHallPage);

    private void OnTownHallEmail(object? sender, RoutedEventArgs e) => open("mailto:" + Info!.TownHallEmail);

    private void OnMakerPage(object? sender, RoutedEventArgs e) => open(Info!.MakerPage);

    private void OnMakerEmail(object? sender, RoutedEventArgs e) => open("mailto:" + Info!.MakerEmail);

    /// <summary>
    /// Menu's delegate closes this pop-up before opening the tutorials.
    /// </summary>
    private void OnTutorials(object? sender, RoutedEventArgs e) => tutorials();
}
