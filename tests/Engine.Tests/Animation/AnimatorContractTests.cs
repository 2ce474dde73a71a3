using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tests.Animation;

/// <summary>What game code relies on from an animator: requests, fades, times, lengths, swaps, parameters.</summary>
public sealed class AnimatorContractTests : IDisposable
{
    private readonly AnimationFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    private Animator A => m_F.Animator;

    /// <summary>Requests made in one frame, one entry each: a state name, "" for an empty name, "stop", or "fade:Name".</summary>
    [Theory]
    [InlineData(new[] { "Run" }, "Run", 1f)]
    [InlineData(new[] { "Run", "Die" }, "Die", 2f)]             // only the last request of a frame plays
    [InlineData(new[] { "Die", "Run", "Run" }, "Run", 1f)]
    [InlineData(new[] { "Run", "" }, "Idle", 0f)]               // an empty name plays nothing, and drops the request before it
    [InlineData(new[] { "Run", "Nope" }, "Idle", 0f)]           // an unknown state plays nothing (with a warning)
    [InlineData(new[] { "Run", "stop" }, "Idle", 0f)]           // a stop after a request is the later word
    [InlineData(new[] { "fade:Die", "Run" }, "Run", 1f)]
    public void OnlyTheLastRequestOfAFramePlaysAtItsEnd(string[] requests, string expected, float armX)
    {
        m_F.Frames(2);
        var seenDuringFrame = new List<string?>();
        m_F.Figure.AddComponent<LateProbe>().Probe = () => seenDuringFrame.Add(A.CurrentStateName);
        m_F.Frames(1);
        foreach (var r in requests)
        {
            if (r == "stop") A.Stop();
            else if (r.StartsWith("fade:")) A.CrossFade(r[5..]);
            else A.Play(r);
        }
        Assert.Equal("Idle", A.CurrentStateName); // nothing changes inside the frame of the request
        m_F.Frames(1);
        Assert.Equal(new[] { "Idle", "Idle" }, seenDuringFrame); // not even in the late phase
        Assert.Equal(expected, A.CurrentStateName);
        Assert.Equal(armX, m_F.ArmX); // the pose is the new state's before the frame is drawn
    }

    [Fact]
    public void AnUnknownStateIsReportedWithTheAnimator()
    {
        var warnings = new List<LogEntry>();
        m_F.Host.World.Log.AddSink(e => { if (e.Severity == LogSeverity.Warning) warnings.Add(e); });
        A.Play("Nope");
        m_F.Frames(1);
        Assert.Contains(warnings, w => w.Message.Contains("no state \"Nope\"") && ReferenceEquals(w.Context, A));
    }

    [Theory]
    [InlineData(0, 0f)]          // applied at the end of the request's frame: the old pose still has all the weight
    [InlineData(1, 1f / 3f)]
    [InlineData(2, 2f / 3f)]
    [InlineData(3, 1f)]          // 0.1 s at 30 frames a second
    [InlineData(5, 1f)]
    public void ACrossFadeMovesTheWeightOverATenthOfASecond(int framesAfter, float weight)
    {
        m_F.Frames(2);
        A.CrossFade("Run");
        m_F.Frames(1 + framesAfter);
        Assert.Equal(weight, A.CrossFadeWeight, 3);
        Assert.Equal(weight, m_F.ArmX, 3); // Idle puts the arm at 0, Run at 1
        Assert.Equal("Run", A.CurrentStateName);
    }

    [Fact]
    public void PlayKeepsAPlayingStateGoingWhilePlayFromTheStartRestartsIt()
    {
        m_F.Frames(10);
        float before = A.NormalizedTime;
        A.Play("Idle");
        m_F.Frames(1);
        Assert.Equal(before + 1f / 30f, A.NormalizedTime, 4);

        A.Play("Idle", 0, 0f);
        m_F.Frames(1);
        Assert.Equal(0f, A.NormalizedTime, 4);
        m_F.Frames(1);
        Assert.Equal(1f / 30f, A.NormalizedTime, 4);
    }

    [Fact]
    public void StopThenPlayTheSameStateStartsItAgain()
    {
        m_F.Frames(10);
        A.Stop();
        float stopped = A.NormalizedTime;
        m_F.Frames(3);
        Assert.Equal(stopped, A.NormalizedTime);
        Assert.False(A.IsPlaying);
        A.Play("Idle");
        m_F.Frames(1);
        Assert.True(A.IsPlaying);
        Assert.Equal(0f, A.NormalizedTime);
    }

