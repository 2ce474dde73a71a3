namespace GameFramwork;

/// <summary>Movement numbers of a fighter, from its row and the battle time scale.</summary>
public class NormalAttribute : IBattleAttribute
{
    public Fightable? m_Fightable;
    public FightBehaviour m_Holder = null!;

    public void Init(FightBehaviour holder)
    {
        m_Holder = holder;
        m_Fightable = holder.Fightable;
    }

    // The row is read through the holder: a pooled fighter keeps its components across rows.
    public float GetSpeed(bool isRun)
    {
        var row = m_Holder.Fightable;
        if (row is null) return 0f;
        float speed = isRun ? (m_Holder.IsPet ? row.PetRunSpeed : row.RunSpeed) : row.MoveSpeed;
        return speed * BattleSceneBehaviour.TimeScale;
    }

    public float GetAngularSpeed(bool isRun)
    {
        var row = m_Holder.Fightable;
        if (row is null) return 0f;
        return (isRun ? row.RunAngularSpeed : row.MoveAngularSpeed) * BattleSceneBehaviour.TimeScale;
    }
}
