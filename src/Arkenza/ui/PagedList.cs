using Avalonia;
using Avalonia.Collections;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Controls.Templates;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Threading;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Ui;

/// <summary>What a list shows: its rows, or one of its three states without rows.</summary>
public enum ListLook { Loading, Items, Empty, Failed }

/// <summary>
/// A list shown <see cref="PageSize"/> rows at a time: "more" (or scrolling to the end) shows the next rows, and when the
/// screen has more to fetch (<see cref="HasMore"/>) it asks for them with <see cref="MoreRequested"/>. It owns the
/// loading, empty and failed looks, and the newest load wins.
/// </summary>
public sealed class PagedList : Grid
{
    public static readonly StyledProperty<IDataTemplate?> ItemTemplateProperty =
        AvaloniaProperty.Register<PagedList, IDataTemplate?>(nameof(ItemTemplate));

    private readonly List<object> items = [];
    private readonly AvaloniaList<object> shown = [];
    private readonly AvaloniaList<object> drawn = [];
    private readonly ItemsControl rows;
    private readonly Button more;
    private readonly Control loading;
    // Most lists never come up empty or failed: those looks are made the first time they are shown.
    private Control? empty, failed;
    private TextBlock? emptyCaption, failedCaption;
    private readonly Preloader appending = new() { Margin = new Thickness(0, 8), IsVisible = false };
    private readonly LatestLoad load = new();
    private int columns = 1;
    private bool stepQueued;
    private bool moreHeld;

    public PagedList()
    {
        rows = new ItemsControl
        {
            ItemsSource = drawn,
            ItemsPanel = new FuncTemplate<Panel?>(() => new StackPanel { Spacing = 12 }),
        };
        rows.Bind(ItemsControl.ItemTemplateProperty, this.GetObservable(ItemTemplateProperty));
        more = new Button { Name = "bMas", HorizontalAlignment = HorizontalAlignment.Center, Classes = { "tonal" }, IsVisible = false };
        more.Caption(ContentControl.ContentProperty, "bMas");
        more.Click += (_, _) => ShowMore();

        Scroll = new ScrollViewer
        {
            Content = new StackPanel { Margin = new Thickness(16, 12, 16, 88), Spacing = 12, Children = { rows, appending, more } },
        };
        Scroll.ScrollChanged += (_, e) =>
        {
            // Reaching the end of the list by scrolling shows the next rows, as the button would. A scroll counts against
            // the end it landed on: a row that grew in the same layout pass (a picture arriving) does not take it back.
            // While a step's rows are still being drawn the end is not yet where it will be: that step is the answer.
            if (IsDrawing) return;
            var end = e.OffsetDelta.Y > 0 ? Math.Min(Scroll.Extent.Height, Scroll.Extent.Height - e.ExtentDelta.Y) : Scroll.Extent.Height;
            if (Look == ListLook.Items && CanShowMore && Scroll.Offset.Y > 0
                && Scroll.Offset.Y + Scroll.Viewport.Height >= end - 48)
                ShowMore();
        };

        loading = State(new Preloader(), Widgets.Text("Cargando", "secondary"), null);
        Children.AddRange([Scroll, loading]);
        Show(ListLook.Loading);
    }

    private Control MakeEmpty()
    {
        emptyCaption = Widgets.Text(EmptyKey, "secondary");
        empty = State(Icon(MaterialIconKind.InboxOutline), emptyCaption, null);
        Children.Add(empty);
        return empty;
    }

    private Control MakeFailed()
    {
        failedCaption = Widgets.Text(FailedKey, "secondary");
        var retry = new Button { Name = "bReintentar", Classes = { "tonal" }, HorizontalAlignment = HorizontalAlignment.Center };
        retry.Caption(ContentControl.ContentProperty, "bReintentar");
        retry.Click += (_, _) => RetryRequested?.Invoke(this, EventArgs.Empty);
        failed = State(Icon(MaterialIconKind.CloudOffOutline), failedCaption, retry);
        Children.Add(failed);
        return failed;
    }

