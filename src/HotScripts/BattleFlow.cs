using Engine.Content;
using Engine.Core;
using Engine.UI;
using GameFramwork;
using HotScripts.Screens;
using LocalizedText = HotScripts.Screens.LocalizedText;

namespace HotScripts;

/// <summary>
/// The scripts' side of the battles: a won battle's loot is collected once the girl has reached it (or soon, when
/// she cannot walk there); a battle that goes nowhere is given up and the level lost; a party member who fell is
/// back on its feet for the next level; and a small panel shows the party's life and what the fight is doing.
/// </summary>
public sealed class BattleFlow
{
    public const string HudAddress = "BattleHud";

    /// <summary>Seconds of battle time after which a fight nobody wins is given up.</summary>
    public const float GiveUpAfter = 120f;

    /// <summary>Seconds (real time) between looks at the fight, and the longest wait for the girl to reach the loot.</summary>
    public const float PollInterval = 0.25f;
    public const float LootWaitLimit = 4f;

    /// <summary>How close the girl must come to the loot to pick it up (the loot walk stops her a little nearer).</summary>
    public const float LootReach = 1.3f;

    private readonly List<IRelease> m_Listeners = new();
    private SceneObject? m_View;
    private bool m_Running;
    private bool m_Polling;
    private bool m_InBattle;
    private bool m_WaitingForLoot;
    private float m_BattleStart;
    private float m_LootWait;
    private string m_StateKey = "Battle_Explore";

    /// <summary>The battle state the panel shows, by its text key (exploring, fighting, won, lost).</summary>
    public string StateKey => m_StateKey;

    public void Start()
    {
        m_Running = true;
        m_Listeners.Add(EventManager.OnBattleStateChange.Subscribe(OnBattleStateChange));
        m_Listeners.Add(EventManager.OnMapEventOver.Subscribe(OnMapEventOver));
        m_Listeners.Add(EventManager.OnLevelEnd.Subscribe(OnLevelEnd));
        m_Listeners.Add(EventManager.OnLevelStart.Subscribe(OnLevelStart));
        m_Listeners.Add(EventManager.PlayerDie.Subscribe(_ => SetState("Battle_BoyDown")));
        if (World.Current is { } world) Show(world);
    }

    // The looks begin with the first level, so that they fall on frames the game decides (before it the start-up
    // waits in real time) and the timer service starts with them, not earlier.
    private void OnLevelStart()
    {
        SetState("Battle_Explore");
        if (m_Polling) return;
        m_Polling = true;
        Poll();
    }

    public void Stop()
    {
        m_Running = false;
        foreach (var handle in m_Listeners) handle.Release();
        m_Listeners.Clear();
    }

    /// <summary>Whether the level course collects this event's award itself (battles are collected here).</summary>
    public static bool CollectsItself(MapEventTypeEnum type) => type != MapEventTypeEnum.Normal && type.IsBattle();

    private void OnBattleStateChange(bool inBattle)
    {
        m_InBattle = inBattle;
        if (inBattle)
        {
            m_BattleStart = BattleSceneBehaviour.FixedTime;
            SetState("Battle_Fighting");
        }
    }

    private void OnMapEventOver(MapEventTypeEnum type, bool won)
    {
        if (!CollectsItself(type)) return;
        SetState(won ? "Battle_Won" : "Battle_Lost");
        m_WaitingForLoot = true;
        m_LootWait = 0f;
    }

    /// <summary>Between levels nobody stays down: full life, and no one waits for revival any more.</summary>
    private void OnLevelEnd(bool win)
    {
        m_InBattle = false;
        m_WaitingForLoot = false;
        var controller = BattleSceneBehaviour.Instance;
        if (controller != null) controller.NeedCureTarget = null;
        Revive(PlayerBehaviour.BattlePlayer);
        Revive(GirlBehaviour.BattlePlayer);
        SetState(win ? "Battle_Explore" : "Battle_Lost");
    }

    private static void Revive(AttackerBehaviour? member)
    {
        if (member == null) return;
        // Raised from the ground first (a plain reset leaves a fallen member's bar where it fell), then full.
        if (member.IsDie) member.m_HPAttribute?.AddHPInCampsite(1f);
        member.ResetLife();
    }

