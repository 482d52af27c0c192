using System.Collections.Specialized;
using Avalonia;
using Avalonia.Collections;
using Avalonia.Controls;
using Avalonia.Input;
using Avalonia.Interactivity;
using Avalonia.Layout;
using Avalonia.Metadata;
using Avalonia.Threading;

namespace Arkenza.Ui;

/// <summary>
/// The pager: a row of full-width pages (one per source) under a strip of titles. Pages turn by dragging, by a quick
/// swipe, by a click on a title, by the wheel over the titles (or sideways anywhere) and by Left/Right on the titles.
/// Titles that do not fit keep their whole names: the strip scrolls, the marked title comes into view, and an arrow
/// at each end that hides titles scrolls them in.
/// Each page keeps its own state; pages out of view are hidden so Tab never walks into them. A page joins the row (and
/// is styled) when it is first shown, or once the UI thread has nothing else to do, so that a screen's first opening
/// does not style the pages it does not show.
/// </summary>
public sealed class ScrollSnapRect2 : Grid
{
    /// <summary>The title a page shows in the strip.</summary>
    public static readonly AttachedProperty<string> TitleProperty =
        AvaloniaProperty.RegisterAttached<ScrollSnapRect2, Control, string>("Title", "");

    /// <summary>Each time the pager is shown again it starts from its first page.</summary>
    public static readonly StyledProperty<bool> ResetOnShowProperty =
        AvaloniaProperty.Register<ScrollSnapRect2, bool>(nameof(ResetOnShow));

    public static readonly StyledProperty<bool> ShowTitlesProperty =
        AvaloniaProperty.Register<ScrollSnapRect2, bool>(nameof(ShowTitles), true);

    /// <summary>A drag shorter than this may turn the page as a quick swipe.</summary>
    public static readonly TimeSpan FastSwipeTime = TimeSpan.FromSeconds(0.3);

    /// <summary>A quick swipe must move farther than this, and less than a page.</summary>
    public const double FastSwipeDistance = 100;

    private const double DragStart = 8;
    private const double SnapRate = 10; // of the remaining way, per second

    // Which pager a page belongs to, while it waits outside the row too.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Control, ScrollSnapRect2> Owners = new();

    private readonly PageRow row;
    private readonly List<Control> waiting = [];
    private bool joinQueued;
    private readonly StackPanel titles = new() { Orientation = Orientation.Horizontal, Margin = new Thickness(4, 0) };
    private readonly ScrollViewer titleScroll;
    private readonly Button titlesBack;
    private readonly Button titlesMore;
    private bool snapping;
    private double position; // content offset in pixels: page i sits at i × width
    private double snapTo;
    private long lastTick;
    private Point? pressAt;
    private bool dragging;
    private long dragStamp;
    private double dragFrom;
    private int selection = -1;

    static ScrollSnapRect2()
    {
        IsVisibleProperty.Changed.AddClassHandler<ScrollSnapRect2>((pager, e) =>
        {
            if (pager.ResetOnShow && e.NewValue is true) pager.SetPage(0);
        });
        TitleProperty.Changed.AddClassHandler<Control>((page, _) =>
        {
            if (Owners.TryGetValue(page, out var owner) && owner.Pages.Contains(page)) owner.BuildTitles();
        });
    }

