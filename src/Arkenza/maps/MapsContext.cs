using Arkenza.Platform;
using Arkenza.Session;
using Arkenza.Ui;

namespace Arkenza.Maps;

/// <summary>What the maps screens share: the hub, the requests, the photo cache, the one map and the device.</summary>
public sealed record MapsContext(IHub Hub, MapsApi Api, PlacePhotos Photos, MapSurface Map, IPreferences Preferences, IPosition Position, UserData User)
{
    /// <summary>Builds the maps share of the app from its services.</summary>
    public static MapsContext Create(IHub hub, AppServices services)
    {
        var settings = MapsSettings.From(services.Settings);
        var api = new MapsApi(services.Backend, services.User, settings);
        return new MapsContext(hub, api, new PlacePhotos(api, services.Folders.Data), new MapSurface(settings, UserAgent, Path.Combine(services.Folders.Cache, "tiles")), services.Preferences, services.Position, services.User) { Time = services.Time };
    }

    /// <summary>How the app names itself to tile servers.</summary>
    public const string UserAgent = "Arkenza/1.0 (town app of Arkenza)";

    public string Text(string name) => Hub.Texts[name];

    /// <summary>The app's clock, for what the maps screens time themselves.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}

/// <summary>How a places screen behaves: the five-type screen pages and searches; the one-category screens do neither.</summary>
/// <param name="EscapeLeavesMap">Escape on the map leaves the screen at once, instead of going back to the list.</param>
/// <param name="PhotoFrameAlways">A place without a photo shows the default picture in the detail's photo frame, instead of hiding it.</param>
public sealed record PlacesOptions(bool Paged, bool Search, bool AtInQuery, bool BackReloads, bool EscapeLeavesMap, bool PhotoFrameAlways = false)
{
    public static readonly PlacesOptions Full = new(Paged: true, Search: true, AtInQuery: false, BackReloads: false, EscapeLeavesMap: false);

    /// <summary>
    /// One fixed category: every row at once, no search, the map query on the front page with "@" before the
    /// point, Escape from the list or the map straight home, and the default picture in the detail of a place
    /// without a photo.
    /// </summary>
    public static readonly PlacesOptions Category = new(Paged: false, Search: false, AtInQuery: true, BackReloads: true, EscapeLeavesMap: true, PhotoFrameAlways: true);
}
