using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Writes a <see cref="Clip"/> in the engine's clip form: its own name, its length in frames, the loop flag, one
/// track per animated object with a quaternion [x, y, z, w] a frame (a single key where a channel never changes)
/// and its events by name and frame.
/// </summary>
public static class ClipWriter
{
    public static byte[] Write(Clip clip) => JsonOut.Write(json =>
    {
        json.WriteStartObject();
        json.WriteString("name", clip.Name);
        json.WriteNumber("frames", clip.Frames);
        json.WriteBoolean("loop", clip.Loop);
        json.WriteStartArray("tracks");
        foreach (var track in clip.Tracks)
        {
            json.WriteStartObject();
            json.WriteString("path", track.Path);
            if (track.Positions is { } positions) Channel(json, "position", positions, JsonOut.Vector);
            Channel(json, "rotation", track.Rotations, JsonOut.Quaternion);
            if (track.Scales is { } scales) Channel(json, "scale", scales, JsonOut.Vector);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("events");
        foreach (var e in clip.Events.OrderBy(e => e.Frame))
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WriteNumber("frame", e.Frame);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    });

    private static void Channel<T>(Utf8JsonWriter json, string name, T[] keys, Action<Utf8JsonWriter, T> write)
    {
        json.WriteStartArray(name);
        bool constant = keys.All(k => EqualityComparer<T>.Default.Equals(k, keys[0]));
        foreach (var key in constant ? keys.Take(1) : keys) write(json, key);
        json.WriteEndArray();
    }
}
