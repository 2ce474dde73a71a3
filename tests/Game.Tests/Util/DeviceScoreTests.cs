/*
 * Checks how a device score becomes a quality level, from the score bounds to a complete run of
 * the measuring routine. The constructor clears the static settings and score, starts a host, then
 * adds the component and a handler that counts quality broadcasts. Tests call the component or
 * Setting directly, or start Test() as a routine and drive host frames until it ends. Results are
 * read back from Setting, from the host's rendering level and from its log, so a level must reach
 * both the game and the engine.
 */
using Engine.Core;
using GameFramwork;

namespace Game.Tests.Util;

/// <summary>
/// Setting, EventManager and DeviceScore hold static state. xUnit runs the tests of one named
/// collection one after another, so they cannot overwrite each other's level.
/// </summary>
[Collection("GameStatics")]
public sealed class DeviceScoreTests : IDisposable
{
    private readonly UtilHost m_Host;
    private readonly DeviceScore m_Score;
    private int m_Broadcasts;

    public DeviceScoreTests()
    {
        Setting.Reset();
        DeviceScore.Reset();
        m_Host = new UtilHost();
        m_Score = new SceneObject("Score").AddComponent<DeviceScore>();
        EventManager.OnQualityTypeChange.AddEventHandler(() => m_Broadcasts++);
    }

    /// <summary>
    /// Static handlers outlive the test object, so the counter and any throwing listener must be
    /// dropped here.
    /// </summary>
    public void Dispose()
    {
        m_Host.Dispose();
        Setting.Reset();
        EventManager.Reset();
        DeviceScore.Reset();
    }

    /// <summary>
    /// Both bounds belong to the better level: 120 is still High and 120.5 is Middle, 200 is still
    /// Middle and 201 is Low.
    /// </summary>
    [Theory]
    [InlineData(0f, QualityEnum.High)]
    [InlineData(120f, QualityEnum.High)]
    [InlineData(120.5f, QualityEnum.Middle)]
    [InlineData(121f, QualityEnum.Middle)]
    [InlineData(200f, QualityEnum.Middle)]
    [InlineData(201f, QualityEnum.Low)]
    [InlineData(5000f, QualityEnum.Low)]
    public void ScoreThresholds_SetTheGameAndTheEngineLevel(float score, QualityEnum level)
    {
        m_Score.SetQuality(score);
        Assert.Equal(level, Setting.Quality);
        Assert.Equal((int)level, m_Host.Host.World.Rendering.Quality.Level);
        Assert.Contains("机型档次：" + level, m_Host.Infos);
    }

    [Fact]
    public void SettingTheCurrentLevel_BroadcastsNothing()
    {
        // Low is already the level after a reset, so the count stays 0. Of the three calls after
        // it, two change the level, which gives 2.
        Setting.SetQuality(QualityEnum.Low);
        Assert.Equal(0, m_Broadcasts);
        Setting.SetQuality(QualityEnum.High);
        Setting.SetQuality(QualityEnum.High);
        Assert.Equal(1, m_Broadcasts);
        Setting.SetQuality(QualityEnum.Middle);
        Assert.Equal(2, m_Broadcasts);
    }

    [Fact]
    public void AFailingListener_DoesNotUndoTheChange()
    {
        EventManager.OnQualityTypeChange.AddEventHandler(() => throw new InvalidOperationException("listener"));
        Setting.SetQuality(QualityEnum.Middle);
        Assert.Equal(QualityEnum.Middle, Setting.Quality);
    }

    /// <summary>
    /// Counts from fib(1) = fib(2) = 1, so fib(3) is 2 and fib(10) is 55. Zero and negative input
    /// end at 0 instead of recursing on.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(10, 55)]
    [InlineData(20, 6765)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Fib(int n, int value)
    {
        Assert.Equal(value, m_Score.fib(n));
    }

    [Fact]
    public void TheLoadRunsFullyOptimisedFromItsFirstCall()
    {
        // A launch measures once; a first call in unoptimised code gave one machine two levels.
        var flags = typeof(DeviceScore).GetMethod(nameof(DeviceScore.fib))!.MethodImplementationFlags;
        Assert.True(flags.HasFlag(System.Reflection.MethodImplAttributes.AggressiveOptimization));
    }

    [Fact]
    public void Test_RunsTheLoadOffTheMainThread_ThenScoresAndAppliesTheLevel()
    {
        var heard = new List<float>();
        DeviceScore.OnGetScore += heard.Add;
        // A listener that fails must not cost the device its level.
        DeviceScore.OnGetScore += _ => throw new InvalidOperationException("listener");
        m_Score.Delay = 100;
        var routine = m_Score.StartRoutine(m_Score.Test());

        var host = m_Host.Host;
        Assert.True(host.RunUntil(() => !routine.IsRunning, maxFrames: 10_000_000));

        string line = Assert.Single(m_Host.Infos, m => m.StartsWith("Score: "));
        // 24157817 is the 37th Fibonacci number. Having it in the log line shows that the load ran
        // to its end with the right result.
        Assert.StartsWith($"Score: {DeviceScore.Score}  fib: 24157817    ", line);
        Assert.Equal(new[] { (float)DeviceScore.Score }, heard);
        var expected = DeviceScore.Score > 200 ? QualityEnum.Low : DeviceScore.Score > 120 ? QualityEnum.Middle : QualityEnum.High;
        Assert.Equal(expected, Setting.Quality);
        Assert.Equal((int)expected, host.World.Rendering.Quality.Level);
        // Frames went on while the worker computed; computed in a frame, the whole test would take about five.
        Assert.True(host.FramesRun > 10, $"only {host.FramesRun} frames ran");
    }

    [Fact]
    public void Test_WaitsForItsDelayFirst()
    {
        m_Score.Delay = 1000;
        var routine = m_Score.StartRoutine(m_Score.Test());
        // The 25 frames end before the delay does, so the routine still runs and no score is
        // logged. It is stopped by hand because the test does not wait for it.
        m_Host.Host.RunFrames(25);
        Assert.True(routine.IsRunning);
        Assert.DoesNotContain(m_Host.Infos, m => m.StartsWith("Score: "));
        routine.Stop();
    }
}
