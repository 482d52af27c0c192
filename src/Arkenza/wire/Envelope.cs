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
        var utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            return Read<T>(utf8.AsSpan(0, Encoding.UTF8.GetBytes(text, utf8)), cleaning);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>
    /// The answer's bytes read as <see cref="Read{T}(string, Cleaning)"/> reads their text: sound UTF-8 as it
    /// stands after one byte order mark, so the answer never becomes a string; anything else decoded first.
    /// </summary>
    internal static Result<T> Read<T>(byte[] answer, Cleaning cleaning)
    {
        if (!System.Text.Unicode.Utf8.IsValid(answer)) return Read<T>(Request.DecodeText(answer), cleaning);
        return Read<T>(answer.AsSpan(answer.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0), cleaning);
    }

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static Result<T> Read<T>(ReadOnlySpan<byte> text, Cleaning cleaning)
    {
        using var cleaned = new PooledBuffer(text.Length + 256);
        if (Rewrite(text, cleaning, cleaned, out var carriesD) is { } failure) return Result<T>.Fail(Failure.Unreadable, failure);
        // An answer that carries nothing where the record expects its data has not answered: an empty list is "[]".
        if (!carriesD && HasD(typeof(T))) return Result<T>.Fail(Failure.Unreadable, NoData);
        try
        {
            var record = JsonSerializer.Deserialize<T>(cleaned.WrittenSpan, Records.Options);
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
    /// The envelope written again as JSON into <paramref name="output"/> with every string cleaned, inner lists in
    /// place of their text, and null members and items left out (so that a record keeps its defaults). It is one
    /// pass of a reader into a writer: a tree of nodes for a long list cost many times the parsing itself, most of
    /// it in the collector. <paramref name="carriesD"/> tells whether a "d" other than null was written. The answer
    /// is unreadable when this returns a detail, null when it was written.
    /// </summary>
    private static string? Rewrite(ReadOnlySpan<byte> text, Cleaning cleaning, PooledBuffer output, out bool carriesD)
    {
        carriesD = false;
        byte[]? fixedText = null;
        try
        {
            var reader = new Utf8JsonReader(Tolerant(text, out fixedText), ReaderOptions);
            if (!reader.Read()) return "not JSON";
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                while (reader.Read()) { }
                return "not an object";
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
                using var inner = reader.TokenType == JsonTokenType.String ? Inner(ref reader, name, cleaning) : null;
                if (inner is not null) writer.WriteRawValue(inner.WrittenSpan, skipInputValidation: true);
                else Copy(ref reader, writer, name, cleaning);
            }
            writer.WriteEndObject();
            // Nothing but blanks and comments may follow the envelope.
            while (reader.Read()) { }
            writer.Flush();
            return null;
        }
        catch (JsonException)
        {
            return "not JSON";
        }
        catch (InvalidOperationException)
        {
            // A text escaping half a surrogate pair cannot be read as a string.
            return "not text";
        }
        catch (RepeatedKey)
        {
            return "repeated key";
        }
        finally
        {
            if (fixedText is not null) ArrayPool<byte>.Shared.Return(fixedText);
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
            // A write's answer is a few bytes: the repaired text is its own array, which the nodes may keep.
            var tolerant = Tolerant(Encoding.UTF8.GetBytes(text), out var fixedText).ToArray();
            if (fixedText is not null) ArrayPool<byte>.Shared.Return(fixedText);
            root = JsonNode.Parse(tolerant, documentOptions: Lenient);
        }
        catch (JsonException)
        {
            return Result<string>.Fail(Failure.Unreadable, "not JSON");
        }
        try
        {
            // The object's keys are gathered at the first look-up, which is where a key twice or a broken key shows.
            if (root is not JsonObject envelope || !envelope.TryGetPropertyValue("d", out var d))
                return Result<string>.Fail(Failure.Unreadable, NoData);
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
        catch (ArgumentException)
        {
            return Result<string>.Fail(Failure.Unreadable, "repeated key");
        }
    }

    /// <summary>
    /// The string at the reader when it is a list or object written as JSON text, cleaned; null when it is plain
    /// text. The text is taken unescaped as bytes, so a long list is never a string of its own.
    /// </summary>
    private static PooledBuffer? Inner(ref Utf8JsonReader reader, string key, Cleaning cleaning)
    {
        var unescaped = ArrayPool<byte>.Shared.Rent(reader.ValueSpan.Length);
        byte[]? fixedText = null;
        try
        {
            var body = Trimmed(unescaped.AsSpan(0, reader.CopyString(unescaped)));
            if (body.Length < 2 || (body[0] != '[' && body[0] != '{')) return null;
            var output = new PooledBuffer(body.Length + 64);
            try
            {
                var inner = new Utf8JsonReader(Tolerant(body, out fixedText), ReaderOptions);
                inner.Read();
                using (var writer = new Utf8JsonWriter(output, WriterOptions)) Copy(ref inner, writer, key, cleaning);
                while (inner.Read()) { }
                return output;
            }
            catch (JsonException)
            {
                output.Dispose();
                return null;
            }
            catch
            {
                output.Dispose();
                throw;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(unescaped);
            if (fixedText is not null) ArrayPool<byte>.Shared.Return(fixedText);
        }
    }

    /// <summary>The text without the blanks that <see cref="string.Trim()"/> would take from its ends.</summary>
    private static ReadOnlySpan<byte> Trimmed(ReadOnlySpan<byte> text)
    {
        while (Rune.DecodeFromUtf8(text, out var first, out var size) == OperationStatus.Done && Rune.IsWhiteSpace(first)) text = text[size..];
        while (Rune.DecodeLastFromUtf8(text, out var last, out var size) == OperationStatus.Done && Rune.IsWhiteSpace(last)) text = text[..^size];
        return text;
    }

    /// <summary>
    /// The backend leaves raw line breaks and tabs inside its strings; they are escaped here so that the text reads
    /// as JSON. Nothing outside strings changes. The text is returned as it is, or repaired in <paramref name="rented"/>,
    /// an array of the shared pool; quotes, backslashes and controls are single bytes, never part of a longer character.
    /// </summary>
    private static ReadOnlySpan<byte> Tolerant(ReadOnlySpan<byte> text, out byte[]? rented)
    {
        rented = null;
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
        // Each control byte becomes at most six: "\u001f".
        rented = ArrayPool<byte>.Shared.Rent(text.Length + (text.Length - i) * 5);
        text[..i].CopyTo(rented);
        var length = i;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (inside && c < ' ')
            {
                rented[length++] = (byte)'\\';
                switch (c)
                {
                    case (byte)'\n': rented[length++] = (byte)'n'; break;
                    case (byte)'\r': rented[length++] = (byte)'r'; break;
                    case (byte)'\t': rented[length++] = (byte)'t'; break;
                    default:
                        "u00"u8.CopyTo(rented.AsSpan(length));
                        length += 3;
                        rented[length++] = Hex[c >> 4];
                        rented[length++] = Hex[c & 0xF];
                        break;
                }
                continue;
            }
            rented[length++] = c;
            if (c == '"') inside = !inside;
            else if (c == '\\' && inside && i + 1 < text.Length) rented[length++] = text[++i];
        }
        return rented.AsSpan(0, length);
    }

    private static ReadOnlySpan<byte> Hex => "0123456789abcdef"u8;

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
