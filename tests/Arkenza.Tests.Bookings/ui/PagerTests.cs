using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Headless;
using Avalonia.Headless.XUnit;
using Avalonia.Input;
using Avalonia.Layout;
using Microsoft.Extensions.Time.Testing;

namespace Arkenza.Tests.Ui;

public sealed class PagerTests
{
    private static (Window Window, ScrollSnapRect2 Pager, List<int> Changes, FakeTimeProvider Time, Button Inner) Three()
    {
        var time = Clocks.Stopped();
        var pager = new ScrollSnapRect2 { Time = time };
        Button inner = null!;
        foreach (var (title, i) in new[] { "Udala", "Arraun taldea", "Itsasoa abesbatza" }.Select((t, i) => (t, i)))
        {
            var button = new Button { Name = $"Inner{i}", Content = $"Orria {i + 1}", HorizontalAlignment = HorizontalAlignment.Stretch, Margin = new Thickness(16) };
            inner = i == 0 ? button : inner;
            pager.AddPage(title, new StackPanel { Children = { new TextBlock { Text = title, Classes = { "title" }, Margin = new Thickness(16) }, button } });
        }
        var changes = new List<int>();
        pager.PageChanged += (_, page) => changes.Add(page);
        var window = UiHarness.Show(pager);
        return (window, pager, changes, time, inner);
    }

    private static Point Middle(Window window) => new(206, 500);

    [AvaloniaFact]
    public void A_quick_swipe_turns_one_page_and_a_slow_drag_snaps_to_the_nearest()
    {
        var (window, pager, changes, time, _) = Three();
        var from = Middle(window);

        // 150 px to the left within 0.1 s: the next page, though the content moved less than half a page.
        window.Drag(from, from - new Vector(150, 0), () => time.Advance(TimeSpan.FromSeconds(0.1)));
        Assert.Equal(1, pager.CurrentPage);

        // The same drag taking 0.5 s snaps back to the nearest page.
        window.Drag(from, from - new Vector(150, 0), () => time.Advance(TimeSpan.FromSeconds(0.5)));
        Assert.Equal(1, pager.CurrentPage);

        // A slow drag past half a page ends on that page; one longer than a page is no quick swipe.
        window.Drag(from, from - new Vector(260, 0), () => time.Advance(TimeSpan.FromSeconds(0.5)));
        Assert.Equal(2, pager.CurrentPage);
        window.Drag(new Point(400, 500), new Point(-20, 500), () => time.Advance(TimeSpan.FromSeconds(0.1)));
        Assert.Equal(2, pager.CurrentPage); // already on the last page: stays there

        UiHarness.WaitUntil(() => !pager.IsSnapping);
        Assert.Equal([1, 2], changes);
        Assert.Equal(0, pager.Pages[2].Bounds.X, 1);
        Assert.Equal(2, pager.SelectedTitle);
    }

    [AvaloniaFact]
    public void A_drag_that_starts_on_a_button_turns_the_page_without_pressing_it()
    {
        var (window, pager, _, time, inner) = Three();
        var pressed = 0;
        inner.Click += (_, _) => pressed++;
        var at = window.Centre(inner);
        window.Drag(at, at - new Vector(180, 0), () => time.Advance(TimeSpan.FromSeconds(0.1)));
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(0, pressed);

        pager.SetPage(0);
        UiHarness.Settle();
        window.Click(inner);
        Assert.Equal(1, pressed); // a plain click still reaches the page's button
    }

    [AvaloniaFact]
    public void Titles_wheel_and_keys_turn_pages_and_indices_are_clamped()
    {
        var (window, pager, changes, _, _) = Three();
        window.Click(pager.Find<Button>("Tab2"));
        Assert.Equal(2, pager.CurrentPage);
        UiHarness.WaitUntil(() => !pager.IsSnapping);
        UiHarness.Save(window, "pager");

        var strip = window.Centre(pager.Find<Button>("Tab0"));
        window.MouseWheel(strip, new Vector(0, 1));
        UiHarness.Settle();
        Assert.Equal(1, pager.CurrentPage);
        window.MouseWheel(new Point(206, 500), new Vector(-1, 0)); // sideways over the content
        UiHarness.Settle();
        Assert.Equal(2, pager.CurrentPage);

        pager.Find<Button>("Tab2").Focus(NavigationMethod.Tab);
        window.Key(Key.Left);
        Assert.Equal(1, pager.CurrentPage);
        Assert.True(pager.Find<Button>("Tab1").IsFocused);

        pager.SetPage(-1);
        Assert.Equal(0, pager.CurrentPage);
        pager.SetPage(99);
        Assert.Equal(2, pager.CurrentPage);
        UiHarness.Settle();
        Assert.Equal(0, pager.Pages[2].Bounds.X, 1);
        Assert.False(pager.Pages[0].IsVisible); // pages out of view take no Tab stops
        Assert.Equal([2, 1, 2, 1, 0, 2], changes);

        // Shown again, a pager that asks for it starts from the first page.
        pager.ResetOnShow = true;
        pager.IsVisible = false;
        pager.IsVisible = true;
        Assert.Equal(0, pager.CurrentPage);
    }

