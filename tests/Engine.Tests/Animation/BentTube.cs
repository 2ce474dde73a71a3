using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>
/// A tube of radius 0.2 along +Y from 0 to 2, in rings of eight vertices every 0.25, skinned to two bones: "Root"
/// at the origin and "Joint" at height 1. Rings below 0.75 follow the root, above 1.25 the joint, the three
/// between blend linearly.
/// </summary>
internal static class BentTube
{
    public const int Rings = 9, Sides = 8;

    public static MeshAsset Mesh(string rootName = "Root", string jointName = "Joint")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<BoneWeights>();
        for (int r = 0; r < Rings; r++)
        {
            float y = r * 0.25f;
            float joint = Math.Clamp((y - 0.75f) / 0.5f, 0f, 1f);
            for (int s = 0; s < Sides; s++)
            {
                float a = s * MathF.Tau / Sides;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                positions.Add(n * 0.2f + new Vector3(0, y, 0));
                normals.Add(n);
                weights.Add(new BoneWeights(0, 1 - joint, 1, joint));
            }
        }
        var indices = new List<ushort>();
        for (int r = 0; r + 1 < Rings; r++)
        for (int s = 0; s < Sides; s++)
        {
            int a = r * Sides + s, b = r * Sides + (s + 1) % Sides, c = a + Sides, d = b + Sides;
            indices.AddRange([(ushort)a, (ushort)c, (ushort)b, (ushort)b, (ushort)c, (ushort)d]);
        }
        var data = new MeshData(positions.ToArray(), normals.ToArray(), new Vector2[positions.Count], indices.ToArray());
        var skin = new MeshSkin([new MeshBone(rootName, -1, Vector3.Zero), new MeshBone(jointName, 0, new Vector3(0, 1, 0))],
            weights.ToArray());
        return new MeshAsset("BentTube", data, skin);
    }

    /// <summary>A skeleton for the tube under <paramref name="parent"/>: Root, with Joint one unit up.</summary>
    public static (Transform Root, Transform Joint) Skeleton(World world, Transform? parent = null, string rootName = "Root", string jointName = "Joint")
    {
        var root = new SceneObject(rootName, world).Transform;
        if (parent is not null) root.SetParent(parent, false);
        var joint = new SceneObject(jointName, world).Transform;
        joint.SetParent(root, false);
        joint.LocalPosition = new Vector3(0, 1, 0);
        return (root, joint);
    }
}
