#pragma warning disable CS8981 // the screen keeps the backend's lower-case name
using System.Globalization;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Avalonia.Threading;
using Material.Icons;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Bookings;

/// <summary>
/// The bookings screen: venue and room, the room's month, the day's hours and bookings, times, comment and the booking.
/// Every choice clears what belonged to the previous one, and a late answer for another venue, room or day is dropped.
/// </summary>
public partial class reserbas : UserControl, IHubScreen
{
    /// <summary>How long a booked message stays before the screen starts afresh.</summary>
    public static readonly TimeSpan ResultTime = TimeSpan.FromSeconds(6);

    private readonly BookingsApi api;
    private readonly UserData user;
    private readonly IHub hub;
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly WorkingCalendar working = new();
    private int anyoLaboral; // the year of the working calendar asked for last; 0 until the first
    private Task workingLoad = Task.CompletedTask;

    private listaRecinto? listaRec;
    private listaSala listaSal = new();
    private int recintoSeleccionado = -1;
    private int salaSeleccionada = -1;
    private bool confirmacionsala;
    private int nhorasantelacion;
    private listaUsuariosSalas? lusuariosSalas;
    private listaUsuariosAdminsSalas? lusuariosAdminsSalas;
    private listaCalendario? lCalendario;
    private int calendarYear;
    private bool calendarFailed;
    private DateOnly? fechaconsulta;
    private listaHorarios? lHorarios;
    private listaReservas? listaReservasData;
    private string selectedTimeString1 = "", selectedTimeString2 = "";
    private int choice; // bumped by every venue or room choice and reset: answers of an older choice are dropped
    private int dayChoice;
    private bool sending;
    private MonthGrid? grid;
    private DateOnly shownMonth; // the month the calendar showed last: put on today by the reset, moved by the arrows
    private TextBlock? gridError;
    private OverlayHost.Popup? resultPopup;

    public reserbas() : this(null!, new UserData(), null!, TimeProvider.System, NullLogger.Instance)
    {
    }

    public reserbas(BookingsApi api, UserData user, IHub hub, TimeProvider time, ILogger log)
    {
        this.api = api;
        this.user = user;
        this.hub = hub;
        this.time = time;
        this.log = log;
        InitializeComponent();
        if (hub is not null) overlay.Back = hub.Back;
        overlay.Time = time;
        bPopUpRecintos.Click += (_, _) => OpenVenues();
        bPopUpSalas.Click += (_, _) => OpenRooms();
        bInfoRecinto.Click += (_, _) => OpenVenueInformation();
        bInfoSala.Click += (_, _) => OpenRoomInformation();
        buttonAbrirCalendario.Click += (_, _) => OpenCalendar();
        bInfoReserba.Click += async (_, _) => await CargarInformacion();
        bReservar.Click += async (_, _) => await Reservar();
        botonDesde.TimePicked += (_, t) => StartPicked(t);
        botonHasta.TimePicked += (_, t) => EndPicked(t);
        botonDesde.Back = hub?.Back;
        botonHasta.Back = hub?.Back;
        KeyDown += (_, e) =>
        {
            if (e.Key != Avalonia.Input.Key.Escape || overlay.PopupCount == 0 || hub is null) return;
            e.Handled = hub.Back.Pop();
        };
    }

    /// <summary>The last task a choice, day or booking started; tests and the driver wait for it.</summary>
    public Task Busy { get; private set; } = Task.CompletedTask;

    /// <summary>The working calendar's load under way; done when none is.</summary>
    public Task Working => workingLoad;

    /// <summary>The form's start time, "HH:mm" (or "H:mm"); "" until a time is set.</summary>
    public string SelectedTimeString1
    {
        get => selectedTimeString1;
        set
        {
            selectedTimeString1 = value;
            botonDesde.Time = BookingRules.ReadClock(value);
        }
    }

    /// <summary>The form's end time; an automatic end keeps the backend's "9:30" form.</summary>
    public string SelectedTimeString2
    {
        get => selectedTimeString2;
        set
        {
            selectedTimeString2 = value;
            botonHasta.Time = BookingRules.ReadClock(value);
        }
    }

    public DateOnly? QueryDay => fechaconsulta;

