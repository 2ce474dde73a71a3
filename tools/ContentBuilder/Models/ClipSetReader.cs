/*
 * Turns one set's JSON into sampling functions in two stages. ReadClips checks the clips and
 * resolves their poses: PoseOf goes to Named for a name or to ReadPose for a written-out pose, and
 * ReadPose goes back to Named for a base, possibly in another set's reader. That stage fills the
 * pose cache and the error list, so it has to run in sequence and finish first. The returned
 * functions call Sample, which works out a pose for each frame from keys and gait, then regroups
 * the frames into one track per posed bone.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Reads a clip set (models/clips/SET.json) and samples its clips. A set names its "rig", may borrow the poses of
/// other sets ("uses"), defines named "poses", and its "clips": each a "length" in frames, "loop", "keys"
/// ([frame, pose, easing?]), an optional "gait" laid over them, and named "events" (frame or frames). A pose maps
/// bones to [x, y, z] degrees or { "rot", "pos", "scale" }; "base" starts it from another pose; a bone may be
/// named without the rig's root prefix ("L Thigh"), and "LR Thigh" poses both sides, mirrored.
/// </summary>
internal sealed class ClipSetReader
{
    private static readonly string[] s_Eases = Enum.GetNames<Easing>();

    private readonly DescriptionFile m_File;
    private readonly string m_Set;
    private readonly Rig m_Rig;
    private readonly Skeleton m_Skeleton;
    /// <summary>
    /// Looks up another set's reader by name; the reader may be null, and then that set is passed
    /// over.
    /// </summary>
    private readonly Func<string, (ClipSetReader? Set, JsonElement Poses)> m_OtherSet;
    private readonly JsonElement m_Root;
    /// <summary>
    /// This set's own poses by name, filled by Named. The same dictionary goes to every key that
    /// names the pose, so it must be copied before anything is changed in it.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, BonePose>> m_Resolved = new(StringComparer.Ordinal);
    /// <summary>
    /// The poses being read right now. A name that turns up again while it is in here is a chain of
    /// bases that leads back to itself; a chain through another set comes back to this reader and
    /// is caught here too.
    /// </summary>
    private readonly HashSet<string> m_Resolving = new(StringComparer.Ordinal);

    public ClipSetReader(string set, DescriptionFile file, JsonElement root, Rig rig, Func<string, (ClipSetReader? Set, JsonElement Poses)> otherSet)
    {
        m_Set = set;
        m_File = file;
        m_Root = root;
        m_Rig = rig;
        m_Skeleton = rig.Build(file, "rig", new Dictionary<string, Vec3>());
        m_OtherSet = otherSet;
    }

    public static readonly string[] TopNames = ["rig", "uses", "poses", "clips", "comment"];

    private static readonly string[] s_ClipNames = ["length", "loop", "keys", "gait", "events", "comment"];

    /// <summary>
    /// Reads every clip's keys (resolving poses, which may reach into other sets) and hands back its sampling as work
    /// that needs nothing but what was read, so the caller may sample the clips side by side.
    /// </summary>
    public List<Func<Clip>> ReadClips()
    {
        var clips = new List<Func<Clip>>();
        if (!m_Root.TryGetProperty("clips", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            m_File.Error("clips", "a clip set needs its clips: { \"Name\": { \"length\": frames, ... } }");
            return clips;
        }
        foreach (var p in list.EnumerateObject())
        {
            var clip = ReadClip(p.Name, p.Value, DescriptionFile.Join("clips", p.Name));
            // A clip with mistakes is left out, but the loop goes on, so one run reports the
            // problems of the clips after it too.
            if (clip is not null) clips.Add(clip);
        }
        return clips;
    }

    private Func<Clip>? ReadClip(string name, JsonElement value, string place)
    {
        var f = m_File;
        if (!f.IsObject(value, place, "a clip")) return null;
        f.CheckNames(value, place, s_ClipNames);
        // 0 marks a missing or refused length. It lies outside the accepted 1 to 1800, so it can't
        // be mistaken for a real one, and the rest of the clip is still checked before it is
        // dropped.
        int frames = f.Whole(value, place, "length", 0, 1, 30 * 60);
        if (frames == 0) f.Error(DescriptionFile.Join(place, "length"), "a clip needs its \"length\" in frames (30 a second)");
        bool loop = f.Bool(value, place, "loop");
        // Errors from here on drop the clip. An unknown setting or a bad "loop" is recorded before
        // the count and doesn't; a bad length does, through the test for 0 frames.
        int errors = f.Errors.Count;

        var keys = new List<(int Frame, Dictionary<string, BonePose> Pose, Easing Ease)>();
        if (value.TryGetProperty("keys", out var keyList))
        {
            if (keyList.ValueKind != JsonValueKind.Array) f.Error(DescriptionFile.Join(place, "keys"), "keys are [[frame, pose, easing], ...]");
            else
            {
                int i = 0;
                foreach (var key in keyList.EnumerateArray())
                {
                    string at = DescriptionFile.Index(DescriptionFile.Join(place, "keys"), i++);
                    if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is < 2 or > 3)
                    {
                        f.Error(at, "a key is [frame, pose, easing?]");
                        continue;
                    }
                    int frame = f.WholeOf(key[0], DescriptionFile.Index(at, 0), 0, 0, Math.Max(frames, 0));
                    // Frames must rise strictly: KeysAt divides by the distance between
                    // neighbouring keys, which would be 0 for two keys on one frame.
                    if (keys.Count > 0 && frame <= keys[^1].Frame) f.Error(DescriptionFile.Index(at, 0), "keys go in order of their frames");
                    var pose = PoseOf(key[1], DescriptionFile.Index(at, 1));
                    var ease = Easing.InOut;
                    // Enum.TryParse also takes numbers in a string, such as "2", so the
                    // int.TryParse test refuses those; names match in any case.
                    if (key.GetArrayLength() == 3 && (key[2].ValueKind != JsonValueKind.String || !Enum.TryParse(key[2].GetString(), true, out ease) || int.TryParse(key[2].GetString(), out _)))
                        f.Error(DescriptionFile.Index(at, 2), $"the easing is one of {string.Join(", ", s_Eases)}");
                    keys.Add((frame, pose, ease));
                }
            }
        }
        Gait? gait = null;
        Dictionary<string, BonePose>? gaitBase = null;
        if (value.TryGetProperty("gait", out var g)) (gait, gaitBase) = ReadGait(g, DescriptionFile.Join(place, "gait"));
        if (keys.Count == 0 && gait is null) f.Error(place, "a clip needs \"keys\" or a \"gait\"");

        var events = new List<ClipEvent>();
        if (value.TryGetProperty("events", out var ev))
        {
            if (f.IsObject(ev, DescriptionFile.Join(place, "events"), "events ({ \"Name\": frame or [frames] })"))
                foreach (var e in ev.EnumerateObject())
                {
                    string at = DescriptionFile.Join(DescriptionFile.Join(place, "events"), e.Name);
                    // A single frame is wrapped in a list so that both forms run through the same
                    // check.
                    var framesOf = e.Value.ValueKind == JsonValueKind.Array ? e.Value.EnumerateArray().ToList() : [e.Value];
                    foreach (var fr in framesOf)
                    {
                        // Anything but a whole number becomes int.MinValue, which the range test
                        // below then reports as outside the clip. The last frame itself is
                        // allowed: a 30-frame clip takes events from 0 to 30.
                        int frame = fr.ValueKind == JsonValueKind.Number && fr.TryGetInt32(out int n) ? n : int.MinValue;
                        if (frame < 0 || frame > frames)
                            f.Error(at, $"the event's frame {fr.GetRawText()} is not inside the clip (0 to {frames})");
                        else events.Add(new ClipEvent(e.Name, frame));
                    }
                }
        }
        // Past this point Sample can rely on at least one frame, on keys in rising order, and on
        // having keys or a gait.
        if (f.Errors.Count > errors || frames == 0) return null;
        return () => Sample(name, frames, loop, keys, gait, gaitBase, events);
    }

    private Clip Sample(string name, int frames, bool loop, List<(int Frame, Dictionary<string, BonePose> Pose, Easing Ease)> keys,
        Gait? gait, Dictionary<string, BonePose>? gaitBase, List<ClipEvent> events)
    {
        // Both ends are sampled, so a clip of 30 frames has 31 poses.
        var poses = new Dictionary<string, BonePose>[frames + 1];
        for (int frame = 0; frame <= frames; frame++)
        {
            // Each frame gets a dictionary of its own, because the gait is written into it below.
            // Without keys the gait's base pose is the starting point.
            var pose = keys.Count > 0 ? KeysAt(keys, frame, frames, loop) : new Dictionary<string, BonePose>(gaitBase ?? new(), StringComparer.Ordinal);
            if (gait is not null)
            {
                // With keys, the gait's base pose is added on top of them. Without keys it is
                // already the starting pose, and adding it here would count it twice.
                if (keys.Count > 0 && gaitBase is not null)
                    foreach (var (bone, b) in gaitBase) pose[bone] = pose.TryGetValue(bone, out var k) ? BonePose.Add(k, b) : b;
                // A looping cycle ends where it began: the last frame takes the first frame's phase.
                double cycle = (double)(frame % frames) / frames;
                // The phase wraps whether or not the clip loops: of 20 frames, frame 5 is at 0.25
                // and frame 20 is back at 0. Bones the gait moves but this skeleton lacks are
                // passed over.
                foreach (var (bone, add) in gait.At(cycle, m_Skeleton.Root.Name))
                    if (m_Skeleton.Contains(bone))
                        pose[bone] = pose.TryGetValue(bone, out var p) ? BonePose.Add(p, add) : add;
            }
            poses[frame] = pose;
        }
        var tracks = new List<ClipTrack>();
        for (int b = 0; b < m_Skeleton.Bones.Count; b++)
        {
            string bone = m_Skeleton.Bones[b].Name;
            // A bone that no frame poses gets no track at all.
            if (!poses.Any(p => p.ContainsKey(bone))) continue;
            // Tracks need a value for every frame, so a frame that doesn't pose the bone counts as
            // unturned, with no offset or scale.
            var at = poses.Select(p => p.TryGetValue(bone, out var v) ? v : default).ToArray();
            var rotations = at.Select(p => Rotation.FromEuler(p.Euler).Canonical()).ToArray();
            var bind = m_Skeleton.Bones[b].Offset;
            // Pose offsets are relative to the bone's place in the skeleton, while a track holds
            // full local positions, so the two are added. If no frame has an offset the channel
            // stays null, and the same goes for scale.
            var positions = at.Any(p => p.Offset is not null) ? at.Select(p => bind + (p.Offset ?? Vec3.Zero)).ToArray() : null;
            var scales = at.Any(p => p.Scale is not null) ? at.Select(p => p.Scale ?? Vec3.One).ToArray() : null;
            tracks.Add(new ClipTrack(m_Skeleton.PathOf(b), rotations, positions, scales));
        }
        return new Clip
        {
            Set = m_Set, Name = name, Frames = frames, Loop = loop, Events = events, Tracks = tracks, Rig = m_Rig.Name, Source = m_File.File,
        };
    }

    /// <summary>
    /// Gives the keyed pose at one frame, always as a new dictionary the caller may change. It
    /// needs at least one key.
    /// </summary>
    private static Dictionary<string, BonePose> KeysAt(List<(int Frame, Dictionary<string, BonePose> Pose, Easing Ease)> keys, int frame, int frames, bool loop)
    {
        // Frames before the first key hold its pose. In a loop this still joins up, since the last
        // frame blends all the way into that same pose.
        if (frame <= keys[0].Frame) return new(keys[0].Pose, StringComparer.Ordinal);
        // Finds the first key at or after the frame and blends into it from the one before, with
        // the easing of the key being reached. With keys at 10 and 20, frame 15 is halfway, 0.5,
        // which In turns into 0.25.
        for (int i = 0; i + 1 < keys.Count; i++)
            if (frame <= keys[i + 1].Frame)
                return Blend(keys[i].Pose, keys[i + 1].Pose, Easings.Apply(keys[i + 1].Ease, (double)(frame - keys[i].Frame) / (keys[i + 1].Frame - keys[i].Frame)));
        var last = keys[^1];
        // A loop runs on from its last key back into its first, which it reaches on the clip's last frame.
        if (!loop || last.Frame >= frames) return new(last.Pose, StringComparer.Ordinal);
        // The last key lies before the clip's end here, so the divisor is above 0. With the last
        // key at 20 of 30 frames, frame 25 is halfway back and frame 30 is the first key's pose.
        return Blend(last.Pose, keys[0].Pose, Easings.Apply(keys[0].Ease, (double)(frame - last.Frame) / (frames - last.Frame)));
    }

    /// <summary>
    /// Covers the bones of both poses. A bone that only one of them names blends from or to the
    /// unposed default, so it eases in or out instead of jumping.
    /// </summary>
    private static Dictionary<string, BonePose> Blend(Dictionary<string, BonePose> a, Dictionary<string, BonePose> b, double t)
    {
        var result = new Dictionary<string, BonePose>(StringComparer.Ordinal);
        foreach (var bone in a.Keys.Concat(b.Keys))
            result[bone] = BonePose.Lerp(a.TryGetValue(bone, out var x) ? x : default, b.TryGetValue(bone, out var y) ? y : default, t);
        return result;
    }

    private (Gait?, Dictionary<string, BonePose>?) ReadGait(JsonElement g, string place)
    {
        var f = m_File;
        if (!f.IsObject(g, place, "a gait")) return (null, null);
        f.CheckNames(g, place, Gait.Settings);
        // The kind defaults to the rig's own gait. If that is "none", the clip has to name one, or
        // the check below reports it.
        string kind = f.String(g, place, "kind", m_Rig.Gait);
        if (kind is "none" || !Rig.Gaits.Contains(kind)) f.Error(DescriptionFile.Join(place, "kind"), "the gait's kind is biped, quadruped, hop or flap");
        double N(string n, double d) => f.Number(g, place, n, d, -720, 720);
        // A fresh Gait supplies the defaults, so a setting left out keeps the value that class
        // starts with.
        var defaults = new Gait();
        var gait = new Gait
        {
            Kind = kind, Stride = N("stride", defaults.Stride), Knee = N("knee", defaults.Knee), Arms = N("arms", defaults.Arms),
            Elbow = N("elbow", defaults.Elbow), Bob = N("bob", defaults.Bob), Lean = N("lean", defaults.Lean), Twist = N("twist", defaults.Twist),
            Tail = N("tail", defaults.Tail), Head = N("head", defaults.Head), Height = N("height", defaults.Height),
            Squash = f.Number(g, place, "squash", defaults.Squash, 0, 0.9), Flap = N("flap", defaults.Flap),
        };
        var basePose = g.TryGetProperty("pose", out var p) ? PoseOf(p, DescriptionFile.Join(place, "pose")) : null;
        return (gait, basePose);
    }

    /// <summary>A pose given by name (this set's or a used set's) or written out.</summary>
    private Dictionary<string, BonePose> PoseOf(JsonElement value, string place)
    {
        // An unknown name gives an empty pose so that reading can go on; Named has already
        // reported it.
        if (value.ValueKind == JsonValueKind.String) return Named(value.GetString()!, place) ?? new(StringComparer.Ordinal);
        return ReadPose(value, place);
    }

    /// <summary>
    /// Searches the cache, then this set's poses, then the used sets in their listed order, where
    /// the first that has the name wins. A borrowed pose is read and cached by its own set's
    /// reader, against that set's rig. Null means the failure has been reported.
    /// </summary>
    internal Dictionary<string, BonePose>? Named(string name, string place)
    {
        if (m_Resolved.TryGetValue(name, out var done)) return done;
        if (m_Root.TryGetProperty("poses", out var poses) && poses.ValueKind == JsonValueKind.Object && poses.TryGetProperty(name, out var own))
        {
            // Add fails when the name is already being read: if A has base B and B has base A, the
            // second visit to A ends here instead of recursing without end.
            if (!m_Resolving.Add(name))
            {
                m_File.Error(place, $"the pose \"{name}\" is its own base");
                return null;
            }
            var pose = ReadPose(own, DescriptionFile.Join("poses", name));
            m_Resolving.Remove(name);
            return m_Resolved[name] = pose;
        }
        if (m_Root.TryGetProperty("uses", out var uses) && uses.ValueKind == JsonValueKind.Array)
            foreach (var u in uses.EnumerateArray())
            {
                var (other, _) = m_OtherSet(u.GetString() ?? "");
                // Skips a set that lists itself, whose poses were searched above.
                if (other is not null && other != this && other.HasPose(name)) return other.Named(name, place);
            }
        m_File.Error(place, $"no pose \"{name}\" in this set or the sets it uses");
        return null;
    }

    /// <summary>
    /// Looks at this set's own poses only. The "uses" of a used set are therefore not searched for
    /// a name, and two sets that use each other don't send the search round in circles.
    /// </summary>
    private bool HasPose(string name) =>
        m_Root.TryGetProperty("poses", out var poses) && poses.ValueKind == JsonValueKind.Object && poses.TryGetProperty(name, out _);

    private Dictionary<string, BonePose> ReadPose(JsonElement value, string place)
    {
        var f = m_File;
        var pose = new Dictionary<string, BonePose>(StringComparer.Ordinal);
        if (!f.IsObject(value, place, "a pose")) return pose;
        // The base is copied in first, so the bones written below replace its entries. A bone is
        // replaced whole: one that gives only "rot" loses the base's "pos" and "scale".
        if (value.TryGetProperty("base", out var b))
        {
            if (b.ValueKind == JsonValueKind.String && Named(b.GetString()!, DescriptionFile.Join(place, "base")) is { } basePose)
                foreach (var (k, v) in basePose) pose[k] = v;
            else if (b.ValueKind != JsonValueKind.String) f.Error(DescriptionFile.Join(place, "base"), "the base is a pose's name");
        }
        foreach (var p in value.EnumerateObject())
        {
            if (p.Name is "base" or "comment") continue;
            string at = DescriptionFile.Join(place, p.Name);
            bool both = p.Name.StartsWith("LR ", StringComparison.Ordinal);
            // "LR Thigh" is read as "L Thigh", and the right side is derived from it below.
            // Entries apply in written order, so an "L Thigh" after "LR Thigh" changes the left
            // side alone.
            string bone = Resolve(both ? "L " + p.Name[3..] : p.Name);
            if (!m_Skeleton.Contains(bone))
            {
                f.Error(at, $"the rig \"{m_Rig.Name}\" has no bone \"{p.Name}\"");
                continue;
            }
            var bonePose = ReadBonePose(p.Value, at, bone == m_Skeleton.Root.Name);
            pose[bone] = bonePose;
            if (both)
            {
                var e = bonePose.Euler;
                // Mirrors across the plane x = 0: turns about Y and Z change sign and the turn
                // about X stays, so [30, 10, 5] becomes [30, -10, -5]. An offset flips only its X,
                // and scale is kept.
                pose[PartReader.OtherSide(bone)] = bonePose with { Euler = new Vec3(e.X, -e.Y, -e.Z), Offset = bonePose.Offset is { } o ? new Vec3(-o.X, o.Y, o.Z) : null };
            }
        }
        return pose;
    }

    /// <summary>
    /// An exact bone name wins; otherwise the root's name and a space go in front. The result may
    /// still be no bone, which the caller has to check.
    /// </summary>
    private string Resolve(string name) => m_Skeleton.Contains(name) ? name : $"{m_Skeleton.Root.Name} {name}";

    private BonePose ReadBonePose(JsonElement value, string place, bool isRoot)
    {
        var f = m_File;
        if (value.ValueKind == JsonValueKind.Array) return new BonePose(f.VectorOf(value, place, Vec3.Zero));
        if (!f.IsObject(value, place, "a bone's pose ([x, y, z] degrees, or { \"rot\", \"pos\", \"scale\" })")) return default;
        f.CheckNames(value, place, ["rot", "pos", "scale"]);
        // Offset and scale stay null unless written, which is how Sample tells a channel nobody
        // set from one set to its neutral value.
        Vec3? offset = value.TryGetProperty("pos", out _) ? f.Vector(value, place, "pos", Vec3.Zero) : null;
        if (offset is not null && !isRoot)
            f.Error(DescriptionFile.Join(place, "pos"), "only the rig's root moves; other bones turn (and scale), so one clip fits every model's proportions");
        Vec3? scale = value.TryGetProperty("scale", out _) ? f.Vector(value, place, "scale", Vec3.One, uniform: true) : null;
        return new BonePose(f.Vector(value, place, "rot", Vec3.Zero), offset, scale);
    }
}
