/*
 * Runs the messaging screen in a window of its own against a demo town started for each test. Open
 * shows the screen and waits for both lists; the tests then tap, type and go back through the
 * hub's back stack. Checks look at the screen, at what the hub recorded (notices, links, waits)
 * and at the requests in t.Calls. Requests finish after the tap that starts them, so Until waits
 * for a visible result, often with t.Hub.Waits back at 0. Faults, mapped answers and queued
 * confirmations must be set before the tap they are meant for.
 */
using Arkenza.DemoTown;
using Arkenza.DemoTown.Messaging;
using Arkenza.Messaging;
using Arkenza.Tests.Support;
using Arkenza.Tests.Ui;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Material.Icons;
using static Arkenza.Tests.Messaging.MessagingTown;

namespace Arkenza.Tests.Messaging;

/// <summary>Journeys through the messaging screen against the demo town.</summary>
public sealed class MessagingJourneyTests
{
    /// <summary>
    /// The screen is put in its window before it is opened, and it is handed back once neither list
    /// is loading. Language "1" is Spanish and "2" is Basque.
    /// </summary>
    private static async Task<(Mezularitza Screen, Window Window)> Open(MessagingTown t, string idioma)
    {
        var screen = new Mezularitza(t.Ctx);
        var window = Show(screen, idioma);
        await screen.Open();
        // Waits for the end of loading and not for items, because a failed list is a valid result
        // that the failed inbox test depends on.
        await Until(() => screen.Find<PagedList>("listaRecibidos").Look != ListLook.Loading && screen.Find<PagedList>("listaEnviados").Look != ListLook.Loading);
        return (screen, window);
    }

    /// <summary>
    /// Single makes a missing subject or a repeated one fail here. A reload may replace the rows,
    /// so a test that reloads looks its row up again.
    /// </summary>
    private static MessageRowModel Row(Mezularitza screen, string list, string subject) =>
        screen.Find<PagedList>(list).Items.Cast<MessageRowModel>().Single(r => r.Subject == subject);

    /// <summary>Opens a new message addressed to the first department offered, the choice closed again.</summary>
    private static async Task ComposeToTheFirstDepartment(MessagingTown t, Mezularitza screen, Window window)
    {
        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bPopUpTipoReceptor"));
        // The kinds may come after the pop-up is shown, so the button is waited for as well as the
        // pop-up.
        await Until(() => screen.ChoiceShown && TryById<Button>(screen, "bReceptor-2") is not null);
        Tap(window, ById<Button>(screen, "bReceptor-2"));
        // Choosing a kind closes the pop-up and loads its recipients. The recipients' row is
        // opened after that load, or row 0 might not exist yet.
        await Until(() => !screen.ChoiceShown && t.Hub.Waits == 0);
        Tap(window, screen.Find<Button>("bPopUpReceptor"));
        Tap(window, ById<Button>(screen, "bReceptor-0"));
        // The recipients' list stays open after a pick, so this pop closes the list and leaves the
        // compose view in place.
        t.Hub.Back.Pop();
    }

    /// <summary>
    /// Follows one message from unread to read, then checks that a sent message opened next carries
    /// nothing over from it.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_reads_an_unread_message_with_its_link_and_attachment(string idioma)
    {
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        var row = Row(screen, "listaRecibidos", "Obras en la calle Nagusia");
        Assert.Equal(MaterialIconKind.Email, row.Icon);

        Tap(window, ById<Button>(screen, row.RowName));
        Assert.Equal(MaterialIconKind.EmailOpenOutline, row.Icon); // at once, before the server answers
        // The attachments come with a request of their own, after the message is already in view.
        await Until(() => screen.Find<ItemsControl>("ContainerAdjuntos").ItemCount == 1);
        Assert.True(screen.MessageShown);
        // The sender is a department, so its name follows the language of the session.
        Assert.Equal(idioma == "1" ? "Urbanismo" : "Hirigintza", screen.Find<TextBlock>("txtNombre").Text);
        Screenshot(window, idioma, "message");

        var body = screen.Find<RichLabel>("txtCuerpo");
        Assert.Contains("https://arkenza.eus/obras", body.LinkAddresses);
        // The button's id holds "¬" where the address opened below holds a hyphen:
        // "plano¬obras.jpg" leads to "plano-obras.jpg".
        Tap(window, ById<Button>(screen, "bAdjunto-plano¬obras.jpg"));
        // Single also proves that the tap opened one link and that showing the message opened
        // none.
        Assert.Equal(t.Site.FilesPath + "idcontent/1/mensajes/plano-obras.jpg", t.Hub.Links.Single());

        // A sent message shows no attachment of the one read before.
        t.Hub.Back.Pop();
        Tap(window, screen.Find<Button>("bEnviados"));
        Tap(window, ById<Button>(screen, ((MessageRowModel)screen.Find<PagedList>("listaEnviados").Items[0]).RowName));
        Assert.True(screen.MessageShown);
        // Checked with no wait: the earlier attachment must be gone as soon as the sent message is
        // in view.
        Assert.Equal(0, screen.Find<ItemsControl>("ContainerAdjuntos").ItemCount);
        // A sent message offers no reply, so its button is hidden.
        Assert.False(screen.Find<Button>("bResponder").IsVisible);
        Screenshot(window, idioma, "message-sent");

        // Back to the list, reloaded: still read.
        t.Hub.Back.Pop();
        Assert.False(screen.MessageShown);
        await screen.Reload();
        await Until(() => screen.Find<PagedList>("listaRecibidos").Look == ListLook.Items);
        // The row is looked up again after the reload, so the read mark now comes from the town
        // and not from the change made on the tap.
        Assert.True(Row(screen, "listaRecibidos", "Obras en la calle Nagusia").Read);
        // One update for the whole test: neither opening the sent message nor the reload adds
        // another.
        Assert.Single(t.Calls("UpdateMensaje"));
    }

