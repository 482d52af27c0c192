/*
 * Takes the alert board and its form through whole journeys: loading, creating, editing, deleting,
 * filtering and failing. Open puts a settled board on screen; the tests then tap controls by name
 * and compare what was posted with exact values, and in places with the alerts the demo town
 * stores. A row's name joins the page index, the source's code with its dashes turned into
 * slashes, and the alert's code. So "0--101" is alert 101 of the town hall, whose code is empty,
 * on the first page. The login decides which alerts may be written.
 */
using Arkenza.DemoTown;
using Arkenza.Notices.Alerts;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Notices;

public sealed class AlertsJourneyTests
{
    /// <summary>
    /// Returns only once the board has settled, so callers can tap its rows straight away.
    /// </summary>
    private static async Task<Avisos> Open(NoticesHarness h)
    {
        var screen = new Avisos(h.Context, h.Sources(alerts: true));
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        return screen;
    }

    [AvaloniaFact]
    public async Task A_worker_creates_an_alert_with_date_time_and_two_groups_then_edits_and_deletes_it()
    {
        await using var h = await NoticesHarness.Start("maite");
        var screen = await Open(h);
        var token = h.User.oAuthToken;
        // The board asks the town hall and each agent with alerts, one after another, the user's id in "berria".
        Assert.Equal(
            [$"codagente=&idioma=1&oauth={token}&berria={h.Person.Id}", $"codagente={Seed.Rowing}&idioma=1&oauth={token}&berria={h.Person.Id}",
             $"codagente={Seed.Choir}&idioma=1&oauth={token}&berria={h.Person.Id}"],
            h.Requests.To("CargarAvisos2").Select(c => c.RawQuery));
        Assert.Equal(["Ayuntamiento", "Club de remo", "Coro Itsasoa"], screen.Board.Lists.Select(l => ScrollSnapRect2.GetTitle(l)));

        await h.Tap("bCrearAvisos");
        Assert.True(screen.FormOpen);
        // The target groups are asked for when the form opens, with the worker's own id sent as
        // codagente.
        Assert.Equal($"codagente={h.Person.Id}&idioma=1&agente=0&codID=1&oauth={token}", h.Requests.Last("ComboGruposAvisos")!.RawQuery);
        await h.Type("textoES", "Corte de luz en la plaza");
        // Only one text box is shown at a time, so the Basque one must be brought up before it is
        // typed into.
        await h.Tap("bEuskara");
        await h.Type("textoEU", "Argindar-etenaldia plazan");
        await h.Tap("panelProgramatuData");
        var grid = h.Find<MonthGrid>("Grid");
        var today = h.Town.Time.Today();
        // The 5th of next month, one tap ahead; starting from the 1st, AddMonths never has to
        // shorten the day.
        var picked = new DateOnly(today.Year, today.Month, 1).AddMonths(1).AddDays(4);
        await h.Tap("bMesSiguiente");
        await h.Tap(grid.CellOf(picked).Name!);
        // Sets the time on the field itself, without going through its picker.
        h.Find<TimeField>("panelProgramatuOrdua").Time = new TimeSpan(18, 30, 0);
        await h.Tap("bTaldea");
        await h.Tap("grupo-3");
        await h.Tap("grupo-12");
        await h.Tap("bCerrarTaldea");
        // The form lists the chosen names with a comma after each, the last one included, while
        // the codes are posted as 3,12 with no comma at the end.
        Assert.Contains("Mayores,Familias,", h.VisibleTexts());
        await h.Tap("bSortu");

        var insert = h.Requests.Last("insert_Aviso")!;
        Assert.Equal("POST", insert.Method);
        Assert.Equal(token, insert.Authorization);
        // The quoted slashes and the invariant culture keep the machine's own date separator out
        // of the expected text: 5 April 2026 gives 05/04/2026 18:30:00.
        var fecha = picked.ToString("dd'/'MM'/'yyyy", System.Globalization.CultureInfo.InvariantCulture) + " 18:30:00";
        Assert.Equal(
            ["nombre1=Corte de luz en la plaza", "nombre2=Argindar-etenaldia plazan", "taldea=3,12", "grupos=1", "codagente=", "fecha=" + fecha],
            insert.Form.Select(p => p.Key + "=" + p.Value));
        // Everything travels in the posted form and the token in the Authorization header, so
        // nothing is left for the address.
        Assert.Empty(insert.Query);
        Assert.False(screen.FormOpen);
        Assert.Equal(0, h.Hub.Back.Count); // the next Back leaves the board
        var created = h.Feature.Of(h.Site).Alerts.Single(a => a.Es == "Corte de luz en la plaza");
        Assert.Equal([3, 12], created.Groups);

        // Opening and saving an alert leaves its texts as they were, line breaks and apostrophes included.
        var library = h.Feature.Of(h.Site).Alerts.Single(a => a.Code == 103);
        // The text is changed in the town behind the screen's back, so the board has to load again
        // before the alert is opened.
        library.Es = "La biblioteca abre el sábado.\r\nHorario d'invierno: 16:00-20:00.";
        await screen.Load();
        await h.Settle();
        await h.Tap("0--103");
        // Here berria is the word true, while the list request sends the user's id under the same
        // name.
        Assert.Equal($"codigo=103&usuario={h.Person.Id}&agente=False&admin=False&idioma=1&oauth={token}&berria=true",
            h.Requests.Last("CargarAvisosByCodigo")!.RawQuery);
        Assert.Equal("La biblioteca abre el sábado.\r\nHorario d'invierno: 16:00-20:00.", h.Find<Avalonia.Controls.TextBox>("textoES").Text);
        await h.Tap("bUpdate");
        var update = h.Requests.Last("update_Aviso")!;
        // The field order is checked too, and it differs from that of an insert: the code comes
        // first and the date stands before the groups.
        Assert.Equal(["codigo", "nombre1", "nombre2", "codagente", "fecha", "taldea", "grupos"], update.Form.Select(p => p.Key));
        Assert.Equal("La biblioteca abre el sábado.\r\nHorario d'invierno: 16:00-20:00.", update["nombre1"]);
        Assert.Equal("La biblioteca abre el sábado.\r\nHorario d'invierno: 16:00-20:00.", library.Es);

        h.Hub.Answer = true;
        await h.Tap("0--" + created.Code);
        // The form was closed after the insert, so these groups were read back from the stored
        // alert; the delete then sends them along.
        Assert.Equal([3, 12], screen.Form!.ChosenGroups);
        await h.Tap("bEzabatu");
        var delete = h.Requests.Last("delete_Aviso")!;
        Assert.Equal([$"codusuario={h.Person.Id}", $"codigo={created.Code}", "taldea=3,12", "grupos=1", "codagente="], delete.Form.Select(p => p.Key + "=" + p.Value));
        Assert.DoesNotContain(h.Feature.Of(h.Site).Alerts, a => a.Code == created.Code);
        Assert.False(screen.FormOpen);
    }

