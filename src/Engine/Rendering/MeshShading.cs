using Engine.Maths;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Normals for meshes that come without them: smooth (averaged over the faces at a vertex) or flat (one a face).</summary>
public static class MeshShading
{
    /// <summary>
    /// The mesh, with <paramref name="normals"/> made when null. Flat shading gives each triangle its own corners,
    /// copying their texture coordinates, colours and <paramref name="weights"/> (replaced by the split weights).
    /// </summary>
    public static MeshData Build(Vector3[] positions, Vector3[]? normals, Vector2[] uvs, Color[]? colors, ushort[] indices,
        bool flat, ref BoneWeights[]? weights)
    {
        if (normals is not null) return new MeshData(positions, normals, uvs, indices) { Colors = colors };
        if (!flat)
        {
            var n = new Vector3[positions.Length];
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // Unnormalised: larger faces weigh more.
                var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
            for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Axes.Up;
            return new MeshData(positions, n, uvs, indices) { Colors = colors };
        }
        int count = indices.Length;
        var p = new Vector3[count];
        var fn = new Vector3[count];
        var uv = new Vector2[count];
        var col = colors is null ? null : new Color[count];
        var w = weights is null ? null : new BoneWeights[count];
        var ix = new ushort[count];
        for (int t = 0; t + 2 < count; t += 3)
        {
            var face = Vector3.Cross(positions[indices[t + 1]] - positions[indices[t]], positions[indices[t + 2]] - positions[indices[t]]);
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Axes.Up;
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k], dst = t + k;
                p[dst] = positions[src];
                fn[dst] = face;
                uv[dst] = uvs[src];
                if (col is not null) col[dst] = colors![src];
                if (w is not null) w[dst] = weights![src];
                ix[dst] = (ushort)dst;
            }
        }
        weights = w;
        return new MeshData(p, fn, uv, ix) { Colors = col };
    }
}
