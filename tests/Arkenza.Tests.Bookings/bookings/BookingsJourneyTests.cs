using Arkenza.Bookings;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Bookings;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Media;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Bookings;

/// <summary>
/// Journeys through the bookings screen hosted alone, against the demo town, signed in through the app's login so
/// the town's switches reach the screen. The screen's clock stands at 08:00 of the town's first day unless told.
/// </summary>
public sealed class BookingsJourneyTests
{
    // Venue 0 "Casa de Cultura": room 0 meetings (Monday to Saturday, closed 10-12 days ahead), room 1 exhibitions
    // (confirmation, 2 working days, administered by miren), room 2 music (24 hours' notice, jon exempt).
    // Venue 1 "Polideportivo": room 0 the court (three hours a month).
    private static DateOnly TownDay(BookingsFixture f) => DateOnly.FromDateTime(f.Town.Epoch.LocalDateTime);

    private static DateTime At(DateOnly day, int hour, int minute = 0) => day.ToDateTime(new TimeOnly(hour, minute));

    private static Task<BookingScreen> Open(BookingsFixture f, string login, string idioma = "1", DateTime? now = null) =>
        BookingScreen.Open(f, login, idioma, now ?? At(TownDay(f), 8));

    /// <summary>The seeded bookings' first day: the meeting room is taken 10:00-11:30 and 17:00-19:00.</summary>
    private static DateOnly BusyDay(BookingsFixture f) => DateOnly.FromDateTime(BookingsTown.Of(f.Town, f.Town.Home).Bookings[0].Start);

