/*
 * Tests the timer manager on a hosted world whose clock moves only when a test advances it. Tests
 * start timers through DelayAction or Startup, let time pass with NextCheck or RunFor, and then
 * compare the names collected in m_Fired, so both the fact and the order of firing are checked.
 * The later tests read TimeEvent percentages directly and run a routine through RoutineMgr. The
 * class sits in the GameStatics collection because the manager is reached through a static
 * Instance, and xUnit does not run tests of one collection in parallel.
 */
using Engine.Core;
using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Framework.Timers;

[Collection("GameStatics")]
public sealed class TimeEventManagerTests : HostedTest
{
    /// <summary>
    /// Names in the order their callbacks ran; xUnit builds a new instance of the class per test,
    /// so it starts empty.
    /// </summary>
    private readonly List<string> m_Fired = new();

    /// <summary>
    /// Read anew on each use, so a test that destroys the manager gets the replacement and not a
    /// stale reference.
    /// </summary>
    private TimeEventManager Manager => TimeEventManager.Instance;

    private Action Fire(string name) => () => m_Fired.Add(name);

    /// <summary>Exactly one more check: more than 0.1 s since the last one, and one frame (a routine steps at most
    /// once a frame).</summary>
    private void NextCheck()
    {
        Host.Time.Advance(0.11);
        Host.RunFrame();
    }

    [Fact]
    public void DelayFiresAfterItsRealTimeEvenWithTheGameFrozen()
    {
        Host.World.Clock.TimeScale = 0f;
        Manager.DelayAction(0.5f, Fire("a"));

        // 0.4 s is short of the 0.5 s delay, 0.6 s is past it, and the extra second shows that a
        // fired timer does not repeat.
        RunFor(0.4);
        Assert.Empty(m_Fired);
        RunFor(0.2);
        Assert.Equal(new[] { "a" }, m_Fired);
        RunFor(1);
        Assert.Single(m_Fired);
    }

    [Fact]
    public void ZeroDelayFiresAtTheNextCheckNotAtOnce()
    {
        // The manager exists and has had a frame before the timer is added, so the check that
        // picks the timer up is one already under way.
        var manager = Manager;
        Host.RunFrame();

        manager.DelayAction(0f, Fire("a"));
        Assert.Empty(m_Fired);
        NextCheck();

        Assert.Equal(new[] { "a" }, m_Fired);
    }

    [Fact]
    public void TimerStartedAtTimeZeroStillFires()
    {
        // Real time is exactly 0 until the clock first moves, the value that otherwise means "not started".
        Assert.Equal(0f, Host.World.Clock.RealTimeSinceStart);
        var e = Manager.DelayAction(0f, Fire("a"));

        Assert.NotEqual(0f, e.StartTime);
        NextCheck();
        Assert.Equal(new[] { "a" }, m_Fired);
    }

    [Fact]
    public void TimersDueTogetherFireInListOrderInOneCheck()
    {
        // After 0.11 s the delays 0.05, 0.02, 0.01 and 0 are due. They fire in the order they were
        // added, not by due time, so "a" comes before "c" although "c" was due earlier. Only the 5
        // s timer stays in the list.
        Manager.DelayAction(0.05f, Fire("a"));
        Manager.DelayAction(5f, Fire("late"));
        Manager.DelayAction(0.02f, Fire("b"));
        Manager.DelayAction(0.01f, Fire("c"));
        Manager.DelayAction(0f, 7, e => m_Fired.Add("d" + ((DelayEvent)e).m_cacheInt));

        NextCheck();

        Assert.Equal(new[] { "a", "b", "c", "d7" }, m_Fired);
        Assert.Single(Manager.mEvents);
    }

    [Fact]
    public void RemovedTimerNeverFiresAndRemovingAgainOrNullDoesNothing()
    {
        var keep = Manager.DelayAction(0.05f, Fire("keep"));
        var cancel = Manager.DelayAction(0.05f, Fire("cancel"));

        Manager.RemoveTimeEvent(cancel);
        Manager.RemoveTimeEvent(null);
        NextCheck();
        // By now the timer has fired and left the list, so this removal finds nothing to take out.
        Manager.RemoveTimeEvent(keep);
        Manager.RemoveTimeEvent(cancel);

        Assert.Equal(new[] { "keep" }, m_Fired);
        Assert.Empty(Manager.mEvents);
        Assert.Equal(0f, keep.mRemainTime);
    }

