/*
 * Drives the news editor headlessly, from presses and typed fields through to the request log and
 * stored items of a demo town. Each test starts its own town and screens for one user, then
 * reaches the editor either through the list view's layers or directly with OpenNew or OpenItem.
 * Saves and reads are asynchronous, so a test waits for the returned task, or for a condition,
 * before it reads a result, and sets faults and picker answers before the step that meets them.
 * Press, Part and OpenCreate are internal because the date picker tests use them too.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.News;
using Arkenza.News;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless.XUnit;
using Avalonia.Interactivity;
using Avalonia.VisualTree;

namespace Arkenza.Tests.News;

/// <summary>Writing, changing and deleting news through the editor, against the demo town.</summary>
public sealed class NewsEditorJourneyTests
{
    /// <summary>
    /// Starting the work through Task.Run keeps its awaits off the UI thread's context. The caller
    /// blocks here, so a continuation posted back to this thread would never run. GetResult
    /// rethrows the original exception, not an AggregateException.
    /// </summary>
    private static T Run<T>(Func<Task<T>> start) => Task.Run(start).GetAwaiter().GetResult();

    /// <summary>
    /// Raises Click without going through the control's own click handling, so only Click handlers
    /// run: a toggle is not flipped, and a hidden button would still answer. That is why the tests
    /// set IsChecked on switches and assert IsVisible separately.
    /// </summary>
    internal static void Press(Control button) => button.RaiseEvent(new RoutedEventArgs(Button.ClickEvent));

    /// <summary>A part of the editor by its name or id, shared widgets' parts included.</summary>
    internal static T Part<T>(Control editor, string id) where T : Control =>
        editor.GetVisualDescendants().OfType<T>().Single(c => c.Name == id || Avalonia.Automation.AutomationProperties.GetAutomationId(c) == id);

    /// <summary>
    /// The list view must have been opened first. The new layer is there only after Settle, and
    /// waiting for ChoicesRead means callers find the categories and groups already loaded when
    /// they touch those fields.
    /// </summary>
    internal static NewsEditor OpenCreate(NewsScreens screens, Albisteak view)
    {
        Press(view.FindControl<Button>("bCrearNoticias")!);
        screens.Settle();
        var editor = Assert.IsType<NewsEditor>(view.CurrentLayer);
        screens.Wait(editor.Model.ChoicesRead);
        return editor;
    }

    /// <summary>
    /// Both rows type the same texts and expect the same stored item; the language changes only the
    /// labels through which category and groups are found.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_worker_creates_a_bilingual_scheduled_item_with_category_groups_notification_and_photo(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        Assert.True(view.FindControl<Button>("bCrearNoticias")!.IsVisible);

        var editor = OpenCreate(screens, view);
        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Nueva zona de juegos en el parque";
        editor.FindControl<TextBox>("panelDeskribapenaES")!.Text = "Abre el sábado.\nHabrá chocolate para todos.";
        // The Spanish texts are typed before this switch and the Basque ones after it. Both pairs
        // are looked for in the stored item, so switching must not drop what the other language
        // holds.
        Press(Part<ToggleButton>(editor, "bEuskara"));
        editor.FindControl<TextBox>("panelIzenburuaEU")!.Text = "Jolasgune berria parkean";
        editor.FindControl<TextBox>("panelDeskribapenaEU")!.Text = "Larunbatean irekiko da.";
        // A new item's category field is empty, and the chooser offers the town's categories only.
        Assert.Equal("", editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!.Text);
        // The answer has to be queued before the press, because the chooser takes it from this
        // queue. The index counts from zero, so 4 is the fifth and last label offered.
        screens.Hub.Choices.Enqueue(4); // "Fiestas"
        Press(editor.FindControl<Button>("panelKategoria")!);
        // Single also proves that one press opened one chooser. The comparison covers order as
        // well as content, which the queued index depends on.
        Assert.Equal(idioma == "1" ? ["Cultura", "Deportes", "Medio ambiente", "Obras y servicios", "Fiestas"] : ["Kultura", "Kirolak", "Ingurumena", "Obrak eta zerbitzuak", "Jaiak"],
            screens.Hub.Offered.Single());
        Assert.Equal(idioma == "1" ? "Fiestas" : "Jaiak", editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!.Text);
        // The chips are found by their translated label, while the stored item is checked by group
        // code, so this also covers the mapping from label to code.
        var groups = editor.FindControl<Arkenza.Ui.ChipChoice>("containerTaldea")!.GetVisualDescendants().OfType<ToggleButton>().ToList();
        groups.Single(g => Equals(g.Content, idioma == "1" ? "Mayores 65-80" : "Adinekoak 65-80")).IsChecked = true;
        groups.Single(g => Equals(g.Content, idioma == "1" ? "Familias con niños" : "Haurrak dituzten familiak")).IsChecked = true;
        Part<ToggleSwitch>(editor, "bProgramado").IsChecked = true;
        var date = Part<Arkenza.Ui.DateField>(editor, "ProgramDate");
        Press(date);
        screens.Settle();
        Assert.True(date.IsOpen);
        var target = f.Town.Time.Today().AddDays(3);
        // Three days ahead can fall in the next month, and a grid does not let days outside its
        // shown month be picked, so the month is brought up before the cell is pressed.
        date.Month.ShowMonth(target);
        Press(date.Month.CellOf(target));
        Assert.False(date.IsOpen);
        var time = Part<Arkenza.Ui.TimeField>(editor, "ProgramTime");
        time.Time = new TimeSpan(10, 30, 0);
        Part<ToggleSwitch>(editor, "bJakinarazpena").IsChecked = true;
        // The random part of the name keeps the two language rows, or parallel runs, from writing
        // to the same temporary file.
        var picked = Path.Combine(Path.GetTempPath(), "arkenza-picked-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picked, Pictures.Landscape("picked.png", 300, 200));
        // Must be set before the button is pressed, since the file picker answers with this path.
        screens.Pickers.Next = picked;
        Press(Part<Button>(editor, "bSeleccionarFoto"));
        // The photo reaches the form some time after the press, so the test polls for it. The path
        // then held lies under PhotoFolder, not at the place the file was picked from.
        screens.Until(() => editor.Form.NewPhoto is not null);
        Assert.StartsWith(screens.Context.PhotoFolder, editor.Form.NewPhoto);
        Assert.True(Part<Button>(editor, "bCerrarFoto").IsVisible);
        screens.Capture("editor");

        var done = editor.Save();
        screens.Wait(done);
        Assert.True(done.Result);
        // A save makes the list view load again. Its pages are read further down, so that load has
        // to finish first.
        screens.Wait(view.LoadCommand.ExecutionTask!);

        var stored = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.TitleEs == "Nueva zona de juegos en el parque");
        Assert.Equal("Jolasgune berria parkean", stored.TitleEu);
        // The line break typed in the text box is stored as the marker " rnrn ", with a space on
        // each side: "sábado.\nHabrá" becomes "sábado. rnrn Habrá".
        Assert.Equal("Abre el sábado. rnrn Habrá chocolate para todos.", stored.TextEs);
        Assert.Equal(NewsSeed.Festivities, stored.Category);
        // The stored codes are sorted first, so the order in which the groups were ticked or sent
        // does not matter; the expected list must itself be in ascending order.
        Assert.Equal([NewsSeed.Elders, NewsSeed.Families], stored.Groups.Order());
        // The expected moment is built from local midnight: today plus three days plus 10.5 hours
        // gives 10:30, the time set in the form. The stored value is turned to local time before
        // comparing.
        Assert.Equal(f.Town.Time.GetLocalNow().Date.AddDays(3).AddHours(10.5), stored.ScheduledAt!.Value.LocalDateTime);
        Assert.NotNull(stored.NotifyAt);
        Assert.StartsWith("noticia_", stored.Photo);
        // An item written by this user carries an empty agent, unlike the agent's item in the last
        // test, which keeps its agent code.
        Assert.Equal("", stored.Agent);
        Assert.Null(view.CurrentLayer);
        // Staff see their scheduled item in the list, with its photo.
        Assert.Contains(view.Pages[0].All, r => r.Item.codigo == stored.Code && r.Item.foto == stored.Photo);
        File.Delete(picked);
    }

    /// <summary>
    /// The last two values are the same day as the field writes it after loading and after a pick.
    /// Language "1" puts the day first and "2" the year; only the pick adds the leading zeros.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "5-3-2030", "05-03-2030")]
    [InlineData("2", "2030-3-5", "2030-03-05")]
    public void A_loaded_schedule_and_no_category_go_back_as_loaded_until_a_pick_pads_the_day(string idioma, string loaded, string picked)
    {
        using var f = Run(NewsTownFixture.Start);
        var plenary = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 7);
        Assert.Equal(0, plenary.Category);
        // Day, month, hour and minute are all single digits, so any padding added or lost on the
        // way shows up in the texts compared below.
        plenary.ScheduledAt = new DateTimeOffset(2030, 3, 5, 8, 7, 0, TimeSpan.Zero);
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma), new FixedTime(new DateTimeOffset(2026, 3, 5, 9, 41, 0, TimeSpan.Zero)));
        var editor = screens.Show(new NewsEditor(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(editor.OpenItem("7"));
        var day = Part<Arkenza.Ui.DateField>(editor, "ProgramDate");
        day.BringIntoView();
        Assert.Equal(loaded, day.Text);
        Assert.Equal(new TimeSpan(8, 7, 0), Part<Arkenza.Ui.TimeField>(editor, "ProgramTime").Time);
        screens.Capture("editor-loaded-schedule");

        screens.Wait(editor.Save());
        var sent = f.Town.Requests.Last("update_Albistea")!;
        // Saved untouched, the day goes back without zeros and the time with them, as "5/3/2030
        // 08:07:00". The missing category is sent as "0".
        Assert.Equal(("0", "1", "5/3/2030 08:07:00"), (sent["kategoria"], sent["programado"], sent["programData"]));

        // A pick writes the day padded, and it is sent so.
        screens.Wait(editor.OpenItem("7"));
        day = Part<Arkenza.Ui.DateField>(editor, "ProgramDate");
        Press(day);
        screens.Settle();
        // The grid opens on the month it showed last, so walk it to the loaded month first.
        var grid = day.Month;
        // The grid's month is held as its first day, so this value can be compared with it
        // directly. Years are walked before months, which keeps the month presses within one year:
        // from March 2026 it takes four year presses and no month press.
        var loadedMonth = new DateOnly(2030, 3, 1);
        while (grid.Month.Year != loadedMonth.Year) Press(Part<Button>(grid, grid.Month.Year < loadedMonth.Year ? "bAnoSiguiente" : "bAnoAnterior"));
        while (grid.Month != loadedMonth) Press(Part<Button>(grid, grid.Month < loadedMonth ? "bMesSiguiente" : "bMesAnterior"));
        // The day picked is the one already loaded, so the date itself does not change. The field
        // must still rewrite its text, for instance from "5-3-2030" to "05-03-2030".
        Press(grid.CellOf(new DateOnly(2030, 3, 5)));
        Assert.Equal(picked, day.Text);
        screens.Wait(editor.Save());
        Assert.Equal("05/03/2030 08:07:00", f.Town.Requests.Last("update_Albistea")!["programData"]);
    }

    /// <summary>
    /// The expected day comes from moving the clock: 5 March 09:41 plus two days and three hours is
    /// 7 March 12:41.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "07-03-2026")]
    [InlineData("2", "2026-03-07")]
    public void Turning_the_schedule_or_the_notification_on_takes_todays_date_and_the_current_time(string idioma, string later)
    {
        using var f = Run(NewsTownFixture.Start);
        var clock = new FixedTime(new DateTimeOffset(2026, 3, 5, 9, 41, 0, TimeSpan.Zero));
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma), clock);
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        var editor = OpenCreate(screens, view);
        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Aviso programado";
        // The form was opened at 09:41; the switch is turned two days and three hours later.
        clock.Now = clock.Now.AddDays(2).AddHours(3);
        // The same checks run on the schedule's and the notification's switch. Date and time are
        // read straight after IsChecked is set, with no Settle between, so the switch must fill
        // them at once.
        foreach (var (toggle, date, time) in new[] { ("bProgramado", "ProgramDate", "ProgramTime"), ("bJakinarazpena", "NotifyDate", "NotifyTime") })
        {
            var on = Part<ToggleSwitch>(editor, toggle);
            on.IsChecked = true;
            Assert.Equal(later, Part<Arkenza.Ui.DateField>(editor, date).Text);
            Assert.Equal(new TimeSpan(12, 41, 0), Part<Arkenza.Ui.TimeField>(editor, time).Time);
        }
        screens.Settle();
        Part<Arkenza.Ui.DateField>(editor, "NotifyDate").BringIntoView();
        screens.Capture("editor-switches-now");

        // Moved away, then off and on again: today and now come back.
        var scheduled = Part<Arkenza.Ui.DateField>(editor, "ProgramDate");
        scheduled.Date = new DateOnly(2026, 4, 20);
        Part<Arkenza.Ui.TimeField>(editor, "ProgramTime").Time = new TimeSpan(18, 0, 0);
        // Four more minutes make the next reading 12:45, which tells a fresh look at the clock
        // apart from both the earlier 12:41 and the 18:00 set by hand.
        clock.Now = clock.Now.AddMinutes(4);
        Part<ToggleSwitch>(editor, "bProgramado").IsChecked = false;
        Part<ToggleSwitch>(editor, "bProgramado").IsChecked = true;
        Assert.Equal(later, scheduled.Text);
        Assert.Equal(new TimeSpan(12, 45, 0), Part<Arkenza.Ui.TimeField>(editor, "ProgramTime").Time);

        screens.Wait(editor.Save());
        var sent = f.Town.Requests.Last("insert_Albistea")!;
        // Only the schedule's switch was turned again, so it is sent with 12:45 while the
        // notification keeps 12:41. Both are sent day first with slashes, whatever order the
        // fields show.
        Assert.Equal(("07/03/2026 12:45:00", "07/03/2026 12:41:00"), (sent["programData"], sent["jakinData"]));
    }

    [AvaloniaFact]
    public void A_language_change_relabels_the_open_editor_and_keeps_what_was_typed()
    {
        using var f = Run(NewsTownFixture.Start);
        // No language is passed here; the first assertions rely on such a user starting in
        // language "1".
        using var screens = new NewsScreens(f, f.User("maite"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        var editor = OpenCreate(screens, view);
        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Texto escrito";
        var texts = screens.Texts;
        // Heading, save button and category are compared with the text table, not with literals,
        // so a reworded text does not break the test. The category stays empty in both languages
        // because nothing was picked.
        Assert.Equal((texts.In("1", "newsNewHeading"), texts.In("1", "bCrear"), ""),
            (editor.FindControl<TextBlock>("Heading")!.Text, editor.FindControl<Button>("bGuardar")!.Content, editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!.Text));

        texts.Apply("2");
        screens.Settle();
        // The same editor instance must still be the open layer: labels change in place, and an
        // editor built anew would lose the typed title checked below.
        Assert.Same(editor, view.CurrentLayer);
        Assert.Equal((texts.In("2", "newsNewHeading"), texts.In("2", "bCrear"), ""),
            (editor.FindControl<TextBlock>("Heading")!.Text, editor.FindControl<Button>("bGuardar")!.Content, editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!.Text));
        Assert.Equal("Texto escrito", editor.FindControl<TextBox>("panelIzenburuaES")!.Text);
        screens.Capture("editor-relabelled");
    }

    [AvaloniaTheory]
    [InlineData("1", "Escribe un título en castellano o en euskera.")]
    [InlineData("2", "Idatzi izenburu bat euskaraz edo gaztelaniaz.")]
    public void The_missing_title_message_goes_after_two_seconds_and_the_mark_stays(string idioma, string message)
    {
        using var f = Run(NewsTownFixture.Start);
        // Time on this clock moves only through Advance, so the moment the message goes can be
        // checked exactly and without real waiting.
        var clock = Arkenza.Tests.Support.Clocks.Stopped();
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma), clock);
        var editor = screens.Show(new NewsEditor(screens.Context), "");
        screens.Wait(editor.OpenNew());
        // The mark goes on the title field of the user's own language, so the field to check
        // depends on the row.
        var shown = idioma == "1" ? "panelIzenburuaES" : "panelIzenburuaEU";
        var text = editor.FindControl<TextBlock>("TitleMissing")!;
        // The second round begins with the mark still on and the message gone. It proves that a
        // repeated save shows the message again and gives it its full time.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            screens.Wait(editor.Save());
            screens.Settle();
            Assert.True(text.IsVisible);
            Assert.Equal(message, text.Text);
            Assert.Contains("missing", editor.FindControl<TextBox>(shown)!.Classes);
            // Stops 100 milliseconds short of the limit, where the message must still show. The
            // second Advance lands exactly on the limit, and Until then allows the hiding a moment
            // to reach the screen.
            clock.Advance(NewsEditorModel.TitleMessageTime - TimeSpan.FromMilliseconds(100));
            screens.Settle();
            Assert.True(text.IsVisible);
            clock.Advance(TimeSpan.FromMilliseconds(100));
            screens.Until(() => !text.IsVisible);
            Assert.Contains("missing", editor.FindControl<TextBox>(shown)!.Classes);
        }
        // Neither of the two attempts may reach the town: a missing title is caught before
        // anything is sent.
        Assert.Empty(f.Town.Requests.To("insert_Albistea"));
    }

    /// <summary>
    /// Language and endpoint vary together, so the two rows cover both message texts and both kinds
    /// of save without running all four combinations.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "update_Albistea", "No se ha podido guardar. Tu texto sigue aquí: inténtalo de nuevo.")]
    [InlineData("2", "insert_Albistea", "Ezin izan da gorde. Zure testua hemen dago oraindik: saiatu berriro.")]
    public void A_refused_save_is_said_above_the_save_button_for_two_seconds(string idioma, string endpoint, string message)
    {
        using var f = Run(NewsTownFixture.Start);
        var clock = Arkenza.Tests.Support.Clocks.Stopped();
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma), clock);
        var editor = screens.Show(new NewsEditor(screens.Context), "");
        // How the editor is opened decides the endpoint its save uses: OpenNew leads to the insert
        // and OpenItem to the update. The fault is set on that endpoint before saving.
        screens.Wait(endpoint == "insert_Albistea" ? editor.OpenNew() : editor.OpenItem("7"));
        editor.FindControl<TextBox>(idioma == "1" ? "panelIzenburuaES" : "panelIzenburuaEU")!.Text = "Mercado de los martes";
        f.Town.Faults.Set(endpoint, Fault.Deny);
        var notice = editor.FindControl<Border>("TitleNotice")!;
        var refused = editor.Save();
        screens.Wait(refused);
        Assert.False(refused.Result);
        screens.Settle();
        Assert.Equal(message, ((TextBlock)notice.Child!).Text);
        Assert.True(notice.IsVisible);
        // A refusal uses the same notice area as a missing title, but the title's own message must
        // stay hidden, as a title was typed.
        Assert.False(editor.FindControl<TextBlock>("TitleMissing")!.IsVisible);
        // One tick before the limit the notice must still be up, and the next tick ends it, which
        // pins the duration to the tick.
        clock.Advance(NewsEditorModel.TitleMessageTime - TimeSpan.FromTicks(1));
        screens.Settle();
        Assert.True(notice.IsVisible);
        clock.Advance(TimeSpan.FromTicks(1));
        screens.Until(() => !notice.IsVisible);
        // The denied request is in the log exactly once, so the editor does not retry by itself.
        Assert.Single(f.Town.Requests.To(endpoint));
        Assert.Empty(screens.Hub.Notices);
    }

    [AvaloniaFact]
    public void A_picked_photo_is_attached_a_fifth_of_a_second_after_its_upload_answered()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("maite"));
        var editor = screens.Show(new NewsEditor(screens.Context), "Noticias");
        screens.Wait(editor.OpenNew());
        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Foto del puente";
        var picked = Path.Combine(Path.GetTempPath(), "arkenza-picked-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(picked, Pictures.Landscape("picked.png", 300, 200));
        screens.Wait(editor.UsePhoto(picked));
        var saved = editor.Save();
        screens.Wait(saved);
        Assert.True(saved.Result);
        // The app and the town share one running clock: the upload is logged as it arrives, before its answer.
        var upload = Assert.Single(f.Town.Requests.To("SubirArchivoNoticia"));
        var attach = Assert.Single(f.Town.Requests.To("update_Albistea_Argazkia"));
        // The upload is timed at its arrival, so this gap holds the town's answer time plus the
        // delay. The check is therefore a lower bound only, and a slow machine cannot break it.
        Assert.True(attach.At - upload.At >= NewsEditorModel.AttachDelay, $"attached {(attach.At - upload.At).TotalMilliseconds} ms after the upload");
        var id = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.TitleEs == "Foto del puente").Code;
        // The attach request must name the code the town gave the new item, which is known only
        // once the item has been created.
        Assert.StartsWith($"id={id}&irudia=", attach.BodyText);
        File.Delete(picked);
    }

    [AvaloniaFact]
    public void A_refused_save_keeps_the_form_and_a_missing_title_sends_nothing()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("maite"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        var editor = OpenCreate(screens, view);

        // First of three saves on one form: without a title, with a title but denied, and with the
        // fault cleared. Each relies on what the one before left in the form.
        var empty = editor.Save();
        screens.Wait(empty);
        Assert.False(empty.Result);
        Assert.Empty(f.Town.Requests.To("insert_Albistea"));
        // The editor's own notice says it, above its save button, not the hub's notice at the foot of the window.
        var notice = editor.FindControl<Border>("TitleNotice")!;
        Assert.True(notice.IsVisible);
        Assert.Equal(screens.Texts["newsTitleMissing"], ((TextBlock)notice.Child!).Text);
        Assert.DoesNotContain(screens.Texts["newsTitleMissing"], screens.Hub.Notices);

        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Texto que no se pierde";
        f.Town.Faults.Set("insert_Albistea", Fault.Deny);
        var refused = editor.Save();
        screens.Wait(refused);
        Assert.False(refused.Result);
        Assert.Equal(screens.Texts["newsSaveFailed"], ((TextBlock)notice.Child!).Text);
        Assert.DoesNotContain(screens.Texts["newsSaveFailed"], screens.Hub.Notices);
        Assert.Same(editor, view.CurrentLayer);
        Assert.Equal("Texto que no se pierde", editor.FindControl<TextBox>("panelIzenburuaES")!.Text);
        // The log holds denied requests too, so one entry means that the save without a title sent
        // nothing and the denied one was sent once.
        Assert.Single(f.Town.Requests.To("insert_Albistea"));
        screens.Capture("editor-refused");

        f.Town.Faults.ClearAll();
        var saved = editor.Save();
        screens.Wait(saved);
        Assert.True(saved.Result);
        // Exactly one item has this title: the refused attempt stored nothing and the repeat did
        // not double it.
        Assert.Single(NewsTown.Of(f.Town, f.Town.Home).Items, i => i.TitleEs == "Texto que no se pierde");
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void An_item_whose_picture_is_not_kept_asks_for_the_categories_once_the_picture_came(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("arraun", idioma: idioma));
        var picture = "/" + f.Town.Home.Key + "/idcontent/1/noticias/arraun-eskola.jpg";
        const string Combo = "ComboNoticiasGruposCategoriasCodagente";
        // The one-second lag opens a window in which the picture has been asked for but not
        // answered. The checks on the missing category request and on the interim text fall inside
        // it.
        f.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
        f.Town.Faults.Set(picture, Fault.Lag);
        var editor = screens.Show(new NewsEditor(screens.Context), "Noticias");
        var opened = editor.OpenItem("32");
        screens.Until(() => f.Town.Requests.To(picture).Count == 1);
        Assert.Empty(f.Town.Requests.To(Combo));
        // The item has no category: the field says there are none until the list comes, then it is empty.
        var category = editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!;
        // The form becomes editable while the picture is still on its way, so the interim category
        // text can be read before the opening has finished.
        screens.Until(() => editor.Form.Editing);
        Assert.Equal(idioma == "1" ? "No hay categorías" : "Ez dago kategoriarik", category.Text);
        screens.Wait(opened);
        screens.Wait(editor.Model.ChoicesRead);
        screens.Settle();
        Assert.Equal("", category.Text);
        // Other requests are filtered out, so only the order of these two is checked, and a repeat
        // of either would fail the comparison.
        var order = f.Town.Requests.All.Select(c => c.Endpoint).Where(e => e == picture || e == Combo).ToList();
        Assert.Equal([picture, Combo], order);
        screens.Until(() => editor.Model.StoredPicture is not null);
        Assert.True(editor.Model.CategoryOffered);

        // Once kept, the picture is read from its copy and the categories are asked at once.
        f.Town.Faults.ClearAll();
        var again = screens.Show(new NewsEditor(screens.Context), "Noticias");
        screens.Wait(again.OpenItem("32"));
        screens.Wait(again.Model.ChoicesRead);
        // Each editor asks for the categories itself, so there are two such requests by now. The
        // picture was asked for only by the first.
        Assert.Equal(2, f.Town.Requests.To(Combo).Count);
        Assert.Single(f.Town.Requests.To(picture));
        screens.Until(() => again.Model.StoredPicture is not null);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void A_new_item_s_group_field_stays_empty_until_the_groups_came(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("maite", idioma: idioma));
        f.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
        f.Town.Faults.Set("ComboNoticiasGruposCategoriasCodagente", Fault.Lag);
        var editor = screens.Show(new NewsEditor(screens.Context), "Noticias");
        var opened = editor.OpenNew();
        // Once the request is logged, its answer is still held back by the lag, so the empty
        // fields are read before any groups could have come.
        screens.Until(() => f.Town.Requests.To("ComboNoticiasGruposCategoriasCodagente").Count == 1);
        var text = editor.FindControl<TextBlock>("GroupsText")!;
        Assert.Equal("", text.Text);
        Assert.Equal("", editor.FindControl<Arkenza.Ui.ChoiceField>("panelKategoria")!.Text);
        // Only the opening is awaited here, not ChoicesRead, so OpenNew must not finish before the
        // groups are in place.
        screens.Wait(opened);
        Assert.False(text.IsVisible);
        Assert.Contains(editor.FindControl<Arkenza.Ui.ChipChoice>("containerTaldea")!.GetVisualDescendants().OfType<ToggleButton>(),
            g => Equals(g.Content, idioma == "1" ? "Mayores 65-80" : "Adinekoak 65-80"));

        // A failed read tells so and leaves the field as it was; an item loaded without groups says it has none.
        f.Town.Faults.Set("ComboNoticiasGruposCategoriasCodagente", Fault.Fail);
        var failed = screens.Show(new NewsEditor(screens.Context), "Noticias");
        screens.Wait(failed.OpenNew());
        Assert.Equal("", failed.FindControl<TextBlock>("GroupsText")!.Text);
        Assert.Contains(screens.Texts.In(idioma, "newsCategoriesFailed"), screens.Hub.Notices);
    }

    [AvaloniaFact]
    public void The_wait_panel_stays_up_while_an_item_s_picture_that_is_not_kept_downloads()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("arraun", idioma: "1"));
        var picture = "/" + f.Town.Home.Key + "/idcontent/1/noticias/arraun-eskola.jpg";
        f.Town.Faults.LagTime = TimeSpan.FromSeconds(1);
        f.Town.Faults.Set(picture, Fault.Lag);
        var editor = screens.Show(new NewsEditor(screens.Context), "Noticias");
        var opened = editor.OpenItem("32");
        screens.Until(() => f.Town.Requests.To(picture).Count == 1 && editor.Form.Editing);
        // The count is read while the picture lags and the form is already editable. It drops to
        // zero by the time the category request is logged, so the wait covers the picture and not
        // the categories.
        Assert.Equal(1, screens.Hub.Waiting);
        screens.Until(() => f.Town.Requests.To("ComboNoticiasGruposCategoriasCodagente").Count == 1);
        Assert.Equal(0, screens.Hub.Waiting);
        screens.Wait(opened);
        screens.Until(() => editor.Model.StoredPicture is not null);
    }

    [AvaloniaFact]
    public void Every_opening_and_every_save_start_both_views_on_the_first_tab()
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("arraun", idioma: "1"));
        var view = screens.Show(new Albisteak(screens.Context), "Noticias");
        screens.Wait(view.Open());
        var pager = view.FindControl<Arkenza.Ui.ScrollSnapRect2>("Pager")!;
        var rowing = view.Pages.Single(p => p.Tab.Code == Seed.Rowing);
        // Moves both tests of the list's pager off the first tab. Its own assertion matters: were
        // the pager still at 0, the later checks for page 0 would pass without proving anything.
        void ToRowing()
        {
            pager.SetPage(view.Pages.ToList().IndexOf(rowing));
            screens.Settle();
            Assert.NotEqual(0, pager.CurrentPage);
        }
        ToRowing();
        screens.Wait(view.Open());
        Assert.Equal((0, 0), (pager.CurrentPage, pager.SelectedTitle));

        // A save goes back to the first tab too.
        ToRowing();
        // The row's button is recognised by carrying that very row object as its data, which needs
        // no label and works in any language.
        var button = view.GetVisualDescendants().OfType<Button>().First(b => ReferenceEquals(b.DataContext, rowing.All.Single(r => r.Item.codigo == 32)));
        Press(button);
        screens.Settle();
        Press(Assert.IsType<ArticleView>(view.CurrentLayer).FindControl<Button>("bEditarNoticia")!);
        var editor = Assert.IsType<NewsEditor>(view.CurrentLayer);
        // Editing turns true once the item is in the form, and the choices come after it. Both are
        // awaited so that the save sends the item with its loaded values.
        screens.Until(() => editor.Form.Editing);
        screens.Wait(editor.Model.ChoicesRead);
        var saved = editor.Save();
        screens.Wait(saved);
        Assert.True(saved.Result);
        // The pager is checked after the reload the save started; looking earlier could still find
        // the rowing tab selected.
        screens.Wait(view.LoadCommand.ExecutionTask!);
        screens.Settle();
        Assert.Equal((0, 0), (pager.CurrentPage, pager.SelectedTitle));

        // The RSS view the same.
        var rss = screens.Show(new RssView(screens.Context), "RSS");
        screens.Wait(rss.Open());
        var rssPager = rss.FindControl<Arkenza.Ui.ScrollSnapRect2>("Pager")!;
        rssPager.SetPage(rss.Pages.Count - 1);
        screens.Settle();
        Assert.NotEqual(0, rssPager.CurrentPage);
        screens.Wait(rss.Open());
        Assert.Equal((0, 0), (rssPager.CurrentPage, rssPager.SelectedTitle));
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public void An_agent_edits_its_own_item_keeping_scope_groups_and_category_then_deletes_it(string idioma)
    {
        using var f = Run(NewsTownFixture.Start);
        using var screens = new NewsScreens(f, f.User("arraun", idioma: idioma));
        var view = screens.Show(new Albisteak(screens.Context), idioma == "1" ? "Noticias" : "Albisteak");
        screens.Wait(view.Open());
        var rowing = view.Pages.Single(p => p.Tab.Code == Seed.Rowing);
        Assert.All(rowing.All, r => Assert.True(r.Editable));
        // Checks the other side as well: rows on all other tabs must not be editable for this
        // agent.
        Assert.All(view.Pages.Where(p => p.Tab.Code != Seed.Rowing).SelectMany(p => p.All), r => Assert.False(r.Editable));

        var row = rowing.All.Single(r => r.Item.codigo == 32);
        // The agent's tab is brought up first, because the search below goes through the visual
        // tree and needs the row's button to be there.
        view.FindControl<Arkenza.Ui.ScrollSnapRect2>("Pager")!.SetPage(view.Pages.ToList().IndexOf(rowing));
        screens.Settle();
        var button = view.GetVisualDescendants().OfType<Button>().First(b => ReferenceEquals(b.DataContext, row));
        Press(button);
        screens.Settle();
        var article = Assert.IsType<ArticleView>(view.CurrentLayer);
        Assert.True(article.FindControl<Button>("bEditarNoticia")!.IsVisible);
        Press(article.FindControl<Button>("bEditarNoticia")!);
        var editor = Assert.IsType<NewsEditor>(view.CurrentLayer);
        screens.Until(() => editor.Form.Editing);
        screens.Wait(editor.Model.ChoicesRead);
        // Read before anything is changed, so that the stored scope and groups checked after the
        // save can be seen to have come through unaltered.
        Assert.Equal(1, editor.Form.Scope);
        Assert.Equal(["21"], editor.Form.Groups);
        Assert.True(editor.FindControl<Button>("bEliminarNoticia")!.IsVisible);
        screens.Capture("editor-edit");

        editor.FindControl<TextBox>("panelIzenburuaES")!.Text = "Escuela de remo: nuevas plazas";
        var saved = editor.Save();
        screens.Wait(saved);
        Assert.True(saved.Result);
        var stored = NewsTown.Of(f.Town, f.Town.Home).Items.Single(i => i.Code == 32);
        Assert.Equal("Escuela de remo: nuevas plazas", stored.TitleEs);
        Assert.Equal([NewsSeed.Rowers], stored.Groups);
        Assert.Equal(1, stored.Scope);
        Assert.Equal(Seed.Rowing, stored.Agent);
        // The agent code must travel in the request itself, not just remain in the stored item.
        Assert.Contains($"codagente={Seed.Rowing}", f.Town.Requests.Last("update_Albistea")!.BodyText);
        screens.Wait(view.LoadCommand.ExecutionTask!);

        var again = new NewsEditor(screens.Context);
        screens.Show(again, "");
        screens.Wait(again.OpenItem("32"));
        // The delete fails first: its result must be false and the item must remain. The same
        // editor then deletes successfully, so a failure does not leave it unusable.
        f.Town.Faults.Set("delete_Noticia", Fault.Fail);
        var failed = again.Delete();
        screens.Wait(failed);
        Assert.False(failed.Result);
        Assert.Contains(NewsTown.Of(f.Town, f.Town.Home).Items, i => i.Code == 32);
        f.Town.Faults.ClearAll();
        var deleted = again.Delete();
        screens.Wait(deleted);
        Assert.True(deleted.Result);
        Assert.DoesNotContain(NewsTown.Of(f.Town, f.Town.Home).Items, i => i.Code == 32);
    }
}
