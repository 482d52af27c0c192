using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>The questions of kind 3, each answered yes, no or blank.</summary>
public sealed partial class YesNoBody : UserControl
{
    public YesNoBody() => InitializeComponent();

    private void OnAnswer(object? sender, RoutedEventArgs e)
    {
        if (DataContext is SurveysModel model && sender is Control { DataContext: YesNoRowData row, Tag: string value }) model.Answer(row, value);
    }
}
