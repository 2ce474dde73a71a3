/*
 * Turns a parsed character or garment description into a GeneratedModel, a tree of nodes with its
 * mesh and the facts later steps need. ReadCharacter builds a skeleton from a rig and skins the
 * parts onto it; ReadGarment looks its body up among the models already in the library, so
 * characters must be read and added before the garments that fit them. Both share Skinned for the
 * mesh and SkeletonNodes for the bone tree. Problems are recorded on the DescriptionFile: those
 * that leave nothing to build on return null, while others let reading go on so that one run
 * reports more of them.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Characters (models/characters/NAME.json) and what they wear (models/garments/NAME.json).
/// A character names its "rig", moves bone heads for its proportions ("bones"), adds "sockets", lists the clip
/// sets it plays ("clips", looked up in order) and whether it is a "fighter"; its "parts" hang on bones and are
/// skinned into one body mesh. A garment names its "body", "slot" and "level": an upper or lower body garment is
/// skinned on the body's bones; a headwear, necklace or bracelet is rigid on its "bone".
/// </summary>
internal static class CharacterReader
{
    /// <summary>
    /// The slot decides how a garment is built: one listed here gets a skinned mesh and a skeleton,
    /// one listed in RigidSlots a plain mesh and the name of a bone to hang on.
    /// </summary>
    public static readonly string[] SkinnedSlots = ["UpperBody", "LowerBody"];
    public static readonly string[] RigidSlots = ["Headwear", "Necklace", "Bracelet"];

    public static GeneratedModel? ReadCharacter(string name, DescriptionFile f, JsonElement root, ModelLibrary library)
    {
        if (!f.IsObject(root, "", "a character")) return null;
        f.CheckNames(root, "", ["rig", "palette", "fighter", "clips", "controllers", "bones", "sockets", "parts", "comment"]);
        string rigName = f.String(root, "", "rig");
        // The skeleton, sockets and mesh all depend on the rig, so reading stops here.
        if (!library.Rigs.TryGetValue(rigName, out var rig))
        {
            f.Error("rig", $"no rig \"{rigName}\" in models/rigs");
            return null;
        }
        string palette = Palette(f, root, library);
        // Filled through the indexer, so a bone named twice keeps its last value.
        var overrides = new Dictionary<string, Vec3>(StringComparer.Ordinal);
        if (root.TryGetProperty("bones", out var bones) && f.IsObject(bones, "bones", "bone heads ({ \"bone\": [x, y, z] })"))
            foreach (var p in bones.EnumerateObject()) overrides[p.Name] = f.VectorOf(p.Value, DescriptionFile.Join("bones", p.Name), Vec3.Zero);
        var skeleton = rig.Build(f, "bones", overrides);
        // Copied, because the loop below removes and adds entries and the rig in the library
        // serves other characters too.
        var sockets = rig.Sockets.ToList();
        foreach (var s in Rig.ReadSockets(f, root, "sockets", skeleton))
        {
            // A character's socket replaces the rig's socket of the same name instead of standing
            // beside it.
            sockets.RemoveAll(o => o.Name == s.Name);
            sockets.Add(s);
        }
        var clipSets = new List<string>();
        if (root.TryGetProperty("clips", out var c))
        {
            // The array is taken whole or not at all: one entry that is not a string leaves
            // clipSets empty and records an error, while an empty array is accepted.
            if (c.ValueKind == JsonValueKind.Array && c.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                clipSets.AddRange(c.EnumerateArray().Select(e => e.GetString()!));
            else f.Error("clips", "the clip sets are an array of names");
        }
        var controllers = new List<(string, IReadOnlyList<string>)>();
        if (root.TryGetProperty("controllers", out var cs) && f.IsObject(cs, "controllers", "controllers ({ \"Name\": [clip sets] })"))
            foreach (var p in cs.EnumerateObject())
            {
                // Each controller is judged alone, so a faulty one is reported and left out while
                // the others stay.
                if (p.Value.ValueKind == JsonValueKind.Array && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
                    controllers.Add((p.Name, p.Value.EnumerateArray().Select(e => e.GetString()!).ToList()));
                else f.Error(DescriptionFile.Join("controllers", p.Name), "a controller is an array of clip sets");
            }
        // The fallback plays all the character's clip sets: a character "Hero" gets
        // "HeroController". It also applies when "controllers" is there but empty, or when none of
        // its entries could be read.
        if (controllers.Count == 0) controllers.Add((name + "Controller", clipSets));
        var body = Skinned(f, root, library, palette, skeleton, "Body");
        if (body is null) return null;
        var model = new ModelNode(name);
        // Sockets that belong to the root object are added to the model inside this call, before
        // the skeleton's root is.
        model.Add(SkeletonNodes(skeleton, sockets, model));
        model.Add(body);
        return new GeneratedModel
        {
            Name = name, Kind = ModelKind.Character, Root = model, Source = f.File, Skeleton = skeleton, Rig = rig.Name,
            ClipSets = clipSets, Controllers = controllers, Fighter = f.Bool(root, "", "fighter"),
        };
    }

    public static GeneratedModel? ReadGarment(string name, DescriptionFile f, JsonElement root, ModelLibrary library)
    {
        if (!f.IsObject(root, "", "a garment")) return null;
        f.CheckNames(root, "", ["body", "slot", "level", "bone", "palette", "parts", "comment"]);
        string bodyName = f.String(root, "", "body");
        // The kind is checked as well as the name, so a garment cannot be fitted to another
        // garment.
        var body = library.Models.FirstOrDefault(m => m.Name == bodyName && m.Kind == ModelKind.Character);
        if (body?.Skeleton is null)
        {
            f.Error("body", $"no character \"{bodyName}\" in models/characters to fit");
            return null;
        }
        string slot = f.String(root, "", "slot");
        int level = f.Whole(root, "", "level", 1, 1, 100);
        string palette = Palette(f, root, library);
        var model = new ModelNode(name);
        if (SkinnedSlots.Contains(slot))
        {
            // Recorded without returning, so mistakes in the parts are still found in the same
            // run.
            if (root.TryGetProperty("bone", out _)) f.Error("bone", "a skinned garment follows every bone its parts name; only rigid ones hang on one \"bone\"");
            // Bound to the body's own skeleton, so the garment's joints have the same order and
            // paths as the body's.
            var mesh = Skinned(f, root, library, palette, body.Skeleton, name);
            if (mesh is null) return null;
            // The garment brings a copy of the body's skeleton, which the wearer swaps for its own bones.
            model.Add(SkeletonNodes(body.Skeleton, [], model));
            model.Add(mesh);
            return new GeneratedModel
            {
                Name = name, Kind = ModelKind.Garment, Root = model, Source = f.File, Skeleton = body.Skeleton, Rig = body.Rig,
                Body = bodyName, Slot = slot, Level = level,
            };
        }
        // Skinned slots have returned by now, so what fails here is in neither list.
        if (!RigidSlots.Contains(slot))
        {
            f.Error("slot", $"the slot is one of {string.Join(", ", SkinnedSlots.Concat(RigidSlots))}");
            return null;
        }
        string bone = f.String(root, "", "bone");
        // Checked against the body's skeleton because the accessory carries none; it keeps only
        // the bone's name, in AttachBone.
        if (!body.Skeleton.Contains(bone))
        {
            f.Error("bone", $"the body \"{bodyName}\" has no bone \"{bone}\"");
            return null;
        }
        if (!root.TryGetProperty("parts", out var parts))
        {
            f.Error("parts", "a garment needs its parts");
            return null;
        }
        var shape = new PartReader(f, library.Palettes, library.Pieces, palette, null, false).ReadTop(parts, "parts");
        // The mesh sits on the root node itself, with no bone nodes or joint paths beneath it.
        model.Mesh = ModelMesh.Rigid(shape);
        return new GeneratedModel
        {
            Name = name, Kind = ModelKind.Accessory, Root = model, Source = f.File, Rig = body.Rig, Body = bodyName, Slot = slot,
            Level = level, AttachBone = bone,
        };
    }

    /// <summary>
    /// Returns the name even when no such palette exists; the error is recorded and the caller
    /// reads on.
    /// </summary>
    internal static string Palette(DescriptionFile f, JsonElement root, ModelLibrary library)
    {
        string palette = f.String(root, "", "palette", PaletteSet.Common);
        if (!library.Palettes.Has(palette)) f.Error("palette", $"no palette \"{palette}\" in models/palettes.json");
        return palette;
    }

    /// <summary>The skinned mesh node of the parts on <paramref name="skeleton"/>, or null after reporting.</summary>
    private static ModelNode? Skinned(DescriptionFile f, JsonElement root, ModelLibrary library, string palette, Skeleton skeleton, string nodeName)
    {
        if (!root.TryGetProperty("parts", out var parts))
        {
            f.Error("parts", "a skinned model needs its parts");
            return null;
        }
        // The reader returns a shape even when it has reported errors, so the count is compared
        // before and after. Only new errors stop the mesh: with 1 error from an unknown palette
        // and still 1 after reading, binding goes ahead; with 2 it does not.
        int errors = f.Errors.Count;
        var shape = new PartReader(f, library.Palettes, library.Pieces, palette, skeleton, bonesInModelSpace: true).ReadTop(parts, "parts");
        if (f.Errors.Count > errors) return null;
        // A null mesh means that a part names a bone outside the skeleton; missing then holds that
        // name for the message.
        var mesh = Skinning.Bind(shape, skeleton, out string missing);
        if (mesh is null)
        {
            f.Error("parts", $"a part hangs on \"{missing}\", which the skeleton lacks");
            return null;
        }
        // Entry i is the path of bone i, so the list must stay in the skeleton's bone order for
        // the mesh's joints to find their nodes.
        return new ModelNode(nodeName)
        {
            Mesh = mesh, JointPaths = Enumerable.Range(0, skeleton.Bones.Count).Select(skeleton.PathOf).ToList(),
        };
    }

    /// <summary>The bones as a tree of objects, each socket a child of its bone (or of <paramref name="model"/> for the root object).</summary>
    internal static ModelNode SkeletonNodes(Skeleton skeleton, IReadOnlyList<Socket> sockets, ModelNode model)
    {
        // Runs parallel to skeleton.Bones, so a bone's index also finds its node.
        var nodes = new ModelNode[skeleton.Bones.Count];
        for (int b = 0; b < skeleton.Bones.Count; b++)
        {
            var bone = skeleton.Bones[b];
            nodes[b] = new ModelNode(bone.Name) { Position = bone.Offset };
            // The parent's node must already exist, so a skeleton has to list every parent before
            // its children.
            if (bone.Parent >= 0) nodes[bone.Parent].Add(nodes[b]);
        }
        foreach (var socket in sockets)
        {
            var node = new ModelNode(socket.Name) { Position = socket.Offset, Rotation = Rotation.FromEuler(socket.Euler) };
            // A bone name that is not in the skeleton gives a negative index, and the socket then
            // goes on the model's root object.
            int bone = skeleton.IndexOf(socket.Bone);
            (bone >= 0 ? nodes[bone] : model).Add(node);
        }
        // Only bone 0's tree is returned, so it has to be the single root, and the skeleton needs
        // at least one bone.
        return nodes[0];
    }
}