    public ScrollSnapRect2()
    {
        Styles.Add(new TabStyles());
        RowDefinitions = new RowDefinitions("Auto,*");
        titleScroll = new ScrollViewer
        {
            HorizontalScrollBarVisibility = Avalonia.Controls.Primitives.ScrollBarVisibility.Hidden,
            VerticalScrollBarVisibility = Avalonia.Controls.Primitives.ScrollBarVisibility.Disabled,
            Content = titles,
        };
        titlesBack = StripArrow("StripBack", Material.Icons.MaterialIconKind.ChevronLeft, "bPestanasAnteriores", -1);
        titlesMore = StripArrow("StripMore", Material.Icons.MaterialIconKind.ChevronRight, "bPestanasSiguientes", 1);
        Grid.SetColumn(titleScroll, 1);
        Grid.SetColumn(titlesMore, 2);
        var strip = new Border
        {
            Name = "TitleStrip",
            Classes = { "tabstrip" },
            Child = new Grid { ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto"), Children = { titlesBack, titleScroll, titlesMore } },
        };
        titleScroll.ScrollChanged += (_, _) => ShowArrows();
        titleScroll.SizeChanged += (_, _) => Dispatcher.UIThread.Post(MarkedInView, DispatcherPriority.Background);
        strip.Bind(IsVisibleProperty, this.GetObservable(ShowTitlesProperty));
        row = new PageRow(this) { ClipToBounds = true, Background = Avalonia.Media.Brushes.Transparent };
        SetRow(row, 1);
        Children.Add(strip);
        Children.Add(row);

        Pages.CollectionChanged += OnPagesChanged;

        row.AddHandler(PointerPressedEvent, OnPressed, RoutingStrategies.Tunnel, handledEventsToo: true);
        row.AddHandler(PointerMovedEvent, OnMoved, RoutingStrategies.Tunnel, handledEventsToo: true);
        row.AddHandler(PointerReleasedEvent, OnReleased, RoutingStrategies.Tunnel, handledEventsToo: true);
        row.AddHandler(PointerCaptureLostEvent, (_, _) => EndDrag(null), RoutingStrategies.Direct | RoutingStrategies.Bubble);
        row.AddHandler(PointerWheelChangedEvent, OnRowWheel, RoutingStrategies.Bubble);
        strip.AddHandler(PointerWheelChangedEvent, OnTitleWheel, RoutingStrategies.Tunnel);
        strip.AddHandler(KeyDownEvent, OnTitleKey, RoutingStrategies.Tunnel);
    }

    public static string GetTitle(Control page) => page.GetValue(TitleProperty);

    public static void SetTitle(Control page, string title) => page.SetValue(TitleProperty, title);

    /// <summary>The pages, one per source, in title order.</summary>
    [Content]
    public AvaloniaList<Control> Pages { get; } = [];

    public bool ResetOnShow
    {
        get => GetValue(ResetOnShowProperty);
        set => SetValue(ResetOnShowProperty, value);
    }

    public bool ShowTitles
    {
        get => GetValue(ShowTitlesProperty);
        set => SetValue(ShowTitlesProperty, value);
    }

    /// <summary>Where time comes from for the quick-swipe rule.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The page shown, or being moved to.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The title marked in the strip (follows the nearest page while dragging).</summary>
    public int SelectedTitle => selection;

    /// <summary>Raised with the new page whenever <see cref="CurrentPage"/> changes, by the user or by code.</summary>
    public event EventHandler<int>? PageChanged;

    public void AddPage(string title, Control page)
    {
        SetTitle(page, title);
        Pages.Add(page);
    }

    /// <summary>Shows a page at once, without movement; the index is clamped into the pages.</summary>
    public void SetPage(int index)
    {
        if (Pages.Count == 0) return;
        StopSnap();
        index = Math.Clamp(index, 0, Pages.Count - 1);
        position = snapTo = index * PageWidth;
        Place();
        ChangePage(index);
        SetPageSelection(index);
        MarkedTitleInView();
    }

    /// <summary>Marks a title in the strip; an index outside the pages marks nothing new.</summary>
    public void SetPageSelection(int index)
    {
        if (index == selection || index < 0 || index >= titles.Children.Count) return;
        if (selection >= 0 && selection < titles.Children.Count) titles.Children[selection].Classes.Remove("selected");
        selection = index;
        titles.Children[index].Classes.Add("selected");
        MarkedTitleInView();
    }

    // The marked title is brought into view even when it was marked already: the strip's arrows may have scrolled it out.
    private void MarkedTitleInView()
    {
        if (selection >= 0 && selection < titles.Children.Count) titles.Children[selection].BringIntoView();
    }

    /// <summary>Moves smoothly to a page (clamped); <see cref="CurrentPage"/> changes at once.</summary>
    public void LerpToPage(int index)
    {
        if (Pages.Count == 0) return;
        index = Math.Clamp(index, 0, Pages.Count - 1);
        snapTo = index * PageWidth;
        ChangePage(index);
        SetPageSelection(index);
        MarkedTitleInView();
        if (Math.Abs(snapTo - position) < 0.5) { position = snapTo; Place(); return; }
        lastTick = TimeProvider.System.GetTimestamp();
        if (!snapping) { snapping = true; NextFrame(); }
    }

    public void NextScreen() => LerpToPage(CurrentPage + 1);

    public void PreviousScreen() => LerpToPage(CurrentPage - 1);

    /// <summary>The page nearest the content's position; on a tie the lower one.</summary>
    public int GetNearestPage()
    {
        if (Pages.Count == 0 || PageWidth <= 0) return CurrentPage;
        var exact = position / PageWidth;
        var nearest = exact - Math.Floor(exact) <= 0.5 ? Math.Floor(exact) : Math.Ceiling(exact);
        return Math.Clamp((int)nearest, 0, Pages.Count - 1);
    }

    /// <summary>True while the content is moving toward a page.</summary>
    public bool IsSnapping => snapping;

    private double PageWidth => Math.Floor(row.Bounds.Width);

    private void ChangePage(int index)
    {
        if (index == CurrentPage) return;
        CurrentPage = index;
        PageChanged?.Invoke(this, index);
    }

    private void OnPagesChanged(object? sender, NotifyCollectionChangedEventArgs e)
    {
        // Only the pages that came or went are put in or taken out: putting every page back at each change
        // styled all of them again, once for every page added. A page that came waits to be shown.
        foreach (var gone in row.Children.Where(c => !Pages.Contains(c)).ToList()) row.Children.Remove(gone);
        waiting.RemoveAll(page => !Pages.Contains(page));
        foreach (var page in Pages)
        {
            Owners.AddOrUpdate(page, this);
            if (!waiting.Contains(page) && !row.Children.Contains(page)) waiting.Add(page);
        }
        if (!row.Children.SequenceEqual(Pages.Where(row.Children.Contains)))
        {
            var joined = Pages.Where(row.Children.Contains).ToList();
            row.Children.Clear();
            row.Children.AddRange(joined);
        }
        BuildTitles();
        if (Pages.Count == 0) { CurrentPage = 0; return; }
        SetPage(Math.Min(CurrentPage, Pages.Count - 1));
        QueueJoin();
    }

    /// <summary>Puts a waiting page in the row, in its place among the pages there.</summary>
    private void Join(Control page)
    {
        if (!waiting.Remove(page)) return;
        var at = 0;
        foreach (var other in Pages)
        {
            if (other == page) break;
            if (!waiting.Contains(other)) at++;
        }
        row.Children.Insert(Math.Min(at, row.Children.Count), page);
    }

    // The pages not shown yet join the row one at a time, each in a job of its own when the UI thread is idle.
    private void QueueJoin()
    {
        if (joinQueued || waiting.Count == 0) return;
        joinQueued = true;
        Dispatcher.UIThread.Post(() =>
        {
            joinQueued = false;
            if (waiting.Count == 0) return;
            Join(waiting[0]);
            QueueJoin();
        }, DispatcherPriority.ApplicationIdle);
    }

    private void BuildTitles()
    {
        // The title of each place is kept and only renamed: making the strip anew at every page or title styled
        // every title again.
        if (titles.Children.Count > Pages.Count) titles.Children.RemoveRange(Pages.Count, titles.Children.Count - Pages.Count);
        for (var i = 0; i < Pages.Count; i++)
        {
            if (i < titles.Children.Count)
            {
                ((Button)titles.Children[i]).Content = GetTitle(Pages[i]);
                titles.Children[i].Classes.Remove("selected");
                continue;
            }
            var index = i;
            var title = new Button { Name = $"Tab{i}", Classes = { "tab" }, Content = GetTitle(Pages[i]) };
            Avalonia.Automation.AutomationProperties.SetAutomationId(title, $"Tab{i}");
            title.Click += (_, _) => LerpToPage(index);
            titles.Children.Add(title);
        }
        var marked = selection;
        selection = -1;
        SetPageSelection(Math.Clamp(marked < 0 ? CurrentPage : marked, 0, Math.Max(0, Pages.Count - 1)));
    }

    internal void Place()
    {
        var width = PageWidth;
        for (var i = 0; i < Pages.Count; i++)
        {
            var shown = width <= 0 ? i == CurrentPage : Math.Abs(i * width - position) < width;
            Pages[i].IsVisible = shown;
            if (shown) Join(Pages[i]);
        }
        row.InvalidateArrange();
    }

    internal double Offset => position;

    internal void OnResized()
    {
        // A new width keeps the page in view.
        if (!dragging && !IsSnapping) position = snapTo = CurrentPage * PageWidth;
        Place();
    }

    private void NextFrame()
    {
        if (TopLevel.GetTopLevel(this) is { } top) top.RequestAnimationFrame(_ => SnapStep());
        else StopSnap();
    }

    private void SnapStep()
    {
        if (!snapping) return;
        var now = TimeProvider.System.GetTimestamp();
        var seconds = TimeProvider.System.GetElapsedTime(lastTick, now).TotalSeconds;
        lastTick = now;
        var t = Math.Min(SnapRate * Math.Max(seconds, 0.001), 1);
        position += (snapTo - position) * t;
        if (Math.Abs(snapTo - position) < 0.5) StopSnap();
        else NextFrame();
        Place();
        if (!dragging) SetPageSelection(GetNearestPage());
    }

    private void StopSnap()
    {
        snapping = false;
        position = snapTo;
    }

    private void OnPressed(object? sender, PointerPressedEventArgs e)
    {
        if (!e.GetCurrentPoint(row).Properties.IsLeftButtonPressed) return;
        pressAt = e.GetPosition(row);
        dragging = false;
    }

    private void OnMoved(object? sender, PointerEventArgs e)
    {
        if (pressAt is not { } start) return;
        var at = e.GetPosition(row);
        if (!dragging)
        {
            var dx = Math.Abs(at.X - start.X);
            if (dx < DragStart) return;
            if (Math.Abs(at.Y - start.Y) > dx) { pressAt = null; return; } // a vertical gesture belongs to the page's list
            if (snapping) { snapping = false; snapTo = position; }
            dragging = true;
            dragStamp = Time.GetTimestamp();
            dragFrom = position + (at.X - start.X);
            e.Pointer.Capture(row);
        }
        var max = (Pages.Count - 1) * PageWidth;
        position = Math.Clamp(dragFrom - (at.X - start.X), 0, Math.Max(0, max));
        Place();
        SetPageSelection(GetNearestPage());
        e.Handled = true;
    }

    private void OnReleased(object? sender, PointerReleasedEventArgs e)
    {
        if (dragging) e.Handled = true;
        EndDrag(e.GetPosition(row));
        if (e.Pointer.Captured == row) e.Pointer.Capture(null);
    }

    private void EndDrag(Point? at)
    {
        if (!dragging || pressAt is not { } start) { pressAt = null; dragging = false; return; }
        var distance = start.X - (at ?? start).X; // > 0: moved left, toward the next page
        var quick = Time.GetElapsedTime(dragStamp) < FastSwipeTime;
        var target = quick && Math.Abs(distance) > FastSwipeDistance && Math.Abs(distance) < PageWidth
            ? CurrentPage + (distance > 0 ? 1 : -1)
            : GetNearestPage();
        pressAt = null;
        dragging = false;
        LerpToPage(target);
    }

    // The arrows are for the pointer; the keyboard moves along the titles with Left and Right.
    private Button StripArrow(string name, Material.Icons.MaterialIconKind icon, string caption, int step)
    {
        var arrow = new Button
        {
            Name = name,
            Classes = { "tabarrow" },
            IsTabStop = false,
            IsVisible = false,
            Content = new Material.Icons.Avalonia.MaterialIcon { Kind = icon, Width = 22, Height = 22 },
        };
        Avalonia.Automation.AutomationProperties.SetAutomationId(arrow, name);
        arrow.Caption(Avalonia.Automation.AutomationProperties.NameProperty, caption).Caption(ToolTip.TipProperty, caption);
        arrow.Click += (_, _) => ScrollTitles(step);
        return arrow;
    }

    private void ShowArrows()
    {
        var rest = titleScroll.Extent.Width - titleScroll.Viewport.Width;
        titlesBack.IsVisible = titleScroll.Offset.X > 0.5;
        titlesMore.IsVisible = titleScroll.Offset.X < rest - 0.5;
    }

    /// <summary>Scrolls the strip until the next title hidden in that direction shows whole.</summary>
    private void ScrollTitles(int step)
    {
        var left = titleScroll.Offset.X;
        var right = left + titleScroll.Viewport.Width;
        var spans = titles.Children.Select(t => (Start: t.Bounds.Left + titles.Margin.Left, End: t.Bounds.Right + titles.Margin.Left)).ToList();
        double? to = step > 0
            ? spans.Where(t => t.End > right + 0.5).Select(t => (double?)(t.End + titles.Margin.Right - titleScroll.Viewport.Width)).FirstOrDefault()
            : spans.Where(t => t.Start < left - 0.5).Select(t => (double?)(t.Start - titles.Margin.Left)).LastOrDefault();
        if (to is not { } x) return;
        titleScroll.Offset = new Vector(Math.Clamp(x, 0, Math.Max(0, titleScroll.Extent.Width - titleScroll.Viewport.Width)), 0);
    }

    // A narrower window keeps the marked title in view.
    private void MarkedInView()
    {
        MarkedTitleInView();
        ShowArrows();
    }

    private void OnTitleWheel(object? sender, PointerWheelEventArgs e)
    {
        var step = Math.Abs(e.Delta.X) > Math.Abs(e.Delta.Y) ? e.Delta.X : e.Delta.Y;
        if (step == 0) return;
        LerpToPage(CurrentPage + (step < 0 ? 1 : -1));
        e.Handled = true;
    }

    private void OnRowWheel(object? sender, PointerWheelEventArgs e)
    {
        // Only a sideways wheel turns pages over the content; the upright wheel scrolls the page's own list.
        if (e.Handled || Math.Abs(e.Delta.X) <= Math.Abs(e.Delta.Y)) return;
        LerpToPage(CurrentPage + (e.Delta.X < 0 ? 1 : -1));
        e.Handled = true;
    }

    private void OnTitleKey(object? sender, KeyEventArgs e)
    {
        var step = e.Key switch { Key.Left => -1, Key.Right => 1, _ => 0 };
        if (step == 0) return;
        LerpToPage(CurrentPage + step);
        titles.Children[CurrentPage].Focus(NavigationMethod.Directional);
        e.Handled = true;
    }

    /// <summary>Lays the pages side by side, each as wide as the pager, shifted by the pager's offset.</summary>
    private sealed class PageRow(ScrollSnapRect2 owner) : Panel
    {
        private double width = -1;

        public ScrollSnapRect2 Owner { get; } = owner;

        protected override Size MeasureOverride(Size availableSize)
        {
            var height = 0.0;
            foreach (var page in Children)
            {
                page.Measure(availableSize);
                height = Math.Max(height, page.DesiredSize.Height);
            }
            return new Size(double.IsInfinity(availableSize.Width) ? 0 : availableSize.Width, double.IsInfinity(availableSize.Height) ? height : availableSize.Height);
        }

        protected override Size ArrangeOverride(Size finalSize)
        {
            var page = Math.Floor(finalSize.Width);
            foreach (var child in Children)
                child.Arrange(new Rect(Owner.Pages.IndexOf(child) * page - Owner.Offset, 0, page, finalSize.Height));
            if (page != width)
            {
                width = page;
                Dispatcher.UIThread.Post(Owner.OnResized, DispatcherPriority.Render);
            }
            return finalSize;
        }
    }
}
