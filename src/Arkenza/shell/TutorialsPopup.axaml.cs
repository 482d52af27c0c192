using Arkenza.Session;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;

namespace Arkenza.Shell;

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

    public TutorialsPopup()
    {
        InitializeComponent();
    }

    public TutorialsPopup(UserData user, IReadOnlyList<string> links, Func<string, bool> open, Action close) : this()
    {
        bCerrarTutoriales.Click += (_, _) => close();
        var b = user.Botones;
        for (var i = 0; i < Topics.Count; i++)
        {
            if (Hidden(i, b)) continue;
            var index = i;
            var row = new Button
            {
                Classes = { "side" },
                Content = new TextBlock { Text = user.idioma == "1" ? Topics[i].Es : Topics[i].Eu, VerticalAlignment = VerticalAlignment.Center },
            };
            AutomationProperties.SetAutomationId(row, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A topic without a configured video opens nothing.
            row.IsEnabled = index < links.Count && links[index].Length > 0;
            row.Click += (_, _) => open(links[index]);
            Rows.Children.Add(row);
        }
    }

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
}
