using Engine.Physics;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// Base of the battle states. Its step holds the girl's spacing rules: she backs off a target that came closer than
/// she likes and walks around whatever blocks her line of fire; every other fighter stays.
/// </summary>
public abstract class BattleState : AIState
{
    /// <summary>Fighters stand on layer 12; the line test sees nothing else.</summary>
    public const int FighterLayerMask = 1 << 12;

    public const float LineDistance = 1000f;

    public override AIState? OnUpdate()
    {
        if (m_Holder == null) return this;
        if (m_Holder is GirlBehaviour girl)
        {
            var controller = BattleSceneBehaviour.Instance;
            var boy = PlayerBehaviour.BattlePlayer;
            bool boyWaits = controller != null && boy != null && ReferenceEquals(controller.NeedCureTarget, boy);
            if (girl.Target != null && girl.DistanceToTarget() < girl.MinAttackDis && !boyWaits)
                return GetOrStay(AIStateTypeEnum.MoveBack);
            if (!TargetNotInLine()) return GetOrStay(AIStateTypeEnum.MoveAround);
        }
        return this;
    }

    /// <summary>
    /// True when there is nothing to aim at (no target, or a dead one) or when the first fighter a ray from the
    /// holder's centre meets on the way to the target is the target itself; false when something else is in the way
    /// or the ray meets nothing.
    /// </summary>
    public bool TargetNotInLine()
    {
        var target = m_Holder.Target;
        if (target == null || target.IsDie) return true;
        var from = (m_Holder.SelfCenterAnchorTransform ?? m_Holder.Transform).Position;
        var to = (target.SelfCenterAnchorTransform ?? target.Transform).Position;
        var direction = to - from;
        if (direction.LengthSquared() < 1e-10f) return true;
        var physics = PhysicsSystem.Of(m_Holder.World);
        if (!physics.Raycast(new Ray(from, direction), out var hit, LineDistance, FighterLayerMask)) return false;
        return ReferenceEquals(hit.Transform, target.Transform);
    }

    /// <summary>The registered state of that key, or this one when the key is not registered (logged).</summary>
    protected AIState GetOrStay(AIStateTypeEnum type) => m_Holder.GetAIState(type) ?? this;

    protected static float Step => BattleSceneBehaviour.FixedDeltaTime;

    protected float UnscaledStep => m_Holder.World.Clock.UnscaledDeltaTime;

    /// <summary>2 for the party while the game is sped up, else 1.</summary>
    protected float SpeedUp => m_Holder.IsPet || m_Holder is AttackerBehaviour ? GameSetting.SpeedUpParam : 1f;
}
