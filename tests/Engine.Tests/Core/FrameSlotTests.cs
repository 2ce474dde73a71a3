/*
 * Checks what a frame of a HeadlessHost's world runs and in what order: slot actions, component
 * callbacks, fixed steps and end-of-frame actions. The frame tests join or queue callbacks that
 * write to a list or counter, run whole frames and compare what was collected; the last test reads
 * the world's services without running a frame. xUnit builds a new instance for each test, so the
 * host and journal fields start fresh every time.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Where systems' slots, fixed steps and end-of-frame actions fall in a frame.</summary>
public sealed class FrameSlotTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Journal m_Journal = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Joins each FrameSlot value with an action that writes its name, so a slot added to the enum
    /// and run in the frame must also be placed in the expected list.
    /// </summary>
    private void JoinAll()
    {
        foreach (var slot in Enum.GetValues<FrameSlot>())
            m_Host.World.JoinFrame(slot, () => m_Journal.Entries.Add(slot.ToString()));
    }

    [Fact]
    public void SlotsRunInTheirPlacesAmongTheComponentCallbacks()
    {
        var obj = new SceneObject("A");
        var recorder = m_Journal.Add(obj, "a");
        recorder.RecordFixedSteps = true;
        m_Host.World.Clock.FixedDeltaTime = 1f / 30f;
        m_Host.InputScript = _ => m_Journal.Entries.Add("poll");
        var doomed = new SceneObject("Doomed");
        m_Journal.Add(doomed, "d");
        // Uses up the FirstFrame callbacks, which the Take below discards, and the opening frame,
        // in which no fixed step is due.
        m_Host.RunFrame();
        JoinAll();
        m_Journal.Take();

        m_Host.World.AtEndOfFrame(() => m_Journal.Entries.Add("endAction"));
        // Destroyed before the frame starts, d still gets Frame and Late; its removal falls
        // between Late and the Gui pass, so there is no d.Gui.
        m_Host.World.Destroy(doomed);
        m_Host.RunFrame();

        Assert.Equal(new[]
        {
            "poll", "Input", "a.Fixed", "Physics", "PointerEvents", "a.Frame", "d.Frame", "Navigation", "Animation",
            "a.Late", "d.Late", "d.Disabled", "d.Destroyed", "AnimationRequests", "endAction", "a.Gui",
        }, m_Journal.Take());
    }

    /// <summary>
    /// In the first row, frame two has 0.1875 and runs one step of 0.125, leaving 0.0625; frame
    /// three then has 0.25 and runs two. The nonzero times are exact binary fractions, so rounding
    /// cannot shift a step.
    /// </summary>
    [Theory]
    [InlineData(0.1875, 0.125f, 8, new[] { 0, 1, 2, 1, 2 })] // 1.5 steps a frame: the remainder carries over
    [InlineData(0.25, 0.03125f, 3, new[] { 0, 3, 3, 3 })]     // eight due, three run: the rest is dropped, not owed
    [InlineData(0.0, 0.02f, 8, new[] { 0, 0, 0 })]            // no time, no steps
    public void FixedStepsPerFrameFollowScaledTimeUpToTheCap(double frame, float step, int cap, int[] expected)
    {
        int steps = 0;
        // The Physics slot runs once per fixed step, so its calls count the steps.
        m_Host.World.JoinFrame(FrameSlot.Physics, () => steps++);
        m_Host.Step = frame;
        m_Host.World.Clock.FixedDeltaTime = step;
        m_Host.World.Clock.MaximumFixedStepsPerFrame = cap;

        var seen = new List<int>();
        foreach (var _ in expected)
        {
            steps = 0;
            m_Host.RunFrame();
            seen.Add(steps);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TimeScaleZeroRunsNoFixedStep()
    {
        int steps = 0;
        m_Host.World.JoinFrame(FrameSlot.Physics, () => steps++);
        m_Host.World.Clock.TimeScale = 0;
        m_Host.RunFrames(10);
        Assert.Equal(0, steps);
    }

    [Fact]
    public void EndOfFrameActionsRunOnceInOrderAndActionsQueuedByThemWaitForTheNextFrame()
    {
        var seen = new List<string>();
        m_Host.World.AtEndOfFrame(() => seen.Add("first"));
        m_Host.World.AtEndOfFrame(() =>
        {
            seen.Add("second");
            m_Host.World.AtEndOfFrame(() => seen.Add("queued by second"));
        });
        // Queued ahead of the last action, which is reached only if this failure is contained.
        m_Host.World.AtEndOfFrame(() => throw new InvalidOperationException("a failing action"));
        m_Host.World.AtEndOfFrame(() => seen.Add("after the failure"));

        m_Host.RunFrame();
        Assert.Equal(new[] { "first", "second", "after the failure" }, seen);
        m_Host.RunFrame();
        Assert.Equal(new[] { "first", "second", "after the failure", "queued by second" }, seen);
        // An action is dropped once it has run, so a third frame adds nothing.
        m_Host.RunFrame();
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void AStepThatThrowsIsLoggedAndTheSlotGoesOn()
    {
        bool after = false;
        // Joined before the step that sets the flag, so the flag shows that the slot continued
        // past the exception.
        m_Host.World.JoinFrame(FrameSlot.Navigation, () => throw new InvalidOperationException("broken system"));
        m_Host.World.JoinFrame(FrameSlot.Navigation, () => after = true);
        m_Host.RunFrame();
        Assert.True(after);
    }

    [Fact]
    public void ServicesAreOnePerTypeAndReplaceable()
    {
        var services = m_Host.World.Services;
        int made = 0;
        // The list type is the key: a second GetOrAdd finds this instance and leaves its factory
        // uncalled, so made stays at 1.
        var first = services.GetOrAdd(_ => { made++; return new List<int>(); });
        Assert.Same(first, services.GetOrAdd(_ => { made++; return new List<int>(); }));
        Assert.Equal(1, made);

        var replacement = new List<int> { 7 };
        services.Set(replacement);
        Assert.Same(replacement, services.Find<List<int>>());
        Assert.False(services.TryGet<List<string>>(out _));
        Assert.Same(m_Host.World.Content, services.Find<Engine.Content.ContentSystem>());
    }
}