    /// <summary>Rows side by side: 1 is a plain list, more lays the rows out as a grid of tiles.</summary>
    public int Columns
    {
        get => columns;
        set
        {
            columns = Math.Max(1, value);
            rows.ItemsPanel = columns == 1
                ? new FuncTemplate<Panel?>(() => new StackPanel { Spacing = 12 })
                : new FuncTemplate<Panel?>(() => new UniformGrid { Columns = columns, ColumnSpacing = 12, RowSpacing = 12 });
        }
    }

    /// <summary>
    /// After each fill the "more" button stays hidden and the next rows come from scrolling to the end; once they have
    /// been shown, the button shows while rows remain.
    /// </summary>
    public bool MoreAfterScroll { get; set; }

    /// <summary>How many rows each step shows.</summary>
    public int PageSize { get; set; } = 6;

    /// <summary>
    /// Every row at once, with no "more": for lists the backend gives whole. Only the rows in view are drawn, so a
    /// long answer stays quick. A plain list (one column) only.
    /// </summary>
    public bool Whole
    {
        get;
        set
        {
            field = value;
            rows.ItemsPanel = value
                ? new FuncTemplate<Panel?>(() => new VirtualizingStackPanel())
                : new FuncTemplate<Panel?>(() => new StackPanel { Spacing = 12 });
            // The virtualising panel has no spacing of its own: each row keeps its gap below it.
            rows.ItemContainerTheme = value
                ? new Avalonia.Styling.ControlTheme(typeof(Avalonia.Controls.Presenters.ContentPresenter)) { Setters = { new Avalonia.Styling.Setter(MarginProperty, new Thickness(0, 0, 0, 12)) } }
                : null;
            Draw();
        }
    }

    public IDataTemplate? ItemTemplate
    {
        get => GetValue(ItemTemplateProperty);
        set => SetValue(ItemTemplateProperty, value);
    }

    /// <summary>The caption resource of the empty look (a screen may give its own).</summary>
    public string EmptyKey
    {
        get;
        set { field = value; emptyCaption?.Caption(TextBlock.TextProperty, value); }
    } = "ListaVacia";

    /// <summary>The caption resource of the failed look.</summary>
    public string FailedKey
    {
        get;
        set { field = value; failedCaption?.Caption(TextBlock.TextProperty, value); }
    } = "ListaError";

    /// <summary>The screen can fetch more rows beyond those it gave; "more" stays offered until it says no.</summary>
    public bool HasMore
    {
        get;
        set { field = value; UpdateMore(); }
    }

    public ListLook Look { get; private set; }

    /// <summary>The rows on show, in order.</summary>
    public IReadOnlyList<object> Shown => shown;

    /// <summary>
    /// Rows on show are still being made, one at a time in jobs of their own so that a step of heavy rows never
    /// holds the window for long; it settles within the dispatcher's queue.
    /// </summary>
    public bool IsDrawing => drawn.Count < shown.Count;

    /// <summary>All rows the list holds, shown or not yet.</summary>
    public IReadOnlyList<object> Items => items;

    public ScrollViewer Scroll { get; }

    /// <summary>Every given row is shown and <see cref="HasMore"/> is set: the screen should fetch and append.</summary>
    public event EventHandler? MoreRequested;

    /// <summary>The retry button of the failed look was pressed.</summary>
    public event EventHandler? RetryRequested;

    public void ShowLoading()
    {
        Cancel();
        Show(ListLook.Loading);
    }

    public void ShowFailed()
    {
        Cancel();
        appending.IsVisible = false;
        Show(ListLook.Failed);
    }

    /// <summary>
    /// Drops every row and shows the list bare: no rows, no wait, no empty caption. For a list its screen does not
    /// ask for, such as one standing under the registration prompt.
    /// </summary>
    public void Clear()
    {
        Cancel();
        SetItems([]);
        Show(ListLook.Items);
    }

    /// <summary>
    /// Tells a fresh row that shows and leads to just what the row at its place showed (compared by their data, never
    /// by what pressing them runs); that row stays in its place, as drawn. Null keeps no row.
    /// </summary>
    public Func<object, object, bool>? SameRow { get; set; }

