using System.Globalization;
using Arkenza.Maps;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Controls;
using Avalonia.Media.Imaging;

namespace Arkenza.Messaging;

/// <summary>
/// The incident screen: the user's reports, one report with its photos and its point on the outside map, and the
/// new-report form (subject, department, description, up to five photos, a point), kept as a draft until stored.
/// </summary>
public sealed partial class Incidencias : UserControl, IHubScreen
{
    private readonly IncidentsContext ictx;
    private readonly MessagingContext ctx;
    private readonly IncidentSubmission submission;
    private IDisposable? detailLayer, formLayer, departmentLayer, viewerLayer, mapLayer;
    private CancellationTokenSource? detailLoad;
    private DepartamentosData? departamentos;
    private (double Lat, double Lon)? defaultPoint;
    private IncidentDraft draft = new();
    private ItemIncidencia? shown;
    private MapInput? map;
    private bool sending, picking, filling;

    public Incidencias()
    {
        InitializeComponent();
        ictx = null!;
        ctx = null!;
        submission = null!;
    }

    public Incidencias(IncidentsContext ictx) : this()
    {
        this.ictx = ictx;
        ctx = ictx.Shared;
        submission = new IncidentSubmission(ctx.Incidents);
        Bar.BackRequested += (_, _) => Back();
        Bar.SideText = ctx.User.nombre;
        containerIncidencias.RetryRequested += (_, _) => LoadIncidencias().Forget();
        AddHandler(IncidentRow.OpenedEvent, (_, e) => CargarIncidencia(e.Item.codigo).Forget());
        bBerria.Click += (_, _) => OpenForm();
        bAbrirMapa.Click += (_, _) => OpenOutsideMap();
        bCerrarPopup.Click += (_, _) => viewerLayer?.Dispose();
        bSaila.Click += (_, _) => OpenDepartments().Forget();
        bVolver.Click += (_, _) => departmentLayer?.Dispose();
        bArgazkiaAtera.Click += (_, _) => AddPhoto(camera: true).Forget();
        bIgo.Click += (_, _) => AddPhoto(camera: false).Forget();
        bMapa.Click += (_, _) => OpenMap().Forget();
        bSalirMapa.Click += (_, _) => mapLayer?.Dispose();
        bEliminar.Click += (_, _) =>
        {
            draft.seleccionmapa = false;
            KeepDraft();
            ShowPoint();
        };
        bEnviarIncidencia.Click += (_, _) => EnviarIncidencia().Forget();
        Gaia.TextChanged += (_, _) => Typed(() => draft.asunto = Gaia.Text ?? "", Gaia, markGaia);
        MezuaPanela.TextChanged += (_, _) => Typed(() => draft.mensaje = MezuaPanela.Text ?? "", MezuaPanela, markMezua);
    }

    public bool DetailShown => verIncidencia.IsVisible;
    public bool FormShown => incidenciaBerria.IsVisible;
    public bool MapShown => popUpMapa.IsVisible;
    public bool ViewerShown => formularioIncompleto.IsVisible;
    public IncidentDraft Draft => draft;
    public ItemIncidencia? Shown => shown;
    public IReadOnlyList<PhotoCell> DetailPhotos => containerFotos.ItemsSource as IReadOnlyList<PhotoCell> ?? [];
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>The town's single incident department, 0 or less when it has several.</summary>
    private int Single => ctx.User.departunicoincid != 0 ? ctx.User.departunicoincid : ctx.User.Botones.departunicoincid;

    /// <summary>Every opening by the hub (a home bubble, the side menu, a message push) starts from the list, reloaded.</summary>
    public void Opened(Opening opening) => Open().Forget();

    /// <summary>The hub's opening: the list, the departments and (once) the town's default point.</summary>
    public Task Open()
    {
        resetVentana();
        return Loading;
    }

    /// <summary>Back to the list with every view closed; the list and the departments load again.</summary>
    public void resetVentana()
    {
        mapLayer?.Dispose();
        viewerLayer?.Dispose();
        departmentLayer?.Dispose();
        formLayer?.Dispose();
        detailLayer?.Dispose();
        Loading = Task.WhenAll(LoadIncidencias(), LoadDepartamentos(), DefaultPoint());
    }

