using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Shared by the writers: compact JSON with fixed key order and numbers rounded to a fixed number of decimals
/// before the shortest round-trip form is written, so the bytes depend only on the values.
/// </summary>
internal static class JsonOut
{
    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
            body(json);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Rounded to 1e-4 (a tenth of a millimetre on a character, a hundredth of a degree in a turn), then to single precision as the engine keeps it.</summary>
    public static float Round(double value)
    {
        double r = Math.Round(value, 4, MidpointRounding.ToEven);
        return r == 0 ? 0f : (float)r; // no "-0"
    }

    public static void Numbers(Utf8JsonWriter json, string name, ReadOnlySpan<double> values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(Round(v));
        json.WriteEndArray();
    }

    public static void Vector(Utf8JsonWriter json, Vec3 v)
    {
        json.WriteStartArray();
        json.WriteNumberValue(Round(v.X));
        json.WriteNumberValue(Round(v.Y));
        json.WriteNumberValue(Round(v.Z));
        json.WriteEndArray();
    }

    public static void Quaternion(Utf8JsonWriter json, Rotation q)
    {
        json.WriteStartArray();
        json.WriteNumberValue(Round(q.X));
        json.WriteNumberValue(Round(q.Y));
        json.WriteNumberValue(Round(q.Z));
        json.WriteNumberValue(Round(q.W));
        json.WriteEndArray();
    }
}
