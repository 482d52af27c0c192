using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The results of kind 2: each item's average rating as a number and as ten stars, the last one in part.</summary>
public sealed partial class StarsResults : UserControl
{
    public StarsResults() => InitializeComponent();

    public StarsResults(SurveyKind kind) : this()
    {
        Header.Show(kind.Survey);
        Rows = [.. kind.Options.d.Select(o =>
        {
            var average = SurveyRules.Stars(o.puntos, kind.Facts.Voters);
            var fills = Enumerable.Range(0, StarsSurvey.MaxStars)
                .Select(i => i < average.Full ? 1.0 : i == average.Full ? average.Part : 0.0).ToList();
            return new StarResultRowData(o.texto, average.Text, fills);
        })];
        containerEstrellasResultados.ItemsSource = Rows;
    }

    public IReadOnlyList<StarResultRowData> Rows { get; } = [];
}
