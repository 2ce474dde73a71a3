/*
 * Each world holds one list, created on first use through Of; renderers join it in OnEnabled and
 * leave in OnDisabled.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The enabled <see cref="SkinnedRenderer"/>s of one world in creation order, for the backend that draws them.</summary>
public sealed class SkinnedMeshes
{
    private readonly List<SkinnedRenderer> m_Renderers = new();

    private SkinnedMeshes()
    {
    }

    public static SkinnedMeshes Of(World world) => world.Services.GetOrAdd(static _ => new SkinnedMeshes());

    public IReadOnlyList<SkinnedRenderer> Renderers => m_Renderers;

    internal void Register(SkinnedRenderer renderer)
    {
        // By reference, since destroyed objects compare equal under the engine's equality; a
        // second registration changes nothing.
        foreach (var r in m_Renderers)
            if (ReferenceEquals(r, renderer)) return;
        // Walks back from the end: sequence 5 entering 2, 4, 7 stops at index 2, so a re-enabled
        // renderer regains its place.
        int i = m_Renderers.Count;
        while (i > 0 && m_Renderers[i - 1].CreationSequence > renderer.CreationSequence) i--;
        m_Renderers.Insert(i, renderer);
    }

    internal void Unregister(SkinnedRenderer renderer)
    {
        // At most one entry can match, as Register refuses duplicates; an unlisted renderer is
        // ignored.
        for (int i = 0; i < m_Renderers.Count; i++)
            if (ReferenceEquals(m_Renderers[i], renderer))
            {
                m_Renderers.RemoveAt(i);
                return;
            }
    }
}
