/*
 * Checks ToolKit's scene helpers: camera capture, screen-to-UI mapping, distances, angles, layers
 * and the native bridge call. A test that needs a world or a log opens a UtilHost first, and the
 * scene objects and static ToolKit calls after it work against that host until it is disposed.
 * Expected values are worked out by hand from a fixed screen size or mover position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using GameFramwork;

namespace Game.Tests.Util;

public class ToolKitSceneTests
{
    [Fact]
    public void CaptureMainCamera_IsAScreenSizedRgbPicture_OrNullWithoutACamera()
    {
        using var host = new UtilHost();
        Assert.Null(ToolKit.CaptureMainCamera());
        // A missing camera is reported as exactly one logged error beside the null result, not as
        // an exception.
        Assert.Single(host.Errors);

        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 0f);
        host.Host.RunFrame();
        var sprite = ToolKit.CaptureMainCamera();

        Assert.NotNull(sprite);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        var picture = sprite.Texture;
        Assert.Equal(new Vector2(picture.Width, picture.Height), sprite.Rect.Size);
        var screen = host.Host.World.Rendering.Screen;
        Assert.Equal((screen.Width, screen.Height, TextureFormat.Rgb24), (picture.Width, picture.Height, picture.Format));
        // Rgb24 takes three bytes a pixel, so this slice is one whole pixel, and the background's
        // 1, 0, 0 becomes 255, 0, 0.
        Assert.Equal(new byte[] { 255, 0, 0 }, picture.Pixels[..3]);
    }

    /// <summary>
    /// The offset from the screen's centre is scaled by UI size over screen size: for (960, 180),
    /// (960 - 640) * 1920 / 1280 = 480 and (180 - 360) * 1080 / 720 = -270.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -960f, -540f)]
    [InlineData(1280f, 720f, 960f, 540f)]
    [InlineData(960f, 180f, 480f, -270f)]
    public void ScreenPointsMapToTheCentreOfAUIRectangle(float x, float y, float ux, float uy)
    {
        using var host = new UtilHost();
        host.Host.World.Rendering.Screen.SetSize(1280, 720);
        Assert.Equal(new Vector2(ux, uy), ToolKit.GetUIPosition(new Vector2(x, y), new Vector2(1920f, 1080f)));
    }

    [Fact]
    public void AUIRectGivesItsLaidOutSize()
    {
        using var host = new UtilHost();
        host.Host.World.Rendering.Screen.SetSize(1280, 720);
        var canvas = new SceneObject("Canvas").AddComponent<Engine.UI.Canvas>();
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rect = panel.AddComponent<Engine.UI.UIRect>();
        rect.Stretch();
        // The layout has to run before the rect's size is read. The stretched panel then measures
        // 1280 by 720 like the screen, so the offset (320, -180) comes back unscaled.
        canvas.Layout();
        Assert.Equal(new Vector2(320f, -180f), ToolKit.GetUIPosition(new Vector2(960f, 180f), rect));
    }

    [Fact]
    public void ScreenHalvesAreWholePixels()
    {
        using var host = new UtilHost();
        // Odd sizes expose the integer halving: 51 - 50 and 26 - 25 give 1, where halves of 50.5
        // and 25.5 would give 0.5.
        host.Host.World.Rendering.Screen.SetSize(101, 51);
        // w/2 = 50, h/2 = 25: the centre pixel of an odd screen is not quite the rectangle's centre.
        Assert.Equal(new Vector2(1f, 1f), ToolKit.GetUIPosition(new Vector2(51f, 26f), new Vector2(101f, 51f)));
    }

    [Fact]
    public void DistanceWithoutY_IgnoresHeights()
    {
        // Only x and z count: sqrt(3 * 3 + 4 * 4) = 5, although the heights differ by 107.
        Assert.Equal(5f, ToolKit.DistanceWithoutY(new Vector3(0, 100, 0), new Vector3(3, -7, 4)));
    }

    [Fact]
    public void SetLayer_ReachesEveryDescendant()
    {
        using var host = new UtilHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        var grandchild = new SceneObject("Grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        var outside = new SceneObject("Outside");

        ToolKit.SetLayer(root.Transform, 12);
        // A null root must be accepted without throwing.
        ToolKit.SetLayer(null, 3);

        Assert.Equal(new[] { 12, 12, 12, 0 }, new[] { root.Layer, child.Layer, grandchild.Layer, outside.Layer });
    }

    /// <summary>
    /// The mover is unrotated, so forward is +z. Left and right both give 90 because the angle has
    /// no sign, and a target at the mover's own position gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(-10f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(5f, 0f, 5f, 45f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void AngleTo_IsUnsignedDegreesFromForward(float x, float y, float z, float degrees)
    {
        using var host = new UtilHost();
        var mover = new SceneObject("Mover").Transform;
        mover.Position = new Vector3(1, 2, 3);
        Assert.Equal(degrees, mover.AngleTo(new Vector3(1 + x, 2 + y, 3 + z)), 3);
    }

    [Fact]
    public void DistanceTo_IsTheWorldDistance_AndFarWithoutATransform()
    {
        using var host = new UtilHost();
        var mover = new SceneObject("Mover").Transform;
        mover.Position = new Vector3(1, 1, 1);
        Assert.Equal(MathF.Sqrt(3f), mover.DistanceTo(new Vector3(2, 2, 2)), 5);
        // The extension method accepts a null receiver and answers float.MaxValue, so a missing
        // transform compares as farther than real targets.
        Assert.Equal(float.MaxValue, ((Transform?)null).DistanceTo(Vector3.Zero));
    }

    [Fact]
    public void TheNativeBridge_IsALoggedNoOpHere()
    {
        using var host = new UtilHost();
        ToolKit.CallAndroidMethod("ShowToast", "hello");
        ToolKit.CallAndroidMethod("Vibrate");
        Assert.Contains(host.Infos, m => m.Contains("ShowToast(hello)"));
        Assert.Contains(host.Infos, m => m.Contains("Vibrate()"));
        Assert.Empty(host.Errors);
    }
}
