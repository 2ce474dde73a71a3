using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one world: the registered meshes, the build sources, obstacles and agents. Paths are answered
/// at once, in the call that asks. In the <see cref="FrameSlot.Navigation"/> slot (after the per-frame callbacks)
/// builds started in an earlier frame take effect, then every enabled agent moves, in the order the agents were
/// enabled.
/// </summary>
public sealed class NavigationSystem
{
    private readonly List<NavigationMeshHandle> m_Instances = new();
    private readonly List<NavigationSourceTag> m_Tags = new();
    private readonly List<NavigationAgent> m_Agents = new();
    private readonly List<NavigationObstacle> m_Obstacles = new();
    private readonly List<NavigationBuildOperation> m_Operations = new();

    private NavigationSystem(World world)
    {
        World = world;
        world.JoinFrame(FrameSlot.Navigation, Step);
    }

    /// <summary>The navigation of a world, made on first use.</summary>
    public static NavigationSystem Of(World world) => world.Services.GetOrAdd(static w => new NavigationSystem(w));

    public World World { get; }

    /// <summary>The build settings of agent type 0, the one kind of agent the game has; a map's build takes these.</summary>
    public NavigationBuildSettings BuildSettings { get; set; } = NavigationBuildSettings.Default;

    public IReadOnlyList<NavigationAgent> Agents => m_Agents;

    public IReadOnlyList<NavigationObstacle> Obstacles => m_Obstacles;

    internal IReadOnlyList<NavigationSourceTag> Tags => m_Tags;

    /// <summary>Changes when a mesh is added or removed, so agents look for their mesh again.</summary>
    internal int Generation { get; private set; }

    /// <summary>Changes when a mesh is added, removed or built again.</summary>
    internal int MeshStamp
    {
        get
        {
            int stamp = Generation;
            foreach (var instance in m_Instances) stamp = stamp * 31 + instance.Data.Version;
            return stamp;
        }
    }

    // ---- meshes ----------------------------------------------------------------------------------------

    /// <summary>Makes agents and queries use <paramref name="mesh"/> (an empty one until it is built).</summary>
    public NavigationMeshHandle AddNavigationMesh(NavigationMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var handle = new NavigationMeshHandle(this, mesh);
        m_Instances.Add(handle);
        Generation++;
        return handle;
    }

    public void RemoveNavigationMesh(NavigationMeshHandle handle)
    {
        if (!handle.Valid) return;
        handle.Valid = false;
        m_Instances.Remove(handle);
        Generation++;
    }

    /// <summary>The mesh point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> horizontally.</summary>
    public bool FindNearestPoint(Vector3 position, out Vector3 hit, float maxDistance)
    {
        bool found = FindNearest(position, maxDistance, out hit, out _, out _);
        if (!found) hit = position;
        return found;
    }

    /// <summary>True when <paramref name="position"/> stands on a registered mesh (within the agent height above or below it).</summary>
    public bool IsOnMesh(Vector3 position) => FindNearest(position, 0f, out _, out _, out _);

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>: complete when it
    /// reaches the destination, partial when the destination is cut off (the path ends at the nearest reachable
    /// point) or off the mesh but within the snap distance (it ends at the nearest mesh point), invalid when either
    /// end is not near a mesh. True for a complete path or one to a cut-off destination on the mesh.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        bool ok = Plan(from, to, path.m_Corners, out var status, out _);
        path.Status = status;
        return ok;
    }

    internal bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out WalkableGrid? grid, out int rect) =>
        FindNearest(p, maxDistance, out nearest, out grid, out rect, out _);

    internal bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out WalkableGrid? grid, out int rect, out NavigationMesh? data)
    {
        nearest = p;
        grid = null;
        data = null;
        rect = -1;
        float best = float.PositiveInfinity;
        foreach (var instance in m_Instances)
        {
            var g = instance.Data.m_Grid;
            float reach = MathF.Min(maxDistance, g.Settings.SnapDistance * 4f);
            if (!g.FindNearest(p, MathF.Max(0f, reach), out var q, out int r)) continue;
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d >= best) continue;
            best = d;
            nearest = q;
            grid = g;
            rect = r;
            data = instance.Data;
        }
        return grid is not null;
    }

    /// <summary>The corners of the way from a start to a destination; see <see cref="FindPath"/> for the outcome.</summary>
    internal bool Plan(Vector3 from, Vector3 to, List<Vector3> corners, out PathStatus status, out Vector3 end)
    {
        corners.Clear();
        status = PathStatus.Invalid;
        end = to;
        if (!FindNearest(from, float.PositiveInfinity, out var start, out var grid, out int startRect) || grid is null) return false;
        float snap = grid.Settings.SnapDistance;
        if (!grid.FindNearest(to, snap, out var goal, out int goalRect)) return false;
        float offX = goal.X - to.X, offZ = goal.Z - to.Z;
        bool offMesh = offX * offX + offZ * offZ > 1e-6f;
        bool cutOff = grid.Rects[startRect].Region != grid.Rects[goalRect].Region;
        if (cutOff) goal = grid.NearestInRegion(grid.Rects[startRect].Region, goal, out goalRect);
        if (!grid.FindPath(start, startRect, goal, goalRect, corners)) return false;
        end = goal;
        status = cutOff || offMesh ? PathStatus.Partial : PathStatus.Complete;
        return !offMesh;
    }

    // ---- members ---------------------------------------------------------------------------------------

    internal void Register(NavigationSourceTag tag) => AddOnce(m_Tags, tag);

    internal void Unregister(NavigationSourceTag tag) => m_Tags.Remove(tag);

    internal void Register(NavigationAgent agent) => AddOnce(m_Agents, agent);

    internal void Unregister(NavigationAgent agent) => m_Agents.Remove(agent);

    internal void Register(NavigationObstacle obstacle) => AddOnce(m_Obstacles, obstacle);

    internal void Unregister(NavigationObstacle obstacle) => m_Obstacles.Remove(obstacle);

    internal void AddOperation(NavigationBuildOperation operation) => m_Operations.Add(operation);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        foreach (var existing in list)
            if (ReferenceEquals(existing, item)) return;
        list.Add(item);
    }

    private void Step()
    {
        if (m_Operations.Count > 0) FinishBuilds();
        float dt = World.Clock.DeltaTime;
        for (int i = 0; i < m_Agents.Count; i++)
        {
            var agent = m_Agents[i];
            try
            {
                agent.Step(dt);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, agent);
            }
        }
    }

    private void FinishBuilds()
    {
        int frame = World.Clock.FrameCount;
        for (int i = 0; i < m_Operations.Count; i++)
        {
            var operation = m_Operations[i];
            if (operation.StartFrame >= frame) continue;
            m_Operations.RemoveAt(i--);
            WalkableGrid? grid = null;
            try
            {
                grid = operation.Work.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                World.Log.Exception(e);
            }
            operation.Finish(grid);
        }
    }
}
