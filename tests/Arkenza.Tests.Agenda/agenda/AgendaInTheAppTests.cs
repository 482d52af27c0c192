using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Agenda;
using Arkenza.Tests.Shell;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Agenda;

/// <summary>The agenda in the whole app: signed in through the real login, shown by the real hub with its bar and Back.</summary>
public sealed class AgendaInTheAppTests
{
    private static AgendaScreen? Screen(ShellRun run) => run.Menu.ScreenOf("agenda") as AgendaScreen;

    private static AgendaData Data(ShellRun run) => run.Town.State.Section<AgendaData>("agenda", () => throw new InvalidOperationException());

    private static TownEvent Event(ShellRun run, string titleEs) => Data(run).Events.Single(e => e.Site == run.Town.Home.Key && e.Title1 == titleEs);

    private static string Row(TownEvent e) => "PrefabEventoAgenda-" + e.Code + "-" + (e.Agent.Length > 0 ? "True" : "False") + "-" + e.Agent.Replace('-', '/');

    /// <summary>Waits until every page has drawn its month and listed its day.</summary>
    private static Task Loaded(ShellRun run) =>
        run.Until(() => Screen(run) is { } s && s.PageList.Count > 0 && s.PageList.All(p => p.Settled.IsCompleted));

    private static async Task DetailShown(ShellRun run)
    {
        await run.Until(() => Screen(run)?.Detail is { } d && Screen(run)!.DetailLoad.IsCompleted && d.PhotoLoad.IsCompleted && d.Record is not null);
    }

    private static Task Back(ShellRun run, bool button) => button ? run.Tap("bAtras") : run.Escape();

    [AvaloniaTheory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    public async Task The_agenda_opens_from_its_bubble_and_its_side_entry_and_back_closes_viewer_detail_and_agenda(string language, bool button)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bAgenda");
        await Loaded(run);
        var screen = Screen(run)!;
        Assert.Equal(screen, run.Menu.CurrentScreen);
        Assert.Equal("Agenda", run.Title);
        // The town hall, then the two subscribed agents that publish events.
        Assert.Equal(["", Seed.Rowing, Seed.Choir], screen.PageList.Select(p => p.Source.Code));
        run.Driver.Screenshot("agenda-month");

        var market = Event(run, "Mercado de productores");
        await run.Tap(Row(market));
        await DetailShown(run);
        Assert.Equal(market.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.Detail!.Code);
        run.Driver.Screenshot("agenda-detail");
        await run.Tap("bFoto");
        Assert.True(screen.PhotoShown);
        run.Driver.Screenshot("agenda-photo");

        // One press closes one level: the viewer, then the detail, then the agenda.
        await Back(run, button);
        Assert.False(screen.PhotoShown);
        Assert.NotNull(screen.Detail);
        await Back(run, button);
        Assert.Null(screen.Detail);
        Assert.Equal(screen, run.Menu.CurrentScreen);
        Assert.True(run.Shown(Row(market)));
        await Back(run, button);
        Assert.True(run.Menu.AtHome);

        // The side entry opens the same agenda again, at today, and Back returns home.
        var lists = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count;
        await run.Tap("bMenu");
        await run.Tap("panelLateralAgenda");
        await Loaded(run);
        Assert.Same(screen, Screen(run));
        Assert.Equal(screen, run.Menu.CurrentScreen);
        Assert.True(run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > lists);
        Assert.True(run.Shown(Row(market)));
        await Back(run, button);
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaTheory]
    [InlineData("2")]
    [InlineData("1")]
    public async Task An_agenda_notification_opens_its_event_once_before_and_after_a_first_opening(string language)
    {
        await using var run = await ShellRun.Start("ane", language, push: true, realTable: true);
        var push = PushServer.Of(run.Town);
        await run.Until(() => push.Devices.Count == 1);
        var concert = Event(run, "Concierto de otoño");
        var code = concert.Code.ToString(System.Globalization.CultureInfo.InvariantCulture);

        async Task Notified()
        {
            var reads = run.Town.Requests.To("CargarEventoByCod").Count;
            Assert.Equal(1, push.Deliver(language == "1" ? "Agenda: concierto" : "Agenda: kontzertua", concert.Title2, concert.Code));
            await run.Until(() => run.Menu.Banner is not null);
            await run.Tap("bNotificacion");
            await Loaded(run);
            await DetailShown(run);
            // Every page carries the code, but only one opens the event, and only once.
            Assert.Equal(code, Screen(run)!.Detail!.Code);
            Assert.Equal(reads + 1, run.Town.Requests.To("CargarEventoByCod").Count);
            Assert.Equal(Screen(run), run.Menu.CurrentScreen);
        }

        // Before the agenda was ever opened: its first opening passes the event on.
        Assert.Null(Screen(run));
        await Notified();
        run.Driver.Screenshot("agenda-notified");
        await run.Tap("bAtras");
        Assert.Null(Screen(run)!.Detail);
        // Listing the day again does not open it a second time.
        var choir = Screen(run)!.PageList.Single(p => p.Source.Code == Seed.Choir);
        await choir.TapDay(choir.Selected);
        await run.Driver.Settle();
        Assert.Null(Screen(run)!.Detail);
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);

