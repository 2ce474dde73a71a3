/*
 * Checks PlayTweenOnEnable and PlayTweenOnLoopTime, which play a tween group once their object is
 * active, on a headless host stepped by the tests. Make leaves the object inactive so that a test
 * can set the driver's time before activation starts the run.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.CameraInput;

public sealed class TweenDriverTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>An inactive object with a one-second scale tween in a group, and the driver <typeparamref name="T"/>.</summary>
    private (T Driver, UITweenScale Tween) Make<T>() where T : Component, new()
    {
        var obj = new SceneObject("Pop", m_Host.World);
        obj.SetActive(false);
        var tween = obj.AddComponent<UITweenScale>();
        tween.Duration = 1f;
        obj.AddComponent<UITweenGroup>();
        var driver = obj.AddComponent<T>();
        return (driver, tween);
    }

    [Fact]
    public void OnEnableTheGroupPlaysAndTheObjectGoesOffAfterItsTimeOfRealTime()
    {
        var (driver, tween) = Make<PlayTweenOnEnable>();
        driver.ExistTime = 0.5f;
        driver.SceneObject.SetActive(true);
        Assert.True(tween.IsPlaying);
        float start = m_Host.World.Clock.UnscaledTime;
        m_Host.RunUntil(() => !driver.SceneObject.ActiveSelf, 100);
        // The object can go off only on a frame, so it may be late by up to 1/30 s, about 0.033,
        // which the 0.04 covers.
        Assert.InRange(m_Host.World.Clock.UnscaledTime - start, 0.5f - 1e-4f, 0.5f + 0.04f);

        // Enabled again: played again from the start, and the time counts afresh.
        m_Host.RunFrame();
        driver.SceneObject.SetActive(true);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0f, tween.Progress);
    }

    [Fact]
    public void ALoopReplaysTheGroupEveryLoopTimeWhileEnabled()
    {
        var (driver, tween) = Make<PlayTweenOnLoopTime>();
        driver.LoopTime = 0.4f;
        int restarts = 0;
        float last = 0f;
        driver.SceneObject.SetActive(true);
        for (int i = 0; i < 36; i++)   // 1.2 s at 30 frames a second
        {
            m_Host.RunFrame();
            // Progress falls only when the tween restarts. The first host frame takes no time, so
            // 36 frames reach about 1.17 s: past the replays at 0.4 s and 0.8 s, short of a third
            // at 1.2 s.
            if (tween.Progress < last) restarts++;
            last = tween.Progress;
        }
        Assert.Equal(2, restarts);
    }
}
