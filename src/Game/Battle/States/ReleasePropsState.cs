namespace GameFramwork;

/// <summary>The boy uses his waiting prop: its animation row carries the prop's level and base value to its events.</summary>
public class ReleasePropsState : AnimationState
{
    public Props? m_Props;

    public void SetProps(Props props) => m_Props = props;

    public override AnimationData? GetAnimationData() => m_Props?.AnimationData;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        if (m_AnimationData is null || m_Props is null) return;
        foreach (var e in m_AnimationData.Events)
        {
            e.PropsLevel = m_Props.Level;
            e.PropsBaseValue = m_Props.BaseValue;
        }
    }

    /// <summary>A prop once begun is used up before anything else happens.</summary>
    public override bool CanChangeToState(AIState state) => m_CurTime >= m_TotalTime;

    public override void OnExit()
    {
        base.OnExit();
        m_Holder.GetAttribute<WeaponAttribute>()?.OnAttackEnd();
        if (m_Holder is PlayerBehaviour boy) boy.ResetProps();
    }
}
