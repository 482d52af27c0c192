using Arkenza.Wire;

namespace Arkenza.Surveys;

/// <summary>How a vote ended.</summary>
public enum VoteOutcome
{
    /// <summary>The registration and every request succeeded.</summary>
    Sent,
    /// <summary>This user or device had voted already; nothing else was sent.</summary>
    AlreadyVoted,
    /// <summary>The registration failed: nothing counted, and the user may try again with the same answers.</summary>
    NotRegistered,
    /// <summary>Registered, but at least one request failed (the later ones were still sent).</summary>
    PartlyFailed,
}

/// <summary>How a vote ended, and what of its requests did not go through.</summary>
public sealed record VoteResult(VoteOutcome Outcome, IReadOnlyList<VoteStep> Failed);

/// <summary>Sends a vote: the registration of this user and device, then the kind's requests one after the other.</summary>
public static class Voting
{
    public static Task<VoteResult> Send(SurveysApi api, int codencuesta, IReadOnlyList<VoteStep> ballot, CancellationToken cancel = default) =>
        Send(api, codencuesta, ballot, null, cancel);

    /// <param name="stepFailed">
    /// Told of each request that failed as soon as its answer is read, before the next one goes; it runs where the
    /// caller awaits, so a screen may show the failure at once.
    /// </param>
    public static async Task<VoteResult> Send(SurveysApi api, int codencuesta, IReadOnlyList<VoteStep> ballot,
        Action<VoteStep>? stepFailed, CancellationToken cancel = default)
    {
        var registration = await api.Register(codencuesta, cancel);
        if (registration.Failed) return new VoteResult(VoteOutcome.NotRegistered, ballot);
        if (registration.Value == Registration.AlreadyVoted) return new VoteResult(VoteOutcome.AlreadyVoted, []);
        var failed = new List<VoteStep>();
        foreach (var step in ballot)
        {
            if (await step.Send(api, codencuesta, cancel) is not { } rest) continue;
            failed.Add(rest);
            stepFailed?.Invoke(rest);
        }
        return new VoteResult(failed.Count == 0 ? VoteOutcome.Sent : VoteOutcome.PartlyFailed, failed);
    }

    /// <summary>The status text key of an outcome.</summary>
    public static string NoticeKey(VoteOutcome outcome) => outcome switch
    {
        VoteOutcome.Sent => "lblEnvioCorrecto",
        VoteOutcome.AlreadyVoted => "lblEncuestaVotada",
        _ => "lblErrorEnviandoPuntuacion",
    };
}
