using Engine.Core;
using Engine.Publisher;
using GameFramwork;
using HotScripts.Save;

namespace HotScripts.Screens;

/// <summary>
/// The screens around the levels: the settings and the pause menu at hand everywhere, the won or lost panel at a
/// level's end, then the camp, from which the player sets off for the next level. It keeps the level's ledger
/// (awards and coins into the save) and offers the rewarded video that doubles a won level's coins. An unattended
/// run (<see cref="GameSetting.Unattended"/>) skips the panels and goes on after the usual pause.
/// </summary>
public sealed class ScreenFlow
{
    private readonly World m_World;
    private readonly List<IRelease> m_Listeners = new();
    private LevelFlow? m_Levels;
    private bool m_VideoPending;
    private bool m_LevelOver;

    private ScreenFlow(World world)
    {
        m_World = world;
        Settings = ScreenView.Create<SettingsPanel>(world, SettingsPanel.Order);
        Pause = ScreenView.Create<PauseMenu>(world, PauseMenu.Order);
        Won = ScreenView.Create<LevelWonPanel>(world, LevelWonPanel.Order);
        Lost = ScreenView.Create<LevelLostPanel>(world, LevelLostPanel.Order);
        Camp = ScreenView.Create<CampScreen>(world, CampScreen.Order);
        Pause.Settings = Settings;
        Camp.Settings = Settings;
    }

    /// <summary>The running game's screens; null before the game starts and after it stops.</summary>
    public static ScreenFlow? Current { get; private set; }

    public SettingsPanel Settings { get; }

    public PauseMenu Pause { get; }

    public LevelWonPanel Won { get; }

    public LevelLostPanel Lost { get; }

    public CampScreen Camp { get; }

    public LevelLedger Ledger { get; } = new();

    /// <summary>Makes the screens on <paramref name="world"/> and puts the saved settings into effect. Call before the
    /// level course starts, so that a level's end is booked before the course saves it.</summary>
    public static ScreenFlow Start(World world)
    {
        Current?.Stop();
        var flow = new ScreenFlow(world);
        Current = flow;
        flow.ApplySavedSettings();
        flow.m_Listeners.Add(EventManager.OnLevelStart.Subscribe(() =>
        {
            flow.m_LevelOver = false;
            flow.Ledger.BeginLevel();
        }));
        flow.m_Listeners.Add(EventManager.OnGetMapEventAward.Subscribe((row, _) =>
        {
            flow.Ledger.OnAward(row);
            flow.m_Levels?.Hud.OnAwards((int)Math.Min(int.MaxValue, flow.Ledger.GatheredTotal));
        }));
        flow.m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(flow.OnLevelEnd));
        // The party is spawned (or its models loaded again): it wears what the save says.
        flow.m_Listeners.Add(EventManager.LoadEquipModel.Subscribe(_ =>
        {
            flow.Camp.Wardrobe.Load();
            flow.Camp.Wardrobe.PutOnAll();
        }));
        return flow;
    }

    /// <summary>Takes the level course's ends over: after each, the panels and the camp come before the next level.</summary>
    public void Attach(LevelFlow levels)
    {
        m_Levels = levels;
        levels.BetweenLevels = BetweenLevels;
    }

    public void Stop()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        if (m_Levels is not null && m_Levels.BetweenLevels == BetweenLevels) m_Levels.BetweenLevels = null;
        if (Pause.IsOpen) Pause.Close();
        foreach (var view in new ScreenView[] { Settings, Pause, Won, Lost, Camp })
            if (!view.IsDestroyed) view.SceneObject.Destroy();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>A resumed save's settings take effect; a new save takes the game's own choices (language, quality).</summary>
    private void ApplySavedSettings()
    {
        if (SaveManager.Current is not { } save) return;
        var settings = save.Record.Settings;
        if (save.LoadOutcome != SaveLoadOutcome.Resumed)
        {
            settings.Language = Engine.UI.LocalizationTable.Of(m_World).Language;
            settings.Quality = Setting.Quality.ToString();
        }
        SettingsApplier.Apply(m_World, settings);
    }

    /// <summary>A new game starts from the first level with nothing gathered; the settings stay.</summary>
    public static void ResetProgress()
    {
        if (SaveManager.Current is not { } save) return;
        var record = save.Record;
        record.Level = 1;
        record.BestLevel = 0;
        record.Awards.Clear();
        record.Currency = "0";
        record.Equipment.Clear();
        record.Inventory.Clear();
        save.SaveNow("new game");
    }

    private void OnLevelEnd(bool won)
    {
        // A level ends once: the map's later check of the same level books nothing again.
        if (m_LevelOver) return;
        m_LevelOver = true;
        if (SaveManager.Current is { } save) Ledger.Commit(save.Record, won, Player.CurMapInfo);
        else Ledger.Commit(new SaveRecord(), won, Player.CurMapInfo);
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (SaveManager.Current is { } save) m_Levels?.Hud.SetCoins(LevelLedger.ParseCurrency(save.Record.Currency));
    }

    private void BetweenLevels(bool won, int level, int next, Action proceed)
    {
        if (GameSetting.Unattended)
        {
            TimeEventManager.Instance.DelayAction(LevelFlow.NextLevelDelay, proceed);
            return;
        }
        var mapType = Player.CurMapInfo?.MapType ?? MapTypeEnum.Grass;
        void ToCamp()
        {
            Won.Hide();
            Lost.Hide();
            Camp.Open(next, retry: !won, () =>
            {
                Camp.Hide();
                proceed();
            });
        }
        if (won) Won.Open(level, mapType, Ledger, ToCamp, AskForVideo);
        else Lost.Open(level, mapType, Ledger, ToCamp);
    }

    /// <summary>The rewarded video of the publisher's services: watched to the end, the level's coins are paid again.</summary>
    private void AskForVideo()
    {
        if (m_VideoPending || Ledger.Doubled) return;
        var services = m_World.FindFirst<GameComponent>();
        if (services is null)
        {
            Won.Refresh(Ledger, "Won_VideoUnavailable");
            return;
        }
        m_VideoPending = true;
        Won.Refresh(Ledger, "Won_VideoPlaying");
        int amount = (int)System.Numerics.BigInteger.Min(Ledger.LevelCoins, int.MaxValue);
        services.LoadRewardVideoAd("Coins", amount, true, OnVideo);
    }

    private void OnVideo(RewardVideoResult result)
    {
        if (result.Outcome == RewardVideoOutcome.Loaded) return;
        m_VideoPending = false;
        if (result.Rewarded && SaveManager.Current is { } save && Ledger.Double(save.Record))
        {
            save.SaveNow("video reward");
            ShowCoins();
            Won.Refresh(Ledger, "Won_Doubled");
            return;
        }
        if (result.Rewarded && SaveManager.Current is null) Ledger.Double(new SaveRecord());
        Won.Refresh(Ledger, result.Rewarded ? "Won_Doubled" : result.Outcome == RewardVideoOutcome.Unavailable
            ? "Won_VideoUnavailable" : "Won_VideoNotWatched");
    }
}
