using System.Globalization;

namespace Arkenza.Surveys;

/// <summary>
/// Kind 4: back proposals within a quota of <c>cantidad</c>, and/or write one. The quota spans visits: what
/// this user backed before counts against it.
/// </summary>
public sealed class ProposalSurvey : SurveyKind
{
    public ProposalSurvey(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) : base(survey, options, facts) =>
        Chosen = new bool[options.d.Count];

    public bool[] Chosen { get; }

    public string WriteIn { get; set; } = "";

    /// <summary>
    /// This user's proposal that an earlier vote stored as an option but could not record as backed: the next
    /// vote sends that record alone, so the survey never holds the proposal twice.
    /// </summary>
    public WriteInStep? Unrecorded { get; set; }

    // A proposal of blanks only counts as none; the same text as the one stored already is not stored again.
    private bool Typed => WriteIn.Trim().Length > 0 && WriteIn.Trim() != Unrecorded?.Text.Trim();

    /// <summary>The places in the quota that written proposals take.</summary>
    private int WriteIns => (Typed ? 1 : 0) + (Unrecorded is null ? 0 : 1);

    public int Count => Chosen.Count(c => c);

    /// <summary>Picks left in the quota.</summary>
    public int Left => Survey.cantidad - Facts.EarlierProposals;

    /// <summary>Voted once the whole quota is used; the device check does not count here.</summary>
    public override bool Voted => Facts.EarlierProposals >= Survey.cantidad;

    public override string CountText => Left.ToString(CultureInfo.InvariantCulture);

    public bool Press(int option)
    {
        if (Chosen[option]) return !(Chosen[option] = false);
        if (Count >= Left) return false;
        return Chosen[option] = true;
    }

    /// <summary>A written proposal needs a free place in the quota; an empty vote may be sent.</summary>
    public override bool Complete => Left >= Count + WriteIns;

    public override IReadOnlyList<VoteStep> Ballot()
    {
        var steps = new List<VoteStep>();
        if (Unrecorded is { } stored) steps.Add(stored);
        // The text goes as typed, however long.
        if (Typed) steps.Add(new WriteInStep(WriteIn, SurveyRules.RandomColor()[1..]));
        for (var i = 0; i < Chosen.Length; i++)
        {
            if (!Chosen[i]) continue;
            var option = Options.d[i];
            steps.Add(new PointsStep(option.codigo, null));
            steps.Add(new BackedStep(option.codigo, option.puntos));
        }
        return steps;
    }
}
