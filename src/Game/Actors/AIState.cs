namespace GameFramwork;

/// <summary>One behaviour of an actor. <see cref="OnUpdate"/> answers the state to be in next (itself to stay).</summary>
public abstract class AIState
{
    public FightBehaviour m_Holder = null!;
    public List<FightBehaviour>? m_EnemyList;

    public virtual void OnEnter(FightBehaviour holder)
    {
        m_Holder = holder;
        m_EnemyList = holder.IsAttacker ? BattleSceneBehaviour.Defenders : BattleSceneBehaviour.Attackers;
    }

    public virtual AIState? OnUpdate() => this;

    public virtual void OnExit()
    {
    }

    public virtual bool CanChangeToState(AIState state) => true;

    /// <summary>The nearest findable enemy not moving back; on equal distance the later one wins.</summary>
    public FightBehaviour? FindTarget()
    {
        if (m_EnemyList is null) return null;
        FightBehaviour? best = null;
        float bestDistance = float.MaxValue;
        foreach (var enemy in m_EnemyList)
        {
            if (enemy == null || !enemy.CanBeFind(false) || enemy.CurAIState is MoveBackState) continue;
            float d = m_Holder.DistanceTo(enemy);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }
        return best;
    }

    public int GetTeamCount() => (m_Holder.IsAttacker ? BattleSceneBehaviour.Attackers : BattleSceneBehaviour.Defenders).Count;

    /// <summary>Turn speed 0: the row's default for the holder's gait.</summary>
    protected const float DefaultTurnSpeed = 0f;
}
