/*
 * Advances the bodies by one time step and then reports which trigger overlaps began or ended.
 * Step and Simulate share the same order: read the transforms, move each body in turn, then
 * compare triggers. StepBody integrates a body, pushes it out of what it touches through Deepest
 * and Resolve, and files its colliders in the grid again, so that StepTriggers finds them where
 * they ended up. StepTriggers compares this step's pairs with those of the step before and passes
 * the differences to Deliver. The candidate, collider and event lists are reused between calls.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Pushing a body out of one collider can press it into another, so contacts are solved
    /// repeatedly, up to this many times.
    /// </summary>
    private const int ContactPasses = 3;
    private const float SleepSpeed = 0.05f;
    private const int StepsBeforeSleep = 10;

    private readonly List<Collider> m_BodyColliders = new();
    /// <summary>
    /// Keyed by the ids of both colliders. The two dictionaries swap roles each step, which reuses
    /// their storage.
    /// </summary>
    private Dictionary<long, TriggerPair> m_Overlaps = new();
    private Dictionary<long, TriggerPair> m_PreviousOverlaps = new();
    private readonly List<TriggerEvent> m_Events = new();

    private readonly record struct TriggerPair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    /// <summary>One physics step of the world's fixed step; runs in the physics slot.</summary>
    private void Step()
    {
        float dt = World.Clock.FixedDeltaTime;
        ReadTransforms();
        for (int i = 0; i < m_Bodies.Count; i++) StepBody(m_Bodies[i], dt);
        StepTriggers();
    }

    /// <summary>Runs one step of <paramref name="dt"/> seconds by hand (tests, tools); the frame runs it by itself.</summary>
    public void Simulate(float dt)
    {
        // The negated comparison turns away NaN as well as zero and negative steps.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        ReadTransforms();
        for (int i = 0; i < m_Bodies.Count; i++) StepBody(m_Bodies[i], dt);
        StepTriggers();
    }

    private void StepBody(RigidBody body, float dt)
    {
        if (body.IsKinematic || body.m_Sleeping)
        {
            body.DropForces();
            return;
        }
        body.Integrate(dt, Gravity);
        m_BodyColliders.Clear();
        body.SceneObject.GetComponentsInChildren(m_BodyColliders);
        bool grounded = false;
        Span<Vector4> proxies = stackalloc Vector4[16];
        for (int pass = 0; pass < ContactPasses; pass++)
        {
            bool touched = false;
            foreach (var c in m_BodyColliders)
            {
                // Skips colliders that are not registered (index -1) and those carried by a nearer
                // body further down the hierarchy.
                if (c.IsTrigger || c.m_Index < 0 || !ReferenceEquals(c.Body, body)) continue;
                if (!c.Refresh()) continue;
                int count = c.GetProxySpheres(proxies);
                m_Candidates.Clear();
                m_Grid.Query(c.m_Bounds, m_Candidates, NextStamp());
                foreach (var other in m_Candidates)
                {
                    if (other.IsTrigger || ReferenceEquals(other, c)) continue;
                    var otherBody = other.Body;
                    // Only colliders without a body, or with another body that is kinematic, block
                    // this one.
                    if (otherBody is not null && (!otherBody.IsKinematic || ReferenceEquals(otherBody, body))) continue;
                    if (!Deepest(other, proxies[..count], out var normal, out float depth)) continue;
                    Resolve(body, c, other, normal, depth);
                    touched = true;
                    // A normal with Y above 0.5 leans less than 60 degrees from straight up, so
                    // the surface counts as ground; walls and ceilings do not.
                    if (normal.Y > 0.5f) grounded = true;
                    // Resolve has moved the transform, so the proxies must be read again before
                    // the next candidate, or the same push would be applied twice.
                    if (!c.Refresh()) break;
                    count = c.GetProxySpheres(proxies);
                }
            }
            if (!touched) break;
        }
        // Resting on something and hardly moving: stop for good until pushed again.
        if (grounded && body.Velocity.LengthSquared() < SleepSpeed * SleepSpeed)
        {
            // The slow steps must follow one another: one step that is faster or without ground
            // sets the count back to zero.
            if (++body.m_StillSteps >= StepsBeforeSleep) body.Rest();
        }
        else body.m_StillSteps = 0;
        // Files the moved colliders, the body's triggers included, in the grid at their new
        // places; later bodies and the trigger pass query that grid.
        for (int i = 0; i < m_BodyColliders.Count; i++)
            if (m_BodyColliders[i].m_Index >= 0) Sync(m_BodyColliders[i]);
    }

    private static bool Deepest(Collider other, ReadOnlySpan<Vector4> proxies, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        bool any = false;
        foreach (var p in proxies)
        {
            // Depth starts at 0, so only a real penetration is taken, and on equal depths the
            // earlier proxy wins.
            if (!other.SphereContact(new Vector3(p.X, p.Y, p.Z), p.W, out var n, out float d) || d <= depth) continue;
            normal = n;
            depth = d;
            any = true;
        }
        return any && depth > 1e-6f;
    }

    private static void Resolve(RigidBody body, Collider own, Collider other, Vector3 normal, float depth)
    {
        var t = body.Transform;
        t.Position += normal * depth;
        var v = body.Velocity;
        float into = Vector3.Dot(v, normal);
        // Already moving away or along the surface: the position is corrected but the speed is
        // left alone.
        if (into >= 0f) return;
        float bounce = Math.Clamp(MathF.Max(own.Bounciness, other.Bounciness), 0f, 1f);
        // Cancels the speed into the surface and adds the bounce. Falling at 4 with bounce 0.5
        // gives an impulse of 6, so the body leaves at 2.
        float impulse = -(1f + bounce) * into;
        v += normal * impulse;
        // Sliding friction takes at most μ times the push into the surface from the sideways speed.
        var along = v - normal * Vector3.Dot(v, normal);
        float speed = along.Length();
        if (speed > 0f)
        {
            float friction = Math.Clamp((own.Friction + other.Friction) * 0.5f, 0f, 1f) * impulse;
            // With friction 0.6 and an impulse of 4 the limit is 2.4: a sideways speed of 2 stops,
            // while 3 drops to 0.6. Friction therefore never reverses the slide.
            v -= speed <= friction ? along : along * (friction / speed);
        }
        body.SetVelocityFromContact(v);
    }

    private void StepTriggers()
    {
        (m_PreviousOverlaps, m_Overlaps) = (m_Overlaps, m_PreviousOverlaps);
        m_Overlaps.Clear();
        var colliders = m_Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || !trigger.m_ShapeValid || !trigger.m_InGrid) continue;
            // A sphere that moved since the last step (a flying projectile) sweeps the way between, so it cannot
            // jump over what it passed.
            var sphere = trigger as SphereCollider;
            bool swept = sphere is not null && sphere.m_HasSwept && sphere.m_SweptFrom != sphere.m_WorldCenter;
            var reach = trigger.m_Bounds;
            // The box now covers the sphere at both ends of its path, and so everything between;
            // otherwise the grid query would miss colliders passed on the way.
            if (swept) reach.Include(new Bounds(sphere!.m_SweptFrom, new Vector3(sphere.m_WorldRadius * 2f)));
            m_Candidates.Clear();
            m_Grid.Query(reach, m_Candidates, NextStamp());
            foreach (var other in m_Candidates)
            {
                if (ReferenceEquals(other, trigger) || !other.m_ShapeValid) continue;
                if (ReferenceEquals(other.SceneObject, trigger.SceneObject)) continue;
                var body = trigger.Body;
                // Colliders carried by the same body do not trigger each other.
                if (body is not null && ReferenceEquals(body, other.Body)) continue;
                if (!reach.Intersects(other.m_Bounds)) continue;
                if (swept ? !Shapes.SweptSphereOverlaps(sphere!.m_SweptFrom, sphere.m_WorldCenter, sphere.m_WorldRadius, other)
                          : !trigger.Overlaps(other)) continue;
                // The lower id goes first, so two triggers that find each other give the same key
                // and TryAdd keeps one pair. Ids 3 and 7 give (3 << 32) | 7 = 12884901895 from
                // either side.
                var (a, b) = trigger.m_Id < other.m_Id ? (trigger, other) : (other, trigger);
                m_Overlaps.TryAdd(((long)a.m_Id << 32) | (uint)b.m_Id, new TriggerPair(a, b));
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is not SphereCollider { IsTrigger: true, m_ShapeValid: true } moved) continue;
            // The start of the next step's sweep. Until a sphere has one stored, it is tested only
            // where it stands.
            moved.m_SweptFrom = moved.m_WorldCenter;
            moved.m_HasSwept = true;
        }
        m_Events.Clear();
        foreach (var (key, pair) in m_Overlaps)
            if (!m_PreviousOverlaps.ContainsKey(key)) m_Events.Add(new TriggerEvent(pair.A, pair.B, true));
        // A collider that was disabled since the last step is gone from the list and the grid, so
        // its pairs end here too.
        foreach (var (key, pair) in m_PreviousOverlaps)
            if (!m_Overlaps.ContainsKey(key)) m_Events.Add(new TriggerEvent(pair.A, pair.B, false));
        // Stable order whatever the dictionaries did: by the pair's colliders.
        if (m_Events.Count > 1)
            m_Events.Sort(static (x, y) =>
            {
                // A pair either began or ended, so it occurs once in the list and no two events
                // compare as equal.
                int byA = x.A.m_Id.CompareTo(y.A.m_Id);
                return byA != 0 ? byA : x.B.m_Id.CompareTo(y.B.m_Id);
            });
        for (int i = 0; i < m_Events.Count; i++)
        {
            var e = m_Events[i];
            Deliver(e.A, e.B, e.Enter);
            Deliver(e.B, e.A, e.Enter);
        }
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        // An earlier handler may have destroyed this collider. Only the receiver is checked; the
        // other collider can be passed on destroyed.
        if (self.IsDestroyed) return;
        DeliverTo(self.SceneObject, other, enter);
        var body = self.Body;
        // Skipped when the body sits on the collider's own object, whose handlers have just been
        // called.
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) DeliverTo(body.SceneObject, other, enter);
    }

    private void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) handler.OnTriggerEntered(other);
                else handler.OnTriggerLeft(other);
            }
            catch (Exception e)
            {
                // One failing handler is logged and the remaining handlers still hear the event.
                World.Log.Exception(e, components[i]);
            }
        }
    }
}
