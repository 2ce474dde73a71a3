/*
 * Drives the publisher's overlay through frames of the UI fixture and checks what the player would
 * see and which reward outcomes are reported. Requests go in through m_Services; their answers
 * come from worker threads, so tests run frames until the overlay or the result changes. After
 * that, time is counted in frames at 30 a second: a toast of 1 s lasts 30 and a video of 2 s lasts
 * 60. Outcomes reach both the request's own callback and the shared list m_Global, and the tests
 * compare the two.
 */
using Engine.Core;
using Engine.Publisher;
using Engine.Tests.UI;
using Engine.UI;
using static Engine.Tests.Publisher.PublisherTesting;

namespace Engine.Tests.Publisher;

/// <summary>Toasts and the rewarded video as the player sees them: on the top canvas, for their time, closable.</summary>
public sealed class PublisherOverlayTests : UIFixture
{
    private readonly PublisherServices m_Services;
    /// <summary>
    /// Filled by the service-wide callback set in the constructor, so it also records requests made
    /// without a callback of their own.
    /// </summary>
    private readonly List<RewardVideoResult> m_Global = new();
    private bool m_EscapeHeld;

    public PublisherOverlayTests()
    {
        m_Services = new PublisherServices(World, Quick());
        m_Services.SetRewardVideoCallback(m_Global.Add);
    }

    /// <summary>
    /// Hands the field to the input as the Escape key's state, so a test presses the key by setting
    /// the field, running a frame and clearing it again.
    /// </summary>
    protected override void ScriptInput(Engine.Input.InputState input) => input.SetKey(Engine.Input.Key.Escape, m_EscapeHeld);

    /// <summary>
    /// Empty texts are left out, so a text element that stays on the canvas but is blank counts as
    /// not drawn.
    /// </summary>
    private static List<string> DrawnTexts(Canvas canvas) =>
        canvas.Graphics.OfType<UIText>().Select(t => t.Text).Where(t => t.Length > 0).ToList();

    [Fact]
    public void ToastsFromAnyThreadShowOnTheTopCanvasForTheirTimeAndTheOldestGivesWay()
    {
        var worker = new Thread(() => m_Services.ShowToast("InitSuccess"));
        worker.Start();
        // Joining first makes sure the toast has been handed over before the single frame that
        // must show it.
        worker.Join();
        m_Host.RunFrame(); // moved to the main thread in the frame's continuation phase
        var overlay = m_Services.Overlay;
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal(["InitSuccess"], overlay.Toasts);
        Assert.Equal(PublisherOverlay.CanvasSortingOrder, canvas.SortingOrder);

        // Kept across scene loads.
        World.LoadScene("Battle", _ => { }, SceneLoadMode.Single);
        m_Host.RunFrame();
        // DrawnTexts reads the canvas's graphics and not the toast list, so the canvas is brought
        // up to date first.
        canvas.PrepareForDrawing();
        Assert.Equal(["InitSuccess"], DrawnTexts(canvas));

        m_Host.RunFrames(15); // half of the toast's second
        // Called on the main thread, these show without a frame in between. The first toast still
        // has half its second left, but four are kept, so the fifth pushes it out.
        for (int i = 1; i <= 4; i++) m_Services.ShowToast($"登录成功---openID:{i}");
        Assert.Equal(["登录成功---openID:1", "登录成功---openID:2", "登录成功---openID:3", "登录成功---openID:4"], overlay.Toasts);

        // One frame more than the 30 that a toast lasts.
        m_Host.RunFrames(31);
        Assert.Empty(overlay.Toasts);
        m_Host.RunFrame();
        canvas.PrepareForDrawing();
        Assert.Empty(DrawnTexts(canvas));
    }

    [Fact]
    public void AWatchedVideoEarnsItsRewardAfterItsTime()
    {
        RewardVideoResult? result = null;
        World? heardOn = null;
        m_Services.LoadRewardVideo(1, "slot-a", "slot-b", "钻石", 50, 0, true, r =>
        {
            result = r;
            heardOn = World.Current;
        });
        var overlay = m_Services.Overlay;
        RunUntil(m_Host, () => overlay.IsVideoShowing, "the video to show");
        Assert.Equal(new RewardVideoRequest(1, "slot-a", "slot-b", "钻石", 50, 0, true), overlay.Video);
        var canvas = overlay.GetComponent<Canvas>()!;
        canvas.PrepareForDrawing();
        Assert.Contains("奖励: 钻石 × 50", DrawnTexts(canvas));

        m_Host.RunFrames(50); // five sixths of the 2 s video
        Assert.Null(result);
        Assert.True(overlay.IsVideoShowing);
        // 50 + 12 = 62 frames, just past the video's 60.
        m_Host.RunFrames(12);
        Assert.Equal(RewardVideoOutcome.Rewarded, result?.Outcome);
        Assert.Same(World, heardOn); // on the main thread
        Assert.False(overlay.IsVideoShowing);
        // Single also proves that the service-wide callback heard the outcome exactly once.
        Assert.Equal(result, Assert.Single(m_Global));
    }

