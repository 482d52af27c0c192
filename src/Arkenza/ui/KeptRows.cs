using System.Collections;
using System.Reflection;

namespace Arkenza.Ui;

/// <summary>
/// A list read again mostly answers what it answered before. A fresh row that shows and leads to just what the row at
/// its place showed is swapped for that row, so the list keeps its drawn control instead of making it again.
/// </summary>
public static class KeptRows
{
    /// <summary><paramref name="fresh"/>, with each row that <paramref name="same"/> finds unchanged taken from <paramref name="before"/>.</summary>
    public static List<T> Keep<T>(IReadOnlyList<T> before, IReadOnlyList<T> fresh, Func<T, T, bool> same) where T : class
    {
        var kept = new List<T>(fresh.Count);
        for (var i = 0; i < fresh.Count; i++)
            kept.Add(i < before.Count && before[i].GetType() == fresh[i].GetType() && same(before[i], fresh[i]) ? before[i] : fresh[i]);
        return kept;
    }

    /// <summary>
    /// The row at <paramref name="index"/> of <paramref name="before"/> when it is a <typeparamref name="TRow"/> that
    /// <paramref name="same"/> finds unchanged, or null: for rows whose making costs more than the comparing (a
    /// picture to decode, a question to ask).
    /// </summary>
    public static TRow? At<TRow>(IReadOnlyList<object> before, int index, Func<TRow, bool> same) where TRow : class =>
        index < before.Count && before[index] is TRow row && same(row) ? row : null;

    /// <summary>
    /// Two answer items of one kind with equal values in every public field (the backend's keys); a list field is
    /// equal when it holds equal values in the same order.
    /// </summary>
    public static bool SameFields<T>(T a, T b) where T : class =>
        ReferenceEquals(a, b) || Fields<T>.All.All(f => Same(f.GetValue(a), f.GetValue(b)));

    private static bool Same(object? a, object? b) =>
        Equals(a, b) || (a is IList x && b is IList y && x.Count == y.Count && Enumerable.Range(0, x.Count).All(i => Equals(x[i], y[i])));

    private static class Fields<T>
    {
        public static readonly FieldInfo[] All = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
    }
}
