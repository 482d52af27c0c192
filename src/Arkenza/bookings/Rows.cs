using Arkenza.Ui;
using Avalonia;
using Avalonia.Controls;
using Avalonia.Controls.Templates;
using Avalonia.Layout;
using Avalonia.Media;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Bookings;

/// <summary>
/// A line of the day panel drawn from its <see cref="DayLine"/>. The times of a line show as one span;
/// <see cref="Texts"/> keeps them apart.
/// </summary>
public sealed class DayRow : Grid
{
    /// <summary>The template the day panel's lists draw their lines with.</summary>
    public static readonly FuncDataTemplate<DayLine> Template = new((line, _) => new DayRow(line));

    private readonly string[] cells;

    public DayRow(DayLine line)
    {
        Name = line.Name;
        var (first, second, third, heading) = (line.First, line.Second, line.Third, line.Heading);
        cells = third is null ? [first, second] : [first, second, third];
        ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto");
        MinHeight = 28;
        if (third is null)
        {
            // An opening period, or the one line that says there is no limit.
            var clock = new MaterialIcon { Kind = MaterialIconKind.ClockOutline, Width = 18, Height = 18, Margin = new Thickness(0, 0, 8, 0) };
            clock.Bind(MaterialIcon.ForegroundProperty, clock.GetResourceObservable("Primary"));
            Children.Add(clock);
            Children.Add(Cell(second.Length == 0 ? first : first + " – " + second, 1, heading));
            return;
        }
        Children.Add(Cell(first, 1, heading).Also(t => t.Margin = new Thickness(0, 2, 12, 2)));
        Children.Add(Cell(third.Length == 0 ? second : second + " – " + third, 2, heading).Also(t =>
        {
            t.TextAlignment = TextAlignment.Right;
            if (!heading) t.FontWeight = FontWeight.SemiBold;
        }));
    }

    public IEnumerable<string> Texts => cells;

    private static TextBlock Cell(string text, int column, bool heading)
    {
        var block = new TextBlock { Text = text, TextWrapping = TextWrapping.Wrap, VerticalAlignment = VerticalAlignment.Center, [Grid.ColumnProperty] = column };
        if (heading) block.Classes.Add("label");
        return block;
    }
}
