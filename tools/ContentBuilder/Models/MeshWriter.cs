using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Writes a <see cref="ModelMesh"/> in the engine's mesh file form: "shading": "flat" with shared corners (the
/// reader gives every triangle its own corners and face normal again), colours as 0..1, and for a skinned mesh
/// its bones (names, parents, bind positions) with four bone indices and weights a vertex. Corners are shared
/// only where position, colour and weights all agree, so a face keeps its colour and a joint its blend.
/// </summary>
public static class MeshWriter
{
    public static byte[] Write(string name, ModelMesh mesh, Skeleton? skeleton)
    {
        var index = new Dictionary<VertexKey, int>();
        var order = new List<int>();
        var indices = new int[mesh.VertexCount];
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var key = KeyOf(mesh, v);
            if (!index.TryGetValue(key, out int at))
            {
                at = order.Count;
                index[key] = at;
                order.Add(v);
            }
            indices[v] = at;
        }
        return JsonOut.Write(json =>
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("shading", "flat");
            json.WriteStartArray("positions");
            foreach (int v in order)
            {
                json.WriteNumberValue(JsonOut.Round(mesh.Positions[v].X));
                json.WriteNumberValue(JsonOut.Round(mesh.Positions[v].Y));
                json.WriteNumberValue(JsonOut.Round(mesh.Positions[v].Z));
            }
            json.WriteEndArray();
            json.WriteStartArray("colors");
            foreach (int v in order)
            {
                var c = mesh.Colours[v];
                json.WriteNumberValue(Channel(c.R));
                json.WriteNumberValue(Channel(c.G));
                json.WriteNumberValue(Channel(c.B));
                json.WriteNumberValue(Channel(c.A));
            }
            json.WriteEndArray();
            json.WriteStartArray("indices");
            foreach (int i in indices) json.WriteNumberValue(i);
            json.WriteEndArray();
            if (mesh.IsSkinned && skeleton is not null)
            {
                json.WriteStartArray("bones");
                foreach (var bone in skeleton.Bones)
                {
                    json.WriteStartObject();
                    json.WriteString("name", bone.Name);
                    json.WriteNumber("parent", bone.Parent);
                    json.WritePropertyName("position");
                    JsonOut.Vector(json, bone.Offset);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteStartArray("boneIndices");
                foreach (int v in order)
                    for (int k = 0; k < ModelMesh.Influences; k++) json.WriteNumberValue(mesh.Joints![v * ModelMesh.Influences + k]);
                json.WriteEndArray();
                json.WriteStartArray("boneWeights");
                foreach (int v in order)
                    for (int k = 0; k < ModelMesh.Influences; k++) json.WriteNumberValue(mesh.Weights![v * ModelMesh.Influences + k]);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        });
    }

    // Three decimals keep every 8-bit channel apart (1/255 ≈ 0.0039) and the file short.
    private static float Channel(byte c) => (float)Math.Round(c / 255.0, 3);

    private readonly record struct VertexKey(float X, float Y, float Z, Rgba Colour, long Joints, long Weights);

    private static VertexKey KeyOf(ModelMesh mesh, int v)
    {
        var p = mesh.Positions[v];
        long joints = 0, weights = 0;
        if (mesh.Joints is not null)
            for (int k = 0; k < ModelMesh.Influences; k++)
            {
                joints = joints * 1021 + mesh.Joints[v * ModelMesh.Influences + k];
                weights = weights * 1000003 + BitConverter.SingleToInt32Bits(mesh.Weights![v * ModelMesh.Influences + k]);
            }
        return new VertexKey(JsonOut.Round(p.X), JsonOut.Round(p.Y), JsonOut.Round(p.Z), mesh.Colours[v], joints, weights);
    }
}
