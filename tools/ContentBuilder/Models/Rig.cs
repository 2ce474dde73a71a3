/*
 * Reads a rig description into a Rig and later builds skeletons from it. Read tries each bone, and
 * each mirrored twin it makes, on a trial Skeleton, keeps the accepted ones in order, then checks
 * the sockets against that same skeleton. Build repeats the kept list with some offsets replaced,
 * so names, parents and order stay as they were read. Problems go to the DescriptionFile passed
 * in, and reading continues past them.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// A skeleton family (models/rigs/NAME.json): its bones with their default proportions, its sockets, its gait
/// ("biped", "quadruped", "hop", "flap" or "none"), and the clips the game plays on every model built on it.
/// A bone whose name has " L " gets its " R " twin mirrored across X unless the twin is given too. Models
/// change proportions by moving bone heads, never the names, so every clip of the family fits every model.
/// </summary>
public sealed class Rig
{
    public required string Name { get; init; }

    /// <summary>
    /// Read reports a value outside Gaits but still stores it.
    /// </summary>
    public required string Gait { get; init; }

    /// <summary>
    /// In the order the trial skeleton accepted them, with a generated twin directly after its " L
    /// " bone.
    /// </summary>
    public required IReadOnlyList<(string Name, string Parent, Vec3 Offset)> Bones { get; init; }

    public required IReadOnlyList<Socket> Sockets { get; init; }

    public required IReadOnlyList<string> Plays { get; init; }

    public string Source { get; init; } = "";

    public static readonly string[] Gaits = ["biped", "quadruped", "hop", "flap", "none"];

    /// <summary>The skeleton with some bone heads moved (twins follow mirrored); problems are reported against <paramref name="file"/>.</summary>
    internal Skeleton Build(DescriptionFile file, string place, IReadOnlyDictionary<string, Vec3> overrides)
    {
        // An unknown name is only reported; the loop below walks Bones and so never uses it.
        foreach (var name in overrides.Keys)
            if (!Bones.Any(b => b.Name == name))
                file.Error(DescriptionFile.Join(place, name), $"the rig \"{Name}\" has no bone \"{name}\"");
        var skeleton = new Skeleton();
        foreach (var (name, parent, offset) in Bones)
        {
            var at = offset;
            // A bone's own override comes first, then the mirrored override of its " L " twin,
            // then the default offset. Moving "Arm L Up" to (1, 2, 0) puts "Arm R Up" at (-1, 2,
            // 0), but moving only the " R " bone leaves the " L " one alone.
            if (overrides.TryGetValue(name, out var moved)) at = moved;
            else if (name.Contains(" R ", StringComparison.Ordinal) && overrides.TryGetValue(PartReader.OtherSide(name), out var twin))
                at = new Vec3(-twin.X, twin.Y, twin.Z);
            // The result is dropped because Read has already passed the same names and parents
            // through a trial skeleton in this order.
            skeleton.TryAdd(name, parent, at, out _);
        }
        return skeleton;
    }

    /// <summary>
    /// Gives null only when the root is not an object. Other problems still yield a Rig, without
    /// the rejected entries, so a caller has to look at the reported errors too.
    /// </summary>
    internal static Rig? Read(string name, DescriptionFile file, JsonElement root)
    {
        if (!file.IsObject(root, "", "a rig")) return null;
        file.CheckNames(root, "", ["gait", "bones", "sockets", "plays", "comment"]);
        string gait = file.String(root, "", "gait", "none");
        if (!Gaits.Contains(gait)) file.Error("gait", $"the gait is one of {string.Join(", ", Gaits)}");

        var bones = new List<(string, string, Vec3)>();
        var check = new Skeleton();
        if (!root.TryGetProperty("bones", out var list) || list.ValueKind != JsonValueKind.Object)
            file.Error("bones", "a rig needs its bones: { \"name\": [\"parent\", [x, y, z]] }");
        else
        {
            // Collected before the loop so that an explicit " R " bone counts even when it comes
            // later in the file than its " L " twin.
            var given = list.EnumerateObject().Select(p => p.Name).ToHashSet();
            foreach (var p in list.EnumerateObject())
            {
                string place = DescriptionFile.Join("bones", p.Name);
                if (!ReadBone(file, p.Value, place, out string parent, out var offset)) continue;
                Add(p.Name, parent, offset, place);
                string twin = PartReader.OtherSide(p.Name);
                // The parent changes side as well: a child of "Arm L Up" gets a twin under "Arm R
                // Up", while a centre parent is shared. Offset [0.5, 1, 0] becomes [-0.5, 1, 0].
                if (p.Name.Contains(" L ", StringComparison.Ordinal) && !given.Contains(twin))
                    Add(twin, PartReader.OtherSide(parent), new Vec3(-offset.X, offset.Y, offset.Z), place);
            }
        }
        // Keeps the list and the trial skeleton equal by adding to the list only what the skeleton
        // accepts. A twin's problem is reported at the bone it was made from.
        void Add(string bone, string parent, Vec3 offset, string place)
        {
            if (check.TryAdd(bone, parent, offset, out string problem)) bones.Add((bone, parent, offset));
            else file.Error(place, problem);
        }

        // Must follow the bones, since a socket may only name one already in the trial skeleton.
        var sockets = ReadSockets(file, root, "sockets", check);
        var plays = new List<string>();
        if (root.TryGetProperty("plays", out var p2))
        {
            // All or nothing: one entry that is not a string leaves the list empty. A rig without
            // "plays" also gets an empty list, with no problem reported.
            if (p2.ValueKind == JsonValueKind.Array && p2.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                plays.AddRange(p2.EnumerateArray().Select(e => e.GetString()!));
            else file.Error("plays", "the clips a rig plays are an array of names");
        }
        return new Rig { Name = name, Gait = gait, Bones = bones, Sockets = sockets, Plays = plays, Source = file.File };
    }

    private static bool ReadBone(DescriptionFile file, JsonElement value, string place, out string parent, out Vec3 offset)
    {
        parent = "";
        offset = Vec3.Zero;
        // The length is tested before the first element is read, as indexing an empty array would
        // throw. On failure the out values stay at "" and zero and the caller skips the bone.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || value[0].ValueKind != JsonValueKind.String)
        {
            file.Error(place, "a bone is [\"parent\", [x, y, z]] (\"\" for the root)");
            return false;
        }
        parent = value[0].GetString()!;
        offset = file.VectorOf(value[1], DescriptionFile.Index(place, 1), Vec3.Zero);
        return true;
    }

    /// <summary>{ "name": ["bone", [x, y, z], [rx, ry, rz]?] }, the bone "" being the model's root object.</summary>
    internal static List<Socket> ReadSockets(DescriptionFile file, JsonElement owner, string key, Skeleton? bones)
    {
        var sockets = new List<Socket>();
        // Sockets are optional, so a missing key gives an empty list without a problem.
        if (!owner.TryGetProperty(key, out var list)) return sockets;
        if (list.ValueKind != JsonValueKind.Object)
        {
            file.Error(key, "sockets are { \"name\": [\"bone\", [x, y, z], [rx, ry, rz]] }");
            return sockets;
        }
        foreach (var p in list.EnumerateObject())
        {
            string place = DescriptionFile.Join(key, p.Name);
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 2 or > 3 || v[0].ValueKind != JsonValueKind.String)
            {
                file.Error(place, "a socket is [\"bone\", [x, y, z], [rx, ry, rz]] (\"\" for the model's root)");
                continue;
            }
            string bone = v[0].GetString()!;
            // Skipped for the root's "" and when no skeleton is passed. An unknown bone is
            // reported, yet the socket is still added.
            if (bone.Length > 0 && bones is not null && !bones.Contains(bone))
                file.Error(DescriptionFile.Index(place, 0), $"no bone \"{bone}\" to put the socket on");
            // The third element may be left out, which means no rotation.
            var euler = v.GetArrayLength() == 3 ? file.VectorOf(v[2], DescriptionFile.Index(place, 2), Vec3.Zero) : Vec3.Zero;
            sockets.Add(new Socket(p.Name, bone, file.VectorOf(v[1], DescriptionFile.Index(place, 1), Vec3.Zero), euler));
        }
        return sockets;
    }
}
