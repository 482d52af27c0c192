using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>The questions of kind 3, each answered yes, no or blank.</summary>
public sealed partial class YesNoBody : UserControl
{
    public YesNoBody() => InitializeComponent();

    public YesNoBody(IReadOnlyList<YesNoRowData> rows) : this()
    {
        Rows = rows;
        containerSiNo.ItemsSource = rows;
    }

    public IReadOnlyList<YesNoRowData> Rows { get; } = [];

    public event Action<YesNoRowData, string>? AnswerPressed;

    private void OnAnswer(object? sender, RoutedEventArgs e)
    {
        if (sender is Control { DataContext: YesNoRowData row, Tag: string value }) AnswerPressed?.Invoke(row, value);
    }
}
