using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;

namespace GameFramwork;

/// <summary>
/// Runs a host's frames until its start-up is over, for hosts that run the start-up unattended: until the game has
/// started, the start-up has failed, the update asks a question nobody is there to answer, the host stops, or a
/// limit of real time has passed (the update, the script load and the login wait on workers and servers, not on
/// frames). The outcome says which, in words for a console.
/// </summary>
public sealed class StartupWatch
{
    private readonly Host m_Host;
    private readonly StartupProgress m_Progress;
    private string? m_LastProblem;

    public StartupWatch(Host host)
    {
        m_Host = host;
        m_Progress = StartupProgress.Of(host.World);
        host.World.Log.AddSink(entry =>
        {
            // The failure's own line is the outcome; what came before it is the cause.
            if (entry.Severity >= LogSeverity.Warning && !entry.Message.StartsWith(StartupProgress.FailurePrefix, StringComparison.Ordinal))
                m_LastProblem = entry.Message;
        });
    }

    /// <summary>Frames run by the last <see cref="Run"/> or <see cref="RunFrames"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Runs frames until the start-up is over or cannot get on. With <paramref name="playerPresent"/> false a
    /// question of the update ends the run at once. True once the game has started; <paramref name="message"/>
    /// says what happened either way.
    /// </summary>
    public bool Run(double limitSeconds, bool playerPresent, out string message)
    {
        var clock = Stopwatch.StartNew();
        Frames = 0;
        while (!m_Progress.IsOver && !m_Host.ShouldStop && clock.Elapsed.TotalSeconds < limitSeconds)
        {
            if (!playerPresent && m_Progress.Stage == StartupStage.WaitingForPlayer) break;
            WaitingFrame();
            Frames++;
        }
        message = Describe(clock.Elapsed, limitSeconds, playerPresent);
        return m_Progress.Stage == StartupStage.Started;
    }

    /// <summary>
    /// Runs <paramref name="count"/> frames (null: until the host stops), as a host that does not wait for the
    /// game's start does. With <paramref name="playerPresent"/> false a question of the update ends the run: false
    /// then, with <paramref name="message"/> saying so.
    /// </summary>
    public bool RunFrames(int? count, bool playerPresent, out string? message)
    {
        Frames = 0;
        message = null;
        for (; (count is not int limit || Frames < limit) && !m_Host.ShouldStop; Frames++)
        {
            if (!playerPresent && m_Progress.Stage == StartupStage.WaitingForPlayer)
            {
                message = Unanswered();
                return false;
            }
            m_Host.RunFrame();
        }
        return true;
    }

    /// <summary>
    /// After the start (see <see cref="Run"/>), runs frames until <paramref name="levels"/> levels have ended won
    /// (<see cref="EventManager.OnLevelEnd"/> true). Until the first level starts (the scripts load what the levels
    /// need) the wait is bounded by <paramref name="startLimitSeconds"/> of real time; from then on each level by
    /// <paramref name="levelLimitSeconds"/> of game time. False, with <paramref name="message"/> saying why, when a
    /// bound is passed or the host stops first.
    /// </summary>
    public bool RunLevels(int levels, double levelLimitSeconds, double startLimitSeconds, out string message)
    {
        // Nobody clicks through the title and the panels between levels.
        GameSetting.Unattended = true;
        int won = 0, lost = 0;
        double? levelStart = null;
        PlayerEventAutoPlay.Enabled = true;
        var clock = Stopwatch.StartNew();
        var started = EventManager.OnLevelStart.Subscribe(() => levelStart ??= m_Host.World.Clock.TimeAsDouble);
        var ended = EventManager.OnLevelEnd.Subscribe(win =>
        {
            if (win) won++;
            else lost++;
            levelStart = m_Host.World.Clock.TimeAsDouble;
        });
        try
        {
            while (won < levels && !m_Host.ShouldStop)
            {
                if (levelStart is null && clock.Elapsed.TotalSeconds > startLimitSeconds)
                {
                    message = string.Create(CultureInfo.InvariantCulture, $"No level started within {startLimitSeconds:0} s of real time after the game's start; see the log.");
                    return false;
                }
                if (levelStart is double since && m_Host.World.Clock.TimeAsDouble - since > levelLimitSeconds)
                {
                    message = string.Create(CultureInfo.InvariantCulture, $"Level {won + lost + 1} did not end within {levelLimitSeconds:0} s of game time ({won} of {levels} levels won); see the log.");
                    m_Host.World.Log.Warning("The level given up stands so: " + LevelStandstill.Describe());
                    return false;
                }
                if (levelStart is null) WaitingFrame();
                else m_Host.RunFrame();
                Frames++;
            }
        }
        finally
        {
            started.Release();
            ended.Release();
        }
        message = won >= levels
            ? string.Create(CultureInfo.InvariantCulture, $"Played {won} level{(won == 1 ? "" : "s")} ({lost} lost) in {m_Host.World.Clock.TimeAsDouble:0.0} s of game time.")
            : $"The host stopped after {won} of {levels} levels.";
        return won >= levels;
    }

    /// <summary>
    /// A frame while the start-up waits on workers and servers (real time): a headless host gives the processor
    /// up for a moment after it, instead of spinning thousands of empty frames that take it from the workers and
    /// from other games run beside it. The frames before the first level never decide a level's course.
    /// </summary>
    private void WaitingFrame()
    {
        m_Host.RunFrame();
        if (m_Host is HeadlessHost) Thread.Sleep(1);
    }

    private string Unanswered() =>
        $"The start-up needs an answer and nobody is there to give it: {m_Progress.Question}. " +
        "Run with --accept-update or --decline-update to answer it unattended.";

    private string Describe(TimeSpan elapsed, double limitSeconds, bool playerPresent)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (m_Progress.Stage)
        {
            case StartupStage.Started:
                return $"The game started after {elapsed.TotalMilliseconds.ToString("0.0", inv)} ms ({Frames} frames).";
            case StartupStage.Failed:
                return WithLastProblem(StartupProgress.FailurePrefix + m_Progress.FailureReason?.TrimEnd('.') + ".");
            case StartupStage.WaitingForPlayer when !playerPresent:
                return Unanswered();
        }
        string why = m_Host.ShouldStop ? "the game was closed" : $"it did not get there within {limitSeconds.ToString(inv)} s";
        return WithLastProblem($"The start-up did not reach the game's start ({why}): {StoppedAt(m_Progress.Stage)}.");
    }

    private string WithLastProblem(string text) => m_LastProblem is null ? text : text + "\nLast problem in the log: " + m_LastProblem;

    /// <summary>The stage the start-up stands at, in words.</summary>
    private string StoppedAt(StartupStage stage) => stage switch
    {
        StartupStage.NotStarted => "the first scene did not start the start-up",
        StartupStage.Updating => "the content update did not finish",
        StartupStage.WaitingForPlayer => "the update is waiting for the player's answer",
        StartupStage.LoadingScripts => "the script assembly did not finish loading",
        StartupStage.OpeningScene => "the main scene did not finish loading",
        StartupStage.LoggingIn => m_Host.World.FindFirst<GameComponent>()?.SDKState switch
        {
            SDKStateEnum.Initialising => "the publisher services did not start",
            SDKStateEnum.LoginFailed => "the login failed",
            _ => "the login did not answer",
        },
        StartupStage.LoadingTables => "the configuration tables did not finish loading",
        StartupStage.FillingPools => "the object pools were not filled",
        _ => "the start-up stands at " + stage,
    };
}
