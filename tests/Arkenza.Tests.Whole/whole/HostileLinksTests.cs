using Arkenza.DemoTown.Forum;
using Arkenza.DemoTown.News;
using Arkenza.DemoTown.Notices;
using Arkenza.Forum;
using Arkenza.News;
using Arkenza.Notices.Board;
using Arkenza.Tests.Shell;
using Arkenza.Ui;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Whole;

/// <summary>
/// Addresses that must never open, written by the town into the texts and link buttons the app shows: tapping
/// them opens nothing, while the https address beside them still opens.
/// </summary>
public sealed class HostileLinksTests
{
    private const string Script = "javascript:alert(1)";
    private const string Local = "file:///etc/passwd";
    private const string Good = "https://arkenza.eus/ongi";

    /// <summary>The two bare addresses, an anchor to each, and the good one last.</summary>
    private static readonly string Text =
        $"Mira {Script} y {Local} o <a href=\"{Script}\">pulsa</a> o <a href=\"{Local}\">abre</a> y al final {Good}";

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_file_or_javascript_address_in_a_text_or_a_link_button_opens_nothing(string language)
    {
        using var watch = new Watch();
        await using var run = await WholeRun.Start("ane", language);
        Plant(run);

        // A news body and its link button.
        run.Menu.OnClick("bNoticias");
        await run.Until(() => run.Shown("bNoticia-0-0-0-"));
        await run.Tap("bNoticia-0-0-0-");
        var news = Shown<ArticleView>(run).Single().GetVisualDescendants().OfType<RichLabel>().Single(l => l.Name == "Body");
        await TapAll(run, news, "news");
        await run.Tap("bLinkNoticias-0-0");
        Assert.Equal([Good], run.Links);
        await WholeRun.BackHome(run, "news");

        // A forum post.
        await run.Tap("bForo");
        await run.Until(() => run.Shown("ForoAzkena-101-0"));
        await run.Tap("ForoAzkena-101-0");
        var post = Shown<Foroa_Script>(run).Single().Topic.GetVisualDescendants().OfType<RichLabel>().First(l => l.Name == "Body");
        await TapAll(run, post, "forum", opened: 1);
        await WholeRun.BackHome(run, "forum");

        // A notice of the board, whose anchors are links of its own.
        run.Menu.OnClick("bTablon");
        await run.Until(() => run.Shown("bTablonNoticia-0-0-0-"));
        await run.Tap("bTablonNoticia-0-0-0-");
        var notice = Shown<NoticeView>(run).Single().Labels.Single(l => l.PlainText.Contains(Good, StringComparison.Ordinal));
        await TapAll(run, notice, "board", opened: 2);
        await WholeRun.BackHome(run, "board");

        // A document row whose address is one of them.
        await run.Tap("bMenu");
        await run.Tap("panelLateralDocumentacion");
        await run.Until(() => run.Shown("bCategoria-0"));
        await run.Tap("bCategoria-0");
        await run.Until(() => run.Shown("bDocumento-0"));
        await run.Tap("bDocumento-0");
        await run.Tap("bDocumento-1");
        Assert.Equal([Good, Good, Good], run.Links);
        await WholeRun.BackHome(run, "documents");
        watch.NothingThrown("links");
    }

    /// <summary>Every news item, the first forum post, every board notice and the first two documents carry the addresses.</summary>
    private static void Plant(ShellRun run)
    {
        var site = run.Town.Home;
        foreach (var item in NewsTown.Of(run.Town, site).Items)
        {
            item.TextEs = item.TextEu = Text;
            item.LinkEs = item.LinkEu = Script;
        }
        var forum = ForumTown.Data(run.Town, site);
        forum.Post(forum.Topic(101)!.FirstPost)!.Text = Text;
        var notices = NoticesTown.Of(run.Town, site);
        foreach (var notice in notices.Notices) notice.BodyEs = notice.BodyEu = "<p>" + Text + "</p>";
        var category = notices.Documents[0];
        foreach (var (code, file) in new[] { (900, Script), (901, Local) })
        {
            notices.Documents.Insert(0, new Document
            {
                Code = code,
                NameEs = "Documento " + code,
                NameEu = code + " dokumentua",
                File = file,
                CategoryEs = category.CategoryEs,
                CategoryEu = category.CategoryEu,
            });
        }
    }

    /// <summary>Taps each address and anchor of the text; only the https one may open.</summary>
    private static async Task TapAll(ShellRun run, RichLabel label, string where, int opened = 0)
    {
        foreach (var bad in new[] { Script, Local, "pulsa", "abre" })
        {
            await run.Driver.TapLink(label, bad);
            Assert.True(run.Links.Count == opened, $"{where}: tapping \"{bad}\" opened {string.Join(", ", run.Links.Skip(opened))}.");
        }
        await run.Driver.TapLink(label, Good);
        Assert.Equal(Good, Assert.Single(run.Links.Skip(opened)));
    }

    private static IEnumerable<T> Shown<T>(ShellRun run) where T : Avalonia.Controls.Control => WholeRun.Shown<T>(run);
}
