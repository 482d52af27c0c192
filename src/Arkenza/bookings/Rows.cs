using Arkenza.Ui;
using Avalonia;
using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Layout;
using Avalonia.Media;
using Avalonia.Media.Imaging;
using Material.Icons;
using Material.Icons.Avalonia;

namespace Arkenza.Bookings;

/// <summary>A venue or room row of a choice pop-up: picture (or the placeholder), name and a second line.</summary>
public sealed class PlaceRow : Button
{
    private readonly Image picture = new() { Stretch = Stretch.UniformToFill };

    // Styled as a Button: without this the theme's "Button.flat" never reaches the row, which then has no background
    // and catches the pointer only on its glyphs (a tap between the two lines of a room row went nowhere).
    protected override Type StyleKeyOverride => typeof(Button);

    public PlaceRow(string name, string title, string? subtitle, MaterialIconKind placeholder)
    {
        Name = name;
        AutomationProperties.SetAutomationId(this, name);
        AutomationProperties.SetName(this, title);
        Classes.Add("flat");
        HorizontalAlignment = HorizontalAlignment.Stretch;
        HorizontalContentAlignment = HorizontalAlignment.Stretch;
        Padding = new Thickness(8);
        var text = new StackPanel { VerticalAlignment = VerticalAlignment.Center, [Grid.ColumnProperty] = 1 };
        text.Children.Add(new TextBlock { Text = title, TextWrapping = TextWrapping.Wrap, FontWeight = FontWeight.SemiBold });
        if (!string.IsNullOrEmpty(subtitle)) text.Children.Add(new TextBlock { Text = subtitle, Classes = { "secondary" }, TextWrapping = TextWrapping.Wrap });
        Content = new Grid
        {
            ColumnDefinitions = new ColumnDefinitions("Auto,*"),
            Children =
            {
                new Border
                {
                    Width = 64, Height = 44, CornerRadius = new CornerRadius(8), ClipToBounds = true, Margin = new Thickness(0, 0, 12, 0),
                    Background = new SolidColorBrush(Color.Parse("#DDF0E8")),
                    Child = new Panel { Children = { new MaterialIcon { Kind = placeholder, Width = 24, Height = 24, Foreground = new SolidColorBrush(Color.Parse("#0B6B53")) }, picture } },
                },
                text,
            },
        };
    }

    public Bitmap? Picture
    {
        get => picture.Source as Bitmap;
        set => picture.Source = value;
    }
}

/// <summary>
/// A line of the day panel: an opening period (start, end), the bookings' heading, or one booking (who, start, end).
/// The times of a line show as one span; <see cref="Texts"/> keeps them apart.
/// </summary>
public sealed class DayRow : Grid
{
    private readonly string[] cells;

    public DayRow(string name, string first, string second, string? third = null, bool heading = false)
    {
        Name = name;
        cells = third is null ? [first, second] : [first, second, third];
        ColumnDefinitions = new ColumnDefinitions("Auto,*,Auto");
        MinHeight = 28;
        if (third is null)
        {
            // An opening period, or the one line that says there is no limit.
            Children.Add(new MaterialIcon { Kind = MaterialIconKind.ClockOutline, Width = 18, Height = 18, Margin = new Thickness(0, 0, 8, 0), Foreground = new SolidColorBrush(Color.Parse("#0B6B53")) });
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