    /// <summary>
    /// The two lists load apart from each other: a fault in one leaves the other with its items,
    /// and the failed one offers its own retry.
    /// </summary>
    [AvaloniaFact]
    public async Task A_failed_inbox_says_so_and_retries()
    {
        await using var t = await Start("ane", "2");
        // Set before Open, because the inbox is first asked for there.
        t.Town.Faults.Set("GetMensajesUsuarioIdioma_Recibidos", Fault.Fail);
        var (screen, window) = await Open(t, "2");
        var inbox = screen.Find<PagedList>("listaRecibidos");
        Assert.Equal(ListLook.Failed, inbox.Look);
        Assert.Equal(ListLook.Items, screen.Find<PagedList>("listaEnviados").Look);
        t.Town.Faults.ClearAll();
        // The button is looked for inside the inbox, so the list that failed is the one that
        // retries.
        Tap(window, inbox.Find<Button>("bReintentar"));
        await Until(() => inbox.Look == ListLook.Items);
    }

    /// <summary>
    /// Goes through a whole compose: two notices that stop the send, a send the server denies, and
    /// the same message sent again with nothing retyped.
    /// </summary>
    [AvaloniaFact]
    public async Task A_resident_writes_to_two_departments_after_the_notices_of_a_missing_recipient_and_subject()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.True(screen.ComposeShown);
        Assert.False(screen.Find<Button>("bPopUpEmisor").IsVisible); // a resident writes as herself

        // Recipient and subject are both missing here, and the recipient is the one told first.
        Tap(window, screen.Find<Button>("bEnviar"));
        Assert.Equal("Elige al menos un destinatario.", t.Hub.Notices.Last());

        Tap(window, screen.Find<Button>("bPopUpTipoReceptor"));
        await Until(() => screen.ChoiceShown);
        Tap(window, ById<Button>(screen, "bReceptor-2"));
        // The kind closes its pop-up and opens no other; the recipients are chosen from their own row.
        await Until(() => !screen.ChoiceShown && t.Hub.Waits == 0);
        Tap(window, screen.Find<Button>("bPopUpReceptor"));
        Tap(window, ById<Button>(screen, "bReceptor-0"));
        Tap(window, ById<Button>(screen, "bReceptor-2"));
        Tap(window, screen.Find<Button>("bVolver"));
        // Button numbers are positions while these are department codes: rows 0 and 2 stand for
        // codes 1 and 3.
        Assert.Equal(["1", "3"], screen.Receptores);
        // Each name is followed by a comma, the last one too.
        Assert.Equal("Urbanismo,Servicios sociales,", screen.Find<TextBlock>("txtReceptores").Text);

        Tap(window, screen.Find<Button>("bEnviar"));
        Assert.Equal("Escribe el asunto del mensaje.", t.Hub.Notices.Last());
        // Both notices came before any request: a send that lacks something never leaves the
        // screen.
        Assert.Empty(t.Calls("InsertarMensaje"));

        screen.Find<TextBox>("inputAsunto").Text = "Ruido en la plaza";
        screen.Find<TextBox>("inputMensaje").Text = "Hola,\npor favor revisad el ruido.";
        // The first complete send is refused, to show that a failure keeps the view, the text and
        // the recipients.
        t.Town.Faults.Set("InsertarMensaje", Fault.Deny);
        Tap(window, screen.Find<Button>("bEnviar"));
        await Until(() => t.Hub.Notices.Last() == "No se ha podido enviar el mensaje. Inténtalo de nuevo.");
        Assert.True(screen.ComposeShown);
        Assert.Equal("Ruido en la plaza", screen.Find<TextBox>("inputAsunto").Text); // nothing typed is lost
        Assert.Equal(["1", "3"], screen.Receptores);

