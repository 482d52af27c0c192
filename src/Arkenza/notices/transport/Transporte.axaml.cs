using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Material.Icons;

namespace Arkenza.Notices.Transport;

/// <summary>Transport operators: a logo and a name; a row opens the operator's page.</summary>
public sealed partial class Transporte : UserControl, IHubScreen
{
    private const int LogoWidth = 112;

    private readonly NoticesContext context = null!;
    private readonly TransportApi api = null!;

    public Transporte() => InitializeComponent();

    public Transporte(NoticesContext context) : this()
    {
        this.context = context;
        api = new TransportApi(context.Backend, context.User);
    }

    public LinkList List => ContainerTransportes;

    public Task Open() => ContainerTransportes.Load(async cancel =>
    {
        var read = await api.Transports(cancel);
        if (read.Failed) return null;
        // An operator unchanged since the rows on show keeps its row and its decoded logo.
        var operators = read.Value.d;
        var kept = operators.Select((t, i) => ContainerTransportes.Kept(i, row => Same(row, t))).ToList();
        // Logos are decoded off the UI thread; one that is not a picture leaves its row without logo. With every
        // row kept there is nothing to decode, and no hop to another thread and back.
        List<Avalonia.Media.Imaging.Bitmap?> logos = kept.All(k => k is not null) ? []
            : await Task.Run(() => operators.Select((t, i) => kept[i] is null ? PictureCache.Decode(TransportRules.Logo(t.foto), LogoWidth) : null).ToList(), cancel);
        return [.. operators.Select((t, i) => kept[i] ?? Row(t, logos[i]))];
    });

    private static bool Same(LinkRowData row, ItemContacto operatorRow) => row.Item is ItemContacto x && KeptRows.SameFields(x, operatorRow);

    private LinkRowData Row(ItemContacto operatorRow, Avalonia.Media.Imaging.Bitmap? logo)
    {
        var address = TransportRules.Address(operatorRow.link);
        return new LinkRowData
        {
            Item = operatorRow,
            AutomationId = "transporte-" + operatorRow.codigo,
            Title = TransportRules.Field(operatorRow.nombre),
            Picture = logo,
            // Without a logo there is no frame at all; a logo that is no picture leaves its frame with a plain tile.
            Icon = operatorRow.foto.Count > 0 ? MaterialIconKind.BusSide : null,
            Trailing = MaterialIconKind.OpenInNew,
            Pressed = () => context.Hub.OpenLink(address),
        };
    }

    /// <summary>Each opening from the hub starts afresh.</summary>
    public void Opened(Opening opening) => Open().Forget();
}
