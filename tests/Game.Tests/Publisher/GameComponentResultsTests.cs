/*
 * Checks what GameComponent does with results that arrive after start-up: real-name answers are
 * only logged, play-time answers are logged and may end the game, and video outcomes go to the
 * caller's callback on the main thread. Most tests choose the answer in Settings before
 * StartServices and wait for its effect. One calls the callback kept by the recorder from its own
 * thread, to separate the delivery from the frame that acts on it.
 */
using Engine.Diagnostics;
using Engine.Publisher;
using GameFramwork;

namespace Game.Tests.Publisher;

/// <summary>Real-name and play-time results, which come on the services' threads at any time, and rewarded videos.</summary>
[Collection("GameStatics")]
public sealed class GameComponentResultsTests : PublisherTest
{
    [Theory]
    [InlineData(RealNameOutcome.Adult, "RealNameVerified onSuc isAdult:True")]
    [InlineData(RealNameOutcome.Minor, "RealNameVerified onSuc isAdult:False")]
    [InlineData(RealNameOutcome.Failed, "RealNameVerified OnFail:3,errMsg:no such person")]
    public void RealNameResultsAreOnlyLogged(RealNameOutcome outcome, string line)
    {
        Settings.RealName = outcome;
        // The code and message show up only in the Failed case's line; the other two cases ignore
        // them.
        Settings.RealNameFailureCode = 3;
        Settings.RealNameFailureMessage = "no such person";
        var ready = new SdkInitOverListener(MainThread);
        StartServices();
        WaitFor(() => LineTexts.Contains(line), "the real-name line");
        WaitFor(() => ready.Count == 1, "OnSDKInitOver");
        Settle();
        // Exactly one such line after everything has settled, so the result is not logged twice.
        Assert.Single(LineTexts, line);
        Assert.False(Host.World.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlayTimeResultIsWrittenToTheDebugLogAndAnAutomaticNoticeEndsTheGame(bool autoPopup)
    {
        // A limit of 0 seconds brings the result at once; the 120 remaining is the number expected
        // at the end of the line.
        Settings.PlayTimeLimitAfterSeconds = 0;
        Settings.PlayTimeAutoPopup = autoPopup;
        Settings.PlayTimeRemaining = 120;
        StartServices();

        string line = $"[publisher] TriggerAntiAddiction 是否已经自动弹窗：{autoPopup}-- CanPlayTime : 120";
        WaitFor(() => LineTexts.Contains(line), "the play-time line");
        if (autoPopup)
        {
            // The quit may take effect some frames after the line is logged, so it is waited for.
            WaitFor(() => Host.World.QuitRequested, "the quit");
        }
        else
        {
            // Without the automatic notice, a quit gets its full chance to arrive before its
            // absence is checked.
            Settle();
            Assert.False(Host.World.QuitRequested);
        }
    }

    [Fact]
    public void APlayTimeQuitFromAnotherThreadTakesEffectOnTheMainThread()
    {
        StartServices();
        var services = new Thread(() => Services.PlayTime!(new PlayTimeResult(true, 0)));
        services.Start();
        // After the join the callback has returned, yet no frame has run since, so the quit must
        // still be pending. The single frame below carries it out.
        services.Join();
        Assert.False(Host.World.QuitRequested);
        Host.RunFrame();
        Assert.True(Host.World.QuitRequested);
    }

    [Fact]
    public void ARewardedVideoReachesItsCallbackOnTheMainThread()
    {
        var component = StartServices();
        var results = new List<(RewardVideoResult Result, int Thread)>();
        // The callback notes its thread as well as the result, since both are checked.
        component.LoadRewardVideoAd("金币", 100, true, r => results.Add((r, Environment.CurrentManagedThreadId)));
        WaitFor(() => Services.Inner.Overlay.IsVideoShowing, "the video to show");
        WaitFor(() => results.Count == 1, "the video's result");

        var (result, thread) = results.Single();
        Assert.Equal(MainThread, thread);
        Assert.Equal(RewardVideoOutcome.Rewarded, result.Outcome);
        // The caller gives only the name, the amount and the play flag; the component fills in
        // kind 1, both slots and the 0.
        Assert.Equal(new RewardVideoRequest(1, "reward_video_main", "reward_video_backup", "金币", 100, 0, true), result.Request);

        // Closed early: heard, without the reward; none to be had: heard as such.
        component.LoadRewardVideoAd("钻石", 5, true, r => results.Add((r, Environment.CurrentManagedThreadId)));
        WaitFor(() => Services.Inner.Overlay.IsVideoShowing, "the second video to show");
        // Closed before the 0.5 s video has run out, so the outcome is NotRewarded.
        Services.Inner.Overlay.CloseVideo();
        WaitFor(() => results.Count == 2, "the closed video's result");
        Assert.Equal(RewardVideoOutcome.NotRewarded, results[1].Result.Outcome);

        // Changed while the services are running, and it already holds for the next load.
        Settings.RewardVideoAvailable = false;
        component.LoadRewardVideoAd("钻石", 5, true, r => results.Add((r, Environment.CurrentManagedThreadId)));
        WaitFor(() => results.Count == 3, "the unavailable video's result");
        Assert.Equal(RewardVideoOutcome.Unavailable, results[2].Result.Outcome);
        Assert.All(results, r => Assert.Equal(MainThread, r.Thread));
        // A closed or unavailable video is an ordinary outcome and logs no error.
        Assert.DoesNotContain(Lines, l => l.Severity >= LogSeverity.Error);
    }
}
