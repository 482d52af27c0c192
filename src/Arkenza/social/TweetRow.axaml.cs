/*
 * Passes the avatar loader from each new data context, or null without one.
 */
using Avalonia.Controls;

namespace Arkenza.Social;

public sealed partial class TweetRow : UserControl
{
    public TweetRow()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Avatar.Loader = (DataContext as TweetRowData)?.Picture;
    }
}
