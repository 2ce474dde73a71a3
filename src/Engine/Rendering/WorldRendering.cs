using Engine.Core;
using Engine.Effects;
using Engine.Rendering.PostProcessing;

namespace Engine.Rendering;

/// <summary>
/// A world's drawing state: its render and quality settings, its screen, the backend that draws it, and the
/// enabled cameras, renderers and text labels, each kept in creation order. Components register themselves when
/// they are enabled and leave when disabled or destroyed, so backends walk these lists instead of the scene.
/// </summary>
public sealed class WorldRendering
{
    private readonly List<Camera> m_Cameras = new();
    private readonly List<MeshRenderer> m_Renderers = new();
    private readonly List<TextLabel> m_Labels = new();
    private readonly List<ParticleSystem> m_ParticleSystems = new();
    private readonly List<TrailRenderer> m_Trails = new();
    private readonly List<MeshExplosion> m_Explosions = new();
    private readonly List<BlobShadow> m_BlobShadows = new();
    private readonly List<PostProcessVolume> m_Volumes = new();
    private IRenderBackend m_Backend = new NullRenderBackend();

    internal WorldRendering(World world)
    {
        World = world;
        Quality = new QualitySettings(world.Log);
    }

    public World World { get; }

    public RenderSettings Settings { get; } = new();

    public QualitySettings Quality { get; }

    public Screen Screen { get; } = new();

    /// <summary>Set by the host when it is composed; a <see cref="NullRenderBackend"/> until then.</summary>
    public IRenderBackend Backend
    {
        get => m_Backend;
        set => m_Backend = value ?? new NullRenderBackend();
    }

    /// <summary>Enabled cameras in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => m_Cameras;

    /// <summary>Enabled mesh renderers in creation order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => m_Renderers;

    /// <summary>Enabled text labels in creation order.</summary>
    public IReadOnlyList<TextLabel> Labels => m_Labels;

    /// <summary>Enabled particle systems, trails, explosions and blob shadows, each in creation order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_ParticleSystems;

    public IReadOnlyList<TrailRenderer> Trails => m_Trails;

    public IReadOnlyList<MeshExplosion> Explosions => m_Explosions;

    public IReadOnlyList<BlobShadow> BlobShadows => m_BlobShadows;

    /// <summary>The enabled volume of highest priority (ties: the first made), or null.</summary>
    public PostProcessVolume? ActiveVolume
    {
        get
        {
            PostProcessVolume? best = null;
            foreach (var v in m_Volumes)
                if (best is null || v.Priority > best.Priority) best = v;
            return best;
        }
    }

    /// <summary>The first enabled camera marked as main, or else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in m_Cameras)
                if (c.IsMain) return c;
            return m_Cameras.Count > 0 ? m_Cameras[0] : null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order: depth, then creation.</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(m_Cameras);
        // Insertion sort: stable, allocation-free, and camera counts are tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled labels in drawing order: order, then creation.</summary>
    public void GetLabelsInDrawOrder(List<TextLabel> into)
    {
        into.Clear();
        into.AddRange(m_Labels);
        for (int i = 1; i < into.Count; i++)
        {
            var l = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Order > l.Order)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = l;
        }
    }

    internal void Register(Camera camera) => Insert(m_Cameras, camera);

    internal void Unregister(Camera camera) => Remove(m_Cameras, camera);

    internal void Register(MeshRenderer renderer) => Insert(m_Renderers, renderer);

    internal void Unregister(MeshRenderer renderer) => Remove(m_Renderers, renderer);

    internal void Register(TextLabel label) => Insert(m_Labels, label);

    internal void Unregister(TextLabel label) => Remove(m_Labels, label);

    internal void Register(ParticleSystem system) => Insert(m_ParticleSystems, system);

    internal void Unregister(ParticleSystem system) => Remove(m_ParticleSystems, system);

    internal void Register(TrailRenderer trail) => Insert(m_Trails, trail);

    internal void Unregister(TrailRenderer trail) => Remove(m_Trails, trail);

    internal void Register(MeshExplosion explosion) => Insert(m_Explosions, explosion);

    internal void Unregister(MeshExplosion explosion) => Remove(m_Explosions, explosion);

    internal void Register(BlobShadow blob) => Insert(m_BlobShadows, blob);

    internal void Unregister(BlobShadow blob) => Remove(m_BlobShadows, blob);

    internal void Register(PostProcessVolume volume) => Insert(m_Volumes, volume);

    internal void Unregister(PostProcessVolume volume) => Remove(m_Volumes, volume);

    // By reference: destroyed objects compare equal to each other through the engine's equality.
    private static int IndexOf<T>(List<T> list, T item) where T : Component
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static void Remove<T>(List<T> list, T item) where T : Component
    {
        int i = IndexOf(list, item);
        if (i >= 0) list.RemoveAt(i);
    }

    private static void Insert<T>(List<T> list, T item) where T : Component
    {
        if (IndexOf(list, item) >= 0) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].CreationSequence > item.CreationSequence) i--;
        list.Insert(i, item);
    }
}
