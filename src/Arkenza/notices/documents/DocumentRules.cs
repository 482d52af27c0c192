using Arkenza.Wire;

namespace Arkenza.Notices.Documents;

public static class DocumentRules
{
    /// <summary>The categories in order of first appearance; names are matched exactly.</summary>
    public static IReadOnlyList<string> Categories(IEnumerable<ItemDoc> docs) =>
        [.. docs.Select(d => d.categoria).Distinct(StringComparer.Ordinal)];

    public static IReadOnlyList<ItemDoc> InCategory(IEnumerable<ItemDoc> docs, string category) =>
        [.. docs.Where(d => string.Equals(d.categoria, category, StringComparison.Ordinal))];

    /// <summary>The date a document shows; today's when its own cannot be read.</summary>
    public static string ShowDate(ItemDoc doc, string idioma, DateTime now) =>
        Dates.cambiarFechaIdioma(Dates.DateTimeParse(doc.fecha)?.DateTime ?? now, idioma);
}
