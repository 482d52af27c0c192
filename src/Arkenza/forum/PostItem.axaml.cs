using Avalonia.Controls;
using Avalonia.VisualTree;

namespace Arkenza.Forum;

/// <summary>The topic or a reply in the topic view; its reply button opens the reply form for it.</summary>
public sealed partial class PostItem : UserControl
{
    public PostItem()
    {
        InitializeComponent();
        btnErantzun.Click += (_, _) =>
        {
            if (DataContext is PostItemModel item) RaiseEvent(new ForumTapEventArgs(ForumEvents.Open, item));
        };
    }

    /// <summary>A tapped link goes to the topic view's opener, which is the hub's.</summary>
    protected override void OnAttachedToVisualTree(Avalonia.VisualTreeAttachmentEventArgs e)
    {
        base.OnAttachedToVisualTree(e);
        if (this.FindAncestorOfType<TopicView>() is { } view) Body.OpenLink = view.OpenLink;
    }

    protected override void OnDataContextChanged(EventArgs e)
    {
        base.OnDataContextChanged(e);
        if (DataContext is PostItemModel item) Avatar.Loader = item.Avatar;
    }
}
