using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace GameFramwork;

/// <summary>Builds the navigation mesh the actors walk on, over a box that the map sets to cover its grid.</summary>
public class CustomNavMeshBuilder : Component
{
    public Vector3 CenterPosition;
    public Vector3 Size = new(80f, 20f, 80f);

    /// <summary>
    /// Cell edge of the build, in world units, in place of agent type 0's own. The map's tiles are 25 units wide and
    /// walkable from edge to edge, so a cell of a tenth of a tile (tile edges fall on cell edges) loses nothing a walk
    /// needs and keeps a layout's rebuild short.
    /// </summary>
    public float CellSize = 2.5f;

    public NavigationMesh? m_NavMesh;
    public NavigationBuildOperation? m_Operation;
    public NavigationMeshHandle? m_Instance;
    public readonly List<NavigationBuildSource> m_Sources = new();

    protected override void OnEnabled()
    {
        m_NavMesh = new NavigationMesh();
        m_Instance = NavigationSystem.Of(World).AddNavigationMesh(m_NavMesh);
        UpdateNavMesh(false);
    }

    protected override void OnDisabled()
    {
        m_Instance?.Remove();
        m_Instance = null;
    }

    public void UpdateNavMesh() => UpdateNavMesh(false);

    /// <summary>Builds over the tagged sources inside the quantised box; at once, or on a worker (the new mesh takes effect in a later frame).</summary>
    public void UpdateNavMesh(bool async)
    {
        if (m_NavMesh is null) return;
        var bounds = QuantizedBounds();
        NavigationMeshBuilder.CollectSources(World, bounds, m_Sources);
        var settings = NavigationSystem.Of(World).BuildSettings;
        if (CellSize > 0f && settings.CellSize != CellSize) settings = settings with { CellSize = CellSize };
        if (async) m_Operation = NavigationMeshBuilder.UpdateNavigationMeshAsync(World, m_NavMesh, settings, m_Sources, bounds);
        else NavigationMeshBuilder.UpdateNavigationMesh(m_NavMesh, settings, m_Sources, bounds);
    }

    public Bounds QuantizedBounds() => new(Quantize(CenterPosition, 0.1f * Size), Size);

    public static Vector3 Quantize(Vector3 v, Vector3 q) => NavigationMeshBuilder.Quantize(v, q);
}
