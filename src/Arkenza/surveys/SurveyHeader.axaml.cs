using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>A survey's question with its colour and, for the kinds that have one, the count under it.</summary>
public sealed partial class SurveyHeader : UserControl
{
    public SurveyHeader() => InitializeComponent();

    public void Show(ItemEncuesta survey)
    {
        Question.Text = survey.pregunta;
        Swatch.Background = Swatches.Brush(survey.color);
        CountLine.IsVisible = false;
    }

    /// <summary>Shows a count under the question, with the caption resource <paramref name="captionKey"/>.</summary>
    public void ShowCount(string captionKey, string count)
    {
        CountCaption.Caption(TextBlock.TextProperty, captionKey);
        Count.Text = count;
        CountLine.IsVisible = count.Length > 0;
    }

    public string CountText => Count.Text ?? "";
}
