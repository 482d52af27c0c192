/*
 * Runs the surveys client against a demo town started afresh by each test, and checks both the
 * values returned and the raw query strings the town recorded. A voting test usually opens a
 * survey to get its kind object, presses or rates its rows, and hands Ballot() to Voting.Send,
 * whose outcome sums up the requests made. The request log keeps growing during a test, so it is
 * often cleared after the survey is opened, to leave only the voting traffic. Other tests set
 * faults or map fixed answers onto an endpoint to show how refusals and odd replies are read.
 */
using Arkenza.DemoTown;
using Arkenza.Surveys;

namespace Arkenza.Tests.Surveys;

public sealed class SurveysApiTests
{
    /// <summary>
    /// Ties the calls to the running test, so cancelling the run also cancels a request that hangs.
    /// </summary>
    private static CancellationToken C => TestContext.Current.CancellationToken;

    private static string[] Keys(Call call) => [.. call.Query.Select(p => p.Key)];

    [Fact]
    public async Task Lists_go_by_source_with_their_own_key_orders()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);

        var town = await api.Surveys("", C);
        var rowing = await api.Surveys(Seed.Rowing, C);

        Assert.Contains(town.Value.d, s => s.codigo == 101 && s.tipo == 1 && s.cantidad == 2 && s.codagente == "");
        Assert.All(rowing.Value.d, s => Assert.Equal(Seed.Rowing, s.codagente));
        Assert.Equal("Club de remo", rowing.Value.d[0].nombreAgente);
        var calls = f.Town.Requests.To("CargarTablaEncuestas");
        // The town's own list starts with idioma and sends codagente empty, while an agent's list
        // starts with codagente. Comparing the raw text catches a change of key order that a
        // parsed query would hide.
        Assert.Equal(
            $"idioma=1&unificado=False&codusuario={ane.id}&codagente=&oauth={ane.oAuthToken}&berria=true", calls[0].RawQuery);
        Assert.Equal(
            $"codagente={Seed.Rowing}&codusuario={ane.id}&unificado=False&idioma=1&oauth={ane.oAuthToken}&berria=true", calls[1].RawQuery);
    }

    [Fact]
    public async Task The_login_counts_follow_the_surveys_of_each_source()
    {
        await using var f = await SurveysFixture.Start();
        var switches = Switches.Of(f.Town, f.Town.Home);
        Assert.Equal(11, switches.countEncuestasUdala); // the draft is not counted
        Assert.Equal(2, switches.Of(Seed.Rowing).countEncuestas);
        // A source without surveys counts as 0 and can still be looked up.
        Assert.Equal(0, switches.Of(Seed.Traders).countEncuestas);
    }

    /// <summary>
    /// Each row is the full sequence in order. The star survey asks for the number of voters first,
    /// and the proposal and amount surveys ask what the user has already picked between the device
    /// check and the options.
    /// </summary>
    [Theory]
    [InlineData(101, new[] { "erabiltzaileakBotatutaMac", "CargarOpcionesEncuestas" })]
    [InlineData(102, new[] { "zenbatErabiltzaileakBotatuta", "erabiltzaileakBotatutaMac", "CargarOpcionesEncuestas" })]
    [InlineData(103, new[] { "erabiltzaileakBotatutaMac", "CargarOpcionesEncuestas" })]
    [InlineData(104, new[] { "erabiltzaileakBotatutaMac", "erabiltzaileakBotatutaProposamenak", "CargarOpcionesEncuestas" })]
    [InlineData(105, new[] { "erabiltzaileakBotatutaMac", "erabiltzaileakBotatutaProposamenak", "CargarOpcionesEncuestas" })]
    public async Task Each_kind_asks_its_own_questions_before_the_options(int code, string[] endpoints)
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane", idioma: "2");
        var api = f.Api(ane);
        var survey = await f.Survey(api, code);
        // Finding the survey above has already read the list, so the log is emptied here; list
        // requests made while opening are filtered out below for the same reason.
        f.Town.Requests.Clear();

        await f.Open(api, code);

        var calls = f.Town.Requests.All.Where(c => c.Endpoint != "CargarTablaEncuestas").ToList();
        Assert.Equal(endpoints, calls.Select(c => c.Endpoint));
        var token = ane.oAuthToken;
        foreach (var call in calls)
        {
            // The arm with the tipo condition has to stand before the general one for the same
            // endpoint, or the first kind would be held to the wrong key order. The last arm
            // covers the options request, whose idioma=2 comes from the user created above.
            var expected = call.Endpoint switch
            {
                "zenbatErabiltzaileakBotatuta" => $"codencuesta={code}&oauth={token}",
                // The first kind names the user before the device.
                "erabiltzaileakBotatutaMac" when survey.tipo == 1 => $"codencuesta={code}&idusuario={ane.id}&mac={SurveysFixture.Device}&oauth={token}",
                "erabiltzaileakBotatutaMac" => $"codencuesta={code}&mac={SurveysFixture.Device}&idusuario={ane.id}&oauth={token}",
                "erabiltzaileakBotatutaProposamenak" => $"codencuesta={code}&idusuario={ane.id}&oauth={token}",
                _ => $"idioma=2&codencuesta={code}&oauth={token}",
            };
            Assert.Equal(expected, call.RawQuery);
        }
    }

    [Fact]
    public async Task Options_carry_counts_texts_in_the_language_and_the_points_table()
    {
        await using var f = await SurveysFixture.Start();
        var api = f.Api(f.User("ane", idioma: "2"));

        var ranked = await api.Options(106, C);
        var yesNo = await api.Options(103, C);

        // The points table comes from the same answer as the options, highest first, and its order
        // is what decides how many points each successive choice gets.
        Assert.Equal([5, 3, 1], ranked.Value.puntuacion.Select(p => p.puntuacion));
        Assert.Equal("Frontoiaren berritzea", ranked.Value.d[0].texto);
        Assert.Equal(600_000, ranked.Value.d[0].cantidadOpcion);
        Assert.Equal((31, 12, 4), (yesNo.Value.d[0].si, yesNo.Value.d[0].no, yesNo.Value.d[0].blanco));
    }

    [Fact]
    public async Task A_choice_vote_registers_once_per_user_and_per_device()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var kind = (ChoiceSurvey)await f.Open(api, 101);
        // Rows 1 and 4 stand for codes 1012 and 1015, since the codes run on from 1011 at row 0.
        kind.Press(1);
        kind.Press(4);
        f.Town.Requests.Clear();

        var first = (await Voting.Send(api, 101, kind.Ballot(), C)).Outcome;
        var again = (await Voting.Send(api, 101, kind.Ballot(), C)).Outcome;
        // Another account on the same device is refused too.
        var maite = (await Voting.Send(f.Api(f.User("maite")), 101, kind.Ballot(), C)).Outcome;

        Assert.Equal(VoteOutcome.Sent, first);
        Assert.Equal(VoteOutcome.AlreadyVoted, again);
        Assert.Equal(VoteOutcome.AlreadyVoted, maite);
        Assert.Equal(
            $"codEncuesta=101&idusuario={ane.id}&mac={SurveysFixture.Device}&oauth={ane.oAuthToken}",
            f.Town.Requests.To("InsertarUsuarioEncuesta")[0].RawQuery);
        // Three ballots were sent, but only these two item requests exist: the two refused
        // registrations stopped before any points went out.
        Assert.Equal([$"codigo=1012&oauth={ane.oAuthToken}", $"codigo=1015&oauth={ane.oAuthToken}"],
            f.Town.Requests.To("UpdatePuntuacion").Select(c => c.RawQuery));
        var reopened = await f.Open(api, 101);
        Assert.True(reopened.Voted);
        // Only rows 1 and 4 moved, from 9 to 10 and from 8 to 9; one accepted vote adds one point
        // to each chosen option.
        Assert.Equal([14, 10, 6, 11, 9], reopened.Options.d.Select(o => o.puntos));
    }

    [Fact]
    public async Task Stars_and_answers_go_one_request_per_item()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var stars = (StarsSurvey)await f.Open(api, 102);
        // Gives 7, 8, 9, 7 over the four rows. Neighbours differ, so a rating sent with another
        // row's code would show up.
        for (var i = 0; i < stars.Stars.Length; i++) stars.Rate(i, 7 + i % 3);
        var yesNo = (YesNoSurvey)await f.Open(api, 103);
        yesNo.Answer(0, YesNoSurvey.Yes);
        yesNo.Answer(1, YesNoSurvey.Blank);
        yesNo.Answer(2, YesNoSurvey.No);
        f.Town.Requests.Clear();

        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 102, stars.Ballot(), C)).Outcome);
        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 103, yesNo.Ballot(), C)).Outcome);

        var t = ane.oAuthToken;
        Assert.Equal([$"puntuacion=7&codigo=1021&oauth={t}", $"puntuacion=8&codigo=1022&oauth={t}", $"puntuacion=9&codigo=1023&oauth={t}", $"puntuacion=7&codigo=1024&oauth={t}"],
            f.Town.Requests.To("UpdateEstrellas").Select(c => c.RawQuery));
        Assert.Equal([$"value=si&codigo=1031&oauth={t}", $"value=blanco&codigo=1032&oauth={t}", $"value=no&codigo=1033&oauth={t}"],
            f.Town.Requests.To("UpdateRaddio").Select(c => c.RawQuery));
        // The facts are read when a survey is opened, so it has to be opened again to see a count
        // that includes this vote.
        var voters = await f.Open(api, 102);
        Assert.Equal(13, voters.Facts.Voters);
    }

    [Fact]
    public async Task A_written_proposal_becomes_an_option_encoded_once_and_the_quota_spans_visits()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var kind = (ProposalSurvey)await f.Open(api, 104);
        // Nothing is spent yet, so all three picks are free. The press and the written text below
        // take one each.
        Assert.Equal(3, kind.Left);
        kind.Press(1);
        kind.WriteIn = "Bancos bajo los árboles & 100% sombra";
        Assert.True(kind.Complete);
        f.Town.Requests.Clear();

        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 104, kind.Ballot(), C)).Outcome);

        var t = ane.oAuthToken;
        var insert = Assert.Single(f.Town.Requests.To("Insert_Opcion"));
        // A space becomes %20 and the percent sign %25. Encoding a second time would turn %20 into
        // %2520 and fail the match.
        var text = "Bancos%20bajo%20los%20%C3%A1rboles%20%26%20100%25%20sombra";
        // The same text fills both language fields. The colour is drawn at random, so only its
        // shape can be checked: six hex digits without the "#".
        Assert.Matches($"^codencuesta=104&texto1={text}&texto2={text}&color=[0-9A-F]{{6}}&oauth={t}$", insert.RawQuery);
        // The town appends the new option and gives it its code, so the test has to look the code
        // up before it can check the record that uses it.
        var newCode = f.Surveys.Data(f.Town.Home).Surveys.Single(s => s.Code == 104).Options[^1].Code;
        Assert.Equal("Bancos bajo los árboles & 100% sombra", f.Surveys.Data(f.Town.Home).Surveys.Single(s => s.Code == 104).Options[^1].TextEs);
        // The write-in is recorded first with 0 points, then the backed option with its current total.
        Assert.Equal([$"codencuesta=104&nombre={newCode}&puntos=0&codusuario={ane.id}&oauth={t}", $"codencuesta=104&nombre=1042&puntos=17&codusuario={ane.id}&oauth={t}"],
            f.Town.Requests.To("insertar_opcionPropuestas").Select(c => c.RawQuery));
        // Only the option that already existed gets a point request; the written one is inserted
        // and recorded, and no more.
        Assert.Equal([$"codigo=1042&oauth={t}"], f.Town.Requests.To("UpdatePuntuacion").Select(c => c.RawQuery));

        // Two of three picks are used: the survey opens again with one left, then the last pick closes it.
        var back = (ProposalSurvey)await f.Open(api, 104);
        Assert.False(back.Voted);
        Assert.Equal(1, back.Left);
        // Row 0 takes the last free pick and row 2 is refused, so the ballot sent next carries row
        // 0 alone.
        Assert.False(back.Press(0) && back.Press(2));
        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 104, back.Ballot(), C)).Outcome);
        var done = await f.Open(api, 104);
        Assert.True(done.Voted);
        // With the three picks spent, even an empty ballot is answered as voted already.
        Assert.Equal(VoteOutcome.AlreadyVoted, (await Voting.Send(api, 104, [], C)).Outcome);
    }

    [Fact]
    public async Task Ranked_amounts_send_their_points_after_the_token_and_plain_ones_none()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var ranked = (AmountSurvey)await f.Open(api, 106);
        // Row 2 is confirmed first and takes 5 points, then row 0 takes 3. The ballot lists row 0
        // first all the same, so points and request order are independent.
        Assert.Equal(AmountPress.AskPoints, ranked.Press(2));
        Assert.True(ranked.Confirm(2));
        Assert.Equal(AmountPress.AskPoints, ranked.Press(0));
        Assert.True(ranked.Confirm(0));
        var plain = (AmountSurvey)await f.Open(api, 105);
        Assert.Equal(AmountPress.Chosen, plain.Press(3));
        f.Town.Requests.Clear();

        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 106, ranked.Ballot(), C)).Outcome);
        Assert.Equal(VoteOutcome.Sent, (await Voting.Send(api, 105, plain.Ballot(), C)).Outcome);

        var t = ane.oAuthToken;
        // Rows go in row order, each with the points of the rank it was chosen at.
        Assert.Equal([$"codigo=1061&oauth={t}&puntos=3", $"codigo=1063&oauth={t}&puntos=5", $"codigo=1054&oauth={t}"],
            f.Town.Requests.To("UpdatePuntuacion").Select(c => c.RawQuery));
        // The record of the pick carries puntos=0 for ranked rows as well; the 3 and the 5 travel
        // only in the point requests above.
        Assert.Equal([$"codencuesta=106&nombre=1061&puntos=0&codusuario={ane.id}&oauth={t}", $"codencuesta=106&nombre=1063&puntos=0&codusuario={ane.id}&oauth={t}",
            $"codencuesta=105&nombre=1054&puntos=0&codusuario={ane.id}&oauth={t}"],
            f.Town.Requests.To("insertar_opcionPropuestas").Select(c => c.RawQuery));
        var options = (await api.Options(106, C)).Value.d;
        Assert.Equal([41, 29, 49, 12], options.Select(o => o.puntos));
    }

    [Fact]
    public async Task A_refused_registration_sends_nothing_else_and_a_failed_item_does_not_stop_the_rest()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var kind = (ChoiceSurvey)await f.Open(api, 101);
        kind.Press(0);
        kind.Press(2);

        // Two different faults on the registration have to end in the same outcome, and the empty
        // point log afterwards covers both attempts.
        f.Town.Faults.Set("InsertarUsuarioEncuesta", Fault.Refuse);
        Assert.Equal(VoteOutcome.NotRegistered, (await Voting.Send(api, 101, kind.Ballot(), C)).Outcome);
        f.Town.Faults.Set("InsertarUsuarioEncuesta", Fault.Deny);
        Assert.Equal(VoteOutcome.NotRegistered, (await Voting.Send(api, 101, kind.Ballot(), C)).Outcome);
        Assert.Empty(f.Town.Requests.To("UpdatePuntuacion"));

        f.Town.Faults.ClearAll();
        // The registration is write 1, so write 2 is the point for row 0. That row stays at 14,
        // while row 2 still goes from 6 to 7, and both requests are in the log.
        f.Surveys.FailWrite(2);
        Assert.Equal(VoteOutcome.PartlyFailed, (await Voting.Send(api, 101, kind.Ballot(), C)).Outcome);
        Assert.Equal(2, f.Town.Requests.To("UpdatePuntuacion").Count);
        Assert.Equal([14, 9, 7, 11, 8], (await api.Options(101, C)).Value.d.Select(o => o.puntos));
    }

    [Fact]
    public async Task A_failed_write_in_skips_its_record_and_the_chosen_options_still_go()
    {
        await using var f = await SurveysFixture.Start();
        var ane = f.User("ane");
        var api = f.Api(ane);
        var kind = (ProposalSurvey)await f.Open(api, 104);
        kind.Press(0);
        kind.WriteIn = "Mesas de picnic";
        f.Town.Faults.Set("Insert_Opcion", Fault.Deny);

        Assert.Equal(VoteOutcome.PartlyFailed, (await Voting.Send(api, 104, kind.Ballot(), C)).Outcome);

        // Without an inserted option there is no new code to record, so the only record left is
        // the one for row 0, code 1041, and its point still follows.
        Assert.Equal(["1041"], f.Town.Requests.To("insertar_opcionPropuestas").Select(c => c["nombre"]));
        Assert.Single(f.Town.Requests.To("UpdatePuntuacion"));
    }

    /// <summary>
    /// The longer texts show that the mark is searched for inside the answer, not compared with the
    /// whole of it. An empty item answer holds no "-1" and still counts as failed.
    /// </summary>
    [Theory]
    [InlineData("-2", "1", VoteOutcome.AlreadyVoted)]
    [InlineData("Votado -2", "1", VoteOutcome.AlreadyVoted)]
    [InlineData("-1", "1", VoteOutcome.NotRegistered)]
    [InlineData("Error -1", "1", VoteOutcome.NotRegistered)]
    [InlineData("1", "1", VoteOutcome.Sent)]
    [InlineData("1", "-1", VoteOutcome.PartlyFailed)]
    [InlineData("1", "Error -1 en la base", VoteOutcome.PartlyFailed)]
    [InlineData("1", "", VoteOutcome.PartlyFailed)]
    public async Task Answers_are_tested_by_what_they_hold_anywhere(string registration, string item, VoteOutcome expected)
    {
        await using var f = await SurveysFixture.Start();
        var api = f.Api(f.User("ane"));
        // "-2" anywhere in the registration means voted already; "-1" anywhere in an answer means it failed.
        f.Town.Map("InsertarUsuarioEncuesta", _ => Answer.Json(Envelope.D(registration)));
        f.Town.Map("UpdatePuntuacion", _ => Answer.Json(Envelope.D(item)));

        // The steps are written by hand, so no survey has to be opened and the mapped answers
        // alone decide the outcome. Both items get the same answer, and both are still sent when
        // the first one fails.
        var result = await Voting.Send(api, 101, [new PointsStep(1011, null), new PointsStep(1014, null)], C);

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(expected is VoteOutcome.AlreadyVoted or VoteOutcome.NotRegistered ? 0 : 2, f.Town.Requests.To("UpdatePuntuacion").Count);
    }

    /// <summary>
    /// The count may come as a number or as text inside d. A negative number, an empty text or a
    /// page that is not JSON gives a failed result.
    /// </summary>
    [Theory]
    [InlineData("{\"d\":\"0\"}", 0)]
    [InlineData("{\"d\":\"2\"}", 2)]
    [InlineData("{\"d\":3}", 3)]
    [InlineData("{\"d\":\"-1\"}", null)]
    [InlineData("<html>Error 1</html>", null)]
    [InlineData("{\"d\":\"\"}", null)]
    public async Task Counts_are_read_from_d_and_anything_else_is_an_error(string answer, int? expected)
    {
        await using var f = await SurveysFixture.Start();
        f.Town.Map("zenbatErabiltzaileakBotatuta", _ => Answer.Json(answer));
        var count = await f.Api(f.User("ane")).VoterCount(101, C);
        // Failure is turned into null before comparing, so an error can't pass for a count of 0.
        Assert.Equal(expected, count.Succeeded ? count.Value : null);
    }

    /// <summary>
    /// The test is for the digit 1 anywhere in the answer: "10" and even "-1" say voted, while "2"
    /// does not. An empty or unreadable answer says not voted, so the user can go on to the form.
    /// </summary>
    [Theory]
    [InlineData("{\"d\":\"0\"}", false)]
    [InlineData("{\"d\":\"1\"}", true)]
    [InlineData("{\"d\":\"2\"}", false)]
    [InlineData("{\"d\":\"10\"}", true)]
    [InlineData("{\"d\":\"-1\"}", true)]
    [InlineData("{\"d\":\"\"}", false)]
    [InlineData("", false)]
    [InlineData("<html>Error</html>", false)]
    public async Task The_device_check_says_voted_only_for_an_answer_holding_a_one(string answer, bool voted)
    {
        await using var f = await SurveysFixture.Start();
        f.Town.Map("erabiltzaileakBotatutaMac", _ => Answer.Json(answer));
        var check = await f.Api(f.User("ane")).DeviceVoted(101, 1, C);
        // Only Value is compared, so an answer that can't be read has to leave it false.
        Assert.Equal(voted, check.Value);
    }
}
