using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Headless.XUnit;
using Avalonia.Layout;
using Avalonia.VisualTree;

namespace Arkenza.Tests.Ui;

public sealed class PagedListTests
{
    private sealed record Row(string Category, string Date, string Title, string Summary);

    // A row like the news list's: a card with a coloured accent, a label line, a title and a summary.
    private static readonly IDataTemplate RowTemplate = new FuncDataTemplate<Row>((row, _) => new Border
    {
        Classes = { "row" },
        Styles = { Widgets.OwnStyles("RowStyles.axaml") },
        Child = new StackPanel
        {
            Spacing = 4,
            Children =
            {
                new Grid
                {
                    ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto"),
                    Children =
                    {
                        new Border { Classes = { "accent", row?.Category == "Cultura" ? "blue" : "orange" }, Height = 14 },
                        new TextBlock { Text = row?.Category, Classes = { "label" }, [Grid.ColumnProperty] = 1 },
                        new TextBlock { Text = row?.Date, Classes = { "label" }, [Grid.ColumnProperty] = 2 },
                    },
                },
                new TextBlock { Text = row?.Title, Classes = { "title" } },
                new TextBlock { Text = row?.Summary, Classes = { "secondary" } },
            },
        },
    });

    private static List<object> Rows(int count, int from = 1) => Enumerable.Range(from, count)
        .Select(i => (object)new Row(i % 2 == 0 ? "Cultura" : "Obras", $"{22 - i % 20:00}-12-2026", $"Albistea {i}", "Terminan las obras de pavimentación y vuelven los puestos de los martes."))
        .ToList();

    /// <summary>The row controls the list has made, in their order.</summary>
    private static IEnumerable<Border> DrawnRows(PagedList list) =>
        list.GetVisualDescendants().OfType<Border>().Where(b => b.Classes.Contains("row"));

    /// <summary>How many rows are made at each layout pass of the window from now on.</summary>
    private static List<int> RowsAtEachPass(PagedList list, Window window)
    {
        var passes = new List<int>();
        window.LayoutUpdated += (_, _) => passes.Add(DrawnRows(list).Count());
        return passes;
    }

    [AvaloniaFact]
    public void Rows_come_six_at_a_time_and_the_screen_is_asked_for_more_at_the_end()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        var window = UiHarness.Show(list);
        var asked = 0;
        list.MoreRequested += (_, _) => asked++;
        list.SetItems(Rows(14), hasMore: true);
        UiHarness.Settle();
        Assert.Equal((ListLook.Items, 6), (list.Look, list.Shown.Count));
        UiHarness.Save(window, "pagedlist");

