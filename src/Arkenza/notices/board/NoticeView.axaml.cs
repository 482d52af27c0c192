using System.Text;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Media;

namespace Arkenza.Notices.Board;

/// <summary>One notice: its colour, date, subject and source over its body with bold, italic, alignment and links.</summary>
public sealed partial class NoticeView : UserControl
{
    public NoticeView() => InitializeComponent();

    /// <summary>The body's markup, as built from the notice's text.</summary>
    public string Markup { get; private set; } = "";

    /// <summary>The body's labels, one per stretch of paragraphs of one alignment.</summary>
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
        // A label has one alignment: paragraphs aligned alike share one, each other stretch gets its own.
        var paragraphs = RichText.Parse(Markup);
        for (var i = 0; i < paragraphs.Count;)
        {
            var alignment = paragraphs[i].Alignment;
            var stretch = paragraphs.Skip(i).TakeWhile(p => p.Alignment == alignment).ToList();
            i += stretch.Count;
            Body.Children.Add(new RichLabel { TextWrapping = TextWrapping.Wrap, TextAlignment = alignment, OpenLink = openLink, Markup = Serialise(stretch) });
        }
    }

    private static string Serialise(IEnumerable<RichParagraph> paragraphs) => string.Join("\n", paragraphs.Select(p =>
    {
        var markup = new StringBuilder();
        foreach (var run in p.Runs)
        {
            var text = RichText.Escape(run.Text);
            if (run.Bold) text = "<b>" + text + "</b>";
            if (run.Italic) text = "<i>" + text + "</i>";
            if (run.Link is { } link) text = "<link=\"" + RichText.Escape(link) + "\">" + text + "</link>";
            markup.Append(text);
        }
        return markup.ToString();
    }));
}