    public Task LoadIncidencias() => containerIncidencias.Load(async cancel =>
    {
        var answer = await ctx.Incidents.Incidencias(cancel);
        return answer.TryGet(out var data) ? data.d.Select(i => (object)new IncidentRowModel(i, Single, ctx.User.idioma)).ToList() : null;
    });

    private async Task LoadDepartamentos()
    {
        if (Single > 0) return;
        var answer = await ctx.Incidents.Departamentos(CancellationToken.None);
        if (answer.TryGet(out var data)) departamentos = data;
    }

    private async Task<(double Lat, double Lon)?> DefaultPoint()
    {
        if (defaultPoint is not null) return defaultPoint;
        var answer = await ctx.Incidents.Coordenadas(CancellationToken.None);
        if (!answer.TryGet(out var data) || data.d.Count == 0) return null;
        ctx.User.listCoordenadasData = data;
        // Through the shortest text of each float, so that 43.2903 travels as 43.2903.
        defaultPoint = (Exact(data.d[0].latitud), Exact(data.d[0].longitud));
        return defaultPoint;
    }

    private static double Exact(float value) => double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private void Back()
    {
        if (mapLayer is not null || viewerLayer is not null || departmentLayer is not null || formLayer is not null || detailLayer is not null) ctx.Hub.Back.Pop();
        else ctx.Hub.GoHome();
    }

    private IDisposable Push(string name, Action close) => ViewLayer.Push(ctx.Hub.Back, name, close);

    // ---- One report ----

    /// <summary>Loads one report; only the newest opening is shown, and a failure stays on the list.</summary>
    public async Task CargarIncidencia(int codigo)
    {
        detailLoad?.Cancel();
        var mine = detailLoad = new CancellationTokenSource();
        var answer = await ctx.Hub.WhileWaiting(ctx.Incidents.Incidencia(codigo, mine.Token));
        if (mine.IsCancellationRequested) return;
        if (!answer.TryGet(out var data) || data.d.Count == 0)
        {
            ctx.Hub.Notice(ctx.Text("txtErrorIncidencia"));
            return;
        }
        var item = data.d[0];
        shown = item;
        txtGaia.Text = item.asunto;
        txtSaila.Text = IncidentRules.RowLabel(item, Single);
        txtFecha.Text = IncidentRules.Date(item.fecha, ctx.User.idioma);
        txtMezua.Text = IncidentRules.Text(item.mensaje);
        var photos = IncidentRules.Photos(item)
            .Select(p =>
            {
                var cell = new PhotoCell("Argazkia-" + p.Slot, cancel => Photo(p.Name, 480, cancel));
                cell.Pressed += () => OpenViewer(p.Name).Forget();
                return cell;
            })
            .ToList();
        containerFotos.ItemsSource = photos;
        panelFotos.IsVisible = photos.Count > 0;
        bAbrirMapa.IsVisible = IncidentRules.Coordinate(item.latitud) is not null && IncidentRules.Coordinate(item.longitud) is not null;
        if (detailLayer is null)
        {
            verIncidencia.IsVisible = true;
            detailLayer = Push("verIncidencia", () =>
            {
                detailLoad?.Cancel();
                verIncidencia.IsVisible = false;
                containerFotos.ItemsSource = null;
                shown = null;
                detailLayer = null;
            });
        }
    }

    /// <summary>A report photo from the cache, downloaded only when it is not there yet.</summary>
    private Task<Bitmap?> Photo(string name, int width, CancellationToken cancel)
    {
        var cacheName = "incidencias/" + name;
        var path = ictx.Pictures.PathFor(cacheName);
        var cached = path is not null && File.Exists(path);
        return ictx.Pictures.Picture(cached ? null : ctx.Incidents.PhotoAddress(name), cacheName, width, cancel);
    }

    private async Task OpenViewer(string name)
    {
        fotoGrande.Source = null;
        visor.Reset();
        formularioIncompleto.IsVisible = true;
        viewerLayer ??= Push("formularioIncompleto", () =>
        {
            formularioIncompleto.IsVisible = false;
            fotoGrande.Source = null;
            viewerLayer = null;
        });
        // The focus leaves the cell beneath, so that Enter or Space closes the viewer instead of opening it again.
        bCerrarPopup.Focus();
        var picture = await Photo(name, 1600, CancellationToken.None);
        if (viewerLayer is not null) fotoGrande.Source = picture;
    }

