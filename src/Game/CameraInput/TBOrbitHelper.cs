using Engine.Core;
using Engine.Gestures;

namespace GameFramwork;

/// <summary>
/// The game's hold on the main orbit camera: which target it orbits (and whether that is the battle field view),
/// jumps of the view, the lock against the player's fingers and the camp angles. While in the battle field view it
/// notes whether the player is steering the camera, or did so within <see cref="WaitTime"/>.
/// Lives on the main camera, beside its <see cref="OrbitCamera"/>.
/// </summary>
public class TBOrbitHelper : MonoSingleton<TBOrbitHelper>
{
    public bool m_IsBattleScene;
    public bool m_IsInBattle;
    public CameraData 正常视角 = new(0f, 0f, 5.25f);
    public CameraData 采集视角 = new(0f, 0f, 5.25f);
    public CameraData 钓鱼视角 = new(0f, 0f, 5.25f);
    public CameraData 伐木视角 = new(0f, 0f, 5.25f);
    public CameraData 采矿视角 = new(0f, 0f, 5.25f);
    public CameraData 剥皮视角 = new(0f, 0f, 5.25f);
    public CameraData 战斗视角 = new(10f, -45f, 7f);
    public bool m_IsPlayerControl;
    public float WaitTime = 1f;
    public float m_CurTime;
    public float[] 营地等级视角 = [];

    // The exploring distance when the battle field view was taken, given back when the camera leaves it.
    private float m_DistanceBeforeBattle = -1f;

    /// <summary>The orbit camera it drives: the one on its own object, else the world's main one.</summary>
    public OrbitCamera? Orbit => GetComponent<OrbitCamera>() ?? OrbitCamera.Main;

    /// <summary>Gives the orbit a new target; when taken, the battle view's distance is applied at once in the battle field.</summary>
    public void SetTarget(Transform? target, bool isBattleScene)
    {
        var orbit = Orbit;
        if (orbit is null || target is null) return;
        orbit.SetTarget(target);
        if (orbit.Target != target) return;
        if (isBattleScene && !m_IsBattleScene) m_DistanceBeforeBattle = orbit.IdealDistance;
        m_IsBattleScene = isBattleScene;
        if (!isBattleScene) return;
        orbit.IdealDistance = 战斗视角.Distance;
        ApplyNow(orbit);
    }

    /// <summary>
    /// Leaves the battle field view when a battle is over: the camera follows <paramref name="target"/> (the boy's
    /// pivot) again and eases back to the distance it had before the battle. Nothing outside that view.
    /// </summary>
    public void LeaveBattleFieldView(Transform? target)
    {
        if (!m_IsBattleScene) return;
        var orbit = Orbit;
        m_IsBattleScene = false;
        m_IsPlayerControl = false;
        if (orbit is null || target is null) return;
        orbit.SetTarget(target);
        if (orbit.Target == target && m_DistanceBeforeBattle > 0f) orbit.IdealDistance = m_DistanceBeforeBattle;
        m_DistanceBeforeBattle = -1f;
    }

    public void ToTargetPosImmediately(float pitch, float yaw, float distance)
    {
        var orbit = Orbit;
        if (orbit is null) return;
        orbit.IdealYaw = yaw;
        orbit.IdealPitch = pitch;
        orbit.IdealDistance = distance;
        ApplyNow(orbit);
    }

    /// <summary>Jumps to the ideal view; the motion after it is smoothed again.</summary>
    private static void ApplyNow(OrbitCamera orbit)
    {
        orbit.Apply();
        orbit.SmoothMotion = true;
    }

    public void SetLockCamera(bool isLock)
    {
        var orbit = Orbit;
        if (orbit is not null) orbit.Locked = isLock;
    }

    /// <summary>Turns the camera smoothly to the camp's angle of <paramref name="level"/> (inside the orbit's yaw limits).</summary>
    public void SetCurrentCampsiteCameraAngle(int level)
    {
        var orbit = Orbit;
        if (orbit is null) return;
        if (level < 0 || level >= 营地等级视角.Length)
        {
            LogMgr.LogError("营地等级视角没有配置:" + level);
            return;
        }
        orbit.IdealYaw = 营地等级视角[level];
    }

    public void SetInBattleFieldView(bool value) => m_IsBattleScene = value;

    public void SetInBattle(bool value) => m_IsInBattle = value;

    /// <summary>Told by the boy when a map event or a battle starts or ends; the per-activity views are settings only.</summary>
    public void ChangeCameraData(MapEventTypeEnum mapEventType)
    {
    }

    protected override void OnFrame()
    {
        if (!m_IsBattleScene) return;
        if (World.Input.PointerHeld)
        {
            m_IsPlayerControl = true;
            m_CurTime = 0f;
            return;
        }
        m_CurTime += World.Clock.DeltaTime;
        m_IsPlayerControl = m_CurTime < WaitTime;
    }
}
