using Engine.Hosting;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs a window's frames until a condition holds, bounded in game time: a loaded machine draws fewer frames a
/// second, and a bound in real time would fail a game that is only slow. A generous real-time bound stays as the
/// last resort against a hang.
/// </summary>
internal static class GameTimeRuns
{
    private static readonly TimeSpan s_HangBound = TimeSpan.FromMinutes(10);

    public static bool RunUntil(Host host, Func<bool> condition, TimeSpan gameTime)
    {
        // Nobody sits at this window: another window taking the focus (a launcher another test starts) must not
        // pause the game under the test.
        Engine.Hosting.PauseSignal.Of(host.World).PausesWhenUnfocused = false;
        double end = host.World.Clock.Time + gameTime.TotalSeconds;
        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (host.World.Clock.Time > end || host.ShouldStop || hang.Elapsed > s_HangBound) return false;
            host.RunFrame();
        }
        return true;
    }
}
