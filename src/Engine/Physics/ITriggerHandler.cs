namespace Engine.Physics;

/// <summary>
/// Implemented by components that hear overlaps of a trigger on their object (or on a collider that their
/// object's rigid body carries). Called in the physics slot after a fixed step, once when an overlap with another
/// collider begins and once when it ends; both sides of a pair hear it.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEntered(Collider other);

    void OnTriggerLeft(Collider other) { }
}
