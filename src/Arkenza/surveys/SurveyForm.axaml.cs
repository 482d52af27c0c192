using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>
/// The frame every kind's form shares: the question, the kind's answer rows, the vote and results buttons, and
/// the voted or closed notice in place of the rows. It shows the screen's model.
/// </summary>
public sealed partial class SurveyForm : UserControl
{
    public SurveyForm() => InitializeComponent();

    public SurveyForm(SurveysModel model) : this()
    {
        Model = model;
        DataContext = model;
        model.Opened += () => FormScroll.Offset = default;
    }

    public SurveysModel? Model { get; }

    public SurveyKind? Kind => Model?.Kind;

    public bool CanVote => Model?.CanVote == true;

    public string CountText => Model?.CountText ?? "";

    // The vote's command refuses a second press while the first is on its way.
    private void OnVote(object? sender, RoutedEventArgs e)
    {
        if (Model?.VoteCommand is { } vote && vote.CanExecute(null)) vote.Execute(null);
    }
}
