/*
 * Drives the agent directory, the census form and the pharmacy calendar as a user would, in
 * headless Avalonia, against a simulated town backend. Each test starts its own NoticesHarness for
 * one login, shows a screen, opens it and waits for it to settle before tapping controls by name.
 * The checks then compare the texts on screen, the raw queries the backend received and the state
 * the screen or the town keeps. Faults and mapped answers have to be set before the tap or opening
 * they are meant to affect. Tests about timing give the screen a stopped clock and advance it by
 * hand.
 */
using Arkenza.DemoTown;
using Arkenza.Notices;
using Arkenza.Notices.Agents;
using Arkenza.Notices.Census;
using Arkenza.Notices.Pharmacies;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Avalonia.Input;

namespace Arkenza.Tests.Notices;

public sealed class AgentsCensusPharmaciesJourneyTests
{
    /// <summary>
    /// Reads the badge from the rows the list holds at that moment, so it can be called again after
    /// a reload. Single throws when the agent is missing or listed twice, so a lost row cannot pass
    /// for Subscription.None.
    /// </summary>
    private static Subscription StateOf(Agentes screen, string code) =>
        screen.List.Items.OfType<AgentRowData>().Single(r => r.Agent.codagente == code).State;

    [AvaloniaFact]
    public async Task The_directory_s_state_labels_follow_a_language_change_without_a_reload()
    {
        await using var h = await NoticesHarness.Start("jon");
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        // The choir is requested first so that a subscribed agent and a pending one are both on
        // screen before the language changes.
        await h.Tap("bAgente_" + Seed.Choir);
        await h.Tap("bOnartuSuscribir");
        Assert.Contains("Suscrito", h.VisibleTexts());
        Assert.Contains("Solicitud pendiente", h.VisibleTexts());
        // Counted only after the request, which reloads the directory itself; an earlier count
        // would make the comparison below fail.
        var reads = h.Requests.To("get_Agentes").Count;
        var rows = screen.List.Items.OfType<AgentRowData>().ToList();

        // Language "1" gives the Spanish texts and "2" the Basque ones; this test starts on "1".
        await h.Language("2");

        // The same rows, relabelled in place: nothing is asked again.
        Assert.Equal(rows, screen.List.Items.OfType<AgentRowData>());
        Assert.Equal(reads, h.Requests.To("get_Agentes").Count);
        Assert.Contains("Harpidetuta", h.VisibleTexts());
        Assert.Contains("Eskaera zain", h.VisibleTexts());
        Assert.DoesNotContain("Suscrito", h.VisibleTexts());
        Assert.DoesNotContain("Solicitud pendiente", h.VisibleTexts());
    }

