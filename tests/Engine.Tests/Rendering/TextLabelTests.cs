/*
 * Checks where a text label lands on screen: first the pure pivot arithmetic, then the choice
 * between following the main camera and using a fixed position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextLabelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The result is the block's lower-left corner with y growing upwards. Center gives 100 - 80/2
    /// = 60 and 50 - 20/2 = 40; TopLeft keeps x and gives 50 - 20 = 30.
    /// </summary>
    [Theory]
    [InlineData(TextPivot.BottomLeft, 100f, 50f)]
    [InlineData(TextPivot.TopLeft, 100f, 30f)]
    [InlineData(TextPivot.Center, 60f, 40f)]
    [InlineData(TextPivot.TopRight, 20f, 30f)]
    [InlineData(TextPivot.Bottom, 60f, 50f)]
    public void PivotPicksThePointOfTheBlockAtThePosition(TextPivot pivot, float x, float y)
    {
        // An 80×20 block pivoted at (100, 50).
        Assert.Equal(new Vector2(x, y), TextLabel.BlockOrigin(pivot, new Vector2(100, 50), new Vector2(80, 20)));
    }

    [Fact]
    public void FollowingLabelsGoWhereTheMainCameraSeesThemAndHideBehindIt()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var label = new SceneObject("Label").AddComponent<TextLabel>();
        label.FollowTransform = true;
        label.WorldOffset = new Vector3(0, 0, 10);

        Assert.True(label.TryGetScreenPosition(out var p));
        Assert.Equal(new Vector2(640, 360), p);

        label.WorldOffset = new Vector3(0, 0, -10);
        Assert.False(label.TryGetScreenPosition(out _));

        // The label is in front again, so only the disabled camera can make this fail.
        camera.Enabled = false;
        label.WorldOffset = new Vector3(0, 0, 10);
        Assert.False(label.TryGetScreenPosition(out _));

        // A label that does not follow returns ScreenPosition as it stands, even though the camera
        // is still disabled.
        label.FollowTransform = false;
        label.ScreenPosition = new Vector2(5, 6);
        Assert.True(label.TryGetScreenPosition(out p));
        Assert.Equal(new Vector2(5, 6), p);
    }
}
