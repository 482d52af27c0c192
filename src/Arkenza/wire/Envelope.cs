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
        // An answer that carries nothing where the record expects its data has not answered: an empty list is "[]".
        if (HasD(typeof(T)) && tree.Value["d"] is null) return Result<T>.Fail(Failure.Unreadable, "no d");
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

    private static bool HasD(Type type) =>
        type.GetField("d") is not null || type.GetProperty("d") is not null;

    /// <summary>The envelope as a cleaned JSON tree, with inner lists parsed in place.</summary>
    public static Result<JsonObject> Tree(string text, Cleaning cleaning)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(Tolerant(text), documentOptions: Lenient);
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
        Clean(envelope, "", cleaning);
        return Result<JsonObject>.Ok(envelope);
    }

    /// <summary><c>d</c> as text: a string as it stands, a number or truth value as written, anything else as JSON.</summary>
    public static Result<string> ReadD(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(Tolerant(text), documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return Result<string>.Fail(Failure.Unreadable, "not JSON");
        }
        if (root is not JsonObject envelope || !envelope.TryGetPropertyValue("d", out var d))
            return Result<string>.Fail(Failure.Unreadable, "no d");
        return d switch
        {
            // A write that answers nothing has not said it was done.
            null => Result<string>.Fail(Failure.Unreadable, "d is null"),
            JsonValue v when v.TryGetValue(out string? s) => Result<string>.Ok(s),
            _ => Result<string>.Ok(d.ToJsonString()),
        };
    }

    private static JsonNode? Inner(string text, Cleaning cleaning)
    {
        var body = text.Trim();
        if (body.Length < 2 || (body[0] != '[' && body[0] != '{')) return null;
        try
        {
            return JsonNode.Parse(Tolerant(body), documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The backend leaves raw line breaks and tabs inside its strings; they are escaped here so that the
    /// text reads as JSON. Nothing outside strings changes.
    /// </summary>
    internal static string Tolerant(string text)
    {
        var i = 0;
        var inside = false;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (inside && c < ' ') break;
            if (c == '"') inside = !inside;
            else if (c == '\\' && inside) i++;
        }
        if (i >= text.Length) return text;
        var fixedText = new System.Text.StringBuilder(text.Length + 16);
        fixedText.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (inside && c < ' ')
            {
                fixedText.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) });
                continue;
            }
            fixedText.Append(c);
            if (c == '"') inside = !inside;
            else if (c == '\\' && inside && i + 1 < text.Length) fixedText.Append(text[++i]);
        }
        return fixedText.ToString();
    }

    /// <summary>Cleans every string below <paramref name="node"/> in place; a null member or list item is dropped, so the record keeps its default.</summary>
    private static void Clean(JsonNode node, string key, Cleaning cleaning)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o.ToList())
                {
                    if (child is null) o.Remove(name);
                    else if (Cleaned(child, name, cleaning) is { } text) o[name] = text;
                }
                break;
            case JsonArray a:
                for (var i = a.Count - 1; i >= 0; i--)
                {
                    if (a[i] is not { } item) a.RemoveAt(i);
                    else if (Cleaned(item, key, cleaning) is { } text) a[i] = text;
                }
                break;
        }
    }

    /// <summary>The cleaned value of a string node, to put in its place; other nodes are cleaned where they are.</summary>
    private static JsonValue? Cleaned(JsonNode node, string key, Cleaning cleaning)
    {
        if (node is JsonValue v && v.TryGetValue(out string? s)) return JsonValue.Create(cleaning.Apply(key, s));
        Clean(node, key, cleaning);
        return null;
    }

}
