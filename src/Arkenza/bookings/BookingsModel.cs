using System.Globalization;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Material.Icons;
using Microsoft.Extensions.Logging;

namespace Arkenza.Bookings;

/// <summary>What the bookings state asks of the layer over its screen: pop-ups, a short notice, the wait panel.</summary>
public interface IBookingsOverlay
{
    /// <summary>Shows <paramref name="content"/> as a pop-up; <paramref name="closed"/> runs when the user closes it.</summary>
    IBookingsPopup Open(PopupContent content, Action? closed = null);

    /// <summary>Every pop-up, notice and wait panel goes.</summary>
    void HideAll();

    void Notice(string text, TimeSpan duration);

    IDisposable ShowWait();
}

/// <summary>An open pop-up of the bookings screen.</summary>
public interface IBookingsPopup
{
    bool IsOpen { get; }

    /// <summary>Closes it without running its closed action.</summary>
    void Close();
}

/// <summary>
/// The state of the bookings screen: venue and room, the room's month, the day's hours and bookings, times, comment
/// and the booking. Every choice clears what belonged to the previous one, and a late answer for another venue,
/// room or day is dropped.
/// </summary>
public sealed partial class BookingsModel : ObservableObject
{
    private readonly BookingsApi api;
    private readonly UserData user;
    private readonly IHub hub;
    private readonly TimeProvider time;
    private readonly ILogger log;
    private readonly IBookingsOverlay overlay;
    private readonly WorkingCalendar working = new();
    private readonly LatestLoad choices = new();
    private readonly LatestLoad days = new();
    private LatestLoad.Ticket choice;
    private LatestLoad.Ticket day;
    private int anyoLaboral; // the year of the working calendar asked for last; 0 until the first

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
    private IBookingsPopup? resultPopup;
    private int openings; // counts the openings, so a booked message's reset leaves a screen opened since alone

    public BookingsModel(BookingsApi api, UserData user, IHub hub, TimeProvider time, ILogger log, IBookingsOverlay overlay)
    {
        this.api = api;
        this.user = user;
        this.hub = hub;
        this.time = time;
        this.log = log;
        this.overlay = overlay;
        choice = choices.Start();
        day = days.Start();
        Advanced = user.Botones.reservaAvanzada;
    }

    /// <summary>How long a booked message stays before the screen starts afresh.</summary>
    public static readonly TimeSpan ResultTime = TimeSpan.FromSeconds(6);

