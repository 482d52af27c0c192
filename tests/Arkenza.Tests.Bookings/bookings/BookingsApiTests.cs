/*
 * Sends requests through BookingsApi to a running demo town, with no screen involved, and checks
 * both directions of the traffic. Each test starts its own BookingsFixture, takes a session record
 * from User without logging in, and wraps it in an Api. After the calls, the town's request log
 * gives back the raw query strings, which are compared undecoded, so parameter order, letter case
 * and escaping all count. The answers are then read directly or through BookingRules, which turns
 * wire values into dates, periods and verdicts.
 */
using Arkenza.Bookings;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Bookings;

namespace Arkenza.Tests.Bookings;

/// <summary>The booking requests exactly as the backend takes them, and the demo town's answers.</summary>
public sealed class BookingsApiTests
{
    /// <summary>
    /// Read from the current test context at every use, so each request is tied to the test that is
    /// running and ends when that test is cancelled.
    /// </summary>
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public async Task Venues_rooms_and_the_user_s_records_go_by_the_user_code()
    {
        await using var f = await BookingsFixture.Start();
        // The record is kept because User issues the token that every expected query below must
        // repeat; language "2" brings the venue names back in Basque.
        var user = f.User("ane", "2");
        var api = f.Api(user);

        var venues = await api.CargarComboRecintos(Cancel);
        var rooms = await api.CargarComboSalas("1", Cancel);
        var record = await api.Get_UsuarioSalas("11", Cancel);
        var admins = await api.Get_UsuarioSalasAdmins("12", Cancel);

        // These checks on the latest request to each endpoint must come before the calls for miren
        // and jon below, which reach the same endpoints with other tokens.
        Assert.Equal($"idioma=2&codusu=1001&especial=False&oauth={user.oAuthToken}", f.Town.Requests.Last("CargarComboRecintos")!.RawQuery);
        Assert.Equal($"idioma=2&codrecintos=1&oauth={user.oAuthToken}", f.Town.Requests.Last("CargarComboSalas")!.RawQuery);
        Assert.Equal($"codusuario=1001&codsala=11&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_UsuarioSalas")!.RawQuery);
        Assert.Equal($"codusuario=1001&codsala=12&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_UsuarioSalasAdmins")!.RawQuery);
        Assert.Equal(["Kultur Etxea", "Udal kiroldegia"], venues.Value.d.Select(v => v.nombre));
        Assert.NotEmpty(venues.Value.d[0].foto);
        Assert.Empty(venues.Value.d[1].foto);
        Assert.Contains(rooms.Value.d, r => r.confirmacion && r.nhorasantelacion == 2);
        // A line break inside a room's text survives the cleaning as the marker, and the panel shows it as a break.
        Assert.Equal("Proiektorea eta arbela.%0AHogei aulki eta bi mahai.", rooms.Value.d[0].atributos);
        // RoomInformation turns the %0A marker into a real line break, so the one attribute string
        // ends up on two lines under its caption.
        Assert.EndsWith("EKIPAMENDUA: \n\nProiektorea eta arbela.\nHogei aulki eta bi mahai.\n\n", BookingRules.RoomInformation(rooms.Value.d[0], "2"));
        Assert.False(record.Value.d[0].permiso);
        Assert.Empty(admins.Value.d);

        // The records differ by person: ane has neither the permission for room 11 nor an
        // administrator record for room 12, while miren administers 12 and jon holds the
        // permission for 13.
        var miren = f.Api(f.User("miren"));
        Assert.Single((await miren.Get_UsuarioSalasAdmins("12", Cancel)).Value.d);
        Assert.True((await f.Api(f.User("jon")).Get_UsuarioSalas("13", Cancel)).Value.d[0].permiso);
    }

    [Fact]
    public async Task Calendars_hours_and_the_day_s_bookings()
    {
        await using var f = await BookingsFixture.Start();
        var user = f.User("ane");
        var api = f.Api(user);
        // The room calendar follows the town's own first year, whereas the working calendar is
        // asked for 2026 because the holiday checked below is a fixed date in that year.
        var year = f.Town.Epoch.LocalDateTime.Year;

        var calendar = await api.Get_CalendarioReservas("1", "11", year, Cancel);
        var working = await api.Get_CalendarioLaboral(2026, Cancel);
        var hours = await api.Get_CargarHorario("1", 1, "11", Cancel);
        // An empty date is still sent, as empty fechaini and fechafin, and gives an empty list
        // rather than a failure.
        var none = await api.Get_ReservasDiasBySalaFecha("", "11", Cancel);
        var month = await api.ComprobarReservasByMes(3, 2025, Cancel);

        Assert.Equal($"codrecinto=1&codsala=11&anyo={year}&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_CalendarioReservas")!.RawQuery);
        // This endpoint takes the year between quotes, escaped as %27; the other calendar and the
        // monthly count take it bare.
        Assert.Equal($"anyo=%272026%27&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_CalendarioLaboral")!.RawQuery);
        Assert.Equal($"codrecinto=1&dia=1&codsala=11&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_CargarHorario")!.RawQuery);
        Assert.Equal($"fechaini=&fechafin=&codsalas=11&oauth={user.oAuthToken}", f.Town.Requests.Last("Get_ReservasDiasBySalaFecha")!.RawQuery);
        Assert.Equal($"codusuario=1001&mes=3&anyo=2025&oauth={user.oAuthToken}", f.Town.Requests.Last("ComprobarReservasByMes")!.RawQuery);

        // Calendar dates arrive in the "/Date(" form and the last entry has an empty start, so a
        // reader must cope with both; the opening hours further down do not use that form.
        Assert.Contains(calendar.Value.d, c => !c.activo && c.fechainicio.StartsWith("/Date(", StringComparison.Ordinal));
        Assert.Equal("", calendar.Value.d[^1].fechainicio);
        Assert.True(working.Value.d[0].dia1);
        Assert.False(working.Value.d[0].dia6);
        Assert.Contains(working.Value.e, h => BookingRules.LocalDate(h.fechainicio) == new DateOnly(2026, 12, 25));
        Assert.Equal([("09:00", "14:00"), ("16:30", "20:00")], BookingRules.Periods(hours.Value).Select(p => (BookingRules.Clock(p.Start), BookingRules.Clock(p.End))));
        Assert.DoesNotContain("/Date(", hours.Value.d[0].inicio);
        Assert.Empty(none.Value.d);
        Assert.Empty(month.Value.d);

        // The expected booking is read from the town's state, so the query follows whichever day
        // was seeded.
        var seeded = BookingsTown.Of(f.Town, f.Town.Home).Bookings[0];
        var day = await api.Get_ReservasDiasBySalaFecha(BookingRules.QueryDate(DateOnly.FromDateTime(seeded.Start)), "11", Cancel);
        Assert.Contains(day.Value.d, b => b.nombre == "Maite Urrutia" && Arkenza.Wire.Dates.DateTimeParse(b.inicio)!.Value.DateTime == seeded.Start);
    }

    [Fact]
    public async Task A_booking_and_its_mail_are_encoded_once_and_the_town_refuses_an_overlap()
    {
        await using var f = await BookingsFixture.Start();
        var user = f.User("ane");
        var api = f.Api(user);
        // 5 March 2031 is a Wednesday, which is why 3 is passed as the weekday; the weekday and
        // the times travel as separate arguments.
        var day = new DateTime(2031, 3, 5);

        var fits = await api.Get_DentroHorario("1", 3, "11", day.AddHours(10), day.AddHours(11), Cancel);
        var booked = await api.InsertarReservas(new DateOnly(2031, 3, 1), "1", "11", day.AddHours(10), day.AddHours(11), "1",
            BookingRules.Comment(false, "Ensayo del coro\r\ny merienda & té", []), Cancel);
        // 10:30 to 12:00 shares half an hour with the booking just made in the same room, so the
        // town must refuse it.
        var again = await api.InsertarReservas(new DateOnly(2031, 3, 1), "1", "11", day.AddHours(10.5), day.AddHours(12), "1", "", Cancel);
        await api.Solicidud_reserva1(new BookingMail("11", "Casa de Cultura", "Sala de reuniones", "05-03-2031", "1", "10:00", "11:00", "a brnrnc"), Cancel);

        Assert.Equal($"codrecinto=1&codUsuario=1001&dia=3&codsala=11&inicio=05%2F03%2F2031%2010%3A00%3A00&fin=05%2F03%2F2031%2011%3A00%3A00&oauth={user.oAuthToken}",
            f.Town.Requests.Last("Get_DentroHorario")!.RawQuery);
        Assert.Equal("{\"d\":\"1\"}", fits.Value);
        // Index 0 picks the accepted booking, since the refused one went to the same endpoint
        // later. The line break in the comment travels as "rnrn", and a space as %20; encoding
        // twice would give %2520. The dia value is the date passed first, not the day booked.
        Assert.Equal("dia=2031-03-01&codUsuario=1001&codRecinto=1&codSala=11&inicio=05%2F03%2F2031%2010%3A00%3A00&fin=05%2F03%2F2031%2011%3A00%3A00" +
            $"&estado=1&codmultiple=0&codevento=0&comentario=Ensayo%20del%20corornrny%20merienda%20%26%20t%C3%A9&oauth={user.oAuthToken}",
            f.Town.Requests.To("InsertarReservas")[0].RawQuery);
        Assert.True(booked.Succeeded);
        Assert.True(again.Failed);
        // The name, address, telephone, language and code come from the session record;
        // BookingMail supplies only the rest.
        Assert.Equal("idsala=11&recintos=Casa%20de%20Cultura&salas=Sala%20de%20reuniones&fecha=05-03-2031&reserva=1&horaini=10%3A00&horafin=11%3A00" +
            $"&nombre=Ane%20Etxeberria&email=ane%40arkenza.eus&telefono=600111222&comentario=a%20brnrnc&idioma=1&codID=1001&oauth={user.oAuthToken}",
            f.Town.Requests.Last("Solicidud_reserva1")!.RawQuery);
        Assert.Contains(f.Town.Outbox.Items, m => m.To == "ane@arkenza.eus" && m.Text.Contains("Sala de reuniones"));
    }

    [Fact]
    public async Task The_allowance_room_answers_minutes_used_and_allowed()
    {
        await using var f = await BookingsFixture.Start();
        var api = f.Api(f.User("ane"));
        var day = new DateTime(2031, 3, 5);
        // This hour has to be booked first: it is the 60 minutes used that the answer reports
        // against the 180 allowed.
        await api.InsertarReservas(new DateOnly(2031, 3, 1), "2", "21", day.AddHours(10), day.AddHours(11), "1", "", Cancel);

        var answer = await api.Get_DentroHorario("2", 3, "21", day.AddHours(12), day.AddHours(14), Cancel);
        var outside = await api.Get_DentroHorario("2", 3, "21", day.AddHours(6), day.AddHours(7), Cancel);

        Assert.Equal("{\"d\":\"2,60,180\"}", answer.Value);
        // The verdict is worked out from the times given here, not those sent: 12:00 to 14:30 is
        // 150 minutes, and 60 + 150 = 210 exceeds 180. Ending at 14:00 would make exactly 180.
        Assert.Equal(HoursVerdict.OverAllowance, BookingRules.JudgeHours(answer.Value, day.AddHours(12), day.AddHours(14.5), day, false));
        Assert.Equal(HoursVerdict.Outside, BookingRules.JudgeHours(outside.Value, day.AddHours(6), day.AddHours(7), day, false));
    }

    [Fact]
    public async Task An_empty_or_failed_booking_answer_is_no_booking()
    {
        await using var f = await BookingsFixture.Start();
        var api = f.Api(f.User("ane"));
        var day = new DateTime(2031, 3, 5);
        // Room 11 accepts these same hours in the overlap test, so a failure here comes from the
        // fault that is set. Both an unreadable answer and a denial must count as failed, or the
        // user would be told of a booking that was never confirmed.
        f.Town.Faults.Set("InsertarReservas", Fault.Garbage);
        Assert.True((await api.InsertarReservas(new DateOnly(2031, 3, 1), "1", "11", day.AddHours(10), day.AddHours(11), "1", "", Cancel)).Failed);
        f.Town.Faults.Set("InsertarReservas", Fault.Deny);
        Assert.True((await api.InsertarReservas(new DateOnly(2031, 3, 1), "1", "11", day.AddHours(10), day.AddHours(11), "1", "", Cancel)).Failed);
    }
}
