/*
 * Exercises EventRules as plain calls, with no window: whether a form may be saved, what the save
 * button asks and which endpoint it picks, and how dates, map points, texts and group codes are
 * written. The tests that need a whole form take it from Filled, change a few fields and compare
 * what Check, Question, Plan or Fields returns. Date texts depend on the language code, "1" being
 * day first and "2" year first, so the code passed has to match the text.
 */
using Arkenza.EventEditor;
using Arkenza.Session;

namespace Arkenza.Tests.EventEditor;

/// <summary>The form's checks, its endpoint and the values that travel, as plain functions.</summary>
public sealed class EditorRulesTests
{
    private static EventForm Filled() => EditorApiTests.Form(Clocks.Stopped());

    [Theory]
    // Only a Basque title and description: saved.
    [InlineData("", "Izenburua", "", "Deskribapena", FormProblem.None)]
    // A Basque title, no description, no Spanish title: missing.
    [InlineData("", "Izenburua", "", "", FormProblem.Missing)]
    // Both titles, no descriptions at all: saved.
    [InlineData("Título", "Izenburua", "", "", FormProblem.None)]
    [InlineData("", "", "Texto", "Testua", FormProblem.Missing)]
    public void Titles_and_descriptions_decide_what_is_missing(string titleEs, string titleEu, string descEs, string descEu, FormProblem expected)
    {
        var form = Filled();
        (form.TitleEs, form.TitleEu, form.DescriptionEs, form.DescriptionEu) = (titleEs, titleEu, descEs, descEu);
        Assert.Equal(expected, EventRules.Check(form));
    }

    [Fact]
    public void Dates_counts_and_the_month_day_are_checked_with_their_dates()
    {
        var form = Filled();
        // 22:00 to 02:00 of the next day is a night, not a refusal.
        form.StartTime = "22:00";
        // Day reads the start as a date and Field writes the next day back, both with language
        // "1", so the end text keeps the form's own format.
        form.EndDate = EventRules.Field(EventRules.Day(form.StartDate, "1")!.Value.AddDays(1), "1");
        form.EndTime = "02:00";
        Assert.Equal(FormProblem.None, EventRules.Check(form));
        // With both dates equal, 02:00 falls before 22:00, and an end before its start is reported
        // as Missing.
        form.EndDate = form.StartDate;
        Assert.Equal(FormProblem.Missing, EventRules.Check(form));

        form = Filled();
        // An impossible day is refused even before the test turns the repetition on.
        form.Rule.MonthDay = 32;
        Assert.Equal(FormProblem.MonthDay, EventRules.Check(form));
        form.Rule.MonthDay = 0;
        Assert.Equal(FormProblem.None, EventRules.Check(form));
        // Zero passed a moment ago; it is refused only once the event repeats with kind 3, which
        // needs a day of the month.
        form.Repeats = true;
        form.Rule.Kind = 3;
        Assert.Equal(FormProblem.MonthDay, EventRules.Check(form));

        form = Filled();
        form.Repeats = true;
        form.Notify = true;
        form.NotifyHours = 0;
        Assert.Equal(FormProblem.Missing, EventRules.Check(form));
        // Without the repetition, the notice needs a date instead of hours, so the form stays
        // Missing until NotifyDate is set, and the zero hours then no longer matter.
        form.Repeats = false;
        Assert.Equal(FormProblem.Missing, EventRules.Check(form));
        form.NotifyDate = form.StartDate;
        Assert.Equal(FormProblem.None, EventRules.Check(form));
    }

    [Theory]
    [InlineData(false, false, false, 0, "insert_agenda", SaveQuestion.None)]
    [InlineData(true, false, false, 1, "update_agenda_soila", SaveQuestion.EditScope)]
    [InlineData(true, true, false, 0, "update_agenda_data_aldatuta", SaveQuestion.None)]
    [InlineData(true, false, true, 1, "insert_agenda_Anitza", SaveQuestion.Replace)]
    [InlineData(false, false, true, 0, "insert_agenda_Anitza", SaveQuestion.None)]
    public void The_save_button_asks_and_picks_the_endpoint(bool editing, bool datesChanged, bool repeats, int answer, string endpoint, SaveQuestion question)
    {
        var form = Filled();
        // A code of 0 means a new event; a non-zero one means an existing event is being edited.
        form.EventCode = editing ? 57 : 0;
        form.DatesChanged = datesChanged;
        form.Repeats = repeats;
        Assert.Equal(question, EventRules.Question(form));
        var plan = EventRules.Plan(form, answer);
        Assert.Equal(endpoint, plan.Endpoint);
        // Answer 1 also occurs in the scope question, so the old event is replaced only when an
        // edited event becomes a series as well.
        Assert.Equal(editing && repeats && answer == 1, plan.ReplaceOld);
    }

