/*
 * Runs the whole app headless against a demo town and works the event editor the way a user does.
 * The helpers of EditorRun open the agenda or the form, the driver taps and types by control name,
 * and the checks compare three things: what is on screen, what the town received and what it now
 * stores. Loads, notices and reloads run on their own time, so a test waits for them before it
 * looks; dropping such a wait makes the check race the app. Language 1 is Spanish and 2 is Basque.
 */
using System.Globalization;
using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Agenda;
using Arkenza.EventEditor;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.LogicalTree;
using Avalonia.VisualTree;
using static Arkenza.Tests.EventEditor.EditorRun;

namespace Arkenza.Tests.EventEditor;

/// <summary>The editor through the whole app: from the home bubble to the agenda, the form, the town and back.</summary>
public sealed class EditorJourneyTests
{
    /// <summary>
    /// Reads the text in the language the run is using at that moment, so an expectation follows
    /// the language of the case.
    /// </summary>
    private static string Text(ShellRun run, string key) => run.Services.Texts[key];

    public static TheoryData<string, int, int> Windows => WindowSizes.InBothLanguages;

    /// <summary>
    /// Saves an empty form and then one with a title alone, at each window size, to check both the
    /// marks on the fields and the room left for the save button.
    /// </summary>
    [AvaloniaTheory]
    [MemberData(nameof(Windows))]
    public async Task An_incomplete_save_marks_what_is_missing_and_leaves_the_save_button_in_sight(string language, int width, int height)
    {
        await using var run = await ShellRunAt("maite", language, (width, height));
        await NewEvent(run);
        await run.Tap("bGuardarEvento");

        var warning = run.Driver.Find<TextBlock>("WarningText");
        Assert.Equal(language == "1" ? "Faltan datos: revisa el título, la descripción y las fechas" : "Datuak falta dira: begiratu izenburua, deskribapena eta datak",
            warning.Text);
        var shown = run.Driver.ShownBounds("Warning")!.Value;
        var save = run.Driver.ShownBounds("bGuardarEvento")!.Value;
        // The warning may touch the button but not cover it, so its lower edge has to be at or
        // above the button's upper edge.
        Assert.True(shown.Bottom <= save.Top, $"the warning ends at {shown.Bottom}, the save button starts at {save.Top}");
        // The whole button is in sight (the smallest window trims a fraction of a pixel off the bar).
        Assert.InRange(save.Height, run.Driver.Find<Button>("bGuardarEvento").Bounds.Height - 0.5, double.MaxValue);
        // The marks are expected on the title and description of the language in use.
        var (title, text) = language == "1" ? ("panelIzenburuaES", "panelDeskribapenaES") : ("panelIzenburuaEU", "panelDeskribapenaEU");
        Assert.Contains("missing", run.Driver.Find<TextBox>(title).Classes);
        Assert.Contains("missing", run.Driver.Find<TextBox>(text).Classes);
        run.Driver.Screenshot($"event_editor-missing-{width}");
        // The dates sit in another section, and their marks come from the same save: switching
        // sections must neither need a second one nor lose them.
        await run.Tap("bDatak");
        Assert.All(new[] { "bFechaDesde", "bFechaHasta" }, d => Assert.Contains("missing", run.Driver.Find<DateField>(d).Classes));
        run.Driver.Screenshot($"event_editor-missing-dates-{width}");
        // The first warning has to be gone before the next save, or the check after that save
        // could be satisfied by the old one.
        await run.Until(() => !run.Driver.IsShown("Warning"));

        // A title alone: its mark goes, the description it still needs keeps its own.
        await run.Tap("bGertaera");
        await run.Driver.Type(title, "Concierto en la plaza");
        await run.Tap("bGuardarEvento");
        Assert.True(run.Driver.IsShown("Warning"));
        Assert.DoesNotContain("missing", run.Driver.Find<TextBox>(title).Classes);
        Assert.Contains("missing", run.Driver.Find<TextBox>(text).Classes);
        // Covers both saves: neither may have reached the town.
        Assert.Empty(run.Town.Requests.To("insert_agenda"));
    }

    /// <summary>
    /// Takes one form through three saves, incomplete, refused and accepted. What was typed has to
    /// survive the first two for the last request to carry it all.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_worker_creates_an_event_after_an_incomplete_and_a_refused_save(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        Assert.True(run.Shown("bNuevoEvento"));
        await run.Tap("bNuevoEvento");
        // The categories and groups come by a request of their own; until it has finished there is
        // nothing to pick from in the form.
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        Assert.NotEmpty(run.Town.Requests.To("ComboEventosCategoriasByAgenteNew"));
        run.Driver.Screenshot("event_editor-form");

        // Only a Spanish title: no description goes with it, so nothing is sent and the title stays.
        var title = language == "1" ? "panelIzenburuaES" : "panelIzenburuaEU";
        await run.Driver.Type(title, "Concierto en la plaza");
        await run.Tap("bGuardarEvento");
        Assert.Contains(Text(run, "lblAvisoFaltan"), run.Driver.VisibleTexts());
        Assert.Empty(run.Town.Requests.To("insert_agenda"));
        Assert.Equal("Concierto en la plaza", run.Driver.Find<TextBox>(title).Text);
        await run.Until(() => !run.Driver.VisibleTexts().Contains(Text(run, "lblAvisoFaltan")));