    [AvaloniaFact]
    public async Task A_resident_requests_a_subscription_cancels_it_and_leaves_an_accepted_agent()
    {
        await using var h = await NoticesHarness.Start("jon");
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        var token = h.User.oAuthToken;
        Assert.Equal("&oauth=" + token, h.Requests.Last("get_Agentes")!.RawQuery); // the backend's own "?&"
        // Index 0 also fixes the order: the rowing club is the first agent whose state is asked.
        Assert.Equal($"codusuario={h.Person.Id}&codagente={Seed.Rowing}&oauth={token}", h.Requests.To("get_Agente_suscrito")[0].RawQuery);
        Assert.Equal(Subscription.Accepted, StateOf(screen, Seed.Rowing));
        Assert.Equal(Subscription.None, StateOf(screen, Seed.Choir));

        await h.Tap("bAgente_" + Seed.Choir);
        Assert.True(screen.RequestOpen);
        // The two spaces before the name are part of the text the screen builds, so a single one
        // would not match.
        Assert.Contains("¿Desea solicitar acceso a  Coro Itsasoa?", h.VisibleTexts());
        await h.Tap("bOnartuSuscribir");
        Assert.Equal($"codusuario={h.Person.Id}&idioma=1&codagente={Seed.Choir}&activo=False&oauth={token}", h.Requests.Last("InsertUsuarioAgente")!.RawQuery);
        Assert.Equal("Solicitud enviada. El agente la revisará.", screen.Result);
        Assert.Equal(Subscription.Requested, StateOf(screen, Seed.Choir)); // the clock badge

        // The hub gives this reply to the confirmation question, so it must be set before the tap.
        // The choir is now in the Requested state, and the same button therefore asks about
        // cancelling instead of opening the request pop-up.
        h.Hub.Answer = true;
        await h.Tap("bAgente_" + Seed.Choir);
        Assert.Equal("¿Desea anular la solicitud a  Coro Itsasoa?", h.Hub.Questions.Last());
        Assert.Equal($"codusuario={h.Person.Id}&codagente={Seed.Choir}&oauth={token}", h.Requests.Last("DeleteUsuarioAgente")!.RawQuery);
        Assert.Equal(Subscription.None, StateOf(screen, Seed.Choir));

        // Accepted outside the app, it shows as subscribed; leaving it is the same call.
        await h.Tap("bAgente_" + Seed.Choir);
        await h.Tap("bOnartuSuscribir");
        // The acceptance is made in the town directly, so the screen learns of it only when Open
        // reads the states again.
        Assert.True(h.Feature.AcceptSubscription(h.Site, h.Person.Id, Seed.Choir));
        await screen.Open();
        await h.Settle();
        Assert.Equal(Subscription.Accepted, StateOf(screen, Seed.Choir));
        // The hub still answers yes, so the call is made and refused by the backend. The badge
        // must then stay Accepted, which shows that it follows the outcome and not the tap.
        h.Town.Faults.Set("DeleteUsuarioAgente", Fault.Deny);
        await h.Tap("bAgente_" + Seed.Choir);
        Assert.Equal("No se ha podido completar la baja.", screen.Result);
        Assert.Equal(Subscription.Accepted, StateOf(screen, Seed.Choir));
        h.Town.Faults.ClearAll();
        await h.Tap("bAgente_" + Seed.Choir);
        Assert.Equal("Hecho: ya no recibirás sus publicaciones.", screen.Result);
        Assert.Equal(Subscription.None, StateOf(screen, Seed.Choir));
        // Checks the town's own record as well, since the badge alone would not show that the
        // subscription is gone there.
        Assert.DoesNotContain(Seed.Choir, h.Person.Subscriptions);
    }

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task The_request_pop_up_shows_an_agents_own_picture_and_none_for_an_agent_without_one(string language)
    {
        await using var h = await NoticesHarness.Start("jon", language: language);
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        var traders = screen.List.Items.OfType<AgentRowData>().Single(r => r.Agent.codagente == Seed.Traders);
        // The avatar is decoded and kept off the UI thread, after its download has answered.
        await Wait.Until(() => traders.HasPicture, "the traders' avatar");
        await h.Tap("bAgente_" + Seed.Traders);
        Assert.True(h.IsShown("PopupAvatar"));
        // Closes the traders' pop-up so that what is shown next belongs to the choir.
        await h.Press(Key.Escape);

        var choir = screen.List.Items.OfType<AgentRowData>().Single(r => r.Agent.codagente == Seed.Choir);
        // Confirms the precondition: the backend names no picture for the choir, so the missing
        // avatar below is not just a slow download.
        Assert.Equal("", choir.Agent.imagen);
        await h.Tap("bAgente_" + Seed.Choir);
        Assert.True(screen.RequestOpen);
        Assert.False(h.IsShown("PopupAvatar"));
        // Nothing was asked for a picture the answer does not name.
        Assert.DoesNotContain(h.Requests.All, c => c.Endpoint.Contains("/avatar/", StringComparison.Ordinal) && !c.Endpoint.EndsWith(".png", StringComparison.Ordinal));
        await h.Screenshot("agent-request-no-picture");
    }

    [AvaloniaFact]
    public async Task An_agent_account_does_not_find_itself_and_Back_closes_the_request_first()
    {
        await using var h = await NoticesHarness.Start("arraun", language: "2");
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        Assert.DoesNotContain(screen.List.Items.OfType<AgentRowData>(), r => r.Agent.codagente == Seed.Rowing);
        // The account's own code must be missing from the state requests too, so it is left out
        // before the states are asked and not merely hidden in the list.
        Assert.DoesNotContain(h.Requests.To("get_Agente_suscrito"), c => c["codagente"] == Seed.Rowing);
        await h.Tap("bAgente_" + Seed.Traders);
        // The account speaks Basque, and the directory names the agents in it.
        Assert.Contains("Merkatari elkartea eragilearen eskaera egin nahi duzu?", h.VisibleTexts());
        await h.Press(Key.Escape);
        Assert.False(screen.RequestOpen);
        // A count of zero shows that Escape was used up by the pop-up and did not also leave the
        // screen.
        Assert.Equal(0, h.Hub.HomeCount);
    }

