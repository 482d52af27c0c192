using Arkenza.Maps;
using Arkenza.Ui;
using Avalonia.Controls;
using Avalonia.VisualTree;

namespace Arkenza.Messaging;

/// <summary>
/// The incident screen: the user's reports, one report with its photos and its point on the outside map, and the
/// new-report form (subject, department, description, up to five photos, a point), kept as a draft until stored.
/// Its state lives in <see cref="IncidenciasModel"/>; the view keeps the list's pager, the map and the focus.
/// </summary>
public sealed partial class Incidencias : UserControl, IHubScreen
{
    private readonly IncidentsContext ictx;
    private readonly MessagingContext ctx;
    private MapInput? map;

    public Incidencias()
    {
        InitializeComponent();
        ictx = null!;
        ctx = null!;
        Model = null!;
    }

    public Incidencias(IncidentsContext ictx) : this()
    {
        this.ictx = ictx;
        ctx = ictx.Shared;
        DataContext = Model = new IncidenciasModel(ictx) { ReloadList = LoadIncidencias };
        ctx.Hub.Texts.Follow(this, Model.Relabel);
        Model.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == nameof(IncidenciasModel.Viewer)) ShowViewer();
        };
        Bar.BackRequested += (_, _) => Back();
        containerIncidencias.KeepRows<IncidentRowModel>((a, b) => a.SameAs(b));
        containerIncidencias.RetryRequested += (_, _) => LoadIncidencias().Forget();
        AddHandler(IncidentRow.OpenedEvent, (_, e) => CargarIncidencia(e.Item.codigo).Forget());
        bBerria.Click += (_, _) =>
        {
            Model.OpenForm();
            scrollFormulario.Offset = default;
            Gaia.Focus();
        };
        bAbrirMapa.Click += (_, _) => Model.OpenOutsideMap();
        bCerrarPopup.Click += (_, _) => Model.CloseViewer();
        bSaila.Click += (_, _) => Model.OpenDepartments().Forget();
        bVolver.Click += (_, _) => Model.CloseDepartments();
        bArgazkiaAtera.Click += (_, _) => Model.AddPhoto(camera: true).Forget();
        bIgo.Click += (_, _) => Model.AddPhoto(camera: false).Forget();
        bMapa.Click += (_, _) => OpenMap().Forget();
        bSalirMapa.Click += (_, _) => Model.CloseMap();
    }

    public IncidenciasModel Model { get; }

    public bool DetailShown => Model.DetailOpen;
    public bool FormShown => Model.FormOpen;
    public bool MapShown => Model.MapOpen;
    public bool ViewerShown => Model.ViewerOpen;
    public IncidentDraft Draft => Model.Draft;
    public ItemIncidencia? Shown => Model.Shown;

    /// <summary>The detail's photo cells as drawn.</summary>
    public IReadOnlyList<PhotoCell> DetailPhotos => [.. containerFotos.GetVisualDescendants().OfType<PhotoCell>()];

    /// <summary>Every opening by the hub (a home bubble, the side menu, a message push) starts from the list, reloaded.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>The hub's opening: the list, the departments and (once) the town's default point.</summary>
    public Task Open() => Model.Reset();

    /// <summary>Back to the list with every view closed; the list and the departments load again.</summary>
    public void resetVentana() => Model.Reset().Forget();

    public Task LoadIncidencias() => containerIncidencias.Load(Model.Rows);

    /// <summary>Loads one report; only the newest opening is shown, and a failure stays on the list.</summary>
    public Task CargarIncidencia(int codigo) => Model.CargarIncidencia(codigo);

    private void Back()
    {
        if (Model.LayerOpen) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

    private void ShowViewer()
    {
        visor.Reset();
        fotoGrande.Loader = Model.Viewer;
        // The focus leaves the cell beneath, so that Enter or Space closes the viewer instead of opening it again.
        if (Model.Viewer is not null) bCerrarPopup.Focus();
    }

    private async Task OpenMap()
    {
        if (ictx.PointPick is null || Model.MapOpen) return;
        ctx.Hub.WhileWaiting(MapShowing()).Forget();
        var start = await Model.MapStart();
        map = ictx.PointPick();
        // The report's map opens on satellite, whatever type the map had last.
        map.MapType = MapSurface.Satellite;
        map.Accepted += Model.PointAccepted;
        mapHost.Content = map;
        Model.ShowMap(() =>
        {
            map?.Close();
            mapHost.Content = null;
            map = null;
        });
        await map.Pick(start.Lon, start.Lat);
    }

    // The wait panel covers the map while it comes up: one frame, then a fifth of a second.
    private async Task<bool> MapShowing()
    {
        await Task.Yield();
        await Task.Delay(TimeSpan.FromMilliseconds(200), ctx.Time);
        return true;
    }
}
