/*
 * Checks what a DrawList gathers from a world for one camera: opaque items, transparent items and
 * blob shadows. The constructor gives each test a fresh headless host and camera; a test then
 * places objects, mostly through Shape, and calls Collect, which builds the view-projection matrix
 * and fills a new list. Names recognises items by their model matrix, so objects compared that way
 * need distinct transforms. Particles and trail points come from running frames, so those tests
 * run the host before collecting.
 */
using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Camera m_Camera;

    public DrawListTests()
    {
        // At the origin looking along +Z, far clip 200; layer 9 (ornaments) culled beyond 40.
        m_Camera = new SceneObject("Camera", m_Host.World).AddComponent<Camera>();
        m_Camera.FarClip = 200f;
        m_Camera.LayerCullDistances[9] = 40f;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// An alpha below 1 is what moves a shape from the opaque list to the transparent one.
    /// </summary>
    private MeshRenderer Shape(string name, PrimitiveMesh mesh, Vector3 position, int layer = 0, float alpha = 1f)
    {
        var obj = new SceneObject(name, m_Host.World) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = new Color(1f, 1f, 1f, alpha);
        return r;
    }

    private DrawList Collect(ShadowMode shadows = ShadowMode.Map, float lowDetailDistance = 0f)
    {
        var list = new DrawList();
        var vp = m_Camera.ViewMatrix * m_Camera.ProjectionMatrix(16f / 9f);
        list.Collect(m_Host.World, m_Camera, vp, shadows, lowDetailDistance);
        return list;
    }

    /// <summary>
    /// The lookup is by exact matrix equality, so the dictionary has to be built after the last
    /// move or rescale; an item whose matrix is not a key throws.
    /// </summary>
    private static string[] Names(ReadOnlySpan<DrawItem> items, IReadOnlyDictionary<Matrix4x4, string> byModel)
    {
        var names = new string[items.Length];
        for (int i = 0; i < items.Length; i++) names[i] = byModel[items[i].Model];
        return names;
    }

    [Fact]
    public void ObjectsAreCulledByTheirLayersDistanceAndByTheViewVolume()
    {
        Shape("near ornament", PrimitiveMesh.Sphere, new Vector3(0, 0, 30), layer: 9);
        Shape("far ornament", PrimitiveMesh.Sphere, new Vector3(0, 0, 50), layer: 9);
        Shape("far default", PrimitiveMesh.Sphere, new Vector3(1, 0, 50));
        Shape("behind", PrimitiveMesh.Sphere, new Vector3(0, 0, -10));
        Shape("off to the side", PrimitiveMesh.Sphere, new Vector3(100, 0, 20));
        // The plane's half extent of 5 is scaled to 15, so it spans x 3 to 33 and z -5 to 25: an
        // edge reaches into the view though the centre is well to the side.
        Shape("big and mostly outside", PrimitiveMesh.Plane, new Vector3(18, 0, 10)).Transform.LocalScale = new Vector3(3, 1, 3);
        var byModel = m_Host.World.Rendering.Renderers.ToDictionary(r => r.Transform.LocalToWorld, r => r.Name);

        var list = Collect();
        // Layer 9 ends at 40, so the ornament at 30 stays and the one at 50 goes, while the
        // default layer reaches to 200. The plane is filtered out here because its place in the
        // order is not at issue; it is asserted on its own.
        Assert.Equal(new[] { "near ornament", "far default" }, Names(list.Opaque, byModel).Where(n => n != "big and mostly outside").ToArray());
        Assert.Contains("big and mostly outside", Names(list.Opaque, byModel));
        Assert.Equal(3, list.VisibleObjects);
    }

    [Fact]
    public void OpaqueShapesComeGroupedForBatchesAndTransparentOnesFarToNear()
    {
        Shape("cube a", PrimitiveMesh.Cube, new Vector3(-2, 0, 10));
        Shape("sphere a", PrimitiveMesh.Sphere, new Vector3(0, 0, 10));
        Shape("cube b", PrimitiveMesh.Cube, new Vector3(2, 0, 10));
        Shape("glass near", PrimitiveMesh.Cube, new Vector3(0, 0, 5), alpha: 0.5f);
        Shape("glass far", PrimitiveMesh.Cube, new Vector3(0, 0, 20), alpha: 0.5f);
        var smoke = new SceneObject("smoke", m_Host.World);
        smoke.Transform.Position = new Vector3(0, 0, 12);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.BurstCount = 3;
        m_Host.RunFrames(2);
        var byModel = m_Host.World.Rendering.Renderers.ToDictionary(r => r.Transform.LocalToWorld, r => r.Name);
        // The particle item carries its emitter's matrix, entered here by hand so that Names can
        // resolve it.
        byModel[smoke.Transform.LocalToWorld] = "smoke";

        var list = Collect();
        Assert.Equal(new[] { "cube a", "cube b", "sphere a" }, Names(list.Opaque, byModel)); // creation order within a shape
        // Depths 20, 12 and 5: particles are sorted in among the transparent meshes, not drawn as
        // a separate group, so that blending goes from back to front.
        Assert.Equal(new[] { "glass far", "smoke", "glass near" }, Names(list.Transparent, byModel));
        Assert.Equal(DrawItemKind.Particles, list.Transparent[1].Kind);
    }

    [Fact]
    public void BlobShadowsShowOnlyWhereThereIsNoShadowMapAndDistantShapesGetFewerTriangles()
    {
        var boy = new SceneObject("Boy", m_Host.World);
        boy.Transform.Position = new Vector3(0, 0, 8);
        boy.AddComponent<BlobShadow>();
        Shape("near", PrimitiveMesh.Sphere, new Vector3(0, 0, 5));
        Shape("far", PrimitiveMesh.Sphere, new Vector3(0, 0, 50));

        Assert.Equal(0, Collect(ShadowMode.Map).BlobShadows.Length);
        var blob = Assert.Single(Collect(ShadowMode.Blob).BlobShadows.ToArray());
        Assert.Equal(DrawItemKind.BlobShadow, blob.Kind);
        Assert.Equal(new Vector3(0, 0.02f, 8), blob.Model.Translation);

        // With the limit at 20, the sphere at 5 keeps full detail and the one at 50 gets low.
        // Sorting by Z keeps the check independent of the order in the opaque list.
        var details = Collect(lowDetailDistance: 20f).Opaque.ToArray().Select(i => (i.Model.Translation.Z, i.Detail));
        Assert.Equal(new[] { (5f, MeshDetail.Full), (50f, MeshDetail.Low) }, details.OrderBy(d => d.Z));
    }

    [Fact]
    public void EffectsAreCulledWhereTheirParticlesAndPointsAre()
    {
        ParticleSystem Smoke(string name, Vector3 at)
        {
            var obj = new SceneObject(name, m_Host.World);
            obj.Transform.Position = at;
            var ps = obj.AddComponent<ParticleSystem>();
            ps.BurstCount = 5;
            // No start speed, so the burst does not fly away from the spot being tested.
            ps.StartSpeed = 0f;
            return ps;
        }
        Smoke("in view", new Vector3(0, 0, 10));
        Smoke("parked far below", new Vector3(0, -300, 10)); // where pools park returned objects: ahead, out of view
        var trail = new SceneObject("arrow", m_Host.World).AddComponent<TrailRenderer>();
        trail.Transform.Position = new Vector3(0, -300, 10);
        // Frames run before and after the move so that the trail has points to make a streak of,
        // here still wholly out of view.
        m_Host.RunFrames(2);
        trail.Transform.Position = new Vector3(0, -300, 12);
        m_Host.RunFrame();

        var list = Collect();
        // Exactly one item means that both the parked smoke and the trail were dropped.
        var item = Assert.Single(list.Transparent.ToArray());
        Assert.Equal("in view", item.Source!.Name);

        trail.Transform.Position = new Vector3(0, 0, 12); // a streak from below up into the view
        m_Host.RunFrame();
        Assert.Contains(Collect().Transparent.ToArray(), i => i.Kind == DrawItemKind.Trail);
    }

    [Fact]
    public void CollectingASceneItHasSeenAllocatesNothing()
    {
        // Depth runs from 5 to 19, inside layer 9's limit of 40, so the layer distance drops
        // nothing.
        for (int i = 0; i < 300; i++)
            Shape($"ornament {i}", (PrimitiveMesh)(i % 6), new Vector3(i % 20 - 10, 0, 5 + i / 20), layer: i % 2 == 0 ? 9 : 0, alpha: i % 7 == 0 ? 0.5f : 1f);
        var list = new DrawList();
        var vp = m_Camera.ViewMatrix * m_Camera.ProjectionMatrix(16f / 9f);
        // The first pass may grow the list's buffers to fit the scene; only the repeat is
        // measured.
        list.Collect(m_Host.World, m_Camera, vp, ShadowMode.Map);
        list.CollectShadowCasters(m_Host.World, vp, -1);
        // The counter is for this thread, so allocations by tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(m_Host.World, m_Camera, vp, ShadowMode.Map);
        list.CollectShadowCasters(m_Host.World, vp, -1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero that comes from having gathered next to nothing.
        Assert.True(list.Opaque.Length > 100);
    }
}
