/*
 * Sends incident requests through the client and checks them as the demo town recorded them: key
 * names, key order, escaping and stored result. A test signs a user in with MessagingTown.Start,
 * calls t.Ctx.Incidents, then looks up the call by its method name with t.Calls. Storing a report
 * returns a code, which the mail and photo requests need, so those tests insert first. The test of
 * answer codes is the exception: it feeds JSON straight to Envelope and IncidentRules.
 */
using System.Globalization;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Messaging;
using Arkenza.Messaging;
using Arkenza.Wire;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Messaging;

/// <summary>The incident requests as the backend receives them.</summary>
public sealed class IncidentsApiTests
{
    /// <summary>
    /// Read anew at each use, because the current test context changes from test to test.
    /// </summary>
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;
    /// <summary>
    /// A fixed time makes the fecha key predictable in the raw query.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 7, 9, 5, 3);

    [AvaloniaFact]
    public async Task Lists_departments_and_one_report_are_asked_with_their_keys()
    {
        await using var t = await MessagingTown.Start("ane", "2");
        var list = (await t.Ctx.Incidents.Incidencias(Cancel)).Value;
        var departments = (await t.Ctx.Incidents.Departamentos(Cancel)).Value;
        var one = (await t.Ctx.Incidents.Incidencia(list.d[0].codigo, Cancel)).Value;

        // The comparison is ordered and case-sensitive: this request uses codID, while the
        // department request uses CodID.
        Assert.Equal(["idioma", "email", "codID", "codusuario", "oauth"], t.Calls("CargarIncidencias").Single().Keys);
        Assert.Contains("&email=ane@arkenza.eus&codID=1&", t.Calls("CargarIncidencias").Single().RawQuery, StringComparison.Ordinal);
        Assert.Equal(["CodID", "idioma", "oauth"], t.Calls("ComboDepartamentos").Single().Keys);
        Assert.Equal(["codigo", "idioma", "oauth"], t.Calls("CargarIncidenciaByCod").Single().Keys);
        Assert.Equal(3, list.d.Count);
        Assert.Equal(list.d[0].asunto, one.d[0].asunto);
        Assert.Contains("Hirigintza", departments.d.Select(d => d.nombre));
        // Sorting the photo counts keeps the check independent of the order in which the reports
        // are listed.
        Assert.Equal([0, 2, 5], list.d.Select(r => IncidentRules.Photos(r).Count).Order());
    }

    [AvaloniaFact]
    public async Task The_default_point_goes_latitude_first_with_typed_text_escaped_once()
    {
        await using var t = await MessagingTown.Start("ane", "1");
        // The text holds an ampersand, equals sign, hash and apostrophes, which would split or cut
        // the query if sent raw, plus a bare line feed.
        var report = new IncidentReport("Farola & banco = 'rotos'", "Línea uno\nLínea #2", "4", 43.2903, -2.2597, false, At);
        var code = await t.Ctx.Incidents.InsertarIncidencia(report, Cancel);
        Assert.True(code.Succeeded);

        var call = t.Calls("InsertarIncidencia").Single();
        Assert.Equal(["asunto", "mensaje", "coddepartamento", "codID", "nombre", "emailpersonal", "leido", "email", "codusuario", "situacion", "latitud", "longitud", "fecha", "oauth"], call.Keys);
        // The raw query is compared because decoding would hide the escaping. The line feed has
        // become "rnrn" between "uno" and "Línea", the apostrophes are %27, and email carries just
        // two escaped apostrophes. The prefix stops before the token's value.
        Assert.StartsWith(
            "asunto=Farola%20%26%20banco%20%3D%20%27rotos%27&mensaje=L%C3%ADnea%20unornrnL%C3%ADnea%20%232&coddepartamento=4&codID=1" +
            "&nombre=Ane%20Etxeberria&emailpersonal=ane@arkenza.eus&leido=0&email=%27%27&codusuario=" + t.User.id +
            "&situacion=1&latitud=43.2903&longitud=-2.2597&fecha=07/03/2026%209:05:03&oauth=", call.RawQuery, StringComparison.Ordinal);
        // Decoding once must give back the typed subject; text escaped twice would still show
        // percent codes here.
        Assert.Equal("Farola & banco = 'rotos'", call["asunto"]);
    }

