using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a mesh follows a skeleton: the skeleton's bones (names, parents, local placement at bind time), each
/// vertex's bone weights, and the bind poses. A bone's bind pose takes a point from the mesh's own space into the
/// bone's space as the skeleton stood when the mesh was bound, so a vertex lands at
/// Σ weightᵢ · (position · bindPoseᵢ · boneᵢ's local-to-world). Bones are listed parents first.
/// </summary>
public sealed class MeshSkin
{
    public MeshSkin(MeshBone[] bones, BoneWeights[] weights)
    {
        Bones = bones;
        Weights = weights;
        BindPoses = new Matrix4x4[bones.Length];
        var model = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.Parent >= i) throw new ArgumentException($"bone \"{b.Name}\" comes before its parent");
            var local = Matrix4x4.CreateScale(b.Scale) * Matrix4x4.CreateFromQuaternion(b.Rotation) * Matrix4x4.CreateTranslation(b.Position);
            model[i] = b.Parent < 0 ? local : local * model[b.Parent];
            Matrix4x4.Invert(model[i], out BindPoses[i]);
        }
        foreach (var w in weights)
            if (Out(w.Bone0, w.Weight0) || Out(w.Bone1, w.Weight1) || Out(w.Bone2, w.Weight2) || Out(w.Bone3, w.Weight3))
                throw new ArgumentException("a vertex names a bone the skin does not have");
    }

    private bool Out(int bone, float weight) => weight != 0 && (uint)bone >= (uint)Bones.Length;

    public MeshBone[] Bones { get; }

    /// <summary>One entry a vertex of the mesh.</summary>
    public BoneWeights[] Weights { get; }

    /// <summary>Mesh space → bone space at bind time, one a bone.</summary>
    public Matrix4x4[] BindPoses { get; }

    /// <summary>Index of the bone of that name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Name == name) return i;
        return -1;
    }
}