    [AvaloniaFact]
    public async Task The_census_form_shows_its_missing_marks_then_sends_with_either_document_and_keeps_itself_on_failure()
    {
        await using var h = await NoticesHarness.Start("jon");
        var screen = new Empadronamiento(h.Context);
        h.Show(screen);
        screen.Open();
        await h.Settle();
        // Only the name and the number are filled in, so the marks must tell filled fields from
        // empty ones: the surname and the document type are marked, while the name and the number
        // are not. Nothing may reach the backend.
        await h.Type("inputNombre", "Jon Ander");
        await h.Type("inputDni", "12345678Z");
        await h.Tap("bEnviar");
        Assert.Empty(h.Requests.To("EnviarEmailCenso"));
        Assert.False(h.IsShown("faltaNombre"));
        Assert.True(h.IsShown("faltaApellido"));
        Assert.True(h.IsShown("faltaTipo"));
        Assert.False(h.IsShown("faltaDni"));
        Assert.Equal("Faltan datos: revisa los campos marcados.", h.Hub.Notices.Last());

        await h.Type("inputApellido", "Zubiri & Etxe");
        await h.Type("inputDireccion", "Kale Nagusia 4");
        await h.Tap("bDNI");
        // The form is complete now, so the notice that follows comes from the failed request and
        // not from a missing field.
        h.Town.Faults.Set("EnviarEmailCenso", Fault.Fail);
        await h.Tap("bEnviar");
        Assert.Equal("No se ha podido enviar la solicitud. Inténtalo de nuevo.", h.Hub.Notices.Last());
        Assert.Equal("Zubiri & Etxe", h.Find<TextBox>("inputApellido").Text);
        h.Town.Faults.ClearAll();
        // Nothing is typed again before this attempt, so the query checked below also proves that
        // the entries outlived the failure.
        await h.Tap("bEnviar");
        var sent = h.Requests.Last("EnviarEmailCenso")!;
        // The document type travels as a prefix of the number: "dni" and 12345678Z give
        // dni12345678Z. The "&" in the surname has to arrive as %26, because a bare one would end
        // the value and start another parameter. The message was left empty and its parameter is
        // still sent.
        Assert.Equal(
            "codID=1&nombre=Jon%20Ander&apellido=Zubiri%20%26%20Etxe&dni=dni12345678Z&direccion=Kale%20Nagusia%204&mensaje=" +
            $"&asunto=Certificado%20de%20Empadronamiento&idioma=1&oauth={h.User.oAuthToken}", sent.RawQuery);
        Assert.Equal("Solicitud enviada. Recibirás el certificado en breve.", h.Hub.Notices.Last());
        await Wait.Until(() => h.Find<TextBox>("inputNombre").Text == "", "the sent form to be cleared once its message has gone");
        Assert.Equal(DocumentType.None, screen.Type);
        Assert.False(h.IsShown("faltaTipo"));
        // Two requests have gone out by now, but only the accepted one left a message in the
        // outbox.
        Assert.Single(h.Town.Outbox.Items);

        foreach (var (field, text) in new[] { ("inputNombre", "Ane"), ("inputApellido", "Lasa"), ("inputDni", "XK123456"), ("inputDireccion", "Plaza 1"), ("inputMensaje", "Gracias") })
            await h.Type(field, text);
        await h.Tap("bPasaporte");
        Assert.Equal("Nº Pasaporte", h.Find<TextBox>("inputDni").PlaceholderText);
        // The text is set on the box itself to bring in a line break, whose encoding as %0A is
        // checked at the end.
        h.Find<TextBox>("inputMensaje").Text = "Gracias\nUn saludo";
        // A second press while the request is out sends nothing more.
        h.Town.Faults.Set("EnviarEmailCenso", Fault.Lag);
        // The delay keeps the first request open while the second Send starts; with an instant
        // answer the two calls might not overlap.
        h.Town.Faults.LagTime = TimeSpan.FromMilliseconds(300);
        await Task.WhenAll(screen.Send(), screen.Send());
        await h.Settle();
        // Three in all: the failed one, the accepted one and this passport one. A fourth would
        // mean that the second Send went through.
        Assert.Equal(3, h.Requests.To("EnviarEmailCenso").Count);
        var passport = h.Requests.Last("EnviarEmailCenso")!;
        Assert.Equal("pasaporteXK123456", passport["dni"]);
        Assert.Contains("&mensaje=Gracias%0AUn%20saludo&", passport.RawQuery); // line breaks percent-encoded, not "rnrn"
    }

