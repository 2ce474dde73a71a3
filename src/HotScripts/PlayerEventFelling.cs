using GameFramwork;

namespace HotScripts;

/// <summary>
/// Felling: the halo marks a tree; three chops cut it into its pieces, one piece a chop, and the next tree is
/// marked. As many trees as the event's award count (no more than the tile has) make the event.
/// </summary>
public sealed class PlayerEventFelling : PlayerEventPhase
{
    public const int ChopsPerTree = 3;

    private readonly TreeTrunkPartGroup[] m_Trees;
    private int m_Chop;

    public PlayerEventFelling(MapEvent? row) : base(PlayerEventType.PlayerFelling, row)
    {
        var map = Map.Instance;
        m_Trees = map.GetFellingTreesGroup() ?? Array.Empty<TreeTrunkPartGroup>();
        int wanted = Math.Max(1, row?.AwardCount ?? 1);
        TreeCount = m_Trees.Length > 0 ? Math.Min(wanted, m_Trees.Length) : wanted;
        map.SetHaloState(0);
        if (map.GetCameraTarget() is { Length: > 0 } cameras) TBOrbitHelper.Instance?.SetTarget(cameras[0].Transform, false);
    }

    public int TreeCount { get; }

    /// <summary>The tree being cut, from 0.</summary>
    public int Tree { get; private set; }

    public int Chop => m_Chop;

    public override PlayerEventPrompt Prompt => new("PEvent_FellingPrompt", Math.Min(Tree + 1, TreeCount), TreeCount, 2);

    public override string? ActionKey => "PEvent_Action_Felling";

    public override bool PolicyWantsPress => CanPress && Tree < TreeCount;

    public override void Press()
    {
        if (!CanPress || Tree >= TreeCount) return;
        var map = Map.Instance;
        EventManager.PlayFellingAnimation.BroadCastEvent(FellingStateTypeEnum.Felling, m_Chop);
        map.SetShake(0.6f, 0.06f);
        ShowPart(Tree, m_Chop + 1, true);
        m_Chop++;
        Busy = PlayerFellingState.ChopTime;
        if (m_Chop < ChopsPerTree) return;
        ShowPart(Tree, 0, false);
        AwardCount++;
        m_Chop = 0;
        Tree++;
        if (Tree < TreeCount)
        {
            int next = Tree;
            After(PlayerFellingState.ChopTime, () => map.SetHaloState(next));
        }
        else
        {
            After(PlayerFellingState.ChopTime, End);
        }
    }

    private void ShowPart(int tree, int part, bool shown)
    {
        if (tree >= m_Trees.Length || m_Trees[tree].TreeTrunkParts is not { } parts || part >= parts.Length) return;
        if (parts[part] != null) parts[part].SetActive(shown);
    }

    protected override void SendEnd() => EventManager.PlayFellingAnimation.BroadCastEvent(FellingStateTypeEnum.End, 0);
}
