using System.Collections.ObjectModel;
using Arkenza.Ui;
using Avalonia.Threading;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Session;

/// <summary>One town of the settings' town list.</summary>
public sealed partial class TownRow(int index) : ObservableObject
{
    public int Index { get; } = index;

    /// <summary>The row's name for the tests and the accessibility tree.</summary>
    public string Id => "bPueblo-" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [ObservableProperty] public partial string Name { get; set; } = "";

    [ObservableProperty] public partial bool Selected { get; set; }
}

/// <summary>
/// The settings' state: the language, the notification switch, the town list with the town chosen, and the
/// writes behind them. The hub says what happens after a logout, a town switch and a language change.
/// </summary>
public sealed partial class SettingsModel : ObservableObject
{
    private readonly SessionKit kit;
    private readonly UserData user;
    private readonly Texts texts;
    private readonly IHub hub;
    private readonly Action loggedOut;
    private readonly Action townSwitched;
    private readonly Action languageChanged;
    private readonly Action? reloadWeather;
    // Held for the screen's life: an unreadable login answer is asked for again once per screen, not once per press.
    private readonly LoginRetry retry = new();
    private dataPueblos? pueblos;
    private IDisposable? popupLayer;
    private string notificaciones = "0";
    private int puebloSeleccionado;
    private bool showingSwitch;
    private bool townsFailed;
    private bool busy;

    public SettingsModel(AppServices services, SessionKit kit, IHub hub, Action loggedOut, Action townSwitched, Action languageChanged,
        Action? reloadWeather = null)
    {
        this.reloadWeather = reloadWeather;
        this.kit = kit;
        user = services.User;
        texts = services.Texts;
        this.hub = hub;
        this.loggedOut = loggedOut;
        this.townSwitched = townSwitched;
        this.languageChanged = languageChanged;
    }

    /// <summary>The session's language is Spanish: the language choice marks it.</summary>
    [ObservableProperty] public partial bool Spanish { get; private set; }

    /// <summary>The notification switch; the user's flip is written at once.</summary>
    [ObservableProperty] public partial bool NotificationsOn { get; set; }

    /// <summary>The town list came: a town can be chosen and applied.</summary>
    [ObservableProperty] public partial bool TownsReady { get; private set; }

    [ObservableProperty] public partial bool TownsOpen { get; private set; }

    public ObservableCollection<TownRow> Towns { get; } = [];

    /// <summary>The chosen town's name, or why there is no list.</summary>
    public string ChosenTown => pueblos is not null ? TownName(puebloSeleccionado) : townsFailed ? texts["pueblosError"] : "";

    /// <summary>The town names and the message follow a language change.</summary>
    public void FollowLanguage()
    {
        NameRows();
        OnPropertyChanged(nameof(ChosenTown));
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

    private void ShowMarks() => Spanish = user.idioma == "1";

    [RelayCommand]
    private async Task ChangeLanguage(string idioma)
    {
        if (busy) return;
        busy = true;
        try
        {
            // The forecast is asked for first, side by side with the write; the weather screen words it in the
            // language the texts have when it shows, so a refused change leaves it in the old one.
            reloadWeather?.Invoke();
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
            // After the texts, so what the hub relabels comes in the new language.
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
        NotificationsOn = notificaciones == "1";
        showingSwitch = false;
    }

    partial void OnNotificationsOnChanged(bool value)
    {
        if (showingSwitch) return;
        FlipNotificationsCommand.Execute(null);
    }

    [RelayCommand(AllowConcurrentExecutions = true)]
    private async Task FlipNotifications()
    {
        // A flip while another write runs is undone on the switch: the write that runs decides. The flip comes in
        // through the switch's binding, which does not hear a change made while it writes, so the undo waits for it.
        if (busy)
        {
            Dispatcher.UIThread.Post(ShowSwitch);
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
        townsFailed = pueblos is null;
        puebloSeleccionado = user.puebloPrincipal;
        TownsReady = pueblos is not null;
        Towns.Clear();
        if (pueblos is not null)
            for (var i = 0; i < pueblos.d.Count; i++) Towns.Add(new TownRow(i));
        NameRows();
        OnPropertyChanged(nameof(ChosenTown));
    }

    private string TownName(int index) =>
        pueblos is { } list && index >= 0 && index < list.d.Count ? (user.idioma == "1" ? list.d[index].nombre1 : list.d[index].nombre2) : "";

    private void NameRows()
    {
        foreach (var row in Towns)
        {
            row.Name = TownName(row.Index);
            row.Selected = row.Index == puebloSeleccionado;
        }
    }

    [RelayCommand]
    private void OpenTowns()
    {
        if (pueblos is null) return;
        NameRows();
        TownsOpen = true;
        popupLayer = hub.Back.Push("popUpPueblos", () => TownsOpen = false);
    }

    /// <summary>Closes the town list if open; false when nothing was open.</summary>
    public bool CloseTowns()
    {
        if (!TownsOpen) return false;
        TownsOpen = false;
        popupLayer?.Dispose();
        popupLayer = null;
        return true;
    }

    [RelayCommand]
    private void CloseTownList() => CloseTowns();

    [RelayCommand]
    private void ChooseTown(TownRow row)
    {
        puebloSeleccionado = pueblos is { } list && row.Index < list.d.Count ? row.Index : user.puebloPrincipal;
        OnPropertyChanged(nameof(ChosenTown));
        CloseTowns();
    }

    /// <summary>
    /// Signs in at the chosen town as the guest, or back home with the stored login. The session changes only
    /// once that login has succeeded; a failed one leaves everything as it was and says why.
    /// </summary>
    [RelayCommand]
    private async Task Apply()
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

    [RelayCommand]
    private void Logout()
    {
        kit.Login.Logout();
        loggedOut();
    }

    [RelayCommand]
    private void GoHome() => hub.GoHome();
}
