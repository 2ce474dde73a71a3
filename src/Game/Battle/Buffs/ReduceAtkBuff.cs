/*
 * Feeds the base's per-layer steps, and their negated sum at the end, to the holder's attack
 * percentage.
 */
namespace GameFramwork;

/// <summary>Stacking attack change.</summary>
public class ReduceAtkBuff : StackingAttributeBuff
{
    protected override void Apply(float value) => Holder.GetAttribute<DamageAttribute>()?.SetAtkAddPercent(value);
}
