using Avalonia.Controls;

namespace Arkenza.News;

/// <summary>One feed entry in a list.</summary>
public sealed partial class RssRow : UserControl
{
    public RssRow()
    {
        InitializeComponent();
    }
}
