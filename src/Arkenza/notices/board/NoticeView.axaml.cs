using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Media;

namespace Arkenza.Notices.Board;

/// <summary>One notice: its colour, date, subject and source over its body with bold, italic, alignment and links.</summary>
public sealed partial class NoticeView : UserControl
{
    public NoticeView() => InitializeComponent();

    /// <summary>The body's markup, as built from the notice's text.</summary>
    public string Markup { get; private set; } = "";

    /// <summary>The body's label: each paragraph keeps its own alignment within it.</summary>
    public IEnumerable<RichLabel> Labels => Body.Children.OfType<RichLabel>();

    public void Show(NoticeRowData row, Func<string, bool> openLink)
    {
        ColourBand.Background = row.Band;
        DateLabel.Text = row.Date;
        Subject.Text = row.Subject;
        AgentName.Text = row.Source;
        AgentName.IsVisible = row.ShowSource;
        Markup = BoardRules.Markup(row.Descripcion);
        Body.Children.Clear();
        Body.Children.Add(new RichLabel { TextWrapping = TextWrapping.Wrap, OpenLink = openLink, Markup = Markup });
    }
}