        await run.Driver.Type(language == "1" ? "panelDeskribapenaES" : "panelDeskribapenaEU", "Banda municipal");
        await run.Tap("panelKategoria");
        // The first category offered to staff has code 1, which is what codcategoria is checked
        // against below.
        await run.Tap("Opcion0");
        await run.Tap("bTaldea-2");
        var picked = Path.Combine(run.Services.Folders.Data, "plaza.png");
        await File.WriteAllBytesAsync(picked, Pictures.Landscape("plaza"));
        // The path goes straight to the editor, so no file dialog has to be worked. The file must
        // exist by then, which is why it is written first.
        Assert.True(await Editor(run).UsePhoto(picked));
        await run.Tap("bDatak");
        var day = run.Services.Time.Today().AddDays(5);
        // Dates and times are set on the fields themselves; opening and turning the pickers has
        // its own test.
        run.Driver.Find<DateField>("bFechaDesde").Date = day;
        run.Driver.Find<DateField>("bFechaHasta").Date = day;
        run.Driver.Find<TimeField>("TimeDesde").Time = new TimeSpan(22, 0, 0);
        run.Driver.Find<TimeField>("TimeHasta").Time = new TimeSpan(23, 30, 0);
        await run.Driver.Settle();
        // A look at the series window, then back to a single event.
        await run.Tap("bAnitza");
        await run.Tap("bMultipleAste");
        run.Driver.Screenshot("event_editor-dates");
        // This second tap matters to the outcome: with the series still on, the save would go to
        // insert_agenda_Anitza and not to insert_agenda.
        await run.Tap("bAnitza");
        await run.Tap("bInformacion");
        await run.Driver.Type("panelSitio", "Plaza Nagusia");
        await run.Driver.Type("panelPrecio", "5");
        await run.Tap("bMapa");
        await run.Driver.Settle();
        run.Driver.Screenshot("event_editor-map");
        await run.Tap("bSalirMapa");
        // Longitude comes first. The request carries four decimals, cut and not rounded:
        // -1.98765432 goes as -1.9876, where rounding would give -1.9877.
        Editor(run).AcceptPoint(-1.98765432, 43.3247111);
        await run.Driver.Scroll("Scroller", 10);
        await run.Tap("bIzenaEman");
        await run.Driver.Settle();
        run.Driver.Screenshot("event_editor-information");

        // A refusal keeps the form open and filled.
        Data(run).RefuseWrites = true;
        await run.Tap("bGuardarEvento");
        await run.Driver.Settle();
        Assert.Contains(Text(run, "lblAvisoError"), run.Driver.VisibleTexts());
        Assert.True(EditorShown(run));
        Assert.Equal("Plaza Nagusia", run.Driver.Find<TextBox>("panelSitio").Text);
        // The photo is recorded under the code of the saved event, so a refused save must leave no
        // such request behind.
        Assert.Empty(run.Town.Requests.To("update_Agenda_Argazkia"));

