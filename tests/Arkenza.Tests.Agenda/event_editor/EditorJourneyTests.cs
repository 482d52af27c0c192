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
    private static string Text(ShellRun run, string key) => run.Services.Texts[key];

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_worker_creates_an_event_after_an_incomplete_and_a_refused_save(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        Assert.True(run.Shown("bNuevoEvento"));
        await run.Tap("bNuevoEvento");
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
        await run.Tap("Opcion0");
        await run.Tap("bTaldea-2");
        var picked = Path.Combine(run.Services.Folders.Data, "plaza.png");
        await File.WriteAllBytesAsync(picked, Pictures.Landscape("plaza"));
        Assert.True(await Editor(run).UsePhoto(picked));
        await run.Tap("bDatak");
        var day = run.Services.Time.Today().AddDays(5);
        run.Driver.Find<DateField>("bFechaDesde").Date = day;
        run.Driver.Find<DateField>("bFechaHasta").Date = day;
        run.Driver.Find<TimeField>("TimeDesde").Time = new TimeSpan(22, 0, 0);
        run.Driver.Find<TimeField>("TimeHasta").Time = new TimeSpan(23, 30, 0);
        await run.Driver.Settle();
        // A look at the series window, then back to a single event.
        await run.Tap("bAnitza");
        await run.Tap("bMultipleAste");
        run.Driver.Screenshot("event_editor-dates");
        await run.Tap("bAnitza");
        await run.Tap("bInformacion");
        await run.Driver.Type("panelSitio", "Plaza Nagusia");
        await run.Driver.Type("panelPrecio", "5");
        await run.Tap("bMapa");
        await run.Driver.Settle();
        run.Driver.Screenshot("event_editor-map");
        await run.Tap("bSalirMapa");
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
        Assert.Empty(run.Town.Requests.To("update_Agenda_Argazkia"));

        Data(run).RefuseWrites = false;
        var before = Data(run).Events.Count;
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        await AgendaOf(run).Reloaded;
        var call = run.Town.Requests.Last("insert_agenda")!;
        var wireDay = day.ToString("dd'/'MM'/'yyyy", CultureInfo.InvariantCulture);
        Assert.Equal(run.User.oAuthToken, call.Authorization);
        Assert.Equal(wireDay + " 22:00", call["hasiera_data"]);
        Assert.Equal(wireDay + " 23:30", call["amaiera_data"]);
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
        var created = Data(run).Events.Single(e => e.Code.ToString(CultureInfo.InvariantCulture) == record["id"]);
        Assert.Equal(record["irudia"], created.Photo);
        Assert.Equal("Concierto en la plaza", language == "1" ? created.Title1 : created.Title2);
        Assert.Contains(Text(run, "lblAvisoCreado"), run.Driver.VisibleTexts());
        Assert.Contains(run.Town.Requests.All.SkipWhile(c => c != call), c => c.Endpoint == "CargarEventoByCodagenteFechaNew");
    }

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
        Assert.Equal((texts.In("1", "lblNuevoEvento"), texts.In("1", "bGuardarEvento"), texts.In("1", "lblZenbatEgun")),
            (Shown("Heading"), Shown("SaveText"), Shown("IntervalCaption")));

        texts.Apply("2");
        await run.Driver.Settle();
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

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Texts_of_a_series_change_then_one_occurrence_and_the_series_go(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        var yoga = Data(run).Events.Where(e => e.Title1 == "Yoga en el parque").OrderBy(e => e.Start).ToList();
        var agenda = AgendaOf(run);
        agenda.OpenEvent(new itemEvento { codigo = yoga[1].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        Assert.True(run.Shown("bEditarEvento"));
        run.Driver.Screenshot("event_editor-detail");

        await run.Tap("bEditarEvento");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        var editor = Editor(run);
        Assert.Equal(yoga[1].Code, editor.Form.EventCode);
        var title = language == "1" ? "panelIzenburuaES" : "panelIzenburuaEU";
        await run.Driver.Type(title, "Yoga suave");
        await run.Tap("bGuardarEvento");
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

        // A refused delete leaves the detail open; a good one removes one occurrence, then the rest.
        agenda.OpenEvent(new itemEvento { codigo = yoga[1].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        run.Town.Faults.Set("ezabatu_Ekimena", Fault.Fail);
        await run.Tap("bEzabatu");
        await run.Tap("Opcion0");
        await run.Driver.Settle();
        Assert.Contains(Text(run, "lblAvisoError"), run.Driver.VisibleTexts());
        Assert.NotNull(agenda.Detail);
        run.Town.Faults.Clear("ezabatu_Ekimena");
        await run.Tap("bEzabatu");
        await run.Tap("Opcion0");
        await run.Until(() => agenda.Detail is null);
        await agenda.Reloaded;
        Assert.DoesNotContain(Data(run).Events, e => e.Code == yoga[1].Code);
        Assert.Equal(3, Data(run).Events.Count(e => e.Series == yoga[0].Code));

        agenda.OpenEvent(new itemEvento { codigo = yoga[2].Code.ToString(CultureInfo.InvariantCulture), color = "#0B6B53" });
        await agenda.DetailLoad;
        await run.Driver.Settle();
        await run.Tap("bEzabatu");
        await run.Tap("Opcion1");
        await run.Until(() => agenda.Detail is null);
        Assert.Equal("1", run.Town.Requests.Last("ezabatu_Ekimena")!["ekimenAnitza"]);
        Assert.DoesNotContain(Data(run).Events, e => e.Series == yoga[0].Code);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_stored_event_loads_apostrophes_in_every_field_and_keeps_only_the_groups_still_offered_in_their_order(string language)
    {
        await using var run = await OpenAgenda("maite", language);
        var walk = Data(run).Events.Single(e => e.Site == run.Town.Home.Key && e.Title1 == "Paseo guiado por la ría");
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
        Assert.Equal(["1", "3"], editor.Form.Groups);

        await run.Tap("bGuardarEvento");
        await run.Until(() => run.Shown("Opcion0"));
        await run.Tap("Opcion0");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("update_agenda_soila")!;
        Assert.Equal("Bar Txiki's", call["tokia"]);
        Assert.Equal("'Ibilaldia'", call["linktexto"]);
        Assert.Equal("943'", call["telefonoa"]);
        Assert.Equal("1,3", call["taldea"]);
        Assert.DoesNotContain("ComIlla", call.BodyText, StringComparison.Ordinal);
    }

    [AvaloniaTheory]
    [InlineData("1", "No hay categorías")]
    [InlineData("2", "Ez dago kategoriarik")]
    public async Task A_new_event_says_there_are_no_categories_and_hints_todays_date_in_the_empty_dates(string language, string none)
    {
        await using var run = await OpenAgenda("arraun", language);
        Data(run).AgentCategories.Clear();
        await NewEvent(run);
        Assert.Equal(none, run.Driver.Find<ChoiceField>("panelKategoria").Text);
        Assert.False(run.Driver.Find<ChoiceField>("panelKategoria").IsEffectivelyEnabled);
        run.Driver.Screenshot("event_editor-nocategories");

        // Today in the language's order, without leading zeros, as a hint only: the fields hold no date.
        await run.Tap("bDatak");
        var time = run.Services.Time;
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(time.GetUtcNow(), time.LocalTimeZone).DateTime);
        var hint = language == "1" ? $"{today.Day}-{today.Month}-{today.Year}" : $"{today.Year}-{today.Month}-{today.Day}";
        foreach (var field in new[] { "bFechaDesde", "bFechaHasta" })
        {
            Assert.Null(run.Driver.Find<DateField>(field).Date);
            Assert.Equal(hint, run.Driver.Find<DateField>(field).ShownText);
        }
        run.Driver.Screenshot("event_editor-emptydates");
        // A picked day replaces the hint.
        run.Driver.Find<DateField>("bFechaDesde").Date = today.AddDays(3);
        Assert.Equal(EventRules.Field(today.AddDays(3), language), run.Driver.Find<DateField>("bFechaDesde").ShownText);
    }

    [AvaloniaFact]
    public async Task An_agent_duplicates_its_event_photo_kept_and_back_closes_only_the_innermost_layer()
    {
        await using var run = await OpenAgenda("arraun", "2");
        var regatta = Data(run).Events.Single(e => e.Title1 == "Regata de traineras");
        regatta.Photo = "estropada.jpg";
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
        Assert.Equal(0, editor.Form.EventCode);
        Assert.Equal("estropada.jpg", editor.Form.StoredPhoto);

        // The scope: an agent sees everyone only with the public agenda, and choosing it drops the groups row.
        await run.Tap("panelEgoera");
        await run.Tap("Opcion1");
        Assert.False(run.Shown("panelTaldea"));

        // Back closes the date grid first, then the form, and the detail is still there.
        await run.Tap("bDatak");
        await run.Tap("bFechaDesde");
        Assert.True(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        await run.Escape();
        Assert.False(run.Driver.Find<DateField>("bFechaDesde").IsOpen);
        Assert.True(EditorShown(run));
        await run.Escape();
        Assert.False(EditorShown(run));
        Assert.NotNull(agenda.Detail);

        await run.Tap("bBikoiztu");
        await run.Tap("bSi");
        await run.Until(() => EditorShown(run) && Editor(run).Model.ChoicesRead.IsCompleted);
        await run.Tap("bDatak");
        run.Driver.Find<DateField>("bFechaDesde").Date = run.Services.Time.Today().AddDays(12);
        run.Driver.Find<DateField>("bFechaHasta").Date = run.Services.Time.Today().AddDays(12);
        await run.Tap("bGuardarEvento");
        await run.Until(() => !EditorShown(run));
        var call = run.Town.Requests.Last("insert_agenda")!;
        Assert.Equal("estropada.jpg", call["foto"]);
        Assert.Equal(Seed.Rowing, call["codagente"]);
        Assert.Equal(2, Data(run).Events.Count(e => e.Photo == "estropada.jpg" && e.Agent == Seed.Rowing));
    }
}