    /// <summary>
    /// The language chips show one text at a time and keep both; the form opens on the app's language, refuses to
    /// publish with both texts empty (marking both boxes), and publishes what each chip holds.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Escribe el aviso al menos en un idioma.")]
    [InlineData("2", "Idatzi abisua hizkuntza batean gutxienez.")]
    public async Task The_language_chips_switch_one_text_box_and_publish_both_texts(string language, string noText)
    {
        await using var h = await NoticesHarness.Start("maite", language: language);
        var screen = await Open(h);
        await h.Tap("bCrearAvisos");
        var spanish = h.Find<TextBox>("textoES");
        var basque = h.Find<TextBox>("textoEU");
        Assert.Equal(language == "1", screen.Form!.SpanishShown);
        Assert.Equal(language == "1", h.IsShown("textoES"));
        Assert.Equal(language == "2", h.IsShown("textoEU"));

        // Pressed with both texts still empty.
        await h.Tap("bSortu");
        // Said in the form's own row above its save bar, not in the hub's notice.
        Assert.Empty(h.Hub.Notices);
        Assert.Equal(noText, h.Find<FormNotice>("panelAviso").Text);
        Assert.Empty(h.Requests.To("insert_Aviso"));
        Assert.All(new[] { spanish, basque }, box => Assert.Contains("invalid", box.Classes));
        await h.Screenshot("alert-form-no-text");

        await h.Tap("bEspañol");
        await h.Type("textoES", "Corte de agua en la calle Mayor");
        // One text is enough to publish, so typing in either box clears the mark from both.
        Assert.All(new[] { spanish, basque }, box => Assert.DoesNotContain("invalid", box.Classes));
        await h.Tap("bEuskara");
        Assert.False(h.IsShown("textoES"));
        // Still empty, so what was typed before went to the Spanish box alone.
        Assert.Equal("", basque.Text);
        await h.Type("textoEU", "Ur-etena Kale Nagusian");
        await h.Tap("bEspañol");
        Assert.Equal("Corte de agua en la calle Mayor", spanish.Text);
        Assert.False(h.IsShown("textoEU"));
        await h.Tap("bEuskara");
        Assert.Equal("Ur-etena Kale Nagusian", basque.Text);

        // Single digits test the padding: 9:05 must be posted as 09:05:00.
        h.Find<TimeField>("panelProgramatuOrdua").Time = new TimeSpan(9, 5, 0);
        var today = h.Town.Time.Today().ToString("dd'/'MM'/'yyyy", System.Globalization.CultureInfo.InvariantCulture);
        await h.Tap("bSortu");
        // The date was left alone, so today's is sent, and with no group chosen taldea goes out
        // empty.
        Assert.Equal(
            ["nombre1=Corte de agua en la calle Mayor", "nombre2=Ur-etena Kale Nagusian", "taldea=", "grupos=1", "codagente=", $"fecha={today} 09:05:00"],
            h.Requests.Last("insert_Aviso")!.Form.Select(p => p.Key + "=" + p.Value));
        Assert.False(screen.FormOpen);

        // An alert opened for editing starts again on the app's language, each text behind its own chip.
        var stored = h.Feature.Of(h.Site).Alerts.Single(a => a.Code == 101);
        await h.Tap("0--101");
        Assert.Equal(language == "1", h.IsShown("textoES"));
        // Switches to the other language's chip. Both boxes are then compared with the stored
        // alert, so the hidden one must hold its text as well.
        await h.Tap(language == "1" ? "bEuskara" : "bEspañol");
        Assert.Equal(stored.Es, spanish.Text);
        Assert.Equal(stored.Eu, basque.Text);
        Assert.Equal(language == "2", h.IsShown("textoES"));
        Assert.Equal(language == "1", h.IsShown("textoEU"));
    }