    private ItemRecinto? Venue => listaRec is { } v && recintoSeleccionado >= 0 && recintoSeleccionado < v.d.Count ? v.d[recintoSeleccionado] : null;

    private ItemSala? Room => salaSeleccionada >= 0 && salaSeleccionada < listaSal.d.Count ? listaSal.d[salaSeleccionada] : null;

    private DateTime Now => time.GetLocalNow().DateTime;

    private DateOnly Today => DateOnly.FromDateTime(Now);

    private string T(string key) => hub.Texts[key];

    /// <summary>Every opening from the hub starts afresh: no venue, room or day.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>What the hub does on every opening: the reset, the calendar on today and the venues.</summary>
    public Task Open()
    {
        resetVentana();
        berrabiararazi();
        return Track(cargarCBRecinto());
    }

    private Task Track(Task work)
    {
        Busy = work;
        return work;
    }

    /// <summary>No venue, room, day or times; the comment area as the town's switch asks.</summary>
    public void resetVentana()
    {
        choice++;
        dayChoice++;
        overlay.HideAll();
        resultPopup = null;
        recintoSeleccionado = -1;
        salaSeleccionada = -1;
        listaSal = new listaSala();
        ForgetRoom();
        labelRecintosError.IsVisible = false;
        labelSalasError.IsVisible = false;
        nombreRecinto.Text = T("ElegirRecinto");
        nombreSala.Text = T("ElegirSala");
        fotoRecinto.Source = null;
        fotoSala.Source = null;
        bInfoRecinto.IsVisible = false;
        bInfoSala.IsVisible = false;
        bPopUpSalas.IsEnabled = false;
        buttonAbrirCalendario.IsEnabled = false;
        var advanced = user.Botones.reservaAvanzada;
        comentarioSimple.IsVisible = !advanced;
        comentarioAvanzado.IsVisible = advanced;
        inputComentario.Text = "";
        inputCampo1.Text = inputCampo2.Text = inputCampo3.Text = "";
        errorDesde.IsVisible = errorHasta.IsVisible = false;
    }

    /// <summary>What belonged to the chosen room: its rules, the user's records for it, its calendar and the day.</summary>
    private void ForgetRoom()
    {
        confirmacionsala = false;
        nhorasantelacion = 0;
        lusuariosSalas = null;
        lusuariosAdminsSalas = null;
        lCalendario = null;
        calendarYear = 0;
        calendarFailed = false;
        ClearDay();
        labelNoHorarios.IsVisible = false;
    }

    /// <summary>No query day: its label, hours, bookings and times go with it.</summary>
    private void ClearDay()
    {
        dayChoice++;
        fechaconsulta = null;
        fechaCalendario.Text = T("ElegirDia");
        calText.Text = "";
        lHorarios = null;
        listaReservasData = null;
        listaHoras.Children.Clear();
        listaReservasDia.Children.Clear();
        labelReserva.IsVisible = false;
        labelDiaLibre.IsVisible = false;
        labelDiaError.IsVisible = false;
        panelReservasDia.IsVisible = false;
        bInfoReserba.IsVisible = false;
        labelHorarioError.IsVisible = false;
        SelectedTimeString1 = "";
        SelectedTimeString2 = "";
        errorDesde.IsVisible = errorHasta.IsVisible = false;
    }

    // ---- venues and rooms ----

    private async Task cargarCBRecinto()
    {
        // The booking screen clears this switch on every opening; nothing here reads it afterwards.
        if (user.listPrincipalData.d.Count > 0) user.listPrincipalData.d[0].permisoreserva = false;
        var mine = choice;
        labelRecintosError.IsVisible = false;
        var venues = await hub.WhileWaiting(api.CargarComboRecintos());
        if (mine != choice) return;
        if (venues.Failed)
        {
            log.LogWarning("Venues could not be read: {Failure}", venues.Failure);
            labelRecintosError.Text = T("RecintosError");
            labelRecintosError.IsVisible = true;
            return;
        }
        listaRec = venues.Value;
        // Every venue load asks for this year's working calendar afresh.
        CargarCalendarioLaboral(Today.Year);
    }