    private void OpenOutsideMap()
    {
        if (shown is null) return;
        ctx.Hub.OpenLink(PlaceRules.SearchLink(ictx.MapLinks, shown.latitud, shown.longitud, at: true));
    }

    // ---- The new report ----

    private void OpenForm()
    {
        detailLayer?.Dispose();
        draft = ictx.Drafts.Load();
        filling = true;
        Gaia.Text = draft.asunto;
        MezuaPanela.Text = draft.mensaje;
        filling = false;
        markGaia.IsVisible = markMezua.IsVisible = markSaila.IsVisible = false;
        Gaia.Classes.Set("invalid", false);
        MezuaPanela.Classes.Set("invalid", false);
        if (IncidentRules.FixedDepartment(Single) is { } fixedCode)
        {
            panelSaila.IsVisible = false;
            draft.receptorSeleccionado = fixedCode;
        }
        else panelSaila.IsVisible = true;
        ShowDepartment();
        ShowPhotos();
        ShowPoint();
        incidenciaBerria.IsVisible = true;
        scrollFormulario.Offset = default;
        formLayer = Push("incidenciaBerria", () =>
        {
            mapLayer?.Dispose();
            departmentLayer?.Dispose();
            incidenciaBerria.IsVisible = false;
            formLayer = null;
        });
        Gaia.Focus();
    }

    // Every keystroke is kept, so that nothing typed in the street is lost; typing clears the field's mark.
    private void Typed(Action keep, TextBox field, Control mark)
    {
        if (filling || formLayer is null) return;
        keep();
        mark.IsVisible = false;
        field.Classes.Set("invalid", false);
        KeepDraft();
    }

    private void KeepDraft() => ictx.Drafts.Save(draft);

    private void ShowDepartment()
    {
        var chosen = draft.receptorSeleccionado != "-1" && draft.receptorNombre.Length > 0;
        txtDepartamento.Text = chosen ? draft.receptorNombre : ctx.Text("phSaila");
        txtDepartamento.Classes.Set("secondary", !chosen);
    }

    private async Task OpenDepartments()
    {
        // The department button keeps the focus beneath its open choice: Enter there must not stack a second one.
        if (departmentLayer is not null) return;
        if (departamentos is null)
        {
            await ctx.Hub.WhileWaiting(LoadDepartamentos().ContinueWith(_ => true, TaskScheduler.Default));
            if (departamentos is null)
            {
                ctx.Hub.Notice(ctx.Text("txtErrorDepartamentos"));
                return;
            }
            if (departmentLayer is not null) return;
        }
        containerDepartamentos.ItemsSource = departamentos.d
            .Select((d, i) => ChoiceRows.Make("bReceptor-" + i, d.nombre, d.codigo == draft.receptorSeleccionado, () =>
            {
                draft.receptorSeleccionado = d.codigo;
                draft.receptorNombre = d.nombre;
                markSaila.IsVisible = false;
                KeepDraft();
                ShowDepartment();
                departmentLayer?.Dispose();
            }))
            .ToList();
        popUpReceptor.IsVisible = true;
        // The user's name leaves the bar while the choice is open, as over the messaging screen's choices.
        Bar.SideText = "";
        departmentLayer = Push("popUpReceptor", () =>
        {
            popUpReceptor.IsVisible = false;
            departmentLayer = null;
            Bar.SideText = ctx.User.nombre;
        });
    }

    private void ShowPhotos()
    {
        gridFotos.ItemsSource = draft.nombreFotos
            .Select((path, i) =>
            {
                var cell = new PhotoCell("foto-" + i, _ => Task.Run(() => Thumbnail(path)), "bCerrarFoto-" + i);
                cell.Removed += () => RemovePhoto(path);
                return cell;
            })
            .ToList();
        var room = draft.nombreFotos.Count < IncidentRules.MaxPhotos;
        bArgazkiaAtera.IsEnabled = bIgo.IsEnabled = room;
    }

