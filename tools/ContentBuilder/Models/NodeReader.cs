/*
 * Turns one JSON description into a tree of ModelNodes, with Read calling itself for the children.
 * On a node, ground, unrigged parts and scatter are gathered into one Shape and become a single
 * rigid mesh, while included models, bones and fracture fragments become child nodes. Problems go
 * to the DescriptionFile and reading carries on with a default or without the faulty piece, so one
 * run can report many of them. The library is only read here, which matters because ModelLibrary
 * runs these readers on several threads; its palettes, pieces, rigs and earlier models must
 * already be in place.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Reads an object tree of rigid parts (props, weapons, tools, tiles): each node has a "name", "at", "rot",
/// "scale", "active", "parts", "children", and may make its mesh from a "ground", a "scatter" of pieces or a
/// "fracture" into fragments. A node with a "rig" grows that rig's bones as child objects and its parts hang on
/// them by "bone" (so a clip can move them: the falling tree, the fishing rod); "clip" names the clip it plays.
/// </summary>
internal sealed class NodeReader
{
    /// <summary>
    /// A key that Read learns to handle must be added here as well, or the name check will not know
    /// it.
    /// </summary>
    private static readonly string[] s_NodeNames =
        ["name", "at", "rot", "scale", "active", "parts", "children", "rig", "clip", "parameter", "include", "ground", "scatter", "fracture", "comment"];

    private readonly DescriptionFile m_File;
    private readonly ModelLibrary m_Library;
    /// <summary>
    /// The palette whose colours win over the common ones when a name is resolved.
    /// </summary>
    private readonly string m_Palette;

    public NodeReader(DescriptionFile file, ModelLibrary library, string palette)
    {
        m_File = file;
        m_Library = library;
        m_Palette = palette;
    }

    /// <summary>The node tree of <paramref name="value"/>; <paramref name="extraNames"/> are keys the caller reads itself.</summary>
    public ModelNode Read(JsonElement value, string place, string name, IReadOnlyCollection<string> extraNames)
    {
        var f = m_File;
        var node = new ModelNode(name);
        // The caller still gets a node with its name, so it can add the result to the tree without
        // a null check.
        if (!f.IsObject(value, place, "an object")) return node;
        f.CheckNames(value, place, [.. s_NodeNames, .. extraNames]);
        node.Position = f.Vector(value, place, "at", Vec3.Zero);
        node.Rotation = Rotation.FromEuler(f.Vector(value, place, "rot", Vec3.Zero));
        node.Scale = f.Vector(value, place, "scale", Vec3.One, uniform: true);
        node.Active = f.Bool(value, place, "active", true);
        // Accepts one address or an array of them and does not look them up here. Anything else is
        // reported and leaves the node with no clips.
        if (value.TryGetProperty("clip", out var clip))
        {
            if (clip.ValueKind == JsonValueKind.String) node.Clips = [clip.GetString()!];
            else if (clip.ValueKind == JsonValueKind.Array && clip.EnumerateArray().All(c => c.ValueKind == JsonValueKind.String))
                node.Clips = clip.EnumerateArray().Select(c => c.GetString()!).ToList();
            else f.Error(DescriptionFile.Join(place, "clip"), "a clip's address, or an array of them");
        }
        node.Parameter = f.String(value, place, "parameter");
        // The parameter's value picks one of several clips, so with a single clip, or none, there
        // is nothing to switch and the key is reported.
        if (node.Parameter.Length > 0 && node.Clips.Count < 2)
            f.Error(DescriptionFile.Join(place, "parameter"), "a parameter switches between several clips");
        if (value.TryGetProperty("include", out var include))
        {
            string other = include.ValueKind == JsonValueKind.String ? include.GetString()! : "";
            // Sees only models joined before the current parallel loop: a tile can include props
            // and weapons, and a prop outside props/Common can include one from it, but two props
            // of the same loop cannot include each other. The copy keeps the included model's name
            // as a child of this node.
            var model = m_Library.Models.FirstOrDefault(m => m.Name == other && m.Kind is ModelKind.Prop or ModelKind.Weapon);
            if (model is null) f.Error(DescriptionFile.Join(place, "include"), $"no prop {include.GetRawText()} (props are made before the tiles that include them)");
            else node.Add(model.Root.Copy());
        }

        // Collects the faces that belong to this node itself; several sources share one mesh
        // instead of becoming extra objects.
        var shape = new Shape();
        if (value.TryGetProperty("ground", out var ground)) shape.Append(ReadGround(ground, DescriptionFile.Join(place, "ground")));
        string rigName = f.String(value, place, "rig");
        Skeleton? skeleton = null;
        if (rigName.Length > 0)
        {
            // An unknown rig leaves the skeleton null, so the parts below are read as unrigged
            // ones and their own errors still come out.
            if (m_Library.Rigs.TryGetValue(rigName, out var rig)) skeleton = rig.Build(f, DescriptionFile.Join(place, "rig"), new Dictionary<string, Vec3>());
            else f.Error(DescriptionFile.Join(place, "rig"), $"no rig \"{rigName}\" in models/rigs");
        }
        if (value.TryGetProperty("parts", out var parts))
        {
            // AddBones puts the faces on the bone nodes without transforming them, so they must be
            // measured from their bone and not from the model's origin; hence false for
            // bonesInModelSpace.
            var reader = new PartReader(f, m_Library.Palettes, m_Library.Pieces, m_Palette, skeleton, bonesInModelSpace: false);
            var partShape = reader.ReadTop(parts, DescriptionFile.Join(place, "parts"));
            if (skeleton is null) shape.Append(partShape);
            else AddBones(node, skeleton, partShape);
        }
        if (value.TryGetProperty("scatter", out var scatter)) shape.Append(ReadScatter(scatter, DescriptionFile.Join(place, "scatter")));
        // A node with no faces keeps a null mesh and serves as a plain group or mount.
        if (shape.TriangleCount > 0) node.Mesh = ModelMesh.Rigid(shape);
        // Comes before the children, as do the include and the bones, so that the duplicate-name
        // test below also covers the child nodes these have added.
        if (value.TryGetProperty("fracture", out var fracture)) ReadFracture(node, fracture, DescriptionFile.Join(place, "fracture"));

        if (value.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) f.Error(DescriptionFile.Join(place, "children"), "children are an array of objects");
            else
            {
                int i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    // The index advances for faulty entries too, so the place in an error matches
                    // the position in the file.
                    string at = DescriptionFile.Index(DescriptionFile.Join(place, "children"), i++);
                    string childName = child.ValueKind == JsonValueKind.Object ? f.String(child, at, "name") : "";
                    // Names must differ among siblings because paths are built from them and
                    // ModelNode.Find takes the first match. A nameless or repeated child is
                    // reported but still read, which brings out the errors inside it.
                    if (childName.Length == 0) f.Error(at, "a child object needs its \"name\"");
                    else if (node.Children.Any(c => c.Name == childName)) f.Error(DescriptionFile.Join(at, "name"), $"a second child \"{childName}\"");
                    // No extra names are passed on, so keys such as "kind" and "palette" are
                    // accepted on the root object only.
                    node.Add(Read(child, at, childName, []));
                }
            }
        }
        return node;
    }

    /// <summary>
    /// Mirrors the skeleton as child nodes and splits the parts by bone name, giving a bone its own
    /// rigid mesh that moves when a clip moves the bone.
    /// </summary>
    private static void AddBones(ModelNode node, Skeleton skeleton, Shape parts)
    {
        var nodes = new ModelNode[skeleton.Bones.Count];
        // Relies on parents standing before their children in Bones. With parents -1, 0, 0 the
        // first bone goes under the node and the other two under nodes[0]; a bone listed ahead of
        // its parent would find an empty slot there.
        for (int b = 0; b < skeleton.Bones.Count; b++)
        {
            var bone = skeleton.Bones[b];
            nodes[b] = new ModelNode(bone.Name) { Position = bone.Offset };
            (bone.Parent < 0 ? node : nodes[bone.Parent]).Add(nodes[b]);
            var own = new Shape();
            foreach (var face in parts.Faces)
                if (face.Bone == bone.Name) own.Add(face);
            // A bone without faces still has its node, since child bones hang on it and clips may
            // address it.
            if (own.TriangleCount > 0) nodes[b].Mesh = ModelMesh.Rigid(own);
        }
    }

    /// <summary>
    /// An empty object is enough for a ground: 25 by 25, cells 10, bump 0.3, seed 1, white and
    /// unpainted.
    /// </summary>
    private Shape ReadGround(JsonElement g, string place)
    {
        var f = m_File;
        if (!f.IsObject(g, place, "a ground")) return new Shape();
        f.CheckNames(g, place, ["size", "cells", "bump", "colour", "seed", "paint"]);
        var size = g.TryGetProperty("size", out var s) ? f.Numbers(s, DescriptionFile.Join(place, "size"), 2, 2) ?? [25, 25] : [25, 25];
        var colour = Colour(g, place, "colour");
        var paints = new List<Ground.Paint>();
        if (g.TryGetProperty("paint", out var list))
        {
            int i = 0;
            if (list.ValueKind != JsonValueKind.Array) f.Error(DescriptionFile.Join(place, "paint"), "paints are an array");
            else foreach (var p in list.EnumerateArray())
            {
                string at = DescriptionFile.Index(DescriptionFile.Join(place, "paint"), i++);
                if (!f.IsObject(p, at, "a paint")) continue;
                f.CheckNames(p, at, ["colour", "area", "flat"]);
                var area = p.TryGetProperty("area", out var a) ? f.Numbers(a, DescriptionFile.Join(at, "area"), 4, 4) : null;
                // Null means the area is absent or is not four numbers. Such a paint has nowhere
                // to go and is dropped, while the remaining ones are kept.
                if (area is null)
                {
                    f.Error(DescriptionFile.Join(at, "area"), "a paint needs its \"area\": [x0, z0, x1, z1]");
                    continue;
                }
                paints.Add(new Ground.Paint(Colour(p, at, "colour"), area[0], area[1], area[2], area[3], f.Bool(p, at, "flat", true)));
            }
        }
        return Ground.Make(size[0], size[1], f.Whole(g, place, "cells", 10, 1, 40), f.Number(g, place, "bump", 0.3, 0, 5),
            f.Whole(g, place, "seed", 1, int.MinValue, int.MaxValue), colour, paints);
    }

    /// <summary>Copies of pieces strewn over an area at seeded places, turns and sizes, kept apart and out of "keepOut" rectangles.</summary>
    private Shape ReadScatter(JsonElement list, string place)
    {
        var f = m_File;
        var shape = new Shape();
        if (list.ValueKind != JsonValueKind.Array)
        {
            f.Error(place, "a scatter is an array of { \"piece\", \"count\", \"area\", ... }");
            return shape;
        }
        int i = 0;
        foreach (var s in list.EnumerateArray())
        {
            string at = DescriptionFile.Index(place, i++);
            if (!f.IsObject(s, at, "a scatter")) continue;
            f.CheckNames(s, at, ["piece", "count", "seed", "area", "keepOut", "scale", "spacing", "turn"]);
            string pieceName = f.String(s, at, "piece");
            // An absent area or scale takes its default, while one that is present but malformed
            // comes back null and makes the entry be skipped below, after its other keys have been
            // looked at.
            var area = s.TryGetProperty("area", out var a) ? f.Numbers(a, DescriptionFile.Join(at, "area"), 4, 4) : [-12, -12, 12, 12];
            var scale = s.TryGetProperty("scale", out var sc) ? f.Numbers(sc, DescriptionFile.Join(at, "scale"), 2, 2) : [1, 1];
            var keepOut = new List<double[]>();
            if (s.TryGetProperty("keepOut", out var k))
            {
                int j = 0;
                if (k.ValueKind != JsonValueKind.Array) f.Error(DescriptionFile.Join(at, "keepOut"), "keepOut is an array of [x0, z0, x1, z1]");
                else foreach (var r in k.EnumerateArray())
                    if (f.Numbers(r, DescriptionFile.Index(DescriptionFile.Join(at, "keepOut"), j++), 4, 4) is { } rect) keepOut.Add(rect);
            }
            if (area is null || scale is null) continue;
            var reader = new PartReader(f, m_Library.Palettes, m_Library.Pieces, m_Palette, null, false);
            // PartReader takes a list of parts, so the piece name is wrapped as a list of one.
            // Serializing the name escapes quotes and backslashes, which would otherwise break the
            // JSON text.
            using var doc = JsonDocument.Parse($"[{{ \"piece\": {JsonSerializer.Serialize(pieceName)} }}]");
            // Read once and then copied, so an error in the piece is reported once and not for
            // each copy.
            var piece = reader.ReadTop(doc.RootElement, DescriptionFile.Join(at, "piece"));
            int count = f.Whole(s, at, "count", 1, 1, 200);
            double spacing = f.Number(s, at, "spacing", 1, 0, 100);
            bool turn = f.Bool(s, at, "turn", true);
            var random = new SeededRandom(f.Whole(s, at, "seed", 1, int.MinValue, int.MaxValue), 11);
            var placed = new List<(double X, double Z)>();
            // Places are found by trial: a candidate is drawn and thrown away if it does not fit.
            // The cap of 40 tries a copy makes the loop end when the area is too tight; a count of
            // 5 gets at most 200 tries, and fewer copies may then be placed.
            for (int tries = 0; placed.Count < count && tries < count * 40; tries++)
            {
                // The drawing is done before the tests, so a rejected try uses up as many random
                // values as an accepted one and changing "keepOut" or "spacing" leaves the
                // sequence of candidates alone. Switching "turn" does shift it, because the yaw is
                // then drawn or not.
                double x = random.Range(area[0], area[2]), z = random.Range(area[1], area[3]);
                double size = random.Range(scale[0], scale[1]), yaw = turn ? random.Range(0, 360) : 0;
                // Min and Max let the corners come in either order: [4, 4, -4, -4] is the same
                // rectangle as [-4, -4, 4, 4]. Its edges count as inside, and only the copy's
                // origin is tested, so a wide piece can still reach over the border.
                if (keepOut.Any(r => x >= Math.Min(r[0], r[2]) && x <= Math.Max(r[0], r[2]) && z >= Math.Min(r[1], r[3]) && z <= Math.Max(r[1], r[3])))
                    continue;
                // Compares squared distances, which spares a square root. With spacing 2, a copy
                // at (0, 0) rules out (1, 1), as 2 < 4, but allows (2, 0), as 4 < 4 is false. The
                // list is new for each scatter entry, so copies from different entries do not keep
                // apart.
                if (placed.Any(p => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z) < spacing * spacing)) continue;
                placed.Add((x, z));
                // One size for the three axes, a turn about the vertical only, and a height of 0:
                // copies stand upright on the node's own ground plane, whatever bump its "ground"
                // has.
                shape.Append(piece.Transformed(new Vec3(size, size, size), Rotation.FromEuler(new Vec3(0, yaw, 0)), new Vec3(x, 0, z)));
            }
        }
        return shape;
    }

    /// <summary>
    /// Breaks a body into 2 to 16 fragments, 5 by default, and adds them as separate children
    /// instead of to the node's mesh, so that they can move apart.
    /// </summary>
    private void ReadFracture(ModelNode node, JsonElement value, string place)
    {
        var f = m_File;
        if (!f.IsObject(value, place, "a fracture")) return;
        f.CheckNames(value, place, ["size", "pieces", "seed", "colour", "inner", "detail", "jitter"]);
        var radii = f.Vector(value, place, "size", Vec3.One, uniform: true);
        var fragments = Fracture.Break(radii, f.Whole(value, place, "pieces", 5, 2, 16), f.Whole(value, place, "seed", 1, int.MinValue, int.MaxValue),
            Colour(value, place, "colour"), Colour(value, place, "inner"), f.Whole(value, place, "detail", 1, 0, 2));
        // Names follow the index, Fragment0, Fragment1 and so on, and a path that addresses a
        // fragment depends on them; changing the piece count changes which names exist.
        for (int i = 0; i < fragments.Count; i++)
            node.Add(new ModelNode($"Fragment{i}") { Position = fragments[i].Centre, Mesh = ModelMesh.Rigid(fragments[i].Shape) });
    }

    /// <summary>
    /// An absent key means white. A name is looked up in the reader's palette and then in the
    /// common one; a failed lookup is reported and gives white, so the callers always have a colour
    /// to build with.
    /// </summary>
    private Rgba Colour(JsonElement owner, string place, string key)
    {
        string name = m_File.String(owner, place, key, "#ffffff");
        if (m_Library.Palettes.TryResolve(m_Palette, name, out var rgba)) return rgba;
        m_File.Error(DescriptionFile.Join(place, key), $"\"{name}\" is neither \"#rrggbb\" nor a colour of the palettes \"{m_Palette}\" or \"{PaletteSet.Common}\"");
        return Rgba.White;
    }
}
