/*
 * Checks tweens that move, scale, fade and colour UI elements over time. Time advances only by
 * running frames of the headless host, so Seconds turns a duration into frames and the tests
 * compare values at known moments. Tweens are started through a group, by PlayForward, or by the
 * static Begin methods, which add motion from the current value. The easing curves are tested on
 * their own through UITween.Shape.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UITweenTests : UIFixture
{
    // The headless host steps 1/30 s a frame.
    private void Seconds(double seconds)
    {
        // Rounds to whole frames, so 0.5 s is 15 frames, and 0.25 s is 7.5, which Math.Round takes
        // to the even 8.
        for (int i = 0; i < (int)Math.Round(seconds * 30); i++) m_Host.RunFrame();
    }

    [Fact]
    public void ATweenIsAtItsStartAtItsMiddleAndAtItsEndAndResets()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "Number", Vector2.Zero, new Vector2(50, 20));
        var text = rect.SceneObject.AddComponent<UIText>();
        var move = rect.SceneObject.AddComponent<UITweenPosition>();
        move.From = new Vector3(0, 0, 0);
        move.To = new Vector3(0, 90, 0);
        move.Duration = 1f;
        move.Delay = 0.5f;
        var fade = rect.SceneObject.AddComponent<UITweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Duration = 1f;
        fade.Ease = Ease.EaseIn;
        var grow = rect.SceneObject.AddComponent<UITweenScale>();
        grow.From = Vector3.Zero;
        grow.To = Vector3.One;
        grow.Duration = 0.5f;
        int finished = 0;
        move.OnFinished.AddListener(() => finished++);
        m_Host.RunFrame();

        var group = rect.SceneObject.AddComponent<UITweenGroup>();
        group.Play();
        // Play puts the start values in place at once, before a frame runs, even for the move that
        // still has a delay to wait out.
        Assert.Equal(Vector3.Zero, rect.Transform.LocalPosition);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(Vector3.Zero, rect.Transform.LocalScale);

        Seconds(0.5);                      // the move waits out its delay; the fade is half way, eased in
        Assert.Equal(0f, rect.Transform.LocalPosition.Y, 3);
        // Ease-in squares the progress: 0.5 × 0.5 = 0.25 of the way from 1 to 0.
        Assert.Equal(0.75f, text.Color.A, 3);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Seconds(0.5);
        // One second in, the move has used 0.5 s on its delay and 0.5 s on moving, which is half
        // of 90.
        Assert.Equal(45f, rect.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, rect.GetScreenRect().Min.Y, 3); // the rect follows its transform
        // Runs to 1.6 s, past the move's end at 0.5 + 1 s, to show that the value stops at its
        // target and the finish is raised once.
        Seconds(0.6);
        Assert.Equal(90f, rect.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, text.Color.A);
        Assert.False(move.IsPlaying);
        Assert.Equal(1, finished);

        // Played again from the start, then reset half way.
        move.PlayForward();
        Seconds(1);
        move.ResetToBeginning();
        Seconds(1);
        // The reset both returns the value and stops the tween: a further second moves nothing,
        // and the finish count stays at 1 because a reset is not a finish.
        Assert.Equal(0f, rect.Transform.LocalPosition.Y);
        Assert.False(move.IsPlaying);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void AGroupPlaysOnlyItsOwnTweensAndUnscaledTweensIgnoreTheTimeScale()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "Line", Vector2.Zero, new Vector2(50, 20));
        var mine = rect.SceneObject.AddComponent<UITweenScale>();
        mine.From = Vector3.Zero;
        mine.Group = 1;
        var child = MakeRect(rect.Transform, "Child", Vector2.Zero, new Vector2(5, 5));
        var other = child.SceneObject.AddComponent<UITweenScale>();
        other.From = Vector3.Zero;
        other.Group = 2;
        var scaled = child.SceneObject.AddComponent<UITweenAlpha>();
        scaled.Group = 1;
        scaled.UseUnscaledTime = false;
        m_Host.RunFrame();

        // Stops scaled time while frames go on. The first tween sets no time option and still
        // finishes, so unscaled time is the default.
        World.Clock.TimeScale = 0f;
        var group = rect.SceneObject.AddComponent<UITweenGroup>();
        group.Group = 1;
        // Collects from the group's own object and from its child: the scale tween here and the
        // alpha tween below. The child's scale tween has another group number and is left out.
        Assert.Equal(2, group.Collect().Count);
        group.Play();
        Seconds(1.1);
        Assert.False(mine.IsPlaying);
        Assert.True(scaled.IsPlaying);     // no scaled time has passed
        Assert.False(other.IsPlaying);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseIn)]
    [InlineData(Ease.EaseOut)]
    [InlineData(Ease.EaseInOut)]
    [InlineData(Ease.EaseInCubic)]
    [InlineData(Ease.EaseOutCubic)]
    [InlineData(Ease.EaseInOutSine)]
    [InlineData(Ease.EaseOutBack)]
    [InlineData(Ease.EaseOutBounce)]
    public void EveryEaseStartsAtTheStartAndEndsAtTheEnd(Ease ease)
    {
        Assert.Equal(0f, UITween.Shape(ease, 0f), 4);
        Assert.Equal(1f, UITween.Shape(ease, 1f), 4);
        // The shaped value may pass 1 before it settles there, so it must not be clamped to the
        // range from 0 to 1.
        if (ease == Ease.EaseOutBack) Assert.True(UITween.Shape(ease, 0.7f) > 1f, "a pop overshoots");
        // PingPong is missing from the cases because it ends where it began: it peaks at half the
        // time and is back at 0 at the end.
        Assert.Equal(1f, UITween.Shape(Ease.PingPong, 0.5f));
        Assert.Equal(0f, UITween.Shape(Ease.PingPong, 1f));
    }

    [Fact]
    public void TweensBegunAtRunTimeStartFromTheValuesOfNow()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform, "Damage", new Vector2(100, 100), new Vector2(50, 20));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.Color = Engine.Rendering.Color.Red;
        m_Host.RunFrame();
        // Read after a frame, once the layout has placed the transform. The checks below are
        // relative to it.
        var start = rect.Transform.LocalPosition;

        UITweenPosition.Begin(rect.SceneObject, 1f, start + new Vector3(0, 60, 0));
        UITweenScale.Begin(rect.SceneObject, 1f, new Vector3(2, 2, 1), Ease.EaseOutBack);
        var colour = UITweenColor.Begin(rect.SceneObject, 1f, Engine.Rendering.Color.Yellow);
        // Set after Begin, the curve still shapes the whole run, since no frame has passed yet.
        colour.Curve = t => t * t * t;
        Assert.Equal(start, rect.Transform.LocalPosition);
        Seconds(0.5);
        Assert.Equal(start.Y + 30f, rect.Transform.LocalPosition.Y, 1);
        // At half time the curve gives 0.5 × 0.5 × 0.5 = 0.125. Red has no green and this yellow
        // has 0.92, so green stands at about 0.115.
        Assert.Equal(0.92f * 0.125f, text.Color.G, 2);   // red to yellow along the cube curve
        Seconds(0.6);
        Assert.Equal(start.Y + 60f, rect.Transform.LocalPosition.Y, 3);
        // The scale's ease overshoots on the way but lands exactly on the target.
        Assert.Equal(new Vector3(2, 2, 1), rect.Transform.LocalScale);
        Assert.Equal(Engine.Rendering.Color.Yellow, text.Color);

        UITweenAlpha.Begin(rect.SceneObject, 0.5f, 0f);
        Seconds(0.25);
        // Eight frames are about 0.267 s of 0.5 s, slightly past the middle, hence the single
        // decimal.
        Assert.Equal(0.5f, text.Color.A, 1);
    }
}

