using System.Text.Json;
using Arkenza.Session;
using Arkenza.Wire;

namespace Arkenza.Maps;

/// <summary>Where the map and weather services live; read from the app's settings.</summary>
public sealed record MapsSettings(
    string TilesStreet,
    string TilesSatellite,
    string StreetAttribution,
    string SatelliteAttribution,
    string MapLinks,
    string WeatherService,
    string WeatherLegacyService,
    string WeatherLegacyKey)
{
    public static MapsSettings From(AppSettings s) => new(
        s.tilesStreet, s.tilesSatellite, s.tilesStreetAttribution, s.tilesSatelliteAttribution, s.mapLinks, s.weatherService, s.weatherLegacyService, s.weatherLegacyKey);
}

/// <summary>The backend's places endpoints, the file host's photos and tracks, and the forecast service.</summary>
public sealed class MapsApi(Backend backend, UserData user, MapsSettings settings)
{
    /// <summary>Folder of place photos and route tracks on the file host.</summary>
    public const string PhotoFolder = "idcontent/1/sitiosInteres/";

    /// <summary>Places and routes: line breaks kept as "rnrn" through the HTML-to-text converter.</summary>
    public static readonly Cleaning PlacesCleaning = Cleaning.RichPlainOnce;

    /// <summary>The one-category screens' lighter variant: breaks to blanks, paragraph marks removed.</summary>
    public static readonly Cleaning PlainPlacesCleaning = Cleaning.PlaceList;

    public UserData User => user;

    public MapsSettings Settings => settings;

    /// <summary>The town's default map point: item 0 of <c>cargarCoordenadas</c>.</summary>
    public Task<Result<CoordenadasData>> Coordinates(CancellationToken cancel) => TownPoint.Request(backend, user, cancel);

    /// <summary>Places of one type (1 to 5), or routes with type 6; keys idioma, codtipositio, oauth.</summary>
    public Task<Result<SitiosData>> Places(int codtipositio, CancellationToken cancel, Cleaning? cleaning = null) =>
        backend.Get(user.mainPath, "CargarSitios")
            .With("idioma", user.idioma).With("codtipositio", codtipositio).With("oauth", user.oAuthToken)
            .Read<SitiosData>(cleaning ?? PlacesCleaning, cancel);

    /// <summary>A file of the places folder on the file host (a photo or a track).</summary>
    public Task<Result<byte[]>> File(string name, CancellationToken cancel) =>
        backend.GetUrl(user.mainPathImagenes + PhotoFolder + Uri.EscapeDataString(name)).Bytes(cancel);

    /// <summary>The five-day forecast in three-hour slots; keys id, appid, units.</summary>
    public async Task<Result<WeatherData>> Forecast(CancellationToken cancel)
    {
        var text = await backend.GetUrl(settings.WeatherService.TrimEnd('/') + "/data/2.5/forecast")
            .With("id", user.apiTiempoPueblo).With("appid", user.apiTiempoKey).With("units", "metric")
            .Text(cancel).ConfigureAwait(false);
        if (text.Failed) return text.As<WeatherData>();
        try
        {
            return Records.Parse<WeatherData>(text.Value) is { list.Count: > 0 } data
                ? Result<WeatherData>.Ok(data)
                : Result<WeatherData>.Fail(Failure.Unreadable, "forecast without slots");
        }
        catch (JsonException)
        {
            return Result<WeatherData>.Fail(Failure.Unreadable, "forecast not JSON");
        }
    }

    /// <summary>
    /// The older location-based service. Its answer has never carried the forecast record, so it can show
    /// nothing; it is asked as configured and its answer only checked for errors.
    /// </summary>
    public async Task<bool> LegacyConditions(string key, string language, double latitude, double longitude, CancellationToken cancel)
    {
        if (settings.WeatherLegacyService.Length == 0) return false;
        var address = settings.WeatherLegacyService.TrimEnd('/') + "/api/" + Uri.EscapeDataString(key) + "/conditions/forecast/hourly/forecast10day/lang:" +
            Uri.EscapeDataString(language) + "/q/" + PlaceRules.Single(latitude) + "," + PlaceRules.Single(longitude) + ".xml";
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        var text = await backend.GetUrl(address).Text(timeout.Token).ConfigureAwait(false);
        return text.Succeeded && !WeatherRules.LegacyError(text.Value);
    }

}
