using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Notices.Alerts;

/// <summary>What an alert form sends: texts, the date text and the chosen group codes.</summary>
public sealed record AlertDraft(string Spanish, string Basque, string Fecha, IReadOnlyList<int> Groups);

/// <summary>The alerts endpoints.</summary>
public sealed class AlertsApi(Backend backend, UserData user)
{
    // The texts of one alert opened for editing are kept exactly as stored, so that saving it changes nothing.
    private static readonly Cleaning OneAlert = Cleaning.BracketsDecoded.Sparing("nombre1", "nombre2");

    /// <summary>The alerts of one source ("" is the town hall). This endpoint carries the user's id in <c>berria</c>.</summary>
    public Task<Result<avisoData>> Alerts(string agentCode, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarAvisos2")
            .With("codagente", agentCode).With("idioma", user.idioma).With("oauth", user.oAuthToken).With("berria", user.id)
            .Read<avisoData>(Cleaning.BracketsDecoded, cancel);

    public Task<Result<avisoData>> Alert(string codigo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarAvisosByCodigo")
            .With("codigo", codigo).With("usuario", user.id).With("agente", user.permisos.agente).With("admin", user.permisos.admin)
            .With("idioma", user.idioma).With("oauth", user.oAuthToken).With("berria", "true")
            .Read<avisoData>(OneAlert, cancel);

    public Task<Result<groupData>> Groups(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "ComboGruposAvisos")
            .With("codagente", user.id).With("idioma", user.idioma).With("agente", user.agente).With("codID", 1).With("oauth", user.oAuthToken)
            .Read<groupData>(Cleaning.Brackets, cancel);

    public Task<Result<string>> Insert(AlertDraft draft, CancellationToken cancel = default)
    {
        var request = backend.PostForm(user.mainPath, "insert_Aviso").Token(user.oAuthToken)
            .With("nombre1", AlertRules.Sent(draft.Spanish)).With("nombre2", AlertRules.Sent(draft.Basque))
            .With("taldea", AlertRules.Groups(draft.Groups)).With("grupos", GroupsSwitch);
        AddAgent(request);
        return request.With("fecha", draft.Fecha).Write(Refused, cancel);
    }

    public Task<Result<string>> Update(string codigo, AlertDraft draft, CancellationToken cancel = default)
    {
        var request = backend.PostForm(user.mainPath, "update_Aviso").Token(user.oAuthToken)
            .With("codigo", codigo).With("nombre1", AlertRules.Sent(draft.Spanish)).With("nombre2", AlertRules.Sent(draft.Basque));
        AddAgent(request);
        return request.With("fecha", draft.Fecha).With("taldea", AlertRules.Groups(draft.Groups)).With("grupos", GroupsSwitch).Write(Refused, cancel);
    }

    public Task<Result<string>> Delete(string codigo, IReadOnlyList<int> groups, CancellationToken cancel = default)
    {
        var request = backend.PostForm(user.mainPath, "delete_Aviso").Token(user.oAuthToken)
            .With("codusuario", user.id).With("codigo", codigo).With("taldea", AlertRules.Groups(groups)).With("grupos", GroupsSwitch);
        AddAgent(request);
        return request.Write(Refused, cancel);
    }

    // "taldea" goes even when the town has groups off and "grupos" says "0".
    private string GroupsSwitch => user.Botones.grupos ? "1" : "0";

    private static bool Refused(string d) => d.Trim() is "-1" or "";

    // An agent account writes as itself, staff with an empty code; anyone else sends no code at all.
    private void AddAgent(Request request)
    {
        if (AlertRules.AgentField(user) is { } code) request.With("codagente", code);
    }
}
