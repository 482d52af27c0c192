using Avalonia;
using Avalonia.Controls;

namespace Arkenza.Surveys;

/// <summary>A survey's question with its colour and, for the kinds that have one, the count under it.</summary>
public sealed partial class SurveyHeader : UserControl
{
    public static readonly StyledProperty<string?> CountCaptionProperty = AvaloniaProperty.Register<SurveyHeader, string?>(nameof(CountCaption));

    public static readonly StyledProperty<string?> CountProperty = AvaloniaProperty.Register<SurveyHeader, string?>(nameof(Count));

    public static readonly StyledProperty<ItemEncuesta?> SurveyProperty = AvaloniaProperty.Register<SurveyHeader, ItemEncuesta?>(nameof(Survey));

    public SurveyHeader() => InitializeComponent();

    /// <summary>The survey whose question and colour show.</summary>
    public ItemEncuesta? Survey
    {
        get => GetValue(SurveyProperty);
        set => SetValue(SurveyProperty, value);
    }

    /// <summary>The caption before the count.</summary>
    public string? CountCaption
    {
        get => GetValue(CountCaptionProperty);
        set => SetValue(CountCaptionProperty, value);
    }

    /// <summary>The count; the line is hidden while it is empty.</summary>
    public string? Count
    {
        get => GetValue(CountProperty);
        set => SetValue(CountProperty, value);
    }

    public void Show(ItemEncuesta survey) => Survey = survey;

    protected override void OnPropertyChanged(AvaloniaPropertyChangedEventArgs change)
    {
        base.OnPropertyChanged(change);
        if (change.Property != SurveyProperty) return;
        Question.Text = Survey?.pregunta;
        Swatch.Background = Survey is null ? null : Swatches.Brush(Survey.color);
    }
}
