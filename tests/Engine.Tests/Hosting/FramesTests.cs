/*
 * Runs the frame-waiting helpers against a headless host with conditions based on its own
 * FramesRun counter, so the frame in which something happens is known exactly. Each test checks
 * both the outcome and how many frames were used or named in the message.
 */
using Engine.Hosting;
using TestTools;
using Xunit.Sdk;

namespace Engine.Tests.Hosting;

/// <summary>The shared frame waits fail when they should, and say what they waited for.</summary>
public sealed class FramesTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void RunUntilCountsFramesAndNamesWhatNeverHappened()
    {
        // The condition is tested before any frame runs, so one that already holds costs 0 frames.
        Assert.Equal(0, Frames.RunUntil(m_Host, () => true, "nothing"));
        Assert.Equal(3, Frames.RunUntil(m_Host, () => m_Host.FramesRun == 3, "the third frame"));

        var failure = Assert.Throws<FailException>(() =>
            Frames.RunUntil(m_Host, () => false, "the door opening", maxFrames: 5, detail: () => "it is locked"));
        Assert.Equal("the door opening did not happen within 5 frames; it is locked", failure.Message);
        // Three frames from the successful wait plus the five of the failed one: the limit is
        // exact.
        Assert.Equal(8, m_Host.FramesRun);
    }

    [Fact]
    public void AbsenceChecksFailInTheFrameItHappens()
    {
        Frames.AssertAbsentFor(m_Host, 4, () => false, "a bell");
        // The bell rings in the second of ten frames, and the message must say 2, so the check
        // stops there instead of running to the end.
        int ringsAt = m_Host.FramesRun + 2;
        var failure = Assert.Throws<FailException>(() => Frames.AssertAbsentFor(m_Host, 10, () => m_Host.FramesRun >= ringsAt, "a bell"));
        Assert.Equal("a bell happened after 2 of 10 frames", failure.Message);
    }

    [Fact]
    public void AbsenceUntilASignalWatchesTheFramesAfterTheSignalToo()
    {
        int doneAt = m_Host.FramesRun + 5;
        Frames.AssertAbsentUntil(m_Host, () => m_Host.FramesRun >= doneAt, () => false, "a bell");
        // The helper goes on for three frames after the signal.
        Assert.Equal(doneAt + 3, m_Host.FramesRun);

        // Two frames after the signal at +5, so inside those three: a check that stopped at the
        // signal would miss it.
        int ringsAt = m_Host.FramesRun + 7; // after the signal, among the frames for what the work posts back
        doneAt = m_Host.FramesRun + 5;
        Assert.Throws<FailException>(() =>
            Frames.AssertAbsentUntil(m_Host, () => m_Host.FramesRun >= doneAt, () => m_Host.FramesRun >= ringsAt, "a bell"));

        var never = Assert.Throws<FailException>(() => Frames.AssertAbsentUntil(m_Host, () => false, () => false, "a bell", maxFrames: 3));
        Assert.Contains("not over within 3 frames", never.Message);
    }
}
