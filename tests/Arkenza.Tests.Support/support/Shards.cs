using System.Reflection;
using System.Runtime.CompilerServices;

namespace Arkenza.Tests.Support;

/// <summary>
/// The rows of the longest theories, shared out among the test projects that compile the same test files, so that
/// their shares run side by side, each in a process of its own. A project says its share in its "Shard" metadata
/// ("2/4": the second of four); one without it runs every row. Each row goes to exactly one share, the heaviest
/// rows first to the lightest share, so that every name of the theory still runs once.
/// </summary>
public static class Shards
{
    /// <summary>The rows of <paramref name="rows"/> that the share of <paramref name="project"/> runs, in their order.</summary>
    public static IEnumerable<T> Of<T>(Assembly project, IReadOnlyList<T> rows, Func<T, double>? weight = null, [CallerMemberName] string theory = "")
    {
        if (Share(project) is not var (index, count)) return rows;
        var load = new double[count];
        var owner = new int[rows.Count];
        // Each theory starts at a share of its own, so that the first rows of several theories do not all land on
        // one; the start comes from the name, the same in every process.
        var start = theory.Sum(c => c) % count;
        foreach (var i in Enumerable.Range(0, rows.Count).OrderByDescending(i => weight?.Invoke(rows[i]) ?? 1))
        {
            var lightest = Enumerable.Range(0, count).Select(j => (start + j) % count).MinBy(j => load[j]);
            owner[i] = lightest;
            load[lightest] += weight?.Invoke(rows[i]) ?? 1;
        }
        return rows.Where((_, i) => owner[i] == index);
    }

    private static (int Index, int Count)? Share(Assembly project)
    {
        var value = project.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Shard")?.Value;
        if (string.IsNullOrEmpty(value)) return null;
        var parts = value.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var index) || !int.TryParse(parts[1], out var count) || index < 1 || index > count)
            throw new InvalidOperationException($"A shard is \"k/n\", not \"{value}\".");
        return (index - 1, count);
    }
}