    // ---- what the screen shows ----

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(VenueName), nameof(VenueInfoShown), nameof(VenuePicture), nameof(HasVenuePicture))]
    public partial ItemRecinto? Venue { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(RoomName), nameof(RoomInfoShown), nameof(RoomPicture), nameof(HasRoomPicture))]
    public partial ItemSala? Room { get; private set; }

    [ObservableProperty]
    public partial bool VenuesFailed { get; private set; }

    [ObservableProperty]
    public partial bool RoomsFailed { get; private set; }

    /// <summary>The day taken: its hours and bookings are on show and the times are its.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(DayText), nameof(HasDay), nameof(BookingsHeadingShown))]
    public partial DateOnly? QueryDay { get; private set; }

    /// <summary>The day the form shows: the last one taken, kept by a refusal, another choice and a later opening.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(FormDayText))]
    public partial DateOnly? FormDay { get; private set; }

    /// <summary>The rows of the day panel were taken away (the calendar or the day's information opened) until a load adds them again.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HourLines), nameof(BookingLines))]
    public partial bool RowsRemoved { get; private set; }

    /// <summary>Why no hours are offered for the day tapped (the window, the notice, a failed check); null for none.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(NoHoursText), nameof(NoHoursShown))]
    public partial string? NoHoursKey { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HourLines))]
    public partial listaHorarios? Hours { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(BookingLines), nameof(BookingsHeadingShown))]
    public partial listaReservas? DayBookings { get; private set; }

    [ObservableProperty]
    public partial bool DayBookingsFailed { get; private set; }

    /// <summary>The form's start time, "HH:mm" (or "H:mm"); "00:00" until another is set, and for an empty one.</summary>
    public string SelectedTimeString1
    {
        get;
        set
        {
            if (SetProperty(ref field, string.IsNullOrEmpty(value) ? "00:00" : value)) OnPropertyChanged(nameof(FromTime));
        }
    } = "00:00";

    /// <summary>The form's end time; an automatic end keeps the backend's "9:30" form.</summary>
    public string SelectedTimeString2
    {
        get;
        set
        {
            if (SetProperty(ref field, string.IsNullOrEmpty(value) ? "00:00" : value)) OnPropertyChanged(nameof(ToTime));
        }
    } = "00:00";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(FromError), nameof(FromErrorShown))]
    public partial string? FromErrorKey { get; private set; }

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(ToError), nameof(ToErrorShown))]
    public partial string? ToErrorKey { get; private set; }

    /// <summary>The start misses the room's notice in hours.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(NoticeHoursText))]
    public partial bool NoticeHoursMissed { get; private set; }

    /// <summary>The town asks for the three fields of an advanced comment instead of a plain one.</summary>
    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(Simple))]
    public partial bool Advanced { get; private set; }

    [ObservableProperty]
    public partial string Comment { get; set; } = "";

    [ObservableProperty]
    public partial string Field1 { get; set; } = "";

    [ObservableProperty]
    public partial string Field2 { get; set; } = "";

    [ObservableProperty]
    public partial string Field3 { get; set; } = "";

    [ObservableProperty]
    public partial bool CalendarFailed { get; private set; }

    /// <summary>The month the calendar showed last: put on today by the reset, moved by the arrows.</summary>
    public DateOnly ShownMonth { get; private set; }

    /// <summary>The room's calendar changed (another year, an answer): the month on show is painted again.</summary>
    public event Action? CalendarChanged;

    public string VenueName => Venue?.nombre ?? T("ElegirRecinto");

    public string RoomName => Room?.nombre ?? T("ElegirSala");

    public string DayText => QueryDay is { } d ? BookingRules.DayText(d, user.idioma) : T("ElegirDia");

    public string FormDayText => FormDay is { } d ? BookingRules.DayText(d, user.idioma) : T("ElegirDia");

    public bool HasDay => QueryDay is not null;

    public bool VenueInfoShown => Venue is { } v && v.descripcionnormativa.Trim().Length > 0;

    public bool RoomInfoShown => Room is { } r && BookingRules.HasRoomInformation(r);

    public Func<CancellationToken, Task<Bitmap?>>? VenuePicture => Venue is { } v ? Picture(v.foto) : null;

    public Func<CancellationToken, Task<Bitmap?>>? RoomPicture => Room is { } r ? Picture(r.foto) : null;

    public bool HasVenuePicture => VenuePicture is not null;

    public bool HasRoomPicture => RoomPicture is not null;

    public string NoHoursText => NoHoursKey switch
    {
        null => "",
        "AntelacionDias" => string.Format(CultureInfo.InvariantCulture, T("AntelacionDias"), nhorasantelacion),
        var key => T(key),
    };

    public bool NoHoursShown => NoHoursKey is not null;

    public TimeSpan? FromTime
    {
        get => BookingRules.ReadClock(SelectedTimeString1);
        set => SelectedTimeString1 = value is { } t ? BookingRules.Clock(t) : "";
    }

    public TimeSpan? ToTime
    {
        get => BookingRules.ReadClock(SelectedTimeString2);
        set => SelectedTimeString2 = value is { } t ? BookingRules.Clock(t) : "";
    }

    public string FromError => FromErrorKey is { } key ? T(key) : "";

    public bool FromErrorShown => FromErrorKey is not null;

    public string ToError => ToErrorKey is { } key ? T(key) : "";

    public bool ToErrorShown => ToErrorKey is not null;

    public string NoticeHoursText => NoticeHoursMissed ? string.Format(CultureInfo.InvariantCulture, T("AntelacionHoras"), nhorasantelacion) : "";

    public bool Simple => !Advanced;

    /// <summary>The room's opening periods of the day's weekday, or the one line that says there is no limit.</summary>
    public IReadOnlyList<DayLine> HourLines
    {
        get
        {
            if (Hours is null || RowsRemoved) return [];
            var periods = BookingRules.Periods(Hours);
            if (periods.Count == 0) return [new DayLine("filaHorario-0", T("SinLimite"), "")];
            return [.. periods.Select((p, i) => new DayLine($"filaHorario-{i}", BookingRules.Clock(p.Start), BookingRules.Clock(p.End)))];
        }
    }

    /// <summary>The day's bookings under their heading; who booked shows only when the town says so.</summary>
    public IReadOnlyList<DayLine> BookingLines
    {
        get
        {
            if (DayBookings is not { d.Count: > 0 } read || RowsRemoved) return [];
            var lines = new List<DayLine> { new("cabeceraReservas", T("ReservadoPor"), T("HoraReserva"), "", Heading: true) };
            foreach (var booking in read.d)
            {
                var from = Dates.DateTimeParse(booking.inicio);
                var to = Dates.DateTimeParse(booking.fin);
                var who = user.Botones.mostrarusuarioreserva ? booking.nombre : "-";
                lines.Add(new DayLine($"filaReserva-{lines.Count - 1}", who,
                    from is { } f ? BookingRules.Clock(f.TimeOfDay) : "--:--", to is { } t ? BookingRules.Clock(t.TimeOfDay) : "--:--"));
            }
            return lines;
        }
    }

    public bool BookingsHeadingShown => QueryDay is not null && DayBookings is { d.Count: > 0 };

    /// <summary>The working calendar's load under way; done when none is.</summary>
    public Task Working { get; private set; } = Task.CompletedTask;

    private DateTime Now => time.GetLocalNow().DateTime;

    private DateOnly Today => DateOnly.FromDateTime(Now);

    private string T(string key) => hub?.Texts[key] ?? key;

    /// <summary>The language changed: every text composed here is read again.</summary>
    public void TextsChanged()
    {
        foreach (var name in (string[])[nameof(VenueName), nameof(RoomName), nameof(DayText), nameof(FormDayText), nameof(NoHoursText), nameof(FromError),
                     nameof(ToError), nameof(NoticeHoursText), nameof(HourLines), nameof(BookingLines)])
            OnPropertyChanged(name);
    }

    private static Func<CancellationToken, Task<Bitmap?>>? Picture(List<int> foto)
    {
        if (foto.Count == 0) return null;
        var bytes = foto.Select(b => (byte)b).ToArray();
        return _ => Task.FromResult(PictureCache.Decode(bytes, 320));
    }

    // ---- opening and starting afresh ----

    /// <summary>What the hub does on every opening: the reset, the calendar on today and the venues.</summary>
    public Task Open()
    {
        openings++;
        resetVentana();
        berrabiararazi();
        return cargarCBRecinto();
    }

    /// <summary>No venue, room, day or times; the comment area as the town's switch asks.</summary>
    public void resetVentana()
    {
        choice = choices.Start();
        day = days.Start();
        overlay.HideAll();
        resultPopup = null;
        recintoSeleccionado = -1;
        salaSeleccionada = -1;
        listaSal = new listaSala();
        Venue = null;
        Room = null;
        ForgetRoom();
        VenuesFailed = false;
        RoomsFailed = false;
        Advanced = user.Botones.reservaAvanzada;
        Comment = Field1 = Field2 = Field3 = "";
        // The start shows "00:00" again; the end keeps what it had.
        SelectedTimeString1 = "00:00";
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
        CalendarFailed = false;
        ClearDay();
        NoHoursKey = null;
        NoticeHoursMissed = false;
        FromErrorKey = ToErrorKey = null;
    }

    /// <summary>No query day: its hours and bookings go with it; the form's day, times and time labels stay.</summary>
    private void ClearDay()
    {
        day = days.Start();
        QueryDay = null;
        Hours = null;
        DayBookings = null;
        DayBookingsFailed = false;
    }

    // ---- venues and rooms ----

    private async Task cargarCBRecinto()
    {
        // The booking screen clears this switch on every opening; nothing here reads it afterwards.
        if (user.listPrincipalData.d.Count > 0) user.listPrincipalData.d[0].permisoreserva = false;
        var mine = choice;
        VenuesFailed = false;
        var venues = await hub.WhileWaiting(api.CargarComboRecintos());
        if (!mine.IsCurrent) return;
        if (venues.Failed)
        {
            log.LogWarning("Venues could not be read: {Failure}", venues.Failure);
            VenuesFailed = true;
            return;
        }
        listaRec = venues.Value;
        // Every venue load asks for this year's working calendar afresh.
        CargarCalendarioLaboral(Today.Year);
    }

    /// <summary>The venues to choose from; with none read yet, they are asked again and nothing opens.</summary>
    public void OpenVenues()
    {
        if (listaRec is null)
        {
            cargarCBRecinto().Forget();
            return;
        }
        var rows = listaRec.d.Select((v, i) => new PlaceItem($"bRecinto-{i}", v.nombre, null, MaterialIconKind.OfficeBuildingOutline, Picture(v.foto), () => OnClickCBRecinto(i))).ToList();
        overlay.Open(new PlaceChoice("popUpRecintos", Rooms: false, rows));
    }

    /// <summary>The rooms of the chosen venue; before a venue is chosen, or while its rooms come, none.</summary>
    public void OpenRooms()
    {
        var rows = listaSal.d.Select((r, i) => new PlaceItem($"bSala-{i}", r.nombre, Venue?.nombre, MaterialIconKind.DoorOpen, Picture(r.foto), () => OnClickCBSala(i))).ToList();
        overlay.Open(new PlaceChoice("popUpSalas", Rooms: true, rows, VenueChosen: Venue is not null));
    }

    public void OpenVenueInformation()
    {
        if (Venue is not { } venue) return;
        overlay.Open(new PlaceInformation("panelInfoRecinto", venue.nombre, BookingRules.Lines(venue.descripcionnormativa)));
    }

    public void OpenRoomInformation()
    {
        if (Room is not { } room) return;
        var title = BookingRules.Lines(room.nombrenormativa);
        overlay.Open(new PlaceInformation("panelNormativa", title.Trim().Length > 0 ? title : room.nombre, BookingRules.RoomInformation(room, user.idioma).TrimEnd()));
    }

    /// <summary>A venue tapped in its pop-up; the one already chosen changes nothing, its room and pictures stay.</summary>
    public void OnClickCBRecinto(int index)
    {
        overlay.HideAll();
        if (index == recintoSeleccionado || listaRec is null || index < 0 || index >= listaRec.d.Count) return;
        choice = choices.Start();
        recintoSeleccionado = index;
        var venue = listaRec.d[index];
        salaSeleccionada = -1;
        listaSal = new listaSala();
        ForgetRoom();
        Venue = venue;
        Room = null;
        cargarCBSala(venue.codigo).Forget();
    }

    private async Task cargarCBSala(string codrecinto)
    {
        var mine = choice;
        RoomsFailed = false;
        var rooms = await hub.WhileWaiting(api.CargarComboSalas(codrecinto), small: true);
        if (!mine.IsCurrent) return;
        if (rooms.Failed)
        {
            log.LogWarning("Rooms could not be read: {Failure}", rooms.Failure);
            RoomsFailed = true;
            return;
        }
        listaSal = rooms.Value;
    }

    public void OnClickCBSala(int index)
    {
        overlay.HideAll();
        if (index < 0 || index >= listaSal.d.Count) return;
        choice = choices.Start();
        salaSeleccionada = index;
        var room = listaSal.d[index];
        ForgetRoom();
        confirmacionsala = room.confirmacion;
        nhorasantelacion = room.nhorasantelacion;
        Room = room;
        berrabiararazi();
        LoadRoom(room, choice).Forget();
    }

    private async Task LoadRoom(ItemSala room, LatestLoad.Ticket mine)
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
        if (mine.IsCurrent) lusuariosAdminsSalas = adminsRead.ValueOr(new listaUsuariosAdminsSalas());
        await (calendar ?? record!);
        await none;
    }

    private async Task UsuariosSalas(ItemSala room, LatestLoad.Ticket mine)
    {
        var recordRead = await api.Get_UsuarioSalas(room.codigo);
        if (!mine.IsCurrent) return;
        lusuariosSalas = recordRead.ValueOr(new listaUsuariosSalas());
        await LoadCalendario(Today.Year, mine);
    }

    // ---- the month ----

    private async Task LoadCalendario(int year, LatestLoad.Ticket mine)
    {
        if (Venue is not { } venue || Room is not { } room) return;
        var read = await api.Get_CalendarioReservas(venue.codigo, room.codigo, year);
        if (!mine.IsCurrent) return;
        calendarYear = year;
        lCalendario = read.Succeeded ? read.Value : null;
        CalendarFailed = read.Failed;
        if (read.Failed) log.LogWarning("The room's calendar could not be read: {Failure}", read.Failure);
        CalendarChanged?.Invoke();
    }

    /// <summary>The calendar back on today: a grid on another year than the working calendar's asks for this one.</summary>
    private void berrabiararazi()
    {
        ShownMonth = Today;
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
        Working = LoadWorking(year);
    }

    private async Task LoadWorking(int year)
    {
        var read = await api.Get_CalendarioLaboral(year);
        // An answer that cannot be read leaves the calendar as it was.
        if (read.Failed) log.LogWarning("The working calendar could not be read: {Failure}", read.Failure);
        else working.Set(year, read.Value);
    }

    /// <summary>
    /// The calendar of the chosen room, where it was left, whether a day was taken, refused or none tapped; before a
    /// room is chosen it shows the month with no day to take. The day panel's rows go.
    /// </summary>
    public void OpenCalendar()
    {
        RowsRemoved = true;
        overlay.Open(new RoomCalendar(this, Today, QueryDay, ShownMonth));
        YearShown(ShownMonth.Year);
        if (ShownMonth.Year != calendarYear) LoadCalendario(ShownMonth.Year, choice).Forget();
    }

    /// <summary>
    /// How a day of <paramref name="month"/>'s grid looks: tinted when a period of the room's calendar holds it, open
    /// or closed, past or not; its number plain when its state is bookable and grey when not, past or not (null while
    /// the room's calendar is unknown); and whether it can be taken, which needs a bookable state from today on.
    /// </summary>
    public (bool Tinted, bool? Bookable, bool Enabled) LookOf(DateOnly cell, DateOnly month)
    {
        var state = month.Year == calendarYear ? BookingRules.StateOf(cell, lCalendario) : DayState.Unknown;
        var bookable = BookingRules.IsBookable(state);
        return (state is DayState.OpenPeriod or DayState.ClosedPeriod, state == DayState.Unknown ? null : bookable, bookable && cell >= Today);
    }

    /// <summary>The calendar moved by its arrows; the room's and the working calendar are per year.</summary>
    public void MonthShown(DateOnly month)
    {
        ShownMonth = month;
        YearShown(month.Year);
        if (month.Year != calendarYear)
        {
            lCalendario = null;
            CalendarChanged?.Invoke();
            LoadCalendario(month.Year, choice).Forget();
        }
        else CalendarChanged?.Invoke();
    }

    /// <summary>A day tapped in the calendar, which closes on it.</summary>
    public Task DayPicked(DateOnly tapped)
    {
        overlay.HideAll();
        return TakeDay(tapped);
    }

    /// <summary>The window, the quota and the day's hours; the day is taken only when all three answer.</summary>
    private async Task TakeDay(DateOnly tapped)
    {
        var mine = day = days.Start();
        var room = choice;
        if (!BookingRules.SkipsWindow(user, lusuariosAdminsSalas))
        {
            if (confirmacionsala && nhorasantelacion > 0)
            {
                // The working days are counted with the calendars loaded so far, the one on its way included.
                await Working;
                if (!mine.IsCurrent || !room.IsCurrent) return;
            }
            var sw = user.Botones;
            var verdict = BookingRules.PosibleReservar(tapped, Today, sw.apertura, sw.ndiascalendario, confirmacionsala, nhorasantelacion, working.EsFestivo);
            if (verdict != DayRefusal.None)
            {
                // The query day goes; the last day's hours and bookings stay for the pickers and the submission.
                day = days.Start();
                QueryDay = null;
                NoHoursKey = verdict switch
                {
                    DayRefusal.Window => "PlazoNoAbierto",
                    DayRefusal.Notice => "AntelacionDias",
                    _ => null,
                };
                return;
            }
        }
        var made = await hub.WhileWaiting(api.ComprobarReservasByMes(tapped.Month, tapped.Year), small: true);
        if (!mine.IsCurrent || !room.IsCurrent) return;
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
        if (!await LoadHorarios(tapped, mine)) return;
        // The notice in hours keeps its state: only a pick, a reset or another venue or room changes it.
        QueryDay = FormDay = tapped;
        NoHoursKey = null;
        await LoadReserbas();
    }

    private void DayFailed(Failure failure)
    {
        log.LogWarning("The day could not be checked: {Failure}", failure);
        NoHoursKey = "DiaError";
    }

    /// <summary>The room's hours on the day's weekday; false (and an error line) when they cannot be read.</summary>
    private async Task<bool> LoadHorarios(DateOnly of, LatestLoad.Ticket mine)
    {
        if (Venue is not { } venue || Room is not { } room) return false;
        var hours = await hub.WhileWaiting(api.Get_CargarHorario(venue.codigo, BookingRules.IsoWeekday(of), room.codigo), small: true);
        if (!mine.IsCurrent) return false;
        if (hours.Failed)
        {
            DayFailed(hours.Failure);
            return false;
        }
        Hours = hours.Value;
        RowsRemoved = false;
        NoHoursKey = null;
        // Every load of the hours puts the form's times back on their defaults.
        (SelectedTimeString1, SelectedTimeString2) = BookingRules.DefaultTimes(Hours);
        return true;
    }

    /// <summary>The bookings of the chosen room on the query day; they always follow the hours.</summary>
    private async Task<bool> LoadReserbas()
    {
        if (Room is not { } room || QueryDay is not { } of) return false;
        var mine = day;
        var read = await api.Get_ReservasDiasBySalaFecha(BookingRules.QueryDate(of), room.codigo);
        if (!mine.IsCurrent) return false;
        DayBookingsFailed = read.Failed;
        if (read.Failed)
        {
            log.LogWarning("The day's bookings could not be read: {Failure}", read.Failure);
            DayBookings = null;
            return false;
        }
        DayBookings = read.Value;
        RowsRemoved = false;
        return true;
    }

    /// <summary>The day's rows go, then its hours come again (with the default times), then its bookings.</summary>
    [RelayCommand]
    public async Task CargarInformacion()
    {
        if (QueryDay is not { } of) return;
        RowsRemoved = true;
        var mine = day;
        if (await LoadHorarios(of, mine) && mine.IsCurrent) await LoadReserbas();
    }

    // ---- times ----

    /// <summary>
    /// A start picked: the end follows an hour later, or at the room's closing when that comes first. Only the start's label and the notice in hours may change, and
    /// for a user the room's record exempts, neither; outside the hours the notice keeps its state.
    /// </summary>
    public void StartPicked(TimeSpan t)
    {
        SelectedTimeString1 = BookingRules.Clock(t);
        SelectedTimeString2 = BookingRules.EndAfter(t, Hours);
        if (BookingRules.SkipsTimeTests(user, lusuariosSalas)) return;
        if (!BookingRules.InsideHours(t, Hours))
        {
            FromErrorKey = "FueraHorario";
            return;
        }
        FromErrorKey = null;
        RetestNotice();
    }

    public void EndPicked(TimeSpan t)
    {
        SelectedTimeString2 = BookingRules.Clock(t);
        var from = BookingRules.ReadClock(SelectedTimeString1);
        if (from is null || from >= t)
        {
            ToErrorKey = "DesdeMayor";
            return;
        }
        if (BookingRules.SkipsTimeTests(user, lusuariosSalas)) return;
        ToErrorKey = BookingRules.InsideHours(from.Value, t, Hours) ? null : "FueraHorario";
    }

    /// <summary>The notice in hours, tested when a start is picked: on the query day, or on today with none.</summary>
    private bool RetestNotice()
    {
        var start = BookingRules.ReadClock(SelectedTimeString1) is { } t ? (QueryDay ?? Today).ToDateTime(TimeOnly.FromTimeSpan(t)) : (DateTime?)null;
        NoticeHoursMissed = start is { } s && !BookingRules.SkipsTimeTests(user, lusuariosSalas)
            && BookingRules.MissesNoticeHours(s, Now, nhorasantelacion, confirmacionsala);
        return NoticeHoursMissed;
    }

    // ---- the booking ----

    /// <summary>
    /// Checks the form, asks the backend twice about hours and allowance, and books; a refusal keeps the form. While
    /// a day is refused or misses its notice, pressing does nothing.
    /// </summary>
    [RelayCommand]
    private async Task Book()
    {
        if (NoHoursShown || NoticeHoursMissed) return;
        if (salaSeleccionada < 0 || Venue is not { } venue || Room is not { } room)
        {
            ShowResult("FallidaSala");
            return;
        }
        if (Advanced && Field1.Trim().Length == 0)
        {
            ShowResult("FallidaCampoVacioNombre");
            return;
        }
        // With no day taken nothing is shown.
        if (QueryDay is not { } of) return;
        if (BookingRules.ReadClock(SelectedTimeString1) is not { } from || BookingRules.ReadClock(SelectedTimeString2) is not { } to)
        {
            await Refuse("FallidaHora");
            return;
        }
        var start = of.ToDateTime(TimeOnly.FromTimeSpan(from));
        var end = of.ToDateTime(TimeOnly.FromTimeSpan(to));
        if (!(start > Now) && !(end > Now))
        {
            await Refuse("FallidaHorarioAnterior");
            return;
        }
        var mine = choice;
        var dayNow = day;
        using (overlay.ShowWait())
        {
            if (!await HoursFit(venue, room, start, end)) { await ReloadDay(); return; }
            // The overlap is judged against this room's bookings of this day only; without them, no booking.
            if (DayBookings is null && !await LoadReserbas())
            {
                ShowResult("reservaFalida");
                return;
            }
            if (!mine.IsCurrent || !dayNow.IsCurrent) return;
            if (BookingRules.Overlap(start, end, DayBookings!) is not null)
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
            var comment = BookingRules.Comment(Advanced, Comment,
                [(T("lblCampo1"), Field1), (T("lblCampo2"), Field2), (T("lblCampo3"), Field3)]);
            var booked = await api.InsertarReservas(Today, venue.codigo, room.codigo, start, end, state, comment);
            if (booked.Failed)
            {
                log.LogWarning("The booking was not made: {Failure}", booked.Failure);
                ShowResult("reservaFalida");
                await LoadReserbas();
                return;
            }
            var mail = new BookingMail(room.codigo, venue.nombre, room.nombre, BookingRules.DayText(of, user.idioma), state,
                SelectedTimeString1, SelectedTimeString2, comment);
            // The confirmation mail's answer is not used.
            api.Solicidud_reserva1(mail).Forget();
            Booked(state == "1" ? "reservaCorrecta" : "reservaCorrectaEskaera");
        }
    }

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
        resultPopup = overlay.Open(new BookingResult(key), closed);
    }

    /// <summary>
    /// Booked: the venue and room are let go and the comment emptied at once (their names and pictures stay on show);
    /// six seconds later, whether the message was closed or not, the screen starts afresh, unless it was opened again
    /// meanwhile.
    /// </summary>
    private void Booked(string key)
    {
        recintoSeleccionado = -1;
        salaSeleccionada = -1;
        Comment = "";
        ShowResult(key);
        var opening = openings;
        RestartLater().Forget();

        async Task RestartLater()
        {
            await Task.Delay(ResultTime, time);
            if (opening != openings) return;
            Open().Forget();
        }
    }
}
