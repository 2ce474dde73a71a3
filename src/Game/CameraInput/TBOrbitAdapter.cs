using System.Numerics;
using Engine.Core;
using Engine.Gestures;

namespace GameFramwork;

/// <summary>
/// A target of the orbit camera (the boy's and the girl's "OrbitAdapter", camp and map anchors) with its own camera
/// settings: when the camera arrives they are given to it and the arriving view is chosen; when it leaves, its view
/// there is remembered in <see cref="state"/> for <see cref="useLastView"/>.
/// </summary>
public class TBOrbitAdapter : Component, IOrbitTarget
{
    public TBOrbitState state = new();
    public ViewMode initViewMode = ViewMode.NONE;
    public float InitPitch;
    public float InitYaw;
    public float InitDistance;
    public bool useLastView;
    public bool usePersetView;
    public float minDistance = 1f;
    public float maxDistance = 20f;
    public bool allowPinchZoom = true;
    public float pinchZoomSensitivity = 2f;
    public bool allowMotion = true;
    public bool smoothMotion = true;
    public float yawSensitivity = 10f;
    public float pitchSensitivity = 10f;
    public float smoothOrbitSpeed = 4f;
    public float smoothFollowSpeed = 10f;
    public float smoothZoomSpeed = 2f;
    public bool allowPanning;
    public float panningSensitivity = 1f;
    public Transform? panningPlane;
    public bool smoothPanning = true;
    public float smoothPanningSpeed = 8f;
    public bool pan_lockX;
    public bool pan_lockY;
    public bool invertPanningDirections;
    public bool clampYawAngle;
    public float minYaw = -75f;
    public float maxYaw = 75f;
    public bool clampPitchAngle = true;
    public float minPitch = -45f;
    public float maxPitch = 45f;
    public Vector3 positionOffset;

    void IOrbitTarget.OnOrbitArrive(OrbitCamera orbit) => init(orbit);

    void IOrbitTarget.OnOrbitLeave(OrbitCamera orbit) => saveState(orbit);

    /// <summary>Gives this target's settings to the orbit and chooses the view it arrives with.</summary>
    public void init(OrbitCamera orbit)
    {
        float scale = Transform.LocalScale.X;
        orbit.MinDistance = minDistance * scale;
        orbit.MaxDistance = maxDistance * scale;
        orbit.PositionOffset = positionOffset;
        orbit.ClampYawAngle = clampYawAngle;
        if (clampYawAngle)
        {
            orbit.MinYaw = minYaw;
            orbit.MaxYaw = maxYaw;
        }
        orbit.ClampPitchAngle = clampPitchAngle;
        if (clampPitchAngle)
        {
            orbit.MinPitch = minPitch;
            orbit.MaxPitch = maxPitch;
        }
        orbit.AllowPinchZoom = allowPinchZoom;
        if (allowPinchZoom) orbit.PinchZoomSensitivity = pinchZoomSensitivity;
        orbit.AllowMotion = allowMotion;
        if (allowMotion)
        {
            orbit.SmoothMotion = smoothMotion;
            if (smoothMotion)
            {
                orbit.YawSensitivity = yawSensitivity;
                orbit.PitchSensitivity = pitchSensitivity;
                orbit.SmoothOrbitSpeed = smoothOrbitSpeed;
                orbit.SmoothFollowSpeed = smoothFollowSpeed;
            }
        }
        orbit.AllowPanning = allowPanning;
        if (allowPanning)
        {
            orbit.PanningSensitivity = panningSensitivity;
            orbit.PanningPlane = panningPlane;
            orbit.PanLockX = pan_lockX;
            orbit.PanLockY = pan_lockY;
            orbit.InvertPanningDirections = invertPanningDirections;
            orbit.SmoothPanning = smoothPanning;
            orbit.SmoothPanningSpeed = smoothPanningSpeed;
        }

        if (orbit.IsRestoringPresetView && usePersetView) return;
        // A last view is only there once the camera has left this target; before that it arrives as any other.
        if (useLastView && state.init)
        {
            recoverState(orbit);
            return;
        }
        orbit.IdealYaw = orbit.Yaw;
        orbit.IdealPitch = orbit.Pitch;
        orbit.IdealDistance = orbit.Distance;
        switch (initViewMode)
        {
            case ViewMode.NEAR_MODE:
                orbit.IdealDistance = orbit.MinDistance;
                break;
            case ViewMode.FAR_MODE:
                orbit.IdealDistance = orbit.MaxDistance;
                break;
            case ViewMode.INIT_Mode:
                orbit.IdealYaw = InitYaw;
                orbit.IdealPitch = InitPitch;
                orbit.IdealDistance = InitDistance;
                break;
            default:
                // The ideal distance setter keeps it within [minimum, maximum].
                orbit.IdealDistance = orbit.Distance;
                break;
        }
    }

    /// <summary>Remembers the orbit's view and the camera's position as the camera leaves.</summary>
    public void saveState(OrbitCamera orbit)
    {
        state ??= new TBOrbitState();
        state.idealYaw = orbit.IdealYaw;
        state.idealPitch = orbit.IdealPitch;
        state.idealDistance = orbit.IdealDistance;
        state.position = orbit.Transform.Position;
        state.init = true;
    }

    public void recoverState(OrbitCamera orbit)
    {
        orbit.IdealYaw = state.idealYaw;
        orbit.IdealPitch = state.idealPitch;
        orbit.IdealDistance = state.idealDistance;
        orbit.Transform.Position = state.position;
    }

    public void recoverView(OrbitCamera orbit, OrbitView data)
    {
        orbit.IdealYaw = data.Yaw;
        orbit.IdealPitch = data.Pitch;
        orbit.IdealDistance = data.Distance;
    }

    public Quaternion getRotation() => Transform.FromEuler(new Vector3(state.idealPitch, state.idealYaw, 0f));

    public Vector3 getPosition() => state.position;
}
