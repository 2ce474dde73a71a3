/*
 * Converts a KwInt to and from JSON for System.Text.Json, which finds the converter through the
 * attribute on the struct. Read walks the object property by property, in whatever order they
 * come, and hands the two it knows to ReadDigits and ReadValue, which throw JsonException on a
 * token they cannot use. Write turns a NaN or infinite mantissa into a string, and ReadValue
 * parses that string back.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameFramwork;

/// <summary>
/// Saved data holds a <see cref="KwInt"/> as {"Digits": exponent, "Value": mantissa}, in that order. The fields are
/// copied as they are, without normalising, so a value reads back exactly as it was written.
/// </summary>
public sealed class KwIntJsonConverter : JsonConverter<KwInt>
{
    private const string DigitsKey = "Digits";
    private const string ValueKey = "Value";

    public override KwInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return KwInt.Zero;
        }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"KwInt expects a JSON object, found {reader.TokenType}.");
        }

        // Both fields start at 0, so a missing property leaves 0 there; if one is repeated, the
        // last wins.
        var result = new KwInt();
        StringComparison comparison =
            options.PropertyNameCaseInsensitive ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return result;
            }
            string? name = reader.GetString();
            // Steps from the property name to its value, where both helpers and Skip expect the
            // reader to stand.
            reader.Read();
            if (string.Equals(name, DigitsKey, comparison))
            {
                result.Digits = ReadDigits(ref reader);
            }
            else if (string.Equals(name, ValueKey, comparison))
            {
                result.Value = ReadValue(ref reader);
            }
            else
            {
                // Skips a nested object or array whole, so the EndObject tested above can only be
                // the one closing this KwInt.
                reader.Skip();
            }
        }
        throw new JsonException("KwInt object is not closed.");
    }

    public override void Write(Utf8JsonWriter writer, KwInt value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber(DigitsKey, value.Digits);
        if (double.IsFinite(value.Value))
        {
            writer.WriteNumber(ValueKey, value.Value);
        }
        else
        {
            // JSON has no number for NaN (0 / 0 leaves one); a named literal keeps the save writable and readable.
            writer.WriteString(ValueKey, value.Value.ToString(CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
    }

    private static int ReadDigits(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"KwInt \"{DigitsKey}\" must be a number, found {reader.TokenType}.");
        }
        // A number that is not a plain int is clamped and cut toward zero: 2.5 gives 2, and 1e12
        // gives int.MaxValue.
        return reader.TryGetInt32(out int digits) ? digits : (int)Math.Clamp(reader.GetDouble(), int.MinValue, int.MaxValue);
    }

    private static double ReadValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.GetDouble();
        }
        // Accepts named literals such as "NaN" as well as quoted numbers such as "1.5"; other text
        // reaches the throw below.
        if (reader.TokenType == JsonTokenType.String &&
            double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double named))
        {
            return named;
        }
        throw new JsonException($"KwInt \"{ValueKey}\" must be a number, found {reader.TokenType}.");
    }
}