    private void OpenVenues()
    {
        if (listaRec is null)
        {
            Track(cargarCBRecinto()).Forget();
            return;
        }
        var rows = listaRec.d.Select((v, i) => (Control)Row($"bRecinto-{i}", v.nombre, null, v.foto, MaterialIconKind.OfficeBuildingOutline, () => OnClickCBRecinto(i))).ToList();
        OpenChoice("popUpRecintos", T("ElegirRecinto"), rows, T("SinRecintos"));
    }

    private void OpenRooms()
    {
        if (Venue is not { } venue) return;
        var rows = listaSal.d.Select((r, i) => (Control)Row($"bSala-{i}", r.nombre, venue.nombre, r.foto, MaterialIconKind.DoorOpen, () => OnClickCBSala(i))).ToList();
        OpenChoice("popUpSalas", T("ElegirSala"), rows, T("SinSalas"));
    }

    private PlaceRow Row(string name, string title, string? subtitle, List<int> foto, MaterialIconKind placeholder, Action chosen)
    {
        var row = new PlaceRow(name, title, subtitle, placeholder);
        row.Click += (_, _) => chosen();
        ShowPicture(foto, b => row.Picture = b).Forget();
        return row;
    }

    private static async Task ShowPicture(List<int> foto, Action<Bitmap?> show)
    {
        if (foto.Count == 0)
        {
            show(null);
            return;
        }
        var bytes = foto.Select(b => (byte)b).ToArray();
        show(await Task.Run(() => PictureCache.Decode(bytes, 320)));
    }

    private void OpenChoice(string name, string title, IReadOnlyList<Control> rows, string empty)
    {
        var list = new StackPanel { Spacing = 4 };
        if (rows.Count == 0) list.Children.Add(new TextBlock { Text = empty, Classes = { "secondary" }, TextWrapping = TextWrapping.Wrap });
        list.Children.AddRange(rows);
        OpenDialog(name, title, new ScrollViewer { Content = list, MaxHeight = 480 });
    }

    private OverlayHost.Popup OpenDialog(string name, string? title, Control body, Action? closed = null)
    {
        var close = new Button { Name = "bVolver2", Classes = { "text" }, HorizontalAlignment = HorizontalAlignment.Right, Content = T("bCerrarPopUp") };
        var panel = new StackPanel { Spacing = 12 };
        if (title is not null) panel.Children.Add(new TextBlock { Text = title, Classes = { "title" }, TextWrapping = TextWrapping.Wrap });
        panel.Children.Add(body);
        panel.Children.Add(close);
        var popup = overlay.Open(new Border { Classes = { "dialog" }, Margin = new Thickness(16), VerticalAlignment = VerticalAlignment.Center, Child = panel }, name, closed);
        close.Click += (_, _) =>
        {
            popup.Close();
            closed?.Invoke();
        };
        Dispatcher.UIThread.Post(() => close.Focus(NavigationMethod.Tab));
        return popup;
    }

    private void OpenVenueInformation()
    {
        if (Venue is not { } venue) return;
        OpenDialog("panelInfoRecinto", venue.nombre, Body(BookingRules.Lines(venue.descripcionnormativa)));
    }

    private void OpenRoomInformation()
    {
        if (Room is not { } room) return;
        var title = BookingRules.Lines(room.nombrenormativa);
        OpenDialog("panelNormativa", title.Trim().Length > 0 ? title : room.nombre, Body(BookingRules.RoomInformation(room, user.idioma).TrimEnd()));
    }

    private static Control Body(string text) =>
        new ScrollViewer { MaxHeight = 460, Content = new TextBlock { Name = "textoInformacion", Text = text, TextWrapping = TextWrapping.Wrap } };

    private void OnClickCBRecinto(int index)
    {
        overlay.HideAll();
        // The venue already chosen: nothing changes, its room and pictures stay.
        if (index == recintoSeleccionado || listaRec is null || index < 0 || index >= listaRec.d.Count) return;
        choice++;
        recintoSeleccionado = index;
        var venue = listaRec.d[index];
        salaSeleccionada = -1;
        listaSal = new listaSala();
        ForgetRoom();
        nombreRecinto.Text = venue.nombre;
        nombreSala.Text = T("ElegirSala");
        fotoSala.Source = null;
        bInfoSala.IsVisible = false;
        bInfoRecinto.IsVisible = venue.descripcionnormativa.Trim().Length > 0;
        bPopUpSalas.IsEnabled = false;
        buttonAbrirCalendario.IsEnabled = false;
        ShowPicture(venue.foto, b => fotoRecinto.Source = b).Forget();
        Track(cargarCBSala(venue.codigo)).Forget();
    }

