namespace Arkenza.Ui;

/// <summary>
/// The newest load wins: starting a load cancels the one before it, and an answer that arrives after a newer start
/// (or after <see cref="Cancel"/>) is dropped. One per thing a screen loads (a list, a venue's rooms, a day's hours).
/// </summary>
public sealed class LatestLoad
{
    private CancellationTokenSource? current;

    /// <summary>Cancels the load running now, if any; its answer will be dropped.</summary>
    public void Cancel()
    {
        current?.Cancel();
        current = null;
    }

    /// <summary>Starts a new load, cancelling the older one; the ticket says whether it is still the newest.</summary>
    public Ticket Start()
    {
        current?.Cancel();
        var mine = current = new CancellationTokenSource();
        return new Ticket(this, mine);
    }

    /// <summary>
    /// Runs <paramref name="load"/> as the newest load and hands its answer to <paramref name="apply"/> only if no
    /// newer load started meanwhile. A cancelled load ends quietly; any other failure reaches the caller.
    /// </summary>
    public async Task Run<T>(Func<CancellationToken, Task<T>> load, Action<T> apply)
    {
        var ticket = Start();
        T answer;
        try
        {
            answer = await load(ticket.Token);
        }
        catch (OperationCanceledException) when (!ticket.IsCurrent)
        {
            return;
        }
        if (ticket.IsCurrent) apply(answer);
    }

    /// <summary>One started load: its cancellation and whether its answer may still be shown.</summary>
    public readonly struct Ticket
    {
        private readonly LatestLoad owner;
        private readonly CancellationTokenSource source;

        internal Ticket(LatestLoad owner, CancellationTokenSource source)
        {
            this.owner = owner;
            this.source = source;
        }

        public CancellationToken Token => source.Token;

        /// <summary>True while no newer load has started and this one was not cancelled.</summary>
        public bool IsCurrent => owner.current == source && !source.IsCancellationRequested;
    }
}
