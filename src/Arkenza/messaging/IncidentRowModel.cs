namespace Arkenza.Messaging;

/// <summary>One report of the list: its subject, its department (or reporter) and its date.</summary>
public sealed class IncidentRowModel(ItemIncidencia item, int departunicoincid, string idioma)
{
    public ItemIncidencia Item { get; } = item;

    public string RowName { get; } = "IncidenciaItem-" + item.codigo;

    public string Subject { get; } = item.asunto;

    public string Label { get; } = IncidentRules.RowLabel(item, departunicoincid);

    public string Date { get; } = IncidentRules.Date(item.fecha, idioma);

    public bool HasPhotos { get; } = IncidentRules.Photos(item).Count > 0;

    /// <summary>Shows and opens just what <paramref name="other"/> does.</summary>
    public bool SameAs(IncidentRowModel other) =>
        Label == other.Label && Date == other.Date && Ui.KeptRows.SameFields(Item, other.Item);
}
