using Arkenza.Ui;
using Avalonia.Controls;

namespace Arkenza.Maps;

/// <summary>
/// The maps feature as the hub opens it: the places of a type, the routes, the weather and the point pick.
/// Screens are made at their first opening and kept, so the one map and the forecast survive between visits.
/// </summary>
public sealed class MapsScreens(MapsContext ctx)
{
    private Sitios? places;
    private Recorridos? routes;
    private Tiempo? weather;

    public MapsContext Context => ctx;

    /// <summary>The home buttons of the five place types, by their button names.</summary>
    public static int? TypeOf(string button) => button switch
    {
        "bSitios" => 1,
        "bAlojamientos" => 2,
        "bHosteleria" => 3,
        "bComercios" => 4,
        "bAsociaciones" => 5,
        _ => null,
    };

    public Control Places(int mota)
    {
        PlacesScreen.Open(mota).Forget();
        return PlacesScreen;
    }

    /// <summary>The one places screen, not yet opened on a type.</summary>
    public Sitios PlacesScreen => places ??= new Sitios(ctx, PlacesOptions.Full);

    /// <summary>A screen fixed to one type, without paging or search (nothing on the home leads here).</summary>
    public Sitios Category(int mota)
    {
        var screen = new Sitios(ctx, PlacesOptions.Category);
        screen.Open(mota).Forget();
        return screen;
    }

    public Control Routes()
    {
        routes ??= new Recorridos(ctx);
        routes.Open().Forget();
        return routes;
    }

    /// <summary>The weather starts at its first opening, and keeps its page and forecast afterwards.</summary>
    public Control Weather()
    {
        if (weather is null)
        {
            weather = new Tiempo(ctx);
            weather.Open().Forget();
        }
        return weather;
    }

    /// <summary>After a language change the weather, once started, asks its forecast again.</summary>
    public void LanguageChanged() => weather?.LanguageChanged();

    /// <summary>A point pick on the one map, for the incident form and the event editor.</summary>
    public MapInput PointPick() => new(ctx);
}
