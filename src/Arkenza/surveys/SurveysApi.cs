using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Surveys;

/// <summary>What the registration of a vote answered.</summary>
public enum Registration { Registered, AlreadyVoted }

/// <summary>The survey endpoints, one method each, with the keys in the order the backend expects.</summary>
public sealed class SurveysApi(Backend backend, UserData user, string deviceId)
{
    /// <summary>The device id the backend counts votes by.</summary>
    public string DeviceId => deviceId;

    /// <summary>One source's surveys: an agent's, or the town hall's with <paramref name="codagente"/> "".</summary>
    public Task<Result<EncuestaData>> Surveys(string codagente, CancellationToken cancel = default)
    {
        var request = backend.Get(user.mainPath, "CargarTablaEncuestas");
        // The town hall's request names its keys in another order, with an empty agent code.
        if (codagente.Length > 0)
            request.With("codagente", codagente).With("codusuario", user.id).With("unificado", user.Botones.agentesUnificados)
                .With("idioma", user.idioma);
        else
            request.With("idioma", user.idioma).With("unificado", user.Botones.agentesUnificados).With("codusuario", user.id)
                .With("codagente", "");
        return request.With("oauth", user.oAuthToken).With("berria", "true").Read<EncuestaData>(Cleaning.List, cancel);
    }

    /// <summary>How many users have voted a survey (the star averages divide by it).</summary>
    public Task<Result<int>> VoterCount(int codencuesta, CancellationToken cancel = default) =>
        Count(backend.Get(user.mainPath, "zenbatErabiltzaileakBotatuta")
            .With("codencuesta", codencuesta).With("oauth", user.oAuthToken), cancel);

    /// <summary>
    /// Whether this user or this device has voted a survey: an answer with a "1" anywhere in it says so, and any
    /// other answer, an empty one or an error text, says not voted. Only an answer that never came fails.
    /// </summary>
    public async Task<Result<bool>> DeviceVoted(int codencuesta, int tipo, CancellationToken cancel = default)
    {
        var request = backend.Get(user.mainPath, "erabiltzaileakBotatutaMac").With("codencuesta", codencuesta);
        // The first kind sends the user before the device; the others the device first.
        if (tipo == 1) request.With("idusuario", user.id).With("mac", deviceId);
        else request.With("mac", deviceId).With("idusuario", user.id);
        var text = await request.With("oauth", user.oAuthToken).Text(cancel).ConfigureAwait(false);
        return text.Map(t => t.Contains('1', StringComparison.Ordinal));
    }

    /// <summary>The proposals this user has already backed in a survey.</summary>
    public Task<Result<int>> EarlierProposals(int codencuesta, CancellationToken cancel = default) =>
        Count(backend.Get(user.mainPath, "erabiltzaileakBotatutaProposamenak")
            .With("codencuesta", codencuesta).With("idusuario", user.id).With("oauth", user.oAuthToken), cancel);

    /// <summary>A survey's options with their counts so far, and the points table of a ranked survey.</summary>
    public Task<Result<OpcionesData>> Options(int codencuesta, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarOpcionesEncuestas")
            .With("idioma", user.idioma).With("codencuesta", codencuesta).With("oauth", user.oAuthToken)
            .Read<OpcionesData>(Cleaning.List, cancel);

    /// <summary>Registers that this user, on this device, votes a survey; "-2" means already voted.</summary>
    public async Task<Result<Registration>> Register(int codEncuesta, CancellationToken cancel = default)
    {
        // The registration spells the survey key with a capital E, unlike every other request.
        // "-2" anywhere says voted already, and is read before any "-1".
        var d = await backend.Get(user.mainPath, "InsertarUsuarioEncuesta")
            .With("codEncuesta", codEncuesta).With("idusuario", user.id).With("mac", deviceId).With("oauth", user.oAuthToken)
            .Write(v => !v.Contains("-2", StringComparison.Ordinal) && Refused(v), cancel).ConfigureAwait(false);
        return d.Map(v => v.Contains("-2", StringComparison.Ordinal) ? Registration.AlreadyVoted : Registration.Registered);
    }

    /// <summary>One vote (or <paramref name="puntos"/> ranked points) for an option.</summary>
    public Task<Result<string>> UpdatePuntuacion(int codigo, int? puntos, CancellationToken cancel = default)
    {
        var request = backend.Get(user.mainPath, "UpdatePuntuacion").With("codigo", codigo).With("oauth", user.oAuthToken);
        // Ranked points follow the token.
        if (puntos is { } p) request.With("puntos", p);
        return request.Write(Refused, cancel);
    }

    public Task<Result<string>> UpdateEstrellas(int puntuacion, int codigo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "UpdateEstrellas")
            .With("puntuacion", puntuacion).With("codigo", codigo).With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    /// <summary>A yes, no or blank answer: <paramref name="value"/> is "si", "no" or "blanco".</summary>
    public Task<Result<string>> UpdateRaddio(string value, int codigo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "UpdateRaddio")
            .With("value", value).With("codigo", codigo).With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    /// <summary>
    /// A written proposal as a new option, the same text in both languages; <paramref name="color"/> is six
    /// hexadecimal digits without "#". Its answer is the new option's code.
    /// </summary>
    public async Task<Result<int>> InsertOpcion(int codencuesta, string texto, string color, CancellationToken cancel = default)
    {
        var d = await backend.Get(user.mainPath, "Insert_Opcion")
            .With("codencuesta", codencuesta).With("texto1", texto).With("texto2", texto).With("color", color).With("oauth", user.oAuthToken)
            .Write(Refused, cancel).ConfigureAwait(false);
        if (d.Failed) return d.As<int>();
        return int.TryParse(d.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var code) && code > 0
            ? Result<int>.Ok(code)
            : Result<int>.Fail(Failure.Unreadable, "Insert_Opcion: no code");
    }

    /// <summary>
    /// Records that this user backed an option. <paramref name="nombre"/> is the option's CODE, and
    /// <paramref name="puntos"/> its current total for a proposal, 0 for a write-in and for amounts.
    /// </summary>
    public Task<Result<string>> InsertarOpcionPropuestas(int codencuesta, int nombre, int puntos, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "insertar_opcionPropuestas")
            .With("codencuesta", codencuesta).With("nombre", nombre).With("puntos", puntos).With("codusuario", user.id)
            .With("oauth", user.oAuthToken)
            .Write(Refused, cancel);

    /// <summary>An empty answer did nothing, and "-1" anywhere in it is the backend's failure.</summary>
    private static bool Refused(string d) => d.Trim().Length == 0 || d.Contains("-1", StringComparison.Ordinal);

    /// <summary>Counts come as quoted texts in <c>d</c>.</summary>
    private static async Task<Result<int>> Count(Request request, CancellationToken cancel)
    {
        var text = await request.Text(cancel).ConfigureAwait(false);
        if (text.Failed) return text.As<int>();
        var d = Wire.Envelope.ReadD(text.Value);
        if (d.Failed) return d.As<int>();
        return int.TryParse(d.Value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? Result<int>.Ok(n)
            : Result<int>.Fail(Failure.Unreadable, request.LogName() + ": not a count");
    }
}
