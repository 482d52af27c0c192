using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Shell;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Threading;
using Avalonia.VisualTree;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Agenda;

/// <summary>The agenda's journeys through its real views against the demo town.</summary>
public sealed class AgendaJourneyTests
{
    private sealed class Run : IAsyncDisposable
    {
        public required AgendaFixture Fixture { get; init; }
        public required UserData User { get; init; }
        public required AgendaHub Hub { get; init; }
        public required AppWindow Window { get; init; }
        public required AgendaScreen Screen { get; init; }
        public required string Folder { get; init; }
        public required Backend Backend { get; init; }

        public Town Town => Fixture.Town;

        public async ValueTask DisposeAsync()
        {
            Window.Close();
            await Fixture.DisposeAsync();
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<Run> Start(string id, string idioma = "1", bool unified = false, Action<UserData>? change = null)
    {
        var fixture = await AgendaFixture.Start();
        var user = fixture.Session(id, unified);
        user.idioma = idioma;
        change?.Invoke(user);
        var texts = Texts.FromAssembly();
        texts.Apply(idioma);
        ((App)Application.Current!).Bind(texts);
        var overlay = new OverlayHost();
        var hub = new AgendaHub(texts, overlay) { IsGuest = id == People.GuestId };
        var window = new AppWindow(hub.Back, null) { Width = 412, Height = 846 };
        var folder = Path.Combine(Path.GetTempPath(), "arkenza-agenda-" + Guid.NewGuid().ToString("N"));
        var backend = AgendaFixture.Backend();
        var context = new AgendaContext(user, new AgendaApi(backend, user), hub, fixture.Town.Time, new PictureCache(AgendaFixture.Backend(), folder), NullLogger.Instance);
        var screen = new AgendaScreen(context);
        window.Show();
        window.ShowScene(new Panel { Children = { screen, overlay } });
        // The hub keeps a layer of its own for the screen it shows: Back from the bare agenda goes home.
        hub.Back.Push("screen:agenda", hub.GoHome);
        return new Run { Fixture = fixture, User = user, Hub = hub, Window = window, Screen = screen, Folder = folder, Backend = backend };
    }

    // Ane in the unified town, where her home town's subscriptions give no page of their own.
    private static Task<Run> StartMerged(string idioma) => Start(AgendaFixture.Ane, idioma, unified: true, change: u =>
    {
        u.codAgentes.Clear();
        u.agentesPermisos.Clear();
    });

    private static void Render()
    {
        Dispatcher.UIThread.RunJobs();
        AvaloniaHeadlessPlatform.ForceRenderTimerTick();
        Dispatcher.UIThread.RunJobs();
    }

    private static T Named<T>(Control root, string name) where T : Control
    {
        // Content set a moment ago joins the visual tree at the next layout pass.
        Avalonia.Threading.Dispatcher.UIThread.RunJobs();
        TopLevel.GetTopLevel(root)?.UpdateLayout();
        return root.GetVisualDescendants().OfType<T>().First(c => c.Name == name || AutomationId(c) == name);
    }

    private static string? AutomationId(Control c) => Avalonia.Automation.AutomationProperties.GetAutomationId(c);

    private static void Click(Button button) => button.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));

    private static async Task Settle(CalendarPage page)
    {
        for (var i = 0; i < 5; i++)
        {
            await page.Settled;
            Render();
        }
    }

