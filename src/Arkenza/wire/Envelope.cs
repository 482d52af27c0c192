using System.Buffers;
using System.Text;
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
    /// <summary>The detail of a failure whose answer was read but carried no <c>d</c> (absent or null).</summary>
    public const string NoData = "no d";

    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static Result<T> Read<T>(string text, Cleaning cleaning)
    {
        var cleaned = Rewrite(text, cleaning, out var carriesD);
        if (cleaned.Failed) return cleaned.As<T>();
        // An answer that carries nothing where the record expects its data has not answered: an empty list is "[]".
        if (!carriesD && HasD(typeof(T))) return Result<T>.Fail(Failure.Unreadable, NoData);
        try
        {
            var record = JsonSerializer.Deserialize<T>(cleaned.Value.WrittenSpan, Records.Options);
            return record is null ? Result<T>.Fail(Failure.Unreadable, "empty") : Result<T>.Ok(record);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return Result<T>.Fail(Failure.Unreadable, e.GetType().Name);
        }
    }

    private static bool HasD(Type type) =>
        type.GetField("d") is not null || type.GetProperty("d") is not null;

    /// <summary>
    /// The envelope written again as JSON with every string cleaned, inner lists in place of their text, and null
    /// members and items left out (so that a record keeps its defaults). It is one pass of a reader into a writer:
    /// a tree of nodes for a long list cost many times the parsing itself, most of it in the collector.
    /// <paramref name="carriesD"/> tells whether a "d" other than null was written.
    /// </summary>
    private static Result<ArrayBufferWriter<byte>> Rewrite(string text, Cleaning cleaning, out bool carriesD)
    {
        var output = new ArrayBufferWriter<byte>(text.Length + 256);
        carriesD = false;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(Tolerant(text)), ReaderOptions);
            if (!reader.Read()) return Result<ArrayBufferWriter<byte>>.Fail(Failure.Unreadable, "not JSON");
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read()) { }
                return Result<ArrayBufferWriter<byte>>.Fail(Failure.Unreadable, "not an object");
            }
            using var writer = new Utf8JsonWriter(output, WriterOptions);
            var names = new List<string>();
            writer.WriteStartObject();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                Note(names, name);
                reader.Read();
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (name == "d") carriesD = true;
                writer.WritePropertyName(name);
                if (reader.TokenType == JsonTokenType.String && Inner(reader.GetString()!, name, cleaning) is { } inner)
                    writer.WriteRawValue(inner.WrittenSpan, skipInputValidation: true);
                else Copy(ref reader, writer, name, cleaning);
            }
            writer.WriteEndObject();
            // Nothing but blanks and comments may follow the envelope.
            while (reader.Read()) { }
            writer.Flush();
            return Result<ArrayBufferWriter<byte>>.Ok(output);
        }
        catch (JsonException)
        {
            return Result<ArrayBufferWriter<byte>>.Fail(Failure.Unreadable, "not JSON");
        }
        catch (InvalidOperationException)
        {
            // A text escaping half a surrogate pair cannot be read as a string.
            return Result<ArrayBufferWriter<byte>>.Fail(Failure.Unreadable, "not text");
        }
        catch (RepeatedKey)
        {
            return Result<ArrayBufferWriter<byte>>.Fail(Failure.Unreadable, "repeated key");
        }
    }

    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // The writing is read back at once by the app itself, so nothing beyond JSON's own escaping is needed.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true };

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
            return Result<string>.Fail(Failure.Unreadable, NoData);
        try
        {
            return d switch
            {
                // A write that answers nothing has not said it was done.
                null => Result<string>.Fail(Failure.Unreadable, "d is null"),
                JsonValue v when v.TryGetValue(out string? s) => Result<string>.Ok(s),
                _ => Result<string>.Ok(d.ToJsonString()),
            };
        }
        catch (InvalidOperationException)
        {
            // Half a surrogate pair: the text cannot be read as a string.
            return Result<string>.Fail(Failure.Unreadable, "broken text");
        }
    }

    /// <summary>A value that is a list or object written as JSON text, cleaned; null when it is plain text.</summary>
    private static ArrayBufferWriter<byte>? Inner(string text, string key, Cleaning cleaning)
    {
        var body = text.Trim();
        if (body.Length < 2 || (body[0] != '[' && body[0] != '{')) return null;
        var output = new ArrayBufferWriter<byte>(body.Length + 64);
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(Tolerant(body)), ReaderOptions);
            reader.Read();
            using (var writer = new Utf8JsonWriter(output, WriterOptions)) Copy(ref reader, writer, key, cleaning);
            while (reader.Read()) { }
            return output;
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

    /// <summary>
    /// Copies the value at the reader with its strings cleaned (items of a list under the list's key) and its null
    /// members and items dropped. An object that repeats a key cannot be read as a record: the whole answer is unreadable.
    /// </summary>
    private static void Copy(ref Utf8JsonReader reader, Utf8JsonWriter writer, string key, Cleaning cleaning)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var names = new List<string>();
                writer.WriteStartObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    Note(names, name);
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.Null) continue;
                    writer.WritePropertyName(name);
                    Copy(ref reader, writer, name, cleaning);
                }
                writer.WriteEndObject();
                return;
            case JsonTokenType.StartArray:
                writer.WriteStartArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.Null) continue;
                    Copy(ref reader, writer, key, cleaning);
                }
                writer.WriteEndArray();
                return;
            case JsonTokenType.String:
                writer.WriteStringValue(cleaning.Apply(key, reader.GetString()!));
                return;
            case JsonTokenType.True or JsonTokenType.False:
                writer.WriteBooleanValue(reader.TokenType == JsonTokenType.True);
                return;
            default:
                // A number, as it was written.
                writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                return;
        }
    }

    // Records have a dozen fields at most: a look through the names seen is cheaper than a set.
    private static void Note(List<string> names, string name)
    {
        foreach (var seen in names)
            if (seen == name) throw new RepeatedKey();
        names.Add(name);
    }

    private sealed class RepeatedKey : Exception;
}
