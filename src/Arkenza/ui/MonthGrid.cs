using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Styling;
using Material.Icons;

namespace Arkenza.Ui;

/// <summary>
/// How one day of the month grid looks: its dots (one per colour), a colour of its own, whether it can be picked, the
/// colour of its number where the screen decides it (otherwise the theme's, greyed when it cannot be picked), and
/// whether its number is struck through, for a state that must read without its colour.
/// </summary>
public sealed record DayLook(IReadOnlyList<IBrush>? Dots = null, IBrush? Colour = null, bool Enabled = true, IBrush? Label = null, bool Struck = false);

/// <summary>
/// The month grid: 42 cells, six weeks from Monday; only the shown month's days are shown, the cells before and after
/// them stay empty in their places. Each day can carry
/// dots, a colour and an enabled state; the picked day is marked. Month and year step with the header's buttons or
/// PageUp/PageDown; the arrow keys move between days. Month and weekday names come from the texts.
/// </summary>
public sealed class MonthGrid : Border
{
    private readonly Dictionary<DateOnly, DayLook> looks = [];
    private readonly DayParts[] parts = new DayParts[42];
    private readonly Button[] days = new Button[42];
    private bool daysMade;
    private readonly WeekRows cells = new();
    private readonly UniformGrid weekdays = new() { Columns = 7, Margin = new Thickness(0, 4, 0, 2) };
    private readonly TextBlock heading = new() { Name = "MonthTitle", Classes = { "title" }, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center, TextWrapping = TextWrapping.NoWrap };

    // Styled as a Border, so the theme's Border classes (card) apply.
    protected override Type StyleKeyOverride => typeof(Border);

    public MonthGrid() : this(TimeProvider.System)
    {
    }

    /// <summary>A grid that first shows the month of <paramref name="time"/>'s today.</summary>
    public MonthGrid(TimeProvider time)
    {
        Classes.Add("card");
        Styles.Add(new MonthGridStyles());
        Padding = new Thickness(8, 8, 8, 12);
        var today = time.GetLocalNow();
        Month = new DateOnly(today.Year, today.Month, 1);
        for (var d = 1; d <= 7; d++)
            weekdays.Children.Add(Widgets.Text($"Dia{d}", "label").Also(t => { t.TextAlignment = TextAlignment.Center; t.TextWrapping = TextWrapping.NoWrap; }));
        var head = new Grid { ColumnDefinitions = new ColumnDefinitions("Auto,Auto,*,Auto,Auto") };
        head.Children.Add(Step("bAnoAnterior", MaterialIconKind.ChevronDoubleLeft, "bAnoAnterior", 0, () => ShowMonth(Month.AddYears(-1))));
        head.Children.Add(Step("bMesAnterior", MaterialIconKind.ChevronLeft, "bMesAnterior", 1, () => ShowMonth(Month.AddMonths(-1))));
        // A long month name with its year is set smaller in a narrow window rather than cut by the arrows.
        var title = new Viewbox { Child = heading, StretchDirection = StretchDirection.DownOnly, Margin = new Thickness(4, 0) };
        Grid.SetColumn(title, 2);
        head.Children.Add(title);
        head.Children.Add(Step("bMesSiguiente", MaterialIconKind.ChevronRight, "bMesSiguiente", 3, () => ShowMonth(Month.AddMonths(1))));
        head.Children.Add(Step("bAnoSiguiente", MaterialIconKind.ChevronDoubleRight, "bAnoSiguiente", 4, () => ShowMonth(Month.AddYears(1))));
        Child = new StackPanel { Children = { head, weekdays, cells } };
        KeyboardNavigation.SetTabNavigation(cells, KeyboardNavigationMode.Once);
        cells.AddHandler(KeyDownEvent, OnCellKey, Avalonia.Interactivity.RoutingStrategies.Tunnel);
        // Only the heading is made of texts: the days follow the month, not the language.
        this.GetResourceObservable("MesAno").Subscribe(new Watch<object?>(_ => DrawHeading()));
        Draw();
    }

