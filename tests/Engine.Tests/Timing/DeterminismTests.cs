/*
 * Checks how work started through Determinism lines up with frames. With the deterministic option
 * on, a frame waits for work begun before it and delivers its main-thread posts in starting order;
 * with it off, frames run on without waiting. The tests use events to force awkward timings on the
 * workers, then compare what the posts recorded with the frame count.
 */
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tests.Timing;

/// <summary>Work on workers completes in the frame after it started, in the order it started, whatever the workers do.</summary>
public sealed class DeterminismTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HostOptions { Deterministic = true });

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void PostsComeInTheFrameAfterTheStartInStartingOrderThoughTheWorkersFinishTheOtherWayRound()
    {
        var world = m_Host.World;
        var seen = new List<string>();
        // Holds the first worker back until the second has posted, so the posts are made in the
        // opposite order to the starts.
        using var firstMayFinish = new ManualResetEventSlim();
        m_Host.RunFrames(2);
        int started = world.Clock.FrameCount;
        var determinism = Determinism.Of(world);
        determinism.Run(() =>
        {
            // The time limit keeps a broken build from hanging for good: the wait runs out and the
            // assertions decide.
            firstMayFinish.Wait(TimeSpan.FromSeconds(10));
            world.MainThread.Enqueue(() => seen.Add($"first in {world.Clock.FrameCount}"));
        });
        determinism.Run(async () =>
        {
            // Moves the rest of the body behind an await, so asynchronous work is covered as well
            // as plain delegates.
            await Task.Yield();
            world.MainThread.Enqueue(() => seen.Add($"second in {world.Clock.FrameCount}"));
            firstMayFinish.Set();
        });

        m_Host.RunFrame();
        Assert.Equal(new[] { $"first in {started + 1}", $"second in {started + 1}" }, seen);
        Assert.Equal(0, determinism.Pending);
    }

    [Fact]
    public void APostLongAfterTheWorkWasSettledIsQueuedAtOnce()
    {
        var world = m_Host.World;
        var seen = new List<int>();
        using var later = new ManualResetEventSlim();
        using var posted = new ManualResetEventSlim();
        // The inner task is discarded, so the tracked work ends at once while its late post is
        // still to come.
        Determinism.Of(world).Run(() =>
        {
            // A timer the work left behind, firing after the work's own task has ended.
            _ = Task.Run(() =>
            {
                later.Wait(TimeSpan.FromSeconds(10));
                world.MainThread.Enqueue(() => seen.Add(world.Clock.FrameCount));
                posted.Set();
            });
        });
        m_Host.RunFrames(2);
        later.Set();
        // Makes sure the post is in the queue before the frame runs; otherwise the frame could
        // miss it.
        Assert.True(posted.Wait(TimeSpan.FromSeconds(10)));
        m_Host.RunFrame();
        Assert.Equal(new[] { world.Clock.FrameCount }, seen);
    }

    [Fact]
    public void WhenOffNothingWaitsForAWorker()
    {
        using var host = new HeadlessHost();
        using var release = new ManualResetEventSlim();
        var work = Determinism.Of(host.World).Run(() => release.Wait(TimeSpan.FromSeconds(10)));
        host.RunFrames(3);
        // Three frames have passed while the worker is still blocked, so none of them waited for
        // it.
        Assert.False(work.IsCompleted);
        release.Set();
        // Polls, because the worker finishes on its own thread some time after the release.
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(10)));
    }
}
