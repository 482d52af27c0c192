namespace Arkenza.Notices.Pharmacies;

/// <summary>One row of a day's list, ready to show; <see cref="Position"/> is its place in the answer.</summary>
public sealed record PharmacyEntry(string Name, string Address, string Town, string Phone, string Hours, bool Day, bool OnDuty, int Position = 0);

public static class PharmacyRules
{
    /// <summary>Letters the backend keeps mis-decoded.</summary>
    public static string Letters(string text) => text.Replace("Ã?", "Ñ", StringComparison.Ordinal).Replace("Âª", "ª", StringComparison.Ordinal);

    /// <summary>The schedule prefix of a weekday: "L-V:", "S:" or "D:".</summary>
    public static string Prefix(DayOfWeek day) => day switch
    {
        DayOfWeek.Saturday => "S:",
        DayOfWeek.Sunday => "D:",
        _ => "L-V:",
    };

    /// <summary>
    /// The hours a pharmacy shows on <paramref name="day"/>: the whole schedule when on duty, else the pieces of
    /// that weekday one per line; null when it has none that day.
    /// </summary>
    public static string? Hours(FarmaciaDiaInfoItem item, DayOfWeek day)
    {
        if (item.guardia) return item.horario;
        var prefix = Prefix(day);
        var result = string.Concat(item.horario.Split(' ')
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal))
            .Select(p => p.Trim().Replace(prefix, "\n", StringComparison.Ordinal))).Trim();
        return result.Length == 0 ? null : result;
    }

    public static IReadOnlyList<PharmacyEntry> Rows(IEnumerable<FarmaciaDiaInfoItem> items, DateOnly date) =>
        [.. items.Select((i, n) => (i, n, hours: Hours(i, date.DayOfWeek))).Where(x => x.hours is not null)
            .Select(x => new PharmacyEntry(Letters(x.i.nombre), x.i.direccion, Letters(x.i.poblacion), x.i.telefono, x.hours!, x.i.dia, x.i.guardia, x.n))];
}
