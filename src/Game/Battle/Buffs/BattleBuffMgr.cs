namespace GameFramwork;

/// <summary>
/// The buffs on one fighter, by exact kind. A second buff of a kind already held combines with the first by the
/// row's <see cref="SameHanleTypeEnum"/>. The fighter steps it once per battle step: first the removals queued
/// since the last step are carried out, then the buffs tick (a kind held more than once ticks only when its rows
/// stack side by side). Made anew at every initialisation of the fighter.
/// </summary>
public class BattleBuffMgr
{
    /// <summary>What the trace hears: a buff started, gained a layer or a refresh, or ended.</summary>
    public enum BuffEventEnum
    {
        BuffStart,
        BuffStack,
        BuffEnd,
    }

    /// <summary>Told of every start, stack and end (traces); nothing is gathered while nobody listens.</summary>
    public static event Action<BuffEventEnum, BattleBuff>? BuffChanged;

    internal static void ResetStatics() => BuffChanged = null;

    public readonly Dictionary<Type, List<BattleBuff>> m_Buffs = new();
    public readonly List<BattleBuff> m_LastFrameRemovedBuffList = new();
    public FightBehaviour m_Holder;

    /// <summary>Kept for the rows that name it; no rule reads it.</summary>
    public BattleBuff? m_MaxPriorityFirstBuff;

    // The kinds' lists in the order they were first used: the step walks these by index, so a buff that ends its
    // holder's battle while ticking (death, the removal of every buff) cannot break the walk.
    private readonly List<List<BattleBuff>> m_Lists = new();

    public BattleBuffMgr(FightBehaviour holder) => m_Holder = holder;

    /// <summary>
    /// A new buff of <paramref name="data"/>'s kind on the holder, combined with those of its kind by the row's
    /// rule; null when the holder is dead, a purification on it refuses the category, the type is unknown, or the
    /// rule keeps the held one instead.
    /// </summary>
    public BattleBuff? AddBattleBuff(Buff? data, FightBehaviour? releaser, int level, int baseValue)
    {
        if (data is null || m_Holder.IsDie) return null;
        var purify = GetBuff<PurifyBuff>();
        if (purify is not null && (purify.PurifyType == data.BuffKind ||
                                   (purify.PurifyType == BuffKindEnum.Debuff && data.BuffKind == BuffKindEnum.Control)))
            return null;
        var buff = BattleBuff.Create(this, data, m_Holder, releaser ?? m_Holder);
        if (buff is null)
        {
            LogMgr.LogError("未知的buff类型:" + data.Type);
            return null;
        }
        if (m_Buffs.TryGetValue(buff.GetType(), out var held) && held.Count > 0)
        {
            switch (data.SameHanle)
            {
                case SameHanleTypeEnum.SuperPosition:
                    held[0].AddLayer();
                    BuffChanged?.Invoke(BuffEventEnum.BuffStack, held[0]);
                    break;
                case SameHanleTypeEnum.DoNothing:
                    break;
                case SameHanleTypeEnum.Replace:
                    // Destroyed now, not queued: the new one must not find its predecessor's modifiers.
                    var replaced = held.ToArray();
                    held.Clear();
                    foreach (var old in replaced) End(old);
                    break;
                default:
                    held[0].ResetCreateTime();
                    BuffChanged?.Invoke(BuffEventEnum.BuffStack, held[0]);
                    return held[0];
            }
        }
        buff.Level = level;
        buff.PropsBaseValue = baseValue;
        buff.Init();
        if (!m_Buffs.TryGetValue(buff.GetType(), out var list))
        {
            list = new List<BattleBuff>();
            m_Buffs[buff.GetType()] = list;
            m_Lists.Add(list);
        }
        list.Add(buff);
        BuffChanged?.Invoke(BuffEventEnum.BuffStart, buff);
        return buff;
    }

    /// <summary>
    /// Holds a buff made elsewhere as it is, without its row's start (a marker such as a shield or a stun that a
    /// test or a tool puts on a fighter); it ends like any other.
    /// </summary>
    public void Hold(BattleBuff buff, FightBehaviour releaser)
    {
        buff.Mgr = this;
        buff.Holder = m_Holder;
        buff.Releaser = releaser;
        buff.buffData ??= new Buff();
        buff.IsActive = true;
        buff.m_CreateTime = BattleSceneBehaviour.FixedTime;
        if (!m_Buffs.TryGetValue(buff.GetType(), out var list))
        {
            list = new List<BattleBuff>();
            m_Buffs[buff.GetType()] = list;
            m_Lists.Add(list);
        }
        list.Add(buff);
    }

    /// <summary>Queues the buff's removal for the start of the next step; false when its kind is not held.</summary>
    public bool RemoveBattleBuff(BattleBuff? buff)
    {
        if (buff is null || !m_Buffs.ContainsKey(buff.GetType())) return false;
        m_LastFrameRemovedBuffList.Add(buff);
        return true;
    }

    /// <summary>Queues every buff of kind <typeparamref name="T"/>.</summary>
    public void RemoveBattleBuff<T>() where T : BattleBuff
    {
        if (!m_Buffs.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++) m_LastFrameRemovedBuffList.Add(list[i]);
    }

    /// <summary>Every buff ends now (entering or leaving battle, the fighter's end, becoming the pet).</summary>
    public void RemoveAllBuff()
    {
        for (int i = 0; i < m_Lists.Count; i++)
        {
            var list = m_Lists[i];
            for (int j = 0; j < list.Count; j++) End(list[j]);
        }
        for (int i = 0; i < m_Lists.Count; i++) m_Lists[i].Clear();
        m_Lists.Clear();
        m_Buffs.Clear();
        m_LastFrameRemovedBuffList.Clear();
    }

    /// <summary>Queues every buff of each kind whose first held buff is of <paramref name="kind"/>.</summary>
    public void Clearbuff(BuffKindEnum kind)
    {
        for (int i = 0; i < m_Lists.Count; i++)
        {
            var list = m_Lists[i];
            if (list.Count == 0 || list[0].buffData.BuffKind != kind) continue;
            for (int j = 0; j < list.Count; j++) m_LastFrameRemovedBuffList.Add(list[j]);
        }
    }

    public bool HasBuff<T>() where T : BattleBuff => GetBuff<T>() is not null;

    /// <summary>The first active buff of exactly kind <typeparamref name="T"/>.</summary>
    public T? GetBuff<T>() where T : BattleBuff => getBuff(typeof(T)) as T;

    public BattleBuff? getBuff(Type type)
    {
        if (!m_Buffs.TryGetValue(type, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActive) return list[i];
        return null;
    }

    /// <summary>The battle step: queued removals first (each buff once), then the ticks.</summary>
    public void Update()
    {
        var queue = m_LastFrameRemovedBuffList;
        for (int i = 0; i < queue.Count; i++)
        {
            var buff = queue[i];
            if (m_Buffs.TryGetValue(buff.GetType(), out var list) && list.Remove(buff)) End(buff);
        }
        queue.Clear();
        for (int i = 0; i < m_Lists.Count; i++)
        {
            var list = m_Lists[i];
            if (list.Count == 1)
            {
                list[0].Upate();
            }
            else if (list.Count > 1 && list[0].buffData.SameHanle == SameHanleTypeEnum.DoNothing)
            {
                for (int j = 0; j < list.Count; j++) list[j].Upate();
            }
        }
    }

    private static void End(BattleBuff buff)
    {
        buff.Destroy();
        BuffChanged?.Invoke(BuffEventEnum.BuffEnd, buff);
    }
}
