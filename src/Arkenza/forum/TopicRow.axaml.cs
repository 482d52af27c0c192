using Avalonia.Controls;

namespace Arkenza.Forum;

/// <summary>A topic of any forum list; a tap on it opens the topic.</summary>
public sealed partial class TopicRow : UserControl
{
    public TopicRow()
    {
        InitializeComponent();
        ForoAzkena.Click += (_, _) =>
        {
            if (DataContext is TopicRowModel row) RaiseEvent(new ForumTapEventArgs(ForumEvents.Open, row));
        };
    }

    protected override void OnDataContextChanged(EventArgs e)
    {
        base.OnDataContextChanged(e);
        if (DataContext is TopicRowModel row) Avatar.Loader = row.Avatar;
    }
}
