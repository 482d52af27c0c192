/*
 * Answers forecast requests with a computed five-day forecast. Serve checks the key, then the
 * city, and only then calls Build, whose JSON it wraps in an Answer. Build derives each slot from
 * the given time and the slot's index, with no random numbers and no stored state, so two calls
 * within the same three-hour UTC slot give the same forecast.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown.Maps;

/// <summary>The five-day forecast service: forty three-hour slots from the current one, metric, plain JSON.</summary>
public static class Forecast
{
    public const string CityId = "3104499";
    public const string Key = "5f3c9a1e7b2d4c6e8a0b1c2d3e4f5a6b";

    /// <summary>The town's default key of the older location-based service, which the weather settings start from.</summary>
    public const string LegacyKey = "3a9f1c7e5b2d8046";

    private static readonly (int Id, string Main, string Description, string Icon)[] Skies =
    [
        (800, "Clear", "clear sky", "01"), (801, "Clouds", "few clouds", "02"), (802, "Clouds", "scattered clouds", "03"),
        (804, "Clouds", "overcast clouds", "04"), (500, "Rain", "light rain", "10"), (521, "Rain", "shower rain", "09"),
        (300, "Drizzle", "light intensity drizzle", "09"), (211, "Thunderstorm", "thunderstorm", "11"), (701, "Mist", "mist", "50"),
    ];

    public static Answer Serve(Call call, DateTimeOffset now)
    {
        // A missing or wrong key is refused before the city is looked at. The cod field is a
        // number here but a string in the 404 and 200 answers, so a client has to accept both.
        if (call["appid"] != Key)
            return new Answer(401, "application/json; charset=utf-8", System.Text.Encoding.UTF8.GetBytes("{\"cod\":401, \"message\": \"Invalid API key. Please see https://openweathermap.org/faq#error401 for more info.\"}"));
        if (call["id"] != CityId)
            return new Answer(404, "application/json; charset=utf-8", System.Text.Encoding.UTF8.GetBytes("{\"cod\":\"404\",\"message\":\"city not found\"}"));
        return Answer.Json(Build(now).ToJsonString());
    }

    public static JsonObject Build(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        // Integer division rounds the UTC hour down to a multiple of three: 14:50 gives 14 / 3 * 3
        // = 12, so the list starts at 12:00, at or before now.
        var first = new DateTime(utc.Year, utc.Month, utc.Day, utc.Hour / 3 * 3, 0, 0, DateTimeKind.Utc);
        var list = new JsonArray();
        for (var i = 0; i < 40; i++)
        {
            var at = first.AddHours(3 * i);
            var day = (at - first.Date).Days;
            var hour = at.Hour;
            // Each six-hour quarter adds one and each day adds three, so the last quarter of a day
            // (0 + 3) and the first of the next (3 + 0) share a sky. The start date's day number
            // modulo 5 shifts the whole run. Day 1 at 12:00 with a shift of 4 gives 3 + 2 + 4 = 9,
            // which wraps to entry 0.
            var sky = Skies[(day * 3 + hour / 6 + (int)(first.Ticks / TimeSpan.TicksPerDay % 5)) % Skies.Length];
            var night = hour < 7 || hour >= 20;
            // A mild coastal winter day: coolest before dawn, warmest mid-afternoon, fractional as the service gives it.
            var temp = 9.2 + (day % 3) - (3.6 * Math.Cos((hour - 3) / 24.0 * 2 * Math.PI)) + (0.37 * (i % 4));
            list.Add(new JsonObject
            {
                ["dt"] = new DateTimeOffset(at).ToUnixTimeSeconds(),
                ["main"] = new JsonObject
                {
                    ["temp"] = Math.Round(temp, 2),
                    ["feels_like"] = Math.Round(temp - 1.4, 2),
                    ["temp_min"] = Math.Round(temp - 0.8, 2),
                    ["temp_max"] = Math.Round(temp + 0.6, 2),
                    ["pressure"] = 1016 + (i % 5),
                    ["humidity"] = 71 + (i % 20),
                },
                ["weather"] = new JsonArray(new JsonObject
                {
                    ["id"] = sky.Id,
                    ["main"] = sky.Main,
                    ["description"] = sky.Description,
                    ["icon"] = sky.Icon + (night ? "n" : "d"),
                }),
                ["clouds"] = new JsonObject { ["all"] = sky.Id == 800 ? 0 : 40 + (i % 50) },
                ["wind"] = new JsonObject { ["speed"] = 2.6 + (i % 7 * 0.8), ["deg"] = 250 + (i * 7 % 90) },
                ["dt_txt"] = at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            });
        }
        return new JsonObject
        {
            ["cod"] = "200",
            ["message"] = 0,
            ["cnt"] = 40,
            ["list"] = list,
            ["city"] = new JsonObject { ["id"] = int.Parse(CityId, CultureInfo.InvariantCulture), ["name"] = "Arkenza", ["country"] = "ES", ["timezone"] = 3600 },
        };
    }
}