    [AvaloniaFact]
    public async Task A_refused_save_keeps_the_form_and_a_second_press_while_sending_sends_nothing()
    {
        await using var h = await NoticesHarness.Start("maite");
        var screen = await Open(h);
        await h.Tap("bCrearAvisos");
        await h.Tap("bEuskara");
        await h.Type("textoEU", "Kalea itxita");
        h.Town.Faults.Set("insert_Aviso", Fault.Deny);
        await h.Tap("bSortu");
        Assert.Empty(h.Hub.Notices);
        Assert.Equal("No se ha podido guardar el aviso.", h.Find<FormNotice>("panelAviso").Text);
        Assert.True(screen.FormOpen);
        Assert.Equal("Kalea itxita", h.Find<Avalonia.Controls.TextBox>("textoEU").Text);
        Assert.Equal(" ", h.Requests.Last("insert_Aviso")!["nombre1"]); // an empty text goes as one blank

        // Turns the refusal into a slow success, which keeps the first Save waiting while the
        // second one starts. The form is still open from the refused attempt, so nothing needs
        // typing again.
        h.Town.Faults.Set("insert_Aviso", Fault.Lag);
        h.Town.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        var first = screen.Form!.Save();
        var second = screen.Form.Save();
        await Task.WhenAll(first, second);
        await h.Settle();
        // Two in all: the refused insert and one from this pair.
        Assert.Equal(2, h.Requests.To("insert_Aviso").Count);
        Assert.False(screen.FormOpen);
    }

