/*
 * Drives the bookings screen in a window of its own, with real requests going to a demo town and a
 * recording hub in place of the app. One journey picks venue, room and day in both languages and
 * books; the other makes the room list fail and then tries to book without a room. Each step taps
 * a control by name, waits for the screen's background work, then checks the controls and the
 * requests the town received. The wait matters, because a check made earlier could read the state
 * from before the tap.
 */
using Arkenza.Bookings;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Bookings;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Media.Imaging;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Bookings;

/// <summary>Journeys through the bookings screen hosted alone, against the demo town.</summary>
public sealed class BookingsJourneyTests
{
    /// <summary>
    /// Matches on either the control's name or its automation id. First throws when nothing
    /// matches, so each lookup also proves that the control is in the visual tree.
    /// </summary>
    private static T Named<T>(Window window, string name) where T : Control =>
        window.GetVisualDescendants().OfType<T>().First(c => c.Name == name || Avalonia.Automation.AutomationProperties.GetAutomationId(c) == name);

    /// <summary>
    /// Both properties are read afresh at each check, so work begun while waiting is waited for
    /// too. A failed task also counts as completed, which leaves failures to the asserts that
    /// follow.
    /// </summary>
    private static void Wait(reserbas screen) => UiHarness.WaitUntil(() => screen.Busy.IsCompleted && screen.Mail.IsCompleted, 8000);

