/*
 * Walks the town services through the whole shell, from the menu bubble or the side panel to a
 * screen and back home. ShellRun taps controls by name, and the checks read the menu's current
 * screen, its top popup and the requests that reached the town. One test signs in as a member and
 * closes what it opens with Escape or the back button, the other as a guest who is stopped at some
 * entries.
 */
using Arkenza.Notices.Alerts;
using Arkenza.Notices.Pharmacies;
using Arkenza.Shell;
using Arkenza.Tests.Shell;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Notices;

public sealed class NoticesHubJourneyTests
{
    [AvaloniaFact]
    public async Task The_services_open_from_their_bubble_and_side_entry_and_return_with_Back()
    {
        await using var run = await ShellRun.Start("maite", "1", rows: Screens.TownServices());

        await run.Tap("bNoticiasMenu");
        await run.Tap("bAvisos");
        var alerts = Assert.IsType<Avisos>(run.Menu.CurrentScreen);
        Assert.Equal("Avisos", run.Title);
        Assert.NotEmpty(alerts.Board.Lists[0].Items);
        await run.Tap("bCrearAvisos");
        Assert.True(alerts.FormOpen);
        await run.Escape(); // the form first
        Assert.False(alerts.FormOpen);
        Assert.False(run.Menu.AtHome);
        await run.Escape();
        Assert.True(run.Menu.AtHome);

        // The hub's own create entry opens the same screen with its form.
        run.Menu.OnClick("bCrearAvisos");
        await run.Driver.Settle();
        // The menu keeps the screen after it has been left, so the same instance must come back,
        // now with its form open.
        Assert.Same(alerts, run.Menu.CurrentScreen);
        Assert.True(alerts.FormOpen);
        // The back button unwinds as Escape does: the first tap closes the form and the second
        // leaves the screen.
        await run.Tap("bAtras");
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);

        await run.Tap("bMenu");
        await run.Tap("panelLateralFarmacias");
        Assert.IsType<Farmaziak>(run.Menu.CurrentScreen);
        Assert.Single(run.Town.Requests.To("get_guardias_New"));
        run.Screenshot("notices-pharmacies");
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaFact]
    public async Task The_guest_meets_the_prompt_at_the_members_services_and_reads_the_pharmacies()
    {
        await using var run = await ShellRun.Start("invitado", "2", rows: Screens.TownServices());
        foreach (var side in new[] { "panelLateralTablon", "panelLateralDocumentacion", "panelLateralAgentes" })
        {
            await run.Tap("bMenu");
            await run.Tap(side);
            Assert.Equal("panelRegistro", run.Menu.TopPopup);
            await run.Escape();
            Assert.True(run.Menu.AtHome);
        }
        // The prompt comes up before the board is opened, so the guest's tap must not have cost a
        // request for notices.
        Assert.Empty(run.Town.Requests.To("CargarTablones"));
        await run.Tap("bMenu");
        await run.Tap("panelLateralFarmacias");
        Assert.IsType<Farmaziak>(run.Menu.CurrentScreen);
    }
}
