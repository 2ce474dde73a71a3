using Engine.Content;
using Engine.Core;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// The scripts' manager of the game's course: created and initialised by the game with its own managers once the
/// tables are loaded (so before <c>OnGameStart</c>), it makes the screens and shows the title screen when the game
/// starts; the levels begin once the player leaves the title (a new game starts again from the first level).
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
        FramworkEventManager.InitJsonOver.AddEventHandler(OnTablesLoaded);
    }

    public void UnInitialize()
    {
        if (!m_Listening) return;
        m_Listening = false;
        FramworkEventManager.OnGameStart.RemoveEventHandler(OnGameStart);
        FramworkEventManager.InitJsonOver.RemoveEventHandler(OnTablesLoaded);
        HotScripts.TitleView.Passed -= OnTitlePassed;
        Levels.Stop();
        Screens.ScreenFlow.Current?.Stop();
        // Initialised again (a reload of the tables), the manager takes the running game over.
        m_TitleRequested = false;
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
        // The screens first: a level's end is booked into the save before the level course saves it.
        var screens = Screens.ScreenFlow.Start(world);
        Levels.Start();
        screens.Attach(Levels);
        HotScripts.TitleView.Passed += OnTitlePassed;
        world.Content.InstantiateAsync(TitleViewAddress).Completed += OnTitleViewLoaded;
    }

    /// <summary>
    /// The tables are (re)loaded and every manager is initialised. At the start the game has not begun yet; after the
    /// scripts were reloaded mid-game (development) this build takes the running game over: its screens, and the
    /// level being played going on, with no title.
    /// </summary>
    private void OnTablesLoaded()
    {
        if (!Player.IsGameStart || m_TitleRequested || World.Current is not { } world) return;
        m_TitleRequested = true;
        var screens = Screens.ScreenFlow.Start(world);
        if (Player.CurMapInfo is not null)
        {
            Levels.Resume();
            screens.Attach(Levels);
            return;
        }
        // Reloaded while the title was shown: the old title's choices went with the old build; the saved game goes on.
        foreach (var view in world.FindAll<ILBaseView>())
            if (view is HotScripts.TitleView || view.ILClassName == typeof(HotScripts.TitleView).FullName) view.SceneObject.SetActive(false);
        Levels.Start();
        screens.Attach(Levels);
        Levels.Begin();
    }

    private void OnTitlePassed(bool newGame)
    {
        HotScripts.TitleView.Passed -= OnTitlePassed;
        if (newGame) Screens.ScreenFlow.ResetProgress();
        Levels.Begin();
    }

    private void OnTitleViewLoaded(ContentHandle<SceneObject> handle)
    {
        if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
        {
            // Without its title the game still goes on: the saved game continues (or the first one starts).
            LogMgr.LogError($"GameFlowManager: the title screen \"{TitleViewAddress}\" could not be shown: {handle.Error}; the saved game continues");
            m_TitleRequested = false;
            OnTitlePassed(false);
            return;
        }
        TitleView = handle.Result;
    }
}
