/*
 * Checks ray casts, closest points and bounds of sphere, box and capsule colliders against
 * distances worked out by hand, and the physics system's search against a plain loop over the
 * colliders. Make places a named collider on its own object, the test then changes its shape or
 * transform, and the next query must reflect that with no frame run in between. Log messages are
 * captured from construction on, since refused input is reported there and not thrown.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<LogEntry> m_Log = new();

    public RaycastTests() => m_Host.World.Log.AddSink(m_Log.Add);

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    private PhysicsSystem Physics => PhysicsSystem.Of(World);

    private T Make<T>(string name, Vector3 at, int layer = 0) where T : Collider, new()
    {
        // Layer 0 by default, so a collider made without a layer is missed by a mask that holds
        // only layer 12.
        var obj = new SceneObject(name, World) { Layer = layer };
        obj.Transform.Position = at;
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The girl's line test: from inside her own capsule towards a target capsule 10 units ahead on layer 12,
    /// with one thing changed per case.
    /// </summary>
    [Theory]
    [InlineData("start inside", "Target")]
    [InlineData("layer mask 4096 passes a blocker on another layer", "Target")]
    [InlineData("all layers meet the blocker", "Blocker")]
    [InlineData("disabled blocker", "Target")]
    [InlineData("within the maximum distance", "Target")]
    [InlineData("beyond the maximum distance", null)]
    [InlineData("target carried by a rigid body", "Fighter")]
    public void TheFirstHitOfTheLineTest(string what, string? expected)
    {
        var girl = Make<CapsuleCollider>("Girl", new Vector3(0, 1, 0), layer: 12);
        var target = Make<CapsuleCollider>("Target", new Vector3(0, 1, 10), layer: 12);
        // 4096 is 1 << 12, the bit of the layer that girl and target share. Her own capsule
        // therefore passes the mask too, and is left out only because the ray starts inside it.
        int mask = 4096;
        float maxDistance = 1000f;
        switch (what)
        {
            case "layer mask 4096 passes a blocker on another layer":
                Make<BoxCollider>("Blocker", new Vector3(0, 1, 5));
                break;
            case "all layers meet the blocker":
                Make<BoxCollider>("Blocker", new Vector3(0, 1, 5));
                mask = PhysicsSystem.AllLayers;
                break;
            case "disabled blocker":
                Make<BoxCollider>("Blocker", new Vector3(0, 1, 5), layer: 12).Enabled = false;
                break;
            case "within the maximum distance":
                // The target's near surface is at 10 - 0.5 = 9.5, so 9.6 just reaches it and 9.4
                // just falls short.
                maxDistance = 9.6f;
                break;
            case "beyond the maximum distance":
                maxDistance = 9.4f;
                break;
            case "target carried by a rigid body":
            {
                // The collider sits on a bone under the fighter, which carries the body.
                var fighter = new SceneObject("Fighter", World) { Layer = 12 };
                fighter.Transform.Position = new Vector3(0, 0, 10);
                fighter.AddComponent<RigidBody>().IsKinematic = true;
                // Keeping the world position leaves the target at (0, 1, 10), so the expected
                // distance stays 9.5; taking its old position as local would move it to z = 20.
                target.Transform.SetParent(fighter.Transform, true);
                target.SceneObject.Name = "Bone";
                break;
            }
        }
        // The direction is 10 units long and not normalized, yet the distance below is 9.5 in
        // world units, not a fraction of the direction.
        var ray = new Ray(girl.Transform.Position, target.Transform.Position - girl.Transform.Position);
        bool hit = Physics.Raycast(ray, out var first, maxDistance, mask);
        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        // The hit's Transform is that of the rigid body carrying the collider, hence "Fighter" and
        // not "Bone". Its SceneObject is still the collider's own, as checked further down.
        Assert.Equal(expected, first.Transform.Name);
        if (first.Collider == target)
        {
            Assert.Equal(9.5f, first.Distance, 4);
            Assert.Equal(new Vector3(0, 1, 9.5f), first.Point);
            Assert.Equal(-Axes.Forward, first.Normal);
            Assert.Equal(target.SceneObject, first.SceneObject);
        }
    }

    [Fact]
    public void ShapesAreMetWhereTheyAreTurnedScaledAndMovedNow()
    {
        var box = Make<BoxCollider>("Box", new Vector3(0, 0, 10));
        box.Size = new Vector3(2, 2, 2);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var ray = new Ray(Vector3.Zero, Axes.Forward);
        Assert.True(Physics.Raycast(ray, out var hit));
        // Turned by 45 degrees, the 2-unit square points a corner at the ray, and half its
        // diagonal is √2, so the hit is at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 4); // the turned box shows its edge

        box.Transform.LocalScale = new Vector3(3, 1, 1);
        box.Transform.EulerAngles = Vector3.Zero;
        // The scale makes the box 6 wide, from x = -0.5 to 5.5, so the ray at x = 0 meets its
        // front at z = 19. Without the scale it would begin at x = 1.5 and be missed.
        box.Transform.Position = new Vector3(2.5f, 0, 20); // moved by code: seen by the very next query
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(19f, hit.Distance, 4);

        var parent = new SceneObject("Arm", World);
        var sphere = Make<SphereCollider>("Hand", Vector3.Zero);
        sphere.Transform.SetParent(parent.Transform, false);
        sphere.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.Position = new Vector3(0, 0, 4); // a bone moved with its parent
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(sphere, hit.Collider);
        // The hand's centre is at 4 + 1 = 5 and the default radius is 0.5, which gives 4.5. The
        // box behind it at 19 must lose to it.
        Assert.Equal(4.5f, hit.Distance, 4);

        var capsule = Make<CapsuleCollider>("Pole", new Vector3(0, 0, 2));
        capsule.Axis = CapsuleAxis.X;
        capsule.Height = 4f;
        capsule.Radius = 0.25f;
        Assert.True(Physics.Raycast(new Ray(new Vector3(1.8f, 0, 0), Axes.Forward), out hit));
        Assert.Equal(capsule, hit.Collider);
        // Height counts the caps, so the inner segment reaches 4 / 2 - 0.25 = 1.75 along x. The
        // ray at 1.8 meets the round cap at a depth of about 0.245, so the hit is at about 1.755.
        Assert.Equal(2f - MathF.Sqrt(0.25f * 0.25f - 0.05f * 0.05f), hit.Distance, 4); // on the cap, 0.05 past the segment's end

        var all = new List<RayHit>();
        Assert.Equal(3, Physics.RaycastAll(ray, all));
        // The hits come nearest first, which here is the reverse of the order in which the
        // colliders were made.
        Assert.Equal(new[] { "Pole", "Hand", "Box" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void BoundsAndClosestPoints()
    {
        var sphere = Make<SphereCollider>("S", new Vector3(0, 0, 0));
        sphere.Radius = 1f;
        var box = Make<BoxCollider>("B", new Vector3(10, 0, 0));
        box.Size = new Vector3(2, 4, 2);
        var capsule = Make<CapsuleCollider>("C", new Vector3(-10, 0, 0));

        Assert.Equal(new Vector3(1, 0, 0), sphere.NearestPoint(new Vector3(5, 0, 0)));
        Assert.Equal(new Vector3(0.2f, 0, 0), sphere.NearestPoint(new Vector3(0.2f, 0, 0))); // inside: the point itself
        // Each coordinate is clamped to the box on its own: x from 0 to the face at 9, y from 5 to
        // the top at 2.
        Assert.Equal(new Vector3(9, 2, 0), box.NearestPoint(new Vector3(0, 5, 0)));
        Assert.Equal(new Vector3(-10, 1f, 0), capsule.NearestPoint(new Vector3(-10, 7, 0))); // height 2 with the caps
        // The segment inside the default capsule runs from y = -0.5 to 0.5, so this point is level
        // with its upper end and the nearest point is one radius, 0.5, out to the side.
        Assert.Equal(new Vector3(-9.5f, 0.5f, 0), capsule.NearestPoint(new Vector3(-5, 0.5f, 0)));
        Assert.Equal(new Bounds(new Vector3(-10, 0, 0), new Vector3(1, 2, 1)), capsule.Bounds);

        box.Transform.EulerAngles = new Vector3(0, 0, 90);
        // A quarter turn about z swaps the x and y extents, (2, 4, 2) to (4, 2, 2). The tolerance
        // takes up the rounding of the rotation.
        Assert.Equal(new Vector3(4, 2, 2), box.Bounds.Size, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(12, 1, 0), box.NearestPointOnBounds(new Vector3(20, 1, 0)), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ZeroSizeAndNonFiniteInputIsRefusedWithAMessage()
    {
        var flat = Make<SphereCollider>("Flat", new Vector3(0, 0, 5));
        flat.Radius = 0f;
        var box = Make<BoxCollider>("Sheet", new Vector3(0, 0, 8));
        box.Size = new Vector3(1, 0, 1);
        var ray = new Ray(Vector3.Zero, Axes.Forward);
        Assert.False(Physics.Raycast(ray, out _));
        // One message for each of the two colliders. The second cast skips them again but adds no
        // new message, so the count stays at 2.
        Assert.Equal(2, m_Log.Count(e => e.Message.Contains("size is zero or not finite", StringComparison.Ordinal)));
        Assert.False(Physics.Raycast(ray, out _));
        Assert.Equal(2, m_Log.Count(e => e.Message.Contains("size is zero or not finite", StringComparison.Ordinal))); // said once

        flat.Radius = 0.5f; // mended: it takes part again
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        // A bad ray is refused before any hit is looked for: both a start and a maximum distance
        // that are not numbers give false, with one message each.
        Assert.False(Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Axes.Forward), out _));
        Assert.False(Physics.Raycast(ray, out _, float.NaN));
        Assert.Equal(2, m_Log.Count(e => e.Message.StartsWith("Ray cast refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBroadPhaseFindsWhatLookingAtEveryColliderFinds()
    {
        // The fixed seed makes the scene and rays the same on every run of the same runtime. The
        // draws share one sequence, so adding or moving a call to Next changes everything that
        // follows it.
        var random = new Random(7);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var at = new Vector3(Next(-60, 60), Next(-5, 5), Next(-60, 60));
            Collider c = (i % 3) switch
            {
                0 => Make<SphereCollider>("S" + i, at),
                1 => Make<BoxCollider>("B" + i, at),
                _ => Make<CapsuleCollider>("C" + i, at),
            };
            c.Transform.LocalScale = new Vector3(Next(0.3f, 3f), Next(0.3f, 3f), Next(0.3f, 3f));
            c.Transform.EulerAngles = new Vector3(Next(0, 360), Next(0, 360), Next(0, 360));
            // Applied after the random scale is drawn, so these twelve objects use up as many
            // numbers as the others. They fall on all three shapes, four of each.
            if (i % 50 == 0) c.Transform.LocalScale = new Vector3(90, 0.5f, 90); // floors that fill many cells
            colliders.Add(c);
        }
        for (int i = 0; i < 300; i++)
        {
            var ray = new Ray(new Vector3(Next(-80, 80), Next(-10, 10), Next(-80, 80)),
                new Vector3(Next(-1, 1), Next(-1, 1), Next(-1, 1)));
            // Every fourth ray gets a limit between 1 and 40, the rest have none, so both kinds of
            // search are covered.
            float max = i % 4 == 0 ? Next(1, 40) : float.PositiveInfinity;
            Collider? best = null;
            float bestDistance = max;
            // The reference answer: each collider is asked directly and the nearest hit is kept.
            // The null check lets the first hit count even when it lies exactly at the limit.
            foreach (var c in colliders)
                if (c.Raycast(ray, out var h, max) && (best is null || h.Distance < bestDistance))
                {
                    best = c;
                    bestDistance = h.Distance;
                }
            Assert.Equal(best is not null, Physics.Raycast(ray, out var hit, max));
            // Distances are compared, not colliders, so two colliders met at the same distance may
            // be reported either way.
            if (best is not null) Assert.Equal(bestDistance, hit.Distance, 4);
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// one constant for every vector keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
