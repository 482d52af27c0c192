using Avalonia.Controls;

namespace Arkenza.News;

/// <summary>One feed entry in a list.</summary>
public sealed partial class RssRow : UserControl
{
    public RssRow()
    {
        InitializeComponent();
        // A row shows its picture only once it arrives: nothing while it loads, nothing when there is none.
        DataContextChanged += (_, _) => Picture.Source = (DataContext as PictureRow)?.Source;
    }
}
