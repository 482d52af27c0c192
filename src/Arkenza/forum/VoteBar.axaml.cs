using Avalonia.Controls;

namespace Arkenza.Forum;

/// <summary>The up and down vote buttons with their counts; a tap sends its vote through the model's command.</summary>
public sealed partial class VoteBar : UserControl
{
    public VoteBar()
    {
        InitializeComponent();
        eskuGora.Click += (_, _) => Cast(v => v.VoteUpCommand);
        eskuBehera.Click += (_, _) => Cast(v => v.VoteDownCommand);
    }

    // A tap while a vote is on its way does nothing, whichever button it was.
    private void Cast(Func<VoteModel, CommunityToolkit.Mvvm.Input.IAsyncRelayCommand> command)
    {
        if (DataContext is VoteModel { Enabled: true } vote) command(vote).Execute(null);
    }
}
