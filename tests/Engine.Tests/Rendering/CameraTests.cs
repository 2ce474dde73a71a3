/*
 * Checks the camera's conversions between world, screen and ray, how the main camera and the draw
 * order are chosen, and what a headless render returns. Each test builds its cameras with
 * MakeCamera in the world of m_Host, whose screen is 1280 by 720 unless the test resizes it.
 * Screen positions have their origin at the lower left and carry the depth along the camera's
 * forward axis in Z, which is what lets a point be converted back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with a fresh world and no
    /// cameras. The world has to exist before MakeCamera adds objects.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Sets both the field of view and the orthographic size whatever the projection, so a test can
    /// switch projection by one flag. The expected edges below rest on these numbers: half of 50°
    /// is 25°, and a size of 4 is half the view's height.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, string name = "Camera")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 4f;
        return camera;
    }

    /// <summary>
    /// Compares by distance because the conversions round in single precision; the caller picks a
    /// tolerance to suit the size of its numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The same three poses for each projection: at the origin, yawed and pitched, and with roll as
    /// well, so an error in the order of rotations would show.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Poses => new()
    {
        { false, Vector3.Zero, Vector3.Zero },
        { false, new Vector3(3, 5, -12), new Vector3(20, 35, 0) },
        { false, new Vector3(-40, 2, 7), new Vector3(-10, 200, 15) },
        { true, Vector3.Zero, Vector3.Zero },
        { true, new Vector3(3, 5, -12), new Vector3(20, 35, 0) },
        { true, new Vector3(-40, 2, 7), new Vector3(-10, 200, 15) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldToScreenToWorldComesBackAndAgreesWithTheMatrices(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, position, euler);
        var t = camera.Transform;
        // System.Numerics treats vectors as rows, so the view matrix stands on the left and is
        // applied first.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect);
        var points = new[]
        {
            t.Position + t.Forward * 10f,
            t.Position + t.Forward * 25f + t.Right * 3f - t.Up * 2f,
            t.Position + t.Forward * 3f + t.Right * -1f + t.Up * 0.7f,
        };
        foreach (var world in points)
        {
            var screen = camera.WorldToScreen(world);
            Near(world, camera.ScreenToWorld(screen), 1e-3f);

            // What the device draws (clip space through the viewport) lands where the conversion says.
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // Dividing by W gives -1 to 1 across the screen, and the rest maps that to pixels: 0
            // becomes (0 + 1) * 0.5 * 1280 = 640, the middle.
            var pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * 1280f, (clip.Y / clip.W + 1f) * 0.5f * 720f);
            Assert.True(Vector2.Distance(pixel, new Vector2(screen.X, screen.Y)) < 0.05f, $"{pixel} vs {screen}");
            // Depth after the divide runs from -1 to 1 here, not from 0 to 1; points between the
            // clip planes must stay inside that range.
            Assert.InRange(clip.Z / clip.W, -1f, 1f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AxesLandWhereTheConventionSays(bool orthographic)
    {
        // Looking along +Z with +Y up: +X is to the right and +Y up on the screen (origin lower left).
        var camera = MakeCamera(orthographic, Vector3.Zero, Vector3.Zero);
        var centre = camera.WorldToScreen(new Vector3(0, 0, 10));
        Near(new Vector3(640, 360, 10), centre, 1e-3f);
        var right = camera.WorldToScreen(new Vector3(1, 0, 10));
        var up = camera.WorldToScreen(new Vector3(0, 1, 10));
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 1e-3f);
        Assert.True(up.Y > 360 && MathF.Abs(up.X - 640) < 1e-3f);
    }

    [Fact]
    public void PerspectiveEdgesFollowTheFieldOfView()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // At depth 10 the upper edge lies 10 * tan 25°, about 4.66 units, above the axis. The
        // right edge is that times 1280 / 720, about 8.29.
        float halfHeight = 10f * MathF.Tan(25f * MathF.PI / 180f);
        Near(new Vector3(640, 720, 10), camera.WorldToScreen(new Vector3(0, halfHeight, 10)), 1e-2f);
        Near(new Vector3(1280, 360, 10), camera.WorldToScreen(new Vector3(halfHeight * 1280f / 720f, 0, 10)), 1e-2f);

        var ortho = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // In the orthographic view 4 units below the axis is the lower edge, pixel 0, and depth
        // has no part in it.
        Near(new Vector3(640, 0, 3), ortho.WorldToScreen(new Vector3(0, -4, 3)), 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointsBehindTheCameraHaveNegativeDepth(bool orthographic)
    {
        var camera = MakeCamera(orthographic, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        // Yawed 90°: forward is +X.
        Assert.Equal(5f, camera.WorldToScreen(new Vector3(6, 2, 3)).Z, 3);
        // The camera stands at X = 1 and looks along +X, so the depth is -3 - 1 = -4.
        Assert.Equal(-4f, camera.WorldToScreen(new Vector3(-3, 2, 3)).Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenRayPassesThroughTheWorldPoint(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, position, euler);
        var target = camera.Transform.Position + camera.Transform.Forward * 12f + camera.Transform.Right * 2.5f +
                     camera.Transform.Up * 1.5f;
        var screen = camera.WorldToScreen(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The direction has length 1, so this dot product is the distance along the ray to the
        // point nearest the target. GetPoint at that distance must then give the target itself.
        float along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(along > 0, "the point lies in front of the ray's origin");
        Near(target, ray.GetPoint(along), 1e-3f);
        // The ray starts on the near plane.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 4);
    }

    [Fact]
    public void ConversionsUseTheWorldsScreenSize()
    {
        m_Host.World.Rendering.Screen.SetSize(800, 600);
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // The centre moves to half of 800 by 600, so the size is taken from the world and not from
        // a fixed 1280 by 720.
        Near(new Vector3(400, 300, 5), camera.WorldToScreen(new Vector3(0, 0, 5)), 1e-3f);
        Assert.Equal(800f / 600f, camera.Aspect, 5);
    }

    /// <summary>
    /// Goes through the choice step by step: no camera, the first created when none is marked, the
    /// marked one, and back to the first when the marked one is disabled.
    /// </summary>
    [Fact]
    public void MainPrefersTheMarkedCameraAndSkipsDisabledOnes()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(false, Vector3.Zero, Vector3.Zero, "First");
        var marked = MakeCamera(false, Vector3.Zero, Vector3.Zero, "Marked");
        Assert.Same(first, Camera.Main);

        marked.IsMain = true;
        Assert.Same(marked, Camera.Main);

        marked.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Deactivating the object rules its camera out just as disabling the component does.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // Enabled again first, so that the null below is due to the destruction and not to the
        // camera still being disabled.
        marked.Enabled = true;
        marked.SceneObject.Destroy();
        // The result is checked after a frame, which gives the destruction time to take effect.
        m_Host.RunFrame();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void CamerasDrawByDepthThenCreation()
    {
        var a = MakeCamera(false, Vector3.Zero, Vector3.Zero, "A");
        var b = MakeCamera(false, Vector3.Zero, Vector3.Zero, "B");
        var c = MakeCamera(false, Vector3.Zero, Vector3.Zero, "C");
        a.Depth = 1;
        b.Depth = -1;
        // A and C share depth 1, so only their order of creation separates them, while B at -1
        // goes ahead of both.
        c.Depth = 1;
        var order = new List<Camera>();
        m_Host.World.Rendering.GetCamerasInDrawOrder(order);
        Assert.Equal(new[] { "B", "A", "C" }, order.Select(x => x.Name));
    }

    [Fact]
    public void HeadlessRenderToTextureIsFilledWithTheClearColour()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color.Parse("#336699");
        var texture = camera.RenderToTexture(64, 32);
        Assert.Equal((64, 32, TextureFormat.Rgb24), (texture.Width, texture.Height, texture.Format));
        // Three bytes a pixel with no padding between rows: 64 * 32 * 3 = 6144.
        Assert.Equal(64 * 32 * 3, texture.Pixels.Length);
        // The pixel in the far corner, so the fill has to reach the end of the buffer.
        Assert.Equal("#336699", texture.GetPixel(63, 31).ToHex());

        camera.Clear = CameraClear.Sky;
        // With the sky as clear mode the headless picture takes the horizon colour, not the
        // camera's background colour set above.
        m_Host.World.Rendering.Settings.SkyHorizon = Color.Parse("#A0B0C0");
        Assert.Equal("#A0B0C0", camera.RenderToTexture(4, 4, TextureFormat.Rgba32).GetPixel(0, 0).ToHex());
    }
}
