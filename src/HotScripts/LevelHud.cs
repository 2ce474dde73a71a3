using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Rendering;
using GameFramwork;
using HotScripts.Screens;

namespace HotScripts;

/// <summary>
/// What the player sees of the level course (<see cref="LevelHudView"/>): the level's banner with its map type,
/// the strip's events done, the progress of the event being worked (<see cref="EventManager.OnMapEventRefresh"/>),
/// the party's life and energy (its strength is the player events' own display, under them), the coins and the
/// awards gathered, in the player's language; and the main camera orbiting the boy as he walks the strip.
/// </summary>
public sealed class LevelHud
{
    private readonly List<IRelease> m_Listeners = new();
    private LevelHudView? m_View;
    private int m_EventsDone;
    private int m_Level;
    private (float Life, float Energy, KwInt Current)[] m_Shown = new (float, float, KwInt)[2];

    public LevelHudView? View => m_View;

    /// <summary>The awards gathered in the level, as last told.</summary>
    public int AwardsShown { get; private set; }

    public void Show(World world)
    {
        if (m_View is { IsDestroyed: false }) return;
        m_View = ScreenView.Create<LevelHudView>(world, LevelHudView.Order, shown: true);
        m_View.Ticked += ShowParty;
        m_Listeners.Add(EventManager.OnDequeueMapEvent.Subscribe(_ =>
        {
            m_EventsDone++;
            ShowStrip();
            m_View?.ShowProgress(null, 0, 0);
        }));
        m_Listeners.Add(EventManager.OnMapEventStart.Subscribe((_, isBoy) =>
        {
            if (isBoy) m_View?.EnableSpeedUp(true);
        }));
        m_Listeners.Add(EventManager.OnMapEventOver.Subscribe((_, _) => m_View?.EnableSpeedUp(false)));
        m_Listeners.Add(FramworkEventManager.ToastWarning.Subscribe(text => m_View?.ShowToast(text)));
        // A fight has no count of its own to show: the line says the party is fighting until it is over.
        m_Listeners.Add(EventManager.OnBattleStateChange.Subscribe(inBattle => m_View?.ShowBattle(inBattle)));
        // A player event has no count on this line either: its name shows while it is played (its panel has the rest).
        m_Listeners.Add(EventManager.EnterPlayerControlEventView.Subscribe(kind => m_View?.ShowPlayerEvent(kind)));
        m_Listeners.Add(EventManager.OnOthertPlayerEventEnter.Subscribe(over =>
        {
            if (over) m_View?.ShowProgress(null, 0, 0);
        }));
        m_View.EnableSpeedUp(false);
        m_View.ShowProgress(null, 0, 0);
        OnAwards(0);
        SetCoins(Save.SaveManager.Current is { } save ? LevelLedger.ParseCurrency(save.Record.Currency) : 0);
        m_Shown = new (float, float, KwInt)[2];
        for (int i = 0; i < m_Shown.Length; i++) m_Shown[i] = (-1f, -1f, KwInt.Zero);
    }

    public void Stop()
    {
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
        if (m_View is { IsDestroyed: false } view) view.SceneObject.Destroy();
        m_View = null;
    }

    public void OnLevelStart(int level)
    {
        if (level != m_Level) m_EventsDone = 0;
        m_Level = level;
        m_View?.ShowBanner(level, Player.CurMapInfo?.MapType);
        m_View?.ShowProgress(null, 0, 0);
        ShowStrip();
        FollowTheBoy();
    }

    public void OnProgress(MapEventParams progress)
    {
        int done = Math.Min(progress.CurTimes - 1, progress.TotalTimes);
        m_View?.ShowProgress((MapEventTypeEnum)progress.MapEventType, Math.Max(0, done), progress.TotalTimes);
    }

    public void OnAwards(int count)
    {
        AwardsShown = count;
        m_View?.Awards?.Set("Level_Awards", count);
    }

    public void SetCoins(BigInteger coins) => m_View?.Coins?.Set("Hud_Coins", ScreenText.Count((double)coins));

    private void ShowStrip()
    {
        var map = Player.CurMapInfo;
        int total = map is null ? 0 : map.EventSids.Length + map.PlayerEventSids.Length;
        m_View?.ShowStrip(Math.Min(m_EventsDone, total), total);
    }

    /// <summary>Each frame: the life and energy of the boy and the girl, written only when they changed.</summary>
    private void ShowParty()
    {
        if (m_View is null) return;
        // Every frame: nothing is made here unless a figure changed.
        for (int i = 0; i < m_Shown.Length; i++)
        {
            FightBehaviour? member = i == 0 ? PlayerBehaviour.BattlePlayer : GirlBehaviour.BattlePlayer;
            var hp = member != null ? member.m_HPAttribute : null;
            float life = hp?.LifePercent ?? 0f;
            float energy = hp is null || hp.MaxEnergy <= 0 ? 0f : Math.Clamp(hp.Energy / hp.MaxEnergy, 0f, 1f);
            var current = hp?.CurLife ?? KwInt.Zero;
            if (m_Shown[i].Life == life && m_Shown[i].Energy == energy && m_Shown[i].Current == current) continue;
            m_Shown[i] = (life, energy, current);
            m_View.ShowMember(i, life, hp is null ? "-" : current.ToString(), energy);
        }
    }

    /// <summary>The main camera orbits the boy's camera pivot, whose settings give the view over the strip.</summary>
    private static void FollowTheBoy()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return;
        TBOrbitHelper.Instance.SetTarget(boy.OrbitAdapter ?? boy.Transform, false);
    }
}
