/*
 * Checks that a world-space UI element follows an anchor seen by the main camera and appears at
 * the same screen point through the UI camera. The constructor builds both cameras and the canvas,
 * Pool registers an element template in ResLoader, and Get takes an element from it. A test then
 * sets an anchor, runs frames and compares Shown with Expected. DuiProbe and AnchorWalker are the
 * helper components for counting anchor changes and moving the anchor. Cameras, canvas and pools
 * are reached through shared statics, hence the GameStatics collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.Framework.UI;

/// <summary>A world-space element that counts its anchor changes.</summary>
public sealed class DuiProbe : DuiAdaper
{
    /// <summary>
    /// Raised by the override below, so tests can tell an accepted anchor from an ignored one.
    /// </summary>
    public int AnchorChanges;

    public override void OnSetAnchorTransform() => AnchorChanges++;
}

/// <summary>Moves its object in the per-frame phase, as a walking fighter does.</summary>
public sealed class AnchorWalker : Component
{
    public Vector3 Step;

    protected override void OnFrame() => Transform.Position += Step;
}

/// <summary>
/// World-space elements over a scene with a main camera and a "UIRoot" holding the UI camera (far from the main
/// one, turned, so a wrong conversion cannot pass by chance) and the canvas in front of it.
/// </summary>
[Collection("GameStatics")]
public sealed class DuiAdaperTests : HostedTest
{
    /// <summary>
    /// Serves as template name, pool name and key in ResLoader.m_ResPool; Get finds the pool only
    /// while these agree.
    /// </summary>
    private const string PoolName = "HpBar";
    /// <summary>
    /// Must equal the Offset written in the template JSON of Pool, because the expected screen
    /// points are computed from it.
    /// </summary>
    private static readonly Vector3 s_Offset = new(0, 1.5f, 0);

    private readonly Camera m_Main;
    private readonly Camera m_UICamera;
    private readonly Canvas m_Canvas;
    private readonly SceneObject m_Root;

    /// <summary>
    /// Templates name their components by type string, so the assemblies holding DuiAdaper and
    /// DuiProbe are registered before a template is parsed. A static constructor does this once for
    /// the class.
    /// </summary>
    static DuiAdaperTests()
    {
        ComponentTypes.Register(typeof(DuiAdaper).Assembly);
        ComponentTypes.Register(typeof(DuiAdaperTests).Assembly);
    }

    public DuiAdaperTests()
    {
        var main = new SceneObject("Main Camera");
        main.Transform.Position = new Vector3(0, 3, -10);
        main.Transform.EulerAngles = new Vector3(10, 0, 0);
        m_Main = main.AddComponent<Camera>();
        m_Main.IsMain = true;

        m_Root = new SceneObject("UIRoot");
        var uiCamera = new SceneObject("UICamera");
        uiCamera.Transform.SetParent(m_Root.Transform, false);
        // Set in world space after parenting, so the camera stands at this point whatever the
        // root's transform is.
        uiCamera.Transform.Position = new Vector3(500, 40, 200);
        uiCamera.Transform.EulerAngles = new Vector3(0, 30, 0);
        m_UICamera = uiCamera.AddComponent<Camera>();
        m_UICamera.Orthographic = true;
        m_UICamera.Depth = 10;
        var canvas = new SceneObject("DuiCanvas");
        canvas.Transform.SetParent(m_Root.Transform, false);
        m_Canvas = canvas.AddComponent<Canvas>();
        m_Canvas.Camera = m_UICamera;
        m_Canvas.PlaneDistance = 50;
        // Called last, since the canvas is placed from the camera and plane distance assigned just
        // above.
        m_Canvas.Layout();
    }

    /// <summary>
    /// The fields text is pasted straight after the ScaleOffset value, so a non-empty one must
    /// begin with a comma. The children text is a complete JSON array. With the $$ prefix only
    /// double braces insert values, and single braces remain JSON.
    /// </summary>
    private static ResPool Pool(string fields = "", string children = "[]")
    {
        var json = $$"""
            {
              "name": "{{PoolName}}",
              "components": [
                { "type": "Engine.UI.UIRect", "fields": { "Size": [80, 12] } },
                { "type": "Game.Tests.Framework.UI.DuiProbe", "fields": { "Offset": [0, 1.5, 0], "ScaleOffset": 2{{fields}} } }
              ],
              "children": {{children}}
            }
            """;
        var pool = new ResPool(PoolName, ObjectTemplate.Parse(json, PoolName));
        // Assigning through the indexer replaces a pool of the same name left in the static
        // dictionary, where Add would throw.
        ResLoader.m_ResPool[PoolName] = pool;
        return pool;
    }

    /// <summary>
    /// IsType demands exactly DuiProbe and fails on null, so callers can use the result without a
    /// check.
    /// </summary>
    private static DuiProbe Get() => Assert.IsType<DuiProbe>(ResLoader.Get(PoolName));

    private static Transform Anchor(Vector3 position)
    {
        var anchor = new SceneObject("Fighter");
        anchor.Transform.Position = position;
        return anchor.Transform;
    }

    /// <summary>Where the element shows: its rect's centre on the screen, and the UI camera's view of its position.</summary>
    private (Vector2 Rect, Vector2 ThroughUICamera) Shown(DuiAdaper element)
    {
        // Two separate routes to the screen: the rect's own layout and the camera's projection. An
        // element placed off the canvas plane or converted with the wrong camera makes them
        // disagree with the expected point.
        var throughCamera = m_UICamera.WorldToScreen(element.Transform.Position);
        return (element.GetComponent<UIRect>()!.GetScreenRect().Center, new Vector2(throughCamera.X, throughCamera.Y));
    }

    private Vector2 Expected(Vector3 followed)
    {
        // Only X and Y are compared; the third component of the screen point is dropped.
        var screen = m_Main.WorldToScreen(followed);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Allows 0.05 screen units of float error, and names the failing step because some tests call
    /// it inside a loop.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void FollowsAMovingAnchorInTheSameFrameItMoves()
    {
        Pool();
        var element = Get();
        var anchor = Anchor(new Vector3(2, 0, 5));
        element.SetAnchorTransform(anchor);
        // Made after the element, so it moves the anchor after the element's own per-frame work: only a
        // late-frame placement keeps up within the frame.
        var walker = anchor.SceneObject.AddComponent<AnchorWalker>();
        walker.Step = new Vector3(-0.4f, 0.05f, 0.3f);

        // Several frames are compared, so an element lagging one frame behind shows up, as does an
        // error that builds up with movement.
        for (int frame = 0; frame < 4; frame++)
        {
            Host.RunFrame();
            var expected = Expected(anchor.Position + s_Offset);
            var (rect, throughCamera) = Shown(element);
            Near(expected, rect, $"rect on the canvas, frame {frame}");
            Near(expected, throughCamera, $"seen by the UI camera, frame {frame}");
            var onCanvas = m_Canvas.Transform.InverseTransformPoint(element.Transform.Position);
            Assert.InRange(onCanvas.Z, -0.01f, 0.01f); // on the canvas plane
        }
        // The anchor was set once; following it through four frames must not count as a change.
        Assert.Equal(1, element.AnchorChanges);
        Assert.Equal(new Vector3(2, 2, 2), element.Transform.LocalScale); // ScaleOffset at a short distance
        Assert.True(Vector3.Distance(element.GetUIPosition(anchor.Position), element.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void HidesWhileTheAnchorIsBehindTheMainCameraAndComesBack()
    {
        Pool();
        var element = Get();
        var anchor = Anchor(new Vector3(0, 0, 5));
        element.SetAnchorTransform(anchor);
        Host.RunFrame();
        Assert.False(element.IsBehindCamera);

        // The main camera stands at z = -10 and looks towards +z, so z = -20 lies behind it. A
        // projection alone could still yield a plausible screen point there.
        anchor.Position = new Vector3(3, 0, -20);
        Host.RunFrame();
        Assert.True(element.IsBehindCamera);
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        Assert.True(element.IsVisiable); // not hidden for its users: it shows again by itself

        anchor.Position = new Vector3(-1, 0, 8);
        Host.RunFrame();
        Assert.False(element.IsBehindCamera);
        Assert.Equal(new Vector3(2, 2, 2), element.Transform.LocalScale);
        Near(Expected(anchor.Position + s_Offset), Shown(element).Rect, "back in front");
    }

    [Fact]
    public void ThePoolPutsItOnTheCanvasShownAndTakesItBackHidden()
    {
        // The child particle system has PlayOnCreate off, so if it plays after Get, the reset on
        // leaving the pool must have started it.
        var pool = Pool(children: """
            [ { "name": "Sparkle", "components": [ { "type": "Engine.Effects.ParticleSystem", "fields": { "PlayOnCreate": false } } ] } ]
            """);
        var element = Get();
        Assert.Same(element.Transform, element.AnchorTransfrom); // nothing set in the template: anchored to itself
        Assert.Same(m_Canvas.Transform, element.Transform.Parent);
        Assert.True(element.IsVisiable);
        // No frame has run since it was taken, so the scale is still 1 and not the ScaleOffset of
        // 2, which comes with the placement.
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
        Assert.Same(m_UICamera, element.m_UICamera);
        Assert.Same(m_Main, element.m_MainCamera);
        Assert.Equal(-35f, element.m_DistanceOffset);
        Assert.False(element.GetComponentInChildren<ParticleSystem>()!.IsPlaying); // not restarted by a reset

        element.ReturnThis();
        Assert.False(element.IsVisiable);
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
        Assert.Same(ResLoader.PoolParent, element.Transform.Parent);
        // The pool counts parked elements, so the returned one is the 1 here.
        Assert.Equal(1, pool.Count);
        Assert.True(element.SceneObject.ActiveSelf); // hidden by scale, never deactivated

        var parked = element.Transform.Position;
        Host.RunFrame();
        Assert.Equal(parked, element.Transform.Position); // a hidden element does not follow

        // Getting the same object back proves reuse, and the lines after it that parent and scale
        // were restored from their parked values.
        Assert.Same(element, Get());
        Assert.Same(m_Canvas.Transform, element.Transform.Parent);
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
    }

    [Fact]
    public void WritingTheCurrentVisibilityLeavesTheScaleAlone()
    {
        // Added by hand and not taken from a pool, so no reset has shown it and it starts hidden.
        var element = new SceneObject("Marker").AddComponent<DuiProbe>();
        element.Transform.LocalScale = new Vector3(3, 3, 3);
        element.IsVisiable = false; // already hidden
        Assert.Equal(new Vector3(3, 3, 3), element.Transform.LocalScale);
        element.IsVisiable = true;
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
        // A scale set by someone else while the element is shown must survive a repeated true;
        // only a real change of visibility writes 1 or 0.
        element.Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        element.IsVisiable = true;
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), element.Transform.LocalScale);
        element.IsVisiable = false;
        Assert.Equal(Vector3.Zero, element.Transform.LocalScale);
    }

    // Distance from the main camera to the anchor → scale (ScaleOffset 2). Placed by hand, the divisor is still 1,
    // so the element shrinks to MinScale half a unit past 50; after a reset it is −35 and the size never changes.
    [Theory]
    [InlineData(false, 10f, 2f)]
    [InlineData(false, 50f, 2f)]
    [InlineData(false, 50.25f, 1.5f)]
    [InlineData(false, 50.5f, 1f)]
    [InlineData(false, 200f, 1f)]
    [InlineData(true, 10f, 2f)]
    [InlineData(true, 60f, 2f)]
    [InlineData(true, 500f, 2f)]
    public void ScaleFollowsDistanceAsTheDivisorSays(bool reset, float distance, float scale)
    {
        DuiAdaper element;
        if (reset)
        {
            Pool();
            element = Get();
        }
        else
        {
            var obj = new SceneObject("Placed");
            // Parented by hand because no pool does it on this path.
            obj.Transform.SetParent(m_Canvas.Transform, true);
            element = obj.AddComponent<DuiAdaper>();
            element.ScaleOffset = 2f;
            // A hidden element does not follow its anchor, so without this the scale would not be
            // updated.
            element.IsVisiable = true;
        }
        // Placed along the camera's forward direction, so the distance between camera and anchor
        // is exactly the tested value.
        var anchor = Anchor(m_Main.Transform.Position + m_Main.Transform.Forward * distance);
        element.SetAnchorTransform(anchor);
        Host.RunFrame();
        var s = element.Transform.LocalScale;
        // With divisor 1, 50.25 is a quarter unit too far: 2 × 0.75 = 1.5. At 50.5 it is 2 × 0.5 =
        // 1, and 200 stays at that floor. The axes are compared exactly because they must share
        // one value.
        Assert.True(MathF.Abs(s.X - scale) < 1e-3f && s.X == s.Y && s.Y == s.Z, $"{s}, expected {scale}");
    }

    [Fact]
    public void AnElementThatMayNotFollowStaysWhereItIs()
    {
        Pool();
        var lost = Get();
        var stopped = Get();
        var hidden = Get();
        var anchor = Anchor(new Vector3(1, 0, 4));
        // Each element first follows the shared anchor; lost is then moved to an anchor of its
        // own, so destroying that one leaves the other two untouched.
        foreach (var e in new[] { lost, stopped, hidden }) e.SetAnchorTransform(anchor);
        var ownAnchor = Anchor(new Vector3(-2, 1, 6));
        lost.SetAnchorTransform(ownAnchor);
        Host.RunFrame();

        // ToArray fixes the positions now. A lazy Select would read them again at the assertion
        // and compare the elements with themselves.
        var places = new[] { lost, stopped, hidden }.Select(e => e.Transform.Position).ToArray();
        ownAnchor.SceneObject.Destroy();
        stopped.m_UpdatePositionAndScale = false;
        hidden.IsVisiable = false;
        anchor.Position += new Vector3(3, 1, 0);
        // The shared anchor has moved, so stopped and hidden would drift if their flags were
        // ignored, while lost has no living anchor left to follow.
        Host.RunFrames(2);

        Assert.False(lost.CanUpdatePositionAndScale());
        Assert.Equal(places, new[] { lost, stopped, hidden }.Select(e => e.Transform.Position).ToArray());
        // Losing the anchor freezes the last scale as well; the element is not hidden.
        Assert.Equal(new Vector3(2, 2, 2), lost.Transform.LocalScale);
    }

    [Fact]
    public void AMissingOrDestroyedTargetIsIgnored()
    {
        Pool();
        var element = Get();
        var anchor = Anchor(Vector3.Zero);
        element.SetAnchorTransform(anchor);
        var gone = Anchor(Vector3.One);
        gone.SceneObject.Destroy();
        // Lets the destruction take effect before the destroyed transform is offered as a target.
        Host.RunFrame();

        element.SetAnchorTransform(null);
        element.SetAnchorTransform(gone);
        // Null and destroyed targets leave the old anchor in place, and the change count stays at
        // the one accepted call.
        Assert.Same(anchor, element.AnchorTransfrom);
        Assert.Equal(1, element.AnchorChanges);
    }

    [Fact]
    public void WithoutTheCanvasItIsLoggedOnceAndPlacedThroughTheUICamera()
    {
        Pool();
        m_Canvas.SceneObject.Destroy();
        Host.RunFrame();

        var first = Get();
        var second = Get();
        first.ReturnThis();
        Assert.Same(first, Get()); // a second reset of the same element
        // Two elements give two errors. The second reset of first adds none, so the limit is one
        // message per element and not one per reset.
        Assert.Equal(2, Messages(LogSeverity.Error).Count(m => m.Contains(DuiAdaper.CanvasPath)));
        Assert.True(first.IsVisiable);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);

        var anchor = Anchor(new Vector3(1, 1, 6));
        first.SetAnchorTransform(anchor);
        Host.RunFrame();
        // With no canvas left to lay out a rect, the position is checked only through the UI
        // camera.
        var screen = m_UICamera.WorldToScreen(first.Transform.Position);
        Near(Expected(anchor.Position + s_Offset), new Vector2(screen.X, screen.Y), "through the UI camera");
    }

    [Fact]
    public void WithoutAnyCameraOrWithBrokenTemplateValuesAFrameStillRuns()
    {
        // Broken on purpose: MinScale 3 lies above the normal full scale of 1. Taking the lower
        // bound first gives a factor of 3, and with ScaleOffset 2 the final scale is 6. Math.Clamp
        // would throw on such a pair.
        Pool(""", "m_MaxDistance": -5, "m_MinDistance": 0, "MinScale": 3""");
        var element = Get();
        Assert.Equal(-5f, element.m_DistanceOffset);
        var anchor = Anchor(new Vector3(0, 0, 30));
        element.SetAnchorTransform(anchor);
        Host.RunFrame();
        // The clamps take their lower bound first, as they would with any other pair of bounds.
        Assert.Equal(new Vector3(6, 6, 6), element.Transform.LocalScale);

        m_Main.SceneObject.Destroy();
        m_UICamera.SceneObject.Destroy();
        Host.RunFrame();
        // Recorded only after a frame without cameras, so the comparison shows that later anchor
        // moves no longer reach the element.
        var place = element.Transform.Position;
        anchor.Position += Vector3.One;
        Host.RunFrames(2);
        Assert.Equal(place, element.Transform.Position);
        Assert.Empty(Messages(LogSeverity.Exception));
        // Returning and taking again resets the element while the UI camera is gone: it must still
        // be handed out, with a warning naming the camera path.
        element.ReturnThis();
        Assert.NotNull(Get());
        Assert.Contains(Messages(LogSeverity.Warning), m => m.Contains(DuiAdaper.UICameraPath));
    }
}
