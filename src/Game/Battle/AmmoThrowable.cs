namespace GameFramwork;

/// <summary>A projectile held in the hand after launch; it takes off only when thrown.</summary>
public class AmmoThrowable : Ammoable
{
    public override void Init(FightBehaviour target, float flyTime)
    {
        m_CurTime = 0f;
        m_Target = target;
        m_TotalTime = flyTime;
    }

    /// <summary>Leaves the hand and flies from where it is now.</summary>
    public void ThrowThis()
    {
        Transform.SetParent(null, true);
        m_StartPos = Transform.Position;
        Register();
    }
}
