/*
 * Builds the results of a yes/no survey once, at construction: each option's three counts become
 * percentage texts in a row, and the rows feed the items control.
 */
using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>The results of kind 3: the yes, no and blank shares of each question.</summary>
public sealed partial class YesNoResults : UserControl
{
    public YesNoResults() => InitializeComponent();

    /// <summary>
    /// Chaining to the parameterless constructor loads the XAML first, which the named controls
    /// used here depend on.
    /// </summary>
    public YesNoResults(SurveyKind kind) : this()
    {
        Header.Show(kind.Survey);
        Rows = [.. kind.Options.d.Select(o =>
        {
            // Blanks count towards the total, so 6 yes, 3 no and 1 blank are measured against 10,
            // not 9.
            var total = o.si + o.no + o.blanco;
            return new YesNoResultRowData(o.texto, SurveyRules.Percent(o.si, total) + "%", SurveyRules.Percent(o.no, total) + "%",
                SurveyRules.Percent(o.blanco, total) + "%");
        })];
        containerSiNoResultados.ItemsSource = Rows;
    }

    public IReadOnlyList<YesNoResultRowData> Rows { get; } = [];
}
