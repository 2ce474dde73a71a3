using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using GameFramwork;

namespace Desktop;

/// <summary>After the game's start: runs frames until the first level has started, then that level's first frame.</summary>
public static class FirstLevel
{
    public static bool Run(Host host, double limitSeconds, out string message)
    {
        bool started = false;
        var handle = EventManager.OnLevelStart.Subscribe(() => started = true);
        var clock = Stopwatch.StartNew();
        try
        {
            while (!started && !host.ShouldStop && clock.Elapsed.TotalSeconds < limitSeconds)
            {
                host.RunFrame();
                // The wait is on the workers that load the levels' content; spinning empty frames only slows them.
                if (!started && host is HeadlessHost) Thread.Sleep(1);
            }
        }
        finally
        {
            handle.Release();
        }
        if (!started)
        {
            message = string.Create(CultureInfo.InvariantCulture, $"No level started within {limitSeconds:0} s of real time after the game's start; see the log.");
            return false;
        }
        host.RunFrame();
        message = string.Create(CultureInfo.InvariantCulture, $"The first level's first frame ran {clock.Elapsed.TotalMilliseconds:0.0} ms after the game's start.");
        return true;
    }
}
