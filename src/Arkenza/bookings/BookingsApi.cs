using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Bookings;

/// <summary>The booking endpoints, one method each, keys in the order the backend expects. The user is its code, not its id.</summary>
public sealed class BookingsApi(Backend backend, UserData user)
{
    /// <summary>Steps 1 to 14: most booking answers.</summary>
    public static readonly Cleaning Lists = Cleaning.ListWithParagraphs;

    /// <summary>Steps 1 to 9, then 16: the working calendar and the opening hours.</summary>
    public static readonly Cleaning Brackets = Cleaning.Brackets;

    /// <summary>Steps 1 to 9: the venues.</summary>
    public static readonly Cleaning Venues = Cleaning.BracketsOnly;

    /// <summary>
    /// The rooms keep their line breaks as the "%0A" marker (the information panel turns them back), then steps 5 to 11
    /// and 15.
    /// </summary>
    public static readonly Cleaning Rooms = new("rooms",
        [text => text.Replace("\n", HtmlText.LineMarker, StringComparison.Ordinal), .. Cleaning.Numbered("", 5, 6, 7, 8, 9, 10, 11, 15).Steps]);

    public Task<Result<listaRecinto>> CargarComboRecintos(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarComboRecintos")
            // "especial" is always sent as False, whatever the town's switch.
            .With("idioma", user.idioma).With("codusu", user.codigo).With("especial", "False").With("oauth", user.oAuthToken)
            .Read<listaRecinto>(Venues, cancel);

    public Task<Result<listaSala>> CargarComboSalas(string codrecintos, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarComboSalas")
            .With("idioma", user.idioma).With("codrecintos", codrecintos).With("oauth", user.oAuthToken)
            .Read<listaSala>(Rooms, cancel);

    public Task<Result<listaUsuariosSalas>> Get_UsuarioSalas(string codsala, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_UsuarioSalas")
            .With("codusuario", user.codigo).With("codsala", codsala).With("oauth", user.oAuthToken)
            .Read<listaUsuariosSalas>(Lists, cancel);

    public Task<Result<listaUsuariosAdminsSalas>> Get_UsuarioSalasAdmins(string codsala, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_UsuarioSalasAdmins")
            .With("codusuario", user.codigo).With("codsala", codsala).With("oauth", user.oAuthToken)
            .Read<listaUsuariosAdminsSalas>(Lists, cancel);

    public Task<Result<listaCalendario>> Get_CalendarioReservas(string codrecinto, string codsala, int anyo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_CalendarioReservas")
            .With("codrecinto", codrecinto).With("codsala", codsala).With("anyo", anyo).With("oauth", user.oAuthToken)
            .Read<listaCalendario>(Lists, cancel);

    /// <summary>The working calendar of a year; this endpoint alone wants the year between single quotes.</summary>
    public Task<Result<calendarioLaboral>> Get_CalendarioLaboral(int anyo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_CalendarioLaboral")
            .With("anyo", "'" + anyo.ToString(CultureInfo.InvariantCulture) + "'").With("oauth", user.oAuthToken)
            .Read<calendarioLaboral>(Brackets, cancel);

    /// <summary>The bookings of one room on one day ("yyyy-MM-dd"; empty before a day is chosen).</summary>
    public Task<Result<listaReservas>> Get_ReservasDiasBySalaFecha(string fecha, string codsala, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_ReservasDiasBySalaFecha")
            .With("fechaini", fecha).With("fechafin", fecha).With("codsalas", codsala).With("oauth", user.oAuthToken)
            .Read<listaReservas>(Lists, cancel);

    /// <summary>The user's bookings of a calendar month, for the monthly quota.</summary>
    public Task<Result<listaReservas>> ComprobarReservasByMes(int mes, int anyo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "ComprobarReservasByMes")
            .With("codusuario", user.codigo).With("mes", mes).With("anyo", anyo).With("oauth", user.oAuthToken)
            .Read<listaReservas>(Lists, cancel);

    /// <summary>A room's opening periods on a weekday (Monday 1 … Sunday 7).</summary>
    public Task<Result<listaHorarios>> Get_CargarHorario(string codrecinto, int dia, string codsala, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_CargarHorario")
            .With("codrecinto", codrecinto).With("dia", dia).With("codsala", codsala).With("oauth", user.oAuthToken)
            .Read<listaHorarios>(Brackets, cancel);

    /// <summary>
    /// Whether the times fit the room's hours and the user's allowance. The answer is judged as raw text
    /// (<see cref="BookingRules.JudgeHours"/>): acceptance is exactly <c>{"d":"1"}</c>.
    /// </summary>
    public Task<Result<string>> Get_DentroHorario(string codrecinto, int dia, string codsala, DateTime inicio, DateTime fin, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Get_DentroHorario")
            .With("codrecinto", codrecinto).With("codUsuario", user.codigo).With("dia", dia).With("codsala", codsala)
            .With("inicio", BookingRules.WireMoment(inicio)).With("fin", BookingRules.WireMoment(fin)).With("oauth", user.oAuthToken)
            .Text(cancel);

    /// <summary>
    /// Books a room. <paramref name="sentOn"/> is the day the request is sent, not the day booked. A failure unless the
    /// answer is readable and its <c>d</c> is neither empty nor holds "-1".
    /// </summary>
    public Task<Result<string>> InsertarReservas(DateOnly sentOn, string codRecinto, string codSala, DateTime inicio, DateTime fin,
        string estado, string comentario, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertarReservas")
            .With("dia", BookingRules.QueryDate(sentOn)).With("codUsuario", user.codigo).With("codRecinto", codRecinto).With("codSala", codSala)
            .With("inicio", BookingRules.WireMoment(inicio)).With("fin", BookingRules.WireMoment(fin)).With("estado", estado)
            .With("codmultiple", 0).With("codevento", "0").With("comentario", comentario).With("oauth", user.oAuthToken)
            .Write(d => d.Trim().Length == 0 || d.Contains("-1", StringComparison.Ordinal), cancel);

    /// <summary>Asks the backend to mail the booking's confirmation (the endpoint's name is spelt so). Its answer is not used.</summary>
    public Task<Result<string>> Solicidud_reserva1(BookingMail mail, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Solicidud_reserva1")
            .With("idsala", mail.RoomCode).With("recintos", mail.Venue).With("salas", mail.Room).With("fecha", mail.Day)
            .With("reserva", mail.State).With("horaini", mail.From).With("horafin", mail.To).With("nombre", user.nombre)
            .With("email", user.email).With("telefono", user.telefono).With("comentario", mail.Comment).With("idioma", user.idioma)
            .With("codID", user.codigo).With("oauth", user.oAuthToken)
            .Text(cancel);
}

/// <summary>What the confirmation mail tells, fixed when the booking succeeds.</summary>
public sealed record BookingMail(string RoomCode, string Venue, string Room, string Day, string State, string From, string To, string Comment);
