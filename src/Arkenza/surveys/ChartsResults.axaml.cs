/*
 * Draws a survey's results from its options: a legend, a pie of percentages and a bar chart of
 * points. One constructor pass fills both plots and reads the options in a single order, so index
 * i means the same option in the legend, the colours, the percentages and the bars. Both plots are
 * finished before either is shown, so the two buttons only swap which one is visible and nothing
 * is computed again.
 */
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.Interactivity;
using ScottPlot;

namespace Arkenza.Surveys;

/// <summary>
/// The results of kinds 1 and 5: each option's share of all points as a pie, its points as bars, and a legend.
/// Options are keyed by their position, so two options with the same text stay apart.
/// </summary>
public sealed partial class ChartsResults : UserControl
{
    public ChartsResults() => InitializeComponent();

    public ChartsResults(SurveyKind kind) : this()
    {
        Header.Show(kind.Survey);
        var options = kind.Options.d;
        var total = options.Sum(o => o.puntos);
        var colours = options.Select(o => Swatches.Of(o.color)).ToList();
        Legend = [.. options.Select((o, i) => new LegendRowData(o.texto, new Avalonia.Media.Immutable.ImmutableSolidColorBrush(colours[i])))];
        containerOpcionesResultados.ItemsSource = Legend;
        // Each share is a whole number by itself, so the shares need not add up to 100; the pie
        // sizes a slice by its value against the sum of the slices.
        Percents = [.. options.Select(o => SurveyRules.Percent(o.puntos, total))];
        Points = [.. options.Select(o => o.puntos)];

        var pie = zirkularra.Plot;
        Style(pie);
        // The filter must stay after the projection: i is then still the option's position and
        // picks the right colour and percentage. An option at 0 per cent gets no slice but keeps
        // its legend row and its bar.
        var slices = options.Select((o, i) => new PieSlice
        {
            Value = Percents[i],
            FillColor = Plotted(colours[i]),
            Label = Percents[i] > 0 ? Percents[i] + "%" : "",
        }).Where(s => s.Value > 0).ToList();
        var plottedPie = pie.Add.Pie(slices);
        plottedPie.DonutFraction = 0.5;
        // The hole takes the inner half of the radius, so the ring runs from 0.5 to 1 and 0.75
        // puts the label in its middle.
        plottedPie.SliceLabelDistance = 0.75;
        var card = Plotted(Swatches.Theme("CardColor"));
        var secondary = Plotted(Swatches.Theme("SecondaryTextColor"));
        // Edges in the card's own colour look like gaps between the slices.
        plottedPie.LineColor = card;
        plottedPie.LineWidth = 2;
        foreach (var slice in slices)
        {
            slice.LabelStyle.FontName = "Inter";
            slice.LabelStyle.FontSize = 13;
            slice.LabelStyle.Bold = true;
            slice.LabelStyle.ForeColor = card;
        }
        pie.Axes.Frameless();
        pie.HideGrid();

        var bars = lineala.Plot;
        Style(bars);
        var plottedBars = bars.Add.Bars(options.Select((o, i) => new Bar
        {
            Position = i,
            Value = o.puntos,
            FillColor = Plotted(colours[i]),
            LineWidth = 0,
            Label = o.puntos.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToList());
        plottedBars.ValueLabelStyle.FontName = "Inter";
        plottedBars.ValueLabelStyle.FontSize = 13;
        plottedBars.ValueLabelStyle.ForeColor = secondary;
        // No margin below keeps the bars standing on the axis; the 15 per cent above leaves room
        // for the value labels.
        bars.Axes.Margins(bottom: 0, top: 0.15);
        // A manual generator with no ticks added yields none, so bars are told apart by their
        // legend colours.
        bars.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual();
        bars.Axes.Bottom.IsVisible = false;
        bars.Axes.Right.IsVisible = false;
        bars.Axes.Top.IsVisible = false;
        bars.Axes.Left.FrameLineStyle.Width = 0;
        bars.Axes.Left.MajorTickStyle.Length = 0;
        bars.Axes.Left.MinorTickStyle.Length = 0;
        bars.Axes.Left.TickLabelStyle.FontName = "Inter";
        bars.Axes.Left.TickLabelStyle.ForeColor = secondary;
        bars.Grid.MajorLineColor = Plotted(Swatches.Theme("CardLineColor"));
        bars.Grid.XAxisStyle.IsVisible = false;
        zirkularra.Refresh();
        lineala.Refresh();
    }

    /// <summary>The legend rows, in the options' order.</summary>
    public IReadOnlyList<LegendRowData> Legend { get; } = [];

    /// <summary>What the pie shows per option, in whole per cent.</summary>
    public IReadOnlyList<int> Percents { get; } = [];

    /// <summary>What the bars show per option.</summary>
    public IReadOnlyList<int> Points { get; } = [];

    public bool ShowsPie => zirkularra.IsVisible;

    private static void Style(Plot plot)
    {
        // The card behind the plot shows through.
        plot.FigureBackground.Color = Plotted(default);
        plot.DataBackground.Color = Plotted(default);
        plot.Font.Set("Inter");
        plot.HideLegend();
    }

    /// <summary>
    /// Both libraries have a Color type, hence the full names; a default Avalonia colour has alpha
    /// 0 and so comes out transparent.
    /// </summary>
    private static ScottPlot.Color Plotted(Avalonia.Media.Color c) => new(c.R, c.G, c.B, c.A);

    private void OnPie(object? sender, RoutedEventArgs e) => Switch(pie: true);

    private void OnBars(object? sender, RoutedEventArgs e) => Switch(pie: false);

    private void Switch(bool pie)
    {
        zirkularra.IsVisible = pie;
        lineala.IsVisible = !pie;
        bCircular.Classes.Set("selected", pie);
        bLineal.Classes.Set("selected", !pie);
    }
}
