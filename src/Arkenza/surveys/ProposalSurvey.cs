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
    public override bool Complete => WriteIn.Trim().Length == 0 ? Left >= Count : Left > Count;

    public override IReadOnlyList<VoteStep> Ballot()
    {
        var steps = new List<VoteStep>();
        var text = WriteIn.Trim();
        if (text.Length > 0) steps.Add(new WriteInStep(text, SurveyRules.RandomColor()[1..]));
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