    private async Task cargarCBSala(string codrecinto)
    {
        var mine = choice;
        labelSalasError.IsVisible = false;
        var rooms = await hub.WhileWaiting(api.CargarComboSalas(codrecinto), small: true);
        if (mine != choice) return;
        if (rooms.Failed)
        {
            log.LogWarning("Rooms could not be read: {Failure}", rooms.Failure);
            labelSalasError.Text = T("SalasError");
            labelSalasError.IsVisible = true;
            return;
        }
        listaSal = rooms.Value;
        bPopUpSalas.IsEnabled = true;
    }

    private void OnClickCBSala(int index)
    {
        overlay.HideAll();
        if (index < 0 || index >= listaSal.d.Count) return;
        choice++;
        salaSeleccionada = index;
        var room = listaSal.d[index];
        ForgetRoom();
        confirmacionsala = room.confirmacion;
        nhorasantelacion = room.nhorasantelacion;
        nombreSala.Text = room.nombre;
        bInfoSala.IsVisible = BookingRules.HasRoomInformation(room);
        buttonAbrirCalendario.IsEnabled = true;
        berrabiararazi();
        ShowPicture(room.foto, b => fotoSala.Source = b).Forget();
        Track(LoadRoom(room, choice)).Forget();
    }

    private async Task LoadRoom(ItemSala room, int mine)
    {
        var admins = api.Get_UsuarioSalasAdmins(room.codigo);
        // With especial on the user's own record plays no part, and the calendar goes out at once; otherwise it
        // follows that record's answer.
        var especial = user.Botones.especial;
        var calendar = especial ? LoadCalendario(Today.Year, mine) : null;
        var record = especial ? null : UsuariosSalas(room, mine);
        // Before a day is chosen the bookings go out with empty dates, as the backend expects on a room choice.
        var none = api.Get_ReservasDiasBySalaFecha("", room.codigo);
        var adminsRead = await admins;
        if (mine == choice) lusuariosAdminsSalas = adminsRead.ValueOr(new listaUsuariosAdminsSalas());
        await (calendar ?? record!);
        await none;
    }

    private async Task UsuariosSalas(ItemSala room, int mine)
    {
        var recordRead = await api.Get_UsuarioSalas(room.codigo);
        if (mine != choice) return;
        lusuariosSalas = recordRead.ValueOr(new listaUsuariosSalas());
        await LoadCalendario(Today.Year, mine);
    }

    // ---- the month ----

    private async Task LoadCalendario(int year, int mine)
    {
        if (Venue is not { } venue || Room is not { } room) return;
        var read = await api.Get_CalendarioReservas(venue.codigo, room.codigo, year);
        if (mine != choice) return;
        calendarYear = year;
        lCalendario = read.Succeeded ? read.Value : null;
        calendarFailed = read.Failed;
        if (read.Failed) log.LogWarning("The room's calendar could not be read: {Failure}", read.Failure);
        Paint();
    }

    /// <summary>The calendar back on today: a grid on another year than the working calendar's asks for this one.</summary>
    private void berrabiararazi()
    {
        shownMonth = Today;
        YearShown(Today.Year);
    }

    /// <summary>A grid shown on another year than the working calendar's loads that year's.</summary>
    private void YearShown(int year)
    {
        if (year != anyoLaboral) CargarCalendarioLaboral(year);
    }

    /// <summary>The year is taken before the answer comes, so a second grid on it asks for nothing meanwhile.</summary>
    private void CargarCalendarioLaboral(int year)
    {
        anyoLaboral = year;
        workingLoad = LoadWorking(year);
    }

    private async Task LoadWorking(int year)
    {
        var read = await api.Get_CalendarioLaboral(year);
        // An answer that cannot be read leaves the calendar as it was.
        if (read.Failed) log.LogWarning("The working calendar could not be read: {Failure}", read.Failure);
        else working.Set(year, read.Value);
    }

