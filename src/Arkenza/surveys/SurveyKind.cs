using Arkenza.Wire;

namespace Arkenza.Surveys;

/// <summary>What the backend says of a survey before its options: voted by this user or device, voters, earlier proposals.</summary>
public sealed record SurveyFacts(bool DeviceVoted, int Voters, int EarlierProposals);

/// <summary>
/// One opened survey of a kind: what it asks of the backend before its options, when it counts as voted, its
/// limits, when an answer is complete, and the requests a vote sends. The answers live here until the vote.
/// </summary>
public abstract class SurveyKind
{
    protected SurveyKind(ItemEncuesta survey, OpcionesData options, SurveyFacts facts)
    {
        Survey = survey;
        Options = options;
        Facts = facts;
    }

    public ItemEncuesta Survey { get; }

    public OpcionesData Options { get; }

    public SurveyFacts Facts { get; }

    public int Code => Survey.codigo;

    /// <summary>Whether this user has voted, by the kind's rule.</summary>
    public virtual bool Voted => Facts.DeviceVoted;

    public bool ResultsAllowed => SurveyRules.ResultsAllowed(Survey, Voted, Options);

    /// <summary>The count the form shows under the question; empty for kinds that show none.</summary>
    public virtual string CountText => "";

    /// <summary>The answer may be sent.</summary>
    public abstract bool Complete { get; }

    /// <summary>An incomplete answer of this kind is refused without a notice.</summary>
    public virtual bool SilentWhenIncomplete => false;

    /// <summary>The requests of the vote, copied from the answers at the press.</summary>
    public abstract IReadOnlyList<VoteStep> Ballot();

    /// <summary>The requests before the options, one after the other, by kind.</summary>
    public static async Task<Result<SurveyFacts>> ReadFacts(SurveysApi api, ItemEncuesta survey, CancellationToken cancel)
    {
        var voters = 0;
        if (survey.tipo == 2)
        {
            var count = await api.VoterCount(survey.codigo, cancel).ConfigureAwait(false);
            if (count.Failed) return count.As<SurveyFacts>();
            voters = count.Value;
        }
        var device = await api.DeviceVoted(survey.codigo, survey.tipo, cancel).ConfigureAwait(false);
        if (device.Failed) return device.As<SurveyFacts>();
        var earlier = 0;
        if (survey.tipo is 4 or 5)
        {
            var proposals = await api.EarlierProposals(survey.codigo, cancel).ConfigureAwait(false);
            if (proposals.Failed) return proposals.As<SurveyFacts>();
            earlier = proposals.Value;
        }
        return Result<SurveyFacts>.Ok(new SurveyFacts(device.Value, voters, earlier));
    }

    /// <summary>The kind's class for an opened survey; null for a kind the app does not know.</summary>
    public static SurveyKind? Create(ItemEncuesta survey, OpcionesData options, SurveyFacts facts) => survey.tipo switch
    {
        1 => new ChoiceSurvey(survey, options, facts),
        2 => new StarsSurvey(survey, options, facts),
        3 => new YesNoSurvey(survey, options, facts),
        4 => new ProposalSurvey(survey, options, facts),
        5 => new AmountSurvey(survey, options, facts),
        _ => null,
    };

    /// <summary>Whether the app opens surveys of this kind.</summary>
    public static bool Known(int tipo) => tipo is >= 1 and <= 5;
}

/// <summary>One request of a vote after the registration.</summary>
public abstract record VoteStep
{
    /// <summary>Sends the request; null once it went through, else what of it is still to be sent.</summary>
    public abstract Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel);

    protected VoteStep? Unless(Result<string> answer) => answer.Succeeded ? null : this;
}

/// <summary>A vote for an option, or ranked points for it.</summary>
public sealed record PointsStep(int Codigo, int? Puntos) : VoteStep
{
    public override async Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel) =>
        Unless(await api.UpdatePuntuacion(Codigo, Puntos, cancel).ConfigureAwait(false));
}

public sealed record StarsStep(int Puntuacion, int Codigo) : VoteStep
{
    public override async Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel) =>
        Unless(await api.UpdateEstrellas(Puntuacion, Codigo, cancel).ConfigureAwait(false));
}

public sealed record AnswerStep(string Value, int Codigo) : VoteStep
{
    public override async Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel) =>
        Unless(await api.UpdateRaddio(Value, Codigo, cancel).ConfigureAwait(false));
}

/// <summary>The record that this user backed an option, with the points the backend expects beside it.</summary>
public sealed record BackedStep(int Codigo, int Puntos) : VoteStep
{
    public override async Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel) =>
        Unless(await api.InsertarOpcionPropuestas(codencuesta, Codigo, Puntos, cancel).ConfigureAwait(false));
}

/// <summary>
/// A written proposal: a new option, then the record that this user backed it with 0 points. Once the option is
/// stored, <paramref name="Stored"/> holds its code, and sending it again sends the record alone.
/// </summary>
public sealed record WriteInStep(string Text, string Colour, int? Stored = null) : VoteStep
{
    public override async Task<VoteStep?> Send(SurveysApi api, int codencuesta, CancellationToken cancel)
    {
        var stored = this;
        if (Stored is null)
        {
            var code = await api.InsertOpcion(codencuesta, Text, Colour, cancel).ConfigureAwait(false);
            // Without the new option's code there is nothing to record; the text may go again.
            if (code.Failed) return this;
            stored = this with { Stored = code.Value };
        }
        var record = await api.InsertarOpcionPropuestas(codencuesta, stored.Stored!.Value, 0, cancel).ConfigureAwait(false);
        return record.Succeeded ? null : stored;
    }
}
