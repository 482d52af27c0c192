using Avalonia.Controls;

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

    /// <summary>Where a tapped link goes (the hub's opener).</summary>
    public Func<string, bool>? OpenLink
    {
        get => Body.OpenLink;
        set => Body.OpenLink = value;
    }

    protected override void OnDataContextChanged(EventArgs e)
    {
        base.OnDataContextChanged(e);
        if (DataContext is PostItemModel item) Avatar.Loader = item.Avatar;
    }
}
