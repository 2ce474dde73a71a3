namespace GameFramwork;

/// <summary>A camera view: pitch and yaw in degrees, distance in world units.</summary>
public struct CameraData
{
    public float Pitch;
    public float Yaw;
    public float Distance;

    public CameraData(float pitch, float yaw, float distance)
    {
        Pitch = pitch;
        Yaw = yaw;
        Distance = distance;
    }
}
