/*
 * Keeps the holder as a GirlBehaviour for subclasses; m_GirlBehaviour is null for a holder of
 * another type.
 */
namespace GameFramwork;

/// <summary>Base of the girl's exploration states.</summary>
public abstract class GirlNormalState : NormalState
{
    public GirlBehaviour? m_GirlBehaviour;

    public override void OnEnter(FightBehaviour holder)
    {
        base.OnEnter(holder);
        m_GirlBehaviour = holder as GirlBehaviour;
    }
}
