namespace GameFramwork;

/// <summary>Movement numbers of a fighter, from its row and the battle time scale.</summary>
public class NormalAttribute : IBattleAttribute
{
    public FightBehaviour m_Holder = null!;

    public void Init(FightBehaviour holder) => m_Holder = holder;

    public void OnDestroy()
    {
    }

    public float GetSpeed(bool run)
    {
        var row = m_Holder.Fightable;
        if (row is null) return 0f;
        return (run ? row.RunSpeed : row.MoveSpeed) * BattleSceneBehaviour.TimeScale;
    }

    public float GetAngularSpeed(bool run)
    {
        var row = m_Holder.Fightable;
        if (row is null) return 0f;
        return (run ? row.RunAngularSpeed : row.MoveAngularSpeed) * BattleSceneBehaviour.TimeScale;
    }
}
