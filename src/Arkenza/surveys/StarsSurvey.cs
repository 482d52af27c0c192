namespace Arkenza.Surveys;

/// <summary>Kind 2: a rating of one to ten stars for every item.</summary>
public sealed class StarsSurvey : SurveyKind
{
    /// <summary>Stars in each strip.</summary>
    public const int MaxStars = 10;

    public StarsSurvey(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) : base(survey, options, facts) =>
        Stars = new int[options.d.Count];

    public int[] Stars { get; }

    /// <summary>Sets an item's rating; an item cannot go back to no stars.</summary>
    public void Rate(int item, int stars) => Stars[item] = Math.Clamp(stars, 1, MaxStars);

    public override bool Complete => Stars.All(s => s > 0);

    public override IReadOnlyList<VoteStep> Ballot() =>
        [.. Options.d.Select((o, i) => new StarsStep(Stars[i], o.codigo))];
}
