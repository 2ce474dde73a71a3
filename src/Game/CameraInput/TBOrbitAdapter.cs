using Engine.Core;
using Engine.Gestures;

namespace GameFramwork;

/// <summary>
/// An object the main orbit camera may take as its target (the party's "OrbitAdapter" children, the camera spots of
/// the player events). This form only accepts the camera; the target's own camera settings come with the look.
/// </summary>
public class TBOrbitAdapter : Component, IOrbitTarget
{
    public void OnOrbitArrive(OrbitCamera orbit)
    {
    }

    public void OnOrbitLeave(OrbitCamera orbit)
    {
    }
}
