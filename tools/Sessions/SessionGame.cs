using Desktop;
using Engine.Hosting;
using GameFramwork;

namespace Sessions;

/// <summary>
/// The game started on a host as the launcher starts it, with a player at the controls (the title and the panels
/// wait for clicks), its events traced into <see cref="Trace"/> and the session's milestones in <see cref="Marks"/>.
/// The host must be fresh: made after the game's statics were put back (<see cref="GameHost.Compose"/> does that),
/// over a fresh persistent directory.
/// </summary>
public sealed class SessionGame : IDisposable
{
    private readonly EventTrace m_Trace;
    private readonly HitTrace m_Hits;
    private readonly BuffTrace m_Buffs;

    private SessionGame(Host host)
    {
        Host = host;
        // The launcher's --trace: the events, the hits and the buffs in one file.
        m_Trace = new EventTrace(host.World, Trace);
        m_Hits = new HitTrace(host.World, Trace);
        m_Buffs = new BuffTrace(host.World, Trace);
        Marks = new SessionMarks(host);
    }

    public Host Host { get; }

    public StringWriter Trace { get; } = new();

    public SessionMarks Marks { get; }

    /// <summary>Seconds between the frames of a recorded session: a coarse step keeps the recording short (the game
    /// takes several fixed steps a frame, as on a slow machine).</summary>
    public const double FrameStep = 1.0 / 15.0;

    /// <summary>A headless host for a session (recorded or replayed) on a fresh, throw-away persistent directory.</summary>
    public static HeadlessHost Headless(Engine.Input.InputRecording? replay = null) =>
        GameHost.Compose(() => new HeadlessHost(new HostOptions
        {
            Deterministic = true,
            HeadlessStep = FrameStep,
            Replay = replay,
            Seed = replay?.Seed ?? new HostOptions().Seed,
        }));

    /// <summary>Starts the game from the scene beside the executable; throws, saying why, when it cannot start.</summary>
    public static SessionGame Start(Host host)
    {
        // A player at the controls, whatever the host.
        GameSetting.Unattended = false;
        var game = new SessionGame(host);
        var startup = new StartupOptions { AssetResolver = BuiltinAssets.Resolve };
        string scene = Path.Combine(AppContext.BaseDirectory, GameStart.DefaultScenePath);
        if (!GameStart.Begin(host.World, scene, startup, out string? error))
        {
            game.Dispose();
            throw new InvalidOperationException($"The game cannot start: {error}");
        }
        return game;
    }

    /// <summary>Runs the replayed recording to its end (or <paramref name="maxFrames"/>, when given, or the game's quit).</summary>
    public void RunReplay(int? maxFrames = null)
    {
        int limit = maxFrames ?? int.MaxValue;
        for (int i = 0; i < limit && !Host.ShouldStop; i++) Host.RunFrame();
    }

    public void Dispose()
    {
        m_Buffs.Dispose();
        m_Hits.Dispose();
        m_Trace.Dispose();
        Marks.Dispose();
    }
}
