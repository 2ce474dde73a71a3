using System.Numerics;

namespace Engine.Rendering;

/// <summary>Linear blend skinning on the CPU: the reference the device's skinning is checked against.</summary>
public static class MeshSkinning
{
    /// <summary>Each vertex moved by its up to four bones' matrices, weighted; normals likewise, then normalised.</summary>
    public static void Skin(MeshData data, MeshSkin skin, ReadOnlySpan<Matrix4x4> matrices, Span<Vector3> positions, Span<Vector3> normals)
    {
        var weights = skin.Weights;
        for (int v = 0; v < data.VertexCount; v++)
        {
            var w = weights[v];
            var p = data.Positions[v];
            var n = data.Normals[v];
            Vector3 sp = default, sn = default;
            Add(ref sp, ref sn, p, n, matrices, w.Bone0, w.Weight0);
            Add(ref sp, ref sn, p, n, matrices, w.Bone1, w.Weight1);
            Add(ref sp, ref sn, p, n, matrices, w.Bone2, w.Weight2);
            Add(ref sp, ref sn, p, n, matrices, w.Bone3, w.Weight3);
            positions[v] = sp;
            float length = sn.Length();
            normals[v] = length > 1e-12f ? sn / length : n;
        }
    }

    private static void Add(ref Vector3 sp, ref Vector3 sn, Vector3 p, Vector3 n, ReadOnlySpan<Matrix4x4> m, int bone, float weight)
    {
        if (weight == 0f || (uint)bone >= (uint)m.Length) return;
        sp += Vector3.Transform(p, m[bone]) * weight;
        sn += Vector3.TransformNormal(n, m[bone]) * weight;
    }
}
