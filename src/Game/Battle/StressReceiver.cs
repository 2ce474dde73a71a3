using System.Numerics;
using Engine.Core;
using Engine.Gestures;
using Engine.Maths;

namespace GameFramwork;

/// <summary>
/// Camera shake on the camera rig. A shake sets a trauma that decays by one a second; each late frame the rig is
/// moved and turned by Perlin noise (smooth, so the picture never jumps) scaled by trauma to the power
/// <see cref="TraumaExponent"/>. Only the offset of the last frame is taken back before the next is applied, so
/// whatever else moves the rig keeps working, and when the shake ends the rig is where it would have been without it.
/// </summary>
public class StressReceiver : Component
{
    /// <summary>Noise samples a second: how fast the shake wobbles.</summary>
    public const float NoiseFrequency = 25f;

    public CameraShakeLevel? mCameraShakeLevel;
    public float Trauma;
    public Vector3 _lastPosition;
    public Vector3 _lastRotation;
    public float TraumaExponent = 1f;
    public Vector3 MaximumAngularShake = new(5f, 5f, 5f);
    public Vector3 MaximumTranslationShake = new(0.75f, 0.75f, 0.75f);

    // The turn applied last frame, kept as a rotation so taking it back is exact.
    private Quaternion m_LastTurn = Quaternion.Identity;

    public bool IsShaking => mCameraShakeLevel is not null;

    public void Shake(int cameraShakeLevelSid)
    {
        if (cameraShakeLevelSid == 0) return;
        var row = SampleHelper.Get<CameraShakeLevel>(cameraShakeLevelSid);
        if (row is null)
        {
            LogMgr.LogError("没有找到摄像机震动的sid：" + cameraShakeLevelSid);
            return;
        }
        if (mCameraShakeLevel is not null && mCameraShakeLevel.Priority < row.Priority) return;
        var orbit = Orbit();
        if (orbit is not null) orbit.Shaking = true;
        mCameraShakeLevel = row;
        Trauma = row.Time;
        TraumaExponent = row.Pow;
        MaximumAngularShake = row.Angle;
        MaximumTranslationShake = row.Position;
    }

    /// <summary>The amplitude now: a share of the maximum shake.</summary>
    public float Amplitude => Trauma > 0f ? MathF.Pow(Trauma, TraumaExponent) : 0f;

    protected override void OnLateFrame()
    {
        if (mCameraShakeLevel is null) return;
        float s = Amplitude;
        if (s > 0f && float.IsFinite(s))
        {
            float t = World.Clock.Time * NoiseFrequency;
            var offset = MaximumTranslationShake * new Vector3(Noise(0, t), Noise(1, t), Noise(2, t)) * s;
            var angles = MaximumAngularShake * new Vector3(Noise(3, t), Noise(4, t), Noise(5, t)) * s;
            var turn = Transform.FromEuler(angles);
            Transform.LocalPosition += offset - _lastPosition;
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.Inverse(m_LastTurn) * turn);
            _lastPosition = offset;
            _lastRotation = angles;
            m_LastTurn = turn;
            Trauma = MathF.Max(Trauma - World.Clock.DeltaTime, 0f);
            return;
        }
        mCameraShakeLevel = null;
        Trauma = 0f;
        var orbit = Orbit();
        if (orbit is not null) orbit.Shaking = false;
        if (_lastPosition != Vector3.Zero || _lastRotation != Vector3.Zero)
        {
            Transform.LocalPosition -= _lastPosition;
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.Inverse(m_LastTurn));
            _lastPosition = Vector3.Zero;
            _lastRotation = Vector3.Zero;
            m_LastTurn = Quaternion.Identity;
        }
    }

    /// <summary>Noise in [−1, 1] on row <paramref name="axis"/> of the noise plane.</summary>
    private static float Noise(int axis, float t) => 2f * PerlinNoise.Sample(axis, t) - 1f;

    private OrbitCamera? Orbit() => GetComponentInParent<OrbitCamera>() ?? World.FindFirst<OrbitCamera>();
}
