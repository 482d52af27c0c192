using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Headless.XUnit;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Shell;

/// <summary>The unified town's agent pop-up as every merged screen uses it, through the real screens.</summary>
public sealed class AgentFilterJourneyTests
{
    // Each merged screen: its button at home, its agents toggle and the button that opens the pop-up.
    private static readonly (string Button, string Agents, string Popup)[] Screens =
    [
        ("bNoticias", "bFiltroAgentes", "bFiltro"), ("bRSS", "bFiltroAgentes", "bFiltro"), ("bAgenda", "FilterAgents", "FilterChoose"),
        ("bTablon", "bFiltroAgentes", "bFiltroPopup"), ("bAvisos", "bFiltroAgentes", "bFiltroPopup"), ("bEncuestas", "bFiltroAgentes", "bFiltroPopup"),
    ];

    private const string Popup = "PopUpUnificadoAgentesFiltro";

    // The surveys rebuild the entries as the pop-up opens: it counts as open once they are back.
    private static async Task Open(ShellRun run, string popup)
    {
        await run.Tap(popup);
        await run.Until(() => run.Menu.TopPopup == Popup && run.Menu.Filter.Entries.Count > 0);
    }

    // The texts of the rows the screen shows, scrolled out of view or not, pictures loaded or not.
    private static List<string> Rows(ShellRun run) =>
        [.. run.Menu.CurrentScreen!.GetVisualDescendants().OfType<TextBlock>().Where(t => t.IsEffectivelyVisible).Select(t => (t.Inlines is { Count: > 0 } i ? i.Text : t.Text) ?? "")];

    [AvaloniaTheory]
    [InlineData("1")]
    [InlineData("2")]
    public async Task Only_the_close_button_applies_the_pop_up_and_the_agents_toggle_and_the_pop_up_agree(string language)
    {
        await using var run = await ShellRun.Start("ane", language, otherTown: true, realTable: true, before: town => ShellRun.FollowsTheValley(town, "ane"));
        var filter = run.Menu.Filter;
        foreach (var (button, agents, popup) in Screens)
        {
            run.Menu.OnClick(button);
            await run.Until(() => run.Menu.CurrentScreen is not null && run.Shown(popup) && filter.Entries.Count > 0);
            // The surveys fill the shared filter only as their pop-up opens.
            await Open(run, popup);
            var first = filter.Entries[0].Code;
            await run.Escape();
            var rows = Rows(run);
            var codes = filter.Codes.ToList();
            bool Marked() => filter.Entries.Single(e => e.Code == first).Selected;

            // Escape, then a tap beside the pop-up: the marks taken out come back, and neither the rows nor the filter change.
            foreach (var leave in new Func<Task>[] { run.Escape, () => run.Driver.TapAt(Popup, new Point(4, 4)) })
            {
                await Open(run, popup);
                await run.Tap(first);
                Assert.False(Marked(), button);
                await leave();
                Assert.Null(run.Menu.TopPopup);
                Assert.Equal(codes, filter.Codes);
                Assert.Equal(rows, Rows(run));
                await Open(run, popup);
                Assert.All(filter.Entries, e => Assert.True(e.Selected, button + " " + e.Code));
                await run.Escape();
            }

            // Agents off: the pop-up opens with no mark, and closing it unchanged keeps every agent out.
            await run.Tap(agents);
            var withoutAgents = Rows(run);
            await Open(run, popup);
            Assert.All(filter.Entries, e => Assert.False(e.Selected, button + " " + e.Code));
            run.Screenshot("agent-filter-agents-off");
            await run.Tap("bAplicarFiltro");
            Assert.Null(run.Menu.TopPopup);
            Assert.False(run.Driver.Find<ToggleButton>(agents).IsChecked, button);
            Assert.Equal(withoutAgents, Rows(run));

            // Agents on: every entry marked and let through again.
            await run.Tap(agents);
            Assert.True(run.Driver.Find<ToggleButton>(agents).IsChecked, button);
            Assert.Equal(rows, Rows(run));
            await Open(run, popup);
            Assert.All(filter.Entries, e => Assert.True(e.Selected, button + " " + e.Code));

            // The close button applies what was marked: that agent is out, the toggle stays on.
            await run.Tap(first);
            await run.Tap("bAplicarFiltro");
            Assert.False(filter.Lets(first), button);
            Assert.True(run.Driver.Find<ToggleButton>(agents).IsChecked, button);
            while (!run.Menu.AtHome) await run.Escape();
        }
    }
}
