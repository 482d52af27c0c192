using Arkenza.Bookings;
using Arkenza.Shell;
using Arkenza.Tests.Shell;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Bookings;

/// <summary>The bookings through the whole app: its home bubble, its side entry, Back, and the guest's prompt.</summary>
public sealed class BookingsHubTests
{
    private static IReadOnlyList<ScreenRow> Row => [Screens.All(null!).Single(r => r.Button == "bRecintos")];

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_bookings_open_from_the_bubble_and_the_side_menu_and_Back_closes_one_layer_at_a_time(string language)
    {
        await using var run = await ShellRun.Start("ane", language, rows: Row);

        await run.Tap("bRecintos");
        Assert.IsType<reserbas>(run.Menu.CurrentScreen);
        Assert.Equal(language == "1" ? "Reservas" : "Erreserbak", run.Title);
        Assert.Single(run.Town.Requests.To("CargarComboRecintos"));
        // The screen clears the booking permission switch of the session at every opening.
        Assert.False(run.User.Botones.permisoreserva);
        await run.Tap("bPopUpRecintos");
        Assert.True(run.Shown("bRecinto-0"));
        run.Driver.Screenshot("bookings-in-app");
        // Over the venue pop-up alone, Back closes the whole screen.
        await run.Escape();
        Assert.True(run.Menu.AtHome);
        Assert.False(run.Shown("bRecinto-0"));

        // The side entry opens it afresh: the venues are asked again and nothing of before is chosen.
        await run.Tap("bMenu");
        await run.Tap("panelLateralRecintos");
        Assert.IsType<reserbas>(run.Menu.CurrentScreen);
        Assert.Equal(2, run.Town.Requests.To("CargarComboRecintos").Count);
        Assert.Null(((reserbas)run.Menu.CurrentScreen!).QueryDay);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // Over a venue's information Back closes that one layer and the screen stays; the bar's back button goes home.
        await run.Tap("bRecintos");
        await run.Tap("bPopUpRecintos");
        await run.Tap("bRecinto-0");
        await run.Tap("bInfoRecinto");
        Assert.True(run.Shown("panelInfoRecinto"));
        await run.Escape();
        Assert.False(run.Shown("panelInfoRecinto"));
        Assert.IsType<reserbas>(run.Menu.CurrentScreen);
        await run.Tap("bInfoRecinto");
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);
        Assert.False(run.Shown("panelInfoRecinto"));

        // The calendar pop-up is no layer of its own either, and the bar's back button goes home from any pop-up.
        await run.Tap("bRecintos");
        await run.Tap("buttonAbrirCalendario");
        Assert.True(run.Shown("calendarioRes"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);
        await run.Tap("bRecintos");
        await run.Tap("bPopUpSalas");
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);
        await run.Tap("bRecintos");
        Assert.IsType<reserbas>(run.Menu.CurrentScreen);
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaFact]
    public async Task The_guest_meets_the_registration_prompt_and_no_venue_is_asked_for()
    {
        await using var run = await ShellRun.Start("invitado", "2", rows: Row);
        await run.Tap("bRecintos");
        Assert.Equal("panelRegistro", run.Menu.TopPopup);
        Assert.Null(run.Menu.ScreenOf("bookings"));
        Assert.Empty(run.Town.Requests.To("CargarComboRecintos"));
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }
}
