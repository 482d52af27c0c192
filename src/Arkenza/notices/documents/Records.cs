/*
 * Carries the official documents from DocumentsApi to DocumentosOficiales, which lists them by
 * category.
 */
namespace Arkenza.Notices.Documents;

/// <summary>Answer of "CargarDocumentosOficiales".</summary>
public sealed class DocumentosData
{
    public List<ItemDoc> d = [];
}

public sealed class ItemDoc
{
    public int codigo;
    public string nombre = "";
    /// <summary>The document's address, opened whole.</summary>
    public string archivo = "";
    /// <summary>
    /// Matched exactly: "Actas" and "actas" make two categories.
    /// </summary>
    public string categoria = "";
    public string activo = "";
    /// <summary>
    /// When unreadable, today's date shows instead.
    /// </summary>
    public string fecha = "";
}
