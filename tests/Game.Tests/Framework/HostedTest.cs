using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;

namespace Game.Tests.Framework;

/// <summary>
/// A fresh headless host whose log is recorded. A game host (the default) has the game's statics reset before and
/// after, so its class belongs to the "GameStatics" collection; a class that touches no game static asks for a
/// plain host and may run beside others.
/// </summary>
public abstract class HostedTest : IDisposable
{
    private readonly bool m_GameHost;

    protected HostedTest(bool gameHost = true)
    {
        m_GameHost = gameHost;
        Host = gameHost ? GameHost.Headless() : new HeadlessHost();
        Host.World.Log.AddSink(Logged.Add);
    }

    protected HeadlessHost Host { get; }

    protected List<LogEntry> Logged { get; } = new();

    protected IEnumerable<string> Messages(LogSeverity severity) =>
        Logged.Where(e => e.Severity == severity).Select(e => e.Message);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    protected void RunFor(double seconds)
    {
        double end = Host.World.Clock.RealTimeSinceStartAsDouble + seconds;
        Host.RunUntil(() => Host.World.Clock.RealTimeSinceStartAsDouble >= end);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (m_GameHost) GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