    private void OpenCalendar()
    {
        if (Room is null) return;
        grid = new MonthGrid { Name = "calendario", Today = Today, SelectedDate = fechaconsulta };
        // It opens where it was left, whether a day was taken, refused or none tapped.
        grid.ShowMonth(shownMonth);
        grid.DateSelected += (_, day) => OnDateItemClick(day);
        grid.MonthChanged += (_, month) => MonthShown(month);
        gridError = new TextBlock { Name = "labelCalendarioError", Classes = { "error" }, TextWrapping = TextWrapping.Wrap, Text = T("CalendarioError"), IsVisible = false };
        var legend = new WrapPanel { Orientation = Orientation.Horizontal };
        legend.Children.Add(LegendEntry(Brushes.White, "LeyendaAbierto"));
        legend.Children.Add(LegendEntry(this.FindResource("PrimaryTint") as IBrush ?? Brushes.LightGreen, "LeyendaEspecial"));
        legend.Children.Add(LegendEntry(Brushes.Transparent, "LeyendaCerrado", dim: true));
        OpenDialog("calendarioRes", null, new StackPanel { Spacing = 8, Children = { grid, gridError, legend } }, () => grid = null);
        YearShown(grid.Month.Year);
        Paint();
        if (grid.Month.Year != calendarYear) Track(LoadCalendario(grid.Month.Year, choice)).Forget();
    }

    private Control LegendEntry(IBrush colour, string key, bool dim = false) => new StackPanel
    {
        Orientation = Orientation.Horizontal,
        Spacing = 6,
        Margin = new Thickness(0, 2, 16, 2),
        Children =
        {
            new Border { Width = 14, Height = 14, CornerRadius = new CornerRadius(7), Background = colour, BorderBrush = new SolidColorBrush(Color.Parse("#E1E0DA")), BorderThickness = new Thickness(1) },
            new TextBlock { Text = T(key), Classes = { "secondary" }, Opacity = dim ? 0.6 : 1 },
        },
    };

    private void MonthShown(DateOnly month)
    {
        shownMonth = month;
        YearShown(month.Year);
        // The room's calendar and the working calendar are per year: crossing a year loads that year's.
        if (month.Year != calendarYear)
        {
            lCalendario = null;
            Paint();
            Track(LoadCalendario(month.Year, choice)).Forget();
        }
        else Paint();
    }

    private void Paint()
    {
        if (grid is null) return;
        if (gridError is not null) gridError.IsVisible = calendarFailed;
        var tint = this.FindResource("PrimaryTint") as IBrush;
        foreach (var day in MonthGrid.Cells(grid.Month))
        {
            var state = grid.Month.Year == calendarYear ? BookingRules.StateOf(day, lCalendario) : DayState.Unknown;
            var open = BookingRules.IsBookable(state) && day >= Today;
            grid.SetLook(day, new DayLook(Colour: state == DayState.OpenPeriod && open ? tint : null, Enabled: open));
        }
    }

    private void OnDateItemClick(DateOnly day)
    {
        overlay.HideAll();
        grid = null;
        Track(TakeDay(day)).Forget();
    }

