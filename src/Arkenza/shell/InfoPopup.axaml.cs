using Arkenza.Session;
using Avalonia.Controls;

namespace Arkenza.Shell;

/// <summary>About the app: the town hall's contact and the maker's, in the session language.</summary>
public sealed partial class InfoPopup : UserControl
{
    public InfoPopup()
    {
        InitializeComponent();
    }

    public InfoPopup(UserData user, AppSettings settings, Func<string, bool> open, Action close, Action tutorials) : this()
    {
        lblTituloInfo.Text = user.nombrePueblo;
        var nl = Environment.NewLine;
        harremanetarako.Text = user.idioma == "1"
            ? "App del Ayuntamiento de " + user.nombrePueblo + nl + nl + "Para asistencia, " + user.urlContactoES
            : user.nombrePueblo + "ko Udalaren app-a." + nl + nl + "Laguntzarako, " + user.urlContactoEU;
        emailUdala.Text = user.emailContacto;
        bCerrarInfo.Click += (_, _) => close();
        bInfoAyuntamiento.Click += (_, _) => open(user.idioma == "1" ? user.urlContactoES : user.urlContactoEU);
        bInfoAyuntamientoCorreo.Click += (_, _) => open("mailto:" + user.emailContacto);
        bInfoNerbo.Click += (_, _) => open(user.idioma == "1" ? settings.makerUrlES : settings.makerUrlEU);
        bInfoNerboCorreo.Click += (_, _) => open("mailto:" + settings.makerEmail);
        bInfoAyuntamiento.IsVisible = (user.idioma == "1" ? user.urlContactoES : user.urlContactoEU).Length > 0;
        bInfoAyuntamientoCorreo.IsVisible = user.emailContacto.Length > 0;
        bInfoNerbo.IsVisible = (user.idioma == "1" ? settings.makerUrlES : settings.makerUrlEU).Length > 0;
        bInfoNerboCorreo.IsVisible = settings.makerEmail.Length > 0;
        // The tutorials are for the people who publish: staff and agents.
        bideoTutorialesAdmin.IsVisible = user.permisos.admin || user.permisos.agente || user.permisos.trabajador;
        bideoTutorialesAdmin.Click += (_, _) => tutorials();
    }
}
