namespace Engine.Hosting;

/// <summary>How a host is composed. Everything has a default, so <c>new HostOptions()</c> runs.</summary>
public sealed record HostOptions
{
    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The persistent data directory; null: the user's data directory for the game.</summary>
    public string? PersistentDirectory { get; init; }

    /// <summary>The packaged content directory; null: "Packaged" beside the executable.</summary>
    public string? PackagedDirectory { get; init; }

    /// <summary>Frame step of the headless host in seconds.</summary>
    public double HeadlessStep { get; init; } = 1.0 / 30.0;

    /// <summary>When set, a host on a real clock (the window) advances its world this many seconds each frame,
    /// whatever the wall clock says: a run in a window then plays the same frames on a loaded machine as on a free
    /// one (window tests). A replay's recorded times come first; a headless host keeps its own step.</summary>
    public double? FixedStep { get; init; }

    /// <summary>Open the machine's sound output (the window host); off, the world runs on a silent device that
    /// keeps time, and the native sound layer is never touched (window tests, which listen to nothing).</summary>
    public bool SoundOutput { get; init; } = true;

    /// <summary>Write the engine log to standard output too.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Write the engine log to "engine.log" in the persistent directory.</summary>
    public bool LogToFile { get; init; }

    /// <summary>A recording to replay: each frame takes its input, clock reading and surface size from it, and the
    /// host stops after its last frame.</summary>
    public Input.InputRecording? Replay { get; init; }

    /// <summary>The run must come out the same on any machine (see <see cref="Timing.Determinism"/>): a recording, a
    /// replay, a headless run of the game. Tests that hold a worker back on purpose leave it off.</summary>
    public bool Deterministic { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public string WindowTitle { get; init; } = "Adventure";
}
