using System.Globalization;
using Arkenza.Maps;
using Arkenza.Ui;
using Arkenza.Wire;
using Avalonia.Media.Imaging;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;

namespace Arkenza.Messaging;

/// <summary>
/// What the incident screen shows: the open view (a report, the form, the department choice, an enlarged photo,
/// the point pick), one report with its photos, and the new-report form, which is its draft: every keystroke,
/// photo and point is kept in the app's folder until the report is stored.
/// </summary>
public sealed partial class IncidenciasModel : ObservableObject
{
    private readonly IncidentsContext ictx;
    private readonly MessagingContext ctx;
    private readonly IncidentSubmission submission;
    private readonly LatestLoad detailLoad = new();
    private IDisposable? detailLayer, formLayer, departmentLayer, viewerLayer, mapLayer;
    private DepartamentosData? departamentos;
    private bool picking, filling;

    public IncidenciasModel(IncidentsContext ictx)
    {
        this.ictx = ictx;
        ctx = ictx.Shared;
        submission = new IncidentSubmission(ctx.Incidents);
        SideText = ctx.User.nombre;
    }

    /// <summary>The list is the view's; it reloads it when asked.</summary>
    public Func<Task> ReloadList { get; set; } = () => Task.CompletedTask;

    /// <summary>The town's single incident department, 0 or less when it has several.</summary>
    private int Single => ctx.User.departunicoincid != 0 ? ctx.User.departunicoincid : ctx.User.Botones.departunicoincid;

    [ObservableProperty]
    public partial bool DetailOpen { get; private set; }

    [ObservableProperty]
    public partial bool FormOpen { get; private set; }

    [ObservableProperty]
    public partial bool DepartmentsOpen { get; private set; }

    [ObservableProperty]
    public partial bool ViewerOpen { get; private set; }

    [ObservableProperty]
    public partial bool MapOpen { get; private set; }

    /// <summary>The user's name beside the title; it leaves the bar while the department choice is open.</summary>
    [ObservableProperty]
    public partial string SideText { get; private set; }

    /// <summary>Any view open above the list.</summary>
    public bool LayerOpen => mapLayer is not null || viewerLayer is not null || departmentLayer is not null || formLayer is not null || detailLayer is not null;

    // ---- One report ----

    [ObservableProperty]
    public partial ItemIncidencia? Shown { get; private set; }

    [ObservableProperty]
    public partial string ShownSubject { get; private set; } = "";

    [ObservableProperty]
    public partial string ShownLabel { get; private set; } = "";

    [ObservableProperty]
    public partial string ShownDate { get; private set; } = "";

