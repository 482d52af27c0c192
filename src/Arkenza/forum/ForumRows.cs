using System.Globalization;
using Arkenza.Wire;
using Avalonia.Media;
using Avalonia.Media.Immutable;

namespace Arkenza.Forum;

/// <summary>Turns the forum's records into the models of its rows and items, one way for every list.</summary>
/// <param name="cast">Sends a vote of any row or item, and applies its answer.</param>
public sealed class ForumRows(ForumContext ctx, Func<VoteModel, bool, Task> cast)
{
    private static readonly IBrush NoColour = Brushes.Transparent;

    public DateTimeOffset Now => ctx.Time.GetUtcNow();

    /// <summary>A topic row; <paramref name="prefix"/> names it after its list ("ForoAzkena", "ForoEstekaInfo", "ForoCategoriaPost").</summary>
    public TopicRowModel Topic(ForumTopic topic, ForumPage page, string prefix)
    {
        var item = topic.Item;
        // A category's list marks the user's vote but never closes a topic: "-2" leaves both buttons black and bound.
        var votado = prefix == CategoryPrefix && item.votado.Trim() == "-2" ? "" : item.votado;
        return new TopicRowModel(topic, page, prefix + "-" + item.codigo.Trim() + "-" + page.AgentNumber, Vote(item.codPost1, page, item.votop, item.voton, votado))
        {
            // A category's list names the author as the backend does, nobody known included.
            Author = prefix == CategoryPrefix ? item.nombre : Author(item.nombre),
            Age = ForumRules.Age(ForumRules.AgeDays(item.fecha, Now), ctx.Text),
            Read = Number(ForumRules.Whole(item.leidopor)),
            Replies = Number(ForumRules.MinusOne(item.countPosts)),
            Title = item.tema,
            Body = ForumRules.Body(item.comentario),
            Category = item.nomcategoria,
            CategoryBrush = Brush(item.colorcategoria),
            Tags = Chips(topic.Tags),
            // The tags tab's rows download their avatars at each load; the other lists keep them.
            Avatar = prefix == TaggedPrefix ? ctx.FreshAvatar(item.imagen) : ctx.Avatar(item.imagen),
        };
    }

    /// <summary>The name of the latest topics' rows.</summary>
    public const string LatestPrefix = "ForoAzkena";

    /// <summary>The name of the tags tab's topic rows.</summary>
    public const string TaggedPrefix = "ForoEstekaInfo";

    /// <summary>The name of a category's topic rows.</summary>
    public const string CategoryPrefix = "ForoCategoriaPost";

    public IReadOnlyList<TopicRowModel> Topics(IReadOnlyList<ForoAzkenakInfoItem> items, ForumPage page, string prefix) =>
        [.. ForumRules.Merge(items).Select(t => Topic(t, page, prefix))];

    /// <summary>
    /// The new rows, where each that looks as it did is its earlier model: a list then keeps that drawn row instead
    /// of making it again.
    /// </summary>
    public static IReadOnlyList<TopicRowModel> Keeping(IReadOnlyList<TopicRowModel> before, IReadOnlyList<TopicRowModel> next)
    {
        var earlier = new Dictionary<string, TopicRowModel>(StringComparer.Ordinal);
        foreach (var row in before) earlier.TryAdd(row.RowName, row);
        return [.. next.Select(r => earlier.TryGetValue(r.RowName, out var old) && old.LooksLike(r) ? old : r)];
    }

    /// <summary>The topic as the first item of its view.</summary>
    public PostItemModel TopicItem(ForumTopic topic, ForumPage page)
    {
        var item = topic.Item;
        var code = item.codigo.Trim();
        return new PostItemModel(page, code, "", Vote(item.codPost1, page, item.votop, item.voton, item.votado))
        {
            ItemName = "ForoAzkena-" + code + "-" + page.AgentNumber + "-" + code,
            ReplyName = "btnErantzun-0",
            Author = Author(item.nombre),
            Age = ForumRules.Age(ForumRules.AgeDays(item.fecha, Now), ctx.Text),
            Read = Number(ForumRules.Whole(item.leidopor)),
            Replies = Number(ForumRules.MinusOne(item.countPosts)),
            Title = item.tema,
            Markup = Links.TextMeshLink(ForumRules.Body(item.comentario)),
            Category = item.nomcategoria,
            CategoryBrush = Brush(item.colorcategoria),
            Tags = Chips(topic.Tags),
            Avatar = ctx.Avatar(item.imagen),
        };
    }

    public PostItemModel Reply(ForoAzkenakInfoInfoItem reply, string topicCode, ForumPage page)
    {
        var code = reply.codigo.Trim();
        var answers = ForumRules.AnswersComment(reply.codComentarioOriginal);
        return new PostItemModel(page, topicCode, code, Vote(code, page, reply.votop, reply.voton, reply.votado))
        {
            ItemName = "ForoAzkenaInfo-" + code + "-" + page.AgentNumber,
            ReplyName = "btnErantzunComent-" + topicCode + "-" + page.AgentNumber + "-" + code,
            Author = Author(reply.nombre),
            Age = ForumRules.Age(ForumRules.AgeDays(reply.fechacreacion, Now), ctx.Text),
            Replies = Number(ForumRules.Whole(reply.respuestas)),
            Markup = Links.TextMeshLink(ForumRules.Body(reply.comentario)),
            QuoteHeading = answers ? string.Format(CultureInfo.InvariantCulture, ctx.Text("lblRespuestaPara"), reply.comentarioOriginalDe) : "",
            Quote = answers ? ForumRules.Body(reply.comentarioOriginal) : "",
            Avatar = ctx.Avatar(reply.imagen),
        };
    }

    public CategoryRowModel Category(ForoKategoriakInfoItem item, ForumPage page) =>
        new(item, page, item.nombre, Number(ForumRules.Whole(item.temas)), Number(ForumRules.MinusOne(item.mensajes)), Brush(item.color));

    public TagButtonModel Tag(ForoEstekakInfoItem item, ForumPage page) => new(item, page, ForumRules.TagText(item.nombre, ctx.User.idioma));

    public VoteModel Vote(string post, ForumPage page, string votop, string voton, string votado) =>
        new(post, page, VoteState.From(votop, voton, votado), ForumRules.CanVote(ctx.User, page.Code), cast);

    /// <summary>An author the backend has no name for is "Desconocido" / "Ezezaguna".</summary>
    public string Author(string nombre) => nombre.Trim().Length > 0 ? nombre : ctx.Text("lblDesconocido");

    // Immutable: a brush that can change registers with the renderer, and thousands of rows are made at a time.
    public static IBrush Brush(string colour) =>
        colour.Trim().Length > 0 && Colours.TryParse(colour.Trim(), out var c) ? new ImmutableSolidColorBrush(c) : NoColour;

    private IReadOnlyList<TagChip> Chips(IReadOnlyList<string> tags) =>
        [.. tags.Select(t => new TagChip(ForumRules.TagText(t, ctx.User.idioma))).Where(c => c.Text.Length > 0)];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
