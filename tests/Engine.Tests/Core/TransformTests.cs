/*
 * Checks the geometry of Transform: parenting, Euler angles, axis directions, rotations, point
 * conversions and the refusal of bad input. Each test builds transforms through SceneObject in the
 * world of a fresh HeadlessHost and compares them with values worked out by hand. Angles are in
 * degrees, and a yaw of +90 turns forward (+Z) to right (+X); the expected vectors rest on that
 * convention. Near allows for rounding, while refused values are compared exactly, since nothing
 * may have changed.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The distance must be strictly below the tolerance, so a NaN in either vector fails the check
    /// too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsOrResetsTheWorldPlacement()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("Kept").Transform;
        kept.Position = new Vector3(10, 0, 5);
        kept.SetParent(parent, keepWorldPlacement: true);
        Near(new Vector3(10, 0, 5), kept.Position);
        // To keep a world scale of 1 under a parent scaled by 2, the local scale has to become
        // 0.5.
        Near(Vector3.One * 0.5f, kept.LocalScale);

        var moved = new SceneObject("Moved").Transform;
        moved.LocalPosition = new Vector3(0, 0, 1);
        moved.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(0, 0, 1), moved.LocalPosition);
        // Yaw 90° turns local +Z to world +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), moved.Position);
        Near(Axes.Right, moved.Forward);

        // Without the second argument the world placement is kept, and the object becomes a root
        // of the active scene.
        moved.SetParent(null);
        Near(new Vector3(12, 0, 0), moved.Position);
        Assert.Contains(moved.SceneObject, m_Host.World.ActiveScene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new SceneObject("E").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = Transform.FromEuler(t.EulerAngles);
        // Compares rotations and not angles, because different angle triples can describe one
        // rotation. A quaternion and its negative do so as well, hence the absolute value of the
        // dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.Rotation)) > 0.99999f);
    }

    [Fact]
    public void AxesFollowTheConvention()
    {
        var t = new SceneObject("Axes").Transform;
        Near(Axes.Forward, t.Forward);
        Near(Axes.Right, t.Right);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Axes.Right, t.Forward);
        // The same yaw that takes +Z to +X takes +X to -Z.
        Near(-Axes.Forward, t.Right);
        t.EulerAngles = new Vector3(90, 0, 0); // pitch down
        Near(-Axes.Up, t.Forward);
    }

    [Fact]
    public void RotateAroundAPointLookAlongAndPointConversions()
    {
        var t = new SceneObject("Orbit").Transform;
        t.Position = new Vector3(5, 0, 0);
        t.RotateAround(Vector3.Zero, Axes.Up, 90);
        // A quarter turn about the up axis carries the offset (5, 0, 0) from +X to -Z, giving (0,
        // 0, -5).
        Near(new Vector3(0, 0, -5), t.Position);

        t.LookAlong(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);

        var child = new SceneObject("Child").Transform;
        child.SetParent(t, false);
        var world = t.TransformPoint(new Vector3(1, 2, 3));
        Near(new Vector3(1, 2, 3), t.InverseTransformPoint(world));

        // The look direction already lies 45° from +Z towards +X, so another 45° ends exactly on
        // +X.
        t.RotateAboutWorldAxis(Axes.Up, 45);
        Near(Axes.Right, t.Forward);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedAndLogged()
    {
        var errors = new List<string>();
        m_Host.World.Log.MessageLogged += e => errors.Add(e.Message);
        var t = new SceneObject("Finite").Transform;
        t.Position = new Vector3(1, 2, 3);
        // One bad component rejects the whole assignment: the position stays (1, 2, 3), and each
        // of the three refusals logs one message.
        t.Position = new Vector3(float.NaN, 0, 0);
        t.LocalScale = new Vector3(float.PositiveInfinity, 1, 1);
        t.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        Near(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.Equal(3, errors.Count(m => m.Contains("non-finite")));
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.SetParent(a);
        // This would close a loop, a under b under a; the call leaves both parents as they were
        // and does not throw.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }
}