    /// <summary><see cref="SameRow"/> for the rows of one kind; rows of other kinds are never kept.</summary>
    public void KeepRows<T>(Func<T, T, bool> same) where T : class => SameRow = (a, b) => a is T x && b is T y && same(x, y);

    /// <summary>Replaces the rows; the first <see cref="PageSize"/> are shown, from the top.</summary>
    public void SetItems(IEnumerable<object> rowsToShow, bool hasMore = false)
    {
        var given = rowsToShow as IReadOnlyList<object> ?? [.. rowsToShow];
        // A reload that answers the very rows the list holds copies nothing, however long the list: the rows are
        // only compared in place, and a whole list shows its own rows rather than a copy of them.
        if (!Holds(given))
        {
            var fresh = SameRow is { } same ? KeptRows.Keep<object>([.. items], given, same) : given;
            items.Clear();
            items.EnsureCapacity(fresh.Count);
            for (var i = 0; i < fresh.Count; i++) items.Add(fresh[i]);
        }
        // Rows that stay in their place in the new list stay as they are drawn; only the others are made anew.
        IReadOnlyList<object> first = Whole ? items : items.Take(Math.Max(1, PageSize)).ToList();
        // A list with nothing kept goes in one change, not row by row.
        var kept = AnyInPlace(shown, first);
        if (!kept || shown.Count > first.Count) shown.RemoveRange(kept ? first.Count : 0, shown.Count - (kept ? first.Count : 0));
        for (var i = 0; i < shown.Count; i++)
            if (!ReferenceEquals(shown[i], first[i])) shown[i] = first[i];
        shown.AddRange(shown.Count < first.Count ? first.Skip(shown.Count) : []);
        Draw();
        HasMore = hasMore;
        appending.IsVisible = false;
        Scroll.Offset = default;
        moreHeld = MoreAfterScroll && first.Count > 0;
        if (first.Count == 0) ShowMore();
        else UpdateMore();
        Show(items.Count == 0 && !hasMore ? ListLook.Empty : ListLook.Items);
    }

    /// <summary>Adds rows fetched after <see cref="MoreRequested"/>; the next step of them is shown.</summary>
    public void AppendItems(IEnumerable<object> more, bool hasMore)
    {
        items.AddRange(more);
        HasMore = hasMore;
        appending.IsVisible = false;
        ShowMore();
        // A list with no row (loading, bare, or waiting on more) takes its look from what it holds now.
        if (Look != ListLook.Items || items.Count == 0) Show(items.Count == 0 && !HasMore ? ListLook.Empty : ListLook.Items);
    }

    /// <summary>Shows the next rows, or asks the screen for more when all are shown.</summary>
    public void ShowMore()
    {
        moreHeld = false;
        if (shown.Count < items.Count)
        {
            shown.AddRange(items.Skip(shown.Count).Take(Math.Max(1, PageSize)));
            Draw();
        }
        else if (HasMore && !appending.IsVisible)
        {
            appending.IsVisible = true;
            UpdateMore();
            MoreRequested?.Invoke(this, EventArgs.Empty);
            return;
        }
        UpdateMore();
    }

    /// <summary>
    /// Shows the loading look, runs <paramref name="loader"/> and shows its rows, or the failed look when it gives null or
    /// throws. A later call, <see cref="ShowLoading"/> or <see cref="ShowFailed"/> cancels it and drops its answer.
    /// </summary>
    public async Task Load(Func<CancellationToken, Task<IReadOnlyList<object>?>> loader)
    {
        var mine = load.Start();
        Show(ListLook.Loading);
        IReadOnlyList<object>? answer;
        try
        {
            answer = await loader(mine.Token);
        }
        catch (Exception) when (mine.IsCurrent)
        {
            answer = null;
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!mine.IsCurrent) return;
        if (answer is null) Show(ListLook.Failed);
        else SetItems(answer);
    }

    private void Cancel() => load.Cancel();

