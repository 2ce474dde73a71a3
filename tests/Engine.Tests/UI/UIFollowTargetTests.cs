/*
 * Checks that a UI element keeps to the screen position of a world object plus an offset, and is
 * hidden while that object is behind the main camera. Following happens as frames run, so each
 * move of the anchor is followed by a frame before the element is read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIFollowTargetTests : UIFixture
{
    [Fact]
    public void AnElementStaysOverItsAnchorAndHidesWhileTheAnchorIsBehindTheCamera()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.IsMain = true;
        var anchor = new SceneObject("Tile").Transform;
        anchor.Position = new Vector3(2, 0, 10);
        var canvas = MakeCanvas();
        var button = MakeRect(canvas.Transform, "EventButton", Vector2.Zero, new Vector2(60, 60));
        var follow = button.SceneObject.AddComponent<UIFollowTarget>();
        follow.Target = anchor;
        follow.Offset = new Vector3(0, 1, 0);
        button.Transform.LocalScale = new Vector3(0.5f);
        m_Host.RunFrames(2);

        var expected = camera.WorldToScreen(anchor.Position + follow.Offset);
        Assert.Equal(new Vector2(expected.X, expected.Y), canvas.WorldToScreenPoint(button.Transform.Position));

        anchor.Position = new Vector3(0, 0, -5);
        m_Host.RunFrame();
        Assert.False(follow.InFront);
        // Hiding is done by a zero scale, so the follower has to remember the element's own scale,
        // 0.5 here, and give it back when the anchor returns to the front.
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        anchor.Position = new Vector3(-3, 0, 8);
        m_Host.RunFrame();
        Assert.Equal(new Vector3(0.5f), button.Transform.LocalScale);
        expected = camera.WorldToScreen(anchor.Position + follow.Offset);
        Assert.Equal(expected.X, canvas.WorldToScreenPoint(button.Transform.Position).X, 2);
    }
}