    [Fact]
    public void TimerThatWasNeverStartedNeverFires()
    {
        _ = new DelayEvent(0f, Fire("constructed"));
        // Adding puts the timer in the list but does not start it. With a delay of 0 it would be
        // due at once if started, yet it stays listed and is not over.
        var added = new DelayEvent(0f, Fire("added"));
        Manager.AddTimeEvent(added);
        Manager.AddTimeEvent(null);

        RunFor(1);

        Assert.Empty(m_Fired);
        Assert.Same(added, Assert.Single(Manager.mEvents));
        Assert.False(added.IsOver());
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheOthersStillFire()
    {
        Manager.DelayAction(0f, Fire("a"));
        Manager.DelayAction(0f, () => throw new InvalidOperationException("broken timer"));
        Manager.DelayAction(0f, Fire("c"));

        NextCheck();
        // Gives the manager several more checks: a failing timer left in the list would log its
        // error again and break the single-error assertion.
        RunFor(0.5);

        Assert.Equal(new[] { "a", "c" }, m_Fired);
        var error = Assert.Single(Messages(LogSeverity.Error));
        Assert.StartsWith("TimeEvent error:\n", error);
        Assert.Contains("broken timer", error);
        Assert.Empty(Manager.mEvents);
    }

    [Fact]
    public void BothCallbacksRunWithTheParameterOneSecond()
    {
        var e = new DelayEvent(0f, Fire("plain"));
        e.TimeOverActionWithParm = t => m_Fired.Add(t == e ? "with timer" : "wrong timer");
        // Startup alone is enough to get the timer checked; there is no AddTimeEvent call here.
        e.Startup();

        NextCheck();

        Assert.Equal(new[] { "plain", "with timer" }, m_Fired);
    }

    [Fact]
    public void TimerAddedByACallbackFiresInTheSameCheckWhenDue()
    {
        Manager.DelayAction(0f, () =>
        {
            m_Fired.Add("a");
            // Appended to the list while it is being walked, so it comes after "b", which was
            // already waiting. The 1 s timer is appended too but is not yet due.
            Manager.DelayAction(0f, Fire("added"));
            Manager.DelayAction(1f, Fire("added later"));
        });
        Manager.DelayAction(0f, Fire("b"));

        NextCheck();

        Assert.Equal(new[] { "a", "b", "added" }, m_Fired);
    }

    [Fact]
    public void TimerRestartingItselfWithNoDelayFiresOncePerCheck()
    {
        int fired = 0;
        void Again()
        {
            fired++;
            // Each run appends another timer that is due at once, so a walk without a limit would
            // never end. The first check runs the first timer and the one it added; the third
            // waits for the next check, which again runs two.
            Manager.DelayAction(0f, Again);
        }
        Manager.DelayAction(0f, Again);

        NextCheck();
        Assert.Equal(2, fired); // the first, and the one it added
        NextCheck();
        Assert.Equal(4, fired);
    }

    [Fact]
    public void CallbackRemovingOtherTimersKeepsTheCheckOnTrack()
    {
        // Declared before the callbacks because the lambda captures the variables, and doomed is
        // assigned only after the lambda is made.
        DelayEvent? waiting = null, doomed = null;
        waiting = Manager.DelayAction(5f, Fire("waiting"));
        Manager.DelayAction(0f, () =>
        {
            m_Fired.Add("a");
            // One before the walk (not due) and one after it (due): the walk must neither skip the timer that
            // follows nor fire the one taken out.
            Manager.RemoveTimeEvent(waiting);
            Manager.RemoveTimeEvent(doomed);
        });
        // The list is now waiting, a, b, doomed, c. Removing waiting from index 0 while "a" runs
        // at index 1 moves "b" from 2 to 1, so a plain index step would jump over it.
        Manager.DelayAction(0f, Fire("b"));
        doomed = Manager.DelayAction(0f, Fire("doomed"));
        Manager.DelayAction(0f, Fire("c"));

        NextCheck();

        Assert.Equal(new[] { "a", "b", "c" }, m_Fired);
        Assert.Empty(Manager.mEvents);
    }

    [Fact]
    public void ReleaseDropsTheTimersAndStopsTheCheck()
    {
        Manager.DelayAction(0.05f, Fire("dropped"));

        Manager.Release();
        // Added after the release, and it must stay silent as well: releasing stops the checking,
        // not just the timers present at that moment.
        Manager.DelayAction(0f, Fire("after release"));
        RunFor(1);

        Assert.Empty(m_Fired);
    }

    [Fact]
    public void ReleaseFromACallbackEndsTheCheckCleanly()
    {
        Manager.DelayAction(0f, () => { m_Fired.Add("a"); Manager.Release(); });
        // Due in the same check as "a" but dropped by the release inside that callback, so the
        // walk must cope with its list being emptied.
        Manager.DelayAction(0f, Fire("b"));

        NextCheck();
        RunFor(0.5);

        Assert.Equal(new[] { "a" }, m_Fired);
        Assert.DoesNotContain(Logged, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void TimersMayBeStartedFromAnotherThreadAndFireOnTheMainThread()
    {
        // Fetched on the main thread, so the worker only adds a timer and does not create the
        // manager.
        var manager = Manager;
        int mainThread = Environment.CurrentManagedThreadId;
        int firedOn = -1;

        var worker = new Thread(() => manager.DelayAction(0.05f, () => firedOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining ensures the timer is in the list before the check runs; its 0.05 s are then
        // covered by the 0.11 s step.
        worker.Join();
        NextCheck();

        Assert.Equal(mainThread, firedOn);
    }

    [Fact]
    public void DestroyedManagerIsReplacedAndTheNewOneChecks()
    {
        Manager.SceneObject.Destroy();
        Host.RunFrame();

        Manager.DelayAction(0f, Fire("a"));
        NextCheck();

        Assert.Equal(new[] { "a" }, m_Fired);
    }

    [Fact]
    public void PercentagesOfATimerStartedWithADuration()
    {
        Host.RunFrame();
        // 10 s remain of 20, so 10 count as already passed. Four seconds later 6 remain and 14
        // have passed, giving 14 / 20 = 0.7; an argument of -1 takes one more second off the
        // remainder, giving 15 / 20 = 0.75.
        var e = new TimeEvent().InitEvent(10, 20);

        Host.Time.Advance(4);
        Assert.Equal(6f, e.RemainTime, 3);
        Assert.Equal(14f, e.PassedTime, 3);
        Assert.Equal(0.7f, e.GetPercent(), 3);
        Assert.Equal(0.75f, e.GetPercent(-1f), 3);
        Assert.Equal(6f, e.mRemainTime, 3);
        Assert.False(e.IsOver());

        // 11 s in total overruns the 10 that remained, so the remainder stops at 0 and the
        // percentage at 1.
        Host.Time.Advance(7);
        Assert.Equal(1f, e.GetPercent(), 3);
        Assert.Equal(0f, e.RemainTime);
        Assert.True(e.IsOver());
        Assert.Equal(0f, e.mRemainTime);
    }

    [Fact]
    public void PercentagesWithoutAStartOrADurationAreZero()
    {
        // The numbers alone would give 7 / 10, but without a start the answer is 0. A plain delay
        // has no total to divide by, so it also answers 0 while its remaining time still counts
        // down.
        var notStarted = new TimeEvent { AllTime = 10, mRemainTime = 3 };
        var noDuration = Manager.DelayAction(1f, null);
        Host.Time.Advance(0.5);

        Assert.Equal(0f, notStarted.GetPercent());
        Assert.Equal(0f, notStarted.GetPercent(1f));
        Assert.Equal(0f, noDuration.GetPercent());
        Assert.Equal(0f, noDuration.GetPercent(0.1f));
        Assert.Equal(0.5f, noDuration.RemainTime, 3);
    }

    [Fact]
    public void FiredTimerStartedAgainRunsWithItsRemainingTime()
    {
        var e = Manager.DelayAction(0.2f, Fire("a"));
        RunFor(0.5);

        e.Startup(); // mRemainTime is 0 after firing
        NextCheck();

        Assert.Equal(new[] { "a", "a" }, m_Fired);
    }

    [Fact]
    public void RoutineManagerRunsARoutineForCodeWithoutAComponent()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineMgr>();
        int steps = 0;
        System.Collections.IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
        }

        var routine = runner.StartARoutine(Body());
        // One frame takes the body past its single yield to the end, so both steps are counted and
        // the routine no longer runs.
        Host.RunFrame();

        Assert.NotNull(routine);
        Assert.False(routine.IsRunning);
        Assert.Equal(2, steps);
        Assert.Null(runner.StartARoutine(null));
        Assert.Single(Messages(LogSeverity.Error));
    }
}
