/*
 * Checks routines, which are enumerators that a component starts and the frame loop resumes, along
 * with awaited tasks and the clock. The host advances a fixed 0.1 s per frame, so waits in seconds
 * turn into exact frame counts. The constructor creates an owner and runs one frame to start the
 * clock; tests then start routines, run frames and read the recorded steps. All routines belong to
 * a component and end with it.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// The wait times and frame counts in the tests are worked out from this step, so changing it
    /// breaks them.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new HostOptions { HeadlessStep = 0.1 });
    private readonly Owner m_Owner;
    private readonly List<string> m_Steps = new();

    public RoutineTests()
    {
        m_Owner = new SceneObject("Owner").AddComponent<Owner>();
        m_Host.RunFrame(); // frame 1: the clock starts at 0
    }

    public void Dispose() => m_Host.Dispose();

    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Logs a step, waits once on whatever it is given, then logs another. The wait may be null for
    /// the next frame, a wait object, a running routine or another enumerator.
    /// </summary>
    private IEnumerator Body(string name, object? wait)
    {
        m_Steps.Add($"{name}:start");
        yield return wait;
        m_Steps.Add($"{name}:end");
    }

    [Fact]
    public void RunsToItsFirstWaitAtOnceAndANextFrameWaitResumesNextFrame()
    {
        var routine = m_Owner.StartRoutine(Body("r", null));
        // No frame has run since the start, so the first part of the body ran inside StartRoutine
        // itself.
        Assert.Equal(new[] { "r:start" }, m_Steps);
        m_Host.RunFrame();
        Assert.Equal(new[] { "r:start", "r:end" }, m_Steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        m_Owner.StartRoutine(Body("scaled", new WaitSeconds(0.25f)));
        m_Owner.StartRoutine(Body("real", new WaitRealSeconds(0.25f)));
        // Set before any frame runs, so the scaled wait has gained no time when the clock freezes.
        m_Host.World.Clock.TimeScale = 0;

        m_Host.RunFrames(5); // 0.5 s of real time, no scaled time
        Assert.Contains("real:end", m_Steps);
        Assert.DoesNotContain("scaled:end", m_Steps);
        Assert.Equal(0f, m_Host.World.Clock.DeltaTime);
        Assert.Equal(0.1f, m_Host.World.Clock.UnscaledDeltaTime, 4);

        m_Host.World.Clock.TimeScale = 1;
        // A wait of 0.25 s needs three frames: 0.2 s after two is too little, and 0.3 s after the
        // third is enough.
        m_Host.RunFrames(2);
        Assert.DoesNotContain("scaled:end", m_Steps); // 0.2 s scaled so far
        m_Host.RunFrame();
        Assert.Contains("scaled:end", m_Steps);
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScale()
    {
        m_Owner.StartRoutine(Body("fast", new WaitSeconds(1f)));
        m_Host.World.Clock.TimeScale = 2;
        m_Host.RunFrames(4);
        Assert.DoesNotContain("fast:end", m_Steps);
        m_Host.RunFrame(); // 5 frames × 0.1 s × 2 = 1 s
        Assert.Contains("fast:end", m_Steps);
    }

    [Fact]
    public void WaitUntilNestedRoutinesAndEnumerators()
    {
        bool flag = false;
        m_Owner.StartRoutine(Body("until", new WaitUntil(() => flag)));
        var inner = m_Owner.StartRoutine(Body("inner", new WaitFrames(2)));
        // Waits on a routine that is already running, whereas the line below yields a bare
        // enumerator, which is run as part of the enclosing routine.
        m_Owner.StartRoutine(Body("waitsForInner", inner));
        m_Owner.StartRoutine(Body("nested", Body("child", null)));

        m_Host.RunFrame();
        Assert.Contains("child:end", m_Steps);
        Assert.Contains("nested:end", m_Steps); // the enclosing body resumes as soon as the nested one ends
        Assert.DoesNotContain("inner:end", m_Steps);
        m_Host.RunFrame();
        Assert.Contains("inner:end", m_Steps);
        // One more frame is allowed here, so the test doesn't fix whether a waiting routine
        // resumes in the frame its target ends or in the one after.
        m_Host.RunFrame();
        Assert.Contains("waitsForInner:end", m_Steps);
        Assert.DoesNotContain("until:end", m_Steps);

        flag = true;
        m_Host.RunFrame();
        Assert.Contains("until:end", m_Steps);
    }

    [Fact]
    public void StopByHandleByNameAndWithTheOwner()
    {
        // Ten seconds would take 100 frames, so none of these routines can end by itself during
        // the test.
        var byHandle = m_Owner.StartRoutine(Body("a", new WaitSeconds(10)));
        var byName = m_Owner.StartRoutine(Body("b", new WaitSeconds(10)), "Timer");
        var other = m_Owner.StartRoutine(Body("c", new WaitSeconds(10)), "Other");

        m_Owner.StopRoutine(byHandle);
        m_Owner.StopRoutine("Timer");
        Assert.False(byHandle.IsRunning);
        Assert.False(byName.IsRunning);
        // Stopping by name must leave routines with other names alone, even on the same owner.
        Assert.True(other.IsRunning);

        m_Owner.Destroy();
        m_Host.RunFrame();
        // Nothing stopped this routine directly; it ended because its owner was destroyed.
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void StartByMethodNameCanBeStoppedByThatName()
    {
        var owner = new SceneObject("Named").AddComponent<NamedRoutines>();
        // The string names a method on the component, which is found even though it is private.
        var routine = owner.StartRoutine("Timer");
        Assert.NotNull(routine);
        Assert.Equal("Timer", routine.Name);
        m_Host.RunFrames(3);
        // Starting runs only as far as the first yield, so the count is 0 until a frame passes,
        // and each of the three frames then adds one.
        Assert.Equal(3, owner.Ticks);
        owner.StopRoutine("Timer");
        m_Host.RunFrames(3);
        Assert.Equal(3, owner.Ticks);
        // An unknown method name gives null instead of an exception.
        Assert.Null(owner.StartRoutine("Missing"));
    }

    private sealed class NamedRoutines : Component
    {
        public int Ticks;

        private IEnumerator Timer()
        {
            // Never ends by itself, so the count can stop rising only because the routine was
            // stopped.
            while (true)
            {
                yield return null;
                Ticks++;
            }
        }
    }

    [Fact]
    public void AwaitedWorkContinuesOnTheMainThreadInTheContinuationPhase()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int continuedOn = -1;
        FramePhase? phase = null;
        m_Host.World.PhaseBegun += p => phase = p;

        // The work completes on a thread of its own, which is joined before any frame runs: the continuation can
        // then only come back through the main-thread queue, in the next frame's continuation phase.
        var work = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Continue()
        {
            // Called from the test's thread, the method runs up to this point at once and returns
            // an unfinished task.
            await work.Task;
            continuedOn = Environment.CurrentManagedThreadId;
            // A failure here is stored in the task and not thrown to the test, which is why the
            // success check below prints the task's exception.
            Assert.Equal(FramePhase.Continuations, phase);
        }

        var task = Continue();
        var worker = new Thread(() => work.SetResult());
        worker.Start();
        worker.Join();
        // The work is finished and its thread has ended, yet the continuation must still be
        // waiting for a frame.
        Assert.False(task.IsCompleted);
        m_Host.RunFrame();
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        Assert.Equal(mainThread, continuedOn);
    }

    [Fact]
    public void ClockCountsFramesAndKeepsRealTimeUnclamped()
    {
        var clock = m_Host.World.Clock;
        int before = clock.FrameCount;
        // The stall adds to the normal step, so the next frame sees 5.1 s pass.
        m_Host.Time.Advance(5); // a long stall
        m_Host.RunFrame();
        Assert.Equal(before + 1, clock.FrameCount);
        // The frame's delta is cut to the maximum, while the real time checked next keeps the full
        // 5.1 s.
        Assert.Equal(clock.MaximumDeltaTime, clock.UnscaledDeltaTime, 4);
        Assert.Equal(5.1f, clock.RealTimeSinceStart, 3);
    }
}
