using Arkenza.Ui;

namespace Arkenza.Tests.Ui;

public sealed class LatestLoadTests
{
    [Fact]
    public async Task Only_the_newest_load_hands_over_its_answer_and_a_cancelled_one_ends_quietly()
    {
        var latest = new LatestLoad();
        var shown = new List<string>();
        var older = new TaskCompletionSource<string>();
        var newer = new TaskCompletionSource<string>();
        CancellationToken olderToken = default;

        var first = latest.Run(t => { olderToken = t; return older.Task; }, shown.Add);
        var second = latest.Run(_ => newer.Task, shown.Add);
        Assert.True(olderToken.IsCancellationRequested);
        newer.SetResult("new");
        older.SetResult("old"); // arrives late: dropped
        await Task.WhenAll(first, second);
        Assert.Equal(["new"], shown);

        // A load that gives up on its token once Cancel() is called is no failure.
        var third = latest.Run(async t => { await Task.Delay(Timeout.Infinite, t); return "x"; }, shown.Add);
        latest.Cancel();
        await third;
        Assert.Equal(["new"], shown);

        var ticket = latest.Start();
        Assert.True(ticket.IsCurrent);
        latest.Cancel();
        Assert.False(ticket.IsCurrent);
    }

    [Fact]
    public async Task A_failure_of_the_newest_load_reaches_its_caller()
    {
        var latest = new LatestLoad();
        await Assert.ThrowsAsync<IOException>(() => latest.Run<string>(_ => throw new IOException("down"), _ => { }));
        // Cancelled by something else (a timeout) while still the newest: that is a failure too.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => latest.Run<string>(_ => Task.FromCanceled<string>(new CancellationToken(true)), _ => { }));
    }
}
