using Engine.Hosting;
using Xunit;

namespace TestTools;

/// <summary>
/// Waiting in frames: a wait that gives up after a number of frames and says what it waited for, and a check that
/// something does not happen, bounded by frames or by a signal that the work it depends on is over. Nothing here
/// looks at the wall clock, so a loaded machine changes only how long a run takes, never its outcome.
/// Shared by the test projects that run hosts (linked into each).
/// </summary>
internal static class Frames
{
    /// <summary>Enough frames for work on a worker thread (content reads, patching) on a loaded machine.</summary>
    public const int WorkerLimit = 10_000_000;

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds after a frame and returns how many ran; fails naming
    /// <paramref name="what"/> (and <paramref name="detail"/>, for what the test knows) when it does not within
    /// <paramref name="maxFrames"/>. Between frames the thread yields, so workers the condition waits on get the CPU.
    /// </summary>
    public static int RunUntil(Host host, Func<bool> condition, string what, int maxFrames = 10_000, Func<string>? detail = null)
    {
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames >= maxFrames || host.ShouldStop)
                Assert.Fail($"{what} did not happen within {frames} frames{(host.ShouldStop ? " (the host stopped)" : "")}"
                    + (detail is null ? "" : "; " + detail()));
            host.RunFrame();
            Thread.Yield();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames and fails, naming <paramref name="what"/>, if it happens in any of them.</summary>
    public static void AssertAbsentFor(Host host, int frames, Func<bool> happened, string what)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            if (happened()) Assert.Fail($"{what} happened after {i + 1} of {frames} frames");
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> signals that the work that could cause it is over, then a few frames
    /// more for what that work posts back, and fails if <paramref name="happened"/> holds at any point.
    /// </summary>
    public static void AssertAbsentUntil(Host host, Func<bool> done, Func<bool> happened, string what,
        int maxFrames = WorkerLimit, int framesAfter = 3)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= maxFrames) Assert.Fail($"the work that could make {what} happen was not over within {maxFrames} frames");
            host.RunFrame();
            if (happened()) Assert.Fail($"{what} happened after {i + 1} frames");
            Thread.Yield();
        }

        AssertAbsentFor(host, framesAfter, happened, what);
    }
}
