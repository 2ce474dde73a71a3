using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// A navigation mesh that can be built again in place: agents on it see the new mesh from the frame it is built.
/// New data is empty (no destination on it is valid) until it is built. Register it with
/// <see cref="NavigationSystem.AddNavigationMesh"/> so agents and queries use it.
/// </summary>
public sealed class NavigationMesh
{
    internal WalkableGrid m_Grid = WalkableGrid.Empty(NavigationBuildSettings.Default, default);

    /// <summary>The box it was last built over.</summary>
    public Bounds Bounds => m_Grid.Box;

    public NavigationBuildSettings Settings => m_Grid.Settings;

    /// <summary>True before the first build and after a build that found nothing walkable.</summary>
    public bool IsEmpty => m_Grid.IsEmpty;

    /// <summary>Counts builds, so a holder can tell the mesh changed.</summary>
    public int Version { get; private set; }

    /// <summary>Rectangles of walkable area the mesh is made of (for diagnostics).</summary>
    public int AreaCount => m_Grid.Rects.Length;

    internal void Replace(WalkableGrid grid)
    {
        m_Grid = grid;
        Version++;
    }
}
