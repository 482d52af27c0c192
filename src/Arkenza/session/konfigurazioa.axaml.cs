using Arkenza.Ui;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;

namespace Arkenza.Session;

/// <summary>
/// Settings: language, notifications, browsing another town as a guest and coming back, and logout.
/// The hub places it and says what happens after a logout, a town switch and a language change.
/// </summary>
public sealed partial class konfigurazioa : UserControl
{
    private readonly SessionKit kit = null!;
    private readonly UserData user = null!;
    private readonly Texts texts = null!;
    private readonly IHub hub = null!;
    private readonly Action loggedOut = null!;
    private readonly Action townSwitched = null!;
    private readonly Action languageChanged = null!;
    private dataPueblos? pueblos;
    private IDisposable? popupLayer;
    private string notificaciones = "0";
    private int puebloSeleccionado;
    private bool showingSwitch;
    private bool busy;
    private readonly LoginRetry retry = new();

    public konfigurazioa()
    {
        InitializeComponent();
    }

    /// <param name="loggedOut">The session has ended: show the login scene.</param>
    /// <param name="townSwitched">Another town (or home) is signed in: build the main scene again.</param>
    /// <param name="languageChanged">The language changed: relabel what the hub shows and reload the weather.</param>
    public konfigurazioa(AppServices services, SessionKit kit, IHub hub, Action loggedOut, Action townSwitched, Action languageChanged) : this()
    {
        this.kit = kit;
        user = services.User;
        texts = services.Texts;
        this.hub = hub;
        this.loggedOut = loggedOut;
        this.townSwitched = townSwitched;
        this.languageChanged = languageChanged;
        bCastellano.Click += (_, _) => ChangeLanguage("1").Forget();
        bEuskara.Click += (_, _) => ChangeLanguage("2").Forget();
        bNotificaciones.IsCheckedChanged += (_, _) =>
        {
            if (!showingSwitch) FlipNotifications().Forget();
        };
        bPopUpPueblos.Click += (_, _) => OpenTowns();
        bVolver.Click += (_, _) => CloseTowns();
        bAceptar.Click += (_, _) => AceptarCambios().Forget();
        bCerrarSesion.Click += (_, _) => Logout();
        bAtras.Click += (_, _) => hub.GoHome();
        texts.Follow(this, () =>
        {
            ShowTownName();
            NameRows();
        });
    }

    /// <summary>Reads the notification switch and the town list; the marks show the session's language.</summary>
    public async Task Open()
    {
        if (user.recargarIdioma) texts.Apply(user.idioma);
        ShowMarks();
        await hub.WhileWaiting(Both());

        async Task<bool> Both()
        {
            await Task.WhenAll(ReadNotifications(), LoadTowns());
            return true;
        }
    }

    /// <summary>Closes the town list if open; false when nothing was open.</summary>
    public bool CloseTowns()
    {
        if (!popUpPueblos.IsVisible) return false;
        popUpPueblos.IsVisible = false;
        popupLayer?.Dispose();
        popupLayer = null;
        return true;
    }

    private void ShowMarks()
    {
        var spanish = user.idioma == "1";
        marcaCastellano.IsVisible = spanish;
        marcaEuskara.IsVisible = !spanish;
        bCastellano.Classes.Set("selected", spanish);
        bEuskara.Classes.Set("selected", !spanish);
    }

    private async Task ChangeLanguage(string idioma)
    {
        if (busy || idioma == user.idioma) return;
        busy = true;
        try
        {
            if (!kit.Config.IsGuest(user))
            {
                var answer = await hub.WhileWaiting(kit.Api.SetLanguage(idioma));
                if (answer.Failed)
                {
                    hub.Notice(texts["idiomaError"]);
                    return;
                }
            }
            var before = user.listPrincipalData.d.Count > 0 ? user.listPrincipalData.d[0] : null;
            var touristName = before is not null && (user.nombre == before.textoTuristaES || user.nombre == before.textoTuristaEU);
            user.idioma = idioma;
            var kept = kit.Store.StoreLanguage(idioma);
            if (touristName) user.nombre = SessionRules.TouristText(before!, idioma);
            var featured = user.listaDestacados.Take(3).Select(d => idioma == "1" ? d.nombre1 : d.nombre2).ToList();
            if (featured.Count > 0) user.nombreDestacado1 = featured[0];
            if (featured.Count > 1) user.nombreDestacado2 = featured[1];
            if (featured.Count > 2) user.nombreDestacado3 = featured[2];
            texts.Apply(idioma);
            // The new language holds for this run; the user learns that the next start will not have it.
            if (!kept) hub.Notice(texts["idiomaNoGuardado"]);
            // After the texts, so what the hub reloads (the weather, its labels) comes in the new language.
            languageChanged();
        }
        finally
        {
            // The marks always show the language the session has, also after a refusal.
            ShowMarks();
            busy = false;
        }
    }

