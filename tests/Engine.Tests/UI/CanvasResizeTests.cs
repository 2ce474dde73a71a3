using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas laid out for 1280 × 720 stays usable in a window resized to any shape.</summary>
public sealed class CanvasResizeTests : UIFixture
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]     // wider: the height decides, the canvas gets wider
    [InlineData(800, 720, 0.625f)]  // narrower than 16:9: the width decides
    [InlineData(640, 1000, 0.5f)]
    public void TheScaleFollowsTheHeightUnlessTheWindowIsTooNarrowAndSideAnchoredPanelsNeverOverlap(int width, int height, float scale)
    {
        var canvas = MakeCanvas();
        canvas.ReferenceHeight = 720;
        canvas.ReferenceWidth = 1280;
        var (left, _) = MakeButton(canvas.Transform, "Left", Vector2.Zero, new Vector2(600, 100));
        var right = MakeRect(canvas.Transform, "Right", Vector2.Zero, new Vector2(600, 100));
        right.AnchorMin = right.AnchorMax = right.Pivot = new Vector2(1, 0);
        int clicks = 0;
        left.OnClick.AddListener(() => clicks++);

        m_Host.World.Rendering.Screen.SetSize(width, height);
        Tap(10, 10);

        Assert.Equal(scale, canvas.Scale, 4);
        var l = left.GetComponent<UIRect>()!.GetScreenRect();
        var r = right.GetScreenRect();
        Assert.True(l.Min.X + l.Size.X <= r.Min.X + 1e-3f, $"{l} overlaps {r}");
        Assert.Equal(width, r.Min.X + r.Size.X, 3);
        // The pointer finds the button where it is drawn.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithoutAReferenceWidthOnlyTheHeightCounts()
    {
        var canvas = MakeCanvas();
        canvas.ReferenceHeight = 720;
        m_Host.World.Rendering.Screen.SetSize(800, 1440);
        m_Host.RunFrame();
        Assert.Equal(2f, canvas.Scale, 4);
    }
}
