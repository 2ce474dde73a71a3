using Engine.Maths;
using System.Numerics;

namespace GameFramwork;

public partial class FightBehaviour
{
    /// <summary>2 for the party while the game's speed-up is on, else 1.</summary>
    private float SpeedUpFactor => IsParty ? GameSetting.SpeedUpParam : 1f;

    private bool IsParty => IsPet || this is AttackerBehaviour;

    public bool SetDestination(Vector3 position) => m_MeshAgent != null && m_MeshAgent.Enabled && m_MeshAgent.SetDestination(position);

    public void RestartMove(bool run)
    {
        if (m_MeshAgent == null || !m_MeshAgent.Enabled) return;
        m_IsRun = run;
        m_MeshAgent.IsStopped = false;
        ApplySpeeds(run);
    }

    private void ApplySpeeds(bool run)
    {
        if (m_MeshAgent == null || m_NormalAttribute is null) return;
        m_MeshAgent.Speed = m_NormalAttribute.GetSpeed(run) * SpeedUpFactor;
        m_MeshAgent.AngularSpeed = m_NormalAttribute.GetAngularSpeed(run);
    }

    public void StopMove()
    {
        if (m_MeshAgent == null || !m_MeshAgent.Enabled || !m_MeshAgent.IsOnMesh) return;
        m_MeshAgent.IsStopped = true;
        m_MeshAgent.Velocity = Vector3.Zero;
        m_MeshAgent.Speed = 0f;
    }

    public void SetMoveSpeed(float speed)
    {
        if (m_MeshAgent != null) m_MeshAgent.Speed = speed * SpeedUpFactor;
    }

    public void SetMoveSpeedWalk()
    {
        if (m_MeshAgent != null && m_NormalAttribute is not null)
            m_MeshAgent.Speed = m_NormalAttribute.GetSpeed(m_IsRun) / 3f * SpeedUpFactor;
    }

    public void SetNavMeshAgent(bool enable)
    {
        if (m_MeshAgent != null && m_MeshAgent.Enabled != enable) m_MeshAgent.Enabled = enable;
    }

    public void SetAgentUpdateRotation(bool enable)
    {
        if (m_MeshAgent != null) m_MeshAgent.UpdateRotation = enable;
    }

    /// <summary>Turns towards <paramref name="target"/> by at most one step of <paramref name="speed"/> degrees a second (0: the row's); true once facing it.</summary>
    public virtual bool RotateTo(Vector3 target, float speed)
    {
        if (speed == 0f) speed = Fightable is null ? 360f : m_IsRun ? Fightable.RunAngularSpeed : Fightable.MoveAngularSpeed;
        var d = target - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return true;
        d = Vector3.Normalize(d);
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-10f) forward = Axes.Forward;
        forward = Vector3.Normalize(forward);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, d), -1f, 1f)) * 180f / MathF.PI;
        var cross = Vector3.Cross(forward, d);
        // Facing straight away has no turning axis of its own: turn about the vertical.
        var axis = cross.LengthSquared() < 1e-12f ? Axes.Up : Vector3.Normalize(cross);
        float step = speed * BattleSceneBehaviour.FixedDeltaTime;
        if (step < angle)
        {
            Transform.RotateAboutWorldAxis(axis, step);
            return false;
        }
        if (angle > 0f) Transform.RotateAboutWorldAxis(axis, angle);
        return true;
    }

    public bool RotateToTarget(float speed) => TargetIsNullOrDie || RotateTo(Target!.Transform.Position, speed);

    /// <summary>Faces a point at once (horizontal).</summary>
    public void FaceTowards(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-10f) Transform.LookAlong(Vector3.Normalize(d));
    }

    // ---- animation ------------------------------------------------------------------------------------------

    /// <summary>Queues an animation for the end of the frame; only the last request of a frame plays.</summary>
    public void PlayAnimation(string? name, bool cross)
    {
        if (string.IsNullOrEmpty(name) || name == m_NextAnimationName) return;
        m_NextAnimationName = name;
        m_CrossFade = cross;
    }

    /// <summary>The row's clip, cross-faded as the row says.</summary>
    public void PlayAnimation(AnimationData data) => PlayAnimation(data.Name, data.Cross);

    public void ForcePlayAnimation(string name)
    {
        m_NextAnimationName = null;
        m_Animator?.Play(name, 0, 0f);
    }

    public void PlayEmptyAnimation() => m_Animator?.Play("");

    public void ChangeAnimatorSpeed(float speed)
    {
        if (m_Animator != null) m_Animator.Speed = speed;
    }

    public float GetCurPlayAnimationLength() => m_Animator?.CurrentStateLength ?? 0f;

    public float GetAnimationLengthByName(string name) => m_Animator?.GetClipLength(name) ?? 0f;

    /// <summary>Loads an animator controller by address without waiting; when it comes it replaces the animator's.</summary>
    public async void ChangeAnimator(string path)
    {
        try
        {
            var controller = await ResLoader.LoadSync<Engine.Animation.AnimationController>(path);
            if (controller is not null && m_Animator != null) m_Animator.SetController(controller);
        }
        catch (Exception e)
        {
            LogMgr.LogException(e);
        }
    }

    /// <summary>Plays the queued animation; called at the end of the frame.</summary>
    public void FlushAnimation()
    {
        var name = m_NextAnimationName;
        if (name is null) return;
        m_NextAnimationName = null;
        if (m_Animator == null) return;
        if (m_CrossFade) m_Animator.CrossFade(name, Engine.Animation.Animator.CrossFadeSeconds);
        else m_Animator.Play(name);
    }
}
