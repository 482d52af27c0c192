using Arkenza.Ui;
using Avalonia.Controls;
using Material.Icons;

namespace Arkenza.Notices.Documents;

/// <summary>The town's official documents: first the categories, then one category's documents, each opening whole.</summary>
public sealed partial class DocumentosOficiales : UserControl, IHubScreen
{
    private readonly NoticesContext context = null!;
    private readonly DocumentsApi api = null!;
    private List<ItemDoc> documents = [];
    private IDisposable? categoryLayer;

    public DocumentosOficiales() => InitializeComponent();

    public DocumentosOficiales(NoticesContext context) : this()
    {
        this.context = context;
        api = new DocumentsApi(context.Backend, context.User);
        // A category row is its name in its place; a document row its document, its place and the date it shows.
        listaCategorias.KeepRows((a, b) => a.AutomationId == b.AutomationId && Equals(a.Item, b.Item));
        listaDocs.KeepRows((a, b) => a.AutomationId == b.AutomationId && a.Detail == b.Detail
            && a.Item is ItemDoc x && b.Item is ItemDoc y && KeptRows.SameFields(x, y));
    }

    public LinkList Categories => listaCategorias;

    public LinkList Documents => listaDocs;

    public bool CategoryOpen => listaDocs.IsVisible;

    /// <summary>Reloads the list and shows the categories.</summary>
    public Task Open()
    {
        CloseCategory();
        return listaCategorias.Load(async cancel =>
        {
            var read = await api.Documents(cancel);
            if (read.Failed) return null;
            documents = read.Value.d;
            return [.. DocumentRules.Categories(documents).Select((category, i) => new LinkRowData
            {
                Item = category,
                AutomationId = "bCategoria-" + i,
                Title = category,
                Icon = MaterialIconKind.FolderOutline,
                Pressed = () => OpenCategory(category),
            })];
        });
    }

    /// <summary>The documents of one category, in the answer's order; Back returns to the categories.</summary>
    public void OpenCategory(string category)
    {
        listaDocs.HeadingText = category;
        listaDocs.Show(DocumentRules.InCategory(documents, category).Select(doc => new LinkRowData
        {
            Item = doc,
            AutomationId = "bDocumento-" + documents.IndexOf(doc),
            Label = doc.categoria,
            Title = doc.nombre,
            Detail = DocumentRules.ShowDate(doc, context.User.idioma, context.Now),
            Icon = MaterialIconKind.FileDocumentOutline,
            Trailing = MaterialIconKind.OpenInNew,
            // The address is opened whole, dashes and all.
            Pressed = () => context.Hub.OpenLink(doc.archivo),
        }));
        listaDocs.IsVisible = true;
        categoryLayer ??= context.Hub.Back.Push("document-category", CloseCategory);
    }

    private void CloseCategory()
    {
        categoryLayer?.Dispose();
        categoryLayer = null;
        listaDocs.IsVisible = false;
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open().Forget();
}
