using System.Collections.Concurrent;

namespace Arkenza.DemoTown;

/// <summary>
/// How many items each part of the town holds per publisher, so that the counts in the login answer come
/// from the data. A part registers its kinds ("news", "rss", ...); the login asks.
/// </summary>
public sealed class Counts
{
    private readonly ConcurrentDictionary<string, Func<Site, string, int>> counters = new(StringComparer.Ordinal);

    public void Register(string kind, Func<Site, string, int> count) => counters[kind] = count;

    /// <summary>Items of <paramref name="kind"/> published by <paramref name="agent"/> ("" for the town hall); 0 when nothing counts that kind.</summary>
    public int Of(string kind, Site site, string agent) => counters.TryGetValue(kind, out var count) ? count(site, agent) : 0;
}
