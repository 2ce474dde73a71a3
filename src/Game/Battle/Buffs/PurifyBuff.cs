namespace GameFramwork;

/// <summary>
/// Clears the buffs of a category (<c>Param1</c>) from the holder, or from the holder's whole side when
/// <c>Param2</c> is not 0, and while it is held refuses new ones of that category (a debuff purification also
/// refuses control buffs).
/// </summary>
public class PurifyBuff : BattleBuff
{
    /// <summary>Seconds the effect stays on each fighter of a side-wide purification.</summary>
    public const float TeamEffectTime = 0.5f;

    public BuffKindEnum PurifyType;
    public bool m_IsTeam;

    public override void Init()
    {
        base.Init();
        PurifyType = (BuffKindEnum)Buff.ParamInt(buffData.Param1);
        m_IsTeam = Buff.ParamInt(buffData.Param2) != 0;
        if (PurifyType is not (BuffKindEnum.InBuff or BuffKindEnum.Debuff or BuffKindEnum.Control)) return;
        if (!m_IsTeam)
        {
            Clear(Holder);
            return;
        }
        var roster = Holder.IsAttacker ? BattleSceneBehaviour.Attackers : BattleSceneBehaviour.Defenders;
        for (int i = 0; i < roster.Count; i++)
        {
            var fighter = roster[i];
            if (fighter == null) continue;
            Clear(fighter);
            if (ToolKit.StringContainAlphabet(buffData.Path))
                ResLoader.Get(buffData.Path, fighter.Transform)?.ReturnThis(TeamEffectTime);
        }
    }

    private void Clear(FightBehaviour fighter)
    {
        var mgr = fighter.BuffMgr;
        if (mgr is null) return;
        mgr.Clearbuff(PurifyType);
        if (PurifyType == BuffKindEnum.Debuff) mgr.Clearbuff(BuffKindEnum.Control);
    }
}
