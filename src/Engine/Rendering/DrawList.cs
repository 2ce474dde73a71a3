using System.Numerics;
using Engine.Core;
using Engine.Effects;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws in one frame, collected from the world's registered renderers and effects: culled by the
/// camera's layer mask, its per-layer cull distances (<see cref="Camera.ShouldDraw"/>, at the object's position)
/// and its view volume (bounding spheres: a shape's, the live particles', a trail's points), then sorted. Opaque shapes are sorted by shape, shadow reception and texture, so equal ones lie side by
/// side and can be drawn as one instanced batch; transparent shapes, particle systems and trails are sorted far to
/// near; blob shadows are kept apart (<see cref="BlobShadows"/>). Ties keep creation order, so the order is the same every run. The arrays grow when a frame
/// needs more room and are reused, so collecting allocates nothing once a scene has been seen.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] m_Opaque = new DrawItem[256];
    private ulong[] m_OpaqueKeys = new ulong[256];
    private int m_OpaqueCount;
    private DrawItem[] m_Transparent = new DrawItem[64];
    private ulong[] m_TransparentKeys = new ulong[64];
    private int m_TransparentCount;
    private DrawItem[] m_Casters = new DrawItem[256];
    private ulong[] m_CasterKeys = new ulong[256];
    private int m_CasterCount;
    private DrawItem[] m_Blobs = new DrawItem[16];
    private ulong[] m_BlobKeys = new ulong[16];
    private int m_BlobCount;
    private readonly Dictionary<Texture, int> m_TextureSlots = new(ReferenceEqualityComparer.Instance);

    public ReadOnlySpan<DrawItem> Opaque => m_Opaque.AsSpan(0, m_OpaqueCount);

    public ReadOnlySpan<DrawItem> Transparent => m_Transparent.AsSpan(0, m_TransparentCount);

    public ReadOnlySpan<DrawItem> ShadowCasters => m_Casters.AsSpan(0, m_CasterCount);

    /// <summary>
    /// Blob shadows, in creation order: flat on the ground under everything else that is transparent, so they are
    /// drawn together right after the opaque shapes instead of being sorted with the effects.
    /// </summary>
    public ReadOnlySpan<DrawItem> BlobShadows => m_Blobs.AsSpan(0, m_BlobCount);

    /// <summary>Renderers, particle systems, trails and explosions that passed culling in the last collection.</summary>
    public int VisibleObjects { get; private set; }

    /// <summary>Radius of the sphere around the origin that holds a built-in shape at scale 1.</summary>
    public static float BoundingRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Cylinder => 1.118f,
        PrimitiveMesh.Capsule => 1f,
        PrimitiveMesh.Plane => 7.072f,
        PrimitiveMesh.Cone => 0.708f,
        _ => 0.867f,
    };

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Collects what <paramref name="camera"/> sees with the given view-projection.</summary>
    /// <param name="lowDetailDistance">Round shapes farther than this get <see cref="MeshDetail.Low"/>; 0: all of them.</param>
    public void Collect(World world, Camera camera, Matrix4x4 viewProjection, ShadowMode shadows, float lowDetailDistance = 0f)
    {
        m_OpaqueCount = 0;
        m_TransparentCount = 0;
        m_BlobCount = 0;
        int visible = 0;
        var frustum = new Frustum(viewProjection);
        var rendering = world.Rendering;
        var eye = camera.Transform.Position;
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var model = r.Transform.LocalToWorld;
            var centre = model.Translation;
            if (!camera.ShouldDraw(r.SceneObject.Layer, centre)) continue;
            if (!frustum.Intersects(centre, BoundingRadius(r.Mesh) * MaxScale(model))) continue;
            visible++;
            var material = r.Material;
            bool low = lowDetailDistance <= 0f || Vector3.DistanceSquared(eye, centre) > lowDetailDistance * lowDetailDistance;
            var item = new DrawItem
            {
                Kind = DrawItemKind.Mesh, Mesh = r.Mesh, Detail = low ? MeshDetail.Low : MeshDetail.Full, Model = model, Color = material?.Color ?? Color.White,
                Texture = material?.Texture, ReceiveShadows = r.ReceiveShadows,
            };
            if (item.Color.A < 1f) AddTransparent(item, eye, i);
            else AddOpaque(ref m_Opaque, ref m_OpaqueKeys, ref m_OpaqueCount, item, i);
        }

        var systems = rendering.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.ParticleCount == 0) continue;
            var position = ps.Transform.Position;
            if (!camera.ShouldDraw(ps.SceneObject.Layer, position)) continue;
            var (centre, radius) = ps.WorldBounds;
            if (!frustum.Intersects(centre, radius)) continue;
            visible++;
            AddTransparent(new DrawItem { Kind = DrawItemKind.Particles, Source = ps, Model = ps.Transform.LocalToWorld }, eye, i);
        }

        var trails = rendering.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.PointCount == 0) continue;
            var position = trail.Transform.Position;
            if (!camera.ShouldDraw(trail.SceneObject.Layer, position) || !TrailInView(trail, frustum)) continue;
            visible++;
            AddTransparent(new DrawItem { Kind = DrawItemKind.Trail, Source = trail }, eye, i);
        }

        var explosions = rendering.Explosions;
        for (int i = 0; i < explosions.Count; i++)
        {
            var explosion = explosions[i];
            if (!explosion.IsExploding || !camera.ShouldDraw(explosion.SceneObject.Layer, explosion.Transform.Position)) continue;
            visible++;
            foreach (ref readonly var f in explosion.Fragments)
            {
                if (!frustum.Intersects(f.Position, BoundingRadius(f.Mesh) * MathF.Max(f.Scale.X, MathF.Max(f.Scale.Y, f.Scale.Z)))) continue;
                AddTransparent(new DrawItem
                {
                    Kind = DrawItemKind.Mesh, Mesh = f.Mesh, Detail = MeshDetail.Low, Model = f.LocalToWorld, Color = f.Color, Texture = f.Texture,
                }, eye, i);
            }
        }

        if (shadows == ShadowMode.Blob)
        {
            var blobs = rendering.BlobShadows;
            for (int i = 0; i < blobs.Count; i++)
            {
                var blob = blobs[i];
                var position = blob.Transform.Position + blob.Offset;
                if (!camera.ShouldDraw(blob.SceneObject.Layer, position) || !frustum.Intersects(position, blob.Radius)) continue;
                Grow(ref m_Blobs, ref m_BlobKeys, m_BlobCount);
                m_Blobs[m_BlobCount++] = new DrawItem { Kind = DrawItemKind.BlobShadow, Source = blob, Model = Matrix4x4.CreateTranslation(position) };
            }
        }
        VisibleObjects = visible;
        Array.Sort(m_OpaqueKeys, m_Opaque, 0, m_OpaqueCount);
        Array.Sort(m_TransparentKeys, m_Transparent, 0, m_TransparentCount);
    }

    private static bool TrailInView(TrailRenderer trail, in Frustum frustum)
    {
        var min = trail.Transform.Position;
        var max = min;
        for (int i = 0; i < trail.PointCount; i++)
        {
            var p = trail.GetPoint(i).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return frustum.Intersects((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f + trail.Width);
    }

    /// <summary>
    /// Collects the opaque renderers that cast shadows (with few triangles: a shadow's outline shows no facets) inside the light's view volume, sorted as the opaque list.
    /// Layers outside <paramref name="cullingMask"/> cast nothing.
    /// </summary>
    public void CollectShadowCasters(World world, Matrix4x4 lightViewProjection, int cullingMask)
    {
        m_CasterCount = 0;
        var frustum = new Frustum(lightViewProjection);
        var renderers = world.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !LayerTable.MaskContains(cullingMask, r.SceneObject.Layer)) continue;
            var material = r.Material;
            if (material is not null && material.Color.A < 1f) continue;
            var model = r.Transform.LocalToWorld;
            if (!frustum.Intersects(model.Translation, BoundingRadius(r.Mesh) * MaxScale(model))) continue;
            AddOpaque(ref m_Casters, ref m_CasterKeys, ref m_CasterCount,
                new DrawItem { Kind = DrawItemKind.Mesh, Mesh = r.Mesh, Detail = MeshDetail.Low, Model = model, Color = Color.White }, i);
        }
        Array.Sort(m_CasterKeys, m_Casters, 0, m_CasterCount);
    }

    private int TextureSlot(Texture? texture)
    {
        if (texture is null) return 0;
        if (!m_TextureSlots.TryGetValue(texture, out int slot))
        {
            slot = m_TextureSlots.Count + 1;
            m_TextureSlots[texture] = slot;
        }
        return slot & 0x7FFFFF;
    }

    private void AddOpaque(ref DrawItem[] items, ref ulong[] keys, ref int count, in DrawItem item, int order)
    {
        Grow(ref items, ref keys, count);
        keys[count] = (ulong)(byte)item.Mesh << 57 | (ulong)(byte)item.Detail << 56 | (item.ReceiveShadows ? 0UL : 1UL << 55) |
                      (ulong)TextureSlot(item.Texture) << 32 | (uint)order;
        items[count++] = item;
    }

    private void AddTransparent(DrawItem item, Vector3 eye, int order)
    {
        Grow(ref m_Transparent, ref m_TransparentKeys, m_TransparentCount);
        item.Distance = Vector3.Distance(eye, item.Model.Translation);
        if (item.Kind == DrawItemKind.Particles || item.Kind == DrawItemKind.Trail)
            item.Distance = Vector3.Distance(eye, item.Source!.Transform.Position);
        // Far first: the larger the distance, the smaller the key. Positive floats order as their bits do.
        uint bits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, item.Distance));
        m_TransparentKeys[m_TransparentCount] = (ulong)(uint.MaxValue - bits) << 32 | (uint)(order & 0xFFFFF) << 2 | (uint)item.Kind;
        m_Transparent[m_TransparentCount++] = item;
    }

    private static void Grow(ref DrawItem[] items, ref ulong[] keys, int count)
    {
        if (count < items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }
}
