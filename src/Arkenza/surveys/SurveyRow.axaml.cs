using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>A survey of the list: its colour, its agent (in the merged list), its title and its end date.</summary>
public sealed partial class SurveyRow : UserControl
{
    /// <summary>Bubbles up to the screen when the row is tapped.</summary>
    public static readonly RoutedEvent<RowEventArgs> OpenEvent =
        RoutedEvent.Register<SurveyRow, RowEventArgs>("Open", RoutingStrategies.Bubble);

    public SurveyRow() => InitializeComponent();

    private void OnClick(object? sender, RoutedEventArgs e)
    {
        if (DataContext is SurveyRowData row) RaiseEvent(new RowEventArgs(OpenEvent, row));
    }
}

public sealed class RowEventArgs(RoutedEvent routedEvent, object row) : RoutedEventArgs(routedEvent)
{
    public object Row { get; } = row;
}
