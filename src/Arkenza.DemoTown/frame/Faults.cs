using System.Collections.Concurrent;

namespace Arkenza.DemoTown;

public enum Fault
{
    /// <summary>The request arrives (and is logged), then the connection is closed without an answer.</summary>
    Refuse,
    /// <summary>The connection is closed before the request is taken in: the town never sees it.</summary>
    Unreachable,
    /// <summary>A server error status with an HTML error page.</summary>
    Fail,
    /// <summary>An answer that is not the expected format.</summary>
    Garbage,
    /// <summary>The answer comes after <see cref="Faults.LagTime"/>.</summary>
    Lag,
    /// <summary>The endpoint's own refusal value (-1 for most writes).</summary>
    Deny,
    /// <summary>A 200 with an empty body.</summary>
    Empty,
    /// <summary>The endpoint's real answer, cut off halfway.</summary>
    Cut,
    /// <summary>An envelope whose <c>d</c> is null.</summary>
    Null,
    /// <summary>The request arrives and nothing ever comes back, until the caller gives up.</summary>
    Silent,
}

/// <summary>Per-endpoint misbehaviour for tests. Not reachable over HTTP.</summary>
public sealed class Faults
{
    private readonly ConcurrentDictionary<string, Fault> set = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> played = new(StringComparer.Ordinal);

    public TimeSpan LagTime { get; set; } = TimeSpan.FromSeconds(2);

    public void Set(string endpoint, Fault fault) => set[endpoint] = fault;

    public void Clear(string endpoint) => set.TryRemove(endpoint, out _);

    public void ClearAll() => set.Clear();

    public Fault? For(string endpoint) => set.TryGetValue(endpoint, out var f) ? f : set.TryGetValue("*", out var all) ? all : null;

    /// <summary>How many times a fault was played on the endpoint: the only trace of a request that never arrived.</summary>
    public int Played(string endpoint) => played.GetValueOrDefault(endpoint);

    /// <summary>The fault to play on a request to the endpoint, counted as played.</summary>
    internal Fault? Play(string endpoint)
    {
        var fault = For(endpoint);
        if (fault is not null) played.AddOrUpdate(endpoint, 1, (_, n) => n + 1);
        return fault;
    }
}

/// <summary>Every request received, in order, for tests to read.</summary>
public sealed class RequestLog
{
    private readonly ConcurrentQueue<Call> calls = new();

    public IReadOnlyList<Call> All => calls.ToArray();

    public IReadOnlyList<Call> To(string endpoint) => calls.Where(c => c.Endpoint == endpoint).ToArray();

    public Call? Last(string endpoint) => calls.LastOrDefault(c => c.Endpoint == endpoint);

    public void Add(Call call) => calls.Enqueue(call);

    public void Clear() => calls.Clear();
}
