using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Arkenza.DemoTown;

/// <summary>
/// Writes answers the way the backend does: <c>{"d": ...}</c>, a list as JSON text inside <c>d</c> (so escaped
/// twice), markup characters as <c>\u003c</c>-style escapes and dates as "/Date(ms)/".
/// </summary>
public static class Envelope
{
    // The backend's serializer escapes markup characters and apostrophes; the default encoder does the same.
    private static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Default,
        IncludeFields = true,
    };

    /// <summary><c>{"d":"text"}</c>.</summary>
    public static string D(string text) => "{\"d\":" + JsonSerializer.Serialize(text, Options) + "}";

    /// <summary><c>{"d":number}</c>.</summary>
    public static string D(long number) => "{\"d\":" + number.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>A list written as JSON text inside <c>d</c>, with any neighbours beside it.</summary>
    public static string List<T>(IEnumerable<T> items, params (string Key, object Value)[] beside)
    {
        var envelope = new JsonObject { ["d"] = JsonSerializer.Serialize(items, Options) };
        foreach (var (key, value) in beside)
            envelope[key] = JsonSerializer.SerializeToNode(value, Options);
        return envelope.ToJsonString(Options);
    }

    /// <summary>Whole JSON of an object, the envelope's own members written as given.</summary>
    public static string Object(object value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The backend's date value: "/Date(milliseconds since 1970-01-01 UTC)/".</summary>
    public static string Date(DateTimeOffset at) => "/Date(" + at.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + ")/";
}