    protected override void OnAttachedToLogicalTree(Avalonia.LogicalTree.LogicalTreeAttachmentEventArgs e)
    {
        MakeDays();
        base.OnAttachedToLogicalTree(e);
    }

    /// <summary>
    /// The 42 day cells are made when the grid first joins a window, or is first asked for one: a grid that is not
    /// shown yet (a pager's other pages, a date field's closed pop-up) keeps only its state, and the screens that hold
    /// one open sooner. Until then every drawing is of the state alone.
    /// </summary>
    private void MakeDays()
    {
        if (daysMade) return;
        daysMade = true;
        var look = DayButton.Look;
        for (var i = 0; i < 42; i++)
        {
            var cell = new DayButton { Name = $"Item-{i}", Classes = { "day" }, Theme = look };
            cell.Click += (s, _) => Pick((DateOnly)((Button)s!).Tag!);
            days[i] = cell;
            parts[i] = DayParts.For(cell);
        }
        // Drawn before they join the grid, so that each cell is styled once, in the look it shows.
        var dates = Cells(Month);
        for (var i = 0; i < 42; i++) DrawCell(i, dates[i]);
        cells.Children.AddRange(days);
    }

    /// <summary>The line through a struck day's number, heavier than the font's so it shows on one digit.</summary>
    public static TextDecorationCollection StruckNumber { get; } =
        [new TextDecoration { Location = TextDecorationLocation.Strikethrough, StrokeThickness = 1.6, StrokeThicknessUnit = TextDecorationUnit.Pixel }];

    /// <summary>The first day of the month shown.</summary>
    public DateOnly Month { get; private set; }

    /// <summary>The picked day, marked in the grid; null for none.</summary>
    public DateOnly? SelectedDate
    {
        get;
        set
        {
            // The grid is drawn from its state: the same day again leaves every cell as it is.
            if (field == value) return;
            field = value;
            Draw();
        }
    }

