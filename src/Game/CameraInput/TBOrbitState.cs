using System.Numerics;

namespace GameFramwork;

/// <summary>The orbit camera's view where it left a target: ideal yaw, pitch and distance, and the camera's position.</summary>
public class TBOrbitState
{
    public bool init;
    public float idealYaw;
    public float idealPitch;
    public float idealDistance;
    public Vector3 position;
}
