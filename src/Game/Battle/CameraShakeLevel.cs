using System.Numerics;

namespace GameFramwork;

/// <summary>
/// One strength of camera shake: <see cref="Time"/> is the starting trauma (it decays by one a second),
/// <see cref="Pow"/> the exponent that turns trauma into amplitude, <see cref="MaxAngle"/> and
/// <see cref="MaxPosition"/> the largest turn (degrees) and move per axis as "x,y,z", and <see cref="Priority"/>
/// (lower is more important) which of two shakes wins.
/// </summary>
public class CameraShakeLevel : JsonBase
{
    public float Time;
    public float Pow = 1f;
    public string MaxAngle = "";
    public string MaxPosition = "";
    public int Priority;

    /// <summary><see cref="MaxAngle"/> parsed when the table loads.</summary>
    public Vector3 Angle;

    /// <summary><see cref="MaxPosition"/> parsed when the table loads.</summary>
    public Vector3 Position;

    public override void Init()
    {
        Angle = ToolKit.SplitStringToVecor3(MaxAngle, ',');
        Position = ToolKit.SplitStringToVecor3(MaxPosition, ',');
    }
}