        Data(run).RefuseWrites = false;
        // Counted after the refused save, so the single event added below can come only from the
        // accepted one.
        var before = Data(run).Events.Count;
        // Called before the save because its notice is looked for at the very end, after the form
        // has closed and the agenda has reloaded.
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        // The form closes before the agenda has finished reading, and the last check needs that
        // reading among the requests.
        await AgendaOf(run).Reloaded;
        var call = run.Town.Requests.Last("insert_agenda")!;
        // The wire has day, month and year in this order in both languages, although a Basque form
        // shows the year first.
        var wireDay = day.ToString("dd'/'MM'/'yyyy", CultureInfo.InvariantCulture);
        Assert.Equal(run.User.oAuthToken, call.Authorization);
        Assert.Equal(wireDay + " 22:00", call["hasiera_data"]);
        Assert.Equal(wireDay + " 23:30", call["amaiera_data"]);
        // Only the fields of the language in use were filled. In the Basque run the Spanish
        // description therefore goes as one escaped blank and not as an empty value.
        Assert.Equal(language == "1" ? "Banda%20municipal" : "%20", call["descripcion1"]);
        Assert.Equal("43.3247", call["lat_tokia"]);
        Assert.Equal("-1.9876", call["long_tokia"]);
        Assert.Equal("1", call["codcategoria"]);
        Assert.Equal("2", call["taldea"]);
        Assert.Equal("1", call["apuntatzeko_aukera"]);
        Assert.Equal("5", call["prezioa"]);
        Assert.Equal("0", call["idAnitza"]);
        Assert.Equal(before + 1, Data(run).Events.Count);
        // The photo goes after the event, without a token, then its name is recorded for the new code.
        var upload = run.Town.Requests.Last("SubirArchivoAgenda")!;
        Assert.Equal("", upload.Authorization);
        var record = run.Town.Requests.Last("update_Agenda_Argazkia")!;
        // The code in the photo's request leads to the event, which proves that the name was
        // recorded for the event just created.
        var created = Data(run).Events.Single(e => e.Code.ToString(CultureInfo.InvariantCulture) == record["id"]);
        Assert.Equal(record["irudia"], created.Photo);
        Assert.Equal("Concierto en la plaza", language == "1" ? created.Title1 : created.Title2);
        Assert.Contains(Text(run, "lblAvisoCreado"), run.Driver.VisibleTexts());
        // Requests before the insert are skipped, so an earlier reading of the agenda cannot pass
        // for the reload.
        Assert.Contains(run.Town.Requests.All.SkipWhile(c => c != call), c => c.Endpoint == "CargarEventoByCodagenteFechaNew");
    }

    /// <summary>
    /// Changes the language under a form that is half filled and on its second section, since
    /// rebuilding the form would lose both.
    /// </summary>
    [AvaloniaFact]
    public async Task A_language_change_relabels_the_open_form_without_rebuilding_it()
    {
        await using var run = await OpenAgenda("maite", "1");
        await NewEvent(run);
        var editor = Editor(run);
        await run.Driver.Type("panelIzenburuaES", "Concierto");
        await run.Tap("bDatak");
        var texts = run.Services.Texts;
        string Shown(string name) => run.Driver.Find<TextBlock>(name).Text ?? "";
        // The three captions are checked in Spanish first, so the Basque check after the change
        // shows that they really changed.
        Assert.Equal((texts.In("1", "lblNuevoEvento"), texts.In("1", "bGuardarEvento"), texts.In("1", "lblZenbatEgun")),
            (Shown("Heading"), Shown("SaveText"), Shown("IntervalCaption")));

        texts.Apply("2");
        await run.Driver.Settle();
        // The same object must still be showing; a new editor with the right labels would fail
        // here.
        Assert.Same(editor, Editor(run));
        Assert.Equal((texts.In("2", "lblNuevoEvento"), texts.In("2", "bGuardarEvento"), texts.In("2", "lblZenbatEgun")),
            (Shown("Heading"), Shown("SaveText"), Shown("IntervalCaption")));
        Assert.Equal(texts.In("2", "bDatak"), run.Driver.Find<Button>("bDatak").Content);
        // The steppers' buttons are announced in the new language too (the stepper may not be laid out yet).
        var plus = run.Driver.Find<Arkenza.Ui.Stepper>("Zenbatero").GetLogicalDescendants().OfType<Button>()
            .Single(b => Avalonia.Automation.AutomationProperties.GetAutomationId(b) == "ZenbateroGehiago");
        Assert.Equal((texts.In("2", "bZenbateroGehiago"), texts.In("2", "bZenbateroGehiago")),
            (ToolTip.GetTip(plus) as string, Avalonia.Automation.AutomationProperties.GetName(plus)));
        // The form stays as typed and on the section it showed.
        Assert.Equal("Concierto", editor.Form.TitleEs);
        Assert.True(editor.Model.OnDates);
        run.Driver.Screenshot("event_editor-relabelled");
    }

    /// <summary>
    /// Works on the stored yoga series from its second occurrence, so that it can tell a change to
    /// one event from a change to the whole series.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Texts_of_a_series_change_then_one_occurrence_and_the_series_go(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        var yoga = Data(run).Events.Where(e => e.Title1 == "Yoga en el parque").OrderBy(e => e.Start).ToList();
        var agenda = AgendaOf(run);
        // Opens the event by its code without tapping it in the agenda, so the test does not
        // depend on which days are in view.
        agenda.OpenEvent(new itemEvento { codigo = yoga[1].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        // The buttons for changing and deleting are looked for only once the event has been loaded
        // and laid out.
        await agenda.DetailLoad;
        await run.Driver.Settle();
        Assert.True(run.Shown("bEditarEvento"));
        run.Driver.Screenshot("event_editor-detail");

        await run.Tap("bEditarEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        var editor = Editor(run);
        Assert.Equal(yoga[1].Code, editor.Form.EventCode);
        var title = language == "1" ? "panelIzenburuaES" : "panelIzenburuaEU";
        // Typing replaces the loaded title: the town is later expected to hold these words alone.
        await run.Driver.Type(title, "Yoga suave");
        await run.Tap("bGuardarEvento");
        // Saving a change to a series asks for its scope first. The second option stands for the
        // whole series and goes out as editatuMota 1.
        await run.Until(() => run.Shown("Opcion1"));
        run.Driver.Screenshot("event_editor-savechoice");
        await run.Tap("Opcion1");
        await run.Until(() => !EditorShown(run));
        await agenda.Reloaded;
        var call = run.Town.Requests.Last("update_agenda_soila")!;
        Assert.Equal("1", call["editatuMota"]);
        Assert.Equal(yoga[0].Code.ToString(CultureInfo.InvariantCulture), call["idAnitza"]);
        // What was not touched goes back as loaded.
        Assert.Equal("Parque de la ría / Itsadar parkea", call["tokia"]);
        Assert.Equal("5", call["codcategoria"]);
        Assert.All(yoga, e => Assert.Equal("Yoga suave", language == "1" ? e.Title1 : e.Title2));

        // The choice closes the detail at once; a refused delete says so, a good one removes one occurrence, then the rest.
        agenda.OpenEvent(new itemEvento { codigo = yoga[1].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        // The fault is set for this one endpoint, so loading the detail and the agenda keeps
        // working while the delete fails.
        run.Town.Faults.Set("ezabatu_Ekimena", Fault.Fail);
        await run.Tap("bEzabatu");
        // For a series the delete offers a choice in place of a yes or no: the first option is
        // this occurrence, the second the series.
        await run.Tap("Opcion0");
        await run.Driver.Settle();
        Assert.Contains(Text(run, "lblAvisoError"), run.Driver.VisibleTexts());
        Assert.Null(agenda.Detail);
        run.Town.Faults.Clear("ezabatu_Ekimena");
        // The failed attempt closed the detail, so the event has to be opened again for another
        // try.
        agenda.OpenEvent(new itemEvento { codigo = yoga[1].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        await run.Tap("bEzabatu");
        await run.Tap("Opcion0");
        await run.Until(() => agenda.Detail is null);
        await agenda.Reloaded;
        Assert.DoesNotContain(Data(run).Events, e => e.Code == yoga[1].Code);
        // The series had four occurrences, and the code of the first still names it after another
        // one has gone.
        Assert.Equal(3, Data(run).Events.Count(e => e.Series == yoga[0].Code));

        // yoga[1] no longer exists, so the series is deleted from the next occurrence that does.
        agenda.OpenEvent(new itemEvento { codigo = yoga[2].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        await run.Tap("bEzabatu");
        await run.Tap("Opcion1");
        await run.Until(() => agenda.Detail is null);
        Assert.Equal("1", run.Town.Requests.Last("ezabatu_Ekimena")!["ekimenAnitza"]);
        Assert.DoesNotContain(Data(run).Events, e => e.Series == yoga[0].Code);
    }

    /// <summary>
    /// Starts from values as the town may hold them, and follows them through the form and back
    /// into a request.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_stored_event_loads_apostrophes_in_every_field_and_keeps_only_the_groups_still_offered_in_their_order(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        // The town is part of the search because Single throws when a second event matches.
        var walk = Data(run).Events.Single(e => e.Site == run.Town.Home.Key && e.Title1 == "Paseo guiado por la ría");
        // The store can hold ComIlla where an apostrophe belongs. Loading has to turn each one
        // back, so this place reads Bar Txiki's in the form.
        walk.Place = "Bar TxikiComIllas";
        walk.LinkText = "ComIllaIbilaldiaComIlla";
        walk.Phone = "943ComIlla";
        // Group 4 belongs to the other town: this form neither shows nor offers it.
        walk.Groups = [4, 3, 1];
        await EditEvent(run, walk);
        var editor = Editor(run);
        await run.Tap("bInformacion");
        Assert.Equal("Bar Txiki's", run.Driver.Find<TextBox>("panelSitio").Text);
        Assert.Equal("'Ibilaldia'", run.Driver.Find<TextBox>(language == "1" ? "panelTextoES" : "panelTextoEU").Text);
        // Stored as 4, 3, 1, the groups become 1 and 3: the one not offered drops out and the rest
        // take the order in which the form offers them.
        Assert.Equal(["1", "3"], editor.Form.Groups);

        await run.Tap("bGuardarEvento");
        // An event outside a series brings up a choice as well, and the form stays open until an
        // option is taken.
        await run.Until(() => run.Shown("Opcion0"));
        await run.Tap("Opcion0");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("update_agenda_soila")!;
        Assert.Equal("Bar Txiki's", call["tokia"]);
        Assert.Equal("'Ibilaldia'", call["linktexto"]);
        Assert.Equal("943'", call["telefonoa"]);
        Assert.Equal("1,3", call["taldea"]);
        // Searches the whole body, so a field that is not checked by name cannot carry the marker
        // back to the town either.
        Assert.DoesNotContain("ComIlla", call.BodyText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a form with nothing to choose from and nothing filled in, where each field has to
    /// explain itself.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "No hay categorías")]
    [InlineData("2", "Ez dago kategoriarik")]
    public async Task A_new_event_says_there_are_no_categories_and_hints_todays_date_in_the_empty_dates(string language, string none)
    {
        await using var run = await OpenAgenda("arraun", language);
        // Emptied before the form opens, because the form asks for the categories while opening.
        Data(run).AgentCategories.Clear();
        await NewEvent(run);
        Assert.Equal(none, run.Driver.Find<ChoiceField>("panelKategoria").Text);
        // With no options the field is disabled, so its text is the one thing that tells the user
        // why.
        Assert.False(run.Driver.Find<ChoiceField>("panelKategoria").IsEffectivelyEnabled);
        run.Driver.Screenshot("event_editor-nocategories");

        // Today in the language's order, without leading zeros, as a hint only: the fields hold no date.
        await run.Tap("bDatak");
        var time = run.Services.Time;
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(time.GetUtcNow(), time.LocalTimeZone).DateTime);
        // For 3 May 2025 the hint is 3-5-2025 in Spanish and 2025-5-3 in Basque.
        var hint = language == "1" ? $"{today.Day}-{today.Month}-{today.Year}" : $"{today.Year}-{today.Month}-{today.Day}";
        foreach (var field in new[] { "bFechaDesde", "bFechaHasta" })
        {
            // The text shown is no proof of a value: a save at this point would still find the
            // date missing.
            Assert.Null(run.Driver.Find<DateField>(field).Date);
            Assert.Equal(hint, run.Driver.Find<DateField>(field).ShownText);
        }
        run.Driver.Screenshot("event_editor-emptydates");
        // A picked day replaces the hint.
        run.Driver.Find<DateField>("bFechaDesde").Date = today.AddDays(3);
        // A real date appears exactly as the form stores it, through EventRules.Field, which is
        // how it differs from the hint.
        Assert.Equal(EventRules.Field(today.AddDays(3), language), run.Driver.Find<DateField>("bFechaDesde").ShownText);
    }

    /// <summary>
    /// Follows an agent's copy from the detail to the town, and on the way checks where each step
    /// back leads from a copy and from a change.
    /// </summary>
    [AvaloniaFact]
    public async Task An_agent_duplicates_its_event_photo_kept_and_back_closes_only_the_innermost_layer()
    {
        await using var run = await OpenAgenda("arraun", "2");
        var regatta = Data(run).Events.Single(e => e.Title1 == "Regata de traineras");
        regatta.Photo = "estropada.jpg";
        // The file is stored as well as its name, so that the detail has a picture to load.
        run.Town.Files.Store(run.Town.Home, "1/eventos/estropada.jpg", Pictures.Landscape("estropada.jpg"));
        var agenda = AgendaOf(run);
        agenda.OpenEvent(new itemEvento { codigo = regatta.Code.ToString(CultureInfo.InvariantCulture), color = "#1F5FA8" });
        await agenda.DetailLoad;
        // The photo arrives after the texts and moves the buttons down.
        await agenda.Detail!.PhotoLoad;
        await run.Driver.Settle();
        await run.Tap("bBikoiztu");
        await run.Tap("bSi");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        var editor = Editor(run);
        // Code 0 is what makes the copy a new event on saving. The photo's name comes along, so
        // the copy uses the file already stored.
        Assert.Equal(0, editor.Form.EventCode);
        Assert.Equal("estropada.jpg", editor.Form.StoredPhoto);

        // The scope: an agent sees everyone only with the public agenda, and choosing it drops the groups row.
        await run.Tap("panelEgoera");
        await run.Tap("Opcion1");
        // The groups row is gone from view once the agent picks the wider scope.
        Assert.False(run.Shown("panelTaldea"));

        // Back closes the date grid first, then the copy, which leaves for the agenda's pages: its detail closed
        // when it opened.
        await run.Tap("bDatak");
        await run.Tap("bFechaDesde");
        Assert.True(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        // One step back closes one layer: this one takes the date grid and has to leave the form
        // open.
        await run.Escape();
        Assert.False(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        Assert.True(EditorShown(run));
        await run.Escape();
        Assert.False(EditorShown(run));
        // No detail is left under a copy, so stepping back ends on the agenda itself, where a new
        // event can be started.
        Assert.Null(agenda.Detail);
        Assert.True(run.Shown("bNuevoEvento"));

        // Back out of a change returns to the detail it was opened from.
        await OpenDetail(run, regatta);
        await run.Tap("bEditarEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        await run.Escape();
        Assert.False(EditorShown(run));
        // Unlike a copy, a change leaves the detail open beneath the form.
        Assert.NotNull(agenda.Detail);
        Assert.True(run.Shown("bBikoiztu"));

        await run.Tap("bBikoiztu");
        await run.Tap("bSi");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        await run.Tap("bDatak");
        // The copy gets one new day for both its start and its end, so it can be saved whatever
        // dates came with it.
        run.Driver.Find<DateField>("bFechaDesde").Date = run.Services.Time.Today().AddDays(12);
        run.Driver.Find<DateField>("bFechaHasta").Date = run.Services.Time.Today().AddDays(12);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda")!;
        Assert.Equal("estropada.jpg", call["foto"]);
        Assert.Equal(Seed.Rowing, call["codagente"]);
        // The regatta and its copy now name the same photo, which shows that the copy did not take
        // it away from the first.
        Assert.Equal(2, Data(run).Events.Count(e => e.Photo == "estropada.jpg" && e.Agent == Seed.Rowing));
    }

    /// <summary>
    /// Checks that the detail goes away on confirmation and not on the town's answer, first with a
    /// slow delete and then with a failing one.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Evento eliminado", "No se ha podido completar. Inténtalo de nuevo")]
    [InlineData("2", "Ekitaldia ezabatu da", "Ezin izan da osatu. Saiatu berriro")]
    public async Task A_confirmed_delete_closes_the_detail_at_once_so_it_goes_only_once(string language, string deleted, string failed)
    {
        await using var run = await OpenAgenda("maite", language);
        var agenda = AgendaOf(run);
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        await OpenDetail(run, pottery);
        // Set before the delete so that its notice can still be found after the wait.
        HoldNotices(run);
        // A slow town: the detail is gone before its answer, so there is no second tap to give.
        run.Town.Faults.Set("ezabatu_Ekimena", Fault.Lag);
        await run.Tap("bEzabatu");
        // An event outside a series asks for a plain yes, and the request then carries -1 as its
        // series and 0 in both flags.
        await run.Tap("bSi");
        // Checked right after the tap, while the slow answer is still on its way; waiting first
        // would hide a detail that closes late.
        Assert.Null(agenda.Detail);
        Assert.False(run.Shown("bEzabatu"));
        await run.Until(() => run.Driver.VisibleTexts().Contains(deleted));
        await agenda.Reloaded;
        // Single fails on none and on two, so it proves that one confirmation sent one delete.
        var call = Assert.Single(run.Town.Requests.To("ezabatu_Ekimena"));
        Assert.Equal([("erabiltzaileId", run.User.id), ("ekimenaId", pottery.Code.ToString(CultureInfo.InvariantCulture)), ("ekimenaIdAnitza", "-1"), ("guztiak", "0"), ("ekimenAnitza", "0")],
            call.Form.Select(p => (p.Key, p.Value)).ToArray());
        Assert.DoesNotContain(pottery, Data(run).Events);

        // A failed delete closes the detail all the same, and says so.
        var walk = Data(run).Events.Single(e => e.Site == run.Town.Home.Key && e.Title1 == "Paseo guiado por la ría");
        await OpenDetail(run, walk);
        run.Town.Faults.Set("ezabatu_Ekimena", Fault.Fail);
        await run.Tap("bEzabatu");
        await run.Tap("bSi");
        Assert.Null(agenda.Detail);
        await run.Until(() => run.Driver.VisibleTexts().Contains(failed));
        Assert.DoesNotContain(deleted, run.Driver.VisibleTexts());
        // Two in total, one for each event: the failed delete was not tried again by itself.
        Assert.Equal(2, run.Town.Requests.To("ezabatu_Ekimena").Count);
        Assert.Contains(walk, Data(run).Events);
    }

    /// <summary>
    /// Leaves the times untouched to check that an event may have a day without an hour.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_new_events_times_start_empty_and_a_save_sends_its_days_alone(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        await NewEvent(run);
        var (title, description) = TextFields(language);
        await run.Driver.Type(title, "Mercado de otoño");
        await run.Driver.Type(description, "Productos de la huerta");
        await run.Tap("bDatak");
        // No time is null in the field and an empty text in the form; it must not turn into
        // midnight in either.
        Assert.Equal((null, null), (run.Driver.Find<TimeField>("TimeDesde").Time, run.Driver.Find<TimeField>("TimeHasta").Time));
        Assert.Equal(("", ""), (Editor(run).Form.StartTime, Editor(run).Form.EndTime));
        var day = run.Services.Time.Today().AddDays(4);
        // The days are picked through the grid here, as a user would, which must not fill in a
        // time along the way.
        await PickDay(run, "bFechaDesde", day);
        await PickDay(run, "bFechaHasta", day);
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda")!;
        // Day and time are joined by a blank that stays even when there is no time, so each value
        // ends in one.
        Assert.Equal((WireDay(day) + " ", WireDay(day) + " "), (call["hasiera_data"], call["amaiera_data"]));
    }

    /// <summary>
    /// Follows the memory of the date grid and the clocks step by step. Each opening depends on the
    /// one before it, so a step added or moved changes the values expected later.
    /// </summary>
    [AvaloniaFact]
    public async Task The_pickers_open_where_the_form_left_them_across_fields_and_openings()
    {
        await using var run = await OpenAgenda("maite", "1");
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        await NewEvent(run);
        await run.Tap("bDatak");

        // The times: the start, the schedule and the notice share one, the end opens an hour after the start.
        Assert.Equal(TimeSpan.Zero, await OpenClock(run, "TimeDesde"));
        // The number is how many hours to turn from where the clock opened: 0 plus 8 gives 08:00
        // here, and 9 plus 2 gives 11:00 for the end.
        await TurnAndTake(run, 8);
        Assert.Equal(new TimeSpan(8, 0, 0), run.Driver.Find<TimeField>("TimeDesde").Time);
        Assert.Equal(new TimeSpan(9, 0, 0), await OpenClock(run, "TimeHasta"));
        await TurnAndTake(run, 2);
        Assert.Equal(new TimeSpan(11, 0, 0), run.Driver.Find<TimeField>("TimeHasta").Time);

        // The dates: one grid, on the month it showed last, the day picked last marked, whichever field opens it.
        var today = run.Services.Time.Today();
        var month = new DateOnly(today.Year, today.Month, 1);
        var start = run.Driver.Find<DateField>("bFechaDesde");
        await run.Tap("bFechaDesde");
        // With no day picked so far, the grid opens on this month and marks today.
        Assert.Equal((month, today), (start.Month.Month, start.Month.SelectedDate));
        Press(Part<Avalonia.Controls.Button>(start.Month, "bMesSiguiente"));
        // Nineteen days after the first is the 20th, a day that exists in every month.
        var picked = month.AddMonths(1).AddDays(19);
        Press(start.Month.CellOf(picked));
        await run.Driver.Settle();
        Assert.Equal(picked, start.Date);
        var end = run.Driver.Find<DateField>("bFechaHasta");
        await run.Tap("bFechaHasta");
        // The end has no date of its own, yet its grid opens on the month and day last used for
        // the start.
        Assert.Equal((month.AddMonths(1), picked), (end.Month.Month, end.Month.SelectedDate));
        Press(Part<Avalonia.Controls.Button>(end.Month, "bMesSiguiente"));
        await run.Escape();
        // Turning the page without picking leaves the field empty, but the grid still remembers
        // the month it was turned to.
        Assert.Null(end.Date);

        await run.Driver.Scroll("Scroller", 10);
        await run.Tap("bProgramado");
        // The schedule opens at the start's 08:00 although the end was set later, to 11:00: the
        // end keeps a memory of its own.
        Assert.Equal(new TimeSpan(8, 0, 0), await OpenClock(run, "TimeProgram"));
        // One hour back from 08:00 leaves 07:00 as the shared time, and the later openings rely on
        // it.
        await TurnAndTake(run, -1);
        await run.Tap("bJakinarazpena");
        // The notice's own field holds the moment it was switched on; its picker opens at the schedule's 07:00.
        Assert.Equal(new TimeSpan(7, 0, 0), await OpenClock(run, "TimeJakin"));
        await run.Escape();
        var notice = run.Driver.Find<DateField>("bJakin");
        await run.Tap("bJakin");
        // The month comes from the page turned in the end's grid and the marked day from the
        // start's pick, so the two are remembered apart.
        Assert.Equal((month.AddMonths(2), picked), (notice.Month.Month, notice.Month.SelectedDate));
        await run.Escape();

        // Both survive the form: the next one opens the grid and the clocks where this one left them.
        await run.Escape();
        Assert.False(EditorShown(run));
        await NewEvent(run);
        await run.Tap("bDatak");
        await run.Tap("bFechaDesde");
        var again = run.Driver.Find<DateField>("bFechaDesde");
        Assert.Equal((month.AddMonths(2), picked), (again.Month.Month, again.Month.SelectedDate));
        await run.Escape();
        Assert.Equal(new TimeSpan(7, 0, 0), await OpenClock(run, "TimeDesde"));
        await run.Escape();
        // The end opens at its own remembered 11:00 and not at 08:00, an hour after the shared
        // start: once it has been set, its memory wins.
        Assert.Equal(new TimeSpan(11, 0, 0), await OpenClock(run, "TimeHasta"));
        await run.Escape();
        // The step before closed the clock; this one closes the form, so the stored event is
        // opened from the agenda.
        await run.Escape();

        // A stored event's start shows its own time, and its picker still opens at the one remembered.
        await EditEvent(run, pottery);
        await run.Tap("bDatak");
        Assert.Equal(new TimeSpan(17, 0, 0), run.Driver.Find<TimeField>("TimeDesde").Time);
        // Opening at 07:00 while the field shows 17:00 proves that the event's own time does not
        // replace the remembered one.
        Assert.Equal(new TimeSpan(7, 0, 0), await OpenClock(run, "TimeDesde"));
    }

    /// <summary>
    /// A typed number may pass a stepper's maximum, and it is neither cut back to it nor blocked.
    /// The test checks the buttons from there and then which of these numbers a save accepts.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "El día del mes tiene que estar entre 1 y 31")]
    [InlineData("2", "Hilabeteko egunak 1 eta 31 artean egon behar du")]
    public async Task Minus_steps_down_from_a_typed_count_above_its_maximum_and_plus_stays(string language, string badDay)
    {
        await using var run = await OpenAgenda("maite", language);
        await NewEvent(run);
        var (title, description) = TextFields(language);
        await run.Driver.Type(title, "Mercadillo");
        await run.Driver.Type(description, "Cada mes");
        await run.Tap("bInformacion");
        await run.Driver.Scroll("Scroller", 10);
        // The capacity of 3 is the maximum for places per person, so it is typed before that
        // stepper is tried.
        await run.Driver.Type("EdukieraField", "3");
        await run.Tap("bIzenaEman");
        await run.Tap("bDatak");
        var day = run.Services.Time.Today().AddDays(4);
        await PickDay(run, "bFechaDesde", day);
        await PickDay(run, "bFechaHasta", day);
        await run.Tap("bAnitza");

        // A stepper's parts are named after it: Field for the box, Gehiago for plus and Gutxiago
        // for minus.
        string Box(string name) => run.Driver.Find<TextBox>(name + "Field").Text ?? "";
        // Plus is tried first, on the typed value, and minus then starts from what plus left.
        async Task Steps(string stepper, string typed, string afterPlus, string afterMinus)
        {
            await run.Driver.Type(stepper + "Field", typed);
            await run.Tap(stepper + "Gehiago");
            Assert.Equal(afterPlus, Box(stepper));
            await run.Tap(stepper + "Gutxiago");
            Assert.Equal(afterMinus, Box(stepper));
        }
        // Every so many days stops at 7; places per person at the capacity.
        await Steps("Zenbatero", "9", "9", "8");
        await run.Tap("bInformacion");
        await run.Driver.Scroll("Scroller", 10);
        await Steps("Pertsona", "5", "5", "4");
        await run.Tap("bDatak");
        await run.Tap("bMultipleHilabete");
        // Ends on 32, still above 31, so that the save that follows has something to refuse.
        await Steps("HilabeteEguna", "33", "33", "32");

        // A day of the month above 31 is refused; one step more and the series goes with the 31st.
        await run.Tap("bGuardarEvento");
        Assert.Contains(badDay, run.Driver.VisibleTexts());
        // The refusal comes from the form itself, before any request leaves.
        Assert.Empty(run.Town.Requests.To("insert_agenda_Anitza"));
        await run.Tap("HilabeteEgunaGutxiago");
        Assert.Equal("31", Box("HilabeteEguna"));
        HoldNotices(run);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda_Anitza")!;
        // A monthly series goes as idMota 4 and carries its day of the month in zenbatero. The 4
        // places per person are sent although the capacity is 3, so that limit binds the plus
        // button and not the save.
        Assert.Equal(("4", "31", "4"), (call["idMota"], call["zenbatero"], call["maximoporpersona"]));
    }

    /// <summary>
    /// Checks the order of notice, closing and reload. The notices are left to run out by
    /// themselves here, because their end is what sets off the next step.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Evento creado", "Evento eliminado")]
    [InlineData("2", "Ekitaldia sortu da", "Ekitaldia ezabatu da")]
    public async Task A_saves_notice_is_read_over_the_form_and_a_deletes_before_the_agenda_reloads(string language, string created, string deleted)
    {
        await using var run = await OpenAgenda("maite", language);
        var agenda = AgendaOf(run);
        // Counts the agenda's readings so far; the checks compare two counts, as opening the
        // agenda may already have made some.
        int Reloads() => run.Town.Requests.To("CargarEventoByCodagenteFechaNew").Count;
        await NewEvent(run);
        await FillBasics(run, language, "Feria del libro", "Casetas en la plaza", run.Services.Time.Today().AddDays(6));

        // The form stays under its notice, and goes with the agenda's reload once the notice has gone.
        var before = Reloads();
        await run.Tap("bGuardarEvento");
        await run.Until(() => run.Driver.VisibleTexts().Contains(created));
        Assert.True(EditorShown(run));
        run.Driver.Screenshot("event_editor-saved");
        // While the notice is up the form is still there and the agenda has not been read again.
        Assert.Equal(before, Reloads());
        await run.Until(() => !EditorShown(run));
        await agenda.Reloaded;
        Assert.True(Reloads() > before);
        // The form stays on screen for a while after the save, and this makes sure that no second
        // insert left in that time.
        Assert.Single(run.Town.Requests.To("insert_agenda"));

        // A delete closes the detail at once; the agenda reloads after its notice.
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        await OpenDetail(run, pottery);
        // Counted again, because the reload after the save has raised the number.
        before = Reloads();
        await run.Tap("bEzabatu");
        await run.Tap("bSi");
        await run.Until(() => run.Driver.VisibleTexts().Contains(deleted));
        Assert.Null(agenda.Detail);
        // The notice is showing and the detail has closed, but the agenda must not have been read
        // yet; the wait below sees that happen.
        Assert.Equal(before, Reloads());
        await run.Until(() => Reloads() > before);
        await agenda.Reloaded;
        Assert.DoesNotContain(pottery, Data(run).Events);
    }

    /// <summary>
    /// Covers a stored event whose numbers lie below what the steppers let a user reach, which must
    /// load as they are.
    /// </summary>
    [AvaloniaFact]
    public async Task A_loaded_capacity_of_0_goes_up_to_1_and_no_lower()
    {
        await using var run = await OpenAgenda("maite", "1");
        var pottery = Data(run).Events.Single(e => e.Title1 == "Taller de cerámica");
        (pottery.Capacity, pottery.MaxPerPerson, pottery.Registration) = (0, 0, true);
        // The zeros are written to the town before this, since the form reads the event when it
        // opens.
        await EditEvent(run, pottery);
        await run.Tap("bInformacion");
        await run.Driver.Scroll("Scroller", 10);
        string Box(string name) => run.Driver.Find<TextBox>(name + "Field").Text ?? "";
        Assert.Equal(("0", "0"), (Box("Edukiera"), Box("Pertsona")));

        // At 0 minus does nothing; places per person rise only below the capacity; from 1 no button goes lower.
        foreach (var (tap, capacity, perPerson) in new[]
        {
            ("EdukieraGutxiago", "0", "0"), ("PertsonaGehiago", "0", "0"), ("EdukieraGehiago", "1", "0"),
            ("EdukieraGutxiago", "1", "0"), ("PertsonaGehiago", "1", "1"), ("PertsonaGutxiago", "1", "1"),
        })
        {
            await run.Tap(tap);
            // The button's name is compared too, so a failure tells which step went wrong.
            Assert.Equal((tap, capacity, perPerson), (tap, Box("Edukiera"), Box("Pertsona")));
        }
        await run.Tap("bGuardarEvento");
        await run.Until(() => run.Shown("Opcion0"));
        // The first option is enough here: the event is not in a series and only the numbers in
        // the request matter.
        await run.Tap("Opcion0");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("update_agenda_soila")!;
        Assert.Equal(("1", "1"), (call["edukiera"], call["maximoporpersona"]));
    }

    /// <summary>
    /// Combines both roles in one user to see which rule wins for the groups: the agent's does.
    /// </summary>
    [AvaloniaFact]
    public async Task A_worker_who_is_also_an_agent_loses_the_groups_with_the_everyone_scope()
    {
        await using var run = await OpenAgenda("maite", "1");
        // Set before the form opens, so that it is built for a user who holds both roles.
        run.User.permisos.agente = true;
        await NewEvent(run);
        await run.Tap("bTaldea-2");
        // A group has to be chosen first, or the empty list below would prove nothing.
        Assert.Equal(["2"], Editor(run).Form.Groups);
        // Staff see the census and everyone; an agent's everyone drops the groups and their row.
        await run.Tap("panelEgoera");
        Assert.True(run.Shown("Opcion1"));
        await run.Tap("Opcion1");
        Assert.False(run.Shown("panelTaldea"));
        // Hiding the row is not enough: a group left in the form would be sent without the user
        // seeing it.
        Assert.Empty(Editor(run).Form.Groups);
        await run.Tap("panelEgoera");
        await run.Tap("Opcion0");
        Assert.Equal("Censados", run.Driver.Find<ChoiceField>("panelEgoera").Text);
        Assert.True(run.Shown("panelTaldea"));
        // Going back to the census brings the row back but not the earlier choice, so the groups
        // have to be picked again.
        Assert.Empty(Editor(run).Form.Groups);
    }
}