        // After a first opening: the same.
        await Notified();
        await run.Escape();
        await run.Escape();
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task An_empty_day_a_sign_up_and_a_failed_month_in_the_app(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bAgenda");
        await Loaded(run);
        var screen = Screen(run)!;
        var page = screen.PageList[0];

        // A day of this month without town-hall events lists what is left of the month.
        var month = page.Shown;
        var empty = Enumerable.Range(0, DateTime.DaysInMonth(month.Year, month.Month)).Select(month.AddDays).First(d =>
            !Data(run).Events.Any(e => e.Site == run.Town.Home.Key && e.Agent == "" && e.Active
                && DateOnly.FromDateTime(e.Start.LocalDateTime) <= d && DateOnly.FromDateTime(e.End.LocalDateTime) >= d));
        await run.Tap("Item-" + Array.IndexOf(Arkenza.Ui.MonthGrid.Cells(month), empty));
        await run.Until(() => page.Settled.IsCompleted);
        Assert.Equal(empty, page.Selected);
        // The tapped day's label: the year, the month's first three letters and the day ("2024-MAY-7").
        string[] months = language == "1"
            ? ["ENE", "FEB", "MAR", "ABR", "MAY", "JUN", "JUL", "AGO", "SEP", "OCT", "NOV", "DIC"]
            : ["URT", "OTS", "MAR", "API", "MAI", "EKA", "UZT", "ABU", "IRA", "URR", "AZA", "ABE"];
        Assert.Equal(empty.Year + "-" + months[empty.Month - 1] + "-" + empty.Day, run.Driver.Find<Avalonia.Controls.TextBlock>("DayTitle").Text);
        Assert.True(run.Shown("RestOfMonth"));
        var rest = run.Town.Requests.Last("CargarEventoByCodagenteFechaNew")!;
        Assert.Equal(AgendaRules.LastOfMonth(empty).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), rest["fechafin"]);
        run.Driver.Screenshot("agenda-restofmonth");

