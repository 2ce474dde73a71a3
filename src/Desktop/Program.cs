using System.Diagnostics;
using System.Runtime.CompilerServices;
using Desktop;
using Engine.Hosting;
using Engine.Raylib;

var options = LauncherOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LauncherOptions.Usage);
    return 2;
}
var hostOptions = new HostOptions
{
    // Headless hosts would otherwise use a throw-away directory; the game keeps its data in the user's.
    PersistentDirectory = options.PersistentDirectory ?? Engine.Platform.AppServices.DefaultPersistentDirectory,
    LogToConsole = true,
    LogToFile = true,
};

Host host;
try
{
    host = GameFramwork.GameHost.Compose<Host>(() => options.Headless ? new HeadlessHost(hostOptions) : Window.Open(hostOptions));
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"No window: {e.Message}. Run with --headless to go without one.");
    return 1;
}

using (host)
{
    if (!StartSequence.Run(host, options))
    {
        Console.Error.WriteLine($"The first scene \"{options.ScenePath}\" could not be read; see the log.");
        return 1;
    }
    var clock = Stopwatch.StartNew();
    int frames;
    if (options.UntilGameStart)
    {
        if (!new GameStartWatch(host).Run(options.StartLimitSeconds, out frames)) return 1;
    }
    else frames = options.Frames is int count ? host.RunFrames(count) : RunUntilStopped(host);
    clock.Stop();
    if (options.ScreenshotPath is not null)
    {
        if (host is WindowHost window) window.SaveScreenshot(options.ScreenshotPath);
        else Console.Error.WriteLine("--screenshot needs the window; nothing was saved.");
    }
    if (options.Headless)
        Console.WriteLine($"Ran {frames} frames in {clock.Elapsed.TotalMilliseconds:0.0} ms " +
                          $"({clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame).");
}
return 0;

static int RunUntilStopped(Host host)
{
    int frames = 0;
    for (; !host.ShouldStop; frames++) host.RunFrame();
    return frames;
}

/// <summary>Kept apart so that a headless run never loads the window layer's native code.</summary>
internal static class Window
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Host Open(HostOptions options) => new WindowHost(options);
}
