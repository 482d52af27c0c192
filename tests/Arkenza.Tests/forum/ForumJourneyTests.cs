using Arkenza.DemoTown;
using Arkenza.DemoTown.Forum;
using Arkenza.Forum;
using Avalonia.Headless.XUnit;

namespace Arkenza.Tests.Forum;

public sealed class ForumJourneyTests
{
    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task A_resident_sees_a_page_per_source_on_every_tab(string idioma)
    {
        await using var f = await ForumHarness.Start("ane", idioma);
        // Town hall, the choir and the traders; the rowing club, first of ane's agents, has no forum.
        Assert.Equal(["", Seed.Choir, Seed.Traders], f.Screen.Pages.Select(p => p.Code));
        Assert.Equal([0, 2, 3], f.Screen.Pages.Select(p => p.AgentNumber));
        Assert.Equal(4, f.Screen.LatestPages[0].Topics.Count);
        await f.Screenshot("latest");
        await f.Tap("bKategoriak");
        await f.Screenshot("categories");
        await f.Tap("bEstekak");
        await f.Screenshot("tags");
    }
}
