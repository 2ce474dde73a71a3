using System.Diagnostics;
using System.Runtime.CompilerServices;
using Desktop;
using Engine.Hosting;
using Engine.Raylib;
using GameFramwork;

var options = LauncherOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LauncherOptions.Usage);
    return 2;
}
string? manifestKey = null;
if (options.ManifestKeyPath is not null)
{
    try
    {
        manifestKey = File.ReadAllText(options.ManifestKeyPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        // Keeping the game's own key means a manifest signed for the other one is refused: safe.
        Console.Error.WriteLine($"The manifest key \"{options.ManifestKeyPath}\" could not be read ({e.Message}); the game's own key stays.");
    }
}
Engine.Input.InputRecording? replay = null;
if (options.ReplayPath is not null)
{
    replay = Engine.Input.InputRecording.Load(options.ReplayPath, out error);
    if (replay is null)
    {
        Console.Error.WriteLine($"Cannot replay: {error?.TrimEnd('.')}.");
        return 1;
    }
    if (options.Seed is int given && given != replay.Seed)
        Console.Error.WriteLine($"The recording was made with --seed {replay.Seed}; replaying with {given} plays another game.");
}
var hostOptions = new HostOptions
{
    // Headless hosts would otherwise use a throw-away directory; the game keeps its data in the user's.
    PersistentDirectory = options.PersistentDirectory ?? Engine.Platform.AppServices.DefaultPersistentDirectory,
    LogToConsole = true,
    LogToFile = true,
    Seed = options.Seed ?? replay?.Seed ?? new HostOptions().Seed,
    Replay = replay,
    // A headless run, a recorded session and its replay come out the same on any machine.
    Deterministic = options.Headless || options.RecordPath is not null || replay is not null,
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
// A replayed session with a player's clicks and keys in it replays them to screens that wait for the player, as
// they did when it was recorded (a headless host alone counts as nobody at the controls).
if (replay is not null && replay.HasInput) GameSetting.Unattended = false;

using (host)
{
    StreamWriter? traceFile = null;
    EventTrace? trace = null;
    HitTrace? hits = null;
    BuffTrace? buffs = null;
    if (options.TracePath is not null)
    {
        try
        {
            traceFile = new StreamWriter(options.TracePath, append: false, new System.Text.UTF8Encoding(false));
            trace = new EventTrace(host.World, traceFile);
            hits = new HitTrace(host.World, traceFile);
            buffs = new BuffTrace(host.World, traceFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The trace file \"{options.TracePath}\" cannot be written: {e.Message}.");
            return 1;
        }
    }
    using var traceFileScope = traceFile;
    using var traceScope = trace;
    using var hitScope = hits;
    using var buffScope = buffs;
    Engine.Input.InputRecorder? recorder = null;
    if (options.RecordPath is not null)
    {
        try
        {
            recorder = Engine.Input.InputRecorder.Create(options.RecordPath, hostOptions.Seed);
            host.Recorder = recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The input recording \"{options.RecordPath}\" cannot be written: {e.Message}.");
            return 1;
        }
    }
    using var recorderScope = recorder;
    if (replay is not null) host.World.Log.Info($"Replaying {replay.Frames.Count} frames from {options.ReplayPath}");
    StreamWriter? soakFile = null;
    StreamWriter? soakKindsFile = null;
    if (options.SoakReportPath is not null)
    {
        try
        {
            soakFile = new StreamWriter(options.SoakReportPath, append: false, new System.Text.UTF8Encoding(false));
            soakKindsFile = new StreamWriter(SoakReport.KindsPath(options.SoakReportPath), append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The soak report \"{options.SoakReportPath}\" cannot be written: {e.Message}.");
            return 1;
        }
    }
    using var soakFileScope = soakFile;
    using var soakKindsFileScope = soakKindsFile;
    using var soak = soakFile is null ? null : new SoakReport(host.World, soakFile, soakKindsFile);
    if (options.Quality is int level) host.World.Rendering.Quality.Pin(level);
    // A run of a set number of frames is a measurement: the window does not wait for the display's rate.
    if (options.Frames is not null && host is WindowHost uncapped) uncapped.SetTargetFps(0);
    // Without a screenshot to save at the end, frames go straight to the window (F12 still keeps one when asked).
    if (options.ScreenshotPath is null && host is WindowHost direct) direct.Backend.KeepLastFrame = false;
    LiveReloadOptions? liveReload = null;
    if (options.Dev)
    {
        // The repository the game was built from (the executable sits in its src/Desktop/bin), else the one the
        // current directory is in.
        liveReload = LiveReloadOptions.FromRepository(AppContext.BaseDirectory) ??
                     LiveReloadOptions.FromRepository(Environment.CurrentDirectory);
        if (liveReload is null) Console.Error.WriteLine("--dev: no repository (content/tables and src/HotScripts) above the game or the current directory; nothing is reloaded.");
    }
    var startup = new StartupOptions
    {
        LiveReload = liveReload,
        ServerUrl = options.ServerUrl,
        ManifestPublicKey = manifestKey,
        UpdateAnswer = options.UpdateAnswer,
        DebugScripts = options.DebugScripts,
        DebugPort = options.DebugPort,
        AssetResolver = BuiltinAssets.Resolve,
    };
    // Nobody taps the skill buttons in a played run: ready skills go by themselves.
    if (options.PlayLevels > 0) GameSetting.AutoAttack = GameSetting.AutoSkill = true;
    if (options.StartLevel > 0) GameSetting.StartLevel = options.StartLevel;
    if (!GameStart.Begin(host.World, options.ScenePath, startup, out error))
    {
        Console.Error.WriteLine($"The game cannot start: {error}.");
        return 1;
    }
    var clock = Stopwatch.StartNew();
    // Nobody answers the update's questions in a headless run.
    bool playerPresent = !options.Headless;
    var watch = new StartupWatch(host);
    // Frames of a measured level count from the level's start; the medians below are over them alone.
    int measuredFrom = 0;
    if (options.StartLevel > 0 && options.Frames is not null && options.PlayLevels == 0)
    {
        // A measured level plays itself, as --play-levels does: nobody clicks through the title or works it.
        GameSetting.Unattended = true;
        GameSetting.AutoAttack = GameSetting.AutoSkill = true;
        PlayerEventAutoPlay.Enabled = true;
        if (!watch.Run(options.StartLimitSeconds, playerPresent, out string outcome) ||
            !FirstLevel.Run(host, options.StartLimitSeconds, out outcome))
        {
            Console.Error.WriteLine(outcome);
            return 1;
        }
        measuredFrom = Engine.Diagnostics.FrameStats.Of(host.World).FramesRecorded;
    }
    if (options.PlayLevels > 0)
    {
        bool started = watch.Run(options.StartLimitSeconds, playerPresent, out string outcome);
        if (!started)
        {
            Console.Error.WriteLine(outcome);
            return 1;
        }
        bool played = watch.RunLevels(options.PlayLevels, options.LevelLimitSeconds, options.StartLimitSeconds, out outcome);
        (played ? Console.Out : Console.Error).WriteLine(outcome);
        if (!played) return 1;
    }
    else if (options.UntilLevelStart)
    {
        bool started = watch.Run(options.StartLimitSeconds, playerPresent, out string outcome);
        if (started) started = FirstLevel.Run(host, options.StartLimitSeconds, out outcome);
        (started ? Console.Out : Console.Error).WriteLine(outcome);
        if (!started) return 1;
    }
    else if (options.UntilGameStart)
    {
        bool started = watch.Run(options.StartLimitSeconds, playerPresent, out string outcome);
        (started ? Console.Out : Console.Error).WriteLine(outcome);
        if (!started) return 1;
    }
    else if (!watch.RunFrames(options.Frames, playerPresent, out string? unanswered))
    {
        Console.Error.WriteLine(unanswered);
        return 1;
    }
    int frames = watch.Frames;
    clock.Stop();
    if (recorder?.Failure is { } failed) Console.Error.WriteLine($"The input recording stopped after {recorder.Frames} frames: {failed}.");
    if (options.ScreenshotPath is not null)
    {
        if (host is WindowHost window) window.SaveScreenshot(options.ScreenshotPath);
        else Console.Error.WriteLine("--screenshot needs the window; nothing was saved.");
    }
    if (options.Headless)
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Ran {frames} frames in {clock.Elapsed.TotalMilliseconds:0.0} ms ({clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame)."));
    // Medians over the frames after the first second (loading and warm-up).
    var summary = Engine.Diagnostics.FrameStats.Of(host.World).Medians(1.0, measuredFrom);
    Console.WriteLine(summary.ToLine());
    var last = Engine.Diagnostics.FrameStats.Of(host.World);
    host.World.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Drawing submission: median {summary.SubmitMs:0.00} ms a frame over {frames} frames; the last frame " +
        $"{last.DrawCalls} draw calls, {last.Triangles} triangles, {last.VisibleObjects} objects visible"));
}
return 0;

/// <summary>Kept apart so that a headless run never loads the window layer's native code.</summary>
internal static class Window
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Host Open(HostOptions options) => new WindowHost(options);
}
