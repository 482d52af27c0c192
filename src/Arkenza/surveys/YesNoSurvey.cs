namespace Arkenza.Surveys;

/// <summary>Kind 3: yes, no or blank for every question.</summary>
public sealed class YesNoSurvey : SurveyKind
{
    public const string Yes = "si";
    public const string No = "no";
    public const string Blank = "blanco";

    public YesNoSurvey(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) : base(survey, options, facts) =>
        Answers = [.. options.d.Select(_ => "")];

    /// <summary>Per question "si", "no", "blanco", or "" while unanswered.</summary>
    public string[] Answers { get; }

    /// <summary>Gives an answer; the same answer again withdraws it.</summary>
    public void Answer(int question, string value) => Answers[question] = Answers[question] == value ? "" : value;

    public override bool Complete => Answers.All(a => a.Length > 0);

    public override bool SilentWhenIncomplete => true;

    public override IReadOnlyList<VoteStep> Ballot() =>
        [.. Options.d.Select((o, i) => new AnswerStep(Answers[i], o.codigo))];
}
