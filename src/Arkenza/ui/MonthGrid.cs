using System.Globalization;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Primitives;
using Avalonia.Input;
using Avalonia.Layout;
using Avalonia.Media;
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
    private readonly UniformGrid cells = new() { Columns = 7, Rows = 6 };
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
        Styles.Add(Widgets.OwnStyles("MonthGridStyles.axaml"));
        Padding = new Thickness(8, 8, 8, 12);
        var today = time.GetLocalNow();
        Month = new DateOnly(today.Year, today.Month, 1);
        for (var d = 1; d <= 7; d++)
            weekdays.Children.Add(Widgets.Text($"Dia{d}", "label").Also(t => { t.TextAlignment = TextAlignment.Center; t.TextWrapping = TextWrapping.NoWrap; }));
        for (var i = 0; i < 42; i++)
        {
            var cell = new Button { Name = $"Item-{i}", Classes = { "day" } };
            cell.Click += (s, _) => Pick((DateOnly)((Button)s!).Tag!);
            // Each cell sits in a slot of its own, so a hidden cell keeps its place in the weeks.
            cells.Children.Add(new Panel { Children = { cell } });
            days[i] = cell;
            parts[i] = DayParts.For(cell);
        }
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
        this.GetResourceObservable("MesAno").Subscribe(new Watch<object?>(_ => Draw()));
        Draw();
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
        return Enumerable.Range(0, 42).Select(i => first.AddDays(i - offset)).ToArray();
    }

    /// <summary>The date a cell (0 … 41) shows.</summary>
    public DateOnly DateOf(int cell) => (DateOnly)days[cell].Tag!;

    /// <summary>The cell of <paramref name="day"/> in the month shown; hidden when the day lies outside that month.</summary>
    public Button CellOf(DateOnly day) => days[Array.IndexOf(Cells(Month), day)];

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
        if (i >= 0) DrawCell(i, day);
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
        var names = this.Resource($"Mes{Month.Month}");
        heading.Text = string.Format(CultureInfo.InvariantCulture, this.Resource("MesAno") is var f && f.Contains("{0}") ? f : "{1} {0}", Month.Year, names);
        var dates = Cells(Month);
        for (var i = 0; i < 42; i++) DrawCell(i, dates[i]);
    }

    // The cells' parts are made once and only updated here: the grid is redrawn for every month, selection and
    // look, and making 42 cells afresh each time kept the agenda busy for a long while at every opening.
    private void DrawCell(int i, DateOnly day)
    {
        var cell = days[i];
        var part = parts[i];
        var look = LookOf(day);
        var inMonth = day.Month == Month.Month;
        cell.Tag = day;
        cell.IsVisible = inMonth;
        cell.IsEnabled = inMonth && look.Enabled;
        cell.Classes.Set("selected", inMonth && day == SelectedDate);
        cell.Classes.Set("today", inMonth && day == Today);
        cell.Classes.Set("coloured", inMonth && look.Colour is not null);
        Avalonia.Automation.AutomationProperties.SetName(cell, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        part.Number.Text = day.Day.ToString(CultureInfo.InvariantCulture);
        // The picked day keeps the theme's number on its mark.
        if (inMonth && look.Label is { } label && day != SelectedDate) part.Number.Foreground = label;
        else part.Number.ClearValue(TextBlock.ForegroundProperty);
        part.Number.TextDecorations = inMonth && look.Struck ? StruckNumber : null;
        // Only a day's own colour is set here; the picked day's comes from the theme.
        if (inMonth && look.Colour is { } colour) part.Circle.Background = colour;
        else part.Circle.ClearValue(Border.BackgroundProperty);
        var dots = inMonth ? (look.Dots ?? []).Take(4).ToList() : [];
        var children = part.Dots.Children;
        while (children.Count > dots.Count) children.RemoveAt(children.Count - 1);
        for (var d = 0; d < dots.Count; d++)
        {
            if (d == children.Count) children.Add(new Border { Width = 5, Height = 5, CornerRadius = new CornerRadius(2.5) });
            ((Border)children[d]).Background = dots[d];
        }
    }

    /// <summary>The parts of one cell: the day's circle with its number, and the row of dots under it.</summary>
    private sealed record DayParts(Border Circle, TextBlock Number, StackPanel Dots)
    {
        public static DayParts For(Button cell)
        {
            var number = new TextBlock { HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
            var circle = new Border
            {
                Name = "Day",
                Width = 34,
                Height = 34,
                CornerRadius = new CornerRadius(17),
                HorizontalAlignment = HorizontalAlignment.Center,
                Child = number,
            };
            var dots = new StackPanel { Orientation = Orientation.Horizontal, Spacing = 3, HorizontalAlignment = HorizontalAlignment.Center, Height = 5 };
            cell.Content = new StackPanel { Spacing = 1, Children = { circle, dots } };
            return new DayParts(circle, number, dots);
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

internal static class ControlExtensions
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
