namespace GameFramwork;

/// <summary>Parrying: held until something else switches the fighter (there is no timer of its own).</summary>
public class ParryState : BattleState
{
    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        holder.PlayAnimation(AnimationName.Parry, false);
    }
}
