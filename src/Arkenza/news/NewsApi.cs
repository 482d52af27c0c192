using System.Globalization;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.News;

/// <summary>The news endpoints, one method each, with the keys in the order the backend expects.</summary>
public sealed class NewsApi(Backend backend, UserData user, TimeProvider time)
{
    /// <summary>Stored pictures of news items live here, under the backend's file name.</summary>
    public string PictureUrl(string foto) => user.mainPathImagenes + "idcontent/1/noticias/" + foto;

    /// <summary>One source's news: an agent's, or the town hall's with <paramref name="codagente"/> "".</summary>
    public async Task<Result<NoticiasData>> News(string codagente, CancellationToken cancel = default)
    {
        var read = await backend.Get(user.mainPath, "CargarNoticiasByAgente")
            .With("codagente", codagente).With("idioma", user.idioma).With("unificado", user.Botones.agentesUnificados)
            .With("agente", user.permisos.agente).With("trabajador", user.permisos.trabajador).With("admin", user.permisos.admin)
            .With("idUsuario", user.id).With("oauth", user.oAuthToken)
            // After the token, and in lower case: the backend reads it so.
            .With("berria", "true")
            .Read<NoticiasData>(NewsCleaning.List, cancel).ConfigureAwait(false);
        if (read.Succeeded)
            foreach (var item in read.Value.d)
                item.udalaNotAgente = NewsRules.IsTownHall(item.agenteIzena);
        return read;
    }

    /// <summary>The feeds configured for a page; an inactive page answers with none.</summary>
    public async Task<Result<RSSData>> Feeds(string codagente, CancellationToken cancel = default)
    {
        var text = await backend.Get(user.mainPath, "CargarRSS")
            // The feed list goes by the user's code, not its id.
            .With("codagente", codagente).With("codusuario", user.codigo).With("unificado", user.Botones.agentesUnificados)
            .With("idioma", user.idioma).With("oauth", user.oAuthToken)
            .Text(cancel).ConfigureAwait(false);
        if (text.Failed) return text.As<RSSData>();
        if (text.Value.Contains("active : false", StringComparison.Ordinal)) return Result<RSSData>.Ok(new RSSData());
        return Envelope.Read<RSSData>(text.Value, NewsCleaning.Feeds);
    }

    /// <summary>One stored item for the editor.</summary>
    public async Task<Result<ItemAlbistea>> Item(string codigo, CancellationToken cancel = default)
    {
        var read = await backend.Get(user.mainPath, "CargarNoticiasByCodigoNew")
            .With("codigo", codigo).With("idUsuario", user.id).With("idioma", user.idioma).With("codID", 1).With("oauth", user.oAuthToken)
            .Read<AlbisteaData>(NewsCleaning.Item, cancel).ConfigureAwait(false);
        if (read.Failed) return read.As<ItemAlbistea>();
        return read.Value.d.Count > 0 ? Result<ItemAlbistea>.Ok(read.Value.d[0]) : Result<ItemAlbistea>.Fail(Failure.Unreadable, "no item");
    }

    /// <summary>The categories and groups the editor offers. Staff and agents alike send their own id.</summary>
    public Task<Result<catData>> Categories(CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "ComboNoticiasGruposCategoriasCodagente")
            .With("codagente", user.id).With("idioma", user.idioma).With("agente", user.agente).With("codID", 1).With("oauth", user.oAuthToken)
            .Read<catData>(NewsCleaning.Combo, cancel);

    /// <summary>Creates an item; its new id, which must be 1 or more.</summary>
    public async Task<Result<int>> Insert(NewsForm form, CancellationToken cancel = default)
    {
        var written = await Fields(backend.PostForm(user.mainPath, "insert_Albistea"), form, update: false)
            .Write(Refused, cancel).ConfigureAwait(false);
        if (written.Failed) return written.As<int>();
        return int.TryParse(written.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id >= 1
            ? Result<int>.Ok(id)
            : Result<int>.Fail(Failure.Unreadable, "insert_Albistea: no id");
    }

    /// <summary>Saves the changes of the item <see cref="NewsForm.Code"/>.</summary>
    public Task<Result<string>> Update(NewsForm form, CancellationToken cancel = default) =>
        Fields(backend.PostForm(user.mainPath, "update_Albistea"), form, update: true).Write(Refused, cancel);

    public Task<Result<string>> Delete(string codigo, CancellationToken cancel = default)
    {
        var request = backend.PostForm(user.mainPath, "delete_Noticia").Token(user.oAuthToken)
            .With("codusuario", user.id).With("codigo", codigo);
        if (NewsRules.WriterAgentCode(user) is { } agent) request.With("codagente", agent);
        return request.Write(Refused, cancel);
    }

    /// <summary>Sends a JPEG; the name the backend stored it under.</summary>
    public Task<Result<string>> UploadPhoto(byte[] jpeg, CancellationToken cancel = default) =>
        new PhotoUpload(backend).PostAlbisteaImageHTTPS(user.mainPath, jpeg, cancel);

    /// <summary>Records an uploaded picture as the item's.</summary>
    public Task<Result<string>> AttachPhoto(int id, string irudia, CancellationToken cancel = default) =>
        backend.PostForm(user.mainPath, "update_Albistea_Argazkia").Token(user.oAuthToken)
            .With("id", id).With("irudia", irudia)
            .Write(Refused, cancel);

    private static bool Refused(string d) => d.Trim() == "-1";

    private Request Fields(Request request, NewsForm form, bool update)
    {
        var now = TimeZoneInfo.ConvertTime(time.GetUtcNow(), time.LocalTimeZone).DateTime;
        var idioma = user.idioma;
        request.Token(user.oAuthToken).With("fecha", NewsRules.ItemDateField(form.Date, idioma, now));
        if (update) request.With("codNoticia", form.Code);
        request.With("codigo", user.id);
        if (NewsRules.WriterAgentCode(user) is { } agent) request.With("codagente", agent);
        return request
            .With("kategoria", form.Category).With("taldea", string.Join(",", form.Groups)).With("egoera", form.Scope)
            .With("izenburuaEU", form.TitleEu).With("izenburuaES", form.TitleEs)
            .With("deskribapenaEU", NewsRules.EscapeDescription(form.DescriptionEu))
            .With("deskribapenaES", NewsRules.EscapeDescription(form.DescriptionEs))
            .With("urlEU", form.LinkEu).With("urlES", form.LinkEs)
            .With("grupos", user.Botones.grupos ? 1 : 0).With("publicado", form.Published ? 1 : 0)
            .With("programado", form.Scheduled ? 1 : 0)
            .With("programData", NewsRules.ScheduleField(form.Scheduled, form.ScheduledDate, form.ScheduledTime, idioma, now))
            .With("jakinarazpena", form.Notify ? 1 : 0)
            .With("jakinData", NewsRules.ScheduleField(form.Notify, form.NotifyDate, form.NotifyTime, idioma, now));
    }
}

/// <summary>The cleanings the news answers are read with.</summary>
internal static class NewsCleaning
{
    public static readonly Cleaning List = Cleaning.Rich;
    public static readonly Cleaning Feeds = Cleaning.FeedList;
    /// <summary>
    /// The item opened for editing is taken as stored, apart from the apostrophe token: converting its HTML
    /// or entities would store the damage with the next save.
    /// </summary>
    public static readonly Cleaning Item = new("news item", CleaningSteps.ComIlla);
    public static readonly Cleaning Combo = Cleaning.Brackets;
}
