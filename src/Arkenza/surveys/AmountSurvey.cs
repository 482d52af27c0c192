namespace Arkenza.Surveys;

/// <summary>What a press on an option of kind 5 did.</summary>
public enum AmountPress { Refused, AskPoints, Chosen, Unchosen }

/// <summary>
/// Kind 5: choose options whose amounts fit a budget. With ranked points each choice takes the next rank's points
/// after a confirmation, cannot be undone one by one, and only the clear button starts over.
/// </summary>
public sealed class AmountSurvey : SurveyKind
{
    public AmountSurvey(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) : base(survey, options, facts)
    {
        Chosen = new bool[options.d.Count];
        Points = new int[options.d.Count];
        Available = Budget;
    }

    public bool[] Chosen { get; }

    /// <summary>Ranked points given per option.</summary>
    public int[] Points { get; }

    public int Budget => Survey.cantidadMaximaEleccion;

    public int Available { get; private set; }

    public bool Ranked => Survey.sistemapuntuacion;

    /// <summary>The next position in the points table.</summary>
    public int Rank { get; private set; }

    public int Count => Chosen.Count(c => c);

    /// <summary>Voted by the device check, or as soon as this user backed anything.</summary>
    public override bool Voted => Facts.DeviceVoted || Facts.EarlierProposals > 0;

    public override string CountText => SurveyRules.Amount((long)Budget - Available) + "/" + SurveyRules.Amount(Budget);

    /// <summary>The points the next rank gives, or null when the table is used up.</summary>
    public int? NextPoints => Rank < Options.puntuacion.Count ? Options.puntuacion[Rank].puntuacion : null;

    public string AmountText(int option) => SurveyRules.Amount(Options.d[option].cantidadOpcion);

    private bool Fits(int option) => (long)Available - Options.d[option].cantidadOpcion >= 0;

    public AmountPress Press(int option)
    {
        if (Chosen[option])
        {
            if (Ranked) return AmountPress.Refused;
            Chosen[option] = false;
            Available += Options.d[option].cantidadOpcion;
            return AmountPress.Unchosen;
        }
        if (!Fits(option)) return AmountPress.Refused;
        if (Ranked) return NextPoints is null ? AmountPress.Refused : AmountPress.AskPoints;
        Choose(option, 0);
        return AmountPress.Chosen;
    }

    /// <summary>Chooses a ranked option with the next rank's points, once the user confirmed them.</summary>
    public bool Confirm(int option)
    {
        if (!Ranked || Chosen[option] || !Fits(option) || NextPoints is not { } points) return false;
        Choose(option, points);
        return true;
    }

    private void Choose(int option, int points)
    {
        Chosen[option] = true;
        Points[option] = points;
        Available -= Options.d[option].cantidadOpcion;
        Rank++;
    }

    /// <summary>Every choice undone, the budget and the ranking back at their start.</summary>
    public void Clear()
    {
        Array.Clear(Chosen);
        Array.Clear(Points);
        Available = Budget;
        Rank = 0;
    }

    public override bool Complete => Count >= 1;

    public override IReadOnlyList<VoteStep> Ballot()
    {
        var steps = new List<VoteStep>();
        for (var i = 0; i < Chosen.Length; i++)
        {
            if (!Chosen[i]) continue;
            var option = Options.d[i];
            steps.Add(new PointsStep(option.codigo, Ranked ? Points[i] : null));
            steps.Add(new BackedStep(option.codigo, 0));
        }
        return steps;
    }
}
