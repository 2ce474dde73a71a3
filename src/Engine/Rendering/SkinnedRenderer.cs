using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a skinned <see cref="MeshAsset"/> deformed by a skeleton of transforms: <see cref="Bones"/> holds one
/// transform for each bone of the mesh's skin, in the skin's order; <see cref="RootBone"/> is the skeleton's root.
/// When <see cref="Bones"/> is empty the bones are found by name below <see cref="RootBone"/> (or the object) the
/// first time they are needed. A mesh without a skin is drawn rigidly at the object's transform.
/// The window host skins on the graphics device with <see cref="ComputeSkinMatrices"/>; <see cref="SkinVertices"/>
/// gives the same deformed mesh on the CPU, headless included.
/// </summary>
public sealed class SkinnedRenderer : Component
{
    public MeshAsset? Mesh;

    /// <summary>Owned by this renderer; the skin material's named properties live here ("Boolean_BFEB66B4", ...).</summary>
    public Material Material = new();

    public Transform[]? Bones;

    public Transform? RootBone;

    protected override void OnEnabled() => SkinnedMeshes.Of(World).Register(this);

    protected override void OnDisabled() => SkinnedMeshes.Of(World).Unregister(this);

    /// <summary>Finds the bones by name below <see cref="RootBone"/> (or the object) when none are set yet.</summary>
    private void EnsureBones()
    {
        if (Mesh?.Skin is not { } skin || (Bones is { Length: > 0 } && Bones.Length == skin.Bones.Length)) return;
        var root = RootBone ?? Transform;
        Bones = new Transform[skin.Bones.Length];
        ReplaceBonesByName(BonesByName(root));
    }

    /// <summary>Every transform at and below <paramref name="root"/> by name (a repeated name keeps the last).</summary>
    public static Dictionary<string, Transform> BonesByName(Transform root)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal) { [root.SceneObject.Name] = root };
        var all = new List<Transform>();
        root.GetDescendants(all);
        foreach (var t in all) map[t.SceneObject.Name] = t;
        return map;
    }

    /// <summary>
    /// Rebinds every bone to the transform of the same name in <paramref name="skeleton"/> (a garment put on a
    /// character). A bone the skeleton lacks keeps its old transform and is reported in the log (a content error);
    /// the missing names are returned.
    /// </summary>
    public IReadOnlyList<string> ReplaceBonesByName(IReadOnlyDictionary<string, Transform> skeleton)
    {
        var missing = new List<string>();
        var names = BoneNames();
        var bones = Bones is { } old && old.Length == names.Length ? old : new Transform[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (skeleton.TryGetValue(names[i], out var bone)) bones[i] = bone;
            else missing.Add(names[i]);
        }
        Bones = bones;
        if (missing.Count > 0)
            World.Log.Error($"{Name}: the skeleton has no bone {string.Join(", ", missing.Select(m => $"\"{m}\""))}; those bones stay as they were", this);
        return missing;
    }

    /// <summary>The name each bone slot stands for: the skin's bone names, or the names of the bones set.</summary>
    private string[] BoneNames()
    {
        if (Mesh?.Skin is { } skin) return skin.Bones.Select(b => b.Name).ToArray();
        return (Bones ?? []).Select(b => b is null ? "" : b.SceneObject.Name).ToArray();
    }

    /// <summary>
    /// One matrix a bone taking a mesh-space point to its deformed world position (bind pose × the bone's
    /// local-to-world); a missing bone follows the renderer's own transform. Allocates nothing.
    /// </summary>
    public int ComputeSkinMatrices(Span<Matrix4x4> into)
    {
        if (Mesh?.Skin is not { } skin) return 0;
        EnsureBones();
        var bones = Bones!;
        int count = Math.Min(into.Length, skin.BindPoses.Length);
        for (int i = 0; i < count; i++)
        {
            var bone = bones[i];
            var world = bone is null || bone.m_Destroyed ? Transform.LocalToWorld : bone.LocalToWorld;
            into[i] = skin.BindPoses[i] * world;
        }
        return count;
    }

    /// <summary>The deformed mesh in world space on the CPU, with <paramref name="matrices"/> from <see cref="ComputeSkinMatrices"/>.</summary>
    public void SkinVertices(ReadOnlySpan<Matrix4x4> matrices, Span<Vector3> positions, Span<Vector3> normals)
    {
        if (Mesh is not { } mesh) return;
        if (mesh.Skin is null)
        {
            var model = Transform.LocalToWorld;
            for (int v = 0; v < mesh.Data.VertexCount; v++)
            {
                positions[v] = Vector3.Transform(mesh.Data.Positions[v], model);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(mesh.Data.Normals[v], model));
            }
            return;
        }
        MeshSkinning.Skin(mesh.Data, mesh.Skin, matrices, positions, normals);
    }
}
