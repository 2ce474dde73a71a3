using Engine.Content;
using Engine.Core;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// The scripts' manager of the game's course: created and initialised by the game with its own managers once the
/// tables are loaded (so before <c>OnGameStart</c>), it shows the title screen when the game starts. The title
/// screen is where the game rests until the party and the levels are driven from here.
/// </summary>
public sealed class GameFlowManager : IManager
{
    /// <summary>Address of the title screen's template.</summary>
    public const string TitleViewAddress = "TitleView";

    private bool m_Listening;
    private bool m_TitleRequested;

    /// <summary>The course of the levels, from the game's start on.</summary>
    public LevelFlow Levels { get; } = new();

    /// <summary>The title screen once its template has been instantiated.</summary>
    public SceneObject? TitleView { get; private set; }

    public void Initialize()
    {
        if (m_Listening) return;
        m_Listening = true;
        FramworkEventManager.OnGameStart.AddEventHandler(OnGameStart);
    }

    public void UnInitialize()
    {
        if (!m_Listening) return;
        m_Listening = false;
        FramworkEventManager.OnGameStart.RemoveEventHandler(OnGameStart);
        Levels.Stop();
    }

    public void RegistNetHandler()
    {
    }

    private void OnGameStart()
    {
        var world = World.Current;
        if (world is null)
        {
            LogMgr.LogError("GameFlowManager: no world runs on this thread; the title screen is not shown");
            return;
        }
        // One title screen per game start; a second broadcast (a restart of the sequence) does not stack another.
        if (m_TitleRequested) return;
        m_TitleRequested = true;
        Levels.LevelStarted += HideTitle;
        Levels.Start();
        world.Content.InstantiateAsync(TitleViewAddress).Completed += OnTitleViewLoaded;
    }

    /// <summary>The title screen gives way to the level once one has started.</summary>
    private void HideTitle()
    {
        Levels.LevelStarted -= HideTitle;
        TimeEventManager.Instance.DelayAction(TitleSeconds, () =>
        {
            if (TitleView != null) TitleView.SetActive(false);
        });
    }

    /// <summary>Seconds the title stays over a started level.</summary>
    public const float TitleSeconds = 2f;

    private void OnTitleViewLoaded(ContentHandle<SceneObject> handle)
    {
        if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
        {
            LogMgr.LogError($"GameFlowManager: the title screen \"{TitleViewAddress}\" could not be shown: {handle.Error}");
            m_TitleRequested = false;
            return;
        }
        TitleView = handle.Result;
    }
}