    /// <summary>The window, the quota and the day's hours; the day is taken only when all three answer.</summary>
    private async Task TakeDay(DateOnly day)
    {
        var mine = ++dayChoice;
        var room = choice;
        if (!BookingRules.SkipsWindow(user, lusuariosAdminsSalas))
        {
            if (confirmacionsala && nhorasantelacion > 0)
            {
                // The working days are counted with the calendars loaded so far, the one on its way included.
                await workingLoad;
                if (mine != dayChoice || room != choice) return;
            }
            var sw = user.Botones;
            var verdict = BookingRules.PosibleReservar(day, Today, sw.apertura, sw.ndiascalendario, confirmacionsala, nhorasantelacion, working.EsFestivo);
            if (verdict != DayRefusal.None)
            {
                ClearDay();
                labelNoHorarios.Text = verdict switch
                {
                    DayRefusal.Window => T("PlazoNoAbierto"),
                    DayRefusal.Notice => string.Format(CultureInfo.InvariantCulture, T("AntelacionDias"), nhorasantelacion),
                    _ => "",
                };
                labelNoHorarios.IsVisible = verdict != DayRefusal.Never;
                return;
            }
        }
        var made = await hub.WhileWaiting(api.ComprobarReservasByMes(day.Month, day.Year), small: true);
        if (mine != dayChoice || room != choice) return;
        if (made.Failed)
        {
            DayFailed(made.Failure);
            return;
        }
        if (BookingRules.BookingsLeft(user.Botones.nreservasmes, made.Value.d.Count) <= 0)
        {
            overlay.Notice(T("noMasDias"), TimeSpan.FromSeconds(1)); // a short message: nothing else changes
            return;
        }
        if (!await LoadHorarios(day, mine)) return;
        fechaconsulta = day;
        fechaCalendario.Text = BookingRules.DayText(day, user.idioma);
        calText.Text = fechaCalendario.Text;
        labelNoHorarios.IsVisible = false;
        panelReservasDia.IsVisible = true;
        bInfoReserba.IsVisible = true;
        var (from, to) = BookingRules.DefaultTimes(lHorarios!);
        SelectedTimeString1 = from;
        SelectedTimeString2 = to;
        errorDesde.IsVisible = errorHasta.IsVisible = false;
        RetestNotice();
        await LoadReserbas();
    }

    private void DayFailed(Failure failure)
    {
        log.LogWarning("The day could not be checked: {Failure}", failure);
        labelNoHorarios.Text = T("DiaError");
        labelNoHorarios.IsVisible = true;
    }

    /// <summary>The room's hours on the day's weekday, as rows; false (and an error line) when they cannot be read.</summary>
    private async Task<bool> LoadHorarios(DateOnly day, int mine)
    {
        if (Venue is not { } venue || Room is not { } room) return false;
        var hours = await hub.WhileWaiting(api.Get_CargarHorario(venue.codigo, BookingRules.IsoWeekday(day), room.codigo), small: true);
        if (mine != dayChoice) return false;
        if (hours.Failed)
        {
            DayFailed(hours.Failure);
            return false;
        }
        lHorarios = hours.Value;
        listaHoras.Children.Clear();
        var periods = BookingRules.Periods(lHorarios);
        if (periods.Count == 0) listaHoras.Children.Add(new DayRow("filaHorario-0", T("SinLimite"), ""));
        for (var i = 0; i < periods.Count; i++)
            listaHoras.Children.Add(new DayRow($"filaHorario-{i}", BookingRules.Clock(periods[i].Start), BookingRules.Clock(periods[i].End)));
        return true;
    }

    /// <summary>The bookings of the chosen room on the query day; they always follow the hours.</summary>
    private async Task<bool> LoadReserbas()
    {
        if (Room is not { } room || fechaconsulta is not { } day) return false;
        var mine = dayChoice;
        var read = await api.Get_ReservasDiasBySalaFecha(BookingRules.QueryDate(day), room.codigo);
        if (mine != dayChoice) return false;
        labelDiaError.IsVisible = read.Failed;
        listaReservasDia.Children.Clear();
        if (read.Failed)
        {
            log.LogWarning("The day's bookings could not be read: {Failure}", read.Failure);
            listaReservasData = null;
            labelDiaError.Text = T("ReservasError");
            labelReserva.IsVisible = labelDiaLibre.IsVisible = false;
            return false;
        }
        listaReservasData = read.Value;
        var bookings = listaReservasData.d;
        labelReserva.IsVisible = bookings.Count > 0;
        labelDiaLibre.IsVisible = bookings.Count == 0;
        if (bookings.Count > 0)
            listaReservasDia.Children.Add(new DayRow("cabeceraReservas", T("ReservadoPor"), T("HoraReserva"), "", heading: true));
        var i = 0;
        foreach (var booking in bookings)
        {
            var from = Dates.DateTimeParse(booking.inicio);
            var to = Dates.DateTimeParse(booking.fin);
            var who = user.Botones.mostrarusuarioreserva ? booking.nombre : "-";
            listaReservasDia.Children.Add(new DayRow($"filaReserva-{i++}", who,
                from is { } f ? BookingRules.Clock(f.TimeOfDay) : "--:--", to is { } t ? BookingRules.Clock(t.TimeOfDay) : "--:--"));
        }
        return true;
    }

