namespace GameFramwork;

/// <summary>
/// Fires once as battle begins: its animation is given the holder (so its sound plays) and its events are marked
/// over without firing, then it ends and queues its own removal.
/// </summary>
public class BattleStartSkill : BattleSkill
{
    public override void Init(Skill skill, FightBehaviour holder)
    {
        base.Init(skill, holder);
        var animation = skill.AnimationSid != 0 ? SampleHelper.GetInstance<AnimationData>(skill.AnimationSid) : null;
        if (animation is not null)
        {
            animation.SetHolder(holder);
            animation.ForceUpdate();
        }
        NotifyRelease();
        OnReleaseEnd();
    }

    public override void OnReleaseEnd()
    {
        base.OnReleaseEnd();
        m_Holder.RemoveBattleSkill(this);
    }

    public override int GetPriroty() => 1;
}
