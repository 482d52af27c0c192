using Avalonia.Controls;

namespace Arkenza.News;

/// <summary>One news item in a list: picture, category, date, title and the start of the text.</summary>
public sealed partial class NewsRow : UserControl
{
    public NewsRow()
    {
        InitializeComponent();
        // A row shows its picture only once it arrives: nothing while it loads, nothing when there is none.
        DataContextChanged += (_, _) => Picture.Source = (DataContext as PictureRow)?.Source;
    }
}
