namespace Arkenza.Maps;

/// <summary>The answer of <c>CargarSitios</c>: places of one type, or routes (type 6), in the backend's order.</summary>
public sealed class SitiosData
{
    public List<ItemSitio> d = [];
}

/// <summary>One place or route. Coordinates travel as text; "" or "0" in <c>latitud</c> means no position.</summary>
public sealed class ItemSitio
{
    public int codigo;
    public string nombre = "";
    public string descripcion = "";
    public string foto = "";
    public string link = "";
    public string latitud = "";
    public string longitud = "";
    public string direccion = "";
    public int codtipositio;
    public string recorrido = "";
    public string nombrearchivogpx = "";
}

/// <summary>The forecast service's answer (plain JSON, no envelope). Temperatures may be fractional.</summary>
public sealed class WeatherData
{
    public string cod = "";
    public string message = "";
    public int cnt;
    public List<ItemWeatherData> list = [];
}

public sealed class ItemWeatherData
{
    public long dt;
    public ItemWeatherDataMain main = new();
    public List<ItemWeatherDataWeather> weather = [];
    public ItemWeatherDataClouds clouds = new();
    public ItemWeatherDataWind wind = new();
    public string dt_txt = "";
}

public sealed class ItemWeatherDataMain
{
    public double temp;
    public double temp_min;
    public double temp_max;
    public double pressure;
    public double humidity;
}

public sealed class ItemWeatherDataWeather
{
    public int id;
    public string main = "";
    public string description = "";
    public string icon = "";
}

public sealed class ItemWeatherDataClouds
{
    public double all;
}

public sealed class ItemWeatherDataWind
{
    public double speed;
    public double deg;
}

/// <summary>The conditions the weather screen shows, all as text.</summary>
public sealed class weatherConditions
{
    public string location = "";
    public string temp_c = "";
    public string icon = "";
    public string condition = "";
    public string tempHigh_c = "";
    public string tempLow_c = "";
    public string feelsLike_c = "";
    public string observation_time = "";
}
