using Avalonia.Controls;

namespace Arkenza.Notices.Alerts;

/// <summary>One alert of the board, as it shows.</summary>
public sealed class AlertRowData : SourceRow
{
    public string Codigo { get; init; } = "";
    public string Title { get; init; } = "";
    public string Date { get; init; } = "";
    public string Source { get; init; } = "";
    public bool ShowSource { get; init; }
    public bool Editable { get; init; }

    /// <summary>Shows and leads to just what <paramref name="other"/> does.</summary>
    public bool SameAs(AlertRowData other) =>
        Agent == other.Agent && AutomationId == other.AutomationId && Codigo == other.Codigo && Title == other.Title
        && Date == other.Date && Source == other.Source && ShowSource == other.ShowSource && Editable == other.Editable;
}

public sealed partial class AlertRow : UserControl
{
    public AlertRow() => InitializeComponent();
}
