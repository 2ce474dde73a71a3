namespace GameFramwork;

/// <summary>The buffs on one fighter.</summary>
public class BattleBuffMgr
{
    public readonly List<BattleBuff> m_Buffs = new();

    public void Add(BattleBuff buff) => m_Buffs.Add(buff);

    public void Remove(BattleBuff buff) => m_Buffs.Remove(buff);

    public void RemoveAll() => m_Buffs.Clear();

    public T? Get<T>() where T : BattleBuff
    {
        foreach (var buff in m_Buffs)
            if (buff is T typed) return typed;
        return null;
    }

    public void Update()
    {
        for (int i = 0; i < m_Buffs.Count; i++) m_Buffs[i].Update();
    }
}
