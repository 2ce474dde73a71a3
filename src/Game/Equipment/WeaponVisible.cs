using Engine.Animation;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Shows or hides a weapon during part of a clip: inside the frame window the weapon is shown exactly when
/// <see cref="Invert"/> is set, outside it exactly when it is not. The frames and flags are set in the controller.
/// </summary>
public class WeaponVisible : AnimationStateBehaviour
{
    public Transform? m_Weapon;
    public bool IsMonster;
    public bool Invert;
    public bool IsSub;
    public int StartFrame;
    public int EndFrame;
    public int TotalFrame;

    public override void OnStateEnter()
    {
        if (m_Weapon != null || Animator is null) return;
        var owner = Animator.SceneObject;
        if (IsMonster)
        {
            m_Weapon = owner.GetComponentInParent<FightBehaviour>(includeInactive: true)?.SkillProp;
        }
        else if (!owner.Name.Contains("Npc", StringComparison.Ordinal))
        {
            m_Weapon = PlayerBehaviour.BattlePlayer?.GetWeaponTransfrom();
        }
        else
        {
            var girl = GirlBehaviour.BattlePlayer;
            m_Weapon = IsSub ? girl?.SubWeapon : girl?.GetWeaponTransfrom();
        }
    }

    public override void OnStateUpdate(float normalizedTime)
    {
        if (m_Weapon == null || TotalFrame <= 0) return;
        bool inside = normalizedTime > StartFrame / (float)TotalFrame && normalizedTime < EndFrame / (float)TotalFrame;
        bool active = inside ? Invert : !Invert;
        if (m_Weapon.SceneObject.ActiveSelf != active) m_Weapon.SceneObject.SetActive(active);
    }

    public override void OnStateExit()
    {
        if (m_Weapon != null) m_Weapon.SceneObject.SetActive(!Invert);
    }
}
