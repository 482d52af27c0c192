using Avalonia.Controls;
using Avalonia.Media;

namespace Arkenza.Notices.Board;

/// <summary>One notice of the board, as it shows; its body opens in the notice view.</summary>
public sealed class NoticeRowData : SourceRow
{
    public int Position { get; init; }
    public string Subject { get; init; } = "";
    public string Date { get; init; } = "";
    public string Source { get; init; } = "";
    public bool ShowSource { get; init; }
    public string Descripcion { get; init; } = "";
    public IBrush Band { get; init; } = Brushes.Transparent;

    /// <summary>Shows and leads to just what <paramref name="other"/> does.</summary>
    public bool SameAs(NoticeRowData other) =>
        Agent == other.Agent && AutomationId == other.AutomationId && Position == other.Position && Subject == other.Subject
        && Date == other.Date && Source == other.Source && ShowSource == other.ShowSource && Descripcion == other.Descripcion
        && (Band as ISolidColorBrush)?.Color == (other.Band as ISolidColorBrush)?.Color;
}

public sealed partial class NoticeRow : UserControl
{
    public NoticeRow() => InitializeComponent();
}
