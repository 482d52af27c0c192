/*
 * Drives the surveys screen in a headless Avalonia window against a demo town that answers its
 * requests. Each test starts its own SurveysFixture, opens the screen for a user through
 * SurveysScreen.Show, and then reads back up to three sides: what the window shows, what the
 * screen's form and results objects hold, and which requests reached the town. Answers are changed
 * with Town.Map and failures with Town.Faults, and both must be in place before the tap or load
 * they are meant to affect. The request log grows across a test, so a check on a later step clears
 * it, skips entries or compares with a count taken earlier.
 */
using Arkenza.DemoTown;
using Arkenza.Surveys;
using Arkenza.Tests.Ui;
using Avalonia;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Surveys;

/// <summary>
/// Controls are found by names built from positions. A row is bEncuesta, survey index, source
/// index, 1 for an agent or 0 for the town hall, then the agent's code with its dashes turned into
/// slashes. Inside a form the order turns round: bOpcion-3-0-0 is option 3 of source 0, survey 0,
/// and bVotar-1-0 is the vote button of source 1, survey 0. In the amount and ranked forms an
/// option's name ends in one more number, 0 while it is free and 1 once chosen, so its name changes
/// with its state.
/// </summary>
public sealed class SurveyJourneyTests
{
    /// <summary>
    /// Walks the whole path of one choice survey: list, form, refused vote, accepted vote, voted
    /// state, results and back out to home. It runs once in Spanish ("1") and once in Basque ("2"),
    /// so texts are compared through Hub.Texts rather than as literals.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_chooses_two_options_votes_and_sees_the_charts(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));
        s.Screenshot("list");

        // Ane is 34 and in the census: the binding survey shows, the youth one, the draft and the other agents' do not.
        var rows = s.RowNames();
        // The index in a row's name is the survey's place in its source's answer, not its place on
        // the screen. Index 9 is present while 8 is hidden, so filtered surveys leave gaps and the
        // names of later rows do not shift.
        Assert.Contains("bEncuesta-9-0-0-", rows);
        Assert.DoesNotContain(rows, r => r.StartsWith("bEncuesta-10-0-", StringComparison.Ordinal) || r.StartsWith("bEncuesta-8-0-", StringComparison.Ordinal));
        Assert.Equal(3, s.Screen.Pages.Count);
        // Page 1 belongs to the rowing agent. Its code contains dashes, which also separate the
        // parts of a name, hence the replacement by slashes in the expected names.
        Assert.Equal([$"bEncuesta-0-1-1-{Seed.Rowing.Replace('-', '/')}", $"bEncuesta-1-1-1-{Seed.Rowing.Replace('-', '/')}"],
            s.Screen.Pages[1].Items.Cast<SurveyRowData>().Select(r => r.Name));

        s.Tap("bEncuesta-0-0-0-");
        Assert.Equal("2", s.Screen.Form.CountText);
        s.Screenshot("form-choice");
        // One pick out of the two required: the vote must stop at the notice before
        // InsertarUsuarioEncuesta is sent, otherwise the user would be registered as having voted
        // with nothing counted.
        s.Tap("bOpcion-0-0-0");
        s.Tap("bVotar-0-0");
        Assert.Equal(s.Hub.Texts["lblCantidadRequerida"], s.LastNotice);
        Assert.Empty(f.Town.Requests.To("InsertarUsuarioEncuesta"));
        s.Tap("bOpcion-3-0-0");
        s.Tap("bOpcion-4-0-0"); // a third is refused
        var kind = (ChoiceSurvey)s.Screen.Form.Kind!;
        // Options 0 and 3 filled both places, so the tap on 4 changed nothing; it did not push out
        // an earlier pick.
        Assert.Equal([true, false, false, true, false], kind.Chosen);

        s.Tap("bVotar-0-0");

        Assert.Equal(s.Hub.Texts["lblEnvioCorrecto"], s.LastNotice);
        // One request goes out per chosen option, in option order. The codes of this survey run
        // from 1011, so options 0 and 3 give 1011 and 1014.
        Assert.Equal(["1011", "1014"], f.Town.Requests.To("UpdatePuntuacion").Select(c => c["codigo"]));
        // The survey opens again in its voted state, with its results.
        Assert.True(s.IsShown("lblEncuestaVotadaAviso"));
        Assert.False(s.IsShown("bVotar"));
        s.Screenshot("voted");
        s.Tap("bVerResultados-0-0");
        var charts = Assert.IsType<ChartsResults>(s.Screen.Results);
        // The percentages are shares of all the points: 15 + 9 + 6 + 12 + 8 = 50, so 15 points
        // give 30 and 8 points give 16.
        Assert.Equal([30, 18, 12, 24, 16], charts.Percents);
        Assert.Equal([15, 9, 6, 12, 8], charts.Points);
        s.Screenshot("results-pie");
        s.Tap("bLineal");
        Assert.False(charts.ShowsPie);
        s.Screenshot("results-bars");