    [AvaloniaFact]
    public async Task An_agent_edits_only_its_own_alerts_and_a_resident_writes_none()
    {
        await using (var h = await NoticesHarness.Start("arraun"))
        {
            var screen = await Open(h);
            Assert.True(h.IsShown("bCrearAvisos"));
            var rows = screen.Board.Lists.SelectMany(l => l.Items).OfType<AlertRowData>().ToList();
            // Checks both directions: the club's own rows can be edited and the others cannot.
            Assert.All(rows, r => Assert.Equal(r.Agent == Seed.Rowing, r.Editable));
            // Makes sure a town hall row is present, so that the check above has met a row that
            // must not be editable.
            Assert.Contains(rows, r => r.Agent == "");
            // Tabs count from zero, so Tab1 is the second list, the one of the rowing club.
            await h.Tap("Tab1");
            Assert.Equal("Club de remo", Arkenza.Ui.ScrollSnapRect2.GetTitle(screen.Board.Lists[1]));
            await h.Tap("1-" + Seed.Rowing.Replace('-', '/') + "-201");
            await h.Tap("bUpdate");
            // An agent's save carries its own code, where the worker's insert left codagente
            // empty.
            Assert.Equal(Seed.Rowing, h.Requests.Last("update_Aviso")!["codagente"]);
        }
        await using (var h = await NoticesHarness.Start("jon"))
        {
            var screen = await Open(h);
            Assert.False(h.IsShown("bCrearAvisos"));
            Assert.All(screen.Board.Lists.SelectMany(l => l.Items).OfType<AlertRowData>(), r => Assert.False(r.Editable));
        }
    }

    [AvaloniaFact]
    public async Task A_failed_alert_opening_returns_to_the_list_and_a_failed_load_says_so()
    {
        await using var h = await NoticesHarness.Start("maite");
        var screen = await Open(h);
        h.Town.Faults.Set("CargarAvisosByCodigo", Fault.Fail);
        await h.Tap("0--101");
        Assert.False(screen.FormOpen);
        Assert.Equal(["No se ha podido abrir el aviso."], h.Hub.Notices);

        // Groups that cannot be loaded leave the alert's own: a save keeps its target groups.
        h.Town.Faults.Clear("CargarAvisosByCodigo");
        h.Town.Faults.Set("ComboGruposAvisos", Fault.Fail);
        await h.Tap("0--102");
        Assert.True(screen.FormOpen);
        Assert.False(h.Find<Avalonia.Controls.Button>("bTaldea").IsEnabled);
        // The form says why the groups cannot be chosen, as a notice and beside the field.
        Assert.Equal("No se han podido cargar los grupos.", h.Find<FormNotice>("panelAviso").Text);
        // The hub still holds only the earlier notice, so the failure to load the groups was told
        // in the form alone.
        Assert.Equal(["No se ha podido abrir el aviso."], h.Hub.Notices);
        Assert.True(h.IsShown("gruposFallo"));
        await h.Tap("bUpdate");
        // With no list of groups to choose from, 3 and 12 can come only from the alert that was
        // opened.
        Assert.Equal("3,12", h.Requests.Last("update_Aviso")!["taldea"]);
        Assert.Equal([3, 12], h.Feature.Of(h.Site).Alerts.Single(a => a.Code == 102).Groups);

        h.Town.Faults.Set("CargarAvisos2", Fault.Fail);
        await screen.Load();
        await h.Settle();
        // The lists were filled before, so a failed reload must change their look and not leave
        // them as if they were up to date.
        Assert.All(screen.Board.Lists, l => Assert.Equal(ListLook.Failed, l.Look));
    }

