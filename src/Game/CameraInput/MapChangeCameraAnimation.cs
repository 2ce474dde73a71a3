using System.Numerics;
using Engine.Core;

namespace GameFramwork;

/// <summary>
/// The sideways slide of the camera's anchor (the boy's "OrbitAdapter") when the map changes: from <see cref="StartTime"/>
/// to <see cref="EndTime"/> it decelerates uniformly at <see cref="AddSpeed"/> and comes to rest exactly where the
/// anchor stood. Scaled time.
/// </summary>
public class MapChangeCameraAnimation : Component
{
    public float StartTime;
    public float EndTime;
    public float AddSpeed;
    public bool m_IsPlay;
    public float m_CurTime;
    public float m_Offset = -1f;
    public float m_StartSpeed;
    public Vector3 m_StartPosition;
    public Vector3 m_EndPosition;
    public Transform? m_PlayerOrbitAdapter;

    public void Play()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        var adapter = boy == null ? null : boy.OrbitAdapter ?? boy.Transform.Find("OrbitAdapter");
        if (adapter == null)
        {
            LogMgr.LogError("MapChangeCameraAnimation: the boy has no OrbitAdapter");
            return;
        }
        float duration = EndTime - StartTime;
        float a = AddSpeed;
        m_Offset = a * duration * duration / 2f;
        m_StartSpeed = -a * duration;
        m_PlayerOrbitAdapter = adapter;
        m_EndPosition = adapter.LocalPosition;
        m_StartPosition = m_EndPosition + new Vector3(m_Offset, 0f, 0f);
        adapter.LocalPosition = m_StartPosition;
        m_CurTime = 0f;
        m_IsPlay = true;
    }

    protected override void OnFrame()
    {
        if (!m_IsPlay) return;
        var adapter = m_PlayerOrbitAdapter;
        if (adapter == null)
        {
            m_IsPlay = false;
            return;
        }
        m_CurTime += World.Clock.DeltaTime;
        if (m_CurTime >= EndTime)
        {
            m_IsPlay = false;
            adapter.LocalPosition = m_EndPosition;
            return;
        }
        if (m_CurTime < StartTime) return;
        float t = m_CurTime - StartTime;
        adapter.LocalPosition = m_StartPosition + new Vector3(m_StartSpeed * t + AddSpeed * t * t / 2f, 0f, 0f);
    }
}
