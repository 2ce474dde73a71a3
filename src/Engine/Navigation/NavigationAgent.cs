using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh. <see cref="SetDestination"/> answers at once (there are no pending
/// paths); the agent then moves in the navigation slot of every frame (scaled time): it speeds up by
/// <see cref="Acceleration"/> up to <see cref="Speed"/>, follows the path's corners, brakes so that it stops
/// <see cref="StoppingDistance"/> before the end, turns towards where it goes when <see cref="UpdateRotation"/> is
/// set, steers round other agents and enabled <see cref="NavigationObstacle"/>s and never stands inside them.
/// Code may move the object's transform with the agent on or off: an enabled agent takes the new position as its
/// own (put onto the nearest mesh point, the path found again), and an agent that is enabled again is put back onto
/// the mesh where its object stands.
/// </summary>
public sealed partial class NavigationAgent : Component
{
    public float Speed = 3.5f;

    /// <summary>Degrees per second the agent turns when it turns itself.</summary>
    public float AngularSpeed = 120f;

    /// <summary>Units per second squared; 0 or less means it reaches any speed at once.</summary>
    public float Acceleration = 8f;

    public float StoppingDistance;

    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Slow down before the end of the path instead of stopping short there.</summary>
    public bool BrakesBeforeEnd = true;

    /// <summary>Write the agent's position to the transform (off: the agent moves only in its own state).</summary>
    public bool UpdatePosition = true;

    /// <summary>Turn the object towards the way it moves.</summary>
    public bool UpdateRotation = true;

    /// <summary>Steer round other agents and obstacles.</summary>
    public bool Avoidance = true;

    private readonly List<Vector3> m_Corners = new();
    private NavigationSystem? m_System;
    private WalkableGrid? m_Grid;
    private int m_MeshStamp;
    private int m_Corner;
    private Vector3 m_Destination;
    private Vector3 m_Position;
    private Vector3 m_Written;
    private Vector3 m_Velocity;
    private float m_CurrentSpeed;
    private PathStatus m_Status = PathStatus.Invalid;
    private bool m_HasPath;
    private bool m_Stopped;
    private bool m_OnMesh;

    /// <summary>Stopped agents keep their path but do not move until resumed.</summary>
    public bool IsStopped
    {
        get => m_Stopped;
        set
        {
            m_Stopped = value;
            if (value) m_CurrentSpeed = 0f;
        }
    }

    /// <summary>Units per second the agent moved in its last step; set it to zero to stop it at once.</summary>
    public Vector3 Velocity
    {
        get => m_Velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                World.Log.Error($"Refused a non-finite agent velocity for {Name}", this);
                return;
            }
            m_Velocity = value;
            m_CurrentSpeed = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>True while the agent is enabled and stands on a mesh.</summary>
    public bool IsOnMesh
    {
        get
        {
            Sync();
            return IsActiveAndEnabled && m_OnMesh;
        }
    }

    public bool HasPath => m_HasPath;

    /// <summary>Always false: paths are answered in the call that asks for them.</summary>
    public bool HasPendingPath => false;

    public PathStatus PathStatus => m_Status;

    /// <summary>The destination last asked for.</summary>
    public Vector3 Destination => m_Destination;

    /// <summary>The corner the agent walks to now (its own position without a path).</summary>
    public Vector3 NextCorner => m_HasPath && m_Corner < m_Corners.Count ? m_Corners[m_Corner] : m_Position;

    /// <summary>The agent's position on the mesh.</summary>
    public Vector3 MeshPosition
    {
        get
        {
            Sync();
            return m_Position;
        }
    }

    /// <summary>The length of the path still ahead (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            Sync();
            return Remaining(m_Position);
        }
    }

    /// <summary>The corners of the current path (empty without one).</summary>
    public IReadOnlyList<Vector3> Corners => m_Corners;

    /// <summary>
    /// Finds a path to <paramref name="target"/> now. False when the agent is disabled or off the mesh, when the
    /// target is not near the mesh (invalid) or off the mesh within reach (a partial path to the nearest mesh point);
    /// true for a complete path and for a partial one to a target cut off from the agent.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        Sync();
        m_Destination = target;
        if (!m_OnMesh)
        {
            ClearPath(PathStatus.Invalid);
            return false;
        }
        return Replan();
    }

    /// <summary>Fills <paramref name="path"/> with the way from the agent to <paramref name="target"/>, leaving the agent's own path alone.</summary>
    public bool FindPath(Vector3 target, NavigationPath path)
    {
        path.Clear();
        if (!IsActiveAndEnabled) return false;
        Sync();
        return m_OnMesh && m_System!.FindPath(m_Position, target, path);
    }

    /// <summary>Forgets the path; the agent stands.</summary>
    public void ResetPath() => ClearPath(PathStatus.Invalid);

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="position"/> and forgets its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        ClearPath(PathStatus.Invalid);
        m_Velocity = Vector3.Zero;
        m_CurrentSpeed = 0f;
        return Place(position);
    }

    /// <summary>Moves the agent by <paramref name="offset"/>, sliding along the edge of the mesh.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled) return;
        Sync();
        if (!m_OnMesh || m_Grid is null) return;
        SetPosition(ClampToMesh(m_Position, m_Position + offset));
    }

    protected override void OnEnabled()
    {
        m_System = NavigationSystem.Of(World);
        m_System.Register(this);
        ClearPath(PathStatus.Invalid);
        m_Velocity = Vector3.Zero;
        m_CurrentSpeed = 0f;
        Place(Transform.Position);
    }

    protected override void OnDisabled()
    {
        m_System?.Unregister(this);
        ClearPath(PathStatus.Invalid);
        m_Velocity = Vector3.Zero;
        m_CurrentSpeed = 0f;
        m_OnMesh = false;
    }

    private void ClearPath(PathStatus status)
    {
        m_Corners.Clear();
        m_Corner = 0;
        m_HasPath = false;
        m_Status = status;
    }

    private bool Replan()
    {
        bool ok = m_System!.Plan(m_Position, m_Destination, m_Corners, out m_Status, out _);
        m_HasPath = m_Status != PathStatus.Invalid && m_Corners.Count > 0;
        if (!m_HasPath) m_Corners.Clear();
        m_Corner = Math.Min(1, m_Corners.Count - 1);
        return ok && m_HasPath;
    }

    /// <summary>Stands the agent on the mesh point nearest to <paramref name="position"/>; false (and off the mesh) when none is near.</summary>
    private bool Place(Vector3 position)
    {
        var system = m_System ??= NavigationSystem.Of(World);
        m_MeshStamp = system.MeshStamp;
        if (!system.FindNearest(position, float.PositiveInfinity, out var nearest, out var grid, out _) || grid is null)
        {
            m_OnMesh = false;
            m_Grid = null;
            m_Written = Transform.Position;
            return false;
        }
        m_Grid = grid;
        m_OnMesh = true;
        SetPosition(nearest);
        return true;
    }

    private void SetPosition(Vector3 position)
    {
        m_Position = position;
        if (UpdatePosition) Transform.Position = position;
        m_Written = Transform.Position;
    }

    /// <summary>Takes over a position written by code, a mesh built again or a mesh added or removed.</summary>
    private void Sync()
    {
        if (!IsActiveAndEnabled || m_System is null) return;
        bool meshChanged = m_MeshStamp != m_System.MeshStamp;
        var now = Transform.Position;
        bool moved = UpdatePosition && Vector3.DistanceSquared(now, m_Written) > 1e-8f;
        if (!meshChanged && !moved) return;
        if (!Place(moved || !m_OnMesh ? now : m_Position))
        {
            if (m_HasPath) ClearPath(PathStatus.Invalid);
            return;
        }
        if (m_HasPath) Replan();
    }

    private float Remaining(Vector3 position)
    {
        if (!m_HasPath || m_Corners.Count == 0) return 0f;
        int k = Math.Min(m_Corner, m_Corners.Count - 1);
        float total = HorizontalDistance(position, m_Corners[k]);
        for (int i = k + 1; i < m_Corners.Count; i++) total += HorizontalDistance(m_Corners[i - 1], m_Corners[i]);
        return total;
    }

    internal static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
