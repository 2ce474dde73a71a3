/*
 * Serialises a MeshAsset to UTF-8 JSON on one line, ending in a newline. Write sends the
 * per-vertex arrays through Numbers and each bone's placement through Vector, leaving out colours,
 * texture and skin when there are none. The key names, array widths and component order must stay
 * in step with what MeshFileReader accepts.
 */
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>
/// Writes a mesh in the form <see cref="MeshFileReader"/> reads, normals included. The bytes depend only on the
/// mesh (fixed key order, shortest round-trip numbers, no whitespace choices left open), so generated content
/// builds byte for byte the same.
/// </summary>
public static class MeshFileWriter
{
    /// <summary>
    /// The texture is written only from textureAddress; the mesh's own Texture is not consulted, so
    /// a caller who wants it kept must pass its address. No "shading" key is needed because the
    /// normals are written out.
    /// </summary>
    public static byte[] Write(MeshAsset mesh, string? textureAddress = null)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            var data = mesh.Data;
            json.WriteStartObject();
            json.WriteString("name", mesh.Name);
            Numbers(json, "positions", data.Positions.Length, 3, (i, k) => k switch { 0 => data.Positions[i].X, 1 => data.Positions[i].Y, _ => data.Positions[i].Z });
            Numbers(json, "normals", data.Normals.Length, 3, (i, k) => k switch { 0 => data.Normals[i].X, 1 => data.Normals[i].Y, _ => data.Normals[i].Z });
            Numbers(json, "uvs", data.Uvs.Length, 2, (i, k) => k == 0 ? data.Uvs[i].X : data.Uvs[i].Y);
            if (data.Colors is { } c)
                Numbers(json, "colors", c.Length, 4, (i, k) => k switch { 0 => c[i].R, 1 => c[i].G, 2 => c[i].B, _ => c[i].A });
            json.WriteStartArray("indices");
            foreach (var index in data.Indices) json.WriteNumberValue(index);
            json.WriteEndArray();
            if (textureAddress is not null) json.WriteString("texture", textureAddress);
            // The three skin keys are written together, as the reader refuses a mesh that has only
            // some of them.
            if (mesh.Skin is { } skin)
            {
                json.WriteStartArray("bones");
                // List order is kept, since parents and bone indices refer to bones by position.
                foreach (var bone in skin.Bones)
                {
                    json.WriteStartObject();
                    json.WriteString("name", bone.Name);
                    json.WriteNumber("parent", bone.Parent);
                    Vector(json, "position", bone.Position.X, bone.Position.Y, bone.Position.Z);
                    Vector(json, "rotation", bone.Rotation.X, bone.Rotation.Y, bone.Rotation.Z, bone.Rotation.W);
                    Vector(json, "scale", bone.Scale.X, bone.Scale.Y, bone.Scale.Z);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                var w = skin.Weights;
                Numbers(json, "boneIndices", w.Length, 4, (i, k) => k switch { 0 => w[i].Bone0, 1 => w[i].Bone1, 2 => w[i].Bone2, _ => w[i].Bone3 });
                Numbers(json, "boneWeights", w.Length, 4, (i, k) => k switch { 0 => w[i].Weight0, 1 => w[i].Weight1, 2 => w[i].Weight2, _ => w[i].Weight3 });
            }
            json.WriteEndObject();
        }
        // Must follow the inner using block: disposing the JSON writer flushes its buffer into the
        // stream, and a newline written earlier would land ahead of that text.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>
    /// Flattens count items of width numbers, so component k of item i lands at i × width + k.
    /// Utf8JsonWriter throws on NaN or infinity, so a mesh holding one cannot be written.
    /// </summary>
    private static void Numbers(Utf8JsonWriter json, string name, int count, int width, Func<int, int, float> value)
    {
        json.WriteStartArray(name);
        for (int i = 0; i < count; i++)
        for (int k = 0; k < width; k++)
            json.WriteNumberValue(value(i, k));
        json.WriteEndArray();
    }

    private static void Vector(Utf8JsonWriter json, string name, params float[] values)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
