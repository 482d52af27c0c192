/*
 * Pins down how MessagingRules turns messages, recipient kinds, role flags and raw text into the
 * values messaging sends or shows. The tests call its static methods directly on literal input and
 * compare the results, so they need no town, window or backend. They share no state and can run in
 * any order.
 */
using Arkenza.Messaging;
using Arkenza.Session;

namespace Arkenza.Tests.Messaging;

public sealed class MessagingRulesTests
{
    /// <summary>
    /// "-1" fills the side that does not apply. With departments 2 and 3, the reply leaves as "3"
    /// and goes to "2", with user "-1" even though the sender's code is "9"; a sender department of
    /// 0 or -1 counts as none.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "9", "Jon", "", "-1", "-1", "9", "Jon")]       // a person wrote to the user
    [InlineData(2, 0, "9", "Iker", "Kultura", "-1", "2", "-1", "Kultura")] // a department wrote to the user
    [InlineData(0, 3, "9", "Ane", "", "3", "-1", "9", "Ane")]          // a person wrote to the user's department
    [InlineData(2, 3, "9", "Iker", "Kultura", "3", "2", "-1", "Kultura")]
    public void A_reply_goes_to_the_sender_and_leaves_as_the_addressed_department(
        int fromDept, int toDept, string from, string person, string dept, string emisor, string receptorDept, string receptorUser, string name)
    {
        var m = new ItemMezua { codemisordepartamento = fromDept, codreceptordepartamento = toDept, codemisor = from, nomemisor = person, departamentode = dept };
        Assert.Equal(new ReplyContext(emisor, receptorDept, receptorUser, name), MessagingRules.Reply(m));
    }

    /// <summary>
    /// A "-" in the person column stands for the joined codes "a,b"; the third column is ignored.
    /// </summary>
    [Theory]
    [InlineData("1", "-", "a,b", "-1")]
    [InlineData("2", "-1", "-", "a,b")]
    [InlineData("3", "-1", "-", "a,b")]
    [InlineData("4", "a,b", "-", "-1")]
    [InlineData("7", "a,b", "-", "-1")]
    public void Recipients_go_by_kind(string kind, string person, string _, string dept)
    {
        var (p, d) = MessagingRules.Recipients(kind, ["a", "b"]);
        Assert.Equal((person == "-" ? "a,b" : person, dept), (p, d));
    }

    [Fact]
    public void Chosen_names_follow_the_codes_so_a_name_inside_another_is_untouched()
    {
        // "Ana" also ends "María Ana", so dropping code 2 by removing its name as text would
        // damage the other entry.
        itemCombo[] offered = [new() { codigo = "1", nombre = "María Ana" }, new() { codigo = "2", nombre = "Ana" }];
        var chosen = MessagingRules.Toggle(MessagingRules.Toggle([], "1"), "2");
        Assert.Equal("María Ana,Ana,", MessagingRules.ChosenNames(chosen, offered));
        Assert.Equal("María Ana,", MessagingRules.ChosenNames(MessagingRules.Toggle(chosen, "2"), offered));
    }

    [Theory]
    [InlineData(false, false, false, "True")]
    [InlineData(false, true, false, "False")]
    [InlineData(true, false, false, "False")]
    [InlineData(false, false, true, "False")]
    public void Normal_is_for_users_without_roles(bool admin, bool worker, bool agent, string normal) =>
        Assert.Equal(normal, MessagingRules.Normal(new ItemPermisos { admin = admin, trabajador = worker, agente = agent }));

    [Fact]
    public void Only_an_exact_one_offers_a_kind()
    {
        // The trailing space in "1 " and the word "True" must both fail the match.
        var answer = new tipoReceptor { d = [new() { agentes = "1", departamentos = "1 ", grupos = "True", usuarios = "1" }] };
        Assert.Equal(["1", "4"], MessagingRules.Kinds(answer));
        // With d left unset the result is an empty list, not an exception.
        Assert.Empty(MessagingRules.Kinds(new tipoReceptor()));
    }

    [Fact]
    public void Entities_and_dates_read_as_the_user_expects()
    {
        // "u0026" is the JSON escape for "&" without its backslash, so "u0026oacute;" has to
        // become "ó".
        Assert.Equal("Información útil: año", MessagingRules.Entities("Informaciu0026oacute;n u0026uacute;til: au0026ntilde;o"));
        var now = new DateTimeOffset(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);
        // Unreadable text falls back to the given clock's day, written day first for language "1".
        Assert.Equal("04-05-2026", MessagingRules.Date("not a date", "1", now));
        // These milliseconds are the same instant as now; language "2" puts the year first.
        Assert.Equal("2026-05-04", MessagingRules.Date("/Date(1777888800000)/", "2", now));
        // The expected caption is the name's first 20 characters.
        Assert.Equal("programa-fiestas-san", MessagingRules.AttachmentCaption("programa-fiestas-san-juan-2026.pdf"));
    }

    /// <summary>
    /// A single space passes as a subject; only the empty string is refused.
    /// </summary>
    [Theory]
    [InlineData("", "x", SendCheck.NoRecipient)]
    [InlineData("1", "", SendCheck.NoSubject)]
    [InlineData("1", " ", SendCheck.Ok)]
    public void A_new_message_needs_a_recipient_then_a_subject(string codes, string subject, SendCheck check) =>
        Assert.Equal(check, MessagingRules.Check(codes.Length == 0 ? [] : [codes], subject));
}
