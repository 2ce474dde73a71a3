using Engine.Core;
using Engine.Physics;

namespace GameFramwork;

/// <summary>
/// Marks a part with a cloth simulation: <see cref="TargetBone"/> are its simulation bones (each named like a bone of
/// the character) and <see cref="Cloth"/> its simulation, whose colliders <see cref="RoleClothing"/> moves onto the
/// character. They live on the character's skeleton from then on, so they go when the part goes.
/// </summary>
public class MagicMeshInfo : Component
{
    public SceneObject[] TargetBone = [];

    public Cloth? Cloth;

    protected override void OnDestroyed()
    {
        foreach (var bone in TargetBone)
            if (bone != null) bone.Destroy();
        if (Cloth is null) return;
        foreach (var collider in Cloth.Colliders)
            if (collider != null) collider.SceneObject.Destroy();
    }
}