        t.Town.Faults.ClearAll();
        Tap(window, screen.Find<Button>("bEnviar"));
        await Until(() => t.Hub.Notices.Last() == "Mensaje enviado");
        Assert.False(screen.ComposeShown);
        // The refused send and the accepted one: the screen does not repeat a request by itself.
        Assert.Equal(2, t.Calls("InsertarMensaje").Count);
        // A resident writes as a person, so the sender's id is set and the sender's department is
        // -1. Departments travel joined by commas in codreceptordepartamento, with codreceptor at
        // -1. The body gains a line break at its end, the last %0A, and commas stay unescaped.
        Assert.Equal(
            $"asunto=Ruido%20en%20la%20plaza&mensaje=Hola,%0Apor%20favor%20revisad%20el%20ruido.%0A&codemisor={t.User.id}&codreceptor=-1" +
            $"&codemisordepartamento=-1&codreceptordepartamento=1,3&oauth={Uri.EscapeDataString(t.User.oAuthToken)}&tipoReceptor=2",
            t.Calls("InsertarMensaje")[^1].RawQuery);
        // The sent list is read again after a send, so the new message appears there without a
        // manual reload.
        await Until(() => screen.Find<PagedList>("listaEnviados").Items.Cast<MessageRowModel>().Any(r => r.Subject == "Ruido en la plaza"));
        Assert.Empty(screen.Receptores); // and the next compose starts clean, but for the kind
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.Equal("", screen.Find<TextBox>("inputAsunto").Text);
        // The kind is still "2" although its caption is back to the placeholder. That is why the
        // recipients' row says "Elige…" and not "Elige antes el tipo", its text while no kind is
        // set.
        Assert.Equal(("Elige…", "Elige…", "2"), (screen.Find<TextBlock>("txtTipoReceptor").Text, screen.Find<TextBlock>("txtReceptores").Text, screen.Kind));
    }

    /// <summary>
    /// The chosen kind and the recipients it offered outlive the back action and a send: the recipients' row opens
    /// them again without asking. Only the screen's reset sets the kind back.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Elige…", "Urbanismo,")]
    [InlineData("2", "Aukeratu…", "Hirigintza,")]
    public async Task The_chosen_kind_survives_the_back_action_and_a_send_until_the_reset(string idioma, string placeholder, string chosen)
    {
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        await ComposeToTheFirstDepartment(t, screen, window);
        Assert.Equal(chosen, screen.Find<TextBlock>("txtReceptores").Text);
        t.Hub.Back.Pop(); // the compose view goes
        Assert.False(screen.ComposeShown);

        // Counted before the view is opened again, so an equal count at the end proves that the
        // recipients offered were those already held.
        var asked = t.Calls("CargarComboAgentesDepartamentos").Count;
        Tap(window, screen.Find<Button>("bBerria"));
        // The captions go back to their placeholder although the kind is kept, so the caption does
        // not tell which kind is in force.
        Assert.Equal(("2", placeholder, placeholder), (screen.Kind, screen.Find<TextBlock>("txtTipoReceptor").Text, screen.Find<TextBlock>("txtReceptores").Text));
        Tap(window, screen.Find<Button>("bPopUpReceptor"));
        Assert.True(screen.ChoiceShown);
        Tap(window, ById<Button>(screen, "bReceptor-0"));
        t.Hub.Back.Pop();
        screen.Find<TextBox>("inputAsunto").Text = "Otra vez";
        Tap(window, screen.Find<Button>("bEnviar"));
        await Until(() => !screen.ComposeShown);
        Assert.Equal(asked, t.Calls("CargarComboAgentesDepartamentos").Count);
        // The kept kind still decides where the code goes: kind 2 puts department 1 in
        // codreceptordepartamento and leaves codreceptor at -1.
        Assert.Equal(("2", "-1", "1"), (t.Calls("InsertarMensaje")[^1]["tipoReceptor"], t.Calls("InsertarMensaje")[^1]["codreceptor"], t.Calls("InsertarMensaje")[^1]["codreceptordepartamento"]));
        Assert.Equal("2", screen.Kind);

        screen.resetVentana();
        // "-1" stands for no kind chosen.
        Assert.Equal("-1", screen.Kind);
    }

    /// <summary>Every result of a send or a reply stays 3 s; a reply sent stays in view until its message goes.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Elige al menos un destinatario.", "Respuesta enviada")]
    [InlineData("2", "Aukeratu hartzaile bat gutxienez.", "Erantzuna bidali da")]
    public async Task Results_last_three_seconds_and_a_sent_reply_stays_in_view_until_then(string idioma, string noRecipient, string replied)
    {
        await using var t = await Start("ane", idioma);
        // Time moves only by Advance. The overlay and the screen get the same clock, because the
        // notice's end and the reply view's end must fall together.
        var clock = Clocks.Stopped();
        t.Hub.Overlay.Time = clock;
        // Open is not used here, since the screen needs a context that carries the stopped clock.
        var screen = new Mezularitza(t.Ctx with { Time = clock });
        var window = Show(screen, idioma);
        await screen.Open();
        await Until(() => screen.Find<PagedList>("listaRecibidos").Look == ListLook.Items);
        string? Shown() => t.Hub.Overlay.NoticeText;

        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bEnviar"));
        await t.NoticeLasts(clock, noRecipient, 3000);
        t.Hub.Back.Pop();

        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "¿Vienes a la regata?").RowName));
        // The request for attachments shows that the message was opened, and no waits left shows
        // that its requests are over.
        await Until(() => t.Hub.Waits == 0 && t.Calls("get_adjuntos").Count == 1);
        Tap(window, screen.Find<Button>("bResponder"));
        // Counted before the reply, so that the moment of the reload can be told apart from the
        // moment of the send.
        var before = t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count;
        Tap(window, screen.Find<Button>("bEnviarResponder"));
        await Until(() => Shown() == replied);
        await Until(() => t.Hub.Waits == 0);
        Assert.True(screen.ReplyShown);
        // The reply has been sent but the lists are not read again yet: the reload waits until the
        // view closes.
        Assert.Equal(before, t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count);
        // 2900 ms is still short of the 3000, so the notice and the reply view must both be there.
        clock.Advance(TimeSpan.FromMilliseconds(2900));
        await Until(() => true);
        Assert.Equal((true, replied), (screen.ReplyShown, Shown()));
        // 2900 + 200 = 3100 ms, past the 3000: the notice, the reply and the message below it all
        // go, and one reload follows.
        clock.Advance(TimeSpan.FromMilliseconds(200));
        await Until(() => !screen.ReplyShown && !screen.MessageShown && Shown() is null);
        await Until(() => t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count == before + 1);
    }

    /// <summary>
    /// The two ways back differ in the reply view: the arrow goes up one layer to the message,
    /// while the key closes the reply and the message together.
    /// </summary>
    [AvaloniaFact]
    public async Task In_the_reply_view_the_Back_key_returns_to_the_lists_and_the_back_arrow_to_the_message()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        // Opens the message and then the reply over it, so that both ways back start from the same
        // two layers.
        async Task Reply()
        {
            Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "¿Vienes a la regata?").RowName));
            await Until(() => t.Hub.Waits == 0 && screen.MessageShown);
            Tap(window, screen.Find<Button>("bResponder"));
            Assert.True(screen.ReplyShown);
        }

        await Reply();
        Tap(window, screen.Find<TopBar>("Bar").BackButton);
        Assert.Equal((false, true), (screen.ReplyShown, screen.MessageShown));
        t.Hub.Back.Pop();
        Assert.False(screen.MessageShown);

        await Reply();
        // PopKey plays the Back key, where Pop and the arrow take one step. A count of 0
        // afterwards proves that no closed view left its step on the stack.
        Assert.True(t.Hub.Back.PopKey());
        Assert.Equal((false, false, 0), (screen.ReplyShown, screen.MessageShown, t.Hub.Back.Count));
    }

    /// <summary>
    /// Sends to three kinds of recipient as the same department, then checks in which field each
    /// kind's codes travel and who the reader sees as sender.
    /// </summary>
    [AvaloniaFact]
    public async Task A_worker_writes_as_a_department_to_users_groups_and_agents()
    {
        await using var t = await Start("maite", "1");
        var (screen, window) = await Open(t, "1");
        // The kind is the number in the id of its button, and the rows are positions in the list
        // that kind offers. It returns once the compose view closes, so the next call starts from
        // the lists.
        async Task Write(string kind, string subject, params int[] rows)
        {
            Tap(window, screen.Find<Button>("bBerria"));
            Tap(window, screen.Find<Button>("bPopUpEmisor"));
            // The first department of the worker, whose code is the "1" expected in
            // codemisordepartamento below.
            Tap(window, ById<Button>(screen, "bEmisor+0"));
            Tap(window, screen.Find<Button>("bPopUpTipoReceptor"));
            await Until(() => TryById<Button>(screen, "bReceptor-" + kind) is not null);
            Tap(window, ById<Button>(screen, "bReceptor-" + kind));
            // The kind's recipients must be loaded before their rows are tapped.
            await Until(() => !screen.ChoiceShown && t.Hub.Waits == 0);
            Tap(window, screen.Find<Button>("bPopUpReceptor"));
            foreach (var i in rows) Tap(window, ById<Button>(screen, "bReceptor-" + i));
            t.Hub.Back.Pop();
            screen.Find<TextBox>("inputAsunto").Text = subject;
            screen.Find<TextBox>("inputMensaje").Text = "Aviso del ayuntamiento.";
            Tap(window, screen.Find<Button>("bEnviar"));
            await Until(() => !screen.ComposeShown);
        }

        await Write("4", "Aviso a vecinos", 0);
        await Write("3", "Aviso a grupos", 0, 1);
        await Write("1", "Aviso a agentes", 0);
        var calls = t.Calls("InsertarMensaje");
        Assert.Equal(["4", "3", "1"], calls.Select(c => c["tipoReceptor"]));
        // The sender is chosen anew in each message, and all three must carry the department.
        Assert.All(calls, c => Assert.Equal("1", c["codemisordepartamento"]));
        // Groups travel as departments do: codes joined by a comma in codreceptordepartamento, and
        // -1 in codreceptor.
        Assert.Equal(("-1", "101,102"), (calls[1]["codreceptor"], calls[1]["codreceptordepartamento"]));
        // An agent travels as a person does, with the code in codreceptor and -1 in the
        // department's field.
        Assert.Equal((Seed.Rowing, "-1"), (calls[2]["codreceptor"], calls[2]["codreceptordepartamento"]));

        // The first user offered receives it, from the department.
        var first = t.Town.People.ById(calls[0]["codreceptor"])!;
        // Signing in as the recipient and asking the API directly reads that inbox without opening
        // a second screen.
        t.SignIn(first.Login);
        var inbox = (await t.Ctx.Api.Recibidos(TestContext.Current.CancellationToken)).Value;
        // The reader sees the department as sender, not the worker who wrote.
        Assert.Equal("Urbanismo", inbox.d.Single(m => m.asunto == "Aviso a vecinos").departamentode);
    }

    /// <summary>The recipients' row opens its own choice before any kind is chosen: empty, saying why, and nothing is asked.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Destinatarios", "Elige antes el tipo")]
    [InlineData("2", "Hartzaileak", "Aukeratu lehenik mota")]
    public async Task The_recipients_row_before_a_kind_opens_an_empty_recipients_choice(string idioma, string title, string empty)
    {
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        Tap(window, screen.Find<Button>("bBerria"));
        Tap(window, screen.Find<Button>("bPopUpReceptor"));
        Assert.True(screen.ChoiceShown);
        Assert.Equal((title, true, empty), (screen.Find<TextBlock>("txtPopUpTitulo").Text, screen.Find<TextBlock>("txtPopUpVacio").IsVisible, screen.Find<TextBlock>("txtPopUpVacio").Text));
        // A button 2 would be the departments row of the kinds, so its absence shows that the
        // kinds' choice was not opened instead.
        Assert.Null(TryById<Button>(screen, "bReceptor-2"));
        // Without a kind there is nothing to ask for, so the row must not send a request.
        Assert.Empty(t.Calls("CargarComboAgentesDepartamentos"));
    }

    /// <summary>The sender row shows its placeholder on every opening until a row is chosen: the user's name, or a department's.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Elige…", "Urbanismo")]
    [InlineData("2", "Aukeratu…", "Hirigintza")]
    public async Task The_sender_row_starts_on_its_placeholder_and_shows_the_row_chosen(string idioma, string placeholder, string department)
    {
        await using var t = await Start("maite", idioma);
        var (screen, window) = await Open(t, idioma);
        // Read again on each call, as the caption changes with every choice; a null text counts as
        // empty.
        string Sender() => screen.Find<TextBlock>("txtEmisor").Text ?? "";

        Tap(window, screen.Find<Button>("bBerria"));
        Assert.Equal(placeholder, Sender());
        Tap(window, screen.Find<Button>("bPopUpEmisor"));
        // The ids are "bEmisor+" and a number: -1 is the user's own row, and departments count
        // from 0.
        Tap(window, ById<Button>(screen, "bEmisor+-1"));
        Assert.Equal("Maite Urrutia", Sender());
        Tap(window, screen.Find<Button>("bPopUpEmisor"));
        Tap(window, ById<Button>(screen, "bEmisor+0"));
        Assert.Equal(department, Sender());
        // Choosing a sender has closed its pop-up, so this pop leaves the compose view.
        t.Hub.Back.Pop();

        Tap(window, screen.Find<Button>("bBerria"));
        // The sender chosen is not kept from one compose to the next, unlike the kind of
        // recipient.
        Assert.Equal(placeholder, Sender());
    }

    /// <summary>A send or a reply whose answer holds "-1" anywhere failed: its notice says so and what was typed stays.</summary>
    [AvaloniaTheory]
    [InlineData("1", "No se ha podido enviar el mensaje. Inténtalo de nuevo.", "No se ha podido enviar la respuesta. Inténtalo de nuevo.")]
    [InlineData("2", "Ezin izan da mezua bidali. Saiatu berriro.", "Ezin izan da erantzuna bidali. Saiatu berriro.")]
    public async Task An_answer_holding_minus_one_is_a_failed_send_or_reply(string idioma, string sendFailed, string replyFailed)
    {
        await using var t = await Start("ane", idioma);
        var (screen, window) = await Open(t, idioma);
        // The answer arrives as a normal one and holds "-1" in the middle of a sentence, so
        // neither a failed request nor an answer equal to "-1" can explain the notice.
        t.Town.Map("InsertarMensaje", _ => Answer.Json(Envelope.D("Error -1: no guardado")));

        await ComposeToTheFirstDepartment(t, screen, window);
        screen.Find<TextBox>("inputAsunto").Text = "Farola";
        Tap(window, screen.Find<Button>("bEnviar"));
        // The notice and the end of the wait are both awaited, so the view is examined after the
        // send is completely over.
        await Until(() => t.Hub.Notices.Count == 1 && t.Hub.Waits == 0);
        Assert.Equal(sendFailed, t.Hub.Notices.Single());
        Assert.Equal((true, "Farola"), (screen.ComposeShown, screen.Find<TextBox>("inputAsunto").Text));
        // Leaves the compose view, still open after the failure, so that the inbox rows can be
        // tapped.
        t.Hub.Back.Pop();

        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "¿Vienes a la regata?").RowName));
        await Until(() => t.Hub.Waits == 0 && t.Calls("get_adjuntos").Count == 1);
        Tap(window, screen.Find<Button>("bResponder"));
        screen.Find<TextBox>("inputMensajeResponder").Text = "Bai";
        Tap(window, screen.Find<Button>("bEnviarResponder"));
        await Until(() => t.Hub.Notices.Count == 2 && t.Hub.Waits == 0);
        Assert.Equal(replyFailed, t.Hub.Notices.Last());
        Assert.Equal((true, "Bai"), (screen.ReplyShown, screen.Find<TextBox>("inputMensajeResponder").Text));
        // One request for the send and one for the reply: a failure is told, not retried.
        Assert.Equal(2, t.Calls("InsertarMensaje").Count);
    }

    /// <summary>
    /// Covers three replies: to a person, to a department, and from staff. In each one the fields
    /// not used are sent as -1, and the checks read who is addressed and in whose name.
    /// </summary>
    [AvaloniaFact]
    public async Task Replies_go_to_the_person_or_department_and_staff_answer_as_their_department()
    {
        await using var t = await Start("ane", "2");
        var (screen, window) = await Open(t, "2");
        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "¿Vienes a la regata?").RowName));
        await Until(() => t.Hub.Waits == 0 && t.Calls("get_adjuntos").Count == 1);
        Tap(window, screen.Find<Button>("bResponder"));
        Assert.Equal("Jon Zubiri", screen.Find<TextBlock>("txtResponderA").Text); // the sender, not the user
        // "ER: " is the reply prefix in Basque; Spanish uses "RV: ".
        Assert.Equal("ER: ¿Vienes a la regata?", screen.Find<TextBox>("inputAsuntoResponder").Text);
        screen.Find<TextBox>("inputMensajeResponder").Text = "Bai, noski!";

        // Back (the arrow or Escape) leaves the reply and empties it: the next reply starts blank.
        t.Hub.Back.Pop();
        Assert.True(screen.MessageShown);
        Assert.Equal("", screen.Find<TextBox>("inputMensajeResponder").Text);
        Tap(window, screen.Find<Button>("bResponder"));
        screen.Find<TextBox>("inputMensajeResponder").Text = "Bai, noski!";
        var send = screen.Find<Button>("bEnviarResponder");
        // The 400 ms delay keeps the first send unanswered while the second tap arrives.
        t.Town.Faults.LagTime = TimeSpan.FromMilliseconds(400);
        t.Town.Faults.Set("InsertarMensaje", Fault.Lag);
        Tap(window, send);
        Tap(window, send); // a second tap while sending does nothing
        await Until(() => !screen.ReplyShown && !screen.MessageShown);
        t.Town.Faults.ClearAll();
        // Single is the proof that the second tap sent nothing.
        var toJon = t.Calls("InsertarMensaje").Single();
        // A person is answered by id in codreceptor, with both department fields at -1.
        Assert.Equal((Seed.People().ByLogin("jon")!.Id, "-1", "-1"), (toJon["codreceptor"], toJon["codreceptordepartamento"], toJon["codemisordepartamento"]));

        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "Jai egitaraua / Programa de fiestas").RowName));
        await Until(() => t.Calls("get_adjuntos").Count == 2 && t.Hub.Waits == 0);
        Tap(window, screen.Find<Button>("bResponder"));
        Assert.Equal("Kultura", screen.Find<TextBlock>("txtResponderA").Text);
        Tap(window, screen.Find<Button>("bEnviarResponder"));
        await Until(() => t.Calls("InsertarMensaje").Count == 2);
        // A department is answered by its code, 2 for Kultura, in codreceptordepartamento, and
        // codreceptor is -1.
        Assert.Equal(("-1", "2", "-1"), (t.Calls("InsertarMensaje")[1]["codreceptor"], t.Calls("InsertarMensaje")[1]["codreceptordepartamento"], t.Calls("InsertarMensaje")[1]["codemisordepartamento"]));

        // Maite answers Ane's message to her department as that department.
        t.SignIn("maite", "1");
        (screen, window) = await Open(t, "1");
        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "Farola itzalita plazan").RowName));
        await Until(() => t.Hub.Waits == 0 && screen.MessageShown);
        Tap(window, screen.Find<Button>("bResponder"));
        Tap(window, screen.Find<Button>("bEnviarResponder"));
        await Until(() => t.Calls("InsertarMensaje").Count == 3);
        // She chooses no sender: the reply takes the department the message was written to, code
        // 1, and goes to Ane as a person.
        Assert.Equal(("1", MessagingSeed.Ane), (t.Calls("InsertarMensaje")[2]["codemisordepartamento"], t.Calls("InsertarMensaje")[2]["codreceptor"]));
        t.SignIn("ane");
        var inbox = (await t.Ctx.Api.Recibidos(TestContext.Current.CancellationToken)).Value;
        // The prefix is Spanish because the reply was written in a session of language "1",
        // whatever the language of the subject.
        Assert.Equal("Urbanismo", inbox.d.First(m => m.asunto == "RV: Farola itzalita plazan").departamentode);
    }

    /// <summary>
    /// Each box gets one refused and one confirmed deletion; a refusal must send no request.
    /// </summary>
    [AvaloniaFact]
    public async Task A_deletion_is_cancelled_once_and_confirmed_once_in_each_box()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        var inbox = screen.Find<PagedList>("listaRecibidos");
        var sent = screen.Find<PagedList>("listaEnviados");
        // Taken as numbers now, because the lists change as rows are deleted.
        var before = (inbox.Items.Count, sent.Items.Count);
        var first = (MessageRowModel)inbox.Items[0];

        // The answer is queued before the tap, as the confirmation takes it when it asks.
        t.Hub.Answers.Enqueue(false);
        Tap(window, ById<Button>(screen, first.DeleteName));
        // An empty queue shows that the question was asked and refused, so the check for no
        // request is not made too early.
        await Until(() => t.Hub.Answers.Count == 0);
        Assert.Empty(t.Calls("EliminarMensajeByCod"));

        t.Hub.Answers.Enqueue(true);
        Tap(window, ById<Button>(screen, first.DeleteName));
        await Until(() => t.Calls("EliminarMensajeByCod").Count == 1 && inbox.Items.Count == before.Item1 - 1);

        Tap(window, screen.Find<Button>("bEnviados"));
        var mine = (MessageRowModel)sent.Items[0];
        t.Hub.Answers.Enqueue(false);
        Tap(window, ById<Button>(screen, mine.DeleteName));
        // The refusal and the confirmation follow each other here; a total of 2 deletions, one
        // from each box, proves that the refused one sent nothing.
        t.Hub.Answers.Enqueue(true);
        Tap(window, ById<Button>(screen, mine.DeleteName));
        await Until(() => t.Calls("EliminarMensajeByCod").Count == 2 && sent.Items.Count == before.Item2 - 1);
        // The code must be that of the row tapped, written in plain digits whatever the culture of
        // the machine.
        Assert.Equal(mine.Item.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Calls("EliminarMensajeByCod")[1]["codigo"]);
    }

    /// <summary>
    /// The inbox shows the whole answer at once, drawing only the rows in view; markup the backend keeps escaped
    /// ("&amp;lt;b&amp;gt;") is read as text in the row and in the message.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_long_inbox_is_shown_whole_and_escaped_markup_reads_as_text(string idioma)
    {
        await using var t = await Start("ane", idioma);
        var data = MessagingFeature.Data(t.Town, t.Site);
        // The rows are put straight into the town's data, under its lock and before Open, so the
        // first load already brings them.
        t.Town.State.Locked(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                var code = data.NextMessage++;
                // Numbers run from "Aviso 1" to "Aviso 59"; the last of the 60 carries the escaped
                // markup in place of a number.
                var subject = i == 59 ? "Hola &lt;b&gt;x&lt;/b&gt; fin" : (idioma == "1" ? "Aviso " : "Oharra ") + (i + 1);
                data.Messages.Add(new StoredMessage { Code = code, From = MessagingSeed.Jon, Subject = subject, Body = "Hola &lt;b&gt;x&lt;/b&gt; fin", At = t.Town.Epoch.AddMinutes(i) });
                // A message and its place in a box are stored apart, with codes of their own: the
                // row points to the message and names the owner who sees it.
                data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = code, Owner = MessagingSeed.Ane, Received = true });
            }
            return 0;
        });
        var (screen, window) = await Open(t, idioma);
        ShownWhole<MessageRow>(screen.Find<PagedList>("listaRecibidos"), 60);
        Screenshot(window, idioma, "inbox-long");

        // "Hola &lt;b&gt;x&lt;/b&gt; fin" must read "Hola x fin": the escapes are undone and the
        // tags do not show.
        var row = Row(screen, "listaRecibidos", "Hola x fin");
        Tap(window, ById<Button>(screen, row.RowName));
        await Until(() => t.Hub.Waits == 0 && screen.MessageShown);
        Assert.Equal("Hola x fin", screen.Find<TextBlock>("txtAsunto").Text);
        // Trimmed because the space around the body does not matter here, only its words.
        Assert.Equal("Hola x fin", screen.Find<RichLabel>("txtCuerpo").PlainText.Trim());
    }

    /// <summary>A new message sent, the lists come back on the box they were on, the inbox or the sent box.</summary>
    [AvaloniaTheory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task After_a_new_message_the_lists_stay_on_the_box_they_were_on(int page)
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        // Page 0 is the inbox, where the screen opens, and page 1 is the sent box.
        if (page == 1) Tap(window, screen.Find<Button>("bEnviados"));
        await ComposeToTheFirstDepartment(t, screen, window);
        screen.Find<TextBox>("inputAsunto").Text = "Contenedores llenos";
        // Counted after Open, so exactly one more request stands for the reload that follows the
        // send.
        var asked = t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count;
        Tap(window, screen.Find<Button>("bEnviar"));
        await Until(() => !screen.ComposeShown && t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count == asked + 1 && t.Hub.Waits == 0);
        Assert.Equal(page, screen.Find<ScrollSnapRect2>("snap").CurrentPage);
        // The page and the marked button are checked apart, since the right page with the wrong
        // button marked would mislead the reader.
        Assert.Equal((page == 0, page == 1), (screen.Find<Button>("bRecibidos").Classes.Contains("selected"), screen.Find<Button>("bEnviados").Classes.Contains("selected")));
    }

    /// <summary>A deletion tells nothing, whether the backend took it or not; both boxes are read again and show which.</summary>
    [AvaloniaTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_deletion_says_nothing_whatever_the_answer_and_both_boxes_reload(bool fails)
    {
        await using var t = await Start("ane", "2");
        var (screen, window) = await Open(t, "2");
        var inbox = screen.Find<PagedList>("listaRecibidos");
        var before = inbox.Items.Count;
        var first = (MessageRowModel)inbox.Items[0];
        // Set after Open, so that the lists load normally and the deletion alone fails.
        if (fails) t.Town.Faults.Set("EliminarMensajeByCod", Fault.Fail);
        // Both boxes are counted because a deletion in one of them reloads the two.
        var asked = (Sent: t.Calls("GetMensajesUsuarioIdioma_Enviados").Count, Received: t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count);
        t.Hub.Answers.Enqueue(true);
        Tap(window, ById<Button>(screen, first.DeleteName));
        // The count rises when the request arrives, not when its rows are drawn, so the end of the
        // waits and the list's look are awaited too.
        await Until(() => t.Calls("GetMensajesUsuarioIdioma_Recibidos").Count == asked.Received + 1 && t.Hub.Waits == 0 && inbox.Look == ListLook.Items);
        Assert.Equal(asked.Sent + 1, t.Calls("GetMensajesUsuarioIdioma_Enviados").Count);
        Assert.Equal(first.Item.codigo.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Calls("EliminarMensajeByCod").Single()["codigo"]);
        Assert.Empty(t.Hub.Notices);
        // The reloaded list is the one sign of the outcome: the row is still there if the backend
        // failed, and there is one row less if it did not.
        Assert.Equal(fails ? before : before - 1, inbox.Items.Count);
    }

    /// <summary>
    /// No subject is cut: one typed longer than any field limit goes whole, and a reply to a long subject carries it
    /// whole after its prefix.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_long_subject_goes_whole_in_a_new_message_and_in_a_reply(string idioma)
    {
        await using var t = await Start("ane", idioma);
        // The phrase has 33 characters, so nine of them and "fin" make 300.
        var subject = string.Concat(Enumerable.Repeat("Farola apagada junto al frontón, ", 9)) + "fin";
        // Guards the test itself: with a shorter phrase it would pass without trying a long
        // subject.
        Assert.True(subject.Length > 250);
        var data = MessagingFeature.Data(t.Town, t.Site);
        // The same subject is also stored as a received message, before Open, for the reply in the
        // second half.
        t.Town.State.Locked(() =>
        {
            var code = data.NextMessage++;
            data.Messages.Add(new StoredMessage { Code = code, From = MessagingSeed.Jon, Subject = subject, Body = "Kaixo", At = t.Town.Epoch });
            data.Rows.Add(new BoxRow { Code = data.NextRow++, Message = code, Owner = MessagingSeed.Ane, Received = true });
            return 0;
        });
        var (screen, window) = await Open(t, idioma);

        await ComposeToTheFirstDepartment(t, screen, window);
        var field = screen.Find<TextBox>("inputAsunto");
        Tap(window, field);
        // Typed through the window and not set as Text, because a text box applies its length
        // limit to what is typed.
        window.KeyTextInput(subject);
        UiHarness.Settle();
        Assert.Equal(subject, field.Text);
        Screenshot(window, idioma, "compose-long-subject");
        Tap(window, screen.Find<Button>("bEnviar"));
        await Until(() => !screen.ComposeShown && t.Hub.Waits == 0);
        Assert.Equal(subject, t.Calls("InsertarMensaje").Single()["asunto"]);

        // Finding the row by the full subject also proves that the list's model holds it uncut.
        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", subject).RowName));
        await Until(() => t.Hub.Waits == 0 && screen.MessageShown);
        Tap(window, screen.Find<Button>("bResponder"));
        // The prefix adds 4 characters, so the reply carries 304.
        var prefixed = (idioma == "1" ? "RV: " : "ER: ") + subject;
        Assert.Equal(prefixed, screen.Find<TextBox>("inputAsuntoResponder").Text);
        Screenshot(window, idioma, "reply-long-subject");
        Tap(window, screen.Find<Button>("bEnviarResponder"));
        await Until(() => t.Calls("InsertarMensaje").Count == 2);
        Assert.Equal(prefixed, t.Calls("InsertarMensaje")[1]["asunto"]);
    }

    /// <summary>
    /// Changes the language with a pop-up open over a half-written message. Captions must follow at
    /// once, while the open views and the typed text stay as they are.
    /// </summary>
    [AvaloniaFact]
    public async Task A_language_change_reaches_the_open_screen_its_choice_and_what_was_typed_stays()
    {
        await using var t = await Start("ane", "1");
        var (screen, window) = await Open(t, "1");
        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "Obras en la calle Nagusia").RowName));
        await Until(() => screen.MessageShown && t.Hub.Waits == 0);
        // A received message is labelled with "De", its sender; the sent one at the end must show
        // the Basque label for a recipient.
        Assert.Equal("De", screen.Find<TextBlock>("lblDeOPara").Text);
        t.Hub.Back.Pop();
        Tap(window, screen.Find<Button>("bBerria"));
        screen.Find<TextBox>("inputAsunto").Text = "Contenedores";
        // Before a kind is chosen the two rows differ: one asks for a choice, the other says that
        // the kind comes first.
        Assert.Equal(("Elige…", "Elige antes el tipo"), (screen.Find<TextBlock>("txtTipoReceptor").Text, screen.Find<TextBlock>("txtReceptores").Text));
        Tap(window, screen.Find<Button>("bPopUpTipoReceptor"));
        await Until(() => screen.ChoiceShown && TryById<Button>(screen, "bReceptor-2") is not null);
        // The kind's caption is read from the accessible name of its button, so that name has to
        // change with the language too.
        Assert.Equal(("Tipo de destinatario", "Departamentos"), (screen.Find<TextBlock>("txtPopUpTitulo").Text, Avalonia.Automation.AutomationProperties.GetName(ById<Button>(screen, "bReceptor-2"))));

        // The app's captions and the screen's own texts change language together, as the settings screen makes them.
        t.Hub.Texts.Apply("2");
        UiHarness.Language("2");

        // The same screen, its choice still open, now in Basque.
        Assert.Same(screen, window.Content);
        Assert.True(screen.ChoiceShown);
        Assert.Equal("Mezuak", screen.Find<TopBar>("Bar").Title);
        Assert.Equal(("Hartzaile mota", "Sailak"), (screen.Find<TextBlock>("txtPopUpTitulo").Text, Avalonia.Automation.AutomationProperties.GetName(ById<Button>(screen, "bReceptor-2"))));
        Screenshot(window, "2", "language-changed-kinds");
        // The choice is closed to read the rows beneath it, whose placeholders must have changed
        // while they were covered.
        t.Hub.Back.Pop();
        Assert.Equal(("Aukeratu…", "Aukeratu lehenik mota"), (screen.Find<TextBlock>("txtTipoReceptor").Text, screen.Find<TextBlock>("txtReceptores").Text));
        Assert.Equal("Contenedores", screen.Find<TextBox>("inputAsunto").Text);
        t.Hub.Back.Pop();
        Tap(window, screen.Find<Button>("bEnviados"));
        Tap(window, ById<Button>(screen, ((MessageRowModel)screen.Find<PagedList>("listaEnviados").Items[0]).RowName));
        // A message opened after the change takes the new language, and a sent one names its
        // recipient.
        Assert.Equal("Nori", screen.Find<TextBlock>("lblDeOPara").Text);
    }

    /// <summary>
    /// Takes a picture of the views in both languages as a worker, who sees more than a resident:
    /// the sender's choice and the kind of users. It has few checks of its own; the waits are there
    /// so that the pictures show loaded views.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Every_view_in_both_languages(string idioma)
    {
        await using var t = await Start("maite", idioma);
        var (screen, window) = await Open(t, idioma);
        Screenshot(window, idioma, "inbox");
        Tap(window, screen.Find<Button>("bEnviados"));
        await Until(() => screen.Find<PagedList>("listaEnviados").Look == ListLook.Items);
        Screenshot(window, idioma, "sent");
        Tap(window, screen.Find<Button>("bRecibidos"));
        Tap(window, ById<Button>(screen, Row(screen, "listaRecibidos", "Farola itzalita plazan").RowName));
        await Until(() => t.Hub.Waits == 0 && screen.MessageShown);
        Tap(window, screen.Find<Button>("bResponder"));
        screen.Find<TextBox>("inputMensajeResponder").Text = idioma == "1" ? "Gracias por avisar." : "Eskerrik asko abisatzeagatik.";
        Screenshot(window, idioma, "reply");
        // The first pop leaves the reply and the second the message, which uncovers the lists and
        // their new message button.
        t.Hub.Back.Pop();
        t.Hub.Back.Pop();
        Tap(window, screen.Find<Button>("bBerria"));
        Assert.True(screen.Find<Button>("bPopUpEmisor").IsVisible); // staff choose as whom they write
        Tap(window, screen.Find<Button>("bPopUpEmisor"));
        Screenshot(window, idioma, "compose-sender");
        Tap(window, ById<Button>(screen, "bEmisor+1"));
        // The number in the button is a position and Emisor is a code: the second department
        // offered has code 3.
        Assert.Equal("3", screen.Emisor);
        Tap(window, screen.Find<Button>("bPopUpTipoReceptor"));
        await Until(() => TryById<Button>(screen, "bReceptor-4") is not null);
        Screenshot(window, idioma, "compose-kinds");
        Tap(window, ById<Button>(screen, "bReceptor-4"));
        // The recipients of the kind must be loaded, or the second row tapped next might not
        // exist.
        await Until(() => !screen.ChoiceShown && t.Hub.Waits == 0);
        Tap(window, screen.Find<Button>("bPopUpReceptor"));
        Tap(window, ById<Button>(screen, "bReceptor-1"));
        Screenshot(window, idioma, "compose-recipients");
        // Closes the recipients' list alone; the compose view stays for the pictures that follow.
        t.Hub.Back.Pop();
        screen.Find<TextBox>("inputAsunto").Text = idioma == "1" ? "Ayudas para el alquiler" : "Alokairurako laguntzak";
        screen.Find<TextBox>("inputMensaje").Text = idioma == "1" ? "Buenos días:\nya está abierta la convocatoria." : "Egun on:\ndeialdia zabalik dago.";
        Screenshot(window, idioma, "compose");
        (window.Width, window.Height) = (360, 600);
        // The narrow window is used for this one picture, and the usual size is restored for the
        // last one.
        Screenshot(window, idioma, "compose-small");
        (window.Width, window.Height) = (412, 846);
        // Set this late so that the earlier pictures show a loaded inbox. The next load gets an
        // answer that cannot be read.
        t.Town.Faults.Set("GetMensajesUsuarioIdioma_Recibidos", Fault.Garbage);
        t.Hub.Back.Pop();
        // Loads the inbox directly and awaits it, so that the failed look is in place before the
        // picture is taken.
        await screen.LoadRecibidos();
        Screenshot(window, idioma, "inbox-failed");
    }
}
