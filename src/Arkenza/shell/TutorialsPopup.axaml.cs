/*
 * Builds its rows once, at construction, from the user's language, the feature switches and the
 * links. A click on a row hands that row's link to the open callback, and the close button runs
 * the close callback. The popup does neither job itself, so its creator decides what both mean.
 */
using Arkenza.Session;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Shell;

/// <summary>One topic of the tutorial videos: its place, its label in the session language and its link.</summary>
public sealed record TutorialVideo(int Topic, string Label, string Link)
{
    public string Id => Topic.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool HasLink => Link.Length > 0;
}

/// <summary>The tutorial videos, one row per topic; topics of switched-off features are left out.</summary>
public sealed partial class TutorialsPopup : UserControl
{
    /// <summary>The topics in order: Basque and Spanish labels.</summary>
    public static readonly IReadOnlyList<(string Eu, string Es)> Topics =
    [
        ("Hasiera", "Inicio"), ("Komunikazioa", "Comunicación"), ("Lekuak", "Sitios"), ("Informazioa", "Información"),
        ("Harremanak", "Contacto"), ("Agenda", "Agenda"), ("Inkestak", "Encuestas"), ("Foroa", "Foro"),
        ("Erreserbak", "Reservas"), ("Eragileak", "Agentes"), ("Administrariak", "Administración"),
    ];

    /// <summary>
    /// The defaults let the parameterless constructor produce a popup whose buttons do nothing.
    /// </summary>
    private readonly Func<string, bool> open = _ => false;
    private readonly Action close = () => { };

    public TutorialsPopup()
    {
        InitializeComponent();
    }

    public TutorialsPopup(UserData user, IReadOnlyList<string> links, Func<string, bool> open, Action close) : this()
    {
        this.open = open;
        this.close = close;
        // Links are matched by position in Topics, counted before hidden topics drop out: with the
        // agenda off, the surveys still take links[6]. A list that is too short leaves the link
        // empty, so HasLink is false. Language "1" gets Spanish, any other value Basque.
        Videos = [.. Enumerable.Range(0, Topics.Count).Where(i => !Hidden(i, user.Botones))
            .Select(i => new TutorialVideo(i, user.idioma == "1" ? Topics[i].Es : Topics[i].Eu, i < links.Count ? links[i] : ""))];
        // Set after Videos, which announces no change, so the bindings find the finished list.
        DataContext = this;
    }

    public IReadOnlyList<TutorialVideo> Videos { get; } = [];

    /// <summary>
    /// The numbers are positions in Topics, so reordering that list means renumbering here. Surveys
    /// hide only when both counts are zero or less, the forum only when both its switches are off.
    /// </summary>
    public static bool Hidden(int topic, ItemBotones b) => topic switch
    {
        2 => !b.sitios,
        5 => !b.agenda,
        6 => b.countEncuestasAgentes <= 0 && b.countEncuestasUdala <= 0,
        7 => !b.foro && !b.foroUdala,
        8 => !b.reservas,
        9 => !b.agentes,
        _ => false,
    };

    private void OnClose(object? sender, RoutedEventArgs e) => close();

    private void OnVideo(object? sender, RoutedEventArgs e)
    {
        if (sender is Button { DataContext: TutorialVideo video }) open(video.Link);
    }
}
