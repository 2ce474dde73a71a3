using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    [Fact]
    public void MediansLeaveOutTheFirstSecondAndFormTheLaunchersLine()
    {
        var stats = new FrameStats();
        // A slow first second (loading), then frames of 10 ms with 2 ms of update and 8 ms of drawing.
        double t = 100.0;
        for (int i = 0; i < 5; i++, t += 0.25) stats.RecordFrame(t, 200f, 50f);
        for (int i = 0; i < 101; i++, t += 0.010) stats.RecordFrame(t, i == 50 ? 9f : 2f, 8f);
        var summary = stats.Medians(1.0);
        Assert.Equal(106, summary.Frames);
        Assert.Equal(10f, summary.FrameMs, 2);
        Assert.Equal(100f, summary.Fps, 1);
        Assert.Equal(2f, summary.UpdateMs);
        Assert.Equal("frames=106 fps=100.0 frame_ms=10.00 update_ms=2.00 draw_ms=8.00", summary.ToLine());
    }

    [Fact]
    public void MediansFromAFrameLeaveOutEverythingBeforeItAndCountTheirSecondsFromIt()
    {
        var stats = new FrameStats();
        // Two seconds of a title at 5 ms a frame, then the level: its first second at 40 ms, then 20 ms frames.
        double t = 0.0;
        for (int i = 0; i < 400; i++, t += 0.005) stats.RecordFrame(t, 1f, 4f);
        int levelStart = stats.FramesRecorded;
        for (int i = 0; i < 25; i++, t += 0.040) stats.RecordFrame(t, 30f, 10f);
        for (int i = 0; i < 50; i++, t += 0.020) stats.RecordFrame(t, 5f, 15f);
        var summary = stats.Medians(1.0, levelStart);
        Assert.Equal(75, summary.Frames);
        Assert.Equal(20f, summary.FrameMs, 2);
        Assert.Equal(15f, summary.DrawMs);
        // One frame since the mark still has its figures.
        stats.RecordFrame(t, 3f, 6f);
        Assert.Equal(6f, stats.Medians(1.0, stats.FramesRecorded - 1).DrawMs);
    }

    [Fact]
    public void TheHostRecordsEveryFrameAndAShortRunStillHasFigures()
    {
        using var host = new HeadlessHost();
        host.RunFrames(5);
        var stats = FrameStats.Of(host.World);
        Assert.Equal(5, stats.FramesRecorded);
        var summary = stats.Medians(1.0); // all within the first second: the frames after the first count
        Assert.Equal(5, summary.Frames);
        Assert.True(summary.FrameMs >= 0f && summary.UpdateMs >= 0f);
    }
}
