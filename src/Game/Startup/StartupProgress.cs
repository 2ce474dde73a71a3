using Engine.Core;
using EngineLog = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// The stage of one world's start-up, told explicitly by the steps as they begin (<see cref="GameInit"/>, the
/// update's view, <see cref="ILLoader"/>, <see cref="ResPreLoader"/>), so that a host or a test reads where the
/// start-up stands without inferring it. <see cref="StartupStage.Started"/> and <see cref="StartupStage.Failed"/>
/// are final: what a step reports after them is ignored, so a start that lost something it needs is never
/// reported as started. Main thread only.
/// </summary>
public sealed class StartupProgress
{
    /// <summary>How the log line of a failure begins.</summary>
    public const string FailurePrefix = "The start-up failed: ";

    private readonly World m_World;
    private StartupStage m_BeforeQuestion;

    private StartupProgress(World world) => m_World = world;

    /// <summary>The start-up of <paramref name="world"/>, made on first use.</summary>
    public static StartupProgress Of(World world) => world.Services.GetOrAdd(static w => new StartupProgress(w));

    public StartupStage Stage { get; private set; } = StartupStage.NotStarted;

    /// <summary>What stopped the start-up, once it has <see cref="StartupStage.Failed"/>.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>What the player is asked while the stage is <see cref="StartupStage.WaitingForPlayer"/>.</summary>
    public string? Question { get; private set; }

    /// <summary>The host's choices; <see cref="GameStart.Begin"/> sets them before the first scene loads.</summary>
    public StartupOptions Options { get; set; } = new();

    /// <summary>Whether the stage is final.</summary>
    public bool IsOver => Stage is StartupStage.Started or StartupStage.Failed;

    /// <summary>Raised on the main thread with each new stage.</summary>
    public event Action<StartupStage>? Changed;

    /// <summary>A step begins; ignored once the start-up is over.</summary>
    public void Enter(StartupStage stage)
    {
        if (IsOver || stage == Stage) return;
        if (stage == StartupStage.Failed)
        {
            Fail("the start-up failed");
            return;
        }
        Question = null;
        Stage = stage;
        Raise();
    }

    /// <summary>The start-up cannot go on: the reason goes to the log as an error and the stage is final.</summary>
    public void Fail(string reason)
    {
        if (IsOver) return;
        FailureReason = reason;
        Question = null;
        Stage = StartupStage.Failed;
        m_World.Log.Error(FailurePrefix + reason);
        Raise();
    }

    /// <summary>The update waits for the player's answer to <paramref name="question"/>.</summary>
    public void Ask(string question)
    {
        if (IsOver) return;
        if (Stage != StartupStage.WaitingForPlayer) m_BeforeQuestion = Stage;
        Stage = StartupStage.WaitingForPlayer;
        Question = question;
        Raise();
    }

    /// <summary>The player has answered; the start-up is where it was before the question.</summary>
    public void Answered()
    {
        if (Stage != StartupStage.WaitingForPlayer) return;
        Enter(m_BeforeQuestion == StartupStage.NotStarted ? StartupStage.Updating : m_BeforeQuestion);
    }

    private void Raise()
    {
        try
        {
            Changed?.Invoke(Stage);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