        list.ShowMore();
        UiHarness.Settle();
        Assert.Equal(12, list.Shown.Count);
        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height); // scrolling to the end shows the rest
        UiHarness.Settle();
        Assert.Equal(14, list.Shown.Count);
        Assert.Equal(0, asked);

        var more = list.Find<Button>("bMas");
        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height);
        UiHarness.Settle();
        window.Click(more);
        Assert.Equal(1, asked);
        list.ShowMore(); // while the screen fetches, a second ask is not sent
        Assert.Equal(1, asked);
        list.AppendItems(Rows(3, 15), hasMore: false);
        UiHarness.Settle();
        Assert.Equal(17, list.Shown.Count);
        Assert.False(more.IsVisible);
        Assert.Equal("Albistea 1", ((Row)list.Shown[0]).Title);
    }

    [AvaloniaFact]
    public void A_scroll_to_the_end_shows_more_though_a_row_grows_before_the_list_is_laid_out_again()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        UiHarness.Show(list);
        list.SetItems(Rows(14));
        UiHarness.Settle();
        var rows = DrawnRows(list).ToList();

        // The scroll lands at the end; a picture then makes a shown row taller before the next layout pass.
        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height);
        rows[^1].MinHeight = rows[^1].Bounds.Height + 216;
        UiHarness.Settle();
        Assert.Equal(12, list.Shown.Count);
    }

    [AvaloniaFact]
    public void One_scroll_to_the_end_shows_one_more_step_however_low_the_rows()
    {
        // Rows lower than the end's margin: the next step must still come in one piece and not re-arm the trigger.
        var list = new PagedList { ItemTemplate = new FuncDataTemplate<Row>((row, _) => new TextBlock { Text = row?.Title, Height = 20 }) };
        UiHarness.Show(list, height: 400);
        list.SetItems(Rows(60));
        list.ShowMore();
        UiHarness.Settle();
        Assert.Equal(12, list.Shown.Count);

        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height);
        UiHarness.Settle();
        Assert.Equal(18, list.Shown.Count);
    }

    [AvaloniaFact]
    public void Each_layout_pass_makes_at_most_one_new_row_until_the_step_is_drawn()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        var window = UiHarness.Show(list);
        int Drawn() => DrawnRows(list).Count();
        var passes = RowsAtEachPass(list, window);

        list.SetItems(Rows(14));
        Assert.True(list.IsDrawing);
        UiHarness.Settle();
        Assert.Equal(6, Drawn());
        Assert.False(list.IsDrawing);
        var counts = passes.Distinct().ToList();
        Assert.Equal([1, 2, 3, 4, 5, 6], counts);

        // The next step is made the same way, after the rows already drawn.
        passes.Clear();
        list.ShowMore();
        UiHarness.Settle();
        Assert.Equal([7, 8, 9, 10, 11, 12], passes.Distinct().ToList());
        Assert.Equal(list.Shown, DrawnRows(list).Select(b => b.DataContext));
    }

    [AvaloniaFact]
    public void A_whole_list_makes_its_first_rows_one_pass_at_a_time_until_they_fill_the_view()
    {
        var list = new PagedList { ItemTemplate = RowTemplate, Whole = true };
        var window = UiHarness.Show(list, height: 400);
        int Drawn() => DrawnRows(list).Count();
        var passes = RowsAtEachPass(list, window);

        list.SetItems(Rows(200));
        Assert.True(list.IsDrawing);
        UiHarness.Settle();
        Assert.False(list.IsDrawing);
        var counts = passes.Distinct().ToList();
        Assert.Equal(1, counts[0]);
        Assert.All(counts.Zip(counts.Skip(1)), pass => Assert.Equal(pass.First + 1, pass.Second));
        // Once the view is full every row is given at once, and only those in view are made.
        Assert.Equal(200, list.GetVisualDescendants().OfType<ItemsControl>().Single().ItemCount);
        Assert.InRange(Drawn(), 2, 12);
        Assert.True(DrawnRows(list).Sum(b => b.Bounds.Height) >= list.Scroll.Viewport.Height - 24);
    }

    [AvaloniaFact]
    public void A_whole_list_given_its_rows_again_keeps_them_drawn_and_follows_a_list_changed_in_place()
    {
        var list = new PagedList { ItemTemplate = RowTemplate, Whole = true };
        UiHarness.Show(list, height: 400);
        var rows = Rows(300);
        list.SetItems(rows);
        UiHarness.Settle();
        IEnumerable<Border> Drawn() => DrawnRows(list);
        var drawn = Drawn().ToList();

        // The same rows in a list of their own: every drawn row stays; scrolled down, the list starts again at the top.
        list.SetItems(rows.ToList());
        UiHarness.Settle();
        Assert.Equal(drawn, Drawn());
        list.Scroll.Offset = new Vector(0, 2000);
        UiHarness.Settle();
        list.SetItems(rows);
        UiHarness.Settle();
        Assert.Equal((ListLook.Items, 0.0, false), (list.Look, list.Scroll.Offset.Y, list.IsDrawing));

        // The list it was given, changed in place and given again, shows as it is now; so do its own rows.
        rows[0] = Rows(1, 900)[0];
        list.SetItems(rows);
        UiHarness.Settle();
        Assert.Equal(rows, list.Items);
        Assert.Equal(rows, list.Shown);
        Assert.Contains(Drawn(), b => ReferenceEquals(b.DataContext, rows[0]));
        list.SetItems(list.Items);
        Assert.Equal(rows, list.Shown);
    }

    [AvaloniaFact]
    public void A_reload_keeps_the_drawn_rows_that_lead_both_lists_and_makes_only_the_rest()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        UiHarness.Show(list);
        var rows = Rows(14);
        list.SetItems(rows);
        list.ShowMore();
        UiHarness.Settle();
        Border Drawn(int i) => DrawnRows(list).ElementAt(i);
        var (first, third) = (Drawn(0), Drawn(2));

        // The same rows, the third replaced: the first two stay drawn, the list starts again at its first step.
        var next = rows.ToList();
        next[2] = Rows(1, 40)[0];
        list.SetItems(next);
        UiHarness.Settle();
        Assert.Equal(6, list.Shown.Count);
        Assert.Same(first, Drawn(0));
        Assert.NotSame(third, Drawn(2));
        Assert.Equal(next.Take(6), list.Shown);
        Assert.Equal("Albistea 40", ((TextBlock)Drawn(2).GetVisualDescendants().OfType<TextBlock>().ElementAt(2)).Text);
        Assert.True(list.Find<Button>("bMas").IsVisible);

        list.SetItems([]);
        UiHarness.Settle();
        Assert.Equal((ListLook.Empty, 0), (list.Look, list.Shown.Count));
    }

    /// <summary>
    /// A list shown bare (asked for nothing) has no rows, no wait, no empty caption and no "more"; what comes
    /// after it decides the look anew, and an answer that leaves no row and nothing more to fetch is the empty look,
    /// however the list stood before.
    /// </summary>
    [AvaloniaFact]
    public async Task A_bare_list_asks_for_nothing_and_whatever_comes_after_it_shows_as_it_would_anywhere()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        UiHarness.Show(list);
        var asked = 0;
        list.MoreRequested += (_, _) => asked++;
        // A load still on its way when the list is made bare is dropped.
        var late = new TaskCompletionSource<IReadOnlyList<object>?>();
        var loading = list.Load(_ => late.Task);
        list.Clear();
        late.SetResult(Rows(3));
        await loading;
        list.ShowMore();
        list.Scroll.Offset = new Vector(0, list.Scroll.Extent.Height);
        UiHarness.Settle();
        Assert.Equal((ListLook.Items, 0, 0, 0), (list.Look, list.Items.Count, list.Shown.Count, asked));
        Assert.False(list.Find<Button>("bMas").IsVisible);
        Assert.DoesNotContain(list.GetVisualDescendants().OfType<Preloader>(), p => p.IsEffectivelyVisible);

        // An append with no row and nothing more: empty, after a bare list as after an answer that had more to fetch.
        foreach (var before in new Action[] { list.Clear, () => list.SetItems([], hasMore: true) })
        {
            before();
            list.AppendItems([], hasMore: false);
            UiHarness.Settle();
            Assert.Equal((ListLook.Empty, 0), (list.Look, list.Shown.Count));
        }
        list.Clear();
        list.AppendItems(Rows(2), hasMore: false);
        UiHarness.Settle();
        Assert.Equal((ListLook.Items, 2), (list.Look, DrawnRows(list).Count()));
        list.Clear();
        list.ShowLoading();
        Assert.Equal(ListLook.Loading, list.Look);
    }

    [AvaloniaFact]
    public async Task The_newest_load_wins_and_a_failed_load_offers_a_retry()
    {
        var list = new PagedList { ItemTemplate = RowTemplate };
        var window = UiHarness.Show(list);
        var older = new TaskCompletionSource<IReadOnlyList<object>?>();
        var newer = new TaskCompletionSource<IReadOnlyList<object>?>();
        var first = list.Load(_ => older.Task);
        Assert.Equal(ListLook.Loading, list.Look);
        UiHarness.Save(window, "pagedlist-loading");
        var second = list.Load(_ => newer.Task);
        newer.SetResult(Rows(2));
        await second;
        older.SetResult(Rows(9));
        await first;
        Assert.Equal(2, list.Shown.Count);

        await list.Load(_ => throw new HttpRequestException("down"));
        Assert.Equal(ListLook.Failed, list.Look);
        UiHarness.Language("1");
        UiHarness.Save(window, "pagedlist-failed");
        var retries = 0;
        list.RetryRequested += (_, _) => retries++;
        window.Click(list.Find<Button>("bReintentar"));
        Assert.Equal(1, retries);

        await list.Load(_ => Task.FromResult<IReadOnlyList<object>?>([]));
        Assert.Equal(ListLook.Empty, list.Look);
        UiHarness.Language("2");
        UiHarness.Save(window, "pagedlist-empty");
    }
}
