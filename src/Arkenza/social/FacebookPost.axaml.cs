/*
 * Gives Picture the loader of each newly bound post, or null without one.
 */
using Avalonia.Controls;

namespace Arkenza.Social;

public sealed partial class FacebookPost : UserControl
{
    public FacebookPost()
    {
        InitializeComponent();
        DataContextChanged += (_, _) => Picture.Loader = (DataContext as FacebookPostData)?.Picture;
    }
}