    [AvaloniaFact]
    public void Pages_out_of_view_join_the_window_when_first_shown_or_once_the_thread_is_idle()
    {
        var pager = new ScrollSnapRect2();
        var window = UiHarness.Show(pager);
        var pages = Enumerable.Range(0, 3).Select(i => new TextBlock { Text = $"Orria {i + 1}" }).ToList();
        foreach (var (page, i) in pages.Select((p, i) => (p, i))) pager.AddPage($"Iturria {i}", page);
        bool[] InWindow() => [.. pages.Select(p => TopLevel.GetTopLevel(p) == window)];

        // Only the page on show is styled with the opening; one turned to joins at once, in its place.
        Assert.Equal([true, false, false], InWindow());
        pager.SetPage(2);
        Assert.Equal([true, false, true], InWindow());
        UiHarness.Settle();
        Assert.Equal(0, pages[2].Bounds.X, 1);

        // A waiting page's new title reaches the strip; once idle, the thread puts the last page in.
        ScrollSnapRect2.SetTitle(pages[1], "Arraun taldea");
        Assert.Equal("Arraun taldea", pager.Find<Button>("Tab1").Content);
        UiHarness.Settle();
        Assert.Equal([true, true, true], InWindow());
        pager.SetPage(1);
        UiHarness.Settle();
        Assert.Equal(0, pages[1].Bounds.X, 1);
        Assert.Equal([false, true, false], pages.Select(p => p.IsVisible));

        // A page taken out leaves the window, and those after it keep their places.
        pager.Pages.RemoveAt(0);
        UiHarness.Settle();
        Assert.Null(TopLevel.GetTopLevel(pages[0]));
        pager.SetPage(1);
        UiHarness.Settle();
        Assert.Equal(0, pages[2].Bounds.X, 1);
    }

    [AvaloniaFact]
    public void In_a_narrow_strip_the_arrows_scroll_the_titles_without_turning_a_page_and_the_first_page_brings_its_title_back()
    {
        var (window, pager, changes, _, _) = Three();
        window.Width = 300;
        UiHarness.Settle();
        var (back, more) = (pager.Find<Button>("StripBack"), pager.Find<Button>("StripMore"));
        var strip = pager.Find<Border>("TitleStrip");
        bool Whole(string tab)
        {
            var title = pager.Find<Button>(tab);
            var at = title.TranslatePoint(default, strip)!.Value;
            var left = back.IsVisible ? back.Bounds.Width : 0;
            var right = strip.Bounds.Width - (more.IsVisible ? more.Bounds.Width : 0);
            return at.X >= left - 0.5 && at.X + title.Bounds.Width <= right + 0.5;
        }
        Assert.True(Whole("Tab0"));
        Assert.False(Whole("Tab2"));
        Assert.Equal((false, true), (back.IsVisible, more.IsVisible));

        for (var i = 0; i < 3 && more.IsVisible; i++) window.Click(more);
        Assert.True(Whole("Tab2"));
        Assert.False(Whole("Tab0"));
        Assert.Equal((true, false), (back.IsVisible, more.IsVisible));
        // The arrows only scroll the strip: the page and the marked title stay where they were.
        Assert.Equal((0, 0), (pager.CurrentPage, pager.SelectedTitle));
        Assert.Empty(changes);

        // Each opening of a screen puts its pager on the first page; that page's title is then in view, though it was marked already.
        pager.SetPage(0);
        UiHarness.Settle();
        Assert.True(Whole("Tab0"));
        pager.ResetOnShow = true;
        for (var i = 0; i < 3 && more.IsVisible; i++) window.Click(more);
        pager.IsVisible = false;
        pager.IsVisible = true;
        UiHarness.Settle();
        Assert.True(Whole("Tab0"));
    }

    [AvaloniaFact]
    public void A_pager_without_pages_ignores_page_calls()
    {
        var pager = new ScrollSnapRect2();
        UiHarness.Show(pager);
        pager.SetPage(3);
        pager.LerpToPage(2);
        pager.SetPageSelection(1);
        Assert.Equal((0, -1), (pager.CurrentPage, pager.SelectedTitle));
    }
}