    [ObservableProperty]
    public partial string ShownText { get; private set; } = "";

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(HasDetailPhotos))]
    public partial IReadOnlyList<PhotoCellModel> DetailPhotos { get; private set; } = [];

    public bool HasDetailPhotos => DetailPhotos.Count > 0;

    /// <summary>Only a report with both coordinates links to the outside map.</summary>
    [ObservableProperty]
    public partial bool HasPlace { get; private set; }

    /// <summary>The enlarged photo's source, null while none is open.</summary>
    [ObservableProperty]
    public partial Func<CancellationToken, Task<Bitmap?>>? Viewer { get; private set; }

    // ---- The new report ----

    public IncidentDraft Draft { get; private set; } = new();

    [ObservableProperty]
    public partial string Asunto { get; set; } = "";

    [ObservableProperty]
    public partial string Mensaje { get; set; } = "";

    [ObservableProperty]
    public partial bool SubjectMissing { get; private set; }

    [ObservableProperty]
    public partial bool TextMissing { get; private set; }

    [ObservableProperty]
    public partial bool DepartmentMissing { get; private set; }

    /// <summary>A town with one incident department sends every report there: no choice is offered.</summary>
    [ObservableProperty]
    public partial bool DepartmentOffered { get; private set; } = true;

    public bool DepartmentChosen => Draft.receptorSeleccionado != "-1" && Draft.receptorNombre.Length > 0;

    public string DepartmentText => DepartmentChosen ? Draft.receptorNombre : ctx.Text("phSaila");

    [ObservableProperty]
    public partial IReadOnlyList<ChoiceRowModel> Departments { get; private set; } = [];

    [ObservableProperty]
    [NotifyPropertyChangedFor(nameof(CanAddPhoto))]
    public partial IReadOnlyList<PhotoCellModel> FormPhotos { get; private set; } = [];

    public bool CanAddPhoto => FormPhotos.Count < IncidentRules.MaxPhotos;

    public bool HasPoint => Draft.seleccionmapa;

    public string Latitude => Draft.seleccionmapa ? IncidentRules.Short(Draft.dLat) : "";

    public string Longitude => Draft.seleccionmapa ? IncidentRules.Short(Draft.dLon) : "";

    /// <summary>The captions composed here, again in the language now chosen.</summary>
    public void Relabel() => OnPropertyChanged(nameof(DepartmentText));

    /// <summary>Every view closed; the list and the departments load again, and the town's default point when none is held.</summary>
    public Task Reset()
    {
        mapLayer?.Dispose();
        viewerLayer?.Dispose();
        departmentLayer?.Dispose();
        CloseFormQuietly();
        detailLayer?.Dispose();
        return Task.WhenAll(ReloadList(), LoadDepartamentos(), DefaultPoint());
    }

    // Leaving the form by Back reloads the list and the departments; a reset or a send reloads them itself.
    private bool quietClose;

    private void CloseFormQuietly()
    {
        quietClose = true;
        try { formLayer?.Dispose(); }
        finally { quietClose = false; }
    }

    /// <summary>The list's rows, or null when it could not be read.</summary>
    public async Task<IReadOnlyList<object>?> Rows(CancellationToken cancel)
    {
        var answer = await ctx.Incidents.Incidencias(cancel);
        return answer.TryGet(out var data) ? [.. data.d.Select(i => new IncidentRowModel(i, Single, ctx.User.idioma))] : null;
    }

    private async Task LoadDepartamentos()
    {
        if (Single > 0) return;
        var answer = await ctx.Incidents.Departamentos(CancellationToken.None);
        if (answer.TryGet(out var data)) departamentos = data;
    }

    // The point held since the main scene's start; read again only when that read failed.
    private async Task<(double Lat, double Lon)?> DefaultPoint()
    {
        if (await ctx.Incidents.TownPoint.Get() is not { d.Count: > 0 } data) return null;
        // Through the shortest text of each float, so that 43.2903 travels as 43.2903.
        return (Exact(data.d[0].latitud), Exact(data.d[0].longitud));
    }

    private static double Exact(float value) => double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private IDisposable Push(string name, Action close) => ViewLayer.Push(ctx.Hub.Back, name, close);

    /// <summary>Loads one report; only the newest opening is shown, and a failure stays on the list.</summary>
    public async Task CargarIncidencia(int codigo)
    {
        var mine = detailLoad.Start();
        var answer = await ctx.Hub.WhileWaiting(ctx.Incidents.Incidencia(codigo, mine.Token));
        if (!mine.IsCurrent) return;
        if (!answer.TryGet(out var data) || data.d.Count == 0)
        {
            ctx.Hub.Notice(ctx.Text("txtErrorIncidencia"));
            return;
        }
        var item = data.d[0];
        Shown = item;
        ShownSubject = item.asunto;
        ShownLabel = IncidentRules.RowLabel(item, Single);
        ShownDate = IncidentRules.Date(item.fecha, ctx.User.idioma);
        ShownText = IncidentRules.Text(item.mensaje);
        DetailPhotos = [.. IncidentRules.Photos(item).Select(p => new PhotoCellModel("Argazkia-" + p.Slot, cancel => Photo(p.Name, 480, cancel), press: () => OpenViewer(p.Name)))];
        HasPlace = IncidentRules.Coordinate(item.latitud) is not null && IncidentRules.Coordinate(item.longitud) is not null;
        if (detailLayer is null)
        {
            DetailOpen = true;
            detailLayer = Push("verIncidencia", () =>
            {
                detailLoad.Cancel();
                DetailOpen = false;
                DetailPhotos = [];
                Shown = null;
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

    private void OpenViewer(string name)
    {
        ViewerOpen = true;
        viewerLayer ??= Push("formularioIncompleto", () =>
        {
            ViewerOpen = false;
            Viewer = null;
            viewerLayer = null;
        });
        Viewer = cancel => Photo(name, 1600, cancel);
    }

    public void CloseViewer() => viewerLayer?.Dispose();

    /// <summary>The report's place on the outside map.</summary>
    public void OpenOutsideMap()
    {
        if (Shown is null) return;
        ctx.Hub.OpenLink(PlaceRules.SearchLink(ictx.MapLinks, Shown.latitud, Shown.longitud, at: true));
    }

    // ---- The new report ----

    /// <summary>The form as the kept draft left it.</summary>
    public void OpenForm()
    {
        detailLayer?.Dispose();
        Draft = ictx.Drafts.Load();
        filling = true;
        Asunto = Draft.asunto;
        Mensaje = Draft.mensaje;
        filling = false;
        // The texts' marks stay as the last send left them; the department button starts unmarked.
        DepartmentMissing = false;
        if (IncidentRules.FixedDepartment(Single) is { } fixedCode)
        {
            DepartmentOffered = false;
            Draft.receptorSeleccionado = fixedCode;
        }
        else DepartmentOffered = true;
        DepartmentShown();
        PhotosShown();
        PointShown();
        FormOpen = true;
        formLayer = Push("incidenciaBerria", () =>
        {
            mapLayer?.Dispose();
            departmentLayer?.Dispose();
            FormOpen = false;
            formLayer = null;
            // What was typed stays as the draft for the next opening.
            if (!quietClose) Task.WhenAll(ReloadList(), LoadDepartamentos()).Forget();
        });
    }

    // Every keystroke is kept, so that nothing typed in the street is lost; a mark waits for the next send.
    partial void OnAsuntoChanged(string value)
    {
        if (filling || formLayer is null) return;
        Draft.asunto = value ?? "";
        KeepDraft();
    }

    partial void OnMensajeChanged(string value)
    {
        if (filling || formLayer is null) return;
        Draft.mensaje = value ?? "";
        KeepDraft();
    }

    private void KeepDraft() => ictx.Drafts.Save(Draft);

    private void DepartmentShown()
    {
        OnPropertyChanged(nameof(DepartmentChosen));
        OnPropertyChanged(nameof(DepartmentText));
    }

    /// <summary>The department choice; the departments load first when they are not yet.</summary>
    public async Task OpenDepartments()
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
        Departments = [.. departamentos.d.Select((d, i) => new ChoiceRowModel("bReceptor-" + i, d.nombre, d.codigo == Draft.receptorSeleccionado, () =>
        {
            Draft.receptorSeleccionado = d.codigo;
            Draft.receptorNombre = d.nombre;
            DepartmentMissing = false;
            KeepDraft();
            DepartmentShown();
            departmentLayer?.Dispose();
        }))];
        DepartmentsOpen = true;
        // The user's name leaves the bar while the choice is open, as over the messaging screen's choices.
        SideText = "";
        departmentLayer = Push("popUpReceptor", () =>
        {
            DepartmentsOpen = false;
            departmentLayer = null;
            SideText = ctx.User.nombre;
        });
    }

    public void CloseDepartments() => departmentLayer?.Dispose();

    private void PhotosShown() =>
        FormPhotos = [.. Draft.nombreFotos.Select((path, i) => new PhotoCellModel("foto-" + i, _ => Task.Run(() => Thumbnail(path)), removeName: "bCerrarFoto-" + i, remove: () => RemovePhoto(path)))];

    private static Bitmap? Thumbnail(string path)
    {
        try
        {
            return PictureCache.Decode(File.ReadAllBytes(path), 320);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Adds one picked photo as an upright JPEG copy in the app's folder; an unreadable pick adds nothing.</summary>
    public async Task AddPhoto(bool camera)
    {
        if (picking || Draft.nombreFotos.Count >= IncidentRules.MaxPhotos) return;
        picking = true;
        try
        {
            if (camera && !await ictx.Permissions.Request("android.permission.CAMERA")) return;
            var picked = await ictx.Pickers.PickImage(camera);
            if (picked is null) return;
            var copy = await Photos.ToJpeg(picked, ictx.Drafts.Folder);
            if (copy is null)
            {
                ctx.Hub.Notice(ctx.Text("txtFotoIlegible"));
                return;
            }
            if (formLayer is null || Draft.nombreFotos.Count >= IncidentRules.MaxPhotos)
            {
                ictx.Drafts.Delete(copy);
                return;
            }
            Draft.nombreFotos.Add(copy);
            KeepDraft();
            PhotosShown();
        }
        finally
        {
            picking = false;
        }
    }

    private void RemovePhoto(string path)
    {
        if (EnviarIncidenciaCommand.IsRunning || !Draft.nombreFotos.Remove(path)) return;
        KeepDraft();
        ictx.Drafts.Delete(path);
        PhotosShown();
    }

    private void PointShown()
    {
        OnPropertyChanged(nameof(HasPoint));
        OnPropertyChanged(nameof(Latitude));
        OnPropertyChanged(nameof(Longitude));
    }

    /// <summary>Forgets the point picked: the report goes at the town's default.</summary>
    [RelayCommand]
    private void ForgetPoint()
    {
        Draft.seleccionmapa = false;
        KeepDraft();
        PointShown();
    }

    /// <summary>Where the point pick opens: the point picked, else the town's default.</summary>
    public async Task<(double Lat, double Lon)> MapStart() => Draft.seleccionmapa ? (Draft.dLat, Draft.dLon) : await DefaultPoint() ?? (0, 0);

    /// <summary>The point pick is open; <paramref name="closed"/> lets the view take its map down.</summary>
    public void ShowMap(Action closed)
    {
        MapOpen = true;
        mapLayer = Push("popUpMapa", () =>
        {
            MapOpen = false;
            mapLayer = null;
            closed();
        });
    }

    public void CloseMap() => mapLayer?.Dispose();

    /// <summary>The point accepted on the map becomes the report's.</summary>
    public void PointAccepted(double lon, double lat)
    {
        Draft.seleccionmapa = true;
        Draft.dLon = lon;
        Draft.dLat = lat;
        KeepDraft();
        PointShown();
        CloseMap();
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
    [RelayCommand]
    private async Task EnviarIncidencia()
    {
        var marks = IncidentRules.Check(Asunto ?? "", Mensaje ?? "", Draft.receptorSeleccionado, Single);
        SubjectMissing = marks.Subject;
        TextMissing = marks.Text;
        DepartmentMissing = marks.Department;
        if (!marks.Complete)
        {
            ctx.Hub.Notice(ctx.Text("txtFormularioIncompleto"), timing: NoticeTiming.OwnTime);
            return;
        }
        var sent = Draft;
        var result = await ctx.Hub.WhileWaiting(Submit(sent, Asunto ?? "", Mensaje ?? ""));
        var notice = IncidentRules.Notice(result);
        var text = string.Join("\n", notice.Select(ctx.Text));
        // Only the plain "sent" keeps the usual time; whatever went wrong stays longer. Each of the form's notices
        // keeps its own time: a later one changes the text but does not hold the popup longer.
        ctx.Hub.Notice(text, notice is [IncidentRules.SentKey] ? null : IncidentRules.FailureTime, NoticeTiming.OwnTime);
        if (!result.Stored) return; // the form and its draft stay for another try
        ictx.Drafts.Clear(sent);
        Draft = new IncidentDraft();
        CloseFormQuietly();
        Task.WhenAll(ReloadList(), LoadDepartamentos()).Forget();
    }
}

/// <summary>A photo of the report form (with its remove button) or of a report's detail (a press enlarges it).</summary>
public sealed partial class PhotoCellModel(string name, Func<CancellationToken, Task<Bitmap?>> loader, string? removeName = null, Action? press = null, Action? remove = null)
{
    public string Name { get; } = name;

    public Func<CancellationToken, Task<Bitmap?>> Loader { get; } = loader;

    public string RemoveName { get; } = removeName ?? "";

    public bool CanRemove => removeName is not null;

    [RelayCommand]
    private void Press() => press?.Invoke();

    [RelayCommand]
    private void Remove() => remove?.Invoke();
}