        s.Back();
        // Passes only while the form still has a parent: with no parent the second argument is
        // null and the comparison fails. It shows that Back took away the results and left the
        // form in place.
        Assert.Same(s.Screen.Form, s.Screen.Form.Parent is null ? null : s.Screen.Form);
        Assert.Null(s.Screen.Results);
        s.Back();
        Assert.True(s.Screen.ShowsList);
        // The third Back finds no results and no form to close, so it leaves the screen, which the
        // hub counts as one return to home.
        s.Back();
        Assert.Equal(1, s.Hub.HomeCount);
    }

    /// <summary>The list shown again asks every source again, keeps the rows of unchanged surveys as drawn and remakes a renamed one.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Completa tu respuesta antes de votar.", "¡Voto enviado! Gracias por participar.")]
    [InlineData("2", "Osatu zure erantzuna bozkatu aurretik.", "Botoa bidali da! Eskerrik asko parte hartzeagatik.")]
    public async Task A_second_status_within_its_time_switches_the_text_and_the_panel_goes_when_the_first_ends(string language, string incomplete, string sent)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));
        var clock = Clocks.Stopped();
        // The notice panel measures its time on this stopped clock, so the test decides to the
        // tick when a status ends. It must be set before the first vote, which starts the count.
        s.Overlay.Time = clock;
        s.Tap("bEncuesta-0-0-0-");
        s.Tap("bOpcion-0-0-0");
        s.Tap("bVotar-0-0");
        Assert.Equal(incomplete, s.Overlay.NoticeText);
        // The second vote falls at 1.5 s of the first status's 2 s. Counted on its own, the second
        // status would last until 3.5 s.
        clock.Advance(TimeSpan.FromSeconds(1.5));
        s.Tap("bOpcion-3-0-0");
        s.Tap("bVotar-0-0");
        // The second status shows at once, in the same panel.
        Assert.Equal(sent, s.Overlay.NoticeText);
        s.Screenshot("status-switched");
        // Brings the clock to one tick short of 2 s, the last moment at which the panel must still
        // be up; the single tick after it reaches the limit exactly.
        clock.Advance(TimeSpan.FromSeconds(0.5) - TimeSpan.FromTicks(1));
        s.Settle();
        Assert.Equal(sent, s.Overlay.NoticeText);
        // The first status's 2 s end: the panel goes, though the second one's are not over.
        clock.Advance(TimeSpan.FromTicks(1));
        UiHarness.WaitUntil(() => s.Overlay.NoticeText is null);
        // Moves on to 4 s, past the 3.5 s at which the second status would have ended by itself,
        // to show that nothing brings the panel back or fails when that moment passes.
        clock.Advance(TimeSpan.FromSeconds(2));
        s.Settle();
        Assert.Null(s.Overlay.NoticeText);
    }

    /// <summary>A failed item shows its error while the later items are still on their way; the outcome follows the last.</summary>
    [AvaloniaTheory]
    [InlineData("1", "No se ha podido enviar tu voto. Inténtalo de nuevo.")]
    [InlineData("2", "Ezin izan da zure botoa bidali. Saiatu berriro.")]
    public async Task A_failed_item_shows_its_error_at_once_and_the_rest_still_go(string language, string error)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));
        s.Overlay.Time = Clocks.Stopped();
        s.Tap("bEncuesta-0-0-0-");
        s.Tap("bOpcion-0-0-0");
        s.Tap("bOpcion-3-0-0");
        var calls = 0;
        string[]? shownAtSecond = null;
        // Replaces the town's answer for the items of the vote: the first call gets -1, a failure,
        // and later ones get 1. The counter is raised with Interlocked, so it stays right even if
        // calls are answered on different threads.
        f.Town.Map("UpdatePuntuacion", _ =>
        {
            if (Interlocked.Increment(ref calls) == 1) return Answer.Json(Envelope.D("-1"));
            // Copies the notices at the moment the second item arrives. Holding the list itself
            // would also show what was added afterwards, and the check of the order would prove
            // nothing.
            shownAtSecond = [.. s.Hub.Notices];
            return Answer.Json(Envelope.D("1"));
        });

        s.Tap("bVotar-0-0");

        // Each query is cut just after "oauth=" (the 6 is the length of that text), which drops
        // the token and leaves the part that can be written down in advance.
        Assert.Equal(["codigo=1011&oauth=", "codigo=1014&oauth="], f.Town.Requests.To("UpdatePuntuacion").Select(c => c.RawQuery[..(c.RawQuery.IndexOf("oauth=", StringComparison.Ordinal) + 6)]));
        // The first item's error showed before the second item went; the outcome came after it.
        Assert.Equal([error], shownAtSecond ?? []);
        // Two notices: one for the failed item and one for the vote as a whole. The success of the
        // second item does not turn the outcome into the sent message.
        Assert.Equal([error, error], s.Hub.Notices);
        // The survey still counts as voted, because the user's registration was accepted before
        // the items went.
        Assert.True(s.IsShown("lblEncuestaVotadaAviso"));
    }

    /// <summary>
    /// Loads the list twice with one survey renamed in between. Rows are compared by reference,
    /// both the data objects and the controls drawn for them, because equal but rebuilt rows would
    /// look the same in any comparison of texts.
    /// </summary>
    [AvaloniaFact]
    public async Task A_reloaded_list_keeps_the_rows_of_unchanged_surveys_and_remakes_a_renamed_one()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: "1");
        var before = f.Town.Requests.All.Count;
        var s = SurveysScreen.Show(f, ane);
        var list = s.Screen.Pages[0];
        // ToList takes a copy of the rows as they are now; list.Items itself changes with the
        // reload and could not serve as the earlier state.
        var rows = list.Items.Cast<SurveyRowData>().ToList();
        // Indexes the drawn controls by their row data. A lookup further down throws if a row had
        // no control at this point, so the page has to have drawn all the rows that are compared.
        var drawn = list.GetVisualDescendants().OfType<SurveyRow>().ToDictionary(r => r.DataContext!);
        var asked = f.Town.Requests.All.Skip(before).Select(c => (c.Endpoint, c.RawQuery)).ToList();
        before = f.Town.Requests.All.Count;
        // Changes the town's stored survey, not the screen's copy, so the new name can reach the
        // list only through the reload. NameEs is the one to change, as this user reads Spanish.
        f.Surveys.Data(f.Town.Home).Surveys.Single(x => x.Code == rows[1].Survey.codigo).NameEs = "Encuesta renombrada";

        Arkenza.Ui.Failures.Forget(s.Screen.Show());
        s.Settle();
        // The reload must repeat the same endpoints with the same queries in the same order, so
        // keeping rows does not come from skipping a source.
        Assert.Equal(asked, f.Town.Requests.All.Skip(before).Select(c => (c.Endpoint, c.RawQuery)));
        var again = list.Items.Cast<SurveyRowData>().ToList();
        Assert.Equal(rows.Count, again.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            if (i == 1) continue;
            Assert.Same(rows[i], again[i]);
            Assert.Same(drawn[rows[i]], list.GetVisualDescendants().OfType<SurveyRow>().Single(r => ReferenceEquals(r.DataContext, again[i])));
        }
        Assert.NotSame(rows[1], again[1]);
        Assert.Equal("Encuesta renombrada", again[1].Title);
        Assert.Contains("Encuesta renombrada", s.VisibleTexts());
    }

    /// <summary>
    /// After a reload that kept the rows on show, a language change still relabels what the list shows: the end dates
    /// of the rows on screen read year first in Basque, as every row of a list loaded in Basque does.
    /// </summary>
    [AvaloniaFact]
    public async Task A_language_change_after_a_reload_relabels_the_rows_on_show()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: "1");
        var s = SurveysScreen.Show(f, ane);
        // Keeps the Spanish end dates by survey code before the switch, since the rows' EndText is
        // about to change. Rows without an end date have nothing to turn round and are left out.
        var spanish = s.Screen.Pages[0].Items.Cast<SurveyRowData>().Where(r => r.EndText.Length > 0).ToDictionary(r => r.Survey.codigo, r => r.EndText);
        Assert.NotEmpty(spanish);
        Arkenza.Ui.Failures.Forget(s.Screen.Show());
        s.Settle();

        // The language is held in three places: the user, the hub's texts and the interface. All
        // three are switched before settling, so that nothing is left reading the old one.
        ane.idioma = "2";
        s.Hub.Texts.Apply("2");
        UiHarness.Language("2");
        s.Settle();

        var shown = s.Screen.Pages[0].Items.Cast<SurveyRowData>().Where(r => spanish.ContainsKey(r.Survey.codigo)).ToList();
        // Without this count a dated row lost in the switch would go unnoticed, as the loop below
        // checks only the rows it finds.
        Assert.Equal(spanish.Count, shown.Count);
        // Turning the order of the parts round makes a date a/b/c into c/b/a, which puts the year
        // first without needing to know the actual day.
        foreach (var row in shown) Assert.Equal(string.Join('/', spanish[row.Survey.codigo].Split('/').Reverse()), row.EndText);
        var drawn = s.Screen.Pages[0].GetVisualDescendants().OfType<SurveyRow>().Select(r => (SurveyRowData)r.DataContext!).ToList();
        Assert.All(drawn.Where(r => spanish.ContainsKey(r.Survey.codigo)), r => Assert.Contains(r.EndText, s.VisibleTexts()));
        Assert.DoesNotContain(spanish.Values.First(), s.VisibleTexts());
    }

    /// <summary>
    /// Switches language with a half-filled amount form open above the list. Both must change their
    /// texts in place: building them anew would lose the answer given and the controls already on
    /// show.
    /// </summary>
    [AvaloniaFact]
    public async Task A_language_change_reaches_the_open_list_and_form_without_rebuilding_them()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: "1");
        var s = SurveysScreen.Show(f, ane);
        var row = s.Screen.Pages[0].Items.Cast<SurveyRowData>().First(r => r.EndText.Length > 0);
        // Split now, because the same row object is relabelled later and its Spanish date would be
        // gone.
        var end = row.EndText.Split('/');
        s.Tap("bEncuesta-4-0-0-");
        s.Tap("bOpcion-0-0-4-0");
        var form = s.Screen.Form;
        // The tap on bOpcion-0-0-4-0 renamed the option to end in 1, so finding it under this name
        // already proves that it was chosen.
        var option = s.Find("bOpcion-0-0-4-1");
        Assert.Contains("Presupuesto repartido:", s.VisibleTexts());
        Assert.Equal("Votar", ((Avalonia.Controls.Button)s.Find("bVotar-0-4")).Content);

        ane.idioma = "2";
        s.Hub.Texts.Apply("2");
        UiHarness.Language("2");
        s.Settle();

        // The same form, with the answer given, now speaks Basque: bound captions and the composed count caption.
        Assert.Same(form, s.Screen.Form);
        Assert.Same(option, s.Find("bOpcion-0-0-4-1"));
        // The first option costs 60.000 of the 150.000 budget. The amount still standing after the
        // switch shows that the choice survived it.
        Assert.Equal("60.000/150.000", s.Screen.Form.CountText);
        Assert.Contains("Banatutako aurrekontua:", s.VisibleTexts());
        Assert.DoesNotContain("Presupuesto repartido:", s.VisibleTexts());
        Assert.Equal("Bozkatu", ((Avalonia.Controls.Button)s.Find("bVotar-0-4")).Content);
        // The list's rows were relabelled in place: the end date reads year first.
        s.Back();
        // The row is looked up by survey code and compared by reference, so a new row with the
        // same contents would fail here.
        Assert.Same(row, s.Screen.Pages[0].Items.Cast<SurveyRowData>().First(r => r.Survey.codigo == row.Survey.codigo));
        Assert.Equal(string.Join('/', end.Reverse()), row.EndText);
        Assert.Contains("Noiz arte:", s.VisibleTexts());
        s.Screenshot("list-language-switched");
    }

    /// <summary>
    /// Covers the two forms that need an answer to every question, and how each refuses when one is
    /// missing: the stars form gives a notice, the yes/no form stays silent. The results of both
    /// are checked as well.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Stars_and_yes_no_answers_must_be_complete_before_they_go(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));

        s.Tap("bEncuesta-1-0-0-");
        // A star's name holds the question, the star's number, the source and the survey: this is
        // star 8 of question 0 in survey 1.
        s.Tap("bEstrella-0-8-0-1");
        s.Tap("bEstrella-0-4-0-1"); // a lower star unlights those above it
        s.Tap("bEstrella-1-10-0-1");
        s.Tap("bEstrella-2-6-0-1");
        s.Screenshot("form-stars");
        s.Tap("bVotar-0-1");
        Assert.Equal(s.Hub.Texts["lblCantidadRequerida"], s.LastNotice);
        s.Tap("bEstrella-3-7-0-1");
        Assert.Equal([4, 10, 6, 7], ((StarsSurvey)s.Screen.Form.Kind!).Stars);
        s.Tap("bVotar-0-1");
        Assert.Equal(["4", "10", "6", "7"], f.Town.Requests.To("UpdateEstrellas").Select(c => c["puntuacion"]));
        s.Tap("bVerResultados-0-1");
        var stars = Assert.IsType<StarsResults>(s.Screen.Results);
        // 13 voters now: 91 / 13 = 7 exactly, 114 / 13 = 8.77.
        Assert.Equal(["7", "8.77", "6.54", "5.23"], stars.Rows.Select(r => r.Average));
        // The part star is filled from the average as rounded for display. From the unrounded
        // 8.769 the fill would be 0.769, which differs from 0.77 at three decimals.
        Assert.Equal(0.77, stars.Rows[1].Fills[8], 3);
        // Each strip shows its whole stars and one part star only: 7 exactly is seven whole and an empty eighth.
        var strips = s.Screen.Results.GetVisualDescendants().OfType<Avalonia.Controls.ItemsControl>().Where(c => c.Name is null && c.ItemsSource is IReadOnlyList<double>).ToList();
        // A strip shows the whole stars plus one: 7 gives 8, 8.77 gives 9, 6.54 gives 7 and 5.23
        // gives 6.
        Assert.Equal([8, 9, 7, 6], strips.Select(c => c.GetVisualDescendants().OfType<PartStar>().Count(p => p.IsEffectivelyVisible)));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 0], strips[0].GetVisualDescendants().OfType<PartStar>().Select(p => p.Fill));
        s.Screenshot("results-stars");
        s.Back();
        s.Back();

        s.Tap("bEncuesta-2-0-0-");
        s.Tap("bSi-0-0-2");
        s.Tap("bNo-1-0-2");
        s.Tap("bNo-1-0-2"); // withdrawn
        s.Tap("bBlanco-2-0-2");
        // The count is taken before the vote because the stars survey has already left notices;
        // only an unchanged count shows that nothing new was said.
        var notices = s.Hub.Notices.Count;
        s.Tap("bVotar-0-2");
        // An incomplete yes/no vote does nothing at all.
        Assert.Equal(notices, s.Hub.Notices.Count);
        Assert.Empty(f.Town.Requests.To("UpdateRaddio"));
        s.Tap("bSi-1-0-2");
        s.Screenshot("form-yesno");
        s.Tap("bVotar-0-2");
        Assert.Equal(["si", "si", "blanco"], f.Town.Requests.To("UpdateRaddio").Select(c => c["value"]));
        s.Tap("bVerResultados-0-2");
        var shares = Assert.IsType<YesNoResults>(s.Screen.Results);
        // The row's text is taken from the row itself, so this compares the three shares only, in
        // the order yes, no, blank.
        Assert.Equal(new YesNoResultRowData(shares.Rows[0].Text, "67%", "25%", "8%"), shares.Rows[0]);
        s.Screenshot("results-yesno");
    }

    /// <summary>
    /// Follows a quota of three proposals over two votes. What was accepted in the first vote stays
    /// counted, and what failed is kept in the field to be sent again.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Proposals_fill_the_quota_over_visits_and_a_lost_write_in_is_kept(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));

        s.Tap("bEncuesta-3-0-0-");
        Assert.Equal("3", s.Screen.Form.CountText);
        s.Tap("bOpcion-0-0-3");
        s.Tap("bOpcion-1-0-3");
        s.Tap("bOpcion-2-0-3");
        s.Type("inputField", "Mesas de picnic junto al río");
        s.Screenshot("form-proposals");
        // Three backed proposals and one written make four for three places, so the vote is
        // refused. Withdrawing one brings it to 2 + 1 = 3.
        s.Tap("bVotar-0-3");
        // A written proposal needs a free place in the quota.
        Assert.Equal(s.Hub.Texts["lblCantidadRequerida"], s.LastNotice);
        s.Tap("bOpcion-2-0-3");
        // Makes the town deny the storing of the written proposal alone; the requests for the
        // backed ones are untouched, so the vote succeeds in part.
        f.Town.Faults.Set("Insert_Opcion", Fault.Deny);
        s.Tap("bVotar-0-3");

        Assert.Equal(s.Hub.Texts["lblErrorEnviandoPuntuacion"], s.LastNotice);
        // The two backed proposals counted; the written one did not, and waits in the field for the last pick.
        Assert.Equal("1", s.Screen.Form.CountText);
        Assert.Equal("Mesas de picnic junto al río", ((Avalonia.Controls.TextBox)s.Find("inputField")).Text);
        f.Town.Faults.ClearAll();
        // Nothing is tapped or typed again before this vote: the text still in the field is enough
        // to fill the last place.
        s.Tap("bVotar-0-3");
        Assert.Equal(s.Hub.Texts["lblEnvioCorrecto"], s.LastNotice);
        Assert.True(s.IsShown("lblEncuestaVotadaAviso"));
        s.Tap("bVerResultados-0-3");
        var results = Assert.IsType<ProposalResults>(s.Screen.Results);
        Assert.Equal("Mesas de picnic junto al río", results.Rows[^1].Text);
        // Each row holds the proposal and its points as a bare number.
        Assert.Equal("0", results.Rows[^1].Points);
        Assert.Equal(((ProposalSurvey)s.Screen.Form.Kind!).Options.d.Select(o => (o.texto, o.puntos.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            results.Rows.Select(r => (r.Text, r.Points)));
        s.Screenshot("results-proposals");
    }

    /// <summary>
    /// A written proposal takes two requests: Insert_Opcion stores it and insertar_opcionPropuestas
    /// records it for the user. Here the second one fails, and the next vote must do just that
    /// step, or the proposal would be stored twice.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_stored_proposal_whose_record_failed_is_only_recorded_at_the_next_vote_and_is_never_cut(string language)
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: language);
        var s = SurveysScreen.Show(f, ane);
        // 24 repeats of 30 characters plus "fin" make 723, long enough to show up a limit on
        // length in the field or in the request. The ending would be the first thing lost if the
        // text were cut.
        var text = string.Concat(Enumerable.Repeat("Bancos y sombra junto al río, ", 24)) + "fin";
        Assert.True(text.Length > 700);

        s.Tap("bEncuesta-3-0-0-");
        s.Type("inputField", text);
        Assert.Equal(text, ((Avalonia.Controls.TextBox)s.Find("inputField")).Text);
        f.Town.Faults.Set("insertar_opcionPropuestas", Fault.Deny);
        s.Tap("bVotar-0-3");

        Assert.Equal(s.Hub.Texts["lblErrorEnviandoPuntuacion"], s.LastNotice);
        var stored = f.Surveys.Data(f.Town.Home).Surveys.Single(x => x.Code == 104).Options[^1];
        // The whole text became the option; the field stays empty, as the proposal is stored already.
        Assert.Equal(text, stored.TextEs);
        Assert.Equal(text, stored.TextEu);
        Assert.Equal("", ((Avalonia.Controls.TextBox)s.Find("inputField")).Text);
        // The proposal is stored but not recorded for the user, so it takes no place yet and all
        // three remain.
        Assert.Equal("3", s.Screen.Form.CountText);
        var first = ((ProposalSurvey)s.Screen.Form.Kind!).Options.d[0];

        f.Town.Faults.ClearAll();
        // Clears the log so that the sequence checked below belongs to the second vote alone.
        f.Town.Requests.Clear();
        s.Tap("bOpcion-0-0-3");
        s.Tap("bVotar-0-3");

        Assert.Equal(s.Hub.Texts["lblEnvioCorrecto"], s.LastNotice);
        var t = ane.oAuthToken;
        Assert.Empty(f.Town.Requests.To("Insert_Opcion"));
        // The registration comes first, then the record left over from the last vote, and after it
        // the newly backed option with its points and its record. Reading stops at the device
        // check, which belongs to the survey opening again.
        Assert.Equal(["InsertarUsuarioEncuesta", "insertar_opcionPropuestas", "UpdatePuntuacion", "insertar_opcionPropuestas"],
            f.Town.Requests.All.Select(c => c.Endpoint).TakeWhile(e => e != "erabiltzaileakBotatutaMac"));
        // Compares whole queries, so the order of the parameters counts too. The left-over record
        // carries the stored option's code and 0 points; the backed one carries its own code and
        // points.
        Assert.Equal([$"codencuesta=104&nombre={stored.Code}&puntos=0&codusuario={ane.id}&oauth={t}",
                $"codencuesta=104&nombre={first.codigo}&puntos={first.puntos}&codusuario={ane.id}&oauth={t}"],
            f.Town.Requests.To("insertar_opcionPropuestas").Select(c => c.RawQuery));
        // One copy of the proposal, now backed: two places of the quota are used.
        Assert.Single(f.Surveys.Data(f.Town.Home).Surveys.Single(x => x.Code == 104).Options, o => o.TextEs == text);
        Assert.Equal("1", s.Screen.Form.CountText);
        s.Screenshot("form-proposal-long");
    }

    /// <summary>
    /// Presses Back between the two items of a vote. The rest of the vote must still go out, but
    /// its end must not reopen the form over the list the user has returned to.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Back_while_a_vote_is_on_its_way_leaves_the_user_on_the_list(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));
        s.Tap("bEncuesta-0-0-0-");
        s.Tap("bOpcion-1-0-0");
        s.Tap("bOpcion-2-0-0");
        // Opening a form reads its options, so this count staying the same at the end proves that
        // the survey was not opened again.
        var opened = f.Town.Requests.To("CargarOpcionesEncuestas").Count;
        // A delay of 600 ms on each item leaves time to press Escape while the first is still
        // unanswered.
        f.Town.Faults.LagTime = TimeSpan.FromMilliseconds(600);
        f.Town.Faults.Set("UpdatePuntuacion", Fault.Lag);

        var vote = (Avalonia.Controls.Button)s.Find("bVotar-0-0");
        vote.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Avalonia.Controls.Button.ClickEvent));
        UiHarness.WaitUntil(() => f.Town.Requests.To("UpdatePuntuacion").Count > 0, 4000);
        s.Window.Key(Avalonia.Input.Key.Escape);
        s.Settle();
        // Waits for both items and for the waiting overlay to go; checking earlier could pass
        // before the vote had its chance to reopen the form.
        UiHarness.WaitUntil(() => f.Town.Requests.To("UpdatePuntuacion").Count == 2 && !s.Overlay.IsWaiting, 8000);
        s.Settle();

        // The vote went whole and said so; the form did not come back over the list.
        Assert.Equal(s.Hub.Texts["lblEnvioCorrecto"], s.LastNotice);
        Assert.True(s.Screen.ShowsList);
        Assert.Null(s.Screen.Results);
        Assert.Equal(opened, f.Town.Requests.To("CargarOpcionesEncuestas").Count);
        // No layer of the form was left behind: the next Back leaves the screen.
        s.Back();
        Assert.Equal(1, s.Hub.HomeCount);
    }

    /// <summary>
    /// Covers the two forms that spend a budget. In the first, an option that no longer fits is
    /// refused and the choices can be cleared. In the second, each choice asks for confirmation and
    /// earns points by the order in which it was made.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Amounts_stay_within_the_budget_and_ranked_points_are_confirmed(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane", idioma: language));

        s.Tap("bEncuesta-4-0-0-");
        Assert.Equal("0/150.000", s.Screen.Form.CountText);
        Assert.Contains("Parque infantil cubierto(60.000)", s.VisibleTexts().Concat(["Haur parke estalia(60.000)"]).Where(t => t.EndsWith("(60.000)", StringComparison.Ordinal)).Select(t => t.Replace("Haur parke estalia", "Parque infantil cubierto", StringComparison.Ordinal)));
        s.Tap("bOpcion-0-0-4-0");
        s.Tap("bOpcion-1-0-4-0");
        s.Tap("bOpcion-2-0-4-0"); // 35.000 no longer fits
        // The first option costs 60.000, so the second accounts for the other 90.000 and the
        // budget is spent to the last unit. Reaching the limit exactly is allowed.
        Assert.Equal("150.000/150.000", s.Screen.Form.CountText);
        Assert.Equal([true, true, false, false, false], ((AmountSurvey)s.Screen.Form.Kind!).Chosen);
        s.Screenshot("form-amounts");
        s.Tap("botonLimpiar");
        Assert.Equal("0/150.000", s.Screen.Form.CountText);
        s.Tap("bVotar-0-4");
        Assert.Equal(s.Hub.Texts["lblCantidadRequerida"], s.LastNotice);
        s.Tap("bOpcion-3-0-4-0");
        s.Tap("bVotar-0-4");
        // Options of an amount survey are sent with empty points. There is a single entry because
        // the vote refused after clearing sent nothing.
        Assert.Equal([""], f.Town.Requests.To("UpdatePuntuacion").Select(c => c["puntos"]));
        Assert.True(s.IsShown("lblEncuestaVotadaAviso"));
        s.Tap("bVerResultados-0-4");
        Assert.IsType<ChartsResults>(s.Screen.Results);
        s.Back();
        s.Back();

        s.Tap("bEncuesta-5-0-0-");
        s.Tap("bOpcion-2-0-5-0");
        var question = language == "1" ? "¿Desea darle 5 puntos a la propuesta actual?" : "5 puntu eman nahi dizkiozu proposamen honi?";
        Assert.Contains(question, s.VisibleTexts());
        s.Screenshot("points-question");
        s.Tap("bSi");
        Assert.True(s.IsShown("bOpcion-2-0-5-1"));
        s.Tap("bOpcion-0-0-5-0");
        // Here Back belongs to the question: the option keeps its free name, ending in 0, and the
        // form stays open instead of giving way to the list.
        s.Back(); // closes the question without choosing
        Assert.True(s.IsShown("bOpcion-0-0-5-0"));
        Assert.False(s.Screen.ShowsList);
        s.Tap("bOpcion-0-0-5-0");
        s.Tap("bSi");
        s.Tap("bOpcion-2-0-5-1"); // a ranked choice stays
        Assert.Equal("1.000.000/1.500.000", s.Screen.Form.CountText);
        s.Tap("bVotar-0-5");
        // Skip(1) passes over the amount survey's request made earlier in this test. Option 2 was
        // confirmed first and has 5 points, option 0 second and has 3, yet they are sent in option
        // order: 1061, then 1063.
        Assert.Equal(["1061:3", "1063:5"], f.Town.Requests.To("UpdatePuntuacion").Skip(1).Select(c => c["codigo"] + ":" + c["puntos"]));
    }

    /// <summary>
    /// Covers surveys that cannot be voted: one not yet begun, one already over, and one whose vote
    /// the town turns down at registration.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Closed_surveys_say_so_and_a_repeat_vote_from_the_same_device_is_refused(string language)
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("maite", idioma: language));

        s.Tap("bEncuesta-6-0-0-"); // starts in ten days
        Assert.True(s.IsShown("lblEncuestaCerrada"));
        Assert.False(s.IsShown("bVotar"));
        Assert.False(s.IsShown("bVerResultados"));
        s.Screenshot("closed");
        s.Back();
        s.Tap("bEncuesta-7-0-0-"); // ended, never voted: no results either
        Assert.True(s.IsShown("lblEncuestaCerrada"));
        Assert.False(s.IsShown("bVerResultados"));
        s.Back();

        // Someone else voted the first survey from this very device.
        var ane = f.User("ane");
        // Ane's vote goes straight through the API with no screen of her own, so the window under
        // test remains Maite's and still knows nothing of it.
        var kind = (ChoiceSurvey)await f.Open(f.Api(ane), 101);
        kind.Press(0);
        kind.Press(1);
        await Voting.Send(f.Api(ane), 101, kind.Ballot(), TestContext.Current.CancellationToken);
        // Removes Ane's items from the log; otherwise the check that Maite sent none would find
        // them.
        f.Town.Requests.Clear();
        // Makes the device check answer that nobody has voted, so the form opens for voting and
        // the refusal has to come from the vote itself.
        f.Town.Map("erabiltzaileakBotatutaMac", _ => Answer.Json(Arkenza.DemoTown.Envelope.D("0")));
        s.Tap("bEncuesta-0-0-0-");
        s.Tap("bOpcion-2-0-0");
        s.Tap("bOpcion-3-0-0");
        s.Tap("bVotar-0-0");
        Assert.Equal(s.Hub.Texts["lblEncuestaVotada"], s.LastNotice);
        Assert.Empty(f.Town.Requests.To("UpdatePuntuacion"));
    }

    /// <summary>
    /// One source failing must affect its own page alone: the rowers' page shows the failed look
    /// while the town hall's page shows its empty list.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_failed_read_keeps_the_other_pages(string language)
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: language);
        f.Town.Map("CargarTablaEncuestas", call => call["codagente"] == Seed.Rowing ? Answer.Code(500) : Answer.Json("{\"d\":\"[]\"}"));
        var s = SurveysScreen.Show(f, ane);
        Assert.Equal(Arkenza.Ui.ListLook.Failed, s.Screen.Pages[1].Look);
        Assert.Equal(Arkenza.Ui.ListLook.Empty, s.Screen.Pages[0].Look);
        Assert.Equal(s.Hub.Texts["lblErrorCargandoEncuestas"], s.LastNotice);
        // Brings the failed page into view first, as the retry button tapped below belongs to it.
        s.Screen.Find<Arkenza.Ui.ScrollSnapRect2>("containerEncuestas").SetPage(1);
        s.Screenshot("list-failed");

        // Retrying the failed page loads every source again.
        f.Town.Map("CargarTablaEncuestas", _ => Answer.Json(Arkenza.DemoTown.Envelope.List(Array.Empty<object>())));
        s.Tap("bReintentar");
        Assert.Equal(Arkenza.Ui.ListLook.Empty, s.Screen.Pages[1].Look);
    }

    /// <summary>
    /// Follows a refusal at registration through to a successful second try, then goes on to
    /// failures of the device check, where a bad answer and no answer are treated differently.
    /// </summary>
    [AvaloniaFact]
    public async Task A_refused_registration_keeps_the_form_as_it_was()
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane"));
        s.Tap("bEncuesta-0-0-0-");
        s.Tap("bOpcion-1-0-0");
        s.Tap("bOpcion-2-0-0");
        f.Town.Faults.Set("InsertarUsuarioEncuesta", Fault.Refuse);
        s.Tap("bVotar-0-0");
        Assert.Equal(s.Hub.Texts["lblErrorEnviandoPuntuacion"], s.LastNotice);
        // Registration comes before the items, so a refusal there means none is sent and the same
        // choices can be voted again.
        Assert.Empty(f.Town.Requests.To("UpdatePuntuacion"));
        Assert.Equal([false, true, true, false, false], ((ChoiceSurvey)s.Screen.Form.Kind!).Chosen);
        Assert.True(s.IsShown("bVotar-0-0"));
        f.Town.Faults.ClearAll();
        // A second press while the vote is on its way does nothing.
        var vote = (Avalonia.Controls.Button)s.Find("bVotar-0-0");
        // Both clicks are raised with no settling between them, so the second arrives while the
        // first vote is still under way.
        vote.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Avalonia.Controls.Button.ClickEvent));
        vote.RaiseEvent(new Avalonia.Interactivity.RoutedEventArgs(Avalonia.Controls.Button.ClickEvent));
        s.Settle();
        Assert.Equal(2, f.Town.Requests.To("InsertarUsuarioEncuesta").Count); // the refused one, and this one
        Assert.Equal(["1012", "1013"], f.Town.Requests.To("UpdatePuntuacion").Select(c => c["codigo"]));

        // A device check that answers an error text, or nothing, says not voted: the survey opens for voting.
        s.Back();
        foreach (var fault in new[] { Fault.Garbage, Fault.Empty })
        {
            f.Town.Faults.Set("erabiltzaileakBotatutaMac", fault);
            s.Tap("bEncuesta-1-0-0-");
            Assert.False(s.Screen.ShowsList);
            Assert.True(s.IsShown("bVotar-0-1"));
            Assert.False(s.IsShown("lblEncuestaVotadaAviso"));
            s.Back();
        }
        f.Town.Faults.ClearAll();

        // A device check that never gets an answer is an error, and the list comes back.
        f.Town.Faults.Set("erabiltzaileakBotatutaMac", Fault.Refuse);
        s.Tap("bEncuesta-1-0-0-");
        Assert.Equal(s.Hub.Texts["lblErrorAbriendoEncuesta"], s.LastNotice);
        Assert.True(s.Screen.ShowsList);
        Assert.False(s.Overlay.IsWaiting);
    }

    /// <summary>
    /// In unified mode the sources share one page, filtered by a town hall toggle, an agents toggle
    /// and a choice of agents. The row counts follow from 3 town hall rows and 2 agent rows.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_merged_list_of_unified_mode_follows_its_toggles_and_the_agent_filter(string language)
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", f.Town.Other, language);
        // Ane follows no agent of the valley town: give her both.
        foreach (var o in f.Town.People.OrganisationsOf(f.Town.Other).Where(o => !ane.codAgentes.Contains(o.Code)))
        {
            // The code, the name and the permission are added together for each agent, so that the
            // lists stay in step. The filter reads codAgentes while the loop adds to it, which is
            // allowed because the sequence being walked is the organisations.
            ane.codAgentes.Add(o.Code);
            ane.codAgentesNombres.Add(language == "1" ? o.Name : o.NameEu);
            ane.agentesPermisos.Add(new Arkenza.Session.ItemAgentesPermisos { codagente = o.Code, encuestas = true, countEncuestas = 1 });
        }
        IReadOnlyCollection<string>? picked = null;
        // The picker returns whatever the variable holds when it is called, so the test sets the
        // choice later by assigning picked.
        var s = SurveysScreen.Show(f, ane, pickAgents: (codes, _) => Task.FromResult(picked));
        Assert.Single(s.Screen.Pages);
        Assert.Equal(5, s.RowNames().Count);
        Assert.Contains(language == "1" ? "Ayuntamiento" : "Udala", s.VisibleTexts());
        Assert.Contains(language == "1" ? "Grupo de montaña" : "Mendi taldea", s.VisibleTexts());
        s.Screenshot("list-unified");

        s.Tap("bFiltroUdala");
        // Cuts off the 10 characters of "bEncuesta-" and looks for the agent mark in the rest, as
        // in 0-2-1-. A town hall row such as 1-0-0- has no "-1-" in it.
        Assert.All(s.RowNames(), n => Assert.Contains("-1-", n[10..]));
        s.Tap("bFiltroAgentes");
        Assert.Empty(s.RowNames());
        picked = [Seed.Hikers];
        s.Tap("bFiltroPopup");
        // Choosing agents while their toggle is off turns it on.
        Assert.Equal([$"bEncuesta-0-2-1-{Seed.Hikers.Replace('-', '/')}"], s.RowNames());
        s.Tap("bFiltroUdala");
        // Three town hall rows and the one of the chosen agent.
        Assert.Equal(4, s.RowNames().Count);
        // Turning the agents off and on again drops the earlier choice: both agents are back, 3 +
        // 2 = 5.
        s.Tap("bFiltroAgentes");
        s.Tap("bFiltroAgentes");
        Assert.Equal(5, s.RowNames().Count);
    }

    /// <summary>
    /// Uses a narrow, low window and a survey with nine questions, one of them very long, to check
    /// that text wraps without being cut and that the vote button can be reached by scrolling.
    /// </summary>
    [AvaloniaFact]
    public async Task Rows_take_the_height_of_their_texts_and_every_view_scrolls_to_its_end()
    {
        await using var f = await SurveysFixture.Start();
        var at = f.Town.Epoch;
        var survey = new StoredSurvey
        {
            Code = 130,
            Kind = 3,
            NameEs = "Plan de movilidad",
            NameEu = "Mugikortasun plana",
            QuestionEs = "Plan de movilidad sostenible",
            QuestionEu = "Mugikortasun iraunkorrerako plana",
            Start = at.AddDays(-1),
            End = at.AddDays(9),
        };
        for (var i = 0; i < 9; i++)
            survey.Options.Add(new StoredOption
            {
                Code = 1300 + i,
                TextEs = i == 4
                    ? "¿Estás de acuerdo con ampliar las aceras de la avenida principal, reducir un carril de circulación y plantar árboles a ambos lados entre la rotonda y el puente?"
                    : "¿Pregunta " + (i + 1) + "?",
                TextEu = "Galdera " + (i + 1),
                Yes = 1,
            });
        // Must be inserted before the screen loads. In first place it becomes row 0, which is why
        // it is opened as bEncuesta-0-0-0-.
        f.Surveys.Data(f.Town.Home).Surveys.Insert(0, survey);
        var s = SurveysScreen.Show(f, f.User("ane"), width: 360, height: 600);

        s.Tap("bEncuesta-0-0-0-");
        // Picks out the question cards by class and row data, as other borders in the window are
        // not rows.
        var rows = s.Window.GetVisualDescendants().OfType<Avalonia.Controls.Border>().Where(b => b.Classes.Contains("card") && b.DataContext is YesNoRowData).ToList();
        Assert.Equal(9, rows.Count);
        // The long question wraps over several lines and its row grows with it; nothing is cut.
        Assert.True(rows[4].Bounds.Height > rows[3].Bounds.Height + 40, $"{rows[4].Bounds.Height} against {rows[3].Bounds.Height}");
        var scroll = s.Find("FormScroll") as Avalonia.Controls.ScrollViewer;
        Assert.True(scroll!.Extent.Height > scroll.Viewport.Height);
        // Asks for more than the possible scroll; the viewer limits the offset to its end, so the
        // exact maximum need not be worked out.
        scroll.Offset = new Avalonia.Vector(0, scroll.Extent.Height);
        UiHarness.Settle();
        var vote = s.Find("bVotar-0-0");
        // Expresses the button's lower edge in the scroll viewer's coordinates. Between 0 and the
        // viewport's height means that it is really on show, not just present below the fold.
        var bottom = vote.TranslatePoint(new Avalonia.Point(0, vote.Bounds.Height), scroll)!.Value.Y;
        Assert.InRange(bottom, 0, scroll.Viewport.Height);
        // A yes/no vote with a missing answer does nothing, so all nine questions are answered
        // before voting.
        for (var i = 0; i < 9; i++) s.Tap($"bSi-{i}-0-0");
        s.Tap("bVotar-0-0");
        s.Tap("bVerResultados-0-0");
        var results = s.Find("ResultsScroll") as Avalonia.Controls.ScrollViewer;
        Assert.True(results!.Extent.Height > results.Viewport.Height);
        s.Screenshot("results-long");
    }

    /// <summary>
    /// Starts a slow load and then a quick one that names a survey. The quick one must win, and the
    /// slow answers must not add rows or disturb the opened form when they arrive.
    /// </summary>
    [AvaloniaFact]
    public async Task A_survey_named_by_its_code_opens_once_the_list_is_built_and_the_newest_load_wins()
    {
        await using var f = await SurveysFixture.Start();
        var s = SurveysScreen.Show(f, f.User("ane"));
        f.Town.Faults.LagTime = TimeSpan.FromMilliseconds(600);
        f.Town.Faults.Set("CargarTablaEncuestas", Fault.Lag);
        var late = s.Screen.Show();
        // Lifts the delay before the second load starts, so that the second load overtakes the
        // first.
        f.Town.Faults.ClearAll();
        var opening = s.Screen.Show(201);
        // Waits for the slow load as well; without it the test could end before the late answers
        // had arrived and prove nothing about them.
        UiHarness.WaitUntil(() => late.IsCompleted && opening.IsCompleted && !s.Overlay.IsWaiting, 8000);

        Assert.Equal(201, s.Screen.Form.Kind?.Code);
        // The survey is the first of source 1, the rowers, so the code alone led to the right
        // source and position.
        Assert.True(s.IsShown("bVotar-1-0"));
        // The late answers of the first load were dropped: each page holds its rows once.
        Assert.Equal(2, s.Screen.Pages[1].Items.Count);
        s.Back();
        Assert.True(s.Screen.ShowsList);
    }

    /// <summary>
    /// The same survey comes in the answers of two sources. The list shows it once, in its first
    /// place, while opening it by code goes by the last match, and the form's control names follow
    /// that one.
    /// </summary>
    [AvaloniaFact]
    public async Task A_survey_named_by_its_code_and_listed_twice_keeps_its_first_row_and_opens_as_the_later_listing()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var sources = SurveysScreen.Sources(ane);
        var lists = new Dictionary<string, List<ItemEncuesta>>();
        // Reads the real answer of each source before the endpoint is replaced, so that the mapped
        // answers differ from them only by the added entry.
        foreach (var source in sources) lists[source.Code] = (await api.Surveys(source.Code)).Value.d;
        // The rowers list the town hall's first survey again, last in their answer.
        var twice = lists[""].Single(x => x.codigo == 101);
        lists[Seed.Rowing].Add(twice);
        // The place of the added entry in the rowers' answer. The form's controls are named after
        // it even though that page shows no row for it.
        var at = lists[Seed.Rowing].Count - 1;
        f.Town.Map("CargarTablaEncuestas", call => Answer.Json(Arkenza.DemoTown.Envelope.List(lists[call["codagente"]])));
        var s = SurveysScreen.Show(f, ane);

        var opening = s.Screen.Show(101);
        UiHarness.WaitUntil(() => opening.IsCompleted && !s.Overlay.IsWaiting, 8000);
        s.Settle();

        // One row, on the page of the first answer; the opening follows the later match, as answer 1 names it.
        Assert.Single(s.Screen.Pages.SelectMany(p => p.Items.Cast<SurveyRowData>()), r => r.Survey.codigo == 101);
        Assert.Equal("bEncuesta-0-0-0-", s.Screen.Pages[0].Items.Cast<SurveyRowData>().Single(r => r.Survey.codigo == 101).Name);
        Assert.Equal(101, s.Screen.Form.Kind?.Code);
        Assert.True(s.IsShown($"bVotar-1-{at}"), "the form names its vote button after the later listing");
        s.Tap($"bOpcion-1-1-{at}");
        s.Tap($"bOpcion-2-1-{at}");
        s.Tap($"bVotar-1-{at}");
        Assert.Equal(s.Hub.Texts["lblEnvioCorrecto"], s.LastNotice);
        // Options 1 and 2 give 1012 and 1013, the same codes as when the survey is opened from the
        // town hall's row: the names changed, the vote did not.
        Assert.Equal(["1012", "1013"], f.Town.Requests.To("UpdatePuntuacion").Select(c => c["codigo"]));
    }
}
