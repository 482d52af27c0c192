using Arkenza.Agenda;
using Arkenza.Maps;
using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;
using Arkenza.Wire;

namespace Arkenza.EventEditor;

/// <summary>What the editor's views share: the session, the requests, the hub, the clock, the pickers and the map.</summary>
public sealed class EditorContext(UserData user, EventEditorApi api, AgendaApi agenda, IHub hub, TimeProvider time, IPickers pickers,
    string photoFolder, Func<MapInput> map, Func<CancellationToken, Task<(double Lon, double Lat)>> townPoint)
{
    public UserData User { get; } = user;

    public EventEditorApi Api { get; } = api;

    /// <summary>The agenda's requests, for the stored photo.</summary>
    public AgendaApi Agenda { get; } = agenda;

    public IHub Hub { get; } = hub;

    public Texts Texts => Hub.Texts;

    public TimeProvider Time { get; } = time;

    public IPickers Pickers { get; } = pickers;

    /// <summary>Where picked photos are copied as JPEG: the app's own folder, never beside the picked file.</summary>
    public string PhotoFolder { get; } = photoFolder;

    /// <summary>The map's point pick; made when first needed, the one map moved into it.</summary>
    public Func<MapInput> Map { get; } = map;

    /// <summary>The town's own point, where a pick starts for an event that has none.</summary>
    public Func<CancellationToken, Task<(double Lon, double Lat)>> TownPoint { get; } = townPoint;

    public string Idioma => User.idioma;

    /// <summary>The form's one date picker, kept across its fields and openings: the month last shown and the day last picked.</summary>
    public MonthMemory Dates { get; } = new();

    /// <summary>
    /// The map point the form's labels showed last, as they show it: a new form starts with it, and only an accepted
    /// pick or a loaded event changes it.
    /// </summary>
    public (string Latitude, string Longitude) Point { get; set; } = ("", "");

    /// <summary>The times the form's time pickers open at, kept across its openings.</summary>
    public PickerTimes Times { get; } = new();

    public DateTime Now => TimeZoneInfo.ConvertTime(Time.GetUtcNow(), Time.LocalTimeZone).DateTime;

    /// <summary>The editor's share of the app; <paramref name="maps"/> gives the app's one map, never a map of its own.</summary>
    public static EditorContext From(AppServices services, IHub hub, Func<MapsScreens> maps)
    {
        MapsContext Maps() => maps().Context;
        var user = services.User;
        return new(
            user,
            new EventEditorApi(services.Backend, services.Uploads, user),
            new AgendaApi(services.Backend, user),
            hub,
            services.Time,
            services.Pickers,
            Path.Combine(services.Folders.Data, "eventos"),
            () => maps().PointPick(),
            async cancel =>
            {
                var known = await services.TownPoint.Get().WaitAsync(cancel);
                return known is { d.Count: > 0 } ? (known.d[0].longitud, known.d[0].latitud) : Maps().Map.Centre;
            });
    }
}
