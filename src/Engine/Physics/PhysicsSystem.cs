using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The physics of one world: its active colliders and rigid bodies, ray casts and overlap queries, and the step
/// that runs in the <see cref="FrameSlot.Physics"/> slot after every fixed step: bodies fall, are pushed and slowed,
/// meet the colliders that no dynamic body moves (static and kinematic ones) and come to rest on them; then trigger
/// overlaps are compared with the step before and reported to <see cref="ITriggerHandler"/>s.
/// World shapes are read from the transforms at the start of the step and before every query, so a query in any
/// phase sees objects where they are then. Bodies do not turn, and two dynamic bodies pass through each other.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider> m_Colliders = new();
    private readonly List<RigidBody> m_Bodies = new();
    private readonly List<Collider> m_Candidates = new();
    private readonly BroadPhaseGrid m_Grid;
    private int m_NextId;
    private uint m_SeenTransformChanges;
    internal bool m_ShapesChanged;
    private int m_Stamp;

    private PhysicsSystem(World world)
    {
        World = world;
        m_Grid = new BroadPhaseGrid(4f);
        world.JoinFrame(FrameSlot.Physics, Step);
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsSystem Of(World world) => world.Services.GetOrAdd(static w => new PhysicsSystem(w));

    public World World { get; }

    /// <summary>Acceleration of every body that uses gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = RigidBody.Gravity;

    /// <summary>Active, enabled colliders, in the order they were last enabled (for diagnostics).</summary>
    public IReadOnlyList<Collider> Colliders => m_Colliders;

    public IReadOnlyList<RigidBody> Bodies => m_Bodies;

    internal void Register(Collider c)
    {
        if (c.m_Index >= 0 && c.m_System == this) return;
        if (c.m_Id == 0) c.m_Id = ++m_NextId;
        c.m_System = this;
        c.m_Index = m_Colliders.Count;
        m_Colliders.Add(c);
        m_ShapesChanged = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.m_Index < 0) return;
        int last = m_Colliders.Count - 1;
        var moved = m_Colliders[last];
        m_Colliders[c.m_Index] = moved;
        moved.m_Index = c.m_Index;
        m_Colliders.RemoveAt(last);
        c.m_Index = -1;
        m_Grid.Remove(c);
        // Bodies asleep on it would hang in the air: the ones near it wake and fall.
        if (!c.m_ShapeValid || c.IsTrigger) return;
        var around = c.m_Bounds;
        around.Extents += new Vector3(1f);
        foreach (var body in m_Bodies)
            if (body.m_Sleeping && around.Contains(body.Transform.Position)) body.Wake();
    }

    internal void Register(RigidBody body)
    {
        if (body.m_Index >= 0) return;
        body.m_Index = m_Bodies.Count;
        m_Bodies.Add(body);
        ForgetBodies();
    }

    internal void Unregister(RigidBody body)
    {
        if (body.m_Index < 0) return;
        int last = m_Bodies.Count - 1;
        var moved = m_Bodies[last];
        m_Bodies[body.m_Index] = moved;
        moved.m_Index = body.m_Index;
        m_Bodies.RemoveAt(last);
        body.m_Index = -1;
        ForgetBodies();
    }

    // A body came or went: every collider looks for its body again.
    private void ForgetBodies()
    {
        foreach (var c in m_Colliders) c.m_BodyKnown = false;
    }

    /// <summary>
    /// Reads every collider's world shape where its transform or its shape changed and files it in the broad phase;
    /// nothing to do (and nearly free) when no transform of the world and no collider changed since the last time.
    /// </summary>
    public void ReadTransforms()
    {
        uint changes = World.m_TransformChanges;
        if (changes == m_SeenTransformChanges && !m_ShapesChanged) return;
        m_SeenTransformChanges = changes;
        m_ShapesChanged = false;
        var colliders = m_Colliders;
        for (int i = 0; i < colliders.Count; i++) Sync(colliders[i]);
    }

    private void Sync(Collider c)
    {
        bool valid = c.Refresh();
        if (!c.m_NeedsFiling) return;
        c.m_NeedsFiling = false;
        if (valid) m_Grid.Update(c);
        else m_Grid.Remove(c);
    }

    private int NextStamp()
    {
        if (++m_Stamp == int.MaxValue)
        {
            m_Stamp = 1;
            foreach (var c in m_Colliders) c.m_Stamp = 0;
        }
        return m_Stamp;
    }

    // ---- ray casts -------------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not met; disabled colliders are not seen.
    /// Triggers are met unless <paramref name="hitTriggers"/> is false. Equal distances go to the collider enabled first.
    /// </summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!CheckRay(ray, maxDistance)) return false;
        ReadTransforms();
        var visitor = new NearestVisitor(layerMask, hitTriggers, maxDistance);
        Walk(ray, maxDistance, ref visitor);
        if (visitor.Best is null) return false;
        hit = new RayHit(visitor.Best, ray.GetPoint(visitor.Distance), visitor.Normal, visitor.Distance);
        return true;
    }

    /// <summary>Every collider the ray meets, as <see cref="Raycast"/> sees them, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        if (!CheckRay(ray, maxDistance)) return 0;
        ReadTransforms();
        var visitor = new AllVisitor(layerMask, hitTriggers, maxDistance, results, ray);
        Walk(ray, maxDistance, ref visitor);
        results.Sort(static (a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider.m_Id.CompareTo(b.Collider.m_Id);
        });
        return results.Count;
    }

    /// <summary>The colliders on <paramref name="layerMask"/> that overlap a sphere, in no particular order.</summary>
    public int FindOverlaps(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        results.Clear();
        if (!Collider.Finite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            World.Log.Error($"Overlap query refused: centre {center}, radius {radius}");
            return 0;
        }
        ReadTransforms();
        m_Candidates.Clear();
        m_Grid.Query(new Bounds(center, new Vector3(radius * 2f)), m_Candidates, NextStamp());
        foreach (var c in m_Candidates)
        {
            if (!LayerTable.MaskContains(layerMask, c.SceneObject.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            if (c.SphereContact(center, radius, out _, out _)) results.Add(c);
        }
        return results.Count;
    }

    private bool CheckRay(in Ray ray, float maxDistance)
    {
        if (Collider.Finite(ray.Origin) && Collider.Finite(ray.Direction) && ray.Direction != Vector3.Zero && !float.IsNaN(maxDistance))
            return maxDistance >= 0f;
        World.Log.Error($"Ray cast refused: {ray}, maximum distance {maxDistance}");
        return false;
    }

    private interface IRayVisitor
    {
        /// <summary>Distance beyond which nothing more is wanted.</summary>
        float Limit { get; }

        void Visit(Collider c, Vector3 origin, Vector3 direction);
    }

    private struct NearestVisitor(int mask, bool triggers, float maxDistance) : IRayVisitor
    {
        public Collider? Best;
        public float Distance = maxDistance;
        public Vector3 Normal;

        public readonly float Limit => Distance;

        public void Visit(Collider c, Vector3 origin, Vector3 direction)
        {
            if ((c.IsTrigger && !triggers) || !LayerTable.MaskContains(mask, c.SceneObject.Layer)) return;
            if (!c.RaycastShape(origin, direction, out float t, out var n) || t > Distance) return;
            if (t == Distance && Best is not null && Best.m_Id < c.m_Id) return;
            Best = c;
            Distance = t;
            Normal = n;
        }
    }

    private readonly struct AllVisitor(int mask, bool triggers, float maxDistance, List<RayHit> results, Ray ray) : IRayVisitor
    {
        public float Limit => maxDistance;

        public void Visit(Collider c, Vector3 origin, Vector3 direction)
        {
            if ((c.IsTrigger && !triggers) || !LayerTable.MaskContains(mask, c.SceneObject.Layer)) return;
            if (c.RaycastShape(origin, direction, out float t, out var n) && t <= maxDistance)
                results.Add(new RayHit(c, ray.GetPoint(t), n, t));
        }
    }

    /// <summary>Visits the large colliders, then the grid columns under the ray in order, stopping once the visitor
    /// holds a hit nearer than the columns still to come.</summary>
    private void Walk<TVisitor>(in Ray ray, float maxDistance, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        int stamp = NextStamp();
        var o = ray.Origin;
        var d = ray.Direction;
        foreach (var c in m_Grid.Large)
        {
            c.m_Stamp = stamp;
            visitor.Visit(c, o, d);
        }
        float t0 = 0f, t1 = MathF.Min(maxDistance, 1e7f);
        if (!m_Grid.ClipToCells(o, d, ref t0, ref t1)) return;
        float size = m_Grid.CellSize;
        var start = o + d * t0;
        int x = Math.Clamp(m_Grid.Cell(start.X), m_Grid.MinX, m_Grid.MaxX);
        int z = Math.Clamp(m_Grid.Cell(start.Z), m_Grid.MinZ, m_Grid.MaxZ);
        int stepX = d.X > 0f ? 1 : -1, stepZ = d.Z > 0f ? 1 : -1;
        float nextX = MathF.Abs(d.X) > 1e-12f ? ((x + (stepX > 0 ? 1 : 0)) * size - o.X) / d.X : float.PositiveInfinity;
        float nextZ = MathF.Abs(d.Z) > 1e-12f ? ((z + (stepZ > 0 ? 1 : 0)) * size - o.Z) / d.Z : float.PositiveInfinity;
        float deltaX = MathF.Abs(d.X) > 1e-12f ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaZ = MathF.Abs(d.Z) > 1e-12f ? size / MathF.Abs(d.Z) : float.PositiveInfinity;
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            var cell = m_Grid.GetCell(x, z);
            if (cell is not null)
            {
                foreach (var c in cell)
                {
                    if (c.m_Stamp == stamp) continue;
                    c.m_Stamp = stamp;
                    visitor.Visit(c, o, d);
                }
            }
            float exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            if (visitor.Limit <= exit || exit >= t1) return;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
            if (x < m_Grid.MinX || x > m_Grid.MaxX || z < m_Grid.MinZ || z > m_Grid.MaxZ) return;
        }
    }
}
