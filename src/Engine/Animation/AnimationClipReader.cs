/*
 * Turns clip JSON into an AnimationClip by walking the parsed document and gathering faults in one
 * DescriptionReader, so that a single run can report several. The public Read owns that reader and
 * throws at the end if anything was recorded; the internal Read does the work and also serves
 * clips written inline in a controller, whose own reader does the throwing. The frame count has to
 * be read before tracks and events, because key counts and event frames are checked against it.
 * ReadTrack, Keys and ReadEvent return null for a part they drop.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Reads the JSON form of an <see cref="AnimationClip"/>:
/// <code>
/// { "name": "Run", "frames": 24, "loop": true,
///   "tracks": [ { "path": "Hips/Spine", "position": [[0, 1, 0], ...], "rotation": [[0, 15, 0], ...], "scale": [[1, 1, 1]] } ],
///   "events": [ { "name": "Hit", "frame": 12, "int": 0, "float": 0, "string": "" } ] }
/// </code>
/// A channel has one key per frame (frames + 1 keys, frame 0 to the last) or one key for a constant value.
/// Rotations are Euler degrees [x, y, z] (the transform's order) or quaternions [x, y, z, w]. Every fault is
/// reported with the file, the JSON path and the line; a file with any fault is refused whole.
/// </summary>
public static class AnimationClipReader
{
    /// <summary>The clip in <paramref name="utf8"/>; <paramref name="defaultName"/> when it names none.</summary>
    public static AnimationClip Read(byte[] utf8, string source, string defaultName)
    {
        var reader = new DescriptionReader(utf8, source);
        using var document = reader.Open()!;
        var clip = Read(reader, document.RootElement, "$", defaultName);
        // Must come before the return: a null clip goes with a recorded fault, so once this passes
        // the clip is there and the null-forgiving operator holds.
        reader.ThrowIfErrors();
        return clip!;
    }

    /// <summary>A clip at <paramref name="path"/> of a larger description (a controller's inline clip); null after reporting.</summary>
    internal static AnimationClip? Read(DescriptionReader reader, JsonElement root, string path, string defaultName)
    {
        if (!reader.ExpectObject(root, path)) return null;
        reader.OnlyKeys(root, path, "name", "frames", "loop", "tracks", "events");
        string name = defaultName;
        if (root.TryGetProperty("name", out var n)) name = reader.String(n, DescriptionReader.Property(path, "name")) ?? name;
        // Stays 0 when the length is missing or refused. Reading goes on regardless, so faults in
        // tracks and events are reported in the same run, and the return below then yields null.
        int frames = 0;
        if (root.TryGetProperty("frames", out var f)) frames = reader.Int(f, DescriptionReader.Property(path, "frames"), 1, 100_000) ?? 0;
        else reader.Error(path, "a clip needs \"frames\", its length in frames at 30 a second");
        bool loop = root.TryGetProperty("loop", out var l) && (reader.Bool(l, DescriptionReader.Property(path, "loop")) ?? false);

        var tracks = new List<AnimationTrack>();
        if (root.TryGetProperty("tracks", out var t) && reader.ExpectArray(t, DescriptionReader.Property(path, "tracks")))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var item in t.EnumerateArray())
            {
                // The index advances before a track can be dropped, so reported positions keep
                // matching the array as written.
                string at = DescriptionReader.Index(DescriptionReader.Property(path, "tracks"), i++);
                var track = ReadTrack(reader, item, at, frames);
                if (track is null) continue;
                // The first track for a path is kept and a later one reported. Paths compare by
                // exact case, and a track without "path" counts as the empty path, so two of those
                // collide as well.
                if (!seen.Add(track.Path)) reader.Error(at, $"a second track for \"{track.Path}\"");
                else tracks.Add(track);
            }
        }

        var events = new List<AnimationClipEvent>();
        if (root.TryGetProperty("events", out var e) && reader.ExpectArray(e, DescriptionReader.Property(path, "events")))
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                string at = DescriptionReader.Index(DescriptionReader.Property(path, "events"), i++);
                var ev = ReadEvent(reader, item, at, frames);
                if (ev is not null) events.Add(ev);
            }
        }
        // Stable by frame: events of one frame stay in the order written.
        events = events.OrderBy(x => x.Frame).ToList();
        // HasErrors covers everything the reader has seen, so a fault elsewhere in a controller
        // also makes a sound inline clip null; that is harmless only because the controller's Read
        // throws before using it. Stopping here also keeps the AnimationClip constructor from
        // throwing its own exceptions, which carry no JSON path.
        return frames < 1 || reader.HasErrors ? null : new AnimationClip(name, frames, loop, tracks.ToArray(), events.ToArray());
    }

    private static AnimationTrack? ReadTrack(DescriptionReader reader, JsonElement item, string at, int frames)
    {
        if (!reader.ExpectObject(item, at)) return null;
        reader.OnlyKeys(item, at, "path", "position", "rotation", "scale");
        // A missing "path" is allowed and becomes the empty path, while a null from String means
        // the value was there but unusable, and the track is dropped.
        string? path = item.TryGetProperty("path", out var p) ? reader.String(p, DescriptionReader.Property(at, "path")) : "";
        if (path is null) return null;
        Vector3[]? positions = null, scales = null;
        Quaternion[]? rotations = null;
        if (item.TryGetProperty("position", out var pos)) positions = Keys(reader, pos, DescriptionReader.Property(at, "position"), frames, 3, Vec3);
        if (item.TryGetProperty("scale", out var sc)) scales = Keys(reader, sc, DescriptionReader.Property(at, "scale"), frames, 3, Vec3);
        if (item.TryGetProperty("rotation", out var rot)) rotations = Keys(reader, rot, DescriptionReader.Property(at, "rotation"), frames, 0, Rotation);
        // A channel that was written but refused is null here too, so this message is held back
        // once any fault is recorded; otherwise a bad "position" would also be reported as a track
        // without channels.
        if (positions is null && rotations is null && scales is null && !reader.HasErrors)
            reader.Error(at, "a track needs at least one of \"position\", \"rotation\", \"scale\"");
        return new AnimationTrack(path, positions, rotations, scales);
    }

    private static Vector3 Vec3(ReadOnlySpan<float> v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Three numbers are Euler degrees, four a quaternion, which need not be written at unit
    /// length: [0, 0, 0, 2] becomes [0, 0, 0, 1]. Keys must refuse near-zero quaternions first,
    /// since normalizing divides by the length.
    /// </summary>
    private static Quaternion Rotation(ReadOnlySpan<float> v) => v.Length == 3
        ? Transform.FromEuler(new Vector3(v[0], v[1], v[2]))
        : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));

    /// <summary>
    /// Receives a view of a buffer that is overwritten for the next key, so a maker has to copy the
    /// numbers into its result.
    /// </summary>
    private delegate T KeyMaker<out T>(ReadOnlySpan<float> values);

    /// <param name="width">Numbers per key, or 0 for a rotation (3 or 4).</param>
    private static T[]? Keys<T>(DescriptionReader reader, JsonElement json, string at, int frames, int width, KeyMaker<T> make)
    {
        // Gives the whole channel or null: the first bad key ends it, so no half-filled array
        // reaches a track. For 24 frames, 25 keys or 1 key pass and 24 keys are refused.
        if (!reader.ExpectArray(json, at)) return null;
        int count = json.GetArrayLength();
        if (count != 1 && count != frames + 1)
        {
            reader.Error(at, $"{count} keys: a clip of {frames} frames needs {frames + 1} (one per frame, both ends included) or 1");
            return null;
        }
        var keys = new T[count];
        // Allocated once outside the loop, because stackalloc inside it would take more stack for
        // each key. Four floats fit the widest key, a quaternion.
        Span<float> values = stackalloc float[4];
        int i = 0;
        foreach (var key in json.EnumerateArray())
        {
            string keyAt = DescriptionReader.Index(at, i);
            // The kind is tested before the length because GetArrayLength throws on anything but
            // an array. A rotation key that is not an array of four is asked for as three numbers,
            // which leaves it to Numbers to refuse a wrong shape.
            int n = width > 0 ? width : key.ValueKind == JsonValueKind.Array && key.GetArrayLength() == 4 ? 4 : 3;
            if (!reader.Numbers(key, keyAt, values[..n])) return null;
            // The limit is on the squared length, so it corresponds to a length of 0.0001: [0, 0,
            // 0, 0.00005] squares to 2.5e-9 and is refused.
            if (width == 0 && n == 4 && new Quaternion(values[0], values[1], values[2], values[3]).LengthSquared() < 1e-8f)
            {
                reader.Error(keyAt, "a quaternion of length 0 is no rotation");
                return null;
            }
            keys[i++] = make(values[..n]);
        }
        return keys;
    }

    private static AnimationClipEvent? ReadEvent(DescriptionReader reader, JsonElement item, string at, int frames)
    {
        if (!reader.ExpectObject(item, at)) return null;
        reader.OnlyKeys(item, at, "name", "frame", "int", "float", "string");
        string? name = item.TryGetProperty("name", out var n) ? reader.String(n, DescriptionReader.Property(at, "name")) : null;
        if (name is null or "")
        {
            // Reports a missing or empty name only. A name that is present but came back null was
            // refused by String, and a second message would repeat that fault.
            if (name is not null || !item.TryGetProperty("name", out _)) reader.Error(at, "an event needs a \"name\"");
            return null;
        }
        // The upper bound is the clip's length and not one less, since a clip of 24 frames has its
        // last key at frame 24. Without a usable length both bounds are 0.
        int? frame = item.TryGetProperty("frame", out var f) ? reader.Int(f, DescriptionReader.Property(at, "frame"), 0, Math.Max(0, frames)) : null;
        if (frame is null)
        {
            if (!item.TryGetProperty("frame", out _)) reader.Error(at, "an event needs a \"frame\"");
            return null;
        }
        // The three optional values fall back to 0, 0 and the empty string, both when absent and
        // when the reader gives null, so one bad value does not stop the others from being
        // checked.
        int i = item.TryGetProperty("int", out var iv) ? reader.Int(iv, DescriptionReader.Property(at, "int")) ?? 0 : 0;
        float fl = item.TryGetProperty("float", out var fv) ? reader.Float(fv, DescriptionReader.Property(at, "float")) ?? 0 : 0;
        string s = item.TryGetProperty("string", out var sv) ? reader.String(sv, DescriptionReader.Property(at, "string")) ?? "" : "";
        return new AnimationClipEvent(name, frame.Value, i, fl, s);
    }
}
