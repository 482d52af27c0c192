using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Forum;

/// <summary>What a vote did, as the backend answers it.</summary>
public enum VoteOutcome
{
    /// <summary>"0": the vote was counted.</summary>
    Recorded,
    /// <summary>"-1": the user's vote the other way was withdrawn, and this one not counted.</summary>
    OppositeWithdrawn,
    /// <summary>"-2": nothing changed.</summary>
    Unchanged,
}

/// <summary>The forum's requests, one method per endpoint, keys in the backend's order.</summary>
public sealed class ForumApi(Backend backend, UserData user)
{
    /// <summary>
    /// <paramref name="request"/>'s answer made into what a list shows, off the UI thread, since a source may hold
    /// thousands of topics. It counts as a request in flight until the caller has the rows.
    /// </summary>
    public Task<Result<TRows>> Rows<T, TRows>(Task<Result<T>> request, Func<T, TRows> make) => backend.Track(async () =>
    {
        var answer = await request.ConfigureAwait(false);
        return await Task.Run(() => answer.Map(make)).ConfigureAwait(false);
    });

    /// <summary>The topics of a source ("" is the town hall).</summary>
    public Task<Result<DataForoTemas>> cargarTemasForo(string codagente, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "cargarTemasForo")
            .With("idioma", user.idioma).With("codagente", codagente).With("edad", user.edad).With("codusuario", user.id)
            .With("oauth", user.oAuthToken).With("berria", "true")
            .Read<DataForoTemas>(Cleaning.Forum, cancel);

    public Task<Result<DataForoTemas>> cargarTemasForoByCategoria(string codagente, int categoria, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "cargarTemasForoByCategoria")
            .With("idioma", user.idioma).With("codagente", codagente).With("edad", user.edad).With("categoria", categoria)
            .With("codusuario", user.id).With("oauth", user.oAuthToken).With("berria", "true")
            .Read<DataForoTemas>(Cleaning.Forum, cancel);

    /// <summary>The name and colour of one category.</summary>
    public Task<Result<ForoKategoriaData>> Cargar_soloCategorias(int codigo, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "Cargar_soloCategorias")
            .With("idioma", user.idioma).With("codigo", codigo).With("oauth", user.oAuthToken)
            .Read<ForoKategoriaData>(Cleaning.Forum, cancel);

    public Task<Result<ForoKategoriakInfoTData>> CargarCategorias1(string codagente, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarCategorias1")
            .With("idioma", user.idioma).With("codagente", codagente).With("edad", user.edad).With("oauth", user.oAuthToken)
            .Read<ForoKategoriakInfoTData>(Cleaning.Forum, cancel);

    /// <summary>Tags carry both languages, so the request has no language.</summary>
    public Task<Result<ForoEstekakInfoTData>> CargarTags(string codagente, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "CargarTags")
            .With("codagente", codagente).With("edad", user.edad).With("oauth", user.oAuthToken)
            .Read<ForoEstekakInfoTData>(Cleaning.Forum, cancel);

    /// <summary>The codes of a source's topics that match <paramref name="textobusqueda"/>; an empty text matches all.</summary>
    public Task<Result<ForoBusquedaData>> cargarTemasForoByTexto(string codagente, string textobusqueda, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "cargarTemasForoByTexto")
            .With("idioma", user.idioma).With("codagente", codagente).With("codusuario", user.id).With("edad", user.edad)
            .With("textobusqueda", textobusqueda).With("oauth", user.oAuthToken).With("berria", "true")
            .Read<ForoBusquedaData>(Cleaning.Forum, cancel);

    /// <summary>The read mark; its answer says nothing the view needs.</summary>
    public Task<Result<string>> InsertoOrUpdateLeidoPor(string codTema, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertoOrUpdateLeidoPor")
            .With("codTema", codTema).With("codusuario", user.id).With("oauth", user.oAuthToken)
            .Text(cancel);

    public Task<Result<ForoAzkenak2InfoTData>> cargarTemaForoByCodTema(string codTema, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "cargarTemaForoByCodTema")
            .With("codTema", codTema.Trim()).With("idioma", user.idioma).With("codusuario", user.id)
            .With("oauth", user.oAuthToken).With("berria", "true")
            .Read<ForoAzkenak2InfoTData>(Cleaning.Forum, cancel);

    /// <summary>The replies, without the opening post; replies carry no language.</summary>
    public Task<Result<ForoAzkenakInfoInfoTData>> cargarPostsTema(string codTema, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "cargarPostsTema")
            .With("codTema", codTema.Trim()).With("codusuario", user.id).With("oauth", user.oAuthToken)
            .Read<ForoAzkenakInfoInfoTData>(Cleaning.Forum, cancel);

    /// <summary>
    /// A reply to the topic (<paramref name="codComentario"/> 0) or to one of its comments. The line breaks travel
    /// as the backend's "rnrn", and the whole value is percent-encoded once on top of that.
    /// </summary>
    public Task<Result<string>> InsertarPost(int codTema, string comentario, int codComentario, CancellationToken cancel = default) =>
        backend.Get(user.mainPath, "InsertarPost")
            .With("codTema", codTema).With("codusuario", user.id).With("comentario", ForumRules.ReplyText(comentario))
            .With("codComentario", codComentario).With("oauth", user.oAuthToken)
            .Write(d => d.Trim() == "-1", cancel);

    /// <summary>A picture's bytes from the file host, as they come; nothing is kept.</summary>
    public Task<Result<byte[]>> Picture(string url, CancellationToken cancel = default) => backend.GetUrl(url).Bytes(cancel);

    /// <summary>An up (<paramref name="positivo"/>) or down vote on a post; the topic's votes go to its opening post.</summary>
    public async Task<Result<VoteOutcome>> InsertoOrDeleteVoto(string codPost, bool positivo, CancellationToken cancel = default)
    {
        var d = await backend.Get(user.mainPath, "InsertoOrDeleteVoto")
            .With("codPost", codPost.Trim()).With("positivo", positivo).With("codusuario", user.id).With("oauth", user.oAuthToken)
            .Write(d => ForumRules.Outcome(d) is null, cancel);
        return d.Map(v => ForumRules.Outcome(v)!.Value);
    }
}
