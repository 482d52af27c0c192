using Avalonia.Controls;

namespace Arkenza.Bookings;

/// <summary>A venue or room row of a choice pop-up; a tap chooses it.</summary>
public sealed partial class PlaceRow : Button
{
    public PlaceRow()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Picture.Loader = (DataContext as PlaceItem)?.Picture;
        Click += (_, _) => (DataContext as PlaceItem)?.Chosen();
    }

    // Styled as a Button: without this the theme's "Button.flat" never reaches the row, which then has no background
    // and catches the pointer only on its glyphs (a tap between the two lines of a room row went nowhere).
    protected override Type StyleKeyOverride => typeof(Button);
}
