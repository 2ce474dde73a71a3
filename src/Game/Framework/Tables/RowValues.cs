/*
 * Turns the JSON token a reader currently stands on into an int, long, float, double, bool or
 * string, and holds the shared serializer options. The Read methods never advance the reader; they
 * answer false for a token that does not fit, and their out value means something only when they
 * answer true. The reader must run over one contiguous buffer, because ValueSpan is empty for a
 * token held as a sequence.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameFramwork;

/// <summary>Readers of the common field types: numbers also from strings, texts also from bare numbers and literals.</summary>
internal static class RowValues
{
    /// <summary>
    /// One instance for all uses, since the serializer caches its type metadata per options object.
    /// </summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static bool ReadInt(ref Utf8JsonReader reader, out int value)
    {
        // TryGetInt32 throws on any other token kind, hence the check; a fraction such as 1.5 or
        // an overflow gives false.
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetInt32(out value);
        value = 0;
        // ValueSpan is the raw text, so a string with escapes is refused. The parser stops at the
        // first non-digit: "12abc" gives 12 with used 2 of 5, and the length test rejects it.
        return reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped &&
               Utf8Parser.TryParse(reader.ValueSpan, out value, out int used) && used == reader.ValueSpan.Length;
    }

    public static bool ReadLong(ref Utf8JsonReader reader, out long value)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetInt64(out value);
        value = 0;
        return reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped &&
               Utf8Parser.TryParse(reader.ValueSpan, out value, out int used) && used == reader.ValueSpan.Length;
    }

    public static bool ReadFloat(ref Utf8JsonReader reader, out float value)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetSingle(out value);
        value = 0;
        // GetString resolves escapes first. The invariant culture reads "1.5" alike on every
        // machine, and "1,5" fails.
        return reader.TokenType == JsonTokenType.String &&
               float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool ReadDouble(ref Utf8JsonReader reader, out double value)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetDouble(out value);
        value = 0;
        return reader.TokenType == JsonTokenType.String &&
               double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool ReadBool(ref Utf8JsonReader reader, out bool value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True:
                value = true;
                return true;
            case JsonTokenType.False:
                value = false;
                return true;
            case JsonTokenType.String:
                // Accepts "true" and "false" in any case, but not "1"; a bare number 1 is refused
                // below.
                return bool.TryParse(reader.GetString(), out value);
            default:
                value = false;
                return false;
        }
    }

    public static bool ReadString(ref Utf8JsonReader reader, out string? value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                value = reader.GetString();
                return true;
            // A JSON null counts as read, so callers must expect null even on true.
            case JsonTokenType.Null:
                value = null;
                return true;
            case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                // Spreadsheet exports write a number into a text column as a bare number.
                value = Encoding.UTF8.GetString(reader.ValueSpan);
                return true;
            default:
                value = null;
                return false;
        }
    }

    /// <summary>A short text of the value the reader is on, for messages.</summary>
    public static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "\"" + reader.GetString() + "\"",
        _ => Encoding.UTF8.GetString(reader.ValueSpan),
    };

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        // Converters are asked in the order added; the first that accepts a type wins.
        options.Converters.Add(new KwIntJsonConverter());
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        // Freezes the options, so a later change throws; without a resolver set, populating fills
        // in the default reflection one.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
