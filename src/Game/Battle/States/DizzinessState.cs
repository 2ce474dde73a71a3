namespace GameFramwork;

/// <summary>Dizzy: stands still; the machine does not step while the buff holds, and its removal sends the fighter to idle.</summary>
public class DizzinessState : BattleState
{
    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.StopMove();
        holder.PlayAnimation(AnimationName.Giddy, false);
    }

    public override bool CanChangeToState(AIState state) =>
        m_Holder.CanPropsLoseControl() || !m_Holder.HasBuff<DizzinessBuff>();
}
