using Arkenza.Bookings;
using Arkenza.DemoTown;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;
using Microsoft.Extensions.Logging.Abstractions;

namespace Arkenza.Tests.Bookings;

/// <summary>The demo town with a session record for one of its people, as a login leaves it.</summary>
public sealed class BookingsFixture : IAsyncDisposable
{
    private readonly HttpClient http = new();

    private BookingsFixture(Town town) => Town = town;

    public Town Town { get; }

    public Backend Backend => field ??= new Backend(http, NullLogger<Backend>.Instance);

    public static async Task<BookingsFixture> Start() => new(await Town.Start(new TownOptions { Time = Clocks.Running() }, Features.All()));

    public UserData User(string login, string idioma = "1", Action<ItemBotones>? switches = null)
    {
        var site = Town.Home;
        var person = Town.People.ByLogin(login) ?? throw new ArgumentException(login);
        var botones = new ItemBotones { reservas = true, apertura = 0, ndiascalendario = 60, nreservasmes = 10, mostrarusuarioreserva = true, permisoreserva = true };
        switches?.Invoke(botones);
        return new UserData
        {
            id = person.Id,
            codigo = person.Code,
            nombre = person.Name,
            email = person.Email,
            telefono = person.Phone,
            idioma = idioma,
            oAuthToken = Town.People.Issue(person, site),
            mainPath = site.MainPath,
            mainPathImagenes = site.FilesPath,
            permisos = new ItemPermisos { admin = person.Admin, trabajador = person.Worker, agente = person.Agent },
            listPrincipalData = new BotonesData { d = [botones] },
        };
    }

    public BookingsApi Api(UserData user) => new(Backend, user);

    /// <summary>The home town's switches; a change reaches the next login.</summary>
    public void Switches(Action<Switches> change)
    {
        change(Arkenza.DemoTown.Switches.Of(Town, Town.Home));
        Town.Save();
    }

    /// <summary>Signs in through the app's own login, so the switches and roles come from the town's answer.</summary>
    public async Task<UserData> SignIn(string login, string idioma)
    {
        var person = Town.People.ByLogin(login) ?? throw new ArgumentException(login);
        var user = new UserData { mainPath = Town.Home.MainPath, mainPathImagenes = Town.Home.FilesPath };
        // Not from the login screen: nothing is stored, so no preferences are needed.
        var service = new LoginService(new SessionApi(Backend, user), user,
            new SessionConfig(People.GuestLogin, People.GuestPassword, People.GuestId, new Encryptor(People.Salt)),
            new SessionStore(null!, null!), NullLogger<LoginService>.Instance);
        var outcome = await service.SignIn(user.mainPath, login, person.Password, fromLoginScreen: false);
        Assert.Equal(LoginResult.SignedIn, outcome.Result);
        service.Take(outcome, fromLoginScreen: false);
        user.idioma = idioma;
        return user;
    }

    public async ValueTask DisposeAsync()
    {
        await Town.DisposeAsync();
        http.Dispose();
    }
}
