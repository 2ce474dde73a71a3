using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>CPU skinning of a bent tube against positions worked out by hand, and garments rebound by bone name.</summary>
public sealed class SkinningTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static void Skin(SkinnedRenderer renderer, out Vector3[] positions, out Vector3[] normals)
    {
        var matrices = new Matrix4x4[renderer.Mesh!.Skin!.Bones.Length];
        renderer.ComputeSkinMatrices(matrices);
        positions = new Vector3[renderer.Mesh.Data.VertexCount];
        normals = new Vector3[positions.Length];
        renderer.SkinVertices(matrices, positions, normals);
    }

    [Fact]
    public void ABentTubeMatchesTheBlendOfItsBonesRigidMotions()
    {
        var holder = new SceneObject("Figure", m_Host.World);
        holder.Transform.Position = new Vector3(3, 0, 0);
        var (root, joint) = BentTube.Skeleton(m_Host.World, holder.Transform);
        var renderer = holder.AddComponent<SkinnedRenderer>();
        renderer.Mesh = BentTube.Mesh();
        renderer.RootBone = root;
        var bend = Quaternion.CreateFromAxisAngle(Axes.Forward, MathF.PI / 2);
        joint.LocalRotation = bend;

        Skin(renderer, out var positions, out var normals);

        var mesh = renderer.Mesh.Data;
        var jointAt = new Vector3(3, 1, 0);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var w = renderer.Mesh.Skin!.Weights[v];
            var p = mesh.Positions[v];
            // Each bone moves the vertex rigidly: the root only shifts it, the joint turns it about the joint.
            var byRoot = p + new Vector3(3, 0, 0);
            var byJoint = jointAt + Vector3.Transform(p - new Vector3(0, 1, 0), bend);
            var expected = byRoot * w.Weight0 + byJoint * w.Weight1;
            Assert.True(Vector3.Distance(expected, positions[v]) < 1e-4f, $"vertex {v}: {positions[v]}, expected {expected}");
        }
        // The tip's centre line went from (0, 2, 0) to one unit left of the joint; its outward normals turned too.
        int tip = (BentTube.Rings - 1) * BentTube.Sides;
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0) + new Vector3(0, 0.2f, 0), positions[tip]) < 1e-4f, $"tip {positions[tip]}");
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), normals[tip]) < 1e-4f, $"tip normal {normals[tip]}");
        // At rest the skin gives back the mesh where the object stands.
        joint.LocalRotation = Quaternion.Identity;
        Skin(renderer, out positions, out _);
        for (int v = 0; v < mesh.VertexCount; v++)
            Assert.True(Vector3.Distance(mesh.Positions[v] + new Vector3(3, 0, 0), positions[v]) < 1e-4f);
    }

    [Fact]
    public void BonesAreFoundByNameBelowTheRootBoneWhenNoneAreSet()
    {
        var figure = new SceneObject("Figure", m_Host.World);
        var (root, joint) = BentTube.Skeleton(m_Host.World, figure.Transform);
        var renderer = figure.AddComponent<SkinnedRenderer>();
        renderer.Mesh = BentTube.Mesh();
        renderer.RootBone = root;
        Skin(renderer, out _, out _);
        Assert.Equal(new[] { root, joint }, renderer.Bones);
    }

    [Fact]
    public void AGarmentRebindsToTheCharactersBonesByNameAndReportsTheOnesItLacks()
    {
        // The character: Root and Joint, the joint bent.
        var character = new SceneObject("Character", m_Host.World);
        var (root, joint) = BentTube.Skeleton(m_Host.World, character.Transform);
        joint.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Forward, MathF.PI / 2);
        var body = character.AddComponent<SkinnedRenderer>();
        body.Mesh = BentTube.Mesh();
        body.RootBone = root;

        // The garment: the same mesh on its own skeleton, whose second bone the character does not have by name.
        var garment = new SceneObject("Sleeve", m_Host.World);
        var (ownRoot, ownJoint) = BentTube.Skeleton(m_Host.World, garment.Transform, "Root", "Sleeve Joint");
        var sleeve = garment.AddComponent<SkinnedRenderer>();
        sleeve.Mesh = BentTube.Mesh("Root", "Sleeve Joint");
        sleeve.Bones = [ownRoot, ownJoint];

        var errors = new List<string>();
        m_Host.World.Log.AddSink(e => { if (e.Severity == Engine.Diagnostics.LogSeverity.Error) errors.Add(e.Message); });
        var missing = sleeve.ReplaceBonesByName(SkinnedRenderer.BonesByName(root));
        Assert.Equal(new[] { "Sleeve Joint" }, missing);
        Assert.Contains(errors, e => e.StartsWith("Sleeve:") && e.Contains("\"Sleeve Joint\""));
        Assert.Same(root, sleeve.Bones![0]);
        Assert.Same(ownJoint, sleeve.Bones[1]); // a missing bone keeps the one it had

        // With the names matching, the garment deforms exactly as the body does.
        var matched = new SceneObject("Shirt", m_Host.World).AddComponent<SkinnedRenderer>();
        matched.Mesh = BentTube.Mesh();
        var (shirtRoot, shirtJoint) = BentTube.Skeleton(m_Host.World, matched.Transform);
        matched.Bones = [shirtRoot, shirtJoint];
        Assert.Empty(matched.ReplaceBonesByName(SkinnedRenderer.BonesByName(root)));
        Skin(body, out var bodyPositions, out _);
        Skin(matched, out var shirtPositions, out _);
        Assert.Equal(bodyPositions, shirtPositions);
    }
}
