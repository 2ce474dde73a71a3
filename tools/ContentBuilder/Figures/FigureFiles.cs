/*
 * Turns figure data into indented JSON bytes: clips sampled frame by frame, controllers as lists
 * of states, and object templates with a nested bone tree. Each public method hands a lambda to
 * Write, which owns the stream and the writer, while the lambda emits its properties in a fixed
 * sequence. Vectors go through Numbers, which rounds them, so equal input gives equal bytes. No
 * state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace ContentBuilder.Figures;

/// <summary>Writes clips, controllers and object templates in their content forms, with fixed key order and rounding.</summary>
internal static class FigureFiles
{
    /// <summary>
    /// The newline is pinned because the writer otherwise takes the platform's own, and
    /// TestFigures.Write compares files byte by byte.
    /// </summary>
    private static readonly JsonWriterOptions s_Indented = new() { Indented = true, NewLine = "\n" };

    /// <summary>A looping clip whose every track has one rotation (Euler degrees) a frame; <paramref name="hipsHeight"/> adds a "Hips" height track.</summary>
    public static byte[] Clip(string name, int frames, IReadOnlyList<(string Path, Func<double, Vector3> Degrees)> tracks,
        Func<double, float>? hipsHeight = null, string hipsPath = "Hips")
    {
        // Time reaches the track functions as a fraction, f / frames, so frames must be at least
        // 1: with 0 the single sample would be 0/0, which is NaN.
        return Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteNumber("frames", frames);
            json.WriteBoolean("loop", true);
            json.WriteStartArray("tracks");
            foreach (var (path, degrees) in tracks)
            {
                json.WriteStartObject();
                json.WriteString("path", path);
                // The height has no track of its own but rides on the one whose path equals
                // hipsPath. Without such a track it is dropped, which is why a clip with still
                // hips lists "Hips" with a zero rotation.
                if (hipsHeight is not null && path == hipsPath)
                {
                    json.WriteStartArray("position");
                    // Both ends are sampled: 60 frames give 61 keys, from t = 0 to t = 1.
                    for (int f = 0; f <= frames; f++) Numbers(json, 0, hipsHeight((double)f / frames), 0);
                    json.WriteEndArray();
                }
                json.WriteStartArray("rotation");
                for (int f = 0; f <= frames; f++)
                {
                    var d = degrees((double)f / frames);
                    Numbers(json, d.X, d.Y, d.Z);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    public static byte[] Controller(string name, IReadOnlyList<(string State, string ClipAddress)> states) => Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        // The first state is the default, so the order of the list matters and an empty list
        // throws.
        json.WriteString("default", states[0].State);
        json.WriteStartArray("states");
        foreach (var (state, clip) in states)
        {
            json.WriteStartObject();
            json.WriteString("name", state);
            json.WriteString("clip", clip);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    });

    /// <summary>An object template: an animator and a skinned renderer on the root, the skin's bones as children.</summary>
    public static byte[] Template(string name, string controller, string mesh, MeshBone[] bones) => Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteStartArray("components");
        json.WriteStartObject();
        json.WriteString("type", "Engine.Animation.Animator");
        json.WriteStartObject("fields");
        json.WriteString("Controller", controller);
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteStartObject();
        json.WriteString("type", "Engine.Rendering.SkinnedRenderer");
        json.WriteStartObject("fields");
        json.WriteString("Mesh", mesh);
        json.WriteStartObject("RootBone");
        // The reference is by name and must match the object that WriteChildren emits for bone 0.
        json.WriteString("ref", bones[0].Name);
        json.WriteEndObject();
        json.WriteStartObject("Material");
        json.WriteString("Name", name);
        json.WriteString("Color", "#ffffff");
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndObject();
        json.WriteEndArray();
        // A parent of -1 marks the roots, so this call starts the tree.
        WriteChildren(json, bones, -1);
        json.WriteEndObject();
    });

    private static void WriteChildren(Utf8JsonWriter json, MeshBone[] bones, int parent)
    {
        bool any = false;
        for (int i = 0; i < bones.Length; i++)
        {
            if (bones[i].Parent != parent) continue;
            // The array opens at the first child found, so a leaf bone gets no "children"
            // property.
            if (!any) json.WriteStartArray("children");
            any = true;
            json.WriteStartObject();
            json.WriteString("name", bones[i].Name);
            json.WritePropertyName("position");
            Numbers(json, bones[i].Position.X, bones[i].Position.Y, bones[i].Position.Z);
            WriteChildren(json, bones, i);
            json.WriteEndObject();
        }
        if (any) json.WriteEndArray();
    }

    /// <summary>
    /// Rounding to three decimals also hides float widening: 0.95f becomes 0.94999998... as a
    /// double and is written as 0.95.
    /// </summary>
    private static void Numbers(Utf8JsonWriter json, params double[] values)
    {
        json.WriteStartArray();
        foreach (var v in values) json.WriteNumberValue(Math.Round(v, 3) + 0.0); // + 0.0: no "-0"
        json.WriteEndArray();
    }

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this must end before the
        // final newline is appended.
        using (var json = new Utf8JsonWriter(stream, s_Indented)) body(json);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