    /// <summary>
    /// The digits are cut, not rounded: rounding would turn -2.9876543 into -2.9877 and -1.99999
    /// into -2.0000. Shorter values are padded, as 43.31 becomes 43.3100.
    /// </summary>
    [Theory]
    [InlineData(-2.9876543, "-2.9876")]
    [InlineData(43.3210987, "43.3210")]
    [InlineData(43.31, "43.3100")]
    [InlineData(-1.99999, "-1.9999")]
    public void An_accepted_point_is_cut_to_four_decimals(double value, string shown) =>
        Assert.Equal(shown, EventRules.FourDecimals(value));

    [Theory]
    [InlineData("", "", true)]
    [InlineData(" ", " ", true)]
    [InlineData("0", "0", true)]
    [InlineData("43.31", "-2.68", false)]
    public void A_pick_without_a_point_starts_at_the_town(string lat, string lon, bool town)
    {
        // The texts go in as latitude, longitude, but the town and the result are pairs of
        // longitude, latitude; swapping them would put the map elsewhere.
        var start = EventRules.PickStart(lat, lon, (-1.98, 43.32));
        Assert.Equal(town ? (-1.98, 43.32) : (-2.68, 43.31), start);
    }

    [Fact]
    public void Wire_texts_keep_the_fields_digits_and_the_descriptions_escapes()
    {
        Assert.Equal("05/03/2021 18:30", EventRules.WireMoment("05-03-2021", "18:30", "1"));
        Assert.Equal("05/03/2021 18:30", EventRules.WireMoment("2021-03-05", "18:30", "2"));
        // A loaded date has no leading zeros and keeps that shape on the wire, while the padded
        // dates above keep their zeros.
        Assert.Equal("5/3/2021 09:05", EventRules.WireMoment(EventRules.LoadedField(new DateTime(2021, 3, 5), "2"), "09:05", "2"));
        // An empty description travels as one escaped space, and each line break pair below
        // becomes "rnrn".
        Assert.Equal("%20", EventRules.Description(""));
        Assert.Equal("a%20brnrnc", EventRules.Description("a b\r\nc"));

        var user = new UserData { id = "u", idioma = "1", permisos = new ItemPermisos { trabajador = true } };
        var form = Filled();
        form.TitleEs = "";
        form.LinkEs = "https://es";
        form.LinkTextEs = "Web";
        form.Repeats = true;
        form.Rule = Recurrence.Of(1);
        form.Rule.End = SeriesEnd.Count;
        form.Rule.EndDate = "10-10-2030";
        // ToDictionary throws on a repeated key, so this also proves that no field name is sent
        // twice.
        var fields = EventRules.Fields(form, EventRules.Plan(form), user).ToDictionary(p => p.Key, p => p.Value);
        // An empty title is sent as a single space, not as an empty value.
        Assert.Equal(" ", fields["asunto1"]);
        Assert.Equal("https://es", fields["link"]);
        Assert.Equal("Web", fields["linktexto"]);
        // Back on the count, a date picked before travels beside the count.
        Assert.Equal("10-10-2030", fields["amaieraData"]);
        Assert.Equal("2", fields["idMota"]);
        Assert.Equal("0", fields["zenbateroHilabetea"]);
    }

    // The group list's codes, the loaded event's, and what stays chosen: only those offered, in the list's order.
    [Theory]
    [InlineData(new[] { 2, 3 }, new[] { "4", "2" }, new[] { "2" })]
    [InlineData(new[] { 3, 5, 7 }, new[] { "7", "3" }, new[] { "3", "7" })]
    [InlineData(new[] { 3, 5, 7 }, new[] { "3", "3" }, new[] { "3" })]
    [InlineData(new[] { 1 }, new string[0], new string[0])]
    [InlineData(new int[0], new[] { "1" }, new string[0])]
    public void A_loaded_events_groups_are_those_the_list_still_offers_in_its_order(int[] offered, string[] loaded, string[] chosen) =>
        Assert.Equal(chosen, EventRules.OfferedGroups(offered.Select(c => new ItemCat { codigo = c, nombre = "g" + c }), loaded));
}
