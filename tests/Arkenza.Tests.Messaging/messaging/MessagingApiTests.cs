/*
 * Exercises the messaging client against the demo town, checking both the recorded requests and
 * the answers after parsing and cleaning. Most tests start a town for a given login and language,
 * call t.Ctx.Api, then inspect the single call found by t.Calls. Two theories skip the town and
 * pass hand-made JSON through Envelope and MessagingRules, to pin how stored text is shown. Where
 * a message must reach somebody else, the test switches user with SignIn on the same town, so what
 * was sent before is still there.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Messaging;
using Arkenza.Messaging;
using Arkenza.Wire;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Messaging;

/// <summary>The messaging requests as the backend receives them, and what the demo town answers (on the UI thread, where the test hub is made).</summary>
public sealed class MessagingApiTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [AvaloniaFact]
    public async Task Both_boxes_are_asked_by_user_and_language_and_read_with_their_line_breaks()
    {
        await using var t = await MessagingTown.Start("ane", "1");
        var inbox = (await t.Ctx.Api.Recibidos(Cancel)).Value;
        var sent = (await t.Ctx.Api.Enviados(Cancel)).Value;

        var call = t.Calls("GetMensajesUsuarioIdioma_Recibidos").Single();
        Assert.Equal(["codusuario", "idioma", "oauth"], call.Keys);
        // The token is escaped in the expected text as well, since it may hold characters that a
        // query reserves.
        Assert.Equal($"codusuario={t.User.id}&idioma=1&oauth={Uri.EscapeDataString(t.User.oAuthToken)}", call.RawQuery);
        Assert.Equal(["codusuario", "idioma", "oauth"], t.Calls("GetMensajesUsuarioIdioma_Enviados").Single().Keys);

        // One row per recipient: the row's code is not the message's.
        Assert.All(inbox.d, m => Assert.NotEqual(m.codigo, m.codmensaje));
        // Single also fails if the seed holds two messages with this subject, so seeded subjects
        // looked up this way must stay unique.
        var works = inbox.d.Single(m => m.asunto == "Obras en la calle Nagusia");
        Assert.Equal("Urbanismo", works.departamentode);
        Assert.Equal(1, works.codemisordepartamento);
        Assert.False(works.leido);
        Assert.Contains("El \"paso de peatones\" se mantiene abierto.", MessagingRules.Body(works.mensaje), StringComparison.Ordinal);
        // CR LF and LF each read as one break, and no letter next to one is lost.
        var regatta = MessagingRules.Body(inbox.d.Single(m => m.asunto == "¿Vienes a la regata?").mensaje);
        // The word "favor" ends in r right before a break, so a clean-up that removes r and n too
        // eagerly would eat its last letter.
        Assert.Equal("Hola Ane,\nel domingo hay regata en el puerto. ¿Me guardas sitio, por favor\nGracias!", regatta);
        // The department's name may come in either language, so both spellings are accepted.
        Assert.Contains(sent.d, m => m.departamentopara == "Hirigintza" || m.departamentopara == "Urbanismo");
    }

    /// <summary>
    /// A literal "rnrn" reads as one break, but two real line feeds stay two. "Bern" followed by a
    /// break guards the opposite case: its own r and n are letters and must survive.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("favor\nGracias", "favor\nGracias")]
    [InlineData("favor\r\nGracias", "favor\nGracias")]
    [InlineData("favorrnrnGracias", "favor\nGracias")]
    [InlineData("uno\n\ndos", "uno\n\ndos")]
    [InlineData("Bern\nzer", "Bern\nzer")]
    public void A_stored_body_keeps_each_line_break_and_every_letter(string stored, string shown)
    {
        // Serialized twice because d holds a string that is itself JSON. A line feed is therefore
        // escaped once in the inner text and its backslash again in the outer one, which is the
        // form the cleaning must cope with.
        var json = "{\"d\":" + System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonSerializer.Serialize(new[] { new { mensaje = stored } })) + "}";
        var read = Arkenza.Wire.Envelope.Read<RecibidosData>(json, MessagingApi.ListCleaning).Value;
        Assert.Equal(shown, MessagingRules.Body(read.d[0].mensaje));
    }

    /// <summary>The boxes run the HTML converter three times: markup kept escaped, even twice, ends as its text.</summary>
    [AvaloniaTheory]
    [InlineData("Hola &lt;b&gt;x&lt;/b&gt; fin", "Hola x fin")]
    [InlineData("Hola &amp;lt;b&amp;gt;x&amp;lt;/b&amp;gt; fin", "Hola x fin")]
    [InlineData("<p>Kaixo</p>", "Kaixo")]
    public void Markup_kept_escaped_in_a_box_reads_as_text(string stored, string shown)
    {
        // Subject and body get the same text because they take different paths afterwards,
        // Entities and Body, and must agree. In the twice-escaped row the markup first becomes
        // once-escaped, then a real tag, and is then dropped, leaving "Hola x fin".
        var json = "{\"d\":" + System.Text.Json.JsonSerializer.Serialize(System.Text.Json.JsonSerializer.Serialize(new[] { new { asunto = stored, mensaje = stored } })) + "}";
        var read = Arkenza.Wire.Envelope.Read<RecibidosData>(json, MessagingApi.ListCleaning).Value.d[0];
        Assert.Equal((shown, shown), (MessagingRules.Entities(read.asunto).Trim(), MessagingRules.Body(read.mensaje).Trim()));
    }

    [AvaloniaFact]
    public async Task The_read_mark_and_attachments_take_the_message_code_and_the_deletion_the_row_code()
    {
        await using var t = await MessagingTown.Start("ane", "2");
        var inbox = (await t.Ctx.Api.Recibidos(Cancel)).Value;
        var works = inbox.d.Single(m => m.asunto == "Obras en la calle Nagusia");
        // Marking and listing come before the deletion, while the row is still in the inbox.
        await t.Ctx.Api.UpdateMensaje(works, Cancel);
        var files = (await t.Ctx.Api.Adjuntos(works, Cancel)).Value;
        Assert.True((await t.Ctx.Api.Eliminar(works, Cancel)).Succeeded);

        var mark = t.Calls("UpdateMensaje").Single();
        Assert.Equal(["codigo", "idusuario", "oauth"], mark.Keys);
        // The two codes of a row differ in the seeded inbox, so sending codigo in place of
        // codmensaje would fail here.
        Assert.Equal(works.codmensaje.ToString(System.Globalization.CultureInfo.InvariantCulture), mark["codigo"]);
        Assert.Equal(t.User.id, mark["idusuario"]);
        var list = t.Calls("get_adjuntos").Single();
        Assert.Equal(["codMensaje", "oauth"], list.Keys);
        Assert.Equal(works.codmensaje.ToString(System.Globalization.CultureInfo.InvariantCulture), list["codMensaje"]);
        // The answer gives an address for each file, and FileName reduces it to the bare name
        // before the comparison.
        Assert.Equal([MessagingSeed.Plan], files.d.Select(f => MessagingRules.FileName(f.direccion)));
        var delete = t.Calls("EliminarMensajeByCod").Single();
        Assert.Equal(["codigo", "oauth"], delete.Keys);
        // Deletion takes the row's own code, as a message has one row per recipient.
        Assert.Equal(works.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture), delete["codigo"]);

        // The inbox is asked for again, since the list read earlier would still contain the row.
        var after = (await t.Ctx.Api.Recibidos(Cancel)).Value;
        Assert.DoesNotContain(after.d, m => m.codigo == works.codigo);
        // Someone else's row cannot be deleted.
        Assert.Equal(Failure.Refused, (await t.Ctx.Api.Eliminar(new ItemMezua { codigo = 1 }, Cancel)).Failure);
    }

    /// <summary>
    /// The flag travels as "True" or "False" with a capital. It does not settle the kinds by
    /// itself: maite and arraun both send False, yet only maite is offered kind 3.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("ane", "True", "1,2")]
    [InlineData("maite", "False", "1,2,3,4")]
    [InlineData("arraun", "False", "1,2,4")]
    public async Task Kinds_are_asked_as_normal_only_by_residents(string login, string normal, string offered)
    {
        await using var t = await MessagingTown.Start(login, "1");
        var kinds = MessagingRules.Kinds((await t.Ctx.Api.TipoReceptores(Cancel)).Value);
        var call = t.Calls("CargarTipoReceptores").Single();
        Assert.Equal(["idioma", "oauth", "normal"], call.Keys);
        Assert.Equal(normal, call["normal"]);
        Assert.Equal(offered, string.Join(",", kinds));
    }

    [AvaloniaFact]
    public async Task Recipients_are_asked_by_kind_user_and_agent_flag()
    {
        await using var t = await MessagingTown.Start("maite", "2");
        var groups = (await t.Ctx.Api.Receptores("3", Cancel)).Value;
        var call = t.Calls("CargarComboAgentesDepartamentos").Single();
        Assert.Equal(["idioma", "oauth", "tipoReceptor", "idUsuario", "agente"], call.Keys);
        // The kind and the user's id go along with the flag, which is False for maite. The group
        // names checked next are in Basque because the session language is "2".
        Assert.Equal(("3", t.User.id, "False"), (call["tipoReceptor"], call["idUsuario"], call["agente"]));
        Assert.Equal(["Alde zaharreko bizilagunak", "Jaietako boluntarioak"], groups.d.Select(g => g.nombre));
    }

    [AvaloniaFact]
    public async Task A_new_message_travels_with_line_feeds_once_encoded_and_literal_commas()
    {
        await using var t = await MessagingTown.Start("maite", "1");
        // Two recipients are passed as a list, and the subject holds characters with a meaning in
        // a query: a raw plus, for instance, could be read as a space.
        var message = MessagingRules.NewMessage("2", ["1", "3"], "1", "Obras & ruido = 100% #1 + 'ya'", "Línea uno\r\nLínea dos");
        Assert.True((await t.Ctx.Api.Insertar(message, Cancel)).Succeeded);

        var call = t.Calls("InsertarMensaje").Single();
        Assert.Equal(["asunto", "mensaje", "codemisor", "codreceptor", "codemisordepartamento", "codreceptordepartamento", "oauth", "tipoReceptor"], call.Keys);
        Assert.Equal("Obras & ruido = 100% #1 + 'ya'", call["asunto"]);
        // CR LF is reduced to LF and one more LF closes the body. Replies treat CR LF differently,
        // so the two builders can't be swapped.
        Assert.Equal("Línea uno\nLínea dos\n", call["mensaje"]);
        // The percent sign becomes %25 exactly once, and the apostrophes stay as typed.
        Assert.Contains("asunto=Obras%20%26%20ruido%20%3D%20100%25%20%231%20%2B%20'ya'&", call.RawQuery, StringComparison.Ordinal);
        Assert.Contains("mensaje=L%C3%ADnea%20uno%0AL%C3%ADnea%20dos%0A&", call.RawQuery, StringComparison.Ordinal);
        // With departments as recipients, codreceptor is "-1" and their codes share one key,
        // joined by a comma that must not turn into %2C.
        Assert.Contains("&codreceptor=-1&codemisordepartamento=1&codreceptordepartamento=1,3&", call.RawQuery, StringComparison.Ordinal);
        Assert.EndsWith("&tipoReceptor=2", call.RawQuery, StringComparison.Ordinal);
    }

    [AvaloniaFact]
    public async Task A_reply_swaps_the_department_keys_has_no_kind_and_marks_only_cr_lf()
    {
        await using var t = await MessagingTown.Start("maite", "1");
        var inbox = (await t.Ctx.Api.Recibidos(Cancel)).Value;
        var lamp = inbox.d.Single(m => m.asunto == "Farola itzalita plazan");
        // Ane wrote to department 1, so the answer goes out as that department to her user code,
        // with "-1" as the receiving department.
        var to = MessagingRules.Reply(lamp);
        Assert.Equal(new ReplyContext("1", "-1", MessagingSeed.Ane, "Ane Etxeberria"), to);
        Assert.True((await t.Ctx.Api.Responder(MessagingRules.ReplyMessage(to, "RV: Farola itzalita plazan", "Gracias,\r\nla arreglamos\nmañana"), Cancel)).Succeeded);

        var call = t.Calls("InsertarMensaje").Single();
        // Here the receiving department comes before the sending one, the reverse of a new
        // message, and tipoReceptor is absent.
        Assert.Equal(["asunto", "mensaje", "codemisor", "codreceptor", "codreceptordepartamento", "codemisordepartamento", "oauth"], call.Keys);
        // Only the CR LF after "Gracias," turns into "rnrn". The bare LF before "mañana" stays,
        // and a closing LF is added.
        Assert.Equal("Gracias,rnrnla arreglamos\nmañana\n", call["mensaje"]);
        Assert.Equal((MessagingSeed.Ane, "-1", "1"), (call["codreceptor"], call["codreceptordepartamento"], call["codemisordepartamento"]));

        // Ane finds it in her inbox, from the department.
        t.SignIn("ane");
        // First relies on the newest message heading the box. The sender shows as "Urbanismo"
        // because this session runs in language "1".
        var hers = (await t.Ctx.Api.Recibidos(Cancel)).Value.d.First();
        Assert.Equal(("RV: Farola itzalita plazan", "Urbanismo"), (hers.asunto, hers.departamentode));
    }

    [AvaloniaFact]
    public async Task A_refused_or_unreadable_send_is_no_success()
    {
        await using var t = await MessagingTown.Start("ane", "1");
        var message = MessagingRules.NewMessage("2", ["1"], "-1", "Kaixo", "Zer moduz");
        // Each Set replaces the previous fault for the same method, so one message can be sent
        // through all three cases. Deny must give Refused and Garbage must give Unreadable, so
        // that callers can tell them apart.
        t.Town.Faults.Set("InsertarMensaje", Fault.Deny);
        Assert.Equal(Failure.Refused, (await t.Ctx.Api.Insertar(message, Cancel)).Failure);
        t.Town.Faults.Set("InsertarMensaje", Fault.Garbage);
        Assert.Equal(Failure.Unreadable, (await t.Ctx.Api.Insertar(message, Cancel)).Failure);
        t.Town.Faults.Set("InsertarMensaje", Fault.Fail);
        // For Fail only the lack of success is pinned, not the kind of failure.
        Assert.True((await t.Ctx.Api.Insertar(message, Cancel)).Failed);
        // A resident may not write as a department.
        t.Town.Faults.ClearAll();
        // The faults have to be cleared first, or this refusal could come from them instead of the
        // sender check. The copy changes only the sending department, from "-1" to "1".
        Assert.Equal(Failure.Refused, (await t.Ctx.Api.Insertar(message with { codemisordepartamento = "1" }, Cancel)).Failure);
    }

    [AvaloniaFact]
    public async Task The_event_sign_up_writes_as_kind_one_to_user_codes_and_the_user_gets_it()
    {
        await using var t = await MessagingTown.Start("jon", "1");
        // As the agenda's sign-up does: kind 1 with the organiser's user code.
        var signUp = new OutgoingMessage("Inscripción: Regata de San Juan", "Jon Zubiri se ha inscrito.\n", MessagingSeed.Ane, "-1", "-1", "1");
        // This message is built by hand instead of through NewMessage, so its body already carries
        // the closing line feed and the recipient is a user code, with "-1" for the departments.
        Assert.True((await t.Ctx.Api.Insertar(signUp, Cancel)).Succeeded);
        t.SignIn("ane");
        var inbox = (await t.Ctx.Api.Recibidos(Cancel)).Value;
        // Finding it in Ane's box proves delivery by user code, and a message sent by a person
        // carries that person's name in nomemisor.
        Assert.Equal("Jon Zubiri", inbox.d.Single(m => m.asunto == "Inscripción: Regata de San Juan").nomemisor);
    }
}