    private static void Shot(Window window, string language, string view)
    {
        // Settling first lets pending layout finish before the frame is captured. View "form" in
        // language "1" is saved as artifacts/screens/es/bookings-form.png; any language other than
        // "1" goes to eu.
        UiHarness.Settle();
        var folder = Path.Combine(Repo.Root, "artifacts", "screens", language == "1" ? "es" : "eu");
        Directory.CreateDirectory(folder);
        using var frame = window.CaptureRenderedFrame();
        frame!.Save(Path.Combine(folder, $"bookings-{view}.png"), Avalonia.Media.Imaging.PngBitmapEncoderOptions.Default);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_picks_venue_room_and_day_and_books(string idioma)
    {
        await using var f = await BookingsFixture.Start();
        var user = f.User("ane", idioma);
        var texts = Texts.FromAssembly(typeof(Texts).Assembly);
        texts.Apply(idioma);
        var hub = new TestHub(texts);
        // The screen runs on the system clock, and the day booked further down is counted from
        // DateTime.Today, so both work from the same present.
        var screen = new reserbas(f.Api(user), user, hub, TimeProvider.System, NullLogger.Instance);
        var window = UiHarness.Show(screen, idioma);
        await screen.Open();
        Wait(screen);
        Shot(window, idioma, "form");

        window.Click(Named<Button>(window, "bPopUpRecintos"));
        UiHarness.Settle();
        Shot(window, idioma, "venues");
        window.Click(Named<Button>(window, "bRecinto-0"));
        Wait(screen);
        window.Click(Named<Button>(window, "bPopUpSalas"));
        UiHarness.Settle();
        Shot(window, idioma, "rooms");
        window.Click(Named<Button>(window, "bSala-0"));
        Wait(screen);
        Assert.Equal(idioma == "1" ? "Sala de reuniones" : "Bilera gela", Named<TextBlock>(window, "nombreSala").Text);
        // The town's request log covers the whole run, so Single fails both when picking the room
        // asks nothing and when any step up to here has asked twice.
        Assert.Single(f.Town.Requests.To("Get_UsuarioSalasAdmins"));
        Assert.Single(f.Town.Requests.To("Get_CalendarioReservas"));

        window.Click(Named<Button>(window, "bInfoSala"));
        UiHarness.Settle();
        Shot(window, idioma, "room-information");
        window.Click(Named<Button>(window, "bVolver2"));
        UiHarness.Settle();

        // A working day well ahead, inside the window (mode 0) and the room's open weekdays.
        var day = DateOnly.FromDateTime(DateTime.Today).AddDays(20);
        while (day.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday || BookingRules.StateOf(day, null) != DayState.Unknown) day = day.AddDays(1);
        window.Click(Named<Button>(window, "buttonAbrirCalendario"));
        Wait(screen);
        var grid = Named<MonthGrid>(window, "calendario");
        // The target day may fall in a later month than the one on show, so the grid is turned to
        // it before its cells are looked up.
        grid.ShowMonth(day);
        Wait(screen);
        Shot(window, idioma, "calendar");
        var closed = BookingsTown.Of(f.Town, f.Town.Home).Rooms[0].Periods[0].From;
        // The closed day is checked only when it lies in the month on show; in any other month
        // this line checks nothing.
        if (closed.Month == grid.Month.Month && closed.Year == grid.Month.Year) Assert.False(grid.CellOf(closed).IsEnabled);
        while (!grid.CellOf(day).IsEnabled) day = day.AddDays(1);
        // The loop above may have moved the day past disabled cells, so the later checks compare
        // with this same variable and not with a fixed date.
        window.Click(grid.CellOf(day));
        Wait(screen);
        Assert.Equal(day, screen.QueryDay);
        Assert.Equal(BookingRules.DayText(day, idioma), Named<TextBlock>(window, "fechaCalendario").Text);
        Assert.True(Named<StackPanel>(window, "listaHoras").Children.Count >= 1);
        Named<TextBox>(window, "inputComentario").Text = "Reunión de vecinos";
        Shot(window, idioma, "day");

        window.Click(Named<Button>(window, "bReservar"));
        Wait(screen);
        Assert.Equal(2, f.Town.Requests.To("Get_DentroHorario").Count);
        var insert = f.Town.Requests.Last("InsertarReservas")!;
        Assert.Equal("1", insert["estado"]);
        // The raw query is compared so that the encoding itself is tested: "ó" must travel as its
        // UTF-8 bytes %C3%B3, and a space as %20, not as a plus sign.
        Assert.Contains("comentario=Reuni%C3%B3n%20de%20vecinos", insert.RawQuery);
        Assert.NotNull(window.GetVisualDescendants().OfType<TextBlock>().FirstOrDefault(t => t.Name == "reservaCorrecta"));
        Assert.Single(f.Town.Requests.To("Solicidud_reserva1"));
        Shot(window, idioma, "result");
        window.Close();
    }

    [AvaloniaFact]
    public async Task A_refused_booking_keeps_the_form_and_a_failed_room_list_says_so()
    {
        await using var f = await BookingsFixture.Start();
        var user = f.User("ane", "1");
        var texts = Texts.FromAssembly(typeof(Texts).Assembly);
        texts.Apply("1");
        var screen = new reserbas(f.Api(user), user, new TestHub(texts), TimeProvider.System, NullLogger.Instance);
        var window = UiHarness.Show(screen, "1");
        await screen.Open();
        Wait(screen);

        // The fault has to be in place before the venue is tapped, since that tap leads to the
        // room request that must fail.
        f.Town.Faults.Set("CargarComboSalas", Fault.Fail);
        window.Click(Named<Button>(window, "bPopUpRecintos"));
        UiHarness.Settle();
        window.Click(Named<Button>(window, "bRecinto-0"));
        Wait(screen);
        Assert.True(Named<TextBlock>(window, "labelSalasError").IsVisible);
        // With the room button disabled no room can be chosen, which sets up the attempt to book
        // without one.
        Assert.False(Named<Button>(window, "bPopUpSalas").IsEnabled);

        // Booking with no room says so, and sends nothing.
        window.Click(Named<Button>(window, "bReservar"));
        Wait(screen);
        Assert.NotNull(window.GetVisualDescendants().OfType<TextBlock>().FirstOrDefault(t => t.Name == "FallidaSala"));
        Assert.Empty(f.Town.Requests.To("Get_DentroHorario"));
        window.Close();
    }
}
