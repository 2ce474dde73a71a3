using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;

namespace Game.Tests.Framework;

/// <summary>A fresh headless host whose log is recorded, with the game's statics reset before and after.</summary>
public abstract class HostedTest : IDisposable
{
    protected HostedTest()
    {
        GameStatics.Reset();
        Host = new HeadlessHost();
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
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
