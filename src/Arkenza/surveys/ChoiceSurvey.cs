/*
 * Keeps one flag per option, which presses toggle up to the limit and the ballot reads back.
 */
namespace Arkenza.Surveys;

/// <summary>Kind 1: choose exactly <c>cantidad</c> options.</summary>
public sealed class ChoiceSurvey : SurveyKind
{
    public ChoiceSurvey(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) : base(survey, options, facts) =>
        Chosen = new bool[options.d.Count];

    public bool[] Chosen { get; }

    public int Count => Chosen.Count(c => c);

    public int Limit => Survey.cantidad;

    public override string CountText => Limit.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Chooses or un-chooses an option; a choice beyond the limit is refused (false).</summary>
    public bool Press(int option)
    {
        // The assignment yields false and the negation turns it into true, so taking a choice back
        // succeeds even at the limit.
        if (Chosen[option]) return !(Chosen[option] = false);
        if (Count >= Limit) return false;
        return Chosen[option] = true;
    }

    public override bool Complete => Count == Limit;

    /// <summary>
    /// Steps follow the options' order, not the order of the presses, and carry null for points.
    /// </summary>
    public override IReadOnlyList<VoteStep> Ballot() =>
        [.. Options.d.Where((_, i) => Chosen[i]).Select(o => new PointsStep(o.codigo, null))];
}