    [AvaloniaFact]
    public async Task A_picked_point_goes_longitude_first()
    {
        await using var t = await MessagingTown.Start("ane", "1");
        // The true flag swaps only the order of the two keys, and each value stays with its own
        // name. All five decimals travel, unlike the four that IncidentRules.Short shows.
        await t.Ctx.Incidents.InsertarIncidencia(new IncidentReport("a", "b", "1", 43.29114, -2.25012, true, At), Cancel);
        Assert.Contains("&situacion=1&longitud=-2.25012&latitud=43.29114&fecha=", t.Calls("InsertarIncidencia").Single().RawQuery, StringComparison.Ordinal);
    }

    /// <summary>
    /// A code may arrive as a number or as digits in a string, and 0 is valid. A negative code, a
    /// non-numeric one and an answer without d all count as not stored.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("{\"d\":-1}", false)]
    [InlineData("{\"Message\":\"error\"}", false)]
    [InlineData("{\"d\":\"abc\"}", false)]
    [InlineData("{\"d\":0}", true)]
    [InlineData("{\"d\":\"17\"}", true)]
    public void Only_a_code_of_zero_or_more_counts_as_stored(string answer, bool stored)
    {
        var d = Arkenza.Wire.Envelope.ReadD(answer);
        Assert.Equal(stored, d.Succeeded && IncidentRules.Code(d.Value) is not null);
    }

    [AvaloniaFact]
    public async Task The_mail_request_keeps_apostrophes_and_sends_the_user_code_and_the_town_hall_address()
    {
        await using var t = await MessagingTown.Start("ane", "2");
        var report = new IncidentReport("Ane's farola", "bat\r\nbi", "1", 43.2903, -2.2597, false, At);
        // The code from the insertion goes into the mail request, so this call has to come first.
        var code = (await t.Ctx.Incidents.InsertarIncidencia(report, Cancel)).Value;
        Assert.True((await t.Ctx.Incidents.EnviarEmail(report, code, Cancel)).Succeeded);

        var call = t.Calls("EnviarEmailDepartamentosIncidencia").Single();
        Assert.Equal(["codID", "nombre", "userId", "mensaje", "asunto", "idioma", "email", "codigo", "coddepartamento", "latitud", "longitud", "oauth"], call.Keys);
        // The apostrophe stays literal here, whereas InsertarIncidencia sends it as %27. CR LF
        // becomes a single "rnrn", and email holds the town hall's address rather than the
        // resident's.
        Assert.StartsWith(
            "codID=1&nombre=Ane%20Etxeberria&userId=1001&mensaje=batrnrnbi&asunto=Ane's%20farola&idioma=2&email=udala@arkenza.eus&codigo=" +
            code.ToString(CultureInfo.InvariantCulture) + "&coddepartamento=1&latitud=43.2903&longitud=-2.2597&oauth=", call.RawQuery, StringComparison.Ordinal);
        // Shows that the demo town recorded one mail, beyond answering with success.
        Assert.Single(IncidentsFeature.Data(t.Town, t.Site).Mails);
    }

    [AvaloniaFact]
    public async Task Photos_upload_without_a_token_and_attach_in_upload_order()
    {
        await using var t = await MessagingTown.Start("ane", "1");
        var code = (await t.Ctx.Incidents.InsertarIncidencia(new IncidentReport("a", "b", "1", 1, 2, false, At), Cancel)).Value;
        var jpeg = File.ReadAllBytes(t.DevicePhoto("uno.jpg"));
        // Each upload answers with the name under which the photo was stored; those names, not the
        // bytes, are what the later update sends.
        var first = (await t.Ctx.Incidents.SubirArchivo(jpeg, Cancel)).Value;
        var second = (await t.Ctx.Incidents.SubirArchivo(jpeg, Cancel)).Value;
        // The number in each pair picks the key: 1 becomes adjunto1 and 2 becomes adjunto2.
        Assert.True((await t.Ctx.Incidents.UpdateFotosIncidencia(code, [(1, first), (2, second)], Cancel)).Succeeded);

        Assert.All(t.Calls("SubirArchivo"), c => Assert.Equal(("POST", "", "image/jpeg"), (c.Method, c.Token, c.Headers["Content-Type"])));
        var update = t.Calls("UpdateFotosIncidencia").Single();
        Assert.Equal(["codigo", "adjunto1", "adjunto2", "oauth"], update.Keys);
        Assert.Equal((first, second), (update["adjunto1"], update["adjunto2"]));
        // Reading the report back proves that the names were attached to it in the same order, and
        // the next check that the file itself exists in the site's folder.
        var stored = (await t.Ctx.Incidents.Incidencia(code, Cancel)).Value.d[0];
        Assert.Equal([first, second], IncidentRules.Photos(stored).Select(p => p.Name));
        Assert.NotNull(t.Town.Files.Read(t.Site, IncidentsFeature.Folder + first));
    }
}
