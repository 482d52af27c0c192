using Avalonia.Automation;
using Avalonia.Controls;
using Avalonia.Interactivity;

namespace Arkenza.Surveys;

/// <summary>
/// The frame every kind's form shares: the question, the kind's answer rows, the vote and results buttons, and
/// the voted or closed notice in place of the rows.
/// </summary>
public sealed partial class SurveyForm : UserControl
{
    public SurveyForm() => InitializeComponent();

    public event Action? VotePressed;

    public event Action? ResultsPressed;

    public SurveyKind? Kind { get; private set; }

    /// <summary>The kind's answer rows.</summary>
    public Control? Rows => Body.Content as Control;

    /// <summary>
    /// Shows an opened survey: the rows and the vote button while it is open and not voted; otherwise the notice, and
    /// the results button when the user may see them.
    /// </summary>
    public void Show(SurveyKind kind, Control rows, int answer, int index, bool closed)
    {
        Kind = kind;
        Header.Show(kind.Survey);
        var canVote = CanVote = !closed && !kind.Voted;
        Body.Content = canVote ? rows : null;
        Body.IsVisible = canVote;
        bVotar.IsVisible = canVote;
        lblEncuestaVotadaAviso.IsVisible = !closed && kind.Voted;
        lblEncuestaCerrada.IsVisible = closed;
        bVerResultados.IsVisible = kind.ResultsAllowed;
        AutomationProperties.SetAutomationId(bVotar, $"bVotar-{answer}-{index}");
        AutomationProperties.SetAutomationId(bVerResultados, $"bVerResultados-{answer}-{index}");
        FormScroll.Offset = default;
    }

    /// <summary>The form takes answers: the survey is open and not voted yet.</summary>
    public bool CanVote { get; private set; }

    /// <summary>The kind's count under the question, while the form takes answers.</summary>
    public void ShowCount(string captionKey, string count)
    {
        if (CanVote) Header.ShowCount(captionKey, count);
    }

    public string CountText => Header.CountText;

    /// <summary>While a vote is on its way nothing in the form can be pressed.</summary>
    public bool Sending
    {
        set => IsEnabled = !value;
    }

    private void OnVote(object? sender, RoutedEventArgs e) => VotePressed?.Invoke();

    private void OnResults(object? sender, RoutedEventArgs e) => ResultsPressed?.Invoke();
}
