namespace GameFramwork;

/// <summary>
/// Stuns the holder: it switches to <see cref="AIStateTypeEnum.Dizziness"/> at the start, and its state machine
/// stands still while the buff is held (unless a prop lets the holder act).
/// </summary>
public class DizzinessBuff : BattleBuff
{
    public override void Init()
    {
        base.Init();
        Holder.SwitchToState(AIStateTypeEnum.Dizziness);
    }

    /// <summary>
    /// Back to fighting when the stun ends in battle. A stun that ends because the fighter leaves battle (every
    /// buff goes then) hands it to exploration instead, or it would stand in a battle state outside the fight; a
    /// fighter no longer stunned (dead, being put away, or never stunned because its state refused) is left alone.
    /// </summary>
    public override void Destroy()
    {
        base.Destroy();
        if (Holder == null || Holder.IsDie || Holder.CurAIState is not DizzinessState) return;
        Holder.SwitchToState(BattleSceneBehaviour.InBattle ? AIStateTypeEnum.Idle : AIStateTypeEnum.NormalIdle);
    }
}