    // The drawn rows follow the shown ones: those in their place stay as they are, one replaced in its place is
    // replaced there, and of the rows beyond, the first is made at once and each further one in a later job, after
    // the one before it is laid out.
    private void Draw()
    {
        var kept = AnyInPlace(drawn, shown);
        if (!kept) drawn.Clear();
        else if (drawn.Count > shown.Count) drawn.RemoveRange(shown.Count, drawn.Count - shown.Count);
        for (var i = 0; i < drawn.Count; i++)
            if (!ReferenceEquals(drawn[i], shown[i])) drawn[i] = shown[i];
        if (Whole)
        {
            // The virtualising panel makes only the rows in view, but all of them in one pass: a list drawn afresh
            // makes its first rows one job at a time until they fill the view, then takes the rest at once.
            if (drawn.Count == 0 && shown.Count > 1)
            {
                drawn.Add(shown[0]);
                if (!stepQueued) QueueStep();
            }
            else if (!stepQueued) drawn.AddRange(drawn.Count < shown.Count ? shown.Skip(drawn.Count) : []);
        }
        else if (drawn.Count < shown.Count && !stepQueued)
        {
            drawn.Add(shown[drawn.Count]);
            QueueStep();
        }
    }

    /// <summary>The list holds just these rows, the same objects in the same order.</summary>
    private bool Holds(IReadOnlyList<object> rows)
    {
        if (rows.Count != items.Count) return false;
        for (var i = 0; i < rows.Count; i++)
            if (!ReferenceEquals(rows[i], items[i])) return false;
        return true;
    }

    /// <summary>Some row stands at the same place in both lists.</summary>
    private static bool AnyInPlace(IReadOnlyList<object> a, IReadOnlyList<object> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (ReferenceEquals(a[i], b[i])) return true;
        return false;
    }

    private void QueueStep()
    {
        stepQueued = true;
        Dispatcher.UIThread.Post(DrawStep, DispatcherPriority.Background);
    }

    private void DrawStep()
    {
        stepQueued = false;
        if (!IsDrawing) return;
        if (TopLevel.GetTopLevel(this) is not { } top)
        {
            // Off screen nothing is laid out until the list is shown again: every row can wait for that pass.
            drawn.AddRange(shown.Skip(drawn.Count));
            return;
        }
        top.UpdateLayout();
        if (Whole && ViewFilled())
        {
            drawn.AddRange(shown.Skip(drawn.Count));
            return;
        }
        drawn.Add(shown[drawn.Count]);
        QueueStep();
    }

    // A list out of sight lays out nothing, so it has no view to fill.
    private bool ViewFilled() => !Scroll.IsEffectivelyVisible || rows.Bounds.Height >= Scroll.Viewport.Height;

    private bool CanShowMore => !appending.IsVisible && (shown.Count < items.Count || HasMore);

    private void UpdateMore() => more.IsVisible = !moreHeld && CanShowMore;

    private void Show(ListLook look)
    {
        Look = look;
        Scroll.IsVisible = look == ListLook.Items;
        loading.IsVisible = look == ListLook.Loading;
        if (look == ListLook.Empty || empty is not null) (empty ?? MakeEmpty()).IsVisible = look == ListLook.Empty;
        if (look == ListLook.Failed || failed is not null) (failed ?? MakeFailed()).IsVisible = look == ListLook.Failed;
    }

    private static MaterialIcon Icon(MaterialIconKind kind)
    {
        var icon = new MaterialIcon { Kind = kind, Width = 48, Height = 48 };
        icon.Bind(MaterialIcon.ForegroundProperty, icon.GetResourceObservable("SecondaryText"));
        return icon;
    }

    private static StackPanel State(Control picture, TextBlock caption, Control? action)
    {
        caption.TextAlignment = TextAlignment.Center;
        caption.MaxWidth = 280;
        var panel = new StackPanel
        {
            Spacing = 12,
            Margin = new Thickness(16, 48),
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Top,
            Children = { picture, caption },
        };
        if (action is not null) panel.Children.Add(action);
        return panel;
    }
}
