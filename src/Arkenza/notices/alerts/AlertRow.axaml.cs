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
}

public sealed partial class AlertRow : UserControl
{
    public AlertRow() => InitializeComponent();
}