    private static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_browses_months_and_days_and_opens_an_event(string idioma)
    {
        await using var run = await Start(AgendaFixture.Ane, idioma);
        await run.Screen.Open();
        var pages = run.Screen.PageList;
        // Ane follows the rowing club and the choir, who publish; the traders publish no agenda.
        Assert.Equal([0, 1, 2], pages.Select(p => p.Source.Index));
        foreach (var p in pages) await Settle(p);
        var page = pages[0];
        var today = run.Town.Time.Today();
        var (first, last) = AgendaRules.MonthRange(today.Year, today.Month, padded: true);
        var month = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").First(c => c["codAgente"] == "" && c["fechafin"] == last);
        Assert.Equal(first, month["fechaini"]);
        var built = AgendaRules.DayText(today, padded: false);
        Assert.Contains(run.Town.Requests.To("CargarEventoByCodagenteFechaNew"), c => c["fechaini"] == built && c["fechafin"] == built && c["codAgente"] == "");
        // The rowing club has nothing today: its page, being built, asks for the rest of the month with the user before admin.
        Assert.DoesNotContain(run.Fixture.Data.Events, e => e.Site == "arkenza" && e.Agent == Seed.Rowing && AgendaFixture.Day(e.Start) == Day(today));
        var rowingRest = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Single(c => c["codAgente"] == Seed.Rowing && c["fechaini"] == built && c["fechafin"] != built);
        Assert.Equal((Day(AgendaRules.LastOfMonth(today)), "codusuario"), (rowingRest["fechafin"], rowingRest.Keys[7]));
        var market = run.Fixture.Event("Mercado de productores");
        var row = Named<Button>(page, "PrefabEventoAgenda-" + market.Code + "-False-");
        Assert.Equal(today.Day.ToString(), Named<TextBlock>(row, "DayNumber").Text);
        Assert.NotEmpty(Named<MonthGrid>(page, "Grid").LookOf(today).Dots!);
        Assert.Equal(today, Named<MonthGrid>(page, "Grid").SelectedDate);

        // An empty day lists the rest of its month.
        var empty = Enumerable.Range(1, 40).Select(today.AddDays).First(d => d.Month == today.Month
            && !run.Fixture.Data.Events.Any(e => e.Site == "arkenza" && e.Agent == "" && e.Active
                && DateOnly.FromDateTime(e.Start.LocalDateTime) <= d && DateOnly.FromDateTime(e.End.LocalDateTime) >= d));
        await page.TapDay(empty);
        await Settle(page);
        var rest = run.Town.Requests.Last("CargarEventoByCodagenteFechaNew")!;
        Assert.Equal((Day(empty), Day(AgendaRules.LastOfMonth(empty))), (rest["fechaini"], rest["fechafin"]));
        Assert.Equal("admin", rest.Keys[7]);
        Assert.True(Named<TextBlock>(page, "RestOfMonth").IsVisible);

        // Next month is asked for bare; a year on marks no day and lists nothing.
        await page.MoveMonths(1);
        await Settle(page);
        var next = today.AddMonths(1);
        Assert.Equal(AgendaRules.MonthRange(next.Year, next.Month, padded: false).First, run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Select(c => c["fechaini"]).First(f => f.EndsWith("-01") && f.Split('-')[1] == next.Month.ToString()));
        var before = run.Town.Requests.All.Count;
        await page.MoveYears(1);
        await Settle(page);
        Assert.Single(run.Town.Requests.All.Skip(before));
        Assert.DoesNotContain(page.Cells, c => c.Selected);
        Assert.Null(Named<MonthGrid>(page, "Grid").SelectedDate);
        Assert.Empty((IEnumerable<EventRowItem>)Named<ItemsControl>(page, "Rows").ItemsSource!);

        // Back to today, then into the market's detail.
        await run.Screen.Open();
        await Settle(page);
        Click(Named<Button>(page, "PrefabEventoAgenda-" + market.Code + "-False-"));
        await run.Screen.DetailLoad;
        var detail = run.Screen.Detail!;
        await detail.PhotoLoad;
        Render();
        Assert.Equal(idioma == "1" ? "Gratis" : "Doan", Named<TextBlock>(detail, "PriceText").Text);
        Assert.True(Named<Button>(detail, "bAbrirMapa").IsVisible);
        Assert.False(Named<Border>(detail, "SignUpBar").IsVisible);
        Assert.True(File.Exists(Path.Combine(run.Folder, "eventos", "azoka.png")));

        Click(Named<Button>(detail, "bTelefono"));
        Click(Named<Button>(detail, "bEmail"));
        Click(Named<Button>(detail, "bAbrirMapa"));
        Assert.Equal(["tel:943-000-100", "mailto:kultura@arkenza.eus"], run.Hub.Links.Take(2));
        Assert.StartsWith("https://www.google.com/maps?q=@43.3247,-1.9822", run.Hub.Links[2]);

        // Photo viewer, then Escape closes viewer, detail and agenda in turn.
        Click(Named<Button>(detail, "bFoto"));
        Render();
        Assert.True(run.Screen.PhotoShown);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.False(run.Screen.PhotoShown);
        Assert.NotNull(run.Screen.Detail);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.Null(run.Screen.Detail);
        Assert.Equal(0, run.Hub.HomeCount);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.Equal(1, run.Hub.HomeCount);

        // The photo is read from the data folder the next time.
        await run.Screen.Open();
        await Settle(page);
        var downloads = run.Town.Requests.All.Count(c => c.Endpoint.EndsWith("azoka.png"));
        run.Screen.OpenEvent(new itemEvento { codigo = market.Code.ToString(), color = "#0B6B53" });
        await run.Screen.DetailLoad;
        await run.Screen.Detail!.PhotoLoad;
        Assert.Equal(downloads, run.Town.Requests.All.Count(c => c.Endpoint.EndsWith("azoka.png")));
        Assert.NotNull(run.Screen.Detail!.Picture);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_member_signs_up_changes_the_count_and_cancels(string idioma)
    {
        await using var run = await Start(AgendaFixture.Ane, idioma);
        await run.Screen.Open();
        var concert = run.Fixture.Event("Concierto de otoño");
        run.Screen.OpenEvent(new itemEvento { codigo = concert.Code.ToString(), color = "#B4531A" });
        await run.Screen.DetailLoad;
        var detail = run.Screen.Detail!;
        await detail.PhotoLoad;
        Assert.True(Named<Border>(detail, "SignUpBar").IsVisible);
        Assert.True(Named<TextBlock>(detail, "lblInscribirse").IsVisible);
        Assert.Equal("8.50€", Named<TextBlock>(detail, "PriceText").Text);
        // Kept as PNG under the address name, whatever its extension.
        var kept = Path.Combine(run.Folder, "eventos", "abesbatza%20kontzertua.jpg");
        Assert.Equal((byte)0x89, File.ReadAllBytes(kept)[0]);
        Assert.Contains(run.Town.Requests.All, c => c.Endpoint.EndsWith("/idcontent/1/eventos/abesbatza kontzertua.jpg"));

        Click(Named<Button>(detail, "bPopUpApuntarse"));
        var popup = detail.Popup;
        Render();
        Assert.False(Named<Button>(popup, "bApuntarse").IsVisible);
        Click(Named<Button>(popup, "bMas"));
        Click(Named<Button>(popup, "bMas"));
        Render();
        Assert.Equal("2", Named<TextBlock>(popup, "labelCuantosApuntados").Text);
        Assert.True(Named<Button>(popup, "bApuntarse").IsVisible);
        Click(Named<Button>(popup, "bApuntarse"));
        await detail.Chain;
        Render();

        var signUp = Assert.Single(run.Town.Requests.To("InsertUpdate_agendaregistro"));
        Assert.Equal("2", signUp["cantidad"]);
        Assert.Equal(concert.Code.ToString(), signUp["codevento"]);
        var message = Assert.Single(run.Fixture.Messages.Messages);
        Assert.Equal(["1005", "1004", "1001"], message.Recipients);
        Assert.StartsWith(idioma == "1" ? "2 reserva a nombre de Ane Etxeberria\n Fecha: " : "2 erreserba Ane Etxeberriaren izenean \n Data: ", message.Body.Replace("rnrn", "\n", StringComparison.Ordinal));
        Assert.Equal(("2", "2"), (detail.Record!.apuntado, detail.Record.totalApuntados));
        Assert.True(Named<TextBlock>(detail, "lblEditarInscripcion").IsVisible);
        // A sign-up that went through tells nothing: the detail shows it.
        Assert.Empty(run.Hub.Notices);

        // One place fewer: the change is sent with its own count.
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(popup, "bMenos"));
        Click(Named<Button>(popup, "bApuntarse"));
        await detail.Chain;
        Assert.Equal("1", run.Town.Requests.To("InsertUpdate_agendaregistro").Last()["cantidad"]);
        Assert.Equal(1, run.Fixture.Data.SignUps.Single(s => s.Event == concert.Code && s.User == AgendaFixture.Ane).Places);

        // A refused cancellation keeps the reservation; an accepted one ends it without a message.
        run.Town.Faults.Set("Delete_agendaregistro", Fault.Deny);
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(popup, "bEliminarRegistro"));
        await detail.Chain;
        Assert.Equal("1", detail.Record!.apuntado);
        Assert.Equal(run.Hub.Texts["AnulacionError"], run.Hub.Notices.Last());
        run.Town.Faults.ClearAll();
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(popup, "bEliminarRegistro"));
        await detail.Chain;
        Assert.Equal("-1", detail.Record!.apuntado);
        Assert.DoesNotContain(run.Fixture.Data.SignUps, s => s.Event == concert.Code && s.User == AgendaFixture.Ane);
        Assert.Equal(2, run.Fixture.Messages.Messages.Count);
    }

    [AvaloniaFact]
    public async Task A_refused_sign_up_restores_the_captions_and_sends_no_message()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var walk = run.Fixture.Event("Paseo guiado por la ría");
        run.Screen.OpenEvent(new itemEvento { codigo = walk.Code.ToString(), color = "#0B6B53" });
        await run.Screen.DetailLoad;
        var detail = run.Screen.Detail!;
        Render(); // the detail's buttons are found in the laid-out tree
        run.Town.Faults.Set("InsertUpdate_agendaregistro", Fault.Refuse);
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Render();
        Click(Named<Button>(detail.Popup, "bMas"));
        Click(Named<Button>(detail.Popup, "bApuntarse"));
        await detail.Chain;
        Assert.Equal("-1", detail.Record!.apuntado);
        Assert.True(Named<TextBlock>(detail, "lblInscribirse").IsVisible);
        Assert.Empty(run.Town.Requests.To("InsertarMensaje"));
        Assert.Equal(run.Hub.Texts["InscripcionError"], run.Hub.Notices.Last());
    }

    [AvaloniaFact]
    public async Task A_member_who_loses_the_last_places_gets_the_late_notice()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var pottery = run.Fixture.Event("Taller de cerámica");
        run.Screen.OpenEvent(new itemEvento { codigo = pottery.Code.ToString(), color = "#A8326E" });
        await run.Screen.DetailLoad;
        var detail = run.Screen.Detail!;
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Render();
        Click(Named<Button>(detail.Popup, "bMas"));
        Render();
        Assert.True(Named<TextBlock>(detail.Popup, "labelAforoCompleto").IsVisible);
        // Jon takes the last place meanwhile.
        Assert.True((await run.Fixture.Api(run.Fixture.Session(AgendaFixture.Jon)).SignUp(pottery.Code.ToString(), 1, TestContext.Current.CancellationToken)).Succeeded);
        // The detail closes before the chain ends: it still finishes.
        Click(Named<Button>(detail.Popup, "bApuntarse"));
        run.Screen.CloseDetail();
        await detail.Chain;
        Assert.Equal(run.Hub.Texts["lblReservaTarde"], run.Hub.Notices.Last());
        Assert.DoesNotContain(run.Town.Requests.To("InsertUpdate_agendaregistro"), c => c["codUsuario"] == AgendaFixture.Ane);
        Assert.Equal(("-1", "10"), (detail.Record!.apuntado, detail.Record.totalApuntados));
        // Nothing was sent, so the detail does not say she holds places.
        Assert.True(detail.FindControl<TextBlock>("lblInscribirse")!.IsVisible);
        Assert.False(detail.FindControl<TextBlock>("lblEditarInscripcion")!.IsVisible);
    }

    [AvaloniaFact]
    public async Task A_sign_up_that_fits_keeps_the_popups_count_of_everybodys_places()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var detail = await Opened(run, "Concierto de otoño");
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(detail.Popup, "bMas"));
        Click(Named<Button>(detail.Popup, "bMas"));
        Render();
        var counted = Named<TextBlock>(detail.Popup, "labelTotalApuntados").Text;
        // Jon takes three places meanwhile; Ane's two still fit.
        var concert = run.Fixture.Event("Concierto de otoño").Code.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True((await run.Fixture.Api(run.Fixture.Session(AgendaFixture.Jon)).SignUp(concert, 3, TestContext.Current.CancellationToken)).Succeeded);
        Click(Named<Button>(detail.Popup, "bApuntarse"));
        await detail.Chain;
        Assert.Equal("2", run.Town.Requests.To("InsertUpdate_agendaregistro").Single(c => c["codUsuario"] == AgendaFixture.Ane)["cantidad"]);
        Assert.Equal(("2", counted), (detail.Record!.apuntado, detail.Record.totalApuntados));

        // The detail is not read again: the next opening shows the count the popup confirmed.
        var reads = run.Town.Requests.To("CargarEventoByCod").Count;
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Render();
        Assert.Equal((counted, "2"), (Named<TextBlock>(detail.Popup, "labelTotalApuntados").Text, Named<TextBlock>(detail.Popup, "labelCuantosApuntados").Text));
        Assert.Equal(reads, run.Town.Requests.To("CargarEventoByCod").Count);
    }

    [AvaloniaFact]
    public async Task The_guest_is_sent_to_registration_and_a_browsed_town_offers_no_sign_up()
    {
        await using var run = await Start(People.GuestId);
        await run.Screen.Open();
        var walk = run.Fixture.Event("Paseo guiado por la ría").Code.ToString();
        run.Screen.OpenEvent(new itemEvento { codigo = walk, color = "#0B6B53" });
        await run.Screen.DetailLoad;
        Render();
        Click(Named<Button>(run.Screen.Detail!, "bPopUpApuntarse"));
        Assert.Equal(1, run.Hub.PromptCount);
        Assert.False(run.Screen.Detail!.FindControl<Border>("PopupShade")!.IsVisible);

        run.User.puebloPrincipal = 1;
        run.Screen.OpenEvent(new itemEvento { codigo = walk, color = "#0B6B53" });
        await run.Screen.DetailLoad;
        Render();
        Assert.False(Named<Border>(run.Screen.Detail!, "SignUpBar").IsVisible);
    }

    [AvaloniaTheory]
    [InlineData(AgendaFixture.Maite, "Mercado de productores", true)]
    [InlineData(AgendaFixture.Iker, "Mercado de productores", true)]
    [InlineData(Seed.Rowing, "Mercado de productores", false)]
    [InlineData(AgendaFixture.Ane, "Mercado de productores", false)]
    [InlineData(Seed.Rowing, "Regata de traineras", true)]
    [InlineData(AgendaFixture.Iker, "Regata de traineras", false)]
    [InlineData(AgendaFixture.Maite, "Regata de traineras", false)]
    public async Task Staff_buttons_show_to_staff_on_town_hall_events_and_to_an_agent_on_its_own(string id, string title, bool shown)
    {
        await using var run = await Start(id);
        await run.Screen.Open();
        var e = run.Fixture.Event(title);
        run.Screen.OpenEvent(new itemEvento { codigo = e.Code.ToString(), color = "#0B6B53" });
        await run.Screen.DetailLoad;
        Render();
        var detail = run.Screen.Detail!;
        Assert.Equal(shown, AgendaRules.MayEdit(run.User, detail.Record!));
        // Without an editor behind them the buttons would be dead, so they stay hidden here.
        Assert.False(Named<Avalonia.Controls.Primitives.UniformGrid>(detail, "EditRow").IsVisible);
    }

    [AvaloniaFact]
    public async Task A_failed_read_says_so_and_leaves_the_others_working()
    {
        await using var run = await Start(AgendaFixture.Ane);
        run.Town.Faults.Set("CargarEventoByCodagenteFechaNew", Fault.Garbage);
        await run.Screen.Open();
        var page = run.Screen.PageList[0];
        await Settle(page);
        Assert.True(Named<TextBlock>(page, "MonthFailed").IsVisible);
        Assert.True(Named<Border>(page, "Failed").IsVisible);
        Assert.Equal(42, page.Cells.Count);
        Assert.All(page.Cells, c => Assert.Empty(c.Dots));
        // A month that cannot be read lists no day.
        Assert.Single(run.Town.Requests.To("CargarEventoByCodagenteFechaNew"), c => c["codAgente"] == "");
        Assert.Empty((IEnumerable<EventRowItem>)Named<ItemsControl>(page, "Rows").ItemsSource!);
        run.Town.Faults.ClearAll();
        Click(Named<Button>(page, "Retry"));
        await Settle(page);
        Assert.False(Named<Border>(page, "Failed").IsVisible);

        run.Town.Faults.Set("CargarEventoByCod", Fault.Fail);
        run.Screen.OpenEvent(new itemEvento { codigo = "1", color = "#0B6B53" });
        await run.Screen.DetailLoad;
        Assert.Null(run.Screen.Detail);
        Assert.Equal(run.Hub.Texts["DetalleError"], run.Hub.Notices.Last());
    }

    [AvaloniaFact]
    public async Task A_notification_opens_its_event_once()
    {
        await using var run = await Start(AgendaFixture.Ane);
        var concert = run.Fixture.Event("Concierto de otoño");
        await run.Screen.Open(concert.Code);
        foreach (var p in run.Screen.PageList) await Settle(p);
        await run.Screen.DetailLoad;
        Assert.Equal(concert.Code.ToString(), run.Screen.Detail?.Code);
        Assert.Single(run.Town.Requests.To("CargarEventoByCod"));
        run.Screen.CloseDetail();
        await run.Screen.PageList[2].TapDay(run.Town.Time.Today());
        await Settle(run.Screen.PageList[2]);
        Assert.Null(run.Screen.Detail);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_unified_filter_hides_and_restores_rows_and_dots(string idioma)
    {
        await using var run = await StartMerged(idioma);
        await run.Screen.Open();
        var page = Assert.Single(run.Screen.PageList);
        await Settle(page);
        var rows = () => ((IEnumerable<EventRowItem>)Named<ItemsControl>(page, "Rows").ItemsSource!).ToList();
        var grid = Named<MonthGrid>(page, "Grid");
        var dots = () => page.Cells.Where(c => c.Date is not null).Sum(c => grid.LookOf(c.Date!.Value).Dots?.Count ?? 0);
        Assert.Contains(rows(), r => r.Row.Event.udalaNotAgente);
        Assert.Contains(rows(), r => !r.Row.Event.udalaNotAgente);
        // The filter holds every agent of the month, also those with nothing today, and the pop-up lists them.
        var monthAgents = run.Fixture.Data.Events.Where(e => e.Site == run.Town.Other.Key && e.Agent.Length > 0 && e.Active
                && DateOnly.FromDateTime(e.Start.LocalDateTime) <= AgendaRules.LastOfMonth(page.Shown) && DateOnly.FromDateTime(e.End.LocalDateTime) >= page.Shown)
            .Select(e => e.Agent).Distinct().Order().ToList();
        Assert.Equal(monthAgents, run.Hub.Filter.Codes.Order());
        Assert.Equal(monthAgents, run.Hub.Filter.Entries.Select(e => e.Code).Order());
        var all = dots();

        var agents = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterAgents");
        agents.IsChecked = false;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Render();
        Assert.DoesNotContain(rows(), r => r.Row.Event.udalaNotAgente);
        Assert.True(dots() < all);
        agents.IsChecked = true;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Assert.Equal(all, dots());

        var town = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterTownHall");
        town.IsChecked = false;
        town.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Assert.All(rows(), r => Assert.True(r.Row.Event.udalaNotAgente));
        Assert.StartsWith(idioma == "1" ? "Club de remo: " : "Arraun taldea: ", rows().First(r => r.Row.Event.agente == Seed.Rowing).Label);

        // Leaving the rowing club out in the hub's pop-up hides its rows and dots alone.
        var rowingDots = () => page.Cells.Count(c => c.Dots.Any(d => d.AgentCode == Seed.Rowing));
        Assert.True(rowingDots() > 0);
        run.Hub.FilterChoice = filter => filter.Toggle(Seed.Rowing);
        Click(Named<Button>(page, "FilterChoose"));
        await (page.ChooseFilterCommand.ExecutionTask ?? Task.CompletedTask);
        Render();
        Assert.False(run.Hub.Filter.Lets(Seed.Rowing));
        Assert.True(run.Hub.Filter.Lets(Seed.Hikers));
        Assert.DoesNotContain(rows(), r => r.Row.Event.agente == Seed.Rowing);
        Assert.Equal(0, rowingDots());
        Assert.Contains(page.Cells, c => c.Dots.Any(d => d.AgentCode == Seed.Hikers));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_agents_toggle_turned_on_lets_through_only_the_agents_of_the_pop_up(string idioma)
    {
        await using var run = await StartMerged(idioma);
        // The hikers' card cannot be read: the pop-up has no entry for them, though their code stays in the filter.
        run.Hub.Unreadable.Add(Seed.Hikers);
        await run.Screen.Open();
        var page = Assert.Single(run.Screen.PageList);
        await Settle(page);
        var hike = run.Fixture.Event("Subida al monte Beriain");
        var hikeDay = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(hike.Start, Arkenza.DemoTown.Agenda.AgendaTown.Zone).DateTime);
        if (hikeDay.Month != page.Shown.Month)
        {
            await page.MoveMonths(1);
            await Settle(page);
        }
        int Dots(string agent) => page.Cells.Count(c => c.Dots.Any(d => d.AgentCode == agent));
        Assert.True(run.Hub.Filter.Lets(Seed.Hikers));
        Assert.DoesNotContain(run.Hub.Filter.Entries, e => e.Code == Seed.Hikers);
        Assert.True(Dots(Seed.Hikers) > 0);
        Assert.True(Dots(Seed.Rowing) > 0);

        var agents = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterAgents");
        agents.IsChecked = false;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Assert.Empty(run.Hub.Filter.Codes);
        Assert.DoesNotContain(page.Cells.SelectMany(c => c.Dots), d => d.Agent);

        // On again: the active list is every entry's code, so the agent without an entry stays out.
        agents.IsChecked = true;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Render();
        Assert.Equal(run.Hub.Filter.Entries.Select(e => e.Code).Order(), run.Hub.Filter.Codes.Order());
        Assert.All(run.Hub.Filter.Entries, e => Assert.True(e.Selected));
        Assert.False(run.Hub.Filter.Lets(Seed.Hikers));
        Assert.Equal(0, Dots(Seed.Hikers));
        Assert.True(Dots(Seed.Rowing) > 0);
        Assert.True(page.Toggles.Agents);

        // The next day list that names them lets them through again.
        await page.TapDay(hikeDay);
        await Settle(page);
        Assert.True(run.Hub.Filter.Lets(Seed.Hikers));
        Assert.Contains(((IEnumerable<EventRowItem>)Named<ItemsControl>(page, "Rows").ItemsSource!), r => r.Row.Event.agente == Seed.Hikers);
        Assert.True(Dots(Seed.Hikers) > 0);
    }

    [AvaloniaFact]
    public async Task The_map_link_carries_the_position_as_written_with_dots()
    {
        await using var run = await Start(AgendaFixture.Ane);
        var regatta = run.Fixture.Event("Regata de traineras");
        regatta.Latitude = "43,3270";
        regatta.Longitude = "-1.9790";
        run.Screen.OpenEvent(new itemEvento { codigo = regatta.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), color = "#0B6B53" });
        await run.Screen.DetailLoad;
        Render();
        Click(Named<Button>(run.Screen.Detail!, "bAbrirMapa"));
        Assert.EndsWith("?q=@43.3270,-1.9790", Assert.Single(run.Hub.Links));
    }

    [AvaloniaFact]
    public async Task Only_the_newest_month_and_day_count()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var page = run.Screen.PageList[0];
        await Settle(page);
        var start = page.Shown;
        run.Town.Faults.LagTime = TimeSpan.FromSeconds(1);

        async Task Slow(Func<Task> action)
        {
            var before = run.Town.Requests.All.Count;
            run.Town.Faults.Set("CargarEventoByCodagenteFechaNew", Fault.Lag);
            var task = action();
            await Wait.Until(() => run.Town.Requests.All.Count > before, "the slow request to reach the town");
            run.Town.Faults.ClearAll();
        }

        await Slow(() => page.MoveMonths(1));
        await page.MoveMonths(1);
        await Settle(page);
        await Wait.Until(() => run.Backend.InFlight == 0, "the slow month to come in late");
        Render();
        Assert.All(page.Cells.Where(c => c.Date is not null), c => Assert.Equal(start.AddMonths(2).Month, c.Date!.Value.Month));
        Assert.Equal(start.AddMonths(2), Named<MonthGrid>(page, "Grid").Month);

        // A slow day does not add its rows to a later one.
        await run.Screen.Open();
        await Settle(page);
        var market = run.Fixture.Event("Mercado de productores");
        var today = run.Town.Time.Today();
        await Slow(() => page.TapDay(today));
        // The next day's list (or the rest of its month) cannot hold today's market.
        await page.TapDay(today.AddDays(1));
        await Wait.Until(() => run.Backend.InFlight == 0, "the slow day to come in late");
        Render();
        var rows = (IEnumerable<EventRowItem>)Named<ItemsControl>(page, "Rows").ItemsSource!;
        Assert.DoesNotContain(rows, r => r.Row.Event.codigo == market.Code.ToString());
    }

    [AvaloniaFact]
    public async Task A_town_with_no_source_shows_an_empty_month()
    {
        await using var run = await Start(AgendaFixture.Jon, change: u =>
        {
            u.listPrincipalData.d[0].agendaUdala = false;
            u.agentesPermisos.Clear();
        });
        await run.Screen.Open();
        var page = Assert.Single(run.Screen.PageList);
        await Settle(page);
        Assert.Empty(run.Town.Requests.To("CargarEventoByCodagenteFechaNew"));
        Assert.Equal(42, page.Cells.Count);
        Assert.False(Named<MonthGrid>(page, "Grid").LookOf(run.Town.Time.Today()).Enabled);
        Assert.True(Named<Border>(page, "Empty").IsVisible);
    }

    private static async Task<EventDetail> Opened(Run run, string titleEs)
    {
        var e = run.Fixture.Event(titleEs);
        run.Screen.OpenEvent(new itemEvento { codigo = e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), color = "#A8326E" });
        await run.Screen.DetailLoad;
        Render();
        return run.Screen.Detail!;
    }

    [AvaloniaTheory]
    // The pottery workshop: 10 places, at most 2 a person, 9 taken (Maite holds 2); Jon may take the last one first.
    [InlineData("1", AgendaFixture.Ane, true, false, false)]   // full, holding none: neither plus nor notice
    [InlineData("2", AgendaFixture.Ane, true, false, false)]
    [InlineData("1", AgendaFixture.Maite, false, false, true)] // holding the most a person may: the notice
    [InlineData("2", AgendaFixture.Maite, false, false, true)]
    [InlineData("1", AgendaFixture.Maite, true, false, true)]
    [InlineData("1", AgendaFixture.Ane, false, true, false)]
    public async Task The_popup_opens_with_plus_or_the_notice_as_the_places_left_and_held_say(string idioma, string id, bool lastTaken, bool plus, bool notice)
    {
        await using var run = await Start(id, idioma);
        await run.Screen.Open();
        if (lastTaken)
            Assert.True((await run.Fixture.Api(run.Fixture.Session(AgendaFixture.Jon)).SignUp(run.Fixture.Event("Taller de cerámica").Code.ToString(), 1, TestContext.Current.CancellationToken)).Succeeded);
        var detail = await Opened(run, "Taller de cerámica");
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Render();
        var popup = detail.Popup;
        Assert.Equal((plus, notice), (Named<Button>(popup, "bMas").IsVisible, Named<TextBlock>(popup, "labelAforoCompleto").IsVisible));
        Assert.Equal(idioma == "1" ? "No puedes reservar más plazas" : "Ezin duzu plaza gehiagorik erreserbatu", Named<TextBlock>(popup, "labelAforoCompleto").Text);
    }

    [AvaloniaTheory]
    [InlineData("1", "Recorrido \"Aves de la ría\" con una bióloga.", "Paseo 'guiado'")]
    [InlineData("2", "\"Itsadarreko hegaztiak\" ibilbidea biologo batekin.", "Ibilaldi 'gidatua'")]
    public async Task ComIlla_in_a_description_is_a_double_quote_and_in_a_title_an_apostrophe(string idioma, string description, string title)
    {
        await using var run = await Start(AgendaFixture.Ane, idioma);
        var walk = run.Fixture.Event("Paseo guiado por la ría");
        walk.Description1 = "Recorrido ComIllaAves de la ríaComIlla con una bióloga.";
        walk.Description2 = "ComIllaItsadarreko hegaztiakComIlla ibilbidea biologo batekin.";
        walk.Title1 = "Paseo ComIllaguiadoComIlla";
        walk.Title2 = "Ibilaldi ComIllagidatuaComIlla";
        await run.Screen.Open();
        var detail = await Opened(run, "Paseo ComIllaguiadoComIlla");
        Assert.Equal(description, Named<RichLabel>(detail, "Description").PlainText.Trim());
        Assert.Equal(title, Named<TextBlock>(detail, "Title").Text);
    }

    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Back_with_the_sign_up_popup_open_closes_the_detail(bool key)
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var detail = await Opened(run, "Paseo guiado por la ría");
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Render();
        Assert.True(detail.FindControl<Border>("PopupShade")!.IsVisible);
        if (key) run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        else run.Hub.Back.Pop();
        Assert.Null(run.Screen.Detail);
        Assert.Equal(0, run.Hub.HomeCount);
        Assert.Empty(run.Town.Requests.To("InsertUpdate_agendaregistro"));
    }

    [AvaloniaFact]
    public async Task A_later_opening_leaves_the_detail_and_its_photo_open_until_back_closes_them()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var detail = await Opened(run, "Mercado de productores");
        Click(Named<Button>(detail, "bFoto"));
        Render();
        Assert.True(run.Screen.PhotoShown);
        var months = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count;
        await run.Screen.Open();
        foreach (var p in run.Screen.PageList) await Settle(p);
        // The pages start again at today beneath them.
        Assert.True(run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count > months);
        Assert.Same(detail, run.Screen.Detail);
        Assert.True(run.Screen.PhotoShown);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.False(run.Screen.PhotoShown);
        Assert.Same(detail, run.Screen.Detail);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.Null(run.Screen.Detail);
        Assert.Equal(0, run.Hub.HomeCount);
        run.Window.KeyPressQwerty(PhysicalKey.Escape, RawInputModifiers.None);
        Assert.Equal(1, run.Hub.HomeCount);
    }

    [AvaloniaFact]
    public async Task With_the_towns_agenda_off_a_restart_leaves_the_town_hall_toggle_off_before_the_month_comes()
    {
        await using var run = await StartMerged("1");
        run.User.listPrincipalData.d[0].agendaUdala = false;
        for (var opening = 0; opening < 2; opening++)
        {
            var restart = run.Screen.Open();
            // Looked up by name only: no layout pass, no dispatcher job, so no answer can have come in yet.
            var town = run.Screen.PageList[0].FindControl<Avalonia.Controls.Primitives.ToggleButton>("FilterTownHall")!;
            Assert.False(restart.IsCompleted);
            Assert.Equal((false, false), (town.IsChecked == true, town.IsEnabled));
            Assert.Equal(new FilterToggles(false, true), run.Screen.PageList[0].Toggles);
            await restart;
            await Settle(run.Screen.PageList[0]);
            Assert.Equal((false, false), (town.IsChecked == true, town.IsEnabled));
        }
    }

    /// <summary>Events of the unified town on one day, an hour apart from 8:00, each with its publisher and category.</summary>
    private static void Busy(Run run, DateOnly day, (string Agent, int Category)[] events)
    {
        var data = run.Fixture.Data;
        for (var i = 0; i < events.Length; i++)
        {
            var local = day.ToDateTime(new TimeOnly(8 + i, 0));
            var start = new DateTimeOffset(local, Arkenza.DemoTown.Agenda.AgendaTown.Zone.GetUtcOffset(local));
            var code = data.NextCode++;
            data.Events.Add(new Arkenza.DemoTown.Agenda.TownEvent
            {
                Code = code,
                Series = code,
                Site = run.Town.Other.Key,
                Agent = events[i].Agent,
                Category = events[i].Category,
                Title1 = "Evento " + i,
                Title2 = "Ekitaldia " + i,
                Start = start,
                End = start.AddHours(1)
            });
        }
    }

    [AvaloniaFact]
    public async Task A_year_on_the_merged_page_draws_every_agents_dots_and_its_toggles_still_hide_them()
    {
        await using var run = await StartMerged("1");
        var day = run.Town.Time.Today().AddYears(1).AddDays(3);
        Assert.DoesNotContain(run.Fixture.Data.Events, e => e.Site == run.Town.Other.Key && AgendaFixture.Day(e.Start) == Day(day));
        Busy(run, day, [("", 1), (Seed.Rowing, 2), (Seed.Hikers, 4)]);
        await run.Screen.Open();
        var page = Assert.Single(run.Screen.PageList);
        await Settle(page);
        // A year on no day is selected and none listed; every agent's dot shows as drawn.
        await page.MoveYears(1);
        await Settle(page);
        Assert.DoesNotContain(page.Cells, c => c.Selected);
        var grid = Named<MonthGrid>(page, "Grid");
        string[] Colours() => [.. page.Cells.Single(c => c.Date == day).Dots.Select(d => d.Color)];
        Assert.Equal(["#B4531A", "#1F5FA8", "#0B6B53"], Colours());
        Assert.Equal(3, grid.LookOf(day).Dots!.Count);

        // Either toggle hides its own dots in any month.
        var agents = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterAgents");
        agents.IsChecked = false;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Assert.Equal(["#B4531A"], Colours());
        agents.IsChecked = true;
        agents.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        var town = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterTownHall");
        town.IsChecked = false;
        town.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Render();
        Assert.Equal(["#1F5FA8", "#0B6B53"], Colours());
    }

    [AvaloniaFact]
    public async Task A_day_draws_its_first_four_events_and_the_filter_then_hides_the_town_halls()
    {
        await using var run = await StartMerged("1");
        var data = run.Fixture.Data;
        var day = run.Town.Time.Today().AddDays(10);
        Assert.DoesNotContain(data.Events, e => e.Site == run.Town.Other.Key && AgendaFixture.Day(e.Start) == Day(day));
        // In answer order (by start): the town hall's, then four of the agents'.
        Busy(run, day, [("", 1), (Seed.Rowing, 2), (Seed.Hikers, 4), (Seed.Rowing, 3), (Seed.Hikers, 5)]);
        await run.Screen.Open();
        var page = Assert.Single(run.Screen.PageList);
        await Settle(page);
        var grid = Named<MonthGrid>(page, "Grid");
        string[] Colours() => [.. page.Cells.Single(c => c.Date == day).Dots.Select(d => d.Color)];
        Assert.Equal(["#B4531A", "#1F5FA8", "#0B6B53", "#6B4AA0"], Colours());
        Assert.Equal(4, grid.LookOf(day).Dots!.Count);

        var town = Named<Avalonia.Controls.Primitives.ToggleButton>(page, "FilterTownHall");
        town.IsChecked = false;
        town.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));
        Render();
        // The fifth event does not take the hidden dot's place.
        Assert.Equal(["#1F5FA8", "#0B6B53", "#6B4AA0"], Colours());
        Assert.Equal(3, grid.LookOf(day).Dots!.Count);
    }

    [AvaloniaFact]
    public async Task A_tapped_day_asks_for_an_agent_called_ayuntamiento_by_its_code()
    {
        await using var run = await Start(AgendaFixture.Ane, change: u =>
        {
            u.codAgentes.Add("ayuntamiento");
            u.codAgentesNombres.Add("Udala");
            u.agentesPermisos.Add(new ItemAgentesPermisos { codagente = "ayuntamiento", agenda = true, countAgenda = 1 });
        });
        await run.Screen.Open();
        var page = run.Screen.PageList.Single(p => p.Source.Code == "ayuntamiento");
        await Settle(page);
        var today = run.Town.Time.Today();
        var month = AgendaRules.MonthRange(today.Year, today.Month, padded: true);
        // The month and the day the page lists as it is built ask for the town hall.
        var lists = run.Town.Requests.To("CargarEventoByCodagenteFechaNew");
        Assert.Contains(lists, c => c["codAgente"] == "" && c["fechaini"] == month.First && c["fechafin"] == month.Last);
        Assert.DoesNotContain(lists, c => c["codAgente"] == "ayuntamiento");
        var before = lists.Count;

        var tapped = today.AddDays(1);
        await page.TapDay(tapped);
        await Settle(page);
        var asked = run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Skip(before).ToList();
        // Nothing of its own that day, so the rest of the month follows, with the same code.
        Assert.Equal([(Day(tapped), Day(tapped)), (Day(tapped), Day(AgendaRules.LastOfMonth(tapped)))], asked.Select(c => (c["fechaini"], c["fechafin"])));
        Assert.All(asked, c => Assert.Equal("ayuntamiento", c["codAgente"]));
    }

    [AvaloniaFact]
    public async Task The_wait_stays_up_until_the_photo_is_in()
    {
        await using var run = await Start(AgendaFixture.Ane);
        await run.Screen.Open();
        var concert = run.Fixture.Event("Concierto de otoño");
        run.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
        run.Town.Faults.Set("/" + run.Town.Home.Key + "/idcontent/1/eventos/" + concert.Photo, Fault.Lag);
        run.Screen.OpenEvent(new itemEvento { codigo = concert.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), color = "#B4531A" });
        Assert.True(run.Hub.Overlay.IsWaiting);
        await Wait.Until(() => run.Screen.Detail?.Record is not null, "the event to be read");
        Assert.False(run.Screen.DetailLoad.IsCompleted);
        Assert.True(run.Hub.Overlay.IsWaiting);
        await run.Screen.DetailLoad;
        Render();
        Assert.False(run.Hub.Overlay.IsWaiting);
        Assert.True(Named<Button>(run.Screen.Detail!, "bFoto").IsVisible);
        Assert.Equal(1, run.Town.Faults.Played("/" + run.Town.Home.Key + "/idcontent/1/eventos/" + concert.Photo));
    }

    [AvaloniaTheory]
    [InlineData("1", "Lo sentimos: mientras tanto se han ocupado las plazas.", "La reserva está hecha, pero no se ha podido enviar el mensaje de confirmación.")]
    [InlineData("2", "Barkatu: bitartean plazak bete egin dira.", "Erreserba eginda dago, baina ezin izan da berrespen mezua bidali.")]
    public async Task The_late_and_the_unsent_notices_last_four_seconds_and_what_went_through_tells_nothing(string idioma, string late, string unsent)
    {
        await using var run = await Start(AgendaFixture.Ane, idioma);
        var clock = Clocks.Stopped();
        run.Hub.Overlay.Time = clock;
        await run.Screen.Open();

        async Task Lasts(string text)
        {
            Render();
            Assert.Equal(text, run.Hub.Overlay.NoticeText);
            clock.Advance(TimeSpan.FromSeconds(3.9));
            Render();
            Assert.Equal(text, run.Hub.Overlay.NoticeText);
            clock.Advance(TimeSpan.FromSeconds(0.1));
            await Wait.Until(() => run.Hub.Overlay.NoticeText is null, "the notice to go", pump: Render);
        }

        // A message the backend answers "-1".
        run.Town.Faults.Set("InsertarMensaje", Fault.Deny);
        var detail = await Opened(run, "Paseo guiado por la ría");
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(detail.Popup, "bMas"));
        Click(Named<Button>(detail.Popup, "bApuntarse"));
        await detail.Chain;
        Assert.Equal([unsent], run.Hub.Notices);
        await Lasts(unsent);

        // A cancellation that went through, and a sign-up whose message went out: nothing to tell.
        run.Town.Faults.ClearAll();
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(detail.Popup, "bEliminarRegistro"));
        await detail.Chain;
        Assert.Single(run.Town.Requests.To("Delete_agendaregistro"));
        Click(Named<Button>(detail, "bPopUpApuntarse"));
        Click(Named<Button>(detail.Popup, "bMas"));
        Click(Named<Button>(detail.Popup, "bApuntarse"));
        await detail.Chain;
        Assert.Equal(2, run.Town.Requests.To("InsertarMensaje").Count);
        Render();
        Assert.Equal([unsent], run.Hub.Notices);
        Assert.Null(run.Hub.Overlay.NoticeText);

        // The places went meanwhile.
        var pottery = await Opened(run, "Taller de cerámica");
        Click(Named<Button>(pottery, "bPopUpApuntarse"));
        Click(Named<Button>(pottery.Popup, "bMas"));
        Assert.True((await run.Fixture.Api(run.Fixture.Session(AgendaFixture.Jon)).SignUp(run.Fixture.Event("Taller de cerámica").Code.ToString(), 1, TestContext.Current.CancellationToken)).Succeeded);
        Click(Named<Button>(pottery.Popup, "bApuntarse"));
        await pottery.Chain;
        Assert.Equal(late, run.Hub.Notices.Last());
        await Lasts(late);
    }
}
