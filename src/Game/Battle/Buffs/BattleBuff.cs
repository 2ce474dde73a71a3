using System.Numerics;

namespace GameFramwork;

/// <summary>
/// A timed effect on one fighter, made from a <see cref="Buff"/> row by <see cref="Create"/> and held by the
/// fighter's <see cref="BattleBuffMgr"/>. It lives from <see cref="Init"/> (inside the manager's add) to
/// <see cref="Destroy"/> (a queued removal processed at the start of a manager step, a replacement, or the removal
/// of every buff); until its removal is processed it still counts for queries and its modifiers stay.
/// </summary>
public class BattleBuff
{
    /// <summary>Scale of the holder's effect on a fighter whose object name contains this.</summary>
    public const string LargeFighterName = "ZezuvUdev";

    /// <summary>Level passed by the releaser (a prop's level, else 0).</summary>
    public int Level;

    /// <summary>Base value passed by the releaser (a prop's base value).</summary>
    public int PropsBaseValue;
    public Returnable? EffctObj;
    public BattleBuffMgr? Mgr;
    public FightBehaviour Holder = null!;
    public FightBehaviour Releaser = null!;

    /// <summary>The row; a private copy.</summary>
    public Buff buffData = null!;

    /// <summary>Battle time of the start or of the last refresh.</summary>
    public float m_CreateTime;

    private bool m_IsActive;

    /// <summary>Set by <see cref="Init"/>, cleared by <see cref="Destroy"/>; only active buffs answer queries.</summary>
    public virtual bool IsActive
    {
        get => m_IsActive;
        set => m_IsActive = value;
    }

    /// <summary>Layers the buff stands at; 1 for kinds without layers.</summary>
    public virtual int Layer => 1;

    /// <summary>Seconds of battle time left; negative for a buff without a lifetime.</summary>
    public float RemainTime =>
        buffData is { ExistTime: > 0f } row ? Math.Max(0f, row.ExistTime - (BattleSceneBehaviour.FixedTime - m_CreateTime)) : -1f;

    /// <summary>Every kind calls this first: active from now, its lifetime starts, its effect is shown.</summary>
    public virtual void Init()
    {
        LogMgr.Log(GetType().Name);
        IsActive = true;
        m_CreateTime = BattleSceneBehaviour.FixedTime;
        if (ToolKit.StringContainAlphabet(buffData?.Path)) CreateEffect();
    }

    /// <summary>The row's effect from its pool, on the holder; a missing pool is logged by the pool and the buff goes on without it.</summary>
    public virtual void CreateEffect()
    {
        var effect = ResLoader.Get(buffData.Path, Holder.Transform);
        if (effect is null) return;
        float scale = Holder.SceneObject.Name.Contains(LargeFighterName, StringComparison.Ordinal) ? 1.5f : buffData.Zoom;
        effect.Transform.LocalScale = new Vector3(scale);
        EffctObj = effect;
    }

    /// <summary>The kind's own work in a step; nothing in the base.</summary>
    public virtual void OnUpate()
    {
    }

    /// <summary>Every kind calls this: inactive from now, its effect back to its pool.</summary>
    public virtual void Destroy()
    {
        LogMgr.Log(GetType().Name + " Destroy");
        IsActive = false;
        if (EffctObj != null) EffctObj.ReturnThis();
        EffctObj = null;
    }

    /// <summary>Another application of the same kind: the lifetime starts again.</summary>
    public virtual void AddLayer() => ResetCreateTime();

    /// <summary>Whether this buff may act on <paramref name="target"/>; every living fighter in the base.</summary>
    public virtual bool IsBuffTarget(FightBehaviour target) => target != null && !target.IsDie;

    public virtual void ShowBuffEffect(bool show)
    {
        if (EffctObj != null && EffctObj.SceneObject.ActiveSelf != show) EffctObj.SceneObject.SetActive(show);
    }

    public void ResetCreateTime() => m_CreateTime = BattleSceneBehaviour.FixedTime;

    /// <summary>One battle step: the effect shows while active, the kind acts, and a spent lifetime queues the removal.</summary>
    public void Upate()
    {
        if (IsActive) ShowBuffEffect(true);
        OnUpate();
        if (buffData.ExistTime > 0f && BattleSceneBehaviour.FixedTime - m_CreateTime >= buffData.ExistTime)
            Mgr?.RemoveBattleBuff(this);
    }

    /// <summary>The kind for <paramref name="data"/>'s type, not yet initialised; null for a type no kind answers.</summary>
    public static BattleBuff? Create(BattleBuffMgr mgr, Buff data, FightBehaviour holder, FightBehaviour releaser)
    {
        BattleBuff? buff = data.Type switch
        {
            1 => new ShieldBuff(),
            2 => new AddAttributeBuff(),
            3 => new CureBuff(),
            4 => new PurifyBuff(),
            5 => new SilentBuff(),
            6 => new ContinuousBuff(),
            7 => new PreventCureBuff(),
            8 => new ReduceInjuredBuff(),
            9 => new ReduceAtkBuff(),
            10 => new ReduceDefBuff(),
            11 => new DizzinessBuff(),
            12 => new SummonBuff(),
            _ => null,
        };
        if (buff is null) return null;
        buff.buffData = data;
        buff.Mgr = mgr;
        buff.Holder = holder;
        buff.Releaser = releaser;
        return buff;
    }

    /// <summary>
    /// Damage of a damage-over-time buff: (attack − defence) × (1 + the releaser's damage bonus) ÷ (1 + the holder's
    /// damage reduction); one when that is not positive (or a side has no damage component).
    /// </summary>
    public static KwInt CalculateBuffDamage(DamageAttribute? releaser, DamageAttribute? holder)
    {
        if (releaser is null || holder is null) return KwInt.One;
        var damage = (releaser.Atk - holder.Def) * ((1.0 + releaser.DamageAdd) / (1.0 + holder.DamageReduce));
        return damage <= KwInt.Zero || double.IsNaN(damage.Value) ? KwInt.One : damage;
    }

    /// <summary>Heals (or hurts) on a timer of battle time: the amount each time the step's time fills the interval, keeping the remainder.</summary>
    internal static int TimerTicks(ref float timer, float interval)
    {
        if (interval <= 0f) return 0;
        timer += BattleSceneBehaviour.FixedDeltaTime;
        int ticks = 0;
        while (timer >= interval)
        {
            timer -= interval;
            ticks++;
        }
        return ticks;
    }
}
