/*
 * Turns the bytes of a JSON mesh into a MeshAsset in two stages. Read first pulls each flat array
 * through Floats, the indices directly and the skeleton through ReadBones, noting faults on one
 * shared DescriptionReader and carrying on, so that a single failure can list several of them.
 * Only after the last ThrowIfErrors are the flat numbers packed into vectors, colours and weights,
 * handed to MeshShading.Build for any missing normals, and joined with the skin and texture.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace Engine.Rendering;

/// <summary>
/// Reads the engine's mesh files (JSON; numbers in flat arrays, three or four a vertex):
/// <code>
/// { "name": "Tube", "shading": "smooth",
///   "positions": [x, y, z, ...], "normals": [...], "uvs": [u, v, ...], "colors": [r, g, b, a, ...],
///   "indices": [a, b, c, ...], "texture": "TubeSkin",
///   "bones": [ { "name": "Root", "parent": -1, "position": [0, 0, 0], "rotation": [0, 0, 0, 1], "scale": [1, 1, 1] } ],
///   "boneIndices": [i0, i1, i2, i3, ...], "boneWeights": [w0, w1, w2, w3, ...] }
/// </code>
/// Without "normals", "shading" says how they are made: "smooth" (the default) averages the faces around each
/// vertex; "flat" gives every triangle its own three vertices with the face's normal. A front face's corners run
/// (b − a) × (c − a) outwards. "texture" is a texture's address, resolved through the read options.
/// Faults are reported with file, JSON path and line.
/// </summary>
public static class MeshFileReader
{
    public static MeshAsset Read(byte[] utf8, string source, string defaultName, TemplateReadOptions? options = null)
    {
        // Collects faults as the checks below find them; a value that fails is replaced by null, a
        // default or nothing, and must not be relied on before the second ThrowIfErrors.
        var reader = new DescriptionReader(utf8, source);
        using var document = reader.Open()!;
        var root = document.RootElement;
        // A root that is not an object stops the read here, because the property lookups below
        // need one.
        if (!reader.ExpectObject(root, "$")) reader.ThrowIfErrors();
        reader.OnlyKeys(root, "$", "name", "shading", "positions", "normals", "uvs", "colors", "indices", "texture",
            "bones", "boneIndices", "boneWeights");
        string name = root.TryGetProperty("name", out var n) ? reader.String(n, "$.name") ?? defaultName : defaultName;
        var positions = Floats(reader, root, "positions", 3, required: true);
        // The vertex count comes from the positions alone and sets the exact length of the other
        // per-vertex arrays: 12 position numbers make 4 vertices, so "uvs" must then hold 8
        // numbers and "colors" 16.
        int count = positions is null ? 0 : positions.Length / 3;
        var normals = Floats(reader, root, "normals", 3, count);
        var uvs = Floats(reader, root, "uvs", 2, count);
        var colors = Floats(reader, root, "colors", 4, count);
        var boneIndices = Floats(reader, root, "boneIndices", 4, count);
        var boneWeights = Floats(reader, root, "boneWeights", 4, count);
        bool flat = false;
        if (root.TryGetProperty("shading", out var sh))
        {
            string? shading = reader.String(sh, "$.shading");
            if (shading == "flat") flat = true;
            else if (shading is not null and not "smooth") reader.Error("$.shading", $"\"{shading}\" is not \"smooth\" or \"flat\"");
        }
        var indices = new List<ushort>();
        if (root.TryGetProperty("indices", out var ix) && reader.ExpectArray(ix, "$.indices"))
        {
            // Counts the elements seen, not the indices kept, so a fault's path stays right after
            // an earlier element was rejected.
            int i = 0;
            int last = Math.Max(0, count - 1);
            foreach (var item in ix.EnumerateArray())
            {
                // The element's path is only spelled out for a fault: meshes hold thousands of numbers.
                if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int quick) && quick >= 0 && quick <= last) indices.Add((ushort)quick);
                else if (reader.Int(item, DescriptionReader.Index("$.indices", i), 0, last) is int index) indices.Add((ushort)index);
                i++;
            }
            if (indices.Count % 3 != 0) reader.Error("$.indices", $"{indices.Count} indices do not make whole triangles");
        }
        else if (!root.TryGetProperty("indices", out _)) reader.Error("$", "a mesh needs \"indices\", three a triangle");
        // Indices are ushort, so vertex numbers stop at 65535. Flat shading makes one vertex for
        // each index, hence its separate test on the index count. The casts above may already have
        // wrapped for a larger mesh, which does no harm as this fault ends the read before they
        // are used.
        if (count > ushort.MaxValue + 1 || (flat && indices.Count > ushort.MaxValue + 1))
            reader.Error("$.positions", $"too many vertices; a mesh holds at most {ushort.MaxValue + 1}");

        var bones = ReadBones(reader, root);
        // The three skin parts come all together or not at all. An empty "bones" array counts as
        // no bones, and an array that Floats turned down counts as missing.
        if ((boneIndices is null) != (boneWeights is null) || (bones.Count > 0) != (boneWeights is not null))
            reader.Error("$", "a skinned mesh needs \"bones\", \"boneIndices\" and \"boneWeights\" together");
        // Bone indices arrive as floats, so they are checked for range and for being whole: 1.5
        // fails because its floor is 1. Slots with zero weight are checked too. One fault is
        // enough, so the loop stops at the first.
        if (boneIndices is not null)
            for (int i = 0; i < boneIndices.Length; i++)
                if (boneIndices[i] < 0 || boneIndices[i] >= Math.Max(1, bones.Count) || boneIndices[i] != MathF.Floor(boneIndices[i]))
                {
                    reader.Error(DescriptionReader.Index("$.boneIndices", i), $"{boneIndices[i]} is not a bone index (0..{bones.Count - 1})");
                    break;
                }

        Texture? texture = null;
        // An address that cannot be resolved is a fault, and so is any address when the options or
        // their resolver are missing; a mesh without the key simply has no texture.
        if (root.TryGetProperty("texture", out var tx) && reader.String(tx, "$.texture") is { } address)
        {
            if (options?.AssetResolver?.Invoke(address, typeof(Texture)) is Texture found) texture = found;
            else reader.Error("$.texture", $"no texture has the address \"{address}\"");
        }
        // The gate between checking and building: past it the array lengths agree and the indices
        // are in range, so the loops below index without further tests and may treat positions as
        // non-null.
        reader.ThrowIfErrors();

        var p = new Vector3[count];
        for (int i = 0; i < count; i++) p[i] = new Vector3(positions![i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
        // Without "uvs" every coordinate stays at zero, but the array still needs its full length
        // because flat shading copies from it by vertex.
        var uv = new Vector2[count];
        if (uvs is not null) for (int i = 0; i < count; i++) uv[i] = new Vector2(uvs[i * 2], uvs[i * 2 + 1]);
        Color[]? c = null;
        if (colors is not null)
        {
            c = new Color[count];
            for (int i = 0; i < count; i++) c[i] = new Color(colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]);
        }
        BoneWeights[]? w = null;
        if (boneWeights is not null)
        {
            w = new BoneWeights[count];
            for (int i = 0; i < count; i++)
            {
                // Four slots a vertex: vertex 2 reads elements 8 to 11 of both arrays.
                int k = i * 4;
                w[i] = new BoneWeights((int)boneIndices![k], boneWeights[k], (int)boneIndices[k + 1], boneWeights[k + 1],
                    (int)boneIndices[k + 2], boneWeights[k + 2], (int)boneIndices[k + 3], boneWeights[k + 3]).Normalized();
            }
        }
        // Left null when the file has no normals, which tells MeshShading.Build to make them. When
        // they are given, Build keeps them and the "shading" choice changes nothing.
        Vector3[]? nrm = null;
        if (normals is not null)
        {
            nrm = new Vector3[count];
            for (int i = 0; i < count; i++) nrm[i] = Vector3.Normalize(new Vector3(normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]));
        }
        // Flat shading replaces w with one entry a corner, so the skin must be made after this
        // call. A quad of 4 vertices and 6 indices comes back with 6 vertices and 6 weights, and
        // MeshAsset throws if those two counts differ.
        var data = MeshShading.Build(p, nrm, uv, c, indices.ToArray(), flat, ref w);
        var skin = w is null ? null : new MeshSkin(bones.ToArray(), w);
        return new MeshAsset(name, data, skin, texture);
    }

    /// <summary>
    /// Reads a flat number array, or gives null when the key is absent or the content faulty; only
    /// a required key makes absence a fault. A vertices value of −1 asks just for a multiple of
    /// width, otherwise the length must be exactly vertices × width.
    /// </summary>
    private static float[]? Floats(DescriptionReader reader, JsonElement root, string key, int width, int vertices = -1, bool required = false)
    {
        string at = "$." + key;
        if (!root.TryGetProperty(key, out var json))
        {
            if (required) reader.Error("$", $"a mesh needs \"{key}\"");
            return null;
        }
        if (!reader.ExpectArray(json, at)) return null;
        var values = new float[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The same test as the reader's, with the element's path spelled out only for a fault.
            if (item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            {
                values[i++] = (float)d;
                continue;
            }
            // The first element that yields no number abandons the array, so a partly filled one
            // is never returned.
            if (reader.Float(item, DescriptionReader.Index(at, i)) is not float f) return null;
            values[i++] = f;
        }
        if (values.Length % width != 0 || (vertices >= 0 && values.Length != vertices * width))
        {
            reader.Error(at, vertices >= 0
                ? $"{values.Length} numbers: {vertices} vertices need {vertices * width} ({width} each)"
                : $"{values.Length} numbers are not a whole number of {width}s");
            return null;
        }
        return values;
    }

    /// <summary>
    /// Reads the skeleton in file order, giving an empty list when there is none. A bone's place in
    /// the list is the number that "parent" and "boneIndices" refer to.
    /// </summary>
    private static List<MeshBone> ReadBones(DescriptionReader reader, JsonElement root)
    {
        var bones = new List<MeshBone>();
        if (!root.TryGetProperty("bones", out var json) || !reader.ExpectArray(json, "$.bones")) return bones;
        var names = new HashSet<string>(StringComparer.Ordinal);
        Span<float> q = stackalloc float[4];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            string at = DescriptionReader.Index("$.bones", i);
            // A skipped element still advances i, keeping later paths and parent limits in step
            // with the file.
            if (!reader.ExpectObject(item, at)) { i++; continue; }
            reader.OnlyKeys(item, at, "name", "parent", "position", "rotation", "scale");
            string? name = item.TryGetProperty("name", out var n) ? reader.String(n, at + ".name") : null;
            if (name is null) reader.Error(at, "a bone needs a \"name\"");
            else if (!names.Add(name)) reader.Error(at + ".name", $"a second bone named \"{name}\"");
            // A parent must come earlier in the file, so bone 0 can only be a root and bone 3 may
            // name −1 to 2. This rules out cycles and lets a single forward pass meet parents
            // before their children.
            int parent = item.TryGetProperty("parent", out var pa) ? reader.Int(pa, at + ".parent", -1, i - 1) ?? -1 : -1;
            var position = item.TryGetProperty("position", out var po) ? reader.Vector3(po, at + ".position") ?? default : default;
            var scale = item.TryGetProperty("scale", out var sc) ? reader.Vector3(sc, at + ".scale") ?? Vector3.One : Vector3.One;
            var rotation = Quaternion.Identity;
            if (item.TryGetProperty("rotation", out var ro))
            {
                // Normalised so that a rotation typed with rounded numbers is still of unit
                // length. The buffer q is shared by all bones and is only read after Numbers has
                // succeeded.
                if (reader.Numbers(ro, at + ".rotation", q)) rotation = Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
            }
            // A bone with faults is added too, so that later bones keep their numbers; an empty
            // name stands in only where a fault was noted.
            bones.Add(new MeshBone(name ?? "", parent, position, rotation, scale));
            i++;
        }
        return bones;
    }
}