    private async Task ReadNotifications()
    {
        var answer = await kit.Api.Notifications();
        // Unread, the switch shows what the login said.
        notificaciones = answer.Succeeded ? SessionRules.NotificationsFrom(answer.Value) : (user.notificaciones == "1" ? "1" : "0");
        ShowSwitch();
    }

    private void ShowSwitch()
    {
        showingSwitch = true;
        bNotificaciones.IsChecked = notificaciones == "1";
        showingSwitch = false;
    }

    private async Task FlipNotifications()
    {
        if (busy)
        {
            ShowSwitch();
            return;
        }
        busy = true;
        var before = (notificaciones, user.notificaciones);
        try
        {
            notificaciones = notificaciones == "0" ? "1" : "0";
            user.notificaciones = notificaciones;
            ShowSwitch();
            var answer = await hub.WhileWaiting(kit.Api.SetNotifications(notificaciones));
            if (answer.Failed)
            {
                (notificaciones, user.notificaciones) = before;
                ShowSwitch();
                hub.Notice(texts["notificacionesError"]);
            }
        }
        finally
        {
            busy = false;
        }
    }

    private async Task LoadTowns()
    {
        var answer = await kit.Api.Towns();
        pueblos = answer.Succeeded && answer.Value.d.Count > 0 ? answer.Value : null;
        puebloSeleccionado = user.puebloPrincipal;
        bPopUpPueblos.IsEnabled = bAceptar.IsEnabled = pueblos is not null;
        listaPueblos.Children.Clear();
        if (pueblos is null)
        {
            textoPuebloElegido.Bind(TextBlock.TextProperty, textoPuebloElegido.GetResourceObservable("pueblosError"));
            return;
        }
        for (var i = 0; i < pueblos.d.Count; i++)
        {
            var index = i;
            var row = new Button { Name = "bPueblo-" + i, Classes = { "choice" }, MinHeight = 48, Content = new TextBlock { VerticalAlignment = VerticalAlignment.Center, TextWrapping = Avalonia.Media.TextWrapping.Wrap } };
            AutomationProperties.SetAutomationId(row, "bPueblo-" + i);
            row.Click += (_, _) => ChooseTown(index);
            listaPueblos.Children.Add(row);
        }
        NameRows();
        ShowTownName();
    }

    private string TownName(int index) =>
        pueblos is { } list && index >= 0 && index < list.d.Count ? (user.idioma == "1" ? list.d[index].nombre1 : list.d[index].nombre2) : "";

    private void NameRows()
    {
        for (var i = 0; i < listaPueblos.Children.Count; i++)
            if (listaPueblos.Children[i] is Button { Content: TextBlock text } row)
            {
                text.Text = TownName(i);
                row.Classes.Set("selected", i == puebloSeleccionado);
            }
    }

    private void ShowTownName()
    {
        if (pueblos is null) return;
        textoPuebloElegido.Text = TownName(puebloSeleccionado);
    }

    private void OpenTowns()
    {
        if (pueblos is null) return;
        NameRows();
        popUpPueblos.IsVisible = true;
        popupLayer = hub.Back.Push("popUpPueblos", () => popUpPueblos.IsVisible = false);
    }

    private void ChooseTown(int index)
    {
        puebloSeleccionado = pueblos is { } list && index < list.d.Count ? index : user.puebloPrincipal;
        ShowTownName();
        CloseTowns();
    }

    /// <summary>
    /// Signs in at the chosen town as the guest, or back home with the stored login. The session changes only
    /// once that login has succeeded; a failed one leaves everything as it was and says why.
    /// </summary>
    private async Task AceptarCambios()
    {
        if (busy || pueblos is not { } list) return;
        busy = true;
        try
        {
            var s = puebloSeleccionado;
            // Accepting the town being browsed means going back home.
            var target = s == user.puebloPrincipal || s == 0 ? 0 : s;
            var town = list.d[target];
            var guest = target != 0 || user.idOrig == kit.Config.GuestId;
            var stored = guest ? null : kit.Store.Read();
            if (!guest && stored is null)
            {
                hub.Notice(texts["loginSinConexion"]);
                return;
            }
            var usuario = guest ? kit.Config.GuestUser : stored!.usuario;
            var pass = guest ? kit.Config.GuestPassword : stored!.pass;
            var outcome = await hub.WhileWaiting(kit.Login.SignIn(town.webServiceString, usuario, pass, fromLoginScreen: false, retry));
            if (outcome.Result != LoginResult.SignedIn)
            {
                hub.Notice(texts[outcome.MessageKey]);
                return;
            }
            user.mainPath = town.webServiceString;
            user.mainPathImagenes = town.webServiceImagePath;
            user.puebloPrincipal = target;
            user.nombrePuebloVisitado = target == 0 ? "" : TownName(target);
            if (stored is not null)
            {
                user.idOrig = stored.id;
                user.nombreOrig = stored.nombre;
            }
            kit.Login.Take(outcome, fromLoginScreen: false);
            texts.Apply(user.idioma);
            townSwitched();
        }
        finally
        {
            busy = false;
        }
    }

    private void Logout()
    {
        kit.Login.Logout();
        loggedOut();
    }
}
