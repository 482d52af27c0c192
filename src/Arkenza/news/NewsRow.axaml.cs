using Avalonia.Controls;

namespace Arkenza.News;

/// <summary>One news item in a list: picture, category, date, title and the start of the text.</summary>
public sealed partial class NewsRow : UserControl
{
    public NewsRow()
    {
        InitializeComponent();
    }
}
