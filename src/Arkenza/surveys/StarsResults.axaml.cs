using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The results of kind 2: each item's average rating as a number and as a strip of its whole stars and one in part.</summary>
public sealed partial class StarsResults : UserControl
{
    public StarsResults() => InitializeComponent();

    public StarsResults(SurveyKind kind) : this()
    {
        Header.Show(kind.Survey);
        Rows = [.. kind.Options.d.Select(o =>
        {
            var average = SurveyRules.Stars(o.puntos, kind.Facts.Voters);
            return new StarResultRowData(o.texto, average.Text, average.Strip(StarsSurvey.MaxStars));
        })];
        containerEstrellasResultados.ItemsSource = Rows;
    }

    public IReadOnlyList<StarResultRowData> Rows { get; } = [];
}
