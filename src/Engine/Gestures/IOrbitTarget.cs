namespace Engine.Gestures;

/// <summary>
/// A component on an object the orbit camera may take as its target: told when the camera arrives (to give it that
/// target's settings and view) and when it leaves (to remember the view there), and asked first whether it may come.
/// </summary>
public interface IOrbitTarget
{
    /// <summary>False refuses the camera; the orbit keeps its old target.</summary>
    bool AcceptOrbit(OrbitCamera orbit) => true;

    void OnOrbitArrive(OrbitCamera orbit);

    void OnOrbitLeave(OrbitCamera orbit);
}
