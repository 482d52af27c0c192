/*
 * Gives the picture control the loader from each new data context, or null without one.
 */
using Avalonia.Controls;

namespace Arkenza.Social;

public sealed partial class InstagramCard : UserControl
{
    public InstagramCard()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Picture.Loader = (DataContext as InstagramCardData)?.Picture;
    }
}
