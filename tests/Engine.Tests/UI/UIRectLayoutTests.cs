using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIRectLayoutTests : UIFixture
{
    private static void Near(UIRectangle expected, UIRectangle actual)
    {
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 1e-3f && Vector2.Distance(expected.Size, actual.Size) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    // Inside a 400×200 parent whose lower-left corner is at (100, 50) on the 1280×720 screen.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UIRectangle> Cases => new()
    {
        // Fixed size at the centre, pivot in the middle.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20), new(new(280, 140), new(40, 20)) },
        // Upper-right corner, pivot upper right, pushed 10 left and 5 down.
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -5), new(40, 20), new(new(450, 225), new(40, 20)) },
        // Lower-left corner, pivot lower left.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(3, 4), new(40, 20), new(new(103, 54), new(40, 20)) },
        // Stretched over the parent, inset by 10 on every side.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new(new(110, 60), new(380, 180)) },
        // Across the lower half, 30 taller than the anchors span.
        { Vector2.Zero, new(1, 0.5f), new(0, 0), Vector2.Zero, new(0, 30), new(new(100, 50), new(400, 130)) },
        // Left half, pivot at the right edge, moved right by 8.
        { Vector2.Zero, new(0.5f, 1), new(1, 0.5f), new(8, 0), Vector2.Zero, new(new(108, 50), new(200, 200)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RectsLayOutFromAnchorsPivotPositionAndSize(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 size, UIRectangle expected)
    {
        var canvas = MakeCanvas();
        var parent = MakeRect(canvas.Transform, "Parent", new Vector2(100, 50), new Vector2(400, 200));
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var rect = child.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchored;
        rect.Size = size;

        Near(expected, rect.GetScreenRect());
        // The layout writes the pivot's place into the transform: world positions are screen pixels here.
        var world = child.Transform.Position;
        Near(new UIRectangle(new Vector2(world.X, world.Y) - expected.Size * pivot, expected.Size), expected);
    }

    [Fact]
    public void ScalesAndTheCanvasScaleApplyAboutThePivotAndFollowTheScreen()
    {
        var canvas = MakeCanvas();
        canvas.ReferenceHeight = 360; // the 720-pixel screen is 360 units high: 2 pixels a unit
        var rect = MakeRect(canvas.Transform, "Box", new Vector2(10, 10), new Vector2(50, 20));
        Near(new UIRectangle(new Vector2(20, 20), new Vector2(100, 40)), rect.GetScreenRect());

        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(100, 100);
        rect.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        Near(new UIRectangle(new Vector2(100, 190), new Vector2(200, 20)), rect.GetScreenRect());

        // A right-anchored rect stays at the right edge when the screen widens.
        var right = MakeRect(canvas.Transform, "Right", Vector2.Zero, new Vector2(20, 20));
        right.AnchorMin = right.AnchorMax = right.Pivot = new Vector2(1, 0);
        Near(new UIRectangle(new Vector2(1240, 0), new Vector2(40, 40)), right.GetScreenRect());
        World.Rendering.Screen.SetSize(1440, 720);
        Near(new UIRectangle(new Vector2(1400, 0), new Vector2(40, 40)), right.GetScreenRect());
    }

    [Fact]
    public void MovingTheTransformMovesTheRectAndATemplatePositionIsTaken()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "Box", new Vector2(10, 10), new Vector2(50, 20));
        Assert.Equal(new Vector2(10, 10), rect.GetScreenRect().Min);

        rect.Transform.Position = new Vector3(300, 200, 0);
        Assert.Equal(new Vector2(300, 200), rect.GetScreenRect().Min);
        Assert.Equal(new Vector2(300, 200), rect.AnchoredPosition);

        rect.AnchoredPosition = new Vector2(5, 6);
        Assert.Equal(new Vector2(5, 6), rect.GetScreenRect().Min);

        // Placed with a transform position and no anchored position, as a template may write it.
        var placed = new SceneObject("Placed");
        placed.Transform.SetParent(canvas.Transform, false);
        placed.Transform.LocalPosition = new Vector3(640, 360, 0);
        var centred = placed.AddComponent<UIRect>();
        centred.Size = new Vector2(10, 10);
        Assert.Equal(new Vector2(635, 355), centred.GetScreenRect().Min);
        Assert.Equal(Vector2.Zero, centred.AnchoredPosition); // the canvas centre is the anchor: (640, 360) is no offset
    }

    [Fact]
    public void MapFromCameraPutsAnElementOverAWorldPoint()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 2, -10);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.IsMain = true;
        var canvas = MakeCanvas();
        var label = MakeRect(canvas.Transform, "Label", Vector2.Zero, new Vector2(10, 10));
        label.Pivot = new Vector2(0.5f, 0.5f);

        var anchor = new Vector3(1.5f, 0.5f, 3f);
        Assert.True(canvas.MapFromCamera(anchor, out var position));
        label.Transform.Position = position;
        var expected = camera.WorldToScreen(anchor);
        var centre = label.GetScreenRect().Center;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), centre) < 1e-2f, $"{centre} vs {expected}");

        Assert.False(canvas.MapFromCamera(new Vector3(0, 2, -20), out _), "a point behind the camera");
    }
}