    /// <summary>The day's hours again, then its bookings.</summary>
    public async Task CargarInformacion()
    {
        if (fechaconsulta is not { } day) return;
        var mine = dayChoice;
        if (await LoadHorarios(day, mine) && mine == dayChoice) await LoadReserbas();
    }

    // ---- times ----

    private void StartPicked(TimeSpan t)
    {
        SelectedTimeString1 = BookingRules.Clock(t);
        SelectedTimeString2 = BookingRules.EndAfter(t);
        errorHasta.IsVisible = false;
        if (BookingRules.SkipsTimeTests(user, lusuariosSalas))
        {
            errorDesde.IsVisible = false;
            return;
        }
        errorDesde.Text = T("FueraHorario");
        errorDesde.IsVisible = !BookingRules.InsideHours(t, lHorarios);
        RetestNotice();
    }

    private void EndPicked(TimeSpan t)
    {
        SelectedTimeString2 = BookingRules.Clock(t);
        var from = BookingRules.ReadClock(SelectedTimeString1);
        if (from is null || from >= t)
        {
            errorHasta.Text = T("DesdeMayor");
            errorHasta.IsVisible = true;
            return;
        }
        if (BookingRules.SkipsTimeTests(user, lusuariosSalas))
        {
            errorHasta.IsVisible = false;
            return;
        }
        errorHasta.Text = T("FueraHorario");
        errorHasta.IsVisible = !BookingRules.InsideHours(from.Value, t, lHorarios);
    }

    /// <summary>The notice in hours, tested whenever the day or the start changes, and at submission.</summary>
    private bool RetestNotice()
    {
        var start = fechaconsulta is { } day && BookingRules.ReadClock(SelectedTimeString1) is { } t ? day.ToDateTime(TimeOnly.FromTimeSpan(t)) : (DateTime?)null;
        var misses = start is { } s && !BookingRules.SkipsTimeTests(user, lusuariosSalas)
            && BookingRules.MissesNoticeHours(s, Now, nhorasantelacion, confirmacionsala);
        labelHorarioError.Text = misses ? string.Format(CultureInfo.InvariantCulture, T("AntelacionHoras"), nhorasantelacion) : "";
        labelHorarioError.IsVisible = misses;
        return misses;
    }

    // ---- the booking ----

    /// <summary>Checks the form, asks the backend twice about hours and allowance, and books; a refusal keeps the form.</summary>
    public Task Reservar()
    {
        if (sending || labelNoHorarios.IsVisible || labelHorarioError.IsVisible) return Task.CompletedTask;
        return Track(Submit());
    }

    private async Task Submit()
    {
        sending = true;
        try
        {
            if (Venue is not { } venue || Room is not { } room)
            {
                ShowResult("FallidaSala");
                return;
            }
            var advanced = user.Botones.reservaAvanzada;
            if (advanced && (inputCampo1.Text ?? "").Trim().Length == 0)
            {
                ShowResult("FallidaCampoVacioNombre");
                return;
            }
            if (fechaconsulta is not { } day)
            {
                ShowResult("FallidaDia");
                return;
            }
            if (BookingRules.ReadClock(SelectedTimeString1) is not { } from || BookingRules.ReadClock(SelectedTimeString2) is not { } to)
            {
                await Refuse("FallidaHora");
                return;
            }
            var start = day.ToDateTime(TimeOnly.FromTimeSpan(from));
            var end = day.ToDateTime(TimeOnly.FromTimeSpan(to));
            if (!(start > Now) && !(end > Now))
            {
                await Refuse("FallidaHorarioAnterior");
                return;
            }
            if (RetestNotice()) return;
            var mine = choice;
            var dayNow = dayChoice;
            using (overlay.ShowWait())
            {
                if (!await HoursFit(venue, room, start, end)) { await ReloadDay(); return; }
                // The overlap is judged against this room's bookings of this day only; without them, no booking.
                if (listaReservasData is null && !await LoadReserbas())
                {
                    ShowResult("reservaFalida");
                    return;
                }
                if (mine != choice || dayNow != dayChoice) return;
                if (BookingRules.Overlap(start, end, listaReservasData!) is not null)
                {
                    ShowResult("FallidaCoincide");
                    await LoadReserbas();
                    return;
                }
                if (start >= end)
                {
                    await Refuse("FallidaHora");
                    return;
                }
                if (!await HoursFit(venue, room, start, end)) { await ReloadDay(); return; }
                var state = BookingRules.BookingState(confirmacionsala, user, lusuariosAdminsSalas);
                var comment = BookingRules.Comment(advanced, inputComentario.Text ?? "",
                    [(lblCampo1.Text ?? "", inputCampo1.Text ?? ""), (lblCampo2.Text ?? "", inputCampo2.Text ?? ""), (lblCampo3.Text ?? "", inputCampo3.Text ?? "")]);
                var booked = await api.InsertarReservas(Today, venue.codigo, room.codigo, start, end, state, comment);
                if (booked.Failed)
                {
                    log.LogWarning("The booking was not made: {Failure}", booked.Failure);
                    ShowResult("reservaFalida");
                    await LoadReserbas();
                    return;
                }
                var mail = new BookingMail(room.codigo, venue.nombre, room.nombre, BookingRules.DayText(day, user.idioma), state,
                    SelectedTimeString1, SelectedTimeString2, comment);
                Mail = api.Solicidud_reserva1(mail);
                Booked(state == "1" ? "reservaCorrecta" : "reservaCorrectaEskaera");
            }
        }
        finally
        {
            sending = false;
        }
    }