    [AvaloniaFact]
    public async Task Pharmacies_show_today_then_a_Saturday_and_a_Sunday_of_another_month()
    {
        await using var h = await NoticesHarness.Start(People.GuestLogin, language: "2");
        var screen = new Farmaziak(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        var today = h.Town.Time.Today();
        // The query made on opening has no leading zeros, while one made by a tap on the calendar
        // has them: 5 March is dia=5&mes=3 here and dia=05&mes=03 after a tap.
        Assert.Equal($"dia={today.Day}&mes={today.Month}&anno={today.Year}&oauth={h.User.oAuthToken}", h.Requests.Last("get_guardias_New")!.RawQuery);
        Assert.Contains(screen.List.Items, i => i is PharmacyRowData { Row.OnDuty: true, Row.Day: true });
        Assert.Contains(screen.List.Items, i => i is PharmacyRowData { Row.Day: false });

        // Two months ahead matches the two taps on the next-month button. Counting from the 1st
        // means AddMonths never has to shorten the day, and the year carries over by itself:
        // November leads to January.
        var month = new DateOnly(today.Year, today.Month, 1).AddMonths(2);
        // Seven days in a row hold exactly one Saturday, so First cannot fail. It falls on the 7th
        // at the latest, which keeps the Sunday tapped later in the same month and on the same
        // grid.
        var saturday = Enumerable.Range(0, 7).Select(month.AddDays).First(d => d.DayOfWeek == DayOfWeek.Saturday);
        await h.Tap("bMesSiguiente");
        await h.Tap("bMesSiguiente");
        await h.Tap(screen.Calendar.CellOf(saturday).Name!);
        // The query is cut before "&oauth" to compare the date part alone.
        Assert.Equal($"dia={saturday.Day:00}&mes={saturday.Month:00}&anno={saturday.Year}", h.Requests.Last("get_guardias_New")!.RawQuery.Split("&oauth")[0]);
        // Off duty, a pharmacy shows its Saturday piece, and one open only on weekdays is left out.
        var saturdayRows = screen.List.Items.OfType<PharmacyRowData>().Where(r => !r.Row.OnDuty).ToList();
        // Assert.All passes on an empty list, so the rows must be shown to exist before their
        // hours are checked.
        Assert.NotEmpty(saturdayRows);
        Assert.All(saturdayRows, r => Assert.Contains(r.Row.Hours, new[] { "9:30-13:30", "10:00-13:00", "9:00-14:00" }));
        Assert.DoesNotContain(saturdayRows, r => r.Row.Name == "Farmacia Zubiri");
        Assert.Contains(screen.List.Items.OfType<PharmacyRowData>(), r => r.Row.Name is "Farmacia PEÑA" or "Farmacia Mª Jesús Etxeberria");

        var count = h.Requests.To("get_guardias_New").Count;
        await h.Tap(screen.Calendar.CellOf(saturday).Name!);
        Assert.Equal(count, h.Requests.To("get_guardias_New").Count); // the same day twice loads once
        await h.Tap(screen.Calendar.CellOf(saturday.AddDays(1)).Name!);
        var sunday = screen.List.Items.OfType<PharmacyRowData>().Where(r => !r.Row.OnDuty).Select(r => r.Row.Hours).ToList();
        Assert.All(sunday, x => Assert.Equal("11:00-13:00", x));
        Assert.Equal(saturday.AddDays(1), screen.Shown);
    }

    /// <summary>A subscription write fails on any answer that holds "-1", not only on "-1" alone.</summary>
    [AvaloniaTheory]
    [InlineData("InsertUsuarioAgente", "-1: ya solicitado", "No se ha podido enviar la solicitud.")]
    [InlineData("DeleteUsuarioAgente", "Error -1", "No se ha podido completar la baja.")]
    public async Task A_subscription_answer_holding_minus_one_is_a_failure(string endpoint, string answer, string notice)
    {
        // The endpoint decides which agent is tapped. The choir has no subscription, so its tap
        // opens the request pop-up, which needs a second tap to send. The rowing club is accepted,
        // so its tap asks the hub about leaving, and the hub says yes.
        await using var h = await NoticesHarness.Start("jon");
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        h.Town.Map(endpoint, _ => Answer.Json(Envelope.D(answer)));
        h.Hub.Answer = true;
        await h.Tap("bAgente_" + (endpoint == "InsertUsuarioAgente" ? Seed.Choir : Seed.Rowing));
        if (endpoint == "InsertUsuarioAgente") await h.Tap("bOnartuSuscribir");
        // The write did reach the backend, so the notice comes from reading its answer and not
        // from a request that was never made.
        Assert.Single(h.Requests.To(endpoint));
        Assert.Equal(notice, screen.Result);
    }

    /// <summary>A downloaded avatar is kept as PNG under the backend's file name, whatever it came as, and read from there next time.</summary>
    [AvaloniaFact]
    public async Task An_agents_avatar_is_kept_as_png_and_read_back_without_a_download()
    {
        await using var h = await NoticesHarness.Start("jon");
        // The backend's file has a ".png" name but holds a JPEG.
        h.Town.Files.Register(h.Site, "1/avatar/merkatari.png", () => Pictures.Landscape("merkatari", 120, 120));
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        await Wait.Until(() => screen.List.Items.OfType<AgentRowData>().Single(r => r.Agent.codagente == Seed.Traders).HasPicture, "the traders' avatar");
        // The name in the store is the backend's file name with "avatar_" in front.
        var kept = h.Context.Pictures!.loadImage("avatar_merkatari.png")!;
        // A PNG file begins with these four bytes, so the JPEG was converted and not stored as it
        // came.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, kept[..4]);

        // Taken before the directory is opened again; the number must be the same once the picture
        // is back.
        var asked = h.Requests.All.Count(c => c.Endpoint.EndsWith("/avatar/merkatari.png", StringComparison.Ordinal));
        await screen.Open();
        await h.Settle();
        await Wait.Until(() => screen.List.Items.OfType<AgentRowData>().Single(r => r.Agent.codagente == Seed.Traders).HasPicture, "the kept avatar");
        Assert.Equal(asked, h.Requests.All.Count(c => c.Endpoint.EndsWith("/avatar/merkatari.png", StringComparison.Ordinal)));
    }

    /// <summary>Moving the grid forgets the last tap: the same day tapped again after a month change loads again.</summary>
    [AvaloniaFact]
    public async Task A_day_tapped_again_after_moving_the_month_loads_again()
    {
        await using var h = await NoticesHarness.Start("jon");
        var screen = new Farmaziak(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        var today = h.Town.Time.Today();
        // Takes the 10th, or the 11th when today is the 10th, so that the tapped day differs from
        // the one loaded on opening. Both days exist in every month.
        var day = new DateOnly(today.Year, today.Month, today.Day == 10 ? 11 : 10);
        await h.Tap(screen.Calendar.CellOf(day).Name!);
        await h.Tap(screen.Calendar.CellOf(day).Name!);
        // Counted after both taps, so only what happens from the month change onwards can raise
        // it.
        var count = h.Requests.To("get_guardias_New").Count;
        await h.Tap("bMesSiguiente");
        await h.Tap("bMesAnterior");
        await h.Tap(screen.Calendar.CellOf(day).Name!);
        // Exactly one more: paging forward and back loads nothing by itself, and the tap loads
        // once.
        Assert.Equal(count + 1, h.Requests.To("get_guardias_New").Count);
        Assert.Equal($"dia={day.Day:00}&mes={day.Month:00}&anno={day.Year}", h.Requests.Last("get_guardias_New")!.RawQuery.Split("&oauth")[0]);
    }

    /// <summary>The badge reads the state answer for "true" first, the tap for "false" first.</summary>
    [AvaloniaTheory]
    [InlineData("true", Subscription.Accepted, "¿Desea darse de baja de  Coro Itsasoa?")]
    [InlineData("false", Subscription.Requested, "¿Desea anular la solicitud a  Coro Itsasoa?")]
    [InlineData("{\"activo\":true,\"pendiente\":false}", Subscription.Accepted, "¿Desea anular la solicitud a  Coro Itsasoa?")]
    [InlineData("ninguna", Subscription.None, "¿Desea solicitar acceso a  Coro Itsasoa?")]
    public async Task The_badge_and_the_tap_read_the_state_answer_each_its_own_way(string answer, Subscription badge, string question)
    {
        await using var h = await NoticesHarness.Start("jon");
        // Mapped before Open, because the badge is worked out while the directory loads. Every
        // agent gets the same answer here.
        h.Town.Map("get_Agente_suscrito", _ => Answer.Json(Envelope.D(answer)));
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        // The object answer holds both words, so the badge finds "true" and shows Accepted, while
        // the tap finds "false" and asks about cancelling a request. "ninguna" holds neither,
        // which gives no subscription and leads to the request pop-up.
        Assert.Equal(badge, StateOf(screen, Seed.Choir));
        // Declining ends the matter at the question, so no subscription is removed and the
        // question stays there to be read.
        h.Hub.Answer = false;
        await h.Tap("bAgente_" + Seed.Choir);
        // The question sits in one of two places: in the pop-up when a request is offered,
        // otherwise among those put to the hub.
        var asked = screen.RequestOpen ? h.VisibleTexts().Single(t => t.StartsWith('¿')) : h.Hub.Questions.Single();
        Assert.Equal(question, asked);
    }

    /// <summary>
    /// Each agent's row is finished, its avatar downloaded, before the next agent's state is asked; the answer to a
    /// request shows over the directory, and Back closes it and stays there.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Solicitud enviada. El agente la revisará.")]
    [InlineData("2", "Eskaera bidali da. Eragileak aztertuko du.")]
    public async Task Each_avatar_comes_before_the_next_agent_s_state_and_Back_closes_the_answer_on_the_directory(string language, string sent)
    {
        await using var h = await NoticesHarness.Start("jon", language: language);
        var screen = new Agentes(h.Context);
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        // Keeps the requests in the order they were made. The agent code is filled in for state
        // requests only, so other requests cannot match an agent in the search below.
        var asked = h.Requests.All.Select(c => (c.Endpoint, Agent: c.Endpoint == "get_Agente_suscrito" ? c["codagente"] : "")).ToList();
        var agents = screen.List.Items.OfType<AgentRowData>().Select(r => r.Agent).ToList();
        // Without at least one agent that has a picture, the loop would skip every row and check
        // nothing.
        Assert.Contains(agents, a => a.imagen.Length > 0);
        // Stops one short of the end, since the last agent has no successor to compare with.
        for (var i = 0; i + 1 < agents.Count; i++)
        {
            if (agents[i].imagen.Length == 0) continue;
            var avatar = asked.FindIndex(c => c.Endpoint.EndsWith("/avatar/" + agents[i].imagen, StringComparison.Ordinal));
            var next = asked.FindIndex(c => c.Agent == agents[i + 1].codagente);
            // FindIndex gives -1 when nothing matches. A missing avatar fails the first test, and
            // a missing state request fails the second, because no index from 0 up is below -1.
            Assert.True(avatar >= 0 && avatar < next, $"{agents[i].codagente}'s avatar before {agents[i + 1].codagente}'s state");
        }

        await h.Tap("bAgente_" + Seed.Choir);
        await h.Tap("bOnartuSuscribir");
        Assert.Equal(sent, screen.Result);
        Assert.Contains(sent, h.VisibleTexts());
        await h.Screenshot("agent-result");
        await h.Press(Key.Escape);
        Assert.Null(screen.Result);
        Assert.Equal(0, h.Hub.HomeCount);
        Assert.Equal(Subscription.Requested, StateOf(screen, Seed.Choir));
        // The first Escape only closed the answer. With nothing left over the directory, this one
        // goes home and the count rises to 1.
        await h.Press(Key.Escape);
        Assert.Equal(1, h.Hub.HomeCount);
    }

    /// <summary>The answer to a request shows for one second over the directory, which has reloaded beneath it.</summary>
    [AvaloniaTheory]
    [InlineData("1", "Solicitud enviada. El agente la revisará.")]
    [InlineData("2", "Eskaera bidali da. Eragileak aztertuko du.")]
    public async Task The_answer_to_a_request_shows_for_one_second(string language, string sent)
    {
        await using var h = await NoticesHarness.Start("jon", language: language);
        // The screen gets its own context with a stopped clock in place of the harness's, so the
        // answer cannot vanish while the test is still settling.
        var clock = Clocks.Stopped();
        var screen = new Agentes(new NoticesContext(h.Hub, h.Backend, h.User, clock));
        h.Show(screen);
        await screen.Open();
        await h.Settle();
        await h.Tap("bAgente_" + Seed.Choir);
        await h.Tap("bOnartuSuscribir");
        await h.Settle();
        Assert.Equal(sent, screen.Result);
        Assert.Equal(Subscription.Requested, StateOf(screen, Seed.Choir));
        // Stops one tick short of the second and then adds that tick, which pins the limit from
        // both sides: the answer is still there at the first point and goes at the second.
        clock.Advance(TimeSpan.FromSeconds(1) - TimeSpan.FromTicks(1));
        await h.Settle();
        Assert.Equal(sent, screen.Result);
        clock.Advance(TimeSpan.FromTicks(1));
        await Wait.Until(() => screen.Result is null, "the answer to go after one second");
    }

    /// <summary>
    /// The census form's missing marks and the number's placeholder of the type chosen last stay across a reset; a
    /// sent form is cleared only once its message has gone.
    /// </summary>
    [AvaloniaTheory]
    [InlineData("1", "Nº DNI", "Nº Pasaporte")]
    [InlineData("2", "NAN zenbakia", "Pasaporte zenbakia")]
    public async Task The_census_form_keeps_marks_and_placeholder_across_a_reset_and_clears_once_its_message_has_gone(string language, string dni, string passport)
    {
        await using var h = await NoticesHarness.Start("jon", language: language);
        var clock = Clocks.Stopped();
        var screen = new Empadronamiento(new NoticesContext(h.Hub, h.Backend, h.User, clock));
        h.Show(screen);
        screen.Open();
        await h.Settle();
        string[] marks = ["faltaNombre", "faltaApellido", "faltaTipo", "faltaDni", "faltaDireccion"];
        // No type has been chosen yet, and the placeholder is the DNI one.
        Assert.Equal(dni, h.Find<TextBox>("inputDni").PlaceholderText);
        await h.Tap("bEnviar");
        Assert.All(marks, m => Assert.True(h.IsShown(m), m));
        // Opening the screen again is what resets the form.
        screen.Open();
        await h.Settle();
        Assert.All(marks, m => Assert.True(h.IsShown(m), m + " after a reset"));

        foreach (var (field, text) in new[] { ("inputNombre", "Jon"), ("inputApellido", "Lasa"), ("inputDni", "XK123456"), ("inputDireccion", "Plaza 1") })
            await h.Type(field, text);
        await h.Tap("bPasaporte");
        await h.Tap("bEnviar");
        Assert.Equal("pasaporteXK123456", h.Requests.Last("EnviarEmailCenso")!["dni"]);
        // A send that passes the checks hides the marks, which a reset alone did not do.
        Assert.All(marks, m => Assert.False(h.IsShown(m), m));
        // The message is up: the form is still as sent, and is not sent again.
        Assert.Equal(("Jon", DocumentType.Passport), (h.Find<TextBox>("inputNombre").Text, screen.Type));
        // This tap must add no request, so one sent form cannot be submitted twice while its
        // message is showing.
        await h.Tap("bEnviar");
        Assert.Single(h.Requests.To("EnviarEmailCenso"));
        // One tick before the notice time is up the form is still filled; the next tick lets it be
        // cleared.
        clock.Advance(OverlayHost.NoticeTime - TimeSpan.FromTicks(1));
        await h.Settle();
        Assert.Equal("Jon", h.Find<TextBox>("inputNombre").Text);
        clock.Advance(TimeSpan.FromTicks(1));
        await Wait.Until(() => h.Find<TextBox>("inputNombre").Text == "", "the sent form to be cleared");
        Assert.Equal(DocumentType.None, screen.Type);
        // The type goes back to None but the placeholder stays on the passport, so the two do not
        // move together.
        Assert.Equal(passport, h.Find<TextBox>("inputDni").PlaceholderText);
        screen.Open();
        await h.Settle();
        Assert.Equal(passport, h.Find<TextBox>("inputDni").PlaceholderText);
    }
}