    [AvaloniaFact]
    public async Task Unified_mode_merges_the_sources_under_the_agent_filter()
    {
        await using var h = await NoticesHarness.Start("ane", unified: true, language: "2");
        var screen = await Open(h);
        var list = screen.Board.Lists.Single();
        // Items holds every row whatever the filter says, while Shown, used below, holds those
        // that pass it.
        Assert.Equal(["111", "212", "112"], list.Items.OfType<AlertRowData>().Select(r => r.Codigo)); // newest first across sources
        Assert.Equal(["Udala", "Arraun taldea", "Udala"], list.Items.OfType<AlertRowData>().Select(r => r.Source));

        // Turns the town hall off, which leaves 212, the only row from an agent.
        await h.Tap("bFiltroUdala");
        Assert.Equal(["212"], list.Shown.OfType<AlertRowData>().Select(r => r.Codigo));
        // With the agents off as well, no source is left.
        await h.Tap("bFiltroAgentes");
        Assert.Empty(list.Shown);
        await h.Tap("bFiltroPopup");
        await h.Press(Key.Escape); // closed with nothing chosen: the agents stay hidden
        Assert.Empty(list.Shown);
        await h.Tap("bFiltroPopup");
        await h.Tap(Seed.Rowing);
        await h.Tap("bAplicarFiltro");
        // Applying a choice of agent turns the agents back on. The town hall stays off, so 212 is
        // again the only row.
        Assert.True(screen.Board.Filter.AgentsOn);
        Assert.Equal(["212"], list.Shown.OfType<AlertRowData>().Select(r => r.Codigo));
    }

    /// <summary>
    /// Opening an alert for editing, and closing the form by Back or after a save, put the list on its first page;
    /// a user without the rights is refused before the texts are looked at.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "No se ha podido guardar el aviso.")]
    [InlineData("2", "Ezin izan da abisua gorde.")]
    public async Task The_alert_form_puts_the_list_on_its_first_page_and_checks_the_rights_first(string language, string refused)
    {
        await using (var h = await NoticesHarness.Start("arraun", language: language))
        {
            var screen = await Open(h);
            await h.Tap("Tab1");
            // Confirms that the board has left the first page; otherwise the check after the
            // opening would prove nothing.
            Assert.Equal(1, screen.Board.Pager.CurrentPage);
            await h.Tap("1-" + Seed.Rowing.Replace('-', '/') + "-201");
            Assert.True(screen.FormOpen);
            Assert.Equal(0, screen.Board.Pager.CurrentPage);
            await h.Press(Key.Escape);
            Assert.False(screen.FormOpen);
            await h.Tap("Tab1");
            await h.Tap("bCrearAvisos");
            // Starting a new alert brings the first page back too, just as opening an existing one
            // does.
            Assert.Equal(0, screen.Board.Pager.CurrentPage);
            // Left on another page under the form, the list comes back on its first.
            screen.Board.Pager.SetPage(1);
            await h.Press(Key.Escape);
            Assert.False(screen.FormOpen);
            Assert.Equal(0, screen.Board.Pager.CurrentPage);
        }
        await using (var h = await NoticesHarness.Start("jon", language: language))
        {
            var screen = new Avisos(h.Context, h.Sources(alerts: true));
            h.Show(screen);
            // A resident has no button for this, so the form is opened by calling the method
            // directly.
            await screen.OpenCreate();
            await h.Settle();
            await h.Tap("bSortu");
            Assert.Empty(h.Hub.Notices);
            // Both texts are empty as well, yet the notice is the refusal and not the one about
            // missing texts, which shows that the rights are checked first.
            Assert.Equal(refused, h.Find<FormNotice>("panelAviso").Text);
            Assert.Empty(h.Requests.To("insert_Aviso"));
        }
    }
}