        // The sign-up popup over an event that takes sign-ups.
        var walk = Event(run, "Paseo guiado por la ría");
        screen.OpenEvent(new itemEvento { codigo = walk.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), color = "#0B6B53" });
        await DetailShown(run);
        await run.Tap("bPopUpApuntarse");
        await run.Tap("bMas");
        await run.Tap("bMas");
        Assert.True(run.Shown("bApuntarse"));
        run.Driver.Screenshot("agenda-signup");
        // Back closes the detail with its popup, then the agenda.
        await run.Tap("bAtras");
        Assert.False(run.Shown("bApuntarse"));
        Assert.Null(screen.Detail);
        Assert.Equal(screen, run.Menu.CurrentScreen);
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);

        // A month that cannot be read: the days without dots, and a way to try again.
        run.Town.Faults.Set("CargarEventoByCodagenteFechaNew", Fault.Garbage);
        await run.Tap("bAgenda");
        await Loaded(run);
        Assert.True(run.Shown("MonthFailed"));
        Assert.All(page.Cells, c => Assert.Empty(c.Dots));
        run.Driver.Screenshot("agenda-failed");
        run.Town.Faults.ClearAll();
        // Trying again reads the month as well as the day.
        await run.Tap("Retry");
        await Loaded(run);
        Assert.False(run.Shown("Failed"));
        Assert.False(run.Shown("MonthFailed"));
        Assert.Contains(page.Cells, c => c.Dots.Count > 0);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_later_opening_leaves_the_open_detail_open_and_back_still_closes_it(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bAgenda");
        await Loaded(run);
        var screen = Screen(run)!;
        var market = Event(run, "Mercado de productores");
        await run.Tap(Row(market));
        await DetailShown(run);
        var detail = screen.Detail;

        // Left for the home by the hub's own back action, which closes no layer, then opened again: the pages
        // start again beneath the detail.
        var lists = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count;
        run.Menu.OnClick("bAtras");
        Assert.True(run.Menu.AtHome);
        await run.Tap("bAgenda");
        await Loaded(run);
        Assert.True(run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > lists);
        Assert.Same(detail, screen.Detail);
        Assert.True(run.Shown("bFoto"));
        run.Driver.Screenshot("agenda-detail-reopened");
        await run.Escape();
        Assert.Null(screen.Detail);
        Assert.Equal(screen, run.Menu.CurrentScreen);
        await run.Tap("bAtras");
        Assert.True(run.Menu.AtHome);
    }

    // The messaging screen made before the sign-up, or never; a refused message reads neither box.
    [AvaloniaTheory]
    [InlineData("1", false, false)]
    [InlineData("2", true, false)]
    [InlineData("1", true, true)]
    public async Task After_the_sign_up_message_both_message_boxes_are_read_unless_it_failed(string language, bool inboxFirst, bool refused)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        if (inboxFirst)
        {
            await run.Tap("bMensajeria");
            await run.Escape();
        }
        await run.Tap("bAgenda");
        await Loaded(run);
        var screen = Screen(run)!;
        var walk = Event(run, "Paseo guiado por la ría");
        screen.OpenEvent(new itemEvento { codigo = walk.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), color = "#0B6B53" });
        await DetailShown(run);
        if (refused) run.Town.Faults.Set("InsertarMensaje", Fault.Deny);
        var loadedBefore = (run.Menu.ScreenOf("messaging") as Arkenza.Messaging.Mezularitza)?.Model.Loading;
        var before = run.Town.Requests.All.Count;
        await run.Tap("bPopUpApuntarse");
        await run.Tap("bMas");
        await run.Tap("bApuntarse");
        await run.Until(() => screen.Detail!.Chain.IsCompleted);

        var calls = run.Town.Requests.All.Skip(before).ToList();
        Assert.Equal(["CargarEventoByCod", "InsertUpdate_agendaregistro", "ObtenerAdministradores", "InsertarMensaje"], calls.Take(4).Select(c => c.Endpoint));
        var reads = calls.Skip(4).ToList();
        if (refused)
        {
            Assert.Empty(reads);
            return;
        }
        // Both boxes, each once, after the message: the user's id, the language and the token.
        Assert.Equal(["GetMensajesUsuarioIdioma_Enviados", "GetMensajesUsuarioIdioma_Recibidos"], reads.Select(c => c.Endpoint).Order());
        var user = run.User;
        Assert.All(reads, c => Assert.Equal("codusuario=" + user.id + "&idioma=" + language + "&oauth=" + Uri.EscapeDataString(user.oAuthToken), c.RawQuery));
        // The messaging screen made before rebuilds its lists from these reads.
        var inbox = run.Menu.ScreenOf("messaging") as Arkenza.Messaging.Mezularitza;
        Assert.Equal(inboxFirst, inbox is not null);
        if (inbox is not null) Assert.NotSame(loadedBefore, inbox.Model.Loading);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task In_unified_mode_the_hubs_filter_hides_and_restores_an_agents_rows_and_dots(string language)
    {
        await using var run = await ShellRun.Start("ane", language, switches: s => s.agentesUnificados = true, realTable: true);
        await run.Tap("bAgenda");
        await Loaded(run);
        var page = Assert.Single(Screen(run)!.PageList);
        await run.Until(() => run.Menu.Filter.Entries.Count > 0);
        var agents = page.Cells.SelectMany(c => c.Dots).Where(d => d.Agent).Select(d => d.AgentCode).Distinct().ToList();
        Assert.Contains(Seed.Rowing, agents);
        Assert.All(agents, a => Assert.True(run.Menu.Filter.Lets(a)));
        run.Driver.Screenshot("agenda-unified");

        await run.Tap("FilterChoose");
        Assert.Equal("PopUpUnificadoAgentesFiltro", run.Menu.TopPopup);
        await run.Tap(Seed.Rowing);
        run.Driver.Screenshot("agenda-filter");
        await run.Tap("bAplicarFiltro");
        await (page.ChooseFilterCommand.ExecutionTask ?? Task.CompletedTask);
        Assert.False(run.Menu.Filter.Lets(Seed.Rowing));
        Assert.DoesNotContain(page.Cells.SelectMany(c => c.Dots), d => d.AgentCode == Seed.Rowing);
        Assert.Equal(agents.Count - 1, page.Cells.SelectMany(c => c.Dots).Where(d => d.Agent).Select(d => d.AgentCode).Distinct().Count());

        // The agents toggle lets every agent of the month through again.
        await run.Tap("FilterAgents");
        Assert.False(page.Toggles.Agents);
        Assert.DoesNotContain(page.Cells.SelectMany(c => c.Dots), d => d.Agent);
        await run.Tap("FilterAgents");
        Assert.Equal(agents.Order(), page.Cells.SelectMany(c => c.Dots).Where(d => d.Agent).Select(d => d.AgentCode).Distinct().Order());
    }
}
