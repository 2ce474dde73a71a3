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
    host = options.Headless ? new HeadlessHost(hostOptions) : Window.Open(hostOptions);
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"No window: {e.Message}. Run with --headless to go without one.");
    return 1;
}

using (host)
{
    if (options.Quality is int level) host.World.Rendering.Quality.Pin(level);
    // A run of a set number of frames is a measurement: the window does not wait for the display's rate.
    if (options.Frames is not null && host is WindowHost uncapped) uncapped.SetTargetFps(0);
    // Without a screenshot to save at the end, frames go straight to the window (F12 still keeps one when asked).
    if (options.ScreenshotPath is null && host is WindowHost direct) direct.Backend.KeepLastFrame = false;
    if (!StartSequence.Run(host, options))
    {
        Console.Error.WriteLine($"The first scene \"{options.ScenePath}\" could not be read; see the log.");
        return 1;
    }
    int frames;
    if (options.UntilGameStart)
    {
        if (!new GameStartWatch(host).Run(options.StartLimitSeconds, out frames)) return 1;
    }
    else frames = options.Frames is int count ? host.RunFrames(count) : RunUntilStopped(host);
    if (options.ScreenshotPath is not null)
    {
        if (host is WindowHost window) window.SaveScreenshot(options.ScreenshotPath);
        else Console.Error.WriteLine("--screenshot needs the window; nothing was saved.");
    }
    // Medians over the frames after the first second (loading and warm-up).
    var summary = Engine.Diagnostics.FrameStats.Of(host.World).Medians(1.0);
    Console.WriteLine(summary.ToLine());
    host.World.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Drawing submission: median {summary.SubmitMs:0.00} ms a frame over {frames} frames"));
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
