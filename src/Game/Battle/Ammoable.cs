using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace GameFramwork;

/// <summary>
/// A pooled projectile: it flies from where it was launched to its target's centre on a curve raised by
/// <see cref="MiddlePosYOffset"/>, ticked once per battle step while registered, and delivers its hit to the
/// callbacks whenever it goes back to its pool (on arrival, when the target dies, or for any other reason).
/// </summary>
public class Ammoable : Returnable, IFightInfo
{
    /// <summary>Flight of a projectile the event names itself (the weapon's own projectile flies its own time).</summary>
    public const float EffectAmmoFlyTime = 0.3f;

    /// <summary>The projectile of a weapon that names none.</summary>
    public const string DefaultAmmoPath = "Sphere";

    /// <summary>The fighter it flies at (the pooled object's own move target is another thing).</summary>
    public new FightBehaviour? m_Target;
    public float m_TotalTime;
    public float m_CurTime;
    public Vector3 m_StartPos;
    public Vector3 m_MidlePos;
    public Vector3 m_EndPos;
    public readonly List<Action<FightBehaviour>> OnHitTarget = new();
    public float MiddlePosYOffset;

    private bool m_Registered;

    /// <summary>
    /// Launches a projectile from <paramref name="initPos"/> at <paramref name="target"/>: the event's own template
    /// when it is a projectile, else the weapon's. A template that is not a projectile goes back unused. The result
    /// (or none) becomes the releaser's current projectile.
    /// </summary>
    public static Ammoable? Create(Weapon? weapon, Transform? initPos, FightBehaviour target, FightBehaviour releaser, string effectAmmo)
    {
        var position = initPos != null ? initPos.Position : Vector3.Zero;
        var rotation = initPos != null ? initPos.Rotation : Quaternion.Identity;
        var ammo = Take(effectAmmo, position, rotation);
        ammo?.Init(target, EffectAmmoFlyTime);
        if (ammo == null)
        {
            string path = string.IsNullOrEmpty(weapon?.AmmoPath) ? DefaultAmmoPath : weapon!.AmmoPath;
            ammo = Take(path, position, rotation);
            ammo?.Init(target, weapon?.FlyTime ?? 0f);
        }
        releaser.SetAmmo(ammo);
        return ammo;
    }

    private static Ammoable? Take(string name, Vector3 position, Quaternion rotation)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var obj = ResLoader.Get(name, position, rotation);
        if (obj is Ammoable ammo) return ammo;
        if (obj != null)
        {
            LogMgr.LogError("投射物模板不是投射物:" + name);
            obj.ReturnThis();
        }
        return null;
    }

    /// <summary>Takes off from where it is now, ticked from the next battle step.</summary>
    public virtual void Init(FightBehaviour target, float flyTime)
    {
        m_CurTime = 0f;
        m_Target = target;
        m_TotalTime = flyTime;
        m_StartPos = Transform.Position;
        Register();
    }

    protected void Register()
    {
        if (m_Registered) return;
        m_Registered = true;
        BattleSceneBehaviour.AddFightInfo(this);
    }

    /// <summary>One battle step of the flight; a dead or vanished target ends it at once.</summary>
    public virtual void C_FixedUpdate()
    {
        if (m_Return) return;
        var target = m_Target;
        if (!EngineObject.IsAlive(target) || target.IsDie)
        {
            ReturnThis();
            return;
        }
        m_EndPos = (target.SelfCenterAnchorTransform ?? target.Transform).Position;
        m_MidlePos = (m_StartPos + m_EndPos) * 0.5f + new Vector3(0f, MiddlePosYOffset, 0f);
        m_CurTime += BattleSceneBehaviour.FixedDeltaTime;
        float t = m_TotalTime > 0f ? Math.Clamp(m_CurTime / m_TotalTime, 0f, 1f) : 1f;
        float u = 1f - t;
        var transform = Transform;
        transform.Position = u * u * m_StartPos + 2f * u * t * m_MidlePos + t * t * m_EndPos;
        var along = 2f * u * (m_MidlePos - m_StartPos) + 2f * t * (m_EndPos - m_MidlePos);
        if (along.LengthSquared() > 1e-12f) transform.Rotation = Transform.LookRotation(Vector3.Normalize(along), Axes.Up);
        if (m_TotalTime <= m_CurTime) ReturnThis();
    }

    /// <summary>Destroyed with its scene while in flight: off the battle step, without a hit.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Unregister();
    }

    private void Unregister()
    {
        if (!m_Registered) return;
        m_Registered = false;
        BattleSceneBehaviour.RemoveFightInfo(this);
    }

    /// <summary>Back in the pool: off the battle step, then the hit goes to the callbacks.</summary>
    public override void OnReturnThis()
    {
        base.OnReturnThis();
        var target = m_Target;
        m_Target = null;
        Unregister();
        // A callback may take this very object out of the pool again and add its own callback: only the ones
        // present now are called and removed.
        int count = OnHitTarget.Count;
        if (target != null)
            for (int i = 0; i < count; i++)
            {
                try { OnHitTarget[i](target); }
                catch (Exception e) { LogMgr.LogException(e); }
            }
        OnHitTarget.RemoveRange(0, count);
    }
}
