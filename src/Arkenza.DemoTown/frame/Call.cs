using System.Text;

namespace Arkenza.DemoTown;

/// <summary>One request as the town received it: keys in the order they came.</summary>
public sealed record Call(
    Site Site,
    string Method,
    string Endpoint,
    IReadOnlyList<KeyValuePair<string, string>> Query,
    IReadOnlyList<KeyValuePair<string, string>> Form,
    IReadOnlyDictionary<string, string> Headers,
    byte[] Body,
    string RawQuery,
    DateTimeOffset At)
{
    /// <summary>A query key, then a form field, of that name; "" when absent.</summary>
    public string this[string key] =>
        Query.FirstOrDefault(p => p.Key == key).Value ?? Form.FirstOrDefault(p => p.Key == key).Value ?? "";

    public bool Has(string key) => Query.Any(p => p.Key == key) || Form.Any(p => p.Key == key);

    /// <summary>The keys in the order sent, query first.</summary>
    public IReadOnlyList<string> Keys => Query.Select(p => p.Key).Concat(Form.Select(p => p.Key)).ToList();

    public string Authorization => Headers.TryGetValue("Authorization", out var a) ? a : "";

    /// <summary>The token the app sent, as query key "oauth" or as the Authorization header.</summary>
    public string Token => this["oauth"] is { Length: > 0 } q ? q : Authorization;

    public string BodyText => Encoding.UTF8.GetString(Body);

    public override string ToString() => $"{Method} {Endpoint}?{RawQuery}";
}

/// <summary>What an endpoint answers.</summary>
public sealed record Answer(int Status, string ContentType, byte[] Body)
{
    public static Answer Json(string json) => new(200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));

    public static Answer Text(string text, string type = "text/plain; charset=utf-8") => new(200, type, Encoding.UTF8.GetBytes(text));

    public static Answer Bytes(byte[] body, string type) => new(200, type, body);

    public static Answer Code(int status) => new(status, "text/plain", []);

    public static readonly Answer NotFound = Code(404);
    public static readonly Answer Forbidden = Code(403);
}