    private static bool Free(BookingsFixture f, DateOnly day) =>
        !BookingsTown.Of(f.Town, f.Town.Home).Bookings.Any(b => DateOnly.FromDateTime(b.Start) == day);

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_picks_venue_room_and_day_and_books(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane", idioma);
        var token = s.User.oAuthToken;
        s.Screenshot("form");

        s.Tap("bPopUpRecintos");
        s.Screenshot("venues");
        // Escape over the venue pop-up alone closes the whole screen.
        s.Window.Key(Avalonia.Input.Key.Escape);
        Assert.False(s.IsShown("popUpRecintos"));
        Assert.Equal(1, s.Hub.HomeCount);
        await s.Screen.Open();
        s.Settle();
        s.Tap("bPopUpRecintos");
        s.Tap("bRecinto-0");
        s.Tap("bInfoRecinto");
        Assert.Contains(idioma == "1" ? "Las llaves se recogen" : "Giltzak atezaintzan", s.Text("textoInformacion"));
        s.Screenshot("venue-information");
        s.Tap("bVolver2");
        s.Tap("bPopUpSalas");
        s.Screenshot("rooms");
        s.Tap("bSala-0");
        Assert.Equal(idioma == "1" ? "Sala de reuniones" : "Bilera gela", s.Text("nombreSala"));
        Assert.Equal($"codusuario=1001&codsala=11&oauth={token}", f.Town.Requests.Last("Get_UsuarioSalasAdmins")!.RawQuery);
        Assert.Equal($"codusuario=1001&codsala=11&oauth={token}", f.Town.Requests.Last("Get_UsuarioSalas")!.RawQuery);
        Assert.Single(f.Town.Requests.To("Get_CalendarioReservas"));

        s.Tap("bInfoSala");
        Assert.StartsWith(idioma == "1" ? "DESCRIPCIÓN: " : "DESKRIBAPENA: ", s.Text("textoInformacion"));
        s.Screenshot("room-information");
        s.Tap("bVolver2");

        // Three weeks ahead, past the room's closed days and its special Sunday, inside the 60-day window.
        var day = s.FirstBookable(TownDay(f).AddDays(21));
        var grid = s.Calendar(day);
        s.Screenshot("calendar");
        var closed = BookingsTown.Of(f.Town, f.Town.Home).Rooms[0].Periods[0].From;
        Assert.False(s.Calendar(closed).CellOf(closed).IsEnabled);
        s.TapDay(day);
        Assert.Equal(day, s.Screen.QueryDay);
        Assert.Equal(BookingRules.DayText(day, idioma), s.Text("fechaCalendario"));
        Assert.Equal($"codusuario=1001&mes={day.Month}&anyo={day.Year}&oauth={token}", f.Town.Requests.Last("ComprobarReservasByMes")!.RawQuery);
        Assert.Equal($"codrecinto=1&dia={BookingRules.IsoWeekday(day)}&codsala=11&oauth={token}", f.Town.Requests.Last("Get_CargarHorario")!.RawQuery);
        var hours = s.Lines("listaHoras").Select(r => string.Join("-", r.Texts)).ToList();
        Assert.Equal(day.DayOfWeek == DayOfWeek.Saturday ? ["10:00-13:00"] : ["09:00-14:00", "16:30-20:00"], hours);
        var (from, to) = day.DayOfWeek == DayOfWeek.Saturday ? ("10:00", "11:00") : ("16:30", "17:30");
        Assert.Equal((from, to), (s.Find<TimeField>("botonDesde").Time is { } a ? BookingRules.Clock(a) : "", s.Find<TimeField>("botonHasta").Time is { } b ? BookingRules.Clock(b) : ""));
        s.Type("inputComentario", "Reunión de vecinos");
        s.Screenshot("day");

        s.Tap("bReservar");
        var wire = $"{day:dd}%2F{day:MM}%2F{day:yyyy}%20";
        Assert.Equal(2, f.Town.Requests.To("Get_DentroHorario").Count);
        Assert.Equal($"codrecinto=1&codUsuario=1001&dia={BookingRules.IsoWeekday(day)}&codsala=11&inicio={wire}{from[..2]}%3A{from[3..]}%3A00&fin={wire}{to[..2]}%3A{to[3..]}%3A00&oauth={token}",
            f.Town.Requests.Last("Get_DentroHorario")!.RawQuery);
        Assert.Equal($"dia={TownDay(f):yyyy-MM-dd}&codUsuario=1001&codRecinto=1&codSala=11&inicio={wire}{from[..2]}%3A{from[3..]}%3A00&fin={wire}{to[..2]}%3A{to[3..]}%3A00" +
            $"&estado=1&codmultiple=0&codevento=0&comentario=Reuni%C3%B3n%20de%20vecinos&oauth={token}", f.Town.Requests.Last("InsertarReservas")!.RawQuery);
        Assert.Equal("reservaCorrecta", s.Result);
        var venue = idioma == "1" ? "Casa%20de%20Cultura" : "Kultur%20Etxea";
        var room = idioma == "1" ? "Sala%20de%20reuniones" : "Bilera%20gela";
        Assert.Equal($"idsala=11&recintos={venue}&salas={room}&fecha={BookingRules.DayText(day, idioma)}&reserva=1&horaini={from.Replace(":", "%3A")}&horafin={to.Replace(":", "%3A")}" +
            $"&nombre=Ane%20Etxeberria&email=ane%40arkenza.eus&telefono=600111222&comentario=Reuni%C3%B3n%20de%20vecinos&idioma={idioma}&codID=1001&oauth={token}",
            f.Town.Requests.Last("Solicidud_reserva1")!.RawQuery);
        Assert.Contains(BookingsTown.Of(f.Town, f.Town.Home).Bookings, b => b.User == "1001" && b.Start == At(day, int.Parse(from[..2]), int.Parse(from[3..])));
        s.Screenshot("result");

        // Closing the message only closes it: the names stay on show, the comment is gone and the venue and room are
        // let go, so booking again asks for a room; six seconds after the booking the screen starts afresh, once.
        var venuesAsked = f.Town.Requests.To("CargarComboRecintos").Count;
        s.CloseResult();
        Assert.Null(s.Result);
        var (_, _, _, comment, venueShown, roomShown) = s.Form();
        Assert.Equal(("", idioma == "1" ? "Casa de Cultura" : "Kultur Etxea", idioma == "1" ? "Sala de reuniones" : "Bilera gela"), (comment, venueShown, roomShown));
        Assert.Equal(venuesAsked, f.Town.Requests.To("CargarComboRecintos").Count);
        var asked = f.Town.Requests.To("Get_DentroHorario").Count;
        s.Tap("bReservar");
        Assert.Equal("FallidaSala", s.Result);
        Assert.Equal(asked, f.Town.Requests.To("Get_DentroHorario").Count);
        ((FakeTimeProvider)s.Time).Advance(reserbas.ResultTime);
        UiHarness.WaitUntil(() => s.Result is null);
        s.Settle();
        Assert.Null(s.Screen.QueryDay);
        Assert.Equal(idioma == "1" ? "Elige un recinto" : "Aukeratu barruti bat", s.Text("nombreRecinto"));
        Assert.Equal(venuesAsked + 1, f.Town.Requests.To("CargarComboRecintos").Count);
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task A_refused_booking_keeps_the_form_and_a_failed_room_list_says_so()
    {
        await using var f = await BookingsFixture.Start();
        var user = f.User("ane", "1");
        var texts = Texts.FromAssembly(typeof(Texts).Assembly);
        texts.Apply("1");
        var screen = new reserbas(f.Api(user), user, new TestHub(texts, new OverlayHost()), f.Town.Time, NullLogger.Instance);
        var window = UiHarness.Show(screen, "1");
        await screen.Open();
        Wait(screen);

        f.Town.Faults.Set("CargarComboSalas", Fault.Fail);
        window.Click(Named<Button>(window, "bPopUpRecintos"));
        UiHarness.Settle();
        window.Click(Named<Button>(window, "bRecinto-0"));
        Wait(screen);
        Assert.True(Named<TextBlock>(window, "labelSalasError").IsVisible);
        // The room pop-up still opens, with no room to choose.
        window.Click(Named<Button>(window, "bPopUpSalas"));
        UiHarness.Settle();
        Assert.True(Named<Border>(window, "popUpSalas").IsVisible);
        Assert.Empty(window.GetVisualDescendants().OfType<PlaceRow>());
        window.Click(Named<Button>(window, "bVolver2"));
        UiHarness.Settle();

        // Booking with no room says so, and sends nothing.
        window.Click(Named<Button>(window, "bReservar"));
        Wait(screen);
        Assert.NotNull(window.GetVisualDescendants().OfType<TextBlock>().FirstOrDefault(t => Avalonia.Automation.AutomationProperties.GetAutomationId(t) == "FallidaSala"));
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        window.Close();

        static T Named<T>(Window window, string name) where T : Control =>
            window.GetVisualDescendants().OfType<T>().First(c => c.Name == name || Avalonia.Automation.AutomationProperties.GetAutomationId(c) == name);

        void Wait(reserbas screen) => BookingScreen.Settle(f, screen);
    }

    [AvaloniaFact]
    public async Task A_confirmation_room_refuses_a_close_day_books_a_later_one_as_pending_and_confirms_its_administrator()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        s.Choose(0, 1);

        // Two working days' notice: the first open day after today is always too close.
        var close = s.FirstBookable(TownDay(f).AddDays(1));
        s.TapDay(close);
        Assert.Null(s.Screen.QueryDay);
        Assert.Equal("*La petición se debe realizar con 2 días laborables de antelación", s.Text("labelNoHorarios"));
        Assert.Contains(f.Town.Requests.To("Get_CalendarioLaboral"), c => c["anyo"] == $"'{close.Year}'");
        Assert.Empty(f.Town.Requests.To("ComprobarReservasByMes"));
        s.Screenshot("notice-days");
        s.Tap("bReservar");
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));

        var later = s.FirstBookable(TownDay(f).AddDays(14));
        s.TapDay(later);
        Assert.Equal(later, s.Screen.QueryDay);
        Assert.False(s.IsShown("labelNoHorarios"));
        s.Tap("bReservar");
        Assert.Equal("0", f.Town.Requests.Last("InsertarReservas")!["estado"]);
        Assert.Equal("0", f.Town.Requests.Last("Solicidud_reserva1")!["reserva"]);
        Assert.Equal("reservaCorrectaEskaera", s.Result);
        s.Screenshot("pending");
        s.Window.Close();

        // The room's administrator passes the notice and is confirmed at once.
        var admin = await Open(f, "miren");
        admin.Choose(0, 1);
        admin.TapDay(close);
        Assert.Equal(close, admin.Screen.QueryDay);
        admin.Tap("bReservar");
        Assert.Equal("1", f.Town.Requests.Last("InsertarReservas")!["estado"]);
        Assert.Equal("reservaCorrecta", admin.Result);
        admin.Window.Close();
    }

    public static TheoryData<int, string> Windows => new()
    {
        { 0, "ane" }, { 1, "ane" }, { 2, "ane" }, { 3, "ane" }, { 4, "ane" }, { 1, "iker" },
    };

    /// <summary>Each window mode takes its last day and refuses the next open one; a town administrator passes all.</summary>
    [AvaloniaTheory]
    [MemberData(nameof(Windows))]
    public async Task Each_booking_window_takes_and_refuses_the_right_days(int apertura, string login)
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        var weekday = BookingRules.IsoWeekday(today);
        var (n, last) = apertura switch
        {
            0 => (60, today.AddDays(120)),
            1 => (7, today.AddDays(7)),
            // Opening on today's weekday: the window runs six days from today.
            2 => (weekday == 7 ? 0 : weekday, today.AddDays(6)),
            3 => (today.Day, today.AddDays(DateTime.DaysInMonth(today.Year, today.Month))),
            _ => (7, today.AddDays(-1)),
        };
        f.Switches(w => { w.apertura = apertura; w.ndiascalendario = n; });
        var s = await Open(f, login);
        s.Choose(0, 0);
        var admin = login == "iker";

        DateOnly? taken = null;
        if (apertura != 4)
        {
            var inside = s.FirstBookable(last.AddDays(-6), last);
            s.TapDay(inside);
            taken = inside;
            Assert.Equal(inside, s.Screen.QueryDay);
            Assert.False(s.IsShown("labelNoHorarios"));
        }
        if (apertura == 0) return;

        var outside = s.FirstBookable(last.AddDays(1));
        s.TapDay(outside);
        if (admin)
        {
            Assert.Equal(outside, s.Screen.QueryDay);
            return;
        }
        Assert.Null(s.Screen.QueryDay);
        // The form keeps the day taken before, if any.
        Assert.Equal(apertura == 4 ? "Elige un día" : BookingRules.DayText(taken!.Value, "1"), s.Text("fechaCalendario"));
        if (apertura == 4) Assert.False(s.IsShown("labelNoHorarios"));
        else Assert.Equal("Aún no se ha abierto el plazo de reserva", s.Text("labelNoHorarios"));
        if (apertura == 1) s.Screenshot("window");
        s.Tap("bReservar");
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
    }

    public static TheoryData<string> Refusals => new()
    {
        "FallidaHorarioAnterior", "FallidaHorario", "FallidaCoincide", "FallidaHora", "FallidaHorasMax", "reservaFalida", "reservaFalida:garbage",
    };

    /// <summary>Each refusal shows its one message, books nothing, mails nothing, and leaves the form as it was.</summary>
    [AvaloniaTheory]
    [MemberData(nameof(Refusals))]
    public async Task Each_refusal_shows_its_message_and_keeps_the_form(string refusal)
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        BookingScreen s;
        switch (refusal)
        {
            case "FallidaHorarioAnterior":
                // jon's room record frees him from the time tests; at 18:00 the defaults 16:30-17:30 are past.
                var weekday = today.AddDays(today.DayOfWeek switch { DayOfWeek.Saturday => 2, DayOfWeek.Sunday => 1, _ => 0 });
                s = await Open(f, "jon", now: At(weekday, 18));
                s.Choose(0, 2);
                s.TapDay(weekday);
                break;
            case "FallidaHorario":
                s = await Open(f, "ane");
                s.Choose(0, 0);
                s.TapDay(s.FirstBookable(today.AddDays(3), also: d => Free(f, d) && d.DayOfWeek != DayOfWeek.Saturday));
                s.PickTime("botonDesde", new TimeSpan(14, 30, 0)); // between the morning and the afternoon
                Assert.Equal("*Fuera del horario", s.Text("errorDesde"));
                break;
            case "FallidaCoincide":
                s = await Open(f, "ane");
                s.Choose(0, 0);
                s.TapDay(BusyDay(f)); // 16:30-17:30 runs into the 17:00-19:00 booking
                Assert.Contains(s.Lines("listaReservasDia"), r => r.Texts.SequenceEqual(["Iker Lasa", "17:00", "19:00"]));
                break;
            case "FallidaHora":
                s = await Open(f, "ane");
                s.Choose(0, 0);
                s.TapDay(s.FirstBookable(today.AddDays(3), also: d => Free(f, d) && d.DayOfWeek != DayOfWeek.Saturday));
                s.PickTime("botonHasta", new TimeSpan(16, 30, 0));
                Assert.Equal("*Desde mayor que Hasta", s.Text("errorHasta"));
                break;
            case "FallidaHorasMax":
                s = await Open(f, "ane");
                s.Choose(1, 0);
                s.TapDay(s.FirstBookable(today.AddDays(3), also: d => d.DayOfWeek is not (DayOfWeek.Saturday or DayOfWeek.Sunday)));
                s.PickTime("botonHasta", new TimeSpan(12, 0, 0)); // four hours of an allowance of three
                break;
            default:
                f.Town.Faults.Set("InsertarReservas", refusal == "reservaFalida" ? Fault.Fail : Fault.Garbage);
                s = await Open(f, "ane");
                s.Choose(0, 0);
                s.TapDay(s.FirstBookable(today.AddDays(3), also: d => Free(f, d)));
                break;
        }
        s.Type("inputComentario", "Ensayo");
        var before = s.Form();
        var booked = BookingsTown.Of(f.Town, f.Town.Home).Bookings.Count;

        s.Tap("bReservar");

        Assert.Equal(refusal.Split(':')[0], s.Result);
        Assert.Equal(before, s.Form());
        Assert.Equal(booked, BookingsTown.Of(f.Town, f.Town.Home).Bookings.Count);
        Assert.Empty(f.Town.Requests.To("Solicidud_reserva1"));
        Assert.Empty(f.Town.Outbox.Items);
        if (refusal == "FallidaCoincide") s.Screenshot("refused");
        // Refusals judged before the second hours check never send the booking.
        Assert.Equal(refusal.StartsWith("reservaFalida", StringComparison.Ordinal) ? 1 : 0, f.Town.Requests.To("InsertarReservas").Count);

        // Closed, the message goes and the form is there to correct.
        s.CloseResult();
        Assert.Null(s.Result);
        Assert.Equal(before, s.Form());
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task A_late_room_list_of_the_venue_left_behind_is_dropped()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        f.Town.Faults.LagTime = TimeSpan.FromMilliseconds(800);
        f.Town.Faults.Set("CargarComboSalas", Fault.Lag);
        s.Tap("bPopUpRecintos");
        s.Window.Click(s.Window.Centre(s.Find<Avalonia.Controls.Button>("bRecinto-0")));
        UiHarness.WaitUntil(() => f.Town.Requests.To("CargarComboSalas").Count == 1);
        f.Town.Faults.Clear("CargarComboSalas");
        // Taps that do not wait for the screen: the first venue's rooms are still on their way.
        s.Window.Click(s.Window.Centre(s.Find<Avalonia.Controls.Button>("bPopUpRecintos")));
        s.Window.Click(s.Window.Centre(s.Find<Avalonia.Controls.Button>("bRecinto-1")));
        UiHarness.WaitUntil(() => f.Town.Requests.To("CargarComboSalas").Count == 2);
        UiHarness.WaitUntil(() => f.Backend.InFlight == 0); // the first answer has come and gone
        s.Settle();

        s.Tap("bPopUpSalas");
        Assert.True(s.IsShown("bSala-1"));
        Assert.Equal("Polideportivo municipal", s.Text("nombreRecinto"));
        s.Tap("bSala-0");
        Assert.Equal("Pista cubierta", s.Text("nombreSala"));
        s.Window.Close();
    }

    /// <summary>
    /// A language change reaches the open screen on the same controls: an open message, the empty choices, a time
    /// outside the hours, the day's lines and a refused notice all follow it, and back again.
    /// </summary>
    [AvaloniaFact]
    public async Task The_open_screen_follows_a_language_change_without_being_rebuilt()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane", "1");
        var venueName = s.Find<TextBlock>("nombreRecinto");
        s.Tap("bReservar");
        Assert.Equal("Elige primero un recinto y una sala.", s.Text("FallidaSala"));
        s.SwitchLanguage("2");
        Assert.Equal("Aukeratu lehenik barruti bat eta gela bat.", s.Text("FallidaSala"));
        Assert.Equal("Itxi", s.Find<Button>("bVolver2").Content);
        s.CloseResult();
        Assert.Same(venueName, s.Find<TextBlock>("nombreRecinto"));
        Assert.Equal(("Aukeratu barruti bat", "Aukeratu gela bat", "Aukeratu egun bat", "Erreserbatu"),
            (s.Text("nombreRecinto"), s.Text("nombreSala"), s.Text("fechaCalendario"), s.Find<Button>("bReservar").Content));

        s.SwitchLanguage("1");
        s.Choose(0, 0);
        s.TapDay(BusyDay(f));
        s.PickTime("botonDesde", new TimeSpan(14, 30, 0));
        Assert.Equal("*Fuera del horario", s.Text("errorDesde"));
        Assert.Equal(["Reservado por", "Hora", ""], s.Lines("listaReservasDia").First().Texts);
        s.SwitchLanguage("2");
        Assert.Equal("*Orduz kanpo", s.Text("errorDesde"));
        Assert.Equal(["Nork erreserbatua", "Ordua", ""], s.Lines("listaReservasDia").First().Texts);
        Assert.Equal(BookingRules.DayText(BusyDay(f), "2"), s.Text("fechaCalendario"));

        s.Choose(0, 1);
        s.TapDay(s.FirstBookable(TownDay(f).AddDays(1)));
        Assert.Equal("*Eskaera 2 lan-eguneko aurrerapenarekin egin behar da.", s.Text("labelNoHorarios"));
        s.SwitchLanguage("1");
        Assert.Equal("*La petición se debe realizar con 2 días laborables de antelación", s.Text("labelNoHorarios"));
        Assert.Equal(BookingRules.DayText(BusyDay(f), "1"), s.Text("fechaCalendario"));
        Assert.Same(venueName, s.Find<TextBlock>("nombreRecinto"));
        s.Window.Close();
    }

    /// <summary>A second press while the booking is under way books nothing more.</summary>
    [AvaloniaFact]
    public async Task A_second_press_during_a_booking_does_nothing()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        s.Choose(0, 0);
        s.TapDay(s.FirstBookable(TownDay(f).AddDays(21), also: d => Free(f, d)));
        // The first hours check stays on its way until well after the second press.
        f.Town.Faults.LagTime = TimeSpan.FromSeconds(4);
        f.Town.Faults.Set("Get_DentroHorario", Fault.Lag);
        var book = s.Find<Button>("bReservar");
        s.Window.Click(book);
        UiHarness.WaitUntil(() => f.Town.Requests.To("Get_DentroHorario").Count == 1, 8000);
        Assert.False(s.Screen.Model.BookCommand.CanExecute(null));
        s.Window.Click(book);
        await s.Screen.Reservar();
        f.Town.Faults.Clear("Get_DentroHorario");
        s.Settle();
        Assert.Equal("reservaCorrecta", s.Result);
        Assert.Equal(2, f.Town.Requests.To("Get_DentroHorario").Count);
        Assert.Single(f.Town.Requests.To("InsertarReservas"));
        Assert.Single(f.Town.Requests.To("Solicidud_reserva1"));
        s.Window.Close();
    }

    /// <summary>The messages of the form in Basque, as the Spanish journeys leave them in Spanish.</summary>
    [AvaloniaFact]
    public async Task The_form_s_messages_in_Basque()
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        f.Switches(w => w.ndiascalendario = 7);
        var weekday = today.AddDays(today.DayOfWeek switch { DayOfWeek.Saturday => 2, DayOfWeek.Sunday => 1, _ => 0 });
        var s = await Open(f, "ane", "2", At(weekday, 8));

        s.Choose(0, 0);
        s.TapDay(s.FirstBookable(weekday.AddDays(8)));
        Assert.Equal("Oraindik ez da erreserbatzeko epea ireki", s.Text("labelNoHorarios"));
        s.Screenshot("window");
        s.TapDay(BusyDay(f));
        s.Tap("bReservar");
        Assert.Equal("FallidaCoincide", s.Result);
        s.Screenshot("refused");
        s.CloseResult();

        s.Choose(0, 1);
        s.TapDay(s.FirstBookable(weekday.AddDays(1)));
        Assert.Equal("*Eskaera 2 lan-eguneko aurrerapenarekin egin behar da.", s.Text("labelNoHorarios"));
        s.Screenshot("notice-days");
        s.Tap("bPopUpSalas");
        s.Tap("bSala-2");
        s.TapDay(weekday);
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.Equal("* Erreserba eskaera 24 orduko aurrerapenarein egin behar da", s.Text("labelHorarioError"));
        s.Screenshot("notice-hours");

        s.Tap("bPopUpSalas");
        s.Tap("bSala-1");
        s.TapDay(s.FirstBookable(weekday.AddDays(6)));
        s.Tap("bReservar");
        Assert.Equal("reservaCorrectaEskaera", s.Result);
        s.Screenshot("pending");
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task The_notice_in_hours_blocks_the_booking_and_is_tested_again_on_a_later_day()
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        var weekday = today.AddDays(today.DayOfWeek switch { DayOfWeek.Saturday => 2, DayOfWeek.Sunday => 1, _ => 0 });
        var s = await Open(f, "ane", now: At(weekday, 8));
        s.Choose(0, 2); // 24 hours' notice

        // A day tap tests no notice; the start picked on it does.
        s.TapDay(weekday);
        Assert.False(s.IsShown("labelHorarioError"));
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.Equal("* Se debe realizar la petición de reserva con 24 horas de antelación", s.Text("labelHorarioError"));
        s.Screenshot("notice-hours");
        s.Tap("bReservar");
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        Assert.Null(s.Result);

        // A day far enough ahead leaves the message as it is, and so the button, until the start is picked again.
        s.TapDay(s.FirstBookable(weekday.AddDays(2)));
        Assert.True(s.IsShown("labelHorarioError"));
        s.Tap("bReservar");
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.False(s.IsShown("labelHorarioError"));
        s.Tap("bReservar");
        Assert.Equal("reservaCorrecta", s.Result);
        s.Window.Close();
    }

    /// <summary>A day refused by the window hides the bookings' caption, and the pickers go on testing the hours of the day taken before.</summary>
    [AvaloniaTheory]
    [InlineData("1", "*Fuera del horario")]
    [InlineData("2", "*Orduz kanpo")]
    public async Task A_refused_day_keeps_the_hours_of_the_day_taken_before_for_the_pickers(string idioma, string outside)
    {
        await using var f = await BookingsFixture.Start();
        f.Switches(w => w.ndiascalendario = 7);
        var s = await Open(f, "ane", idioma);
        s.Choose(0, 0);
        s.TapDay(BusyDay(f));
        Assert.True(s.IsShown("labelReserva"));

        s.TapDay(s.FirstBookable(TownDay(f).AddDays(8)));
        Assert.True(s.IsShown("labelNoHorarios"));
        Assert.False(s.IsShown("labelReserva"));
        s.PickTime("botonDesde", new TimeSpan(15, 0, 0));
        Assert.Equal(outside, s.Text("errorDesde"));
        s.PickTime("botonDesde", new TimeSpan(10, 0, 0));
        Assert.False(s.IsShown("errorDesde"));
        s.Window.Close();
    }

    /// <summary>Every load of the day's hours takes the message about the day away, the day information's own included.</summary>
    [AvaloniaFact]
    public async Task The_day_information_s_hours_take_a_failed_check_s_message_away()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        s.Choose(0, 0);
        var day = s.FirstBookable(TownDay(f).AddDays(21));
        s.TapDay(day);
        f.Town.Faults.Set("ComprobarReservasByMes", Fault.Fail);
        s.TapDay(s.FirstBookable(day.AddDays(1)));
        Assert.Equal("No se ha podido consultar este día. Inténtalo de nuevo.", s.Text("labelNoHorarios"));
        f.Town.Faults.Clear("ComprobarReservasByMes");

        s.Tap("bInfoReserba");
        Assert.False(s.IsShown("labelNoHorarios"));
        Assert.Equal(day, s.Screen.QueryDay);
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task A_start_that_met_the_notice_when_picked_is_booked_though_the_clock_moved_on()
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        var weekday = today.AddDays(today.DayOfWeek switch { DayOfWeek.Friday => 3, DayOfWeek.Saturday => 2, DayOfWeek.Sunday => 1, _ => 0 });
        var s = await Open(f, "ane", now: At(weekday, 8));
        s.Choose(0, 2); // 24 hours' notice
        var tomorrow = weekday.AddDays(1);
        s.TapDay(tomorrow);
        Assert.Equal(tomorrow, s.Screen.QueryDay);
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.False(s.IsShown("labelHorarioError"));

        // Two hours later the start lies 23 hours ahead: the button still books, and the backend judges the times.
        ((FakeTimeProvider)s.Time).Advance(TimeSpan.FromHours(2));
        s.Tap("bReservar");
        Assert.Equal(2, f.Town.Requests.To("Get_DentroHorario").Count);
        Assert.Equal("reservaCorrecta", s.Result);
        Assert.False(s.IsShown("labelHorarioError"));
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task A_booked_message_closes_by_itself_after_six_seconds_and_the_screen_starts_afresh_once()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        var clock = (FakeTimeProvider)s.Time;
        s.Choose(0, 0);
        s.TapDay(s.FirstBookable(TownDay(f).AddDays(21)));
        s.Tap("bReservar");
        Assert.Equal("reservaCorrecta", s.Result);
        var venuesAsked = f.Town.Requests.To("CargarComboRecintos").Count;

        clock.Advance(reserbas.ResultTime - TimeSpan.FromTicks(1));
        s.Settle();
        Assert.Equal("reservaCorrecta", s.Result);
        clock.Advance(TimeSpan.FromTicks(1));
        UiHarness.WaitUntil(() => s.Result is null);
        s.Settle();
        Assert.Null(s.Screen.QueryDay);
        Assert.Equal("Elige un recinto", s.Text("nombreRecinto"));
        Assert.Equal(venuesAsked + 1, f.Town.Requests.To("CargarComboRecintos").Count);
        // Later ticks restart nothing more.
        clock.Advance(reserbas.ResultTime);
        s.Settle();
        Assert.Equal(venuesAsked + 1, f.Town.Requests.To("CargarComboRecintos").Count);
        s.Window.Close();
    }

    [AvaloniaFact]
    public async Task A_used_up_quota_refuses_the_day_and_keeps_the_one_taken()
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        f.Switches(w => { w.nreservasmes = 1; w.ndiascalendario = 120; });
        // ane has one booking in the month of the day chosen below, none in the month after.
        var s = await Open(f, "ane");
        s.Choose(0, 0);
        var free = s.FirstBookable(new DateOnly(today.Year, today.Month, 1).AddMonths(1), also: d => Free(f, d));
        var taken = s.FirstBookable(free.AddMonths(1).AddDays(1 - free.AddMonths(1).Day));
        var data = BookingsTown.Of(f.Town, f.Town.Home);
        f.Town.State.Locked(() => { data.Bookings.Add(new Booking { Code = 999, Room = "13", User = "1001", Start = At(taken, 10), End = At(taken, 11) }); return 0; });
        s.TapDay(free);
        Assert.Equal(free, s.Screen.QueryDay);

        s.TapDay(taken);
        Assert.Equal("Ya has hecho todas las reservas permitidas este mes.", s.Screen.FindControl<OverlayHost>("overlay")!.NoticeText);
        Assert.Equal(free, s.Screen.QueryDay);
        Assert.Equal(BookingRules.DayText(free, "1"), s.Text("fechaCalendario"));
        s.Window.Close();

        // With no bookings allowed, no day is taken by anybody.
        f.Switches(w => w.nreservasmes = 0);
        var admin = await Open(f, "iker");
        admin.Choose(0, 0);
        admin.TapDay(free);
        Assert.Null(admin.Screen.QueryDay);
        Assert.DoesNotContain(f.Town.Requests.To("Get_CargarHorario"), c => c.Token == admin.User.oAuthToken);
        admin.Window.Close();
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Advanced_comments_need_their_first_field_and_travel_as_one_comment(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        f.Switches(w => w.reservaAvanzada = true);
        var s = await Open(f, "ane", idioma);
        Assert.False(s.IsShown("inputComentario"));
        Assert.True(s.IsShown("inputCampo1"));
        s.Choose(0, 0);
        s.TapDay(s.FirstBookable(TownDay(f).AddDays(3), also: d => Free(f, d)));

        s.Type("inputCampo2", "Ana");
        s.Tap("bReservar");
        Assert.Equal("FallidaCampoVacioNombre", s.Result);
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        s.CloseResult();
        Assert.Equal("Ana", s.Find<TextBox>("inputCampo2").Text);

        s.Type("inputCampo1", "Coro");
        s.Type("inputCampo3", "Dos horas");
        s.Screenshot("advanced");
        s.Tap("bReservar");
        Assert.Equal("reservaCorrecta", s.Result);
        var expected = idioma == "1"
            ? "Nombre%20de%20la%20actividadrnrnCorornrnPersona%20de%20contactornrnAnarnrnObservacionesrnrnDos%20horasrnrn"
            : "Jardueraren%20izenarnrnCorornrnHarremanetarako%20pertsonarnrnAnarnrnOharrakrnrnDos%20horasrnrn";
        Assert.Contains("&comentario=" + expected + "&oauth=", f.Town.Requests.Last("InsertarReservas")!.RawQuery);
        Assert.Contains("&comentario=" + expected + "&idioma=", f.Town.Requests.Last("Solicidud_reserva1")!.RawQuery);
        s.Window.Close();
    }

    /// <summary>No comment field stops the typing: what is typed, however long, is what the booking and its mail carry.</summary>
    [AvaloniaTheory]
    [InlineData(false, "1")]
    [InlineData(true, "2")]
    public async Task Comments_of_any_length_travel_whole(bool advanced, string idioma)
    {
        await using var f = await BookingsFixture.Start();
        f.Switches(w => w.reservaAvanzada = advanced);
        var s = await Open(f, "ane", idioma);
        s.Choose(0, 0);
        s.TapDay(s.FirstBookable(TownDay(f).AddDays(3), also: d => Free(f, d)));
        static string Long(string words, int times) => string.Concat(Enumerable.Repeat(words, times)).TrimEnd();
        var texts = advanced
            ? new[] { ("inputCampo1", Long("Ensayo general del coro ", 10)), ("inputCampo2", Long("Miren Agirre ", 15)), ("inputCampo3", Long("Sillas en círculo y piano ", 30)) }
            : [("inputComentario", Long("Reunión de la asociación de vecinos ", 20))];
        Assert.All(texts, t => Assert.True(t.Item2.Length > (t.Item1 == "inputCampo3" || !advanced ? 500 : 150)));
        foreach (var (field, text) in texts) s.Type(field, text);
        Assert.All(texts, t => Assert.Equal(t.Item2, s.Find<TextBox>(t.Item1).Text));
        s.Screenshot(advanced ? "comments-long-advanced" : "comments-long");

        s.Tap("bReservar");
        Assert.Equal("reservaCorrecta", s.Result);
        foreach (var (_, text) in texts)
        {
            var wire = Uri.EscapeDataString(text);
            Assert.Contains(wire, f.Town.Requests.Last("InsertarReservas")!.RawQuery, StringComparison.Ordinal);
            Assert.Contains(wire, f.Town.Requests.Last("Solicidud_reserva1")!.RawQuery, StringComparison.Ordinal);
        }
        if (!advanced) Assert.Equal(texts[0].Item2, f.Town.Requests.Last("InsertarReservas")!["comentario"]);
        s.Window.Close();
    }

    /// <summary>
    /// The working calendar of the year on show: asked afresh by every venue load, and by the calendar whenever it shows
    /// another year than the one asked for last (the first opening's reset included), with the year between quotes.
    /// </summary>
    [AvaloniaFact]
    public async Task The_working_calendar_is_asked_at_every_venue_load_and_when_the_calendar_moves_into_another_year()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane", now: At(new DateOnly(2025, 12, 15), 8));
        List<string> Years() => [.. f.Town.Requests.To("Get_CalendarioLaboral").Select(c => c["anyo"])];
        Assert.Equal(["'2025'", "'2025'"], Years());
        Assert.Equal($"anyo=%272025%27&oauth={s.User.oAuthToken}", f.Town.Requests.Last("Get_CalendarioLaboral")!.RawQuery);
        var order = f.Town.Requests.All.Select(c => c.Endpoint).Where(e => e is "Get_CalendarioLaboral" or "CargarComboRecintos").ToList();
        Assert.Equal(["Get_CalendarioLaboral", "CargarComboRecintos", "Get_CalendarioLaboral"], order);

        await s.Screen.Open();
        s.Settle();
        Assert.Equal(3, Years().Count);

        s.Choose(0, 0);
        s.Tap("buttonAbrirCalendario");
        Assert.Equal(3, Years().Count);
        s.Tap("bMesSiguiente");
        Assert.Equal(["'2025'", "'2025'", "'2025'", "'2026'"], Years());
        s.Tap("bMesSiguiente");
        s.Tap("bMesAnterior");
        Assert.Equal(4, Years().Count);
        s.Tap("bMesAnterior");
        Assert.Equal("'2025'", Years()[^1]);
        Assert.Equal(5, Years().Count);
        s.Tap("bAnoSiguiente");
        Assert.Equal("'2026'", Years()[^1]);

        // Another room puts the calendar back on today, on the year asked for before; a day tap in a room that
        // counts working days asks for nothing more.
        s.Tap("bVolver2");
        s.Choose(0, 1);
        Assert.Equal("'2025'", Years()[^1]);
        var day = s.FirstBookable(new DateOnly(2025, 12, 16), until: new DateOnly(2025, 12, 31));
        var asked = Years().Count;
        s.TapDay(day);
        Assert.Equal(asked, Years().Count);
        s.Window.Close();
    }

    /// <summary>
    /// A room choice asks for the user's administrator records first; with the town's <c>especial</c> on, the room's
    /// calendar goes out at once beside them (no wait for their answer) and the user's own record is never asked.
    /// </summary>
    [AvaloniaFact]
    public async Task With_especial_on_the_room_s_calendar_is_asked_at_once_and_the_user_s_record_never()
    {
        await using var f = await BookingsFixture.Start();
        f.Switches(w => w.especial = true);
        var s = await Open(f, "ane");
        var token = s.User.oAuthToken;
        s.Tap("bPopUpRecintos");
        s.Tap("bRecinto-0");
        s.Tap("bPopUpSalas");
        f.Town.Faults.LagTime = TimeSpan.FromSeconds(4);
        f.Town.Faults.Set("Get_UsuarioSalasAdmins", Fault.Lag);
        // A tap that does not wait for the screen: the administrator records are still on their way.
        s.Window.Click(s.Window.Centre(s.Find<Avalonia.Controls.Button>("bSala-0")));
        UiHarness.WaitUntil(() => f.Town.Requests.To("Get_CalendarioReservas").Count == 1, 2000);
        Assert.Equal($"codrecinto=1&codsala=11&anyo={s.Today.Year}&oauth={token}", f.Town.Requests.Last("Get_CalendarioReservas")!.RawQuery);
        Assert.Single(f.Town.Requests.To("Get_UsuarioSalasAdmins"));
        f.Town.Faults.Clear("Get_UsuarioSalasAdmins");
        s.Settle();
        Assert.Empty(f.Town.Requests.To("Get_UsuarioSalas"));
        Assert.True(s.Bookable(s.FirstBookable(TownDay(f).AddDays(21))));
        s.Window.Close();
    }

    [AvaloniaTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_day_s_bookings_show_who_booked_only_when_the_town_says_so(bool names)
    {
        await using var f = await BookingsFixture.Start();
        f.Switches(w => w.mostrarusuarioreserva = names);
        var s = await Open(f, "ane");
        s.Choose(0, 0);
        s.TapDay(BusyDay(f));

        var rows = s.Lines("listaReservasDia").Select(r => r.Texts.ToArray()).ToList();
        Assert.Equal(
        [
            ["Reservado por", "Hora", ""],
            [names ? "Maite Urrutia" : "-", "10:00", "11:30"],
            [names ? "Iker Lasa" : "-", "17:00", "19:00"],
        ], rows);
        Assert.True(s.IsShown("labelReserva"));
        s.Window.Close();
    }

    /// <summary>
    /// The calendar reopens on the month it showed last: after browsing and closing without a day, and after a refused
    /// day in another month. Reopening on a year already shown asks for neither calendar again; a room choice puts it
    /// back on today's month.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_calendar_reopens_on_the_month_last_shown(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        // A window of seven days: a day in January is refused on 15 December.
        f.Switches(w => { w.apertura = 1; w.ndiascalendario = 7; });
        var s = await Open(f, "ane", idioma, At(new DateOnly(2025, 12, 15), 8));
        s.Choose(0, 0);
        (int Working, int Room) Asked() => (f.Town.Requests.To("Get_CalendarioLaboral").Count, f.Town.Requests.To("Get_CalendarioReservas").Count);

        // Browsed into February and closed without a day.
        s.Tap("buttonAbrirCalendario");
        s.Tap("bMesSiguiente");
        s.Tap("bMesSiguiente");
        s.Settle();
        var asked = Asked();
        s.Tap("bVolver2");
        Assert.False(s.IsShown("calendarioRes"));
        s.Tap("buttonAbrirCalendario");
        s.Settle();
        Assert.Equal(new DateOnly(2026, 2, 1), s.Find<MonthGrid>("calendario").Month);
        Assert.Equal(idioma == "1" ? "FEBRERO 2026" : "2026 OTSAILA", s.Text("MonthTitle"));
        Assert.Equal(asked, Asked());
        s.Screenshot("calendar-reopened");

        // A refused day in January: the calendar closes on it and reopens there.
        var refused = s.FirstBookable(new DateOnly(2026, 1, 12));
        s.TapDay(refused);
        Assert.True(s.IsShown("labelNoHorarios"));
        Assert.Null(s.Screen.QueryDay);
        Assert.False(s.IsShown("calendarioRes"));
        asked = Asked();
        s.Tap("buttonAbrirCalendario");
        s.Settle();
        Assert.Equal(new DateOnly(2026, 1, 1), s.Find<MonthGrid>("calendario").Month);
        Assert.Equal(asked, Asked());

        // Another room puts the calendar back on today's month.
        s.Tap("bVolver2");
        s.Choose(0, 2);
        s.Tap("buttonAbrirCalendario");
        Assert.Equal(new DateOnly(2025, 12, 1), s.Find<MonthGrid>("calendario").Month);
        s.Window.Close();
    }

    /// <summary>
    /// Before any choice the room pop-up and the calendar open (the month with no day to take), and a booking with no
    /// day taken shows nothing and asks nothing.
    /// </summary>
    [AvaloniaFact]
    public async Task Rooms_and_calendar_open_before_any_choice_and_booking_with_no_day_shows_nothing()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");

        s.Tap("bPopUpSalas");
        Assert.True(s.IsShown("popUpSalas"));
        Assert.False(s.IsShown("bSala-0"));
        Assert.Equal("Elige primero un recinto para ver sus salas.", s.Text("labelSinRecinto"));
        s.CloseResult();

        var grid = s.Calendar(TownDay(f));
        Assert.True(s.IsShown("calendarioRes"));
        Assert.All(MonthGrid.Cells(grid.Month).Where(d => d.Month == grid.Month.Month), d => Assert.False(grid.CellOf(d).IsEnabled));
        s.Screenshot("calendar-no-room");
        s.CloseResult();

        s.Choose(0, 0);
        s.Tap("bReservar");
        Assert.Null(s.Result);
        Assert.False(s.IsShown("panelPOPUP"));
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        s.Window.Close();
    }

    /// <summary>
    /// The form's times start at "00:00", take the defaults of every load of the hours (a tap, "bInfoReserba"), and
    /// change otherwise only by a pick; a reset puts the start back on "00:00" and keeps the end. The form's day
    /// changes only with a day taken.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_form_s_times_and_day_change_only_as_the_hours_picks_and_taps_say(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        f.Switches(w => { w.apertura = 1; w.ndiascalendario = 7; });
        var s = await Open(f, "ane", idioma);
        (string, string) Times() => (s.Screen.SelectedTimeString1, s.Screen.SelectedTimeString2);
        (string, string) Shown() => (Clock("botonDesde"), Clock("botonHasta"));
        string Clock(string field) => s.Find<TimeField>(field).Time is { } t ? BookingRules.Clock(t) : "";
        var none = idioma == "1" ? "Elige un día" : "Aukeratu egun bat";

        Assert.Equal(("00:00", "00:00"), Times());
        Assert.Equal(("00:00", "00:00"), Shown());
        Assert.Equal(none, s.Text("fechaCalendario"));
        s.Choose(0, 0);
        Assert.Equal(("00:00", "00:00"), Times());
        // An end picked first is later than the start's midnight: no error.
        s.PickTime("botonHasta", new TimeSpan(10, 0, 0));
        Assert.False(s.IsShown("errorHasta"));
        Assert.Equal(("00:00", "10:00"), Times());

        var day = s.FirstBookable(today.AddDays(1), today.AddDays(7), d => d.DayOfWeek != DayOfWeek.Saturday);
        s.TapDay(day);
        Assert.Equal(("16:30", "17:30"), Times());
        Assert.Equal(BookingRules.DayText(day, idioma), s.Text("fechaCalendario"));
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.Equal(("09:00", "10:00"), Times());
        var hoursAsked = f.Town.Requests.To("Get_CargarHorario").Count;
        s.Tap("bInfoReserba");
        Assert.Equal(hoursAsked + 1, f.Town.Requests.To("Get_CargarHorario").Count);
        Assert.Equal(("16:30", "17:30"), Times());

        // A refused day, another venue and room, and a later opening leave the times and the form's day.
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        s.TapDay(s.FirstBookable(today.AddDays(8)));
        Assert.Null(s.Screen.QueryDay);
        Assert.True(s.IsShown("labelNoHorarios"));
        Assert.Equal(("09:00", "10:00"), Times());
        Assert.Equal(BookingRules.DayText(day, idioma), s.Text("fechaCalendario"));
        s.Choose(1, 0);
        Assert.Equal(("09:00", "10:00"), Times());
        Assert.Equal(BookingRules.DayText(day, idioma), s.Text("fechaCalendario"));
        await s.Screen.Open();
        s.Settle();
        Assert.Equal(("00:00", "10:00"), Times());
        Assert.Equal(("00:00", "10:00"), Shown());
        Assert.Equal(BookingRules.DayText(day, idioma), s.Text("fechaCalendario"));
        s.Window.Close();
    }

    /// <summary>
    /// Times typed on the form's fields: a start near the closing brings the end to the closing, not past it; an entry
    /// that is no time is put back and changes nothing; the booking carries what was typed.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Typed_times_book_and_the_end_stops_at_the_closing(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane", idioma);
        (string, string) Times() => (s.Screen.SelectedTimeString1, s.Screen.SelectedTimeString2);
        s.Choose(0, 0);
        var day = s.FirstBookable(TownDay(f).AddDays(3), also: d => d.DayOfWeek != DayOfWeek.Saturday && Free(f, d));
        s.TapDay(day);
        Assert.Equal(("16:30", "17:30"), Times());

        s.TypeTime("botonDesde", "1330");
        Assert.Equal(("13:30", "14:00"), Times()); // the morning closes at 14:00
        s.TypeTime("botonDesde", "2575");
        Assert.True(s.Find<TimeField>("botonDesde").IsOpen);
        Assert.Equal("13:30", s.Find<TextBox>("entradaHora").Text);
        s.Screenshot("time-picker");
        s.Window.Width = 360;
        s.Window.Height = 600;
        s.Screenshot("time-picker-small");
        s.Window.Key(Avalonia.Input.Key.Escape);
        s.Settle();
        Assert.False(s.Find<TimeField>("botonDesde").IsOpen);
        Assert.Equal(("13:30", "14:00"), Times());

        s.TypeTime("botonDesde", "19:30");
        Assert.Equal(("19:30", "20:00"), Times());
        Assert.Equal(("19:30", "20:00"), (BookingRules.Clock(s.Find<TimeField>("botonDesde").Time!.Value), BookingRules.Clock(s.Find<TimeField>("botonHasta").Time!.Value)));
        Assert.False(s.IsShown("errorDesde"));
        s.Screenshot("typed-times-small");
        s.TypeTime("botonHasta", "1945");
        Assert.Equal(("19:30", "19:45"), Times());
        Assert.False(s.IsShown("errorHasta"));

        s.Tap("bReservar");
        var wire = $"{day:dd}%2F{day:MM}%2F{day:yyyy}%20";
        Assert.Contains($"&inicio={wire}19%3A30%3A00&fin={wire}19%3A45%3A00&", f.Town.Requests.Last("InsertarReservas")!.RawQuery);
        Assert.Equal("reservaCorrecta", s.Result);
        s.Window.Close();
    }

    /// <summary>
    /// The time labels keep their state: a start pick changes only the start's label (and the notice in hours), a day
    /// tap leaves them, an exempt user's picks change none, and with no day the notice is tested on today.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "*Fuera del horario", "*Desde mayor que Hasta", "* Se debe realizar la petición de reserva con 24 horas de antelación")]
    [InlineData("2", "*Orduz kanpo", "*Noiz, Nora baino handiagoa", "* Erreserba eskaera 24 orduko aurrerapenarein egin behar da")]
    public async Task The_time_labels_keep_their_state_across_picks_and_taps(string idioma, string outside, string reversed, string notice)
    {
        await using var f = await BookingsFixture.Start();
        var today = TownDay(f);
        var weekday = today.AddDays(today.DayOfWeek switch { DayOfWeek.Saturday => 2, DayOfWeek.Sunday => 1, _ => 0 });
        var s = await Open(f, "ane", idioma, At(weekday, 8));

        // With no day taken, a start two hours ahead misses the music room's 24 hours on today.
        s.Choose(0, 2);
        s.PickTime("botonDesde", new TimeSpan(10, 0, 0));
        Assert.Equal(notice, s.Text("labelHorarioError"));

        s.Choose(0, 0);
        Assert.False(s.IsShown("labelHorarioError"));
        bool Weekday(DateOnly d) => d.DayOfWeek != DayOfWeek.Saturday && Free(f, d);
        var day = s.FirstBookable(weekday.AddDays(3), also: Weekday);
        s.TapDay(day);
        s.PickTime("botonDesde", new TimeSpan(14, 30, 0));
        s.PickTime("botonHasta", new TimeSpan(20, 30, 0));
        Assert.Equal((outside, outside), (s.Text("errorDesde"), s.Text("errorHasta")));
        // A start inside the hours clears its own label only.
        s.PickTime("botonDesde", new TimeSpan(9, 0, 0));
        Assert.False(s.IsShown("errorDesde"));
        Assert.Equal(outside, s.Text("errorHasta"));
        // A day tap leaves both labels.
        s.PickTime("botonDesde", new TimeSpan(14, 30, 0));
        s.TapDay(s.FirstBookable(day.AddDays(1), also: Weekday));
        Assert.Equal((outside, outside), (s.Text("errorDesde"), s.Text("errorHasta")));
        s.Window.Close();

        // jon's room record exempts him: an end before the start is still told, and no later pick changes a label.
        var jon = await Open(f, "jon", idioma, At(weekday, 8));
        jon.Choose(0, 2);
        jon.TapDay(jon.FirstBookable(weekday.AddDays(3), also: Weekday));
        jon.PickTime("botonHasta", new TimeSpan(16, 30, 0));
        Assert.Equal(reversed, jon.Text("errorHasta"));
        jon.PickTime("botonDesde", new TimeSpan(8, 0, 0));
        jon.PickTime("botonHasta", new TimeSpan(9, 30, 0));
        Assert.Equal(reversed, jon.Text("errorHasta"));
        Assert.False(jon.IsShown("errorDesde"));
        jon.Window.Close();
    }

    /// <summary>
    /// Opening the calendar takes the day panel's rows away until the day's hours and bookings come again; a free day
    /// shows no bookings text at all.
    /// </summary>
    [AvaloniaFact]
    public async Task Opening_the_calendar_takes_the_day_s_rows_away_and_a_free_day_shows_no_bookings_text()
    {
        await using var f = await BookingsFixture.Start();
        var s = await Open(f, "ane");
        s.Choose(0, 0);
        s.TapDay(BusyDay(f));
        Assert.NotEmpty(s.Lines("listaHoras"));
        Assert.Equal(3, s.Lines("listaReservasDia").Count());

        s.Tap("buttonAbrirCalendario");
        s.CloseResult();
        Assert.Empty(s.Lines("listaHoras"));
        Assert.Empty(s.Lines("listaReservasDia"));
        s.Tap("bInfoReserba");
        Assert.NotEmpty(s.Lines("listaHoras"));
        Assert.Equal(3, s.Lines("listaReservasDia").Count());

        var free = s.FirstBookable(TownDay(f).AddDays(3), also: d => Free(f, d));
        s.TapDay(free);
        Assert.NotEmpty(s.Lines("listaHoras"));
        Assert.Empty(s.Lines("listaReservasDia"));
        Assert.False(s.IsShown("labelReserva"));
        var texts = s.Find<Border>("panelReservasDia").GetVisualDescendants().OfType<TextBlock>()
            .Where(t => t.IsEffectivelyVisible).Select(t => t.Text).ToList();
        Assert.DoesNotContain(texts, t => t is not null && t.Contains("reservado", StringComparison.OrdinalIgnoreCase));
        s.Screenshot("free-day");
        s.Window.Close();
    }

    private static Color Number(BookingScreen s, DateOnly day) =>
        ((ISolidColorBrush)s.Calendar(day).CellOf(day).GetVisualDescendants().OfType<TextBlock>().First().Foreground!).Color;

    private static Color Palette(string key) => (Color)Avalonia.Application.Current!.FindResource(key)!;

    /// <summary>
    /// The calendar paints a day by its state: a period, open or closed, puts it on the tinted background whether it
    /// is past or not; outside periods nothing is tinted; only bookable days from today on respond.
    /// </summary>
    [AvaloniaFact]
    public async Task The_calendar_tints_every_day_of_a_period_open_or_closed_past_or_not()
    {
        await using var f = await BookingsFixture.Start();
        var room = BookingsTown.Of(f.Town, f.Town.Home).Rooms[0];
        var closed = room.Periods.First(p => !p.Open);
        var sunday = room.Periods.First(p => p.Open).From;
        var closedDay = closed.From;
        var plainDay = sunday.AddDays(1); // a Monday outside every period

        foreach (var (now, past) in new[] { (TownDay(f), false), (sunday.AddDays(2), true) })
        {
            var s = await Open(f, "ane", now: At(now, 8));
            s.Choose(0, 0);
            (bool Tinted, bool Enabled) Look(DateOnly d) => (s.Calendar(d).LookOf(d).Colour is not null, s.Calendar(d).CellOf(d).IsEnabled);
            Assert.Equal((true, false), Look(closedDay));
            Assert.Equal((true, !past), Look(sunday));
            Assert.Equal((false, !past), Look(plainDay));
            // The number is white (the plain text off the tint) for a bookable state and grey for a closed one, past or not.
            Assert.Equal(Colors.White, Number(s, sunday));
            Assert.Equal(Palette("TextColor"), Number(s, plainDay));
            Assert.Equal(Palette("DisabledColor"), Number(s, closedDay));
            Assert.Equal(Palette("DisabledColor"), Number(s, sunday.AddDays(7))); // a Sunday outside the periods: closed
            s.Calendar(closedDay);
            if (past) s.Screenshot("calendar-periods-past");
            s.Window.Close();
        }
    }

    /// <summary>How a day's number reads: its colour, struck through or not, on the tint or not.</summary>
    private static (Color Colour, bool Struck, bool Tinted) Reads(TextBlock number, Border? circle) =>
        (((ISolidColorBrush)number.Foreground!).Color, number.TextDecorations is { Count: > 0 }, circle?.Background is ISolidColorBrush { Color.A: > 0 });

    /// <summary>
    /// A day that cannot be booked is struck through, so that it reads without its grey, and each legend sample is a
    /// day drawn as the grid draws that state, at the smallest window too.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_legend_shows_each_state_as_the_calendar_draws_it(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        var room = BookingsTown.Of(f.Town, f.Town.Home).Rooms[0];
        var closedDay = room.Periods.First(p => !p.Open).From;
        var sunday = room.Periods.First(p => p.Open).From;
        var s = await Open(f, "ane", idioma);
        s.Choose(0, 0);
        (Color, bool, bool) Day(DateOnly d)
        {
            var cell = s.Calendar(d).CellOf(d);
            return Reads(cell.GetVisualDescendants().OfType<TextBlock>().First(), cell.GetVisualDescendants().OfType<Border>().First(b => b.Name == "Day"));
        }
        (Color, bool, bool) Sample(string name)
        {
            var sample = s.Find<Border>(name);
            return Reads(sample.GetVisualDescendants().OfType<TextBlock>().First(), sample);
        }

        s.Calendar(sunday);
        Assert.Equal(Sample("muestraCerrado"), Day(sunday.AddDays(7))); // a Sunday outside the periods
        Assert.Equal(Sample("muestraAbierto"), Day(sunday.AddDays(1)));
        Assert.Equal(Sample("muestraEspecial"), Day(sunday));
        Assert.Equal((Palette("DisabledColor"), true, false), Sample("muestraCerrado"));
        Assert.Equal((Palette("TextColor"), false, false), Sample("muestraAbierto"));
        // A closed period's day is struck on the tint.
        Assert.Equal((Palette("DisabledColor"), true, true), Day(closedDay));

        s.Calendar(closedDay);
        s.Screenshot("calendar-legend");
        s.Window.Width = 360;
        s.Window.Height = 600;
        s.Screenshot("calendar-legend-small");
        s.Window.Close();
    }
}