    /// <summary>Today, shown in the primary colour.</summary>
    public DateOnly? Today
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Draw();
        }
    }

    /// <summary>A day of the shown month was picked (by tap, Enter or Space).</summary>
    public event EventHandler<DateOnly>? DateSelected;

    /// <summary>Another month is shown; the screen loads its marks.</summary>
    public event EventHandler<DateOnly>? MonthChanged;

    /// <summary>The 42 dates of a month's grid: from the Monday on or before its first day.</summary>
    public static DateOnly[] Cells(DateOnly month)
    {
        var first = new DateOnly(month.Year, month.Month, 1);
        var offset = ((int)first.DayOfWeek + 6) % 7; // Monday 0 … Sunday 6
        // A loop, not a query: a query of dates was compiled at the first grid shown.
        var dates = new DateOnly[42];
        for (var i = 0; i < dates.Length; i++) dates[i] = first.AddDays(i - offset);
        return dates;
    }

    /// <summary>The date a cell (0 … 41) shows.</summary>
    public DateOnly DateOf(int cell)
    {
        MakeDays();
        return (DateOnly)days[cell].Tag!;
    }

    /// <summary>The cell of <paramref name="day"/> in the month shown; hidden when the day lies outside that month.</summary>
    public Button CellOf(DateOnly day)
    {
        MakeDays();
        return days[Array.IndexOf(Cells(Month), day)];
    }

    public void ShowMonth(DateOnly any)
    {
        var month = new DateOnly(any.Year, any.Month, 1);
        if (month == Month) return;
        Month = month;
        Draw();
        MonthChanged?.Invoke(this, month);
    }

    public void SetLook(DateOnly day, DayLook look)
    {
        looks[day] = look;
        // Only that day's cell changes: screens set the looks of a whole month one day at a time.
        var dates = Cells(Month);
        var i = Array.IndexOf(dates, day);
        if (i >= 0 && daysMade) DrawCell(i, day);
    }

    public void ClearLooks()
    {
        looks.Clear();
        Draw();
    }

    public DayLook LookOf(DateOnly day) => looks.TryGetValue(day, out var look) ? look : new DayLook();

    private void Pick(DateOnly day)
    {
        if (day.Month != Month.Month || !LookOf(day).Enabled) return;
        SelectedDate = day;
        DateSelected?.Invoke(this, day);
    }

    private void Draw()
    {
        DrawHeading();
        if (!daysMade) return;
        var dates = Cells(Month);
        for (var i = 0; i < 42; i++) DrawCell(i, dates[i]);
    }

    private void DrawHeading()
    {
        var names = this.Resource($"Mes{Month.Month}");
        heading.Text = string.Format(CultureInfo.InvariantCulture, this.Resource("MesAno") is var f && f.Contains("{0}") ? f : "{1} {0}", Month.Year, names);
    }

    // The cells' parts are made once and only updated here: the grid is redrawn for every month, selection and
    // look, and making 42 cells afresh each time kept the agenda busy for a long while at every opening.
    private void DrawCell(int i, DateOnly day)
    {
        var cell = days[i];
        var part = parts[i];
        var look = LookOf(day);
        var inMonth = day.Month == Month.Month;
        if (cell.Tag is not DateOnly was || was != day)
        {
            cell.Tag = day;
            Avalonia.Automation.AutomationProperties.SetName(cell, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            part.Number.Text = day.Day.ToString(CultureInfo.InvariantCulture);
        }
        cell.IsVisible = inMonth;
        cell.IsEnabled = inMonth && look.Enabled;
        cell.Classes.Set("selected", inMonth && day == SelectedDate);
        cell.Classes.Set("today", inMonth && day == Today);
        cell.Classes.Set("coloured", inMonth && look.Colour is not null);
        // The picked day keeps the theme's number on its mark.
        if (inMonth && look.Label is { } label && day != SelectedDate) part.Number.Foreground = label;
        else part.Number.ClearValue(TextBlock.ForegroundProperty);
        part.Number.TextDecorations = inMonth && look.Struck ? StruckNumber : null;
        // Only a day's own colour is set here; the picked day's comes from the theme.
        if (inMonth && look.Colour is { } colour) part.Circle.Background = colour;
        else part.Circle.ClearValue(Border.BackgroundProperty);
        part.Face.Dots = inMonth ? [.. (look.Dots ?? []).Take(4)] : [];
    }

    /// <summary>The parts of one cell: the day's circle with its number, and the face that draws the dots under it.</summary>
    private sealed record DayParts(Border Circle, TextBlock Number, DayFace Face)
    {
        public static DayParts For(Button cell)
        {
            var number = new TextBlock { HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
            var circle = new Border
            {
                Name = "Day",
                Width = DayFace.Size,
                Height = DayFace.Size,
                CornerRadius = new CornerRadius(DayFace.Size / 2),
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Top,
                Child = number,
            };
            var face = new DayFace(circle);
            cell.Content = face;
            return new DayParts(circle, number, face);
        }
    }

    /// <summary>
    /// A day's circle with up to four dots drawn in a row under it. The dots are no controls of their own: 42 cells
    /// of a few parts each made every grid slow to show.
    /// </summary>
    private sealed class DayFace : Control
    {
        public const double Size = 34;
        private const double Dot = 5, Gap = 3, Below = 1;
        private readonly Control circle;

        public DayFace(Control circle)
        {
            this.circle = circle;
            LogicalChildren.Add(circle);
            VisualChildren.Add(circle);
        }

        public IReadOnlyList<IBrush> Dots
        {
            get;
            set
            {
                if (field.SequenceEqual(value)) return;
                field = value;
                InvalidateVisual();
            }
        } = [];

        protected override Size MeasureOverride(Size availableSize)
        {
            circle.Measure(availableSize);
            return new Size(Size, Size + Below + Dot);
        }

        protected override Size ArrangeOverride(Size finalSize)
        {
            circle.Arrange(new Rect(finalSize));
            return finalSize;
        }

        public override void Render(DrawingContext context)
        {
            base.Render(context);
            // The row is centred on whole pixels, as laid out controls would be.
            var left = LayoutHelper.RoundLayoutValue((Bounds.Width - (Dots.Count * Dot + (Dots.Count - 1) * Gap)) / 2, LayoutHelper.GetLayoutScale(this));
            for (var d = 0; d < Dots.Count; d++)
            {
                var centre = new Point(left + d * (Dot + Gap) + Dot / 2, Size + Below + Dot / 2);
                context.DrawEllipse(Dots[d], null, centre, Dot / 2, Dot / 2);
            }
        }
    }

    /// <summary>
    /// Six weeks of seven slots, one cell in each by its place: a hidden cell keeps its slot, so the month's days
    /// stay under their weekdays.
    /// </summary>
    private sealed class WeekRows : Panel
    {
        protected override Size MeasureOverride(Size availableSize)
        {
            var slot = new Size(availableSize.Width / 7, availableSize.Height / 6);
            double width = 0, height = 0;
            foreach (var cell in Children)
            {
                cell.Measure(slot);
                width = Math.Max(width, cell.DesiredSize.Width);
                height = Math.Max(height, cell.DesiredSize.Height);
            }
            return new Size(width * 7, height * 6);
        }

        protected override Size ArrangeOverride(Size finalSize)
        {
            double width = finalSize.Width / 7, height = finalSize.Height / 6;
            // Slots of whole pixels, as a uniform grid of the toolkit lays them out.
            if (UseLayoutRounding)
            {
                var scale = LayoutHelper.GetLayoutScale(this);
                width = LayoutHelper.RoundLayoutValue(width, scale);
                height = LayoutHelper.RoundLayoutValue(height, scale);
            }
            for (var i = 0; i < Children.Count; i++)
                Children[i].Arrange(new Rect(i % 7 * width, i / 7 * height, width, height));
            return finalSize;
        }
    }

    private void OnCellKey(object? sender, KeyEventArgs e)
    {
        if (TopLevel.GetTopLevel(this)?.FocusManager?.GetFocusedElement() is not Button { Tag: DateOnly from }) return;
        var step = e.Key switch { Key.Left => -1, Key.Right => 1, Key.Up => -7, Key.Down => 7, _ => 0 };
        if (e.Key is Key.PageUp or Key.PageDown)
        {
            ShowMonth(Month.AddMonths(e.Key == Key.PageUp ? -1 : 1));
            e.Handled = true;
            return;
        }
        if (step == 0) return;
        var to = from.AddDays(step);
        if (to.Month != Month.Month || to.Year != Month.Year) ShowMonth(to);
        CellOf(to).Focus(NavigationMethod.Directional);
        e.Handled = true;
    }

    private static Button Step(string name, MaterialIconKind kind, string caption, int column, Action act)
    {
        var button = Widgets.IconButton(name, kind, caption);
        Grid.SetColumn(button, column);
        button.Click += (_, _) => act();
        return button;
    }
}

/// <summary>
/// A day's button. It is styled as a kind of its own, by the grid's styles alone, in the toolkit's button look:
/// 42 of them met every button style of the window, and the grid was slow to show.
/// </summary>
public sealed class DayButton : Button
{
    protected override Type StyleKeyOverride => typeof(DayButton);

    /// <summary>The toolkit's button look, which a kind of its own does not find by itself.</summary>
    public static ControlTheme? Look =>
        Application.Current?.TryFindResource(typeof(Button), out var theme) == true ? theme as ControlTheme : null;
}

internal static class ControlExtensions
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
