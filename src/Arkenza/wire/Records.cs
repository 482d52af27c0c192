/*
 * Reads JSON text into objects through one shared set of serializer options. Parse hands the text
 * to JsonSerializer, which calls the private converters for string, bool and int values and its
 * own converters for other types. The private ones choose by the token found in the JSON, so a
 * number in a text field is converted instead of throwing. Malformed JSON still throws
 * JsonException to the caller of Parse.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Arkenza.Wire;

/// <summary>
/// Fills answer records by field name. The backend writes numbers and truth values as text and the reverse,
/// and a missing or null text reads as "".
/// </summary>
public static class Records
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        // NumberHandling serves number types such as long and double; for int, LooseInt decides
        // alone.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PropertyNameCaseInsensitive = false,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(new LooseString());
        options.Converters.Add(new LooseBool());
        options.Converters.Add(new LooseInt());
        // No resolver is set above, so the flag fills in the reflection-based one; without it this
        // call would throw. Converters must be added before this, because the options refuse
        // changes afterwards.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    public static T? Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private sealed class LooseString : JsonConverter<string>
    {
        /// <summary>
        /// Without this the serializer would assign null itself and not call Read, so a JSON null
        /// would not become "".
        /// </summary>
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString() ?? "",
            JsonTokenType.Number => Encoding(ref reader),
            JsonTokenType.True => "True",
            JsonTokenType.False => "False",
            JsonTokenType.Null => "",
            _ => Skip(ref reader),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        /// <summary>
        /// Takes the number's characters as sent: 1.50 stays "1.50" and a long id loses no digits.
        /// A token that crosses buffer segments has a sequence instead of a span.
        /// </summary>
        private static string Encoding(ref Utf8JsonReader reader) =>
            System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);

        private static string Skip(ref Utf8JsonReader reader)
        {
            // ParseValue leaves the reader on the closing bracket, where the serializer requires a
            // converter to stop. The field receives the raw JSON of the object or array.
            using var doc = JsonDocument.ParseValue(ref reader);
            return doc.RootElement.GetRawText();
        }
    }

    private sealed class LooseBool : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            JsonTokenType.Number => reader.TryGetDouble(out var n) && n != 0,
            JsonTokenType.String => Text(reader.GetString()),
            _ => false,
        };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);

        /// <summary>
        /// " TRUE " and "1" are true; "", "yes" and "2" are false, although the bare number 2 reads
        /// as true.
        /// </summary>
        public static bool Text(string? text)
        {
            var t = (text ?? "").Trim();
            return t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1";
        }
    }

    private sealed class LooseInt : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Number:
                    if (reader.TryGetInt32(out var i)) return i;
                    // Reached by fractions, for example: 3.7 gives 3 and -3.7 gives -3.
                    return reader.TryGetDouble(out var d) ? (int)Math.Truncate(d) : 0;
                case JsonTokenType.String:
                    var s = (reader.GetString() ?? "").Trim();
                    if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
                    // " 12 " has already returned 12; "True" gives 1 here, while "3.5" and "" fail
                    // both tests and give 0.
                    if (bool.TryParse(s, out var b)) return b ? 1 : 0;
                    return 0;
                case JsonTokenType.True:
                    return 1;
                default:
                    return 0;
            }
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
