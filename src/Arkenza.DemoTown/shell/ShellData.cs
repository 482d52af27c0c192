using System.Runtime.CompilerServices;

namespace Arkenza.DemoTown;

/// <summary>The per-town values of the shell that tests change at run time.</summary>
public sealed class ShellData
{
    /// <summary>Place categories (1 to 6) with their number of entries; a category with 0 has none.</summary>
    public Dictionary<int, int> PlaceCounts = new() { [1] = 5, [2] = 3, [3] = 7, [4] = 4, [5] = 2, [6] = 0 };

    public static ShellData Of(Town town, Site site) => town.State.Section("shell." + site.Key, () => site.Unified
        ? new ShellData { PlaceCounts = new() { [1] = 3, [2] = 2, [3] = 4, [4] = 0, [5] = 1, [6] = 2 } }
        : new ShellData());
}

/// <summary>Per-town registry of things the town holds only in memory.</summary>
internal static class TownMemory<T> where T : class
{
    private static readonly ConditionalWeakTable<Town, T> Table = [];

    public static T Of(Town town, Func<T> make) => Table.GetValue(town, _ => make());
}