    [Fact]
    public void ClosingTheVideoEarlyByItsButtonOrEscapeEarnsNothing()
    {
        RewardVideoResult? result = null;
        m_Services.LoadRewardVideo(1, "slot-a", "slot-b", "金币", 1000, 0, true, r => result = r);
        var overlay = m_Services.Overlay;
        RunUntil(m_Host, () => overlay.IsVideoShowing, "the video to show");
        m_Host.RunFrames(10);

        var close = overlay.CloseButton.GetComponent<UIRect>()!.GetScreenRect().Center;
        Tap(close.X, close.Y);
        Assert.Equal(RewardVideoOutcome.NotRewarded, result?.Outcome);
        Assert.False(result!.Rewarded);
        Assert.False(overlay.IsVideoShowing);
        // Together with the 10 frames before the tap this goes well past the video's 60, so a
        // reward still pending after the close would show up as a second result.
        m_Host.RunFrames(80);
        Assert.Equal(result, Assert.Single(m_Global)); // once

        // On the desktop, Escape closes it too.
        m_Services.LoadRewardVideo(1, "slot-a", "slot-b", "金币", 2000, 0, true);
        RunUntil(m_Host, () => overlay.IsVideoShowing, "the second video to show");
        m_EscapeHeld = true;
        m_Host.RunFrame();
        m_EscapeHeld = false;
        Assert.False(overlay.IsVideoShowing);
        // The amount of 2000 ties this outcome to the second request; the first asked for 1000.
        Assert.Equal((RewardVideoOutcome.NotRewarded, 2000), (m_Global[^1].Outcome, m_Global[^1].Request.AwardNum));
    }

    [Fact]
    public void APreloadAnUnavailableVideoAndAPlayWhileAnotherShowsEachGetTheirOutcome()
    {
        // The answers come from worker threads in real time while frames run on the driven clock: a video long
        // enough that it cannot end while the test waits for them.
        m_Services.Settings.RewardVideoSeconds = 3600;
        var results = new List<RewardVideoResult>();
        // With false as the last flag the video is only loaded: the outcome is Loaded and nothing
        // shows.
        m_Services.LoadRewardVideo(1, "a", "b", "", 0, 0, false, results.Add);
        RunUntil(m_Host, () => results.Count == 1, "the preload");
        Assert.Equal(RewardVideoOutcome.Loaded, results[0].Outcome);
        Assert.False(m_Services.Overlay.IsVideoShowing);

        m_Services.LoadRewardVideo(1, "a", "b", "钻石", 5, 0, true, results.Add);
        RunUntil(m_Host, () => m_Services.Overlay.IsVideoShowing, "the first video");
        m_Services.LoadRewardVideo(1, "a", "b", "钻石", 6, 0, true, results.Add);
        RunUntil(m_Host, () => results.Count == 2, "the refusal");
        // The amount of 6 shows that the refusal belongs to the second request and not to the
        // playing one, which asked for 5.
        Assert.Equal((RewardVideoOutcome.NotRewarded, 6), (results[1].Outcome, results[1].Request.AwardNum));
        Assert.True(m_Services.Overlay.IsVideoShowing); // the first one plays on

        m_Services.Settings.RewardVideoAvailable = false;
        m_Services.Overlay.CloseVideo();
        m_Services.LoadRewardVideo(1, "a", "b", "钻石", 7, 0, true, results.Add);
        // Two results are added here: closing the first video gives the third, and the unavailable
        // one gives the fourth.
        RunUntil(m_Host, () => results.Count == 4, "the unavailable video");
        Assert.Equal([RewardVideoOutcome.Loaded, RewardVideoOutcome.NotRewarded, RewardVideoOutcome.NotRewarded,
            RewardVideoOutcome.Unavailable], results.Select(r => r.Outcome));
        Assert.False(m_Services.Overlay.IsVideoShowing);
        Assert.Equal(results, m_Global);
    }
}
