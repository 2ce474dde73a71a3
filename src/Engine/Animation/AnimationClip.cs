using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// An animation: tracks of local position, rotation and scale per named transform, sampled at
/// <see cref="FrameRate"/> frames a second, a loop flag and named events at frames. Shared by everything that
/// plays it. The JSON form is read by <see cref="AnimationClipReader"/> and written down in content/README.md.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    /// <summary>Frames a second of every clip; event frames and key indices count in these.</summary>
    public const float FrameRate = 30f;

    public AnimationClip(string name, int frameCount, bool isLooping, AnimationTrack[] tracks, AnimationClipEvent[]? events = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameCount, 1);
        Name = name;
        FrameCount = frameCount;
        IsLooping = isLooping;
        Tracks = tracks;
        Events = events ?? [];
        foreach (var track in tracks)
        {
            Check(track.Positions?.Length, track.Path);
            Check(track.Rotations?.Length, track.Path);
            Check(track.Scales?.Length, track.Path);
        }
    }

    private void Check(int? keys, string path)
    {
        if (keys is null or 1 || keys == FrameCount + 1) return;
        throw new ArgumentException($"track \"{path}\" has {keys} keys; a clip of {FrameCount} frames needs 1 or {FrameCount + 1}");
    }

    /// <summary>The clip's own name (what "length of the clip named ..." looks for), not its address.</summary>
    public string Name { get; }

    /// <summary>Length in frames; the last key sits at this frame.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / FrameRate;

    public bool IsLooping { get; }

    public AnimationTrack[] Tracks { get; }

    /// <summary>Events in frame order.</summary>
    public AnimationClipEvent[] Events { get; }

    /// <summary>Seconds into the clip for a playing time: wrapped for a looping clip, held at the end otherwise.</summary>
    public float ClipTime(float time)
    {
        float length = Length;
        if (IsLooping)
        {
            float t = time % length;
            return t < 0 ? t + length : t;
        }
        return Math.Clamp(time, 0f, length);
    }

    /// <summary>
    /// The track's placement at <paramref name="clipTime"/> (seconds inside the clip, see <see cref="ClipTime"/>),
    /// interpolated between the keys around it. Channels the track does not hold keep the values passed in.
    /// </summary>
    public static void Sample(AnimationTrack track, float clipTime, ref Vector3 position, ref Quaternion rotation, ref Vector3 scale)
    {
        float frame = clipTime * FrameRate;
        int i = (int)frame;
        float f = frame - i;
        if (track.Positions is { } p) position = Lerp(p, i, f);
        if (track.Scales is { } s) scale = Lerp(s, i, f);
        if (track.Rotations is { } r)
        {
            if (r.Length == 1) rotation = r[0];
            else
            {
                int a = Math.Clamp(i, 0, r.Length - 1), b = Math.Min(a + 1, r.Length - 1);
                rotation = f <= 0f || a == b ? r[a] : Quaternion.Slerp(r[a], r[b], f);
            }
        }
    }

    private static Vector3 Lerp(Vector3[] keys, int i, float f)
    {
        if (keys.Length == 1) return keys[0];
        int a = Math.Clamp(i, 0, keys.Length - 1), b = Math.Min(a + 1, keys.Length - 1);
        return f <= 0f || a == b ? keys[a] : Vector3.Lerp(keys[a], keys[b], f);
    }

    public override string ToString() => $"{Name} ({FrameCount} frames{(IsLooping ? ", looping" : "")})";
}
