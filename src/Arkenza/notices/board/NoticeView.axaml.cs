using Avalonia.Controls;

namespace Arkenza.Notices.Board;

/// <summary>One notice: its colour, date, subject and source over its body with bold, italic, alignment and links.</summary>
public sealed partial class NoticeView : UserControl
{
    public NoticeView() => InitializeComponent();

    public void Show(NoticeRowData row, Func<string, bool> openLink)
    {
        ColourBand.Background = row.Band;
        DateLabel.Text = row.Date;
        Subject.Text = row.Subject;
        AgentName.Text = row.Source;
        AgentName.IsVisible = row.ShowSource;
        Body.OpenLink = openLink;
        Body.Markup = BoardRules.Markup(row.Descripcion);
    }
}
