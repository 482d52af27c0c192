using Arkenza.Agenda;
using Arkenza.DemoTown;
using Arkenza.DemoTown.Agenda;
using Arkenza.Wire;

namespace Arkenza.Tests.Agenda;

/// <summary>The agenda's requests as the town receives them, and what the town answers.</summary>
public sealed class AgendaApiTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    private static string Keys(Call call) => string.Join(",", call.Keys);

    [Theory]
    [InlineData(false, "codAgente,unificado,idioma,fechaini,fechafin,trabajador,agente,admin,codusuario,oauth")]
    [InlineData(true, "codAgente,unificado,idioma,fechaini,fechafin,trabajador,agente,codusuario,admin,oauth")]
    public async Task The_list_request_carries_its_keys_in_order(bool userBeforeAdmin, string keys)
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(AgendaFixture.Maite);
        var result = await f.Api(user).Events(Seed.Rowing, "2024-6-01", "2024-6-30", userBeforeAdmin, Cancel);
        Assert.True(result.Succeeded);
        var call = f.Town.Requests.Last("CargarEventoByCodagenteFechaNew")!;
        Assert.Equal("GET", call.Method);
        Assert.Equal(keys, Keys(call));
        Assert.Equal(
            [Seed.Rowing, "False", "1", "2024-6-01", "2024-6-30", "True", "False", "False", AgendaFixture.Maite, user.oAuthToken],
            new[] { "codAgente", "unificado", "idioma", "fechaini", "fechafin", "trabajador", "agente", "admin", "codusuario", "oauth" }.Select(k => call[k]).ToArray());
    }

    [Fact]
    public async Task Detail_sign_up_cancel_and_administrators_send_their_keys_in_order()
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(AgendaFixture.Ane);
        var api = f.Api(user);
        var pottery = f.Event("Taller de cerámica").Code.ToString();

        Assert.True((await api.Event(pottery, Cancel)).Succeeded);
        Assert.True((await api.SignUp(pottery, 1, Cancel)).Succeeded);
        Assert.True((await api.CancelSignUp(pottery, Cancel)).Succeeded);
        Assert.True((await api.Administrators(Cancel)).Succeeded);

        var detail = f.Town.Requests.Last("CargarEventoByCod")!;
        Assert.Equal("idioma,codevento,codUsuario,oauth", Keys(detail));
        Assert.Equal(("2", pottery, AgendaFixture.Ane), (detail["idioma"], detail["codevento"], detail["codUsuario"]));
        var signUp = f.Town.Requests.Last("InsertUpdate_agendaregistro")!;
        Assert.Equal("codevento,nombre,email,telefono,cantidad,codUsuario,oauth", Keys(signUp));
        Assert.Equal("codevento=" + pottery + "&nombre=Ane%20Etxeberria&email=ane%40arkenza.eus&telefono=600111222&cantidad=1&codUsuario=" + AgendaFixture.Ane + "&oauth=",
            signUp.RawQuery[..signUp.RawQuery.IndexOf("oauth=", StringComparison.Ordinal)] + "oauth=");
        Assert.Equal("codevento,codUsuario,oauth", Keys(f.Town.Requests.Last("Delete_agendaregistro")!));
        Assert.Equal("oauth", Keys(f.Town.Requests.Last("ObtenerAdministradores")!));
        Assert.All(f.Town.Requests.All, c => Assert.Equal(user.oAuthToken, c["oauth"]));
    }

    [Fact]
    public async Task The_message_is_encoded_once_with_its_line_breaks_as_rnrn()
    {
        await using var f = await AgendaFixture.Start();
        var user = f.Session(AgendaFixture.Ane);
        var sent = await f.Api(user).SendMessage("Taller de cerámica", "2 reserva a nombre de Ane\n Fecha: 05-03-2024\n", "1005,1004,1001", Cancel);
        Assert.True(sent.Succeeded);
        Assert.DoesNotContain("-1", sent.Value);
        var call = f.Town.Requests.Last("InsertarMensaje")!;
        Assert.Equal("asunto,mensaje,codemisor,codreceptor,codemisordepartamento,codreceptordepartamento,oauth,tipoReceptor", Keys(call));
        var raw = call.RawQuery;
        Assert.StartsWith("asunto=Taller%20de%20cer%C3%A1mica&mensaje=2%20reserva%20a%20nombre%20de%20Anernrn%20Fecha%3A%2005-03-2024rnrn&codemisor=1&codreceptor=1005%2C1004%2C1001&codemisordepartamento=0&codreceptordepartamento=-1&oauth=", raw);
        Assert.EndsWith("&tipoReceptor=1", raw);
        Assert.DoesNotContain("%25", raw);
        var message = Assert.Single(f.Messages.Messages);
        Assert.Equal(["1005", "1004", "1001"], message.Recipients);
    }

    [Theory]
    [InlineData("1005,9999,1001")]
    [InlineData("")]
    public async Task A_message_to_an_unknown_user_is_refused(string recipients)
    {
        await using var f = await AgendaFixture.Start();
        var sent = await f.Api(f.Session(AgendaFixture.Ane)).SendMessage("Asunto", "Texto", recipients, Cancel);
        Assert.Equal(Failure.Refused, sent.Failure);
        Assert.Empty(f.Messages.Messages);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Padded_and_bare_days_list_the_events_that_overlap_them(bool padded)
    {
        await using var f = await AgendaFixture.Start();
        var api = f.Api(f.Session(AgendaFixture.Ane));
        var fiestas = f.Event("Fiestas del barrio de la Marina");
        var middle = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(fiestas.Start, AgendaTown.Zone).Date).AddDays(1);
        var day = AgendaRules.DayText(middle, padded);
        var list = (await api.Events("", day, day, false, Cancel)).Value.d;
        var row = Assert.Single(list, e => e.codigo == fiestas.Code.ToString());
        Assert.Equal((AgendaFixture.Day(fiestas.Start), AgendaFixture.Day(fiestas.End)), (row.fechaini, row.fechafin));
        Assert.False(row.udalaNotAgente);
        Assert.Equal("#6B4AA0", row.color);
        Assert.All(list, e => Assert.Equal("", e.agente));
    }

    [Fact]
    public async Task Inactive_events_show_to_staff_only_and_agents_list_their_own()
    {
        await using var f = await AgendaFixture.Start();
        var postponed = f.Event("Charla sobre el plan de movilidad (aplazada)");
        var day = AgendaFixture.Day(postponed.Start);
        var resident = (await f.Api(f.Session(AgendaFixture.Ane)).Events("", day, day, false, Cancel)).Value.d;
        var worker = (await f.Api(f.Session(AgendaFixture.Maite)).Events("", day, day, false, Cancel)).Value.d;
        Assert.DoesNotContain(resident, e => e.codigo == postponed.Code.ToString());
        Assert.Contains(worker, e => e.codigo == postponed.Code.ToString() && !e.activo);

        var regatta = f.Event("Regata de traineras");
        var rowingDay = AgendaFixture.Day(regatta.Start);
        var rowing = (await f.Api(f.Session(AgendaFixture.Ane)).Events(Seed.Rowing, rowingDay, rowingDay, false, Cancel)).Value.d;
        var row = Assert.Single(rowing);
        Assert.Equal((true, Seed.Rowing, "Arraun taldea"), (row.udalaNotAgente, row.agente, row.agenteIzena));
    }

    [Fact]
    public async Task The_detail_gives_the_users_places_and_everybodys()
    {
        await using var f = await AgendaFixture.Start();
        var pottery = f.Event("Taller de cerámica");
        var api = f.Api(f.Session(AgendaFixture.Ane));
        var before = (await api.Event(pottery.Code.ToString(), Cancel)).Value.d.Single();
        Assert.Equal(("-1", "9", "10", "2", "true", "15.000000"), (before.apuntado, before.totalApuntados, before.aforo, before.maximoporpersona, before.registro, before.precio));
        Assert.StartsWith("/Date(", before.inicio);
        Assert.Equal(pottery.Start.ToUnixTimeMilliseconds(), Dates.DateTimeParse(before.inicio)!.Value.ToUnixTimeMilliseconds());

        Assert.True((await api.SignUp(pottery.Code.ToString(), 1, Cancel)).Succeeded);
        var after = (await api.Event(pottery.Code.ToString(), Cancel)).Value.d.Single();
        Assert.Equal(("1", "10"), (after.apuntado, after.totalApuntados));
        // Full now: another member's place does not fit.
        var jon = await f.Api(f.Session(AgendaFixture.Jon)).SignUp(pottery.Code.ToString(), 1, Cancel);
        Assert.Equal(Failure.Refused, jon.Failure);
    }

    [Fact]
    public async Task The_guest_cannot_sign_up_and_a_bad_token_reads_nothing()
    {
        await using var f = await AgendaFixture.Start();
        var guest = f.Session(People.GuestId);
        var walk = f.Event("Paseo guiado por la ría").Code.ToString();
        Assert.Equal(Failure.Refused, (await f.Api(guest).SignUp(walk, 1, Cancel)).Failure);
        var stranger = f.Session(AgendaFixture.Ane);
        stranger.oAuthToken = "nope";
        Assert.Equal(Failure.Unreadable, (await f.Api(stranger).Event(walk, Cancel)).Failure);
    }

    [Fact]
    public async Task Event_photos_are_drawn_under_their_name_with_blanks_as_percent_20()
    {
        await using var f = await AgendaFixture.Start();
        var api = f.Api(f.Session(AgendaFixture.Ane));
        Assert.EndsWith("idcontent/1/eventos/abesbatza%20kontzertua.jpg", api.PhotoAddress("abesbatza kontzertua.jpg"));
        Assert.NotNull(SkiaSharp.SKBitmap.Decode((await api.Photo("abesbatza kontzertua.jpg", Cancel)).Value));
        Assert.NotNull(SkiaSharp.SKBitmap.Decode((await api.Photo("azoka.png", Cancel)).Value));
        f.Town.Files.DrawUnknown = false;
        Assert.Equal(Failure.Status, (await api.Photo("nothing.png", Cancel)).Failure);
    }

    [Fact]
    public async Task The_seed_has_what_the_agenda_shows_off()
    {
        await using var f = await AgendaFixture.Start();
        var events = f.Data.Events.Where(e => e.Site == "arkenza").ToList();
        var day = (TownEvent e) => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(e.Start, AgendaTown.Zone).Date);
        Assert.Contains(events.GroupBy(day), g => g.Count() >= 5);
        Assert.Contains(events, e => !e.Active);
        Assert.Contains(events, e => day(e) != DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(e.End, AgendaTown.Zone).Date));
        Assert.Equal(2, f.Data.Administrators.Count);
        Assert.All(f.Data.Administrators, code => Assert.Contains(f.Town.People.Accounts, p => p.Code == code));
        Assert.True(f.Data.Count("arkenza", "") > 0 && f.Data.Count("arkenza", Seed.Rowing) > 0 && f.Data.Count("arkenza", Seed.Choir) > 0);
        Assert.Equal(0, f.Data.Count("arkenza", Seed.Traders));
        // The login answer hands these counts out: a page needs events.
        var switches = Switches.Of(f.Town, f.Town.Home);
        Assert.Equal(f.Data.Count("arkenza", ""), switches.countAgendaUdala);
        Assert.Equal(f.Data.Count("arkenza", Seed.Choir), switches.Of(Seed.Choir).countAgenda);
    }
}
