using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Diagnostic mirror of a fighter's numbers into fields the development inspector shows (its panel lists a
/// component's public fields), refreshed every frame. Without a fighter on its object it switches itself off.
/// <see cref="DrawTarget"/> and <see cref="DrawRange"/> ask for the line to the target and the weapon's reach; the
/// engine has no editor overlay to draw them on, so they are read by whatever debug view wants them
/// (<see cref="TargetLine"/>, <see cref="RangeRadius"/>).
/// </summary>
public class ShowFightInfo : Component
{
    public string 攻击力 = "";
    public string 防御力 = "";
    public string 最大生命值 = "";
    public string 当前生命值 = "";
    public string 速度 = "";
    public float 暴击率;
    public float 暴击伤害;
    public float 闪避率;
    public float 格挡率;
    public float 格挡系数;
    public float 反伤率;
    public float 反伤系数;
    public float 增伤;
    public float 减伤;
    public string AIState = "";
    public bool DrawTarget;
    public bool DrawRange;

    private FightBehaviour? m_Fighter;

    /// <summary>From the fighter's centre to its target's, while <see cref="DrawTarget"/> is on and it has a target.</summary>
    public (System.Numerics.Vector3 From, System.Numerics.Vector3 To)? TargetLine { get; private set; }

    /// <summary>The weapon's reach around the fighter's centre, while <see cref="DrawRange"/> is on.</summary>
    public float RangeRadius { get; private set; }

    protected override void OnEnabled()
    {
        m_Fighter = GetComponent<FightBehaviour>();
        if (m_Fighter is null) Enabled = false;
    }

    protected override void OnFrame()
    {
        var fighter = m_Fighter;
        if (fighter is null || !EngineObject.IsAlive(fighter)) return;
        AIState = fighter.CurAIState?.GetType().Name ?? "";
        var row = fighter.Fightable;
        var hp = fighter.GetAttribute<HPAttribute>();
        var damage = fighter.GetAttribute<DamageAttribute>();
        速度 = row?.RealSpeed.ToString() ?? "";
        最大生命值 = hp?.MaxLife.ToString() ?? "";
        当前生命值 = hp?.CurLife.ToString() ?? "";
        if (damage is not null)
        {
            攻击力 = damage.Atk.ToString();
            防御力 = damage.Def.ToString();
            暴击率 = damage.PunctureRate;
            暴击伤害 = damage.PunctureDamage;
            闪避率 = damage.DodgeRate;
            格挡率 = damage.ParryRate;
            格挡系数 = damage.ParryCoefficient;
            反伤率 = damage.AntiInjuryRate;
            反伤系数 = damage.AntiInjuryCoefficient;
            增伤 = damage.DamageAdd;
            减伤 = damage.DamageReduce;
        }
        var centre = (fighter.SelfCenterAnchorTransform ?? fighter.Transform).Position;
        var target = fighter.Target;
        TargetLine = DrawTarget && target is not null && EngineObject.IsAlive(target)
            ? (centre, (target.SelfCenterAnchorTransform ?? target.Transform).Position)
            : null;
        RangeRadius = DrawRange ? row?.Range ?? 0f : 0f;
    }
}
