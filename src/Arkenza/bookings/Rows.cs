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

/// <summary>A line of the day panel: an opening period, the bookings' heading, or one booking.</summary>
public sealed class DayRow : Grid
{
    public DayRow(string name, string first, string second, string? third = null, bool heading = false)
    {
        Name = name;
        ColumnDefinitions = new ColumnDefinitions(third is null ? "*,*" : "*,Auto,Auto");
        var cells = third is null ? new[] { first, second } : [first, second, third];
        for (var i = 0; i < cells.Length; i++)
        {
            var block = new TextBlock
            {
                Text = cells[i],
                TextWrapping = TextWrapping.Wrap,
                Margin = new Thickness(i == 0 ? 0 : 12, 2, 0, 2),
                [Grid.ColumnProperty] = i,
            };
            if (heading) block.Classes.Add("label");
            Children.Add(block);
        }
    }

    public IEnumerable<string> Texts => Children.OfType<TextBlock>().Select(t => t.Text ?? "");
}
