using System.Text.Json;
using System.Text.Json.Nodes;

namespace Arkenza.Wire;

/// <summary>
/// Reads the backend's answer envelope: a JSON object whose <c>d</c> (and a few neighbours) may hold a list
/// written as JSON text. Envelope and inner lists are parsed first; the cleaning then repairs each string value
/// on its own, so no value can damage another.
/// </summary>
public static class Envelope
{
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static Result<T> Read<T>(string text, Cleaning cleaning)
    {
        var tree = Tree(text, cleaning);
        if (tree.Failed) return tree.As<T>();
        try
        {
            var record = tree.Value.Deserialize<T>(Records.Options);
            return record is null ? Result<T>.Fail(Failure.Unreadable, "empty") : Result<T>.Ok(record);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return Result<T>.Fail(Failure.Unreadable, e.GetType().Name);
        }
    }

    /// <summary>The envelope as a cleaned JSON tree, with inner lists parsed in place.</summary>
    public static Result<JsonObject> Tree(string text, Cleaning cleaning)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return Result<JsonObject>.Fail(Failure.Unreadable, "not JSON");
        }
        if (root is not JsonObject envelope) return Result<JsonObject>.Fail(Failure.Unreadable, "not an object");
        foreach (var key in envelope.Select(p => p.Key).ToList())
        {
            if (envelope[key] is JsonValue v && v.TryGetValue(out string? inner) && Inner(inner, cleaning) is { } parsed)
                envelope[key] = parsed;
        }
        var cleaned = Clean(envelope, cleaning);
        return Result<JsonObject>.Ok((JsonObject)cleaned!);
    }

    /// <summary><c>d</c> as text: a string as it stands, a number or truth value as written, anything else as JSON.</summary>
    public static Result<string> ReadD(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return Result<string>.Fail(Failure.Unreadable, "not JSON");
        }
        if (root is not JsonObject envelope || !envelope.TryGetPropertyValue("d", out var d))
            return Result<string>.Fail(Failure.Unreadable, "no d");
        return d switch
        {
            null => Result<string>.Ok(""),
            JsonValue v when v.TryGetValue(out string? s) => Result<string>.Ok(s),
            _ => Result<string>.Ok(d.ToJsonString()),
        };
    }

    private static JsonNode? Inner(string text, Cleaning cleaning)
    {
        var body = cleaning.Unwrap(text).Trim();
        if (body.Length < 2 || (body[0] != '[' && body[0] != '{')) return null;
        try
        {
            return JsonNode.Parse(body, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonNode? Clean(JsonNode? node, Cleaning cleaning)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is null) o.Remove(key); // a missing or null value keeps the record's default
                    else o[key] = Clean(o[key]!.DeepClone(), cleaning);
                }
                return o;
            case JsonArray a:
                var copy = new JsonArray();
                foreach (var item in a)
                    if (item is not null) copy.Add(Clean(item.DeepClone(), cleaning));
                return copy;
            case JsonValue v when v.TryGetValue(out string? s):
                return JsonValue.Create(cleaning.Apply(s));
            default:
                return node;
        }
    }
}