    /// <summary>Looks at the fight a few times a second: the give-up bound, the loot, the panel.</summary>
    private void Poll()
    {
        if (!m_Running) return;
        if (m_InBattle && BattleSceneBehaviour.InBattle && BattleSceneBehaviour.FixedTime - m_BattleStart >= GiveUpAfter)
            GiveUp();
        if (m_WaitingForLoot) CheckLoot();
        Refresh();
        TimeEventManager.Instance.DelayAction(PollInterval, Poll);
    }

    /// <summary>A fight nobody can win (nobody reaches anybody): out of battle, and the level counts as lost.</summary>
    private void GiveUp()
    {
        m_InBattle = false;
        LogMgr.LogWarning($"BattleFlow: no side won within {GiveUpAfter} s of battle time; the battle is given up");
        var controller = BattleSceneBehaviour.Instance;
        if (controller == null) return;
        controller.ExitBattle(false);
        SetState("Battle_Lost");
        EventManager.OnLevelEnd.BroadCastEvent(false);
    }

    private void CheckLoot()
    {
        m_LootWait += PollInterval;
        var controller = BattleSceneBehaviour.Instance;
        var girl = GirlBehaviour.BattlePlayer;
        bool girlWalks = controller != null && girl != null && !girl.IsDie && girl.CurAIState is not DeathState;
        bool reached = girlWalks && girl!.DistanceTo(controller!.LastDeadMonsterPos) < LootReach;
        if (!reached && girlWalks && m_LootWait < LootWaitLimit) return;
        if (!reached && !girlWalks && m_LootWait < LevelFlow.CollectDelay) return;
        m_WaitingForLoot = false;
        EventManager.MapAwardCollectOver.BroadCastEvent();
        SetState("Battle_Explore");
    }

    private void SetState(string key)
    {
        m_StateKey = key;
        Refresh();
    }

    // ---- the panel ----------------------------------------------------------------------------------------

    private void Show(World world)
    {
        world.Content.InstantiateAsync(HudAddress).Completed += handle =>
        {
            if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
            {
                LogMgr.LogError($"BattleFlow: \"{HudAddress}\" could not be shown: {handle.Error}");
                return;
            }
            Attach(handle.Result);
        };
    }

    /// <summary>Shows the panel in <paramref name="view"/> (the "BattleHud" template, made), its texts in the player's language from now on.</summary>
    public void Attach(SceneObject view)
    {
        m_View = view;
        Frame(view);
        Refresh();
    }

    /// <summary>The panel's backing in the screens' look: the rounded gold-edged frame of the level display's panels.</summary>
    private static void Frame(SceneObject view)
    {
        if (view.FindChild("Back") is not { } back || back.GetComponent<UIImage>() is not { } edge || back.FindChild("Body") is not null) return;
        var style = ScreenStyle.Of(view.World);
        edge.Sprite = style.Panel;
        edge.Type = UIImageType.Sliced;
        edge.Color = ScreenStyle.PanelEdgeColor;
        var body = UiKit.Fill(back.Transform, "Body", 3f);
        UiKit.Image(body, ScreenStyle.PanelColor, style.Panel);
    }

    private void Refresh()
    {
        if (m_View == null) return;
        SetLife("Boy", "Battle_BoyLife", PlayerBehaviour.BattlePlayer);
        SetLife("Girl", "Battle_GirlLife", GirlBehaviour.BattlePlayer);
        Label("State")?.Set(m_StateKey);
    }

    private void SetLife(string path, string key, FightBehaviour? member)
    {
        var hp = member != null ? member.m_HPAttribute : null;
        if (Label(path) is not { } label) return;
        if (hp is null) label.Set("");
        else
        {
            string cur = hp.CurLife.ToString(), max = hp.MaxLife.ToString();
            // The panel is looked at a few times a second: its text is only made again when a figure changed.
            if (label.Key != key || label.Args is not [string shownCur, string shownMax] || shownCur != cur || shownMax != max)
                label.Set(key, cur, max);
        }
    }

    /// <summary>The panel's text at <paramref name="path"/>, kept in the player's language (made when first asked).</summary>
    private LocalizedText? Label(string path)
    {
        var obj = m_View!.FindChild(path);
        if (obj is null || obj.GetComponent<UIText>() is null) return null;
        return obj.GetComponent<LocalizedText>() ?? obj.AddComponent<LocalizedText>();
    }
}
