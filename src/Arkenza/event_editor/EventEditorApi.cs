using Arkenza.Agenda;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.EventEditor;

/// <summary>The event editor's exchanges with the backend: one method per endpoint, keys in the order it expects.</summary>
public sealed class EventEditorApi(Backend backend, PhotoUpload uploads, UserData user)
{
    /// <summary>
    /// The event to edit: its line breaks travel on as the "rnrn" token that the form turns back, and the
    /// apostrophe token becomes an apostrophe in every value (a place, a link), so a save never sends it back.
    /// </summary>
    public static readonly Cleaning Load = AgendaApi.Detail.Then("event load", CleaningSteps.ComIlla);

    /// <summary>Categories and groups; staff ask for the town hall's, an agent for its own.</summary>
    public Task<Result<catData>> Choices(CancellationToken cancel) =>
        backend.Get(user.mainPath, "ComboEventosCategoriasByAgenteNew")
            .With("codagente", EventRules.Staff(user) ? "" : user.id)
            .With("idioma", user.idioma)
            .With("idUsuario", user.id)
            .With("agente", user.agente)
            .With("codID", 1)
            .With("oauth", user.oAuthToken)
            .Read<catData>(Cleaning.Brackets, cancel);

    /// <summary>One event in full for the form; the token is not the last key here.</summary>
    public Task<Result<listaDetalleEvento>> Event(string codigo, CancellationToken cancel) =>
        backend.Get(user.mainPath, "CargarAgendaByCodigoNew")
            .With("codigo", codigo)
            .With("codusuario", user.id)
            .With("codagente", user.permisos.agente ? user.id : "")
            .With("oauth", user.oAuthToken)
            .With("idioma", user.idioma)
            .Read<listaDetalleEvento>(Load, cancel);

    /// <summary>The save; its <c>d</c> is the event's code, and a negative or unreadable one is a refusal.</summary>
    public Task<Result<string>> Save(SavePlan plan, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel)
    {
        var request = backend.PostForm(user.mainPath, plan.Endpoint).Token(user.oAuthToken);
        foreach (var (key, value) in fields) request.With(key, value);
        return request.Write(EventRules.Refused, cancel);
    }

    /// <summary>Deletes one event or, with <paramref name="series"/>, every occurrence of its series.</summary>
    public Task<Result<string>> Delete(int ekimenaId, int ekimenaIdAnitza, bool series, bool guztiak, CancellationToken cancel) =>
        backend.PostForm(user.mainPath, "ezabatu_Ekimena").Token(user.oAuthToken)
            .With("erabiltzaileId", user.id)
            .With("ekimenaId", ekimenaId)
            .With("ekimenaIdAnitza", ekimenaIdAnitza)
            .With("guztiak", guztiak ? 1 : 0)
            .With("ekimenAnitza", series ? 1 : 0)
            .Write(EventRules.Refused, cancel);

    /// <summary>The photo's bytes, then its stored name recorded for the event.</summary>
    public async Task<Result<string>> Photo(int id, byte[] jpeg, CancellationToken cancel)
    {
        var stored = await uploads.PostAgendaImageHTTPS(user.mainPath, jpeg, cancel).ConfigureAwait(false);
        if (stored.Failed) return stored;
        return await backend.PostForm(user.mainPath, "update_Agenda_Argazkia").Token(user.oAuthToken)
            .With("id", id)
            .With("irudia", stored.Value)
            .Write(EventRules.Refused, cancel).ConfigureAwait(false);
    }
}
