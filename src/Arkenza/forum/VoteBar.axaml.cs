using Avalonia.Controls;
using Avalonia.Markup.Xaml;

namespace Arkenza.Forum;

/// <summary>The up and down vote buttons with their counts; a tap is reported to the screen, which sends it.</summary>
public sealed partial class VoteBar : UserControl
{
    public VoteBar()
    {
        InitializeComponent();
        eskuGora.Click += (_, _) => Report(up: true);
        eskuBehera.Click += (_, _) => Report(up: false);
    }

    private void Report(bool up)
    {
        if (DataContext is VoteModel vote) RaiseEvent(new ForumTapEventArgs(ForumEvents.Vote, vote, up));
    }
}
