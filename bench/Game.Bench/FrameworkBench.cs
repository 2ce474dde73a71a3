using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The framework's two hot paths: an event broadcast to its listeners (every map and battle step raises several),
/// and one check of the timer manager with many timers due at once (a wave of pooled objects going back).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameworkBench
{
    private const int TimerCount = 1000;
    private readonly FEvent<int> m_Event = new();
    private readonly Listener[] m_Listeners = new Listener[10];
    private readonly TimeEvent[] m_Timers = new TimeEvent[TimerCount];
    private HeadlessHost m_Host = null!;
    private int m_Fired;

    private sealed class Listener
    {
        public long Sum;

        public void OnValue(int value) => Sum += value;
    }

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < m_Listeners.Length; i++)
        {
            m_Listeners[i] = new Listener();
            m_Event.AddEventHandler(m_Listeners[i].OnValue);
        }

        m_Host = GameHost.Headless();
        var manager = TimeEventManager.Instance;
        Action fired = () => m_Fired++;
        for (int i = 0; i < TimerCount; i++) m_Timers[i] = new DelayEvent(0f, fired);
        // Warm the list to its working size so the measured passes only reuse it.
        foreach (var t in m_Timers) manager.AddTimeEvent(t);
        foreach (var t in m_Timers) manager.RemoveTimeEvent(t);
        m_Host.RunFrame();
        if (ThousandTimersDueInOneCheck() != TimerCount)
            throw new InvalidOperationException("The timer benchmark does not fire every timer in one check");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        GameStatics.Reset();
    }

    [Benchmark]
    public void BroadcastToTenHandlers() => m_Event.BroadCastEvent(1);

    /// <summary>
    /// Starts 1,000 zero-delay timers, then runs one frame in which the check is due: the check fires all of
    /// them. The figure includes the starts and one otherwise empty headless frame.
    /// </summary>
    [Benchmark]
    public int ThousandTimersDueInOneCheck()
    {
        foreach (var t in m_Timers) t.Startup();
        m_Host.Time.Advance(0.11);
        m_Host.RunFrame();
        return m_Fired;
    }
}
