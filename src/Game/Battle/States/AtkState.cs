namespace GameFramwork;

/// <summary>The plain weapon attack.</summary>
public class AtkState : AnimationState
{
    /// <summary>A projectile in flight keeps the attack going until it lands.</summary>
    public void SetStateTime(float ammoFlyTime) => m_TotalTime = MathF.Max(m_TotalTime, m_CurTime + ammoFlyTime);
}
