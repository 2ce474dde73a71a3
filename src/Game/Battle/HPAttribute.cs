namespace GameFramwork;

/// <summary>
/// Life of a fighter as a share of its maximum. The large-number life, damage and energy come with the battle
/// rules; exploration needs only whether the fighter is alive, its share of life and healing.
/// </summary>
public class HPAttribute : IBattleAttribute
{
    public FightBehaviour m_Holder = null!;
    public float LifePercent = 1f;
    public float Energy;

    public bool IsDie => LifePercent <= 0f;

    public void Init(FightBehaviour holder) => m_Holder = holder;

    public void OnDestroy()
    {
    }

    public void ResetLife() => LifePercent = 1f;

    public void ResetEnergy() => Energy = 0f;

    /// <summary>Heals by a share of the maximum life.</summary>
    public void CurePercent(float share)
    {
        if (IsDie) return;
        LifePercent = Math.Min(1f, LifePercent + share);
    }
}
