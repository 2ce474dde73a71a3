using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The text form of the preferences: one JSON object whose members are the keys in order, each holding an object
/// with a single member that names the type, e.g. <c>{ "KwLanguage": { "string": "CN" }, "Volume": { "float": 0.5 } }</c>.
/// Floats that JSON cannot write as numbers (NaN, infinities) are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class PreferencesFile
{
    private const string StringTag = "string";
    private const string IntTag = "int";
    private const string FloatTag = "float";

    private static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Indented = true,
        // Keeps Chinese and Vietnamese text readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Stream stream, OrderedDictionary<string, PreferenceValue> values)
    {
        using var writer = new Utf8JsonWriter(stream, s_WriterOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.String:
                    writer.WriteString(StringTag, value.Text);
                    break;
                case PreferenceKind.Int:
                    writer.WriteNumber(IntTag, value.Int);
                    break;
                default:
                    if (float.IsFinite(value.Float)) writer.WriteNumber(FloatTag, value.Float);
                    else writer.WriteString(FloatTag, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Reads the whole file or nothing: any entry that does not fit the form makes the file damaged.</summary>
    public static bool TryRead(byte[] bytes, out OrderedDictionary<string, PreferenceValue> values, out string? problem)
    {
        values = new OrderedDictionary<string, PreferenceValue>(StringComparer.Ordinal);
        problem = null;
        try
        {
            // A byte order mark (left by a hand edit) is not part of the JSON.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the file is not a JSON object";
                return false;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value))
                {
                    problem = $"the entry \"{entry.Name}\" is not a string, int or float value";
                    values.Clear();
                    return false;
                }
                values[entry.Name] = value;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = bytes.Length == 0 ? "the file is empty" : $"not valid JSON: {e.Message}";
            values.Clear();
            return false;
        }
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;
        var v = member.Value;
        switch (member.Name)
        {
            case StringTag when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.OfString(v.GetString()!);
                return true;
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = PreferenceValue.OfInt(i);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.OfFloat(f);
                return true;
            case FloatTag when v.ValueKind == JsonValueKind.String
                               && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g)
                               && !float.IsFinite(g):
                value = PreferenceValue.OfFloat(g);
                return true;
            default:
                return false;
        }
    }
}