    [Fact]
    public void NormalisedTimeCountsLoopsInItsWholePartAndSpeedZeroFreezes()
    {
        m_F.Frames(46); // 45 frames of time after the first: one and a half loops of a 30-frame clip
        Assert.Equal(1.5f, A.NormalizedTime, 3);
        Assert.Equal(1f, A.CurrentStateLength, 4);

        A.Speed = 0f;
        m_F.Frames(20);
        Assert.Equal(1.5f, A.NormalizedTime, 3);

        A.Speed = 2f;
        m_F.Frames(15);
        Assert.Equal(2.5f, A.NormalizedTime, 3);
    }

    [Theory]
    [InlineData("RunClip", 0.5f)]
    [InlineData("Idle", 1f)]
    [InlineData("Run", 0f)]      // a state's name is not its clip's
    [InlineData("Nope", 0f)]
    [InlineData("", 0f)]
    public void ClipLengthByNameIsTheFirstClipOfThatNameOrZero(string clip, float length) =>
        Assert.Equal(length, A.GetClipLength(clip), 4);

    [Fact]
    public void ASwappedControllerPlaysTheRememberedStateAgainOrItsDefault()
    {
        var other = AnimationFixture.Read("""
            { "default": "Walk", "states": [
              { "name": "Walk", "clip": { "frames": 30, "loop": true, "tracks": [ { "path": "Arm", "position": [[5, 0, 0]] } ] } },
              { "name": "Run", "clip": { "name": "FastRun", "frames": 10, "loop": true, "tracks": [ { "path": "Arm", "position": [[6, 0, 0]] } ] } } ] }
            """);
        A.Play("Run");
        m_F.Frames(5);
        A.SetController(other);
        Assert.Equal("Run", A.CurrentStateName);
        Assert.Equal(0f, A.NormalizedTime);
        m_F.Frames(1);
        Assert.Equal(6f, m_F.ArmX);
        Assert.Equal(1f / 3f, A.GetClipLength("FastRun"), 4);
        Assert.Equal(0f, A.GetClipLength("RunClip"));

        A.Play("Walk");
        m_F.Frames(1);
        A.Controller = AnimationFixture.Read(AnimationFixture.Controller); // assigned as a template would
        m_F.Frames(1);
        Assert.Equal("Idle", A.CurrentStateName); // no "Walk" there: its default state
    }

    [Fact]
    public void TheStateParameterDrivesAToolThroughItsStates()
    {
        m_F.Frames(1);
        var seen = new List<string?>();
        for (int state = 1; state <= 4; state++)
        {
            A.SetInteger("State", state);
            m_F.Frames(1);
            seen.Add(A.CurrentStateName);
            Assert.Equal(9f + state, m_F.ArmX);
        }
        Assert.Equal(new[] { "Start", "Fishing", "Over", "End" }, seen);
        Assert.Equal(4, A.GetInteger("State"));
        Assert.Equal(0, A.GetInteger("Nope"));
    }

    [Fact]
    public void ClipEventsAreReportedOncePerLoop()
    {
        var events = new List<(string, int)>();
        A.EventReached += (_, e) => events.Add((e.Name, m_F.Host.World.Clock.FrameCount));
        m_F.Frames(75); // two and a half loops of 30 frames; "Step" sits at frame 10
        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal("Step", e.Item1));
        Assert.Equal(30, events[1].Item2 - events[0].Item2);
    }

    [Fact]
    public void AnAnimatorOfAnInactiveObjectStandsStillAndStartsOverWhenActiveAgain()
    {
        A.Play("Run");
        m_F.Frames(5);
        Assert.Equal(1, AnimationSystem.Of(m_F.Host.World).Count);
        m_F.Figure.SetActive(false);
        Assert.Equal(0, AnimationSystem.Of(m_F.Host.World).Count);
        m_F.Frames(5);
        m_F.Figure.SetActive(true);
        m_F.Frames(1);
        Assert.Equal("Idle", A.CurrentStateName);
    }

    [Fact]
    public void ARequestMadeWhileInactivePlaysOnceTheObjectIsActive()
    {
        m_F.Frames(2);
        m_F.Figure.SetActive(false);
        A.Play("Die");
        Assert.Null(A.CurrentStateName); // an inactive animator enters no state, not even to answer
        m_F.Frames(1);
        m_F.Figure.SetActive(true);
        m_F.Frames(1);
        Assert.Equal("Die", A.CurrentStateName);
    }

    [Fact]
    public void PosesAreEvaluatedHeadlessSoAttachedObjectsFollowTheBone()
    {
        var anchor = new SceneObject("Anchor", m_F.Host.World);
        anchor.Transform.SetParent(m_F.Arm.Transform, false);
        anchor.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        A.Play("Die");
        m_F.Frames(2);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), anchor.Transform.Position);
    }

    private sealed class LateProbe : Component
    {
        public Action? Probe;

        protected override void OnLateFrame() => Probe?.Invoke();
    }
}
