/*
 * Drives the notices feature of a demo town over HTTP: posts that create, change and delete
 * alerts, and gets for pharmacy duty and census requests. Each test starts its own town through
 * Start, which also returns the feature so its data can be read directly. Tokens from People.Issue
 * say who is calling. Outcomes are checked in the answer and in what the town then holds, such as
 * the login counts or the outbox.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Notices;

namespace Arkenza.Tests.Demotown;

public sealed class NoticesTownTests
{
    private static async Task<(Town Town, NoticesTown Feature)> Start()
    {
        // Takes the place of the NoticesTown that Features.All() brings, so that the town runs on
        // the very instance the test reads.
        var feature = new NoticesTown();
        var town = await Town.Start(new TownOptions(), [.. Features.All().Where(f => f is not NoticesTown), feature]);
        return (town, feature);
    }

    /// <summary>
    /// Returns the body whatever the status code, because the alert endpoints report a refusal as
    /// "-1" in the body.
    /// </summary>
    private static async Task<string> Post(Town town, string endpoint, string token, params (string, string)[] fields)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, town.Home.MainPath + endpoint)
        {
            // Blanks as "%20", as the app writes them.
            Content = new StringContent(string.Join("&", fields.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2))), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        // The token goes in as issued, with no scheme in front, and this call skips the header's
        // format check.
        request.Headers.TryAddWithoutValidation("Authorization", token);
        using var answer = await http.SendAsync(request);
        return await answer.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Alert_writes_check_rights_and_ownership_and_the_login_counts_follow_the_data()
    {
        var (town, feature) = await Start();
        await using var _ = town;
        // This object is read again after the posts without being fetched anew, so its counts have
        // to follow the data and not be a snapshot.
        var switches = Switches.Of(town, town.Home);
        Assert.Equal(4, switches.countAvisosUdala);
        Assert.Equal(2, switches.Of(Seed.Rowing).countAvisos);

        // Three callers with different rights: maite may create the alert below, jon may not, and
        // arraun acts for the Seed.Rowing agent.
        var worker = town.People.Issue(town.People.ByLogin("maite")!, town.Home);
        var resident = town.People.Issue(town.People.ByLogin("jon")!, town.Home);
        var rowing = town.People.Issue(town.People.ByLogin("arraun")!, town.Home);
        (string, string)[] alert = [("nombre1", "Prueba"), ("nombre2", " "), ("taldea", "3"), ("grupos", "1"), ("codagente", ""), ("fecha", "05/03/2027 18:30:00")];
        Assert.Equal("{\"d\":\"-1\"}", await Post(town, "insert_Aviso", resident, alert));
        var created = await Post(town, "insert_Aviso", worker, alert);
        Assert.DoesNotContain("-1", created);
        // 4 + 1 = 5: only the worker's post counted. Had the resident's refused post been stored
        // as well, this would be 6.
        Assert.Equal(5, switches.countAvisosUdala);
        // An agent touches only its own alerts, and writes as itself.
        Assert.Equal("{\"d\":\"-1\"}", await Post(town, "update_Aviso", rowing, ("codigo", "101"), ("nombre1", "x"), ("nombre2", "x"), ("codagente", Seed.Rowing), ("fecha", "05/03/2027 18:30:00"), ("taldea", ""), ("grupos", "0")));
        // Alert 201 belongs to the rowing agent, so the codagente that did not help with alert 101
        // is accepted here, and the agent's count falls from 2 to 1.
        Assert.Equal("{\"d\":\"1\"}", await Post(town, "delete_Aviso", rowing, ("codusuario", Seed.Rowing), ("codigo", "201"), ("taldea", ""), ("grupos", "0"), ("codagente", Seed.Rowing)));
        Assert.Equal(1, switches.Of(Seed.Rowing).countAvisos);
        // The new alert sits at the end of the list, with nombre1 kept as Es.
        Assert.Equal("Prueba", feature.Of(town.Home).Alerts.Last().Es);
    }

    [Fact]
    public async Task Pharmacies_answer_for_any_date_with_a_night_list_and_census_requests_reach_the_outbox()
    {
        var (town, _) = await Start();
        await using var __ = town;
        var token = town.People.Issue(town.People.ByLogin("jon")!, town.Home);
        using var http = new HttpClient();
        // Day and month are accepted with and without a leading zero.
        foreach (var (dia, mes) in new[] { ("7", "3"), ("07", "03") })
        {
            var text = await http.GetStringAsync($"{town.Home.MainPath}get_guardias_New?dia={dia}&mes={mes}&anno=2027&oauth={token}", TestContext.Current.CancellationToken);
            Assert.Contains("\"noche\"", text);
            Assert.Contains("\\u0022dia\\u0022:false", text);
        }
        var sent = await http.GetStringAsync($"{town.Home.MainPath}EnviarEmailCenso?codID=1&nombre=Jon&apellido=Zubiri&dni=dni1234&direccion=Plaza%201&mensaje=&asunto=Errolda%20agiria&idioma=2&oauth={token}", TestContext.Current.CancellationToken);
        Assert.Equal("{\"d\":\"1\"}", sent);
        // The request sends "dni1234" and the message shows "1234", so the prefix is dropped on
        // the way. Single also fails if the request was sent twice.
        Assert.Contains("DNI: 1234", town.Outbox.Items.Single().Text);
        var guest = town.People.Issue(town.People.ByLogin(People.GuestLogin)!, town.Home);
        using var refused = await http.GetAsync($"{town.Home.MainPath}EnviarEmailCenso?codID=1&oauth={guest}", TestContext.Current.CancellationToken);
        // A guest is turned away by status, so this test reads the status code where the alert
        // test reads the body.
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, refused.StatusCode);
    }
}