    private static Bitmap? Thumbnail(string path)
    {
        try
        {
            return Arkenza.Wire.PictureCache.Decode(File.ReadAllBytes(path), 320);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Adds one picked photo as an upright JPEG copy in the app's folder; an unreadable pick adds nothing.</summary>
    private async Task AddPhoto(bool camera)
    {
        if (picking || draft.nombreFotos.Count >= IncidentRules.MaxPhotos) return;
        picking = true;
        try
        {
            if (camera && !await ictx.Permissions.Request("camera")) return;
            var picked = await ictx.Pickers.PickImage(camera);
            if (picked is null) return;
            var copy = await Photos.ToJpeg(picked, ictx.Drafts.Folder);
            if (copy is null)
            {
                ctx.Hub.Notice(ctx.Text("txtFotoIlegible"));
                return;
            }
            if (formLayer is null || draft.nombreFotos.Count >= IncidentRules.MaxPhotos)
            {
                ictx.Drafts.Delete(copy);
                return;
            }
            draft.nombreFotos.Add(copy);
            KeepDraft();
            ShowPhotos();
        }
        finally
        {
            picking = false;
        }
    }

    private void RemovePhoto(string path)
    {
        if (sending || !draft.nombreFotos.Remove(path)) return;
        KeepDraft();
        ictx.Drafts.Delete(path);
        ShowPhotos();
    }

    private void ShowPoint()
    {
        panelPunto.IsVisible = bEliminar.IsVisible = draft.seleccionmapa;
        txtSinUbicacion.IsVisible = !draft.seleccionmapa;
        txtLatitud.Text = draft.seleccionmapa ? IncidentRules.Short(draft.dLat) : "";
        txtLongitud.Text = draft.seleccionmapa ? IncidentRules.Short(draft.dLon) : "";
    }

    private async Task OpenMap()
    {
        if (ictx.PointPick is null || mapLayer is not null) return;
        var start = draft.seleccionmapa ? (draft.dLat, draft.dLon) : await DefaultPoint() ?? (0, 0);
        map = ictx.PointPick();
        // The report's map opens on satellite, whatever type the map had last.
        map.MapType = MapSurface.Satellite;
        map.Accepted += (lon, lat) =>
        {
            draft.seleccionmapa = true;
            draft.dLon = lon;
            draft.dLat = lat;
            KeepDraft();
            ShowPoint();
            mapLayer?.Dispose();
        };
        mapHost.Content = map;
        popUpMapa.IsVisible = true;
        mapLayer = Push("popUpMapa", () =>
        {
            popUpMapa.IsVisible = false;
            map?.Close();
            mapHost.Content = null;
            map = null;
            mapLayer = null;
        });
        await map.Pick(start.Item2, start.Item1);
    }

    // The point shown, else the town's default; when neither is known the report goes without one, never at 0,0.
    private async Task<ReportResult> Submit(IncidentDraft sent, string asunto, string mensaje)
    {
        (double Lat, double Lon)? point = sent.seleccionmapa ? (sent.dLat, sent.dLon) : await DefaultPoint();
        var department = IncidentRules.FixedDepartment(Single) ?? sent.receptorSeleccionado;
        var report = new IncidentReport(asunto, mensaje, department, point?.Lat, point?.Lon, sent.seleccionmapa, ctx.Time.GetLocalNow().DateTime);
        return await submission.SubirIncidencia(report, [.. sent.nombreFotos]);
    }

    /// <summary>Checks the form and sends it once; only a stored report closes the form and forgets the draft.</summary>
    private async Task EnviarIncidencia()
    {
        if (sending) return;
        var marks = IncidentRules.Check(Gaia.Text ?? "", MezuaPanela.Text ?? "", draft.receptorSeleccionado, Single);
        markGaia.IsVisible = marks.Subject;
        Gaia.Classes.Set("invalid", marks.Subject);
        markMezua.IsVisible = marks.Text;
        MezuaPanela.Classes.Set("invalid", marks.Text);
        markSaila.IsVisible = marks.Department;
        if (!marks.Complete)
        {
            ctx.Hub.Notice(ctx.Text("txtFormularioIncompleto"));
            return;
        }
        sending = true;
        try
        {
            var sent = draft;
            var result = await ctx.Hub.WhileWaiting(Submit(sent, Gaia.Text ?? "", MezuaPanela.Text ?? ""));
            ctx.Hub.Notice(string.Join("\n", IncidentRules.Notice(result).Select(ctx.Text)));
            if (!result.Stored) return; // the form and its draft stay for another try
            ictx.Drafts.Clear(sent);
            draft = new IncidentDraft();
            formLayer?.Dispose();
            Loading = Task.WhenAll(LoadIncidencias(), LoadDepartamentos());
        }
        finally
        {
            sending = false;
        }
    }
}
