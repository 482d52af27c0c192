/*
 * Checks the way in and out of the news and RSS screens in the running app: tap the menu, tap the
 * bubble, wait for rows, then press Escape until the home shows. Find looks for the visible screen
 * of the wanted type, and the waits poll it because the screen and its rows appear some time after
 * the tap.
 */
using Arkenza.News;
using Arkenza.Tests.Shell;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.VisualTree;

namespace Arkenza.Tests.News;

/// <summary>News and RSS open from their home bubbles through the hub's table, and Back returns level by level.</summary>
public sealed class NewsDoorTests
{
    /// <summary>
    /// Gives null while no such control is visible, so a wait can poll it. Hidden screens left in
    /// the window are passed over.
    /// </summary>
    private static T? Find<T>(ShellRun run) where T : Avalonia.Controls.Control =>
        run.Driver.Window.GetVisualDescendants().OfType<T>().FirstOrDefault(v => v.IsEffectivelyVisible);

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task News_opens_from_its_bubble_an_article_opens_and_escape_goes_back_level_by_level(string language)
    {
        await using var run = await ShellRun.Start("ane", language, realTable: true);
        await run.Tap("bNoticiasMenu");
        await run.Tap("bNoticias");
        // Waiting for a row in the first tab, and not just for the tab, matters because the next
        // tap needs that row.
        await run.Until(() => Find<Albisteak>(run) is { } v && v.Pages.Count > 0 && v.Pages[0].Rows.Count > 0);
        var view = Find<Albisteak>(run)!;
        Assert.Equal(language == "1" ? "Ayuntamiento" : "Udala", view.Pages[0].Title);
        run.Driver.Screenshot("news-home-open");

        await run.Tap("bNoticia-0-0-0-");
        await run.Until(() => view.CurrentLayer is ArticleView);
        await run.Driver.Press(Key.Escape);
        await run.Driver.Settle();
        Assert.Null(view.CurrentLayer);
        // The first Escape closed just the article; this second one leaves the news screen.
        await run.Driver.Press(Key.Escape);
        await run.Driver.Settle();
        Assert.True(run.Menu.AtHome);
    }

    [AvaloniaFact]
    public async Task Rss_opens_from_its_bubble_with_the_town_halls_feeds()
    {
        await using var run = await ShellRun.Start("ane", "2", realTable: true);
        await run.Tap("bNoticiasMenu");
        await run.Tap("bRSS");
        await run.Until(() => Find<RssView>(run) is { } v && v.Pages.Count > 0 && v.Pages[0].Rows.Count > 0, seconds: 20);
        // Finding the traders' tab shows that the table opened a loaded feed list, whatever the
        // order of the tabs.
        Assert.Contains(Find<RssView>(run)!.Pages, p => p.Tab.Code == Arkenza.DemoTown.Seed.Traders);
        await run.Driver.Press(Key.Escape);
        await run.Driver.Settle();
        Assert.True(run.Menu.AtHome);
    }
}
