using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The results of kind 4: every proposal with its points, in the order received.</summary>
public sealed partial class ProposalResults : UserControl
{
    public ProposalResults() => InitializeComponent();

    public ProposalResults(SurveyKind kind) : this()
    {
        Header.Show(kind.Survey);
        Rows = [.. kind.Options.d.Select(o => new ProposalResultRowData(o.texto, o.puntos.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        containerPropuestasResultados.ItemsSource = Rows;
    }

    public IReadOnlyList<ProposalResultRowData> Rows { get; } = [];
}
