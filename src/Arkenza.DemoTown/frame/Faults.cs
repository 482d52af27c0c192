using System.Collections.Concurrent;

namespace Arkenza.DemoTown;

public enum Fault
{
    /// <summary>The connection is closed without an answer.</summary>
    Refuse,
    /// <summary>A server error status.</summary>
    Fail,
    /// <summary>An answer that is not the expected format.</summary>
    Garbage,
    /// <summary>The answer comes after <see cref="Faults.LagTime"/>.</summary>
    Lag,
    /// <summary>The endpoint's own refusal value (-1 for most writes).</summary>
    Deny,
}

/// <summary>Per-endpoint misbehaviour for tests. Not reachable over HTTP.</summary>
public sealed class Faults
{
    private readonly ConcurrentDictionary<string, Fault> set = new(StringComparer.Ordinal);

    public TimeSpan LagTime { get; set; } = TimeSpan.FromSeconds(2);

    public void Set(string endpoint, Fault fault) => set[endpoint] = fault;

    public void Clear(string endpoint) => set.TryRemove(endpoint, out _);

    public void ClearAll() => set.Clear();

    public Fault? For(string endpoint) => set.TryGetValue(endpoint, out var f) ? f : set.TryGetValue("*", out var all) ? all : null;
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
