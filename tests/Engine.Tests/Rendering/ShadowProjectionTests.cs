/*
 * Checks the matrix that ShadowProjection.Fit makes from a camera and a light direction. Clip
 * takes known world points through it, and the results show whether the shadow box is centred on
 * the ground the camera looks at and covers its surroundings.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShadowProjectionTests
{
    private static Vector3 Clip(Matrix4x4 m, Vector3 p)
    {
        // Row-vector order, as System.Numerics has it, then the divide by W.
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void TheShadowBoxCoversTheGroundTheCameraLooksAtAndOrdersDepthAlongTheLight()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera", host.World).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 10, -10);
        // From height 10 at 45 degrees the view meets the ground 10 units ahead, at z 0.
        camera.Transform.EulerAngles = new Vector3(45, 0, 0); // looking down at (10, 0, 0)
        var light = new Vector3(-0.4f, -1f, 0.6f);
        var m = ShadowProjection.Fit(camera, light, 40f, 1024);

        var focus = Clip(m, new Vector3(10, 0, 0));
        Assert.InRange(focus.X, -0.01f, 0.01f);
        Assert.InRange(focus.Y, -0.01f, 0.01f);
        // Each point lies within 20 units of the focus, half of the 40 passed to Fit.
        foreach (var corner in new[] { new Vector3(-8, 0, -8), new Vector3(28, 0, 8), new Vector3(10, 5, 18) })
        {
            var c = Clip(m, corner);
            Assert.True(MathF.Abs(c.X) < 1f && MathF.Abs(c.Y) < 1f && MathF.Abs(c.Z) < 1f, $"{corner} lands at {c}");
        }
        // Nearer the light is less deep: a caster above the ground shadows it.
        var above = Clip(m, new Vector3(10, 0, 0) - Vector3.Normalize(light) * 3f);
        Assert.True(above.Z < focus.Z);
        // Moving along the light changes only the depth, so X stays centred.
        Assert.InRange(above.X, -0.01f, 0.01f);
    }

    [Fact]
    public void AnOverviewFartherFromTheGroundThanTheShadowDistanceStillHasItsShadowsWhereItLooks()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera", host.World).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 36.5f, -24.6f);
        camera.Transform.EulerAngles = new Vector3(56, 0, 0); // the ground point is 44 units ahead, near (0, 0, 0)
        // 44 is more than the 40 passed, so a box limited to that reach along the view would miss
        // the ground point.
        var m = ShadowProjection.Fit(camera, new Vector3(-0.4f, -1f, 0.5f), 40f, 1024);

        var looked = Clip(m, Vector3.Zero);
        Assert.True(MathF.Abs(looked.X) < 0.1f && MathF.Abs(looked.Y) < 0.1f && MathF.Abs(looked.Z) < 1f, $"the ground looked at lands at {looked}");
    }
}