    /// <summary>The confirmation mail request of the last booking; its answer is not used.</summary>
    public Task Mail { get; private set; } = Task.CompletedTask;

    private async Task<bool> HoursFit(ItemRecinto venue, ItemSala room, DateTime start, DateTime end)
    {
        var answer = await api.Get_DentroHorario(venue.codigo, BookingRules.IsoWeekday(DateOnly.FromDateTime(start)), room.codigo, start, end);
        var verdict = BookingRules.JudgeHours(answer.Succeeded ? answer.Value.Trim() : null, start, end, Now,
            BookingRules.SkipsAllowance(user, lusuariosAdminsSalas));
        if (verdict == HoursVerdict.Accepted) return true;
        ShowResult(verdict == HoursVerdict.OverAllowance ? "FallidaHorasMax" : "FallidaHorario");
        return false;
    }

    private async Task Refuse(string key)
    {
        ShowResult(key);
        await ReloadDay();
    }

    private Task ReloadDay() => LoadReserbas();

    private void ShowResult(string key, Action? closed = null)
    {
        resultPopup?.Close();
        var booked = key is "reservaCorrecta" or "reservaCorrectaEskaera";
        var icon = new Material.Icons.Avalonia.MaterialIcon
        {
            Kind = key == "reservaCorrecta" ? MaterialIconKind.CheckCircleOutline : booked ? MaterialIconKind.ClockCheckOutline : MaterialIconKind.AlertCircleOutline,
            Width = 28,
            Height = 28,
            Margin = new Thickness(0, 0, 12, 0),
            VerticalAlignment = VerticalAlignment.Top,
            Foreground = this.FindResource(booked ? "Primary" : "Error") as IBrush,
        };
        var text = new TextBlock { Name = key, Text = T(key), TextWrapping = TextWrapping.Wrap, VerticalAlignment = VerticalAlignment.Center, [Grid.ColumnProperty] = 1 };
        resultPopup = OpenDialog("panelPOPUP", null, new Grid { ColumnDefinitions = new ColumnDefinitions("Auto,*"), Children = { icon, text } }, closed);
    }

    /// <summary>
    /// Booked: the message stays until closed or for six seconds, and then (once) the screen starts afresh, so a
    /// booking begun after closing it is not wiped.
    /// </summary>
    private void Booked(string key)
    {
        var done = false;
        void Restart()
        {
            if (done) return;
            done = true;
            resetVentana();
            berrabiararazi();
            Track(cargarCBRecinto()).Forget();
        }
        ShowResult(key, Restart);
        var popup = resultPopup;
        RestartLater().Forget();

        async Task RestartLater()
        {
            await Task.Delay(ResultTime, time);
            if (done || popup is null || !popup.IsOpen) return;
            popup.Close();
            Restart();
        }
    }
}
