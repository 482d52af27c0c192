/*
 * Drives ForumPageModel directly with hand-made rows, so no server or view takes part. Each load
 * or search has two halves: BeginTopics or BeginSearch hands out a ticket, and ShowTopics, Narrow
 * or SearchFailed delivers the result with it. The tests then read the outcome from List: its
 * rows, its look and its text keys.
 */
using Arkenza.Forum;
using Arkenza.Session;
using Arkenza.Ui;
using Avalonia.Media;

namespace Arkenza.Tests.Forum;

/// <summary>A page's state without a window: the newest load wins, and its tags and search outlive reloads.</summary>
public sealed class ForumPageModelTests
{
    private static readonly ForumPage Page = new(new AgentSource("", "Ayuntamiento"), 0);

    /// <summary>
    /// Rows vary only by codigo and tags, so nothing else can decide which of them a filter keeps.
    /// </summary>
    private static TopicRowModel Row(string codigo, params string[] tags)
    {
        var item = new ForoAzkenakInfoItem { codigo = codigo };
        return new TopicRowModel(new ForumTopic(item, tags), Page, "ForoAzkena-" + codigo + "-0",
            new VoteModel(codigo, Page, default, true, (_, _) => Task.CompletedTask))
        {
            Author = "",
            Age = "",
            Read = "0",
            Replies = "0",
            Title = codigo,
            Body = "",
            Category = "",
            CategoryBrush = Brushes.Transparent,
            Tags = [],
            Avatar = _ => Task.FromResult<Avalonia.Media.Imaging.Bitmap?>(null),
        };
    }

    private static string[] Shown(ForumPageModel page) => [.. page.List.Rows.Cast<TopicRowModel>().Select(r => r.Codigo)];

    [Fact]
    public void An_answer_overtaken_by_a_newer_load_is_dropped_whatever_order_they_come_in()
    {
        var page = new ForumPageModel(Page, PageKind.Topics);
        var older = page.BeginTopics();
        var newer = page.BeginTopics();
        page.ShowTopics(newer, [Row("2")]);
        var changes = 0;
        // Subscribed after the newer load is shown, so the counter sees only what the two late
        // calls raise; a null result must be dropped like a filled one.
        page.List.Changed += () => changes++;
        page.ShowTopics(older, [Row("1")]);
        page.ShowTopics(older, null);
        Assert.Equal(["2"], Shown(page));
        Assert.Equal(ListLook.Items, page.List.Look);
        // The late answers change nothing, not even for a moment.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Chosen_tags_and_a_search_narrow_every_later_load_and_an_empty_result_says_so()
    {
        var page = new ForumPageModel(Page, PageKind.TaggedTopics);
        page.ShowTopics(page.BeginTopics(), [Row("1", "Fiestas/Jaiak"), Row("2", "Obras/Lanak"), Row("3", "Fiestas/Jaiak", "Obras/Lanak")]);
        // The tag goes in as Fiestas/Jaiak but is kept in lower case, as SelectedTags shows below.
        // Row 3 stays because one of its two tags matches.
        page.Toggle(new TagButtonModel(new ForoEstekakInfoItem { nombre = "Fiestas/Jaiak" }, Page, "Fiestas"));
        Assert.Equal(["1", "3"], Shown(page));

        // A reload shows the page whole; the selection stays for the next tap.
        page.ShowTopics(page.BeginTopics(), [Row("3", "Fiestas/Jaiak"), Row("4", "fiestas/jaiak"), Row("5")]);
        Assert.Equal(["3", "4", "5"], Shown(page));
        Assert.Equal(["fiestas/jaiak"], page.SelectedTags);

        // Narrow takes topic codes and ignores spaces around them: " 4 " finds row 4, while 6
        // matches no row and gives the empty look, not the failed one.
        page.Narrow(page.BeginSearch(), [" 4 "]);
        Assert.Equal(["4"], Shown(page));
        page.Narrow(page.BeginSearch(), ["6"]);
        Assert.Equal(ListLook.Empty, page.List.Look);
        Assert.Equal("lblSinResultadosForo", page.List.EmptyKey);

        page.SearchFailed(page.BeginSearch());
        Assert.Equal((ListLook.Failed, "lblErrorBusqueda"), (page.List.Look, page.List.FailedKey));
    }
}
