/*
 * Routes layer changes to the holder's defence percentage; three layers of -0.1 end with one +0.3.
 */
namespace GameFramwork;

/// <summary>Stacking defence change.</summary>
public class ReduceDefBuff : StackingAttributeBuff
{
    protected override void Apply(float value) => Holder.GetAttribute<DamageAttribute>()?.SetDefAddPercent(value);
}
