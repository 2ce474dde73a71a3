using System.Reflection;
using Engine.Animation;
using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// The generated character model an actor wears. When the actor is made (the pool's first copy), the model's
/// children — its skeleton "Bip001" with the sockets, its skinned meshes, its "OrbitAdapter" — become the actor's
/// own children, in the model's local placement; the model's own animator goes with its emptied root, so the
/// actor's one animator, on its root, plays the clips on the model's bones. Anchor fields of the actor's
/// components that the template left empty are pointed at the model's sockets of the matching name.
/// Copies of a dressed actor are copied dressed (<see cref="Worn"/>), so this runs once per pool.
/// Sits first on the actor, so it has run when the actor's own creation looks for its animator and anchors.
/// </summary>
public class ActorModel : Component
{
    public ObjectTemplate? Model;

    /// <summary>Set once the model's parts are the actor's own.</summary>
    public bool Worn;

    /// <summary>Anchor fields of the actor's components and the socket each takes when the template left it empty.</summary>
    private static readonly (string Field, string Socket)[] s_Sockets =
    [
        ("SelfCenterAnchorTransform", "CenterAnchor"), ("LeftHandTranform", "LeftHand"), ("RightHandTranform", "RightHand"),
        ("SkillProp", "SkillProp"), ("m_EventParent", "EventParent"), ("SubWeapon", "SubWeapon"),
        ("OrbitAdapter", "OrbitAdapter"), ("WeaponParent", "WeaponParent"), ("WeaponParent2", "WeaponParent2"),
    ];

    protected override void OnCreate()
    {
        if (Worn) return;
        Worn = true;
        if (Model is null)
        {
            LogMgr.LogError(SceneObject.Name + ": ActorModel names no model");
            return;
        }
        var look = Model.Instantiate(World, Transform);
        if (look is null)
        {
            LogMgr.LogError(SceneObject.Name + ": the model " + Model.Name + " could not be made");
            return;
        }
        var parts = look.Transform.Children.ToArray();
        foreach (var part in parts) part.SetParent(Transform, false);
        // The model's root keeps only its own animator; the actor's plays instead.
        if (SceneObject.GetComponent<Animator>() is null && look.GetComponent<Animator>() is { } own)
            LogMgr.LogError(SceneObject.Name + ": the actor has no animator to play " + own.Controller?.Name);
        look.SetActive(false);
        look.Destroy();
        PointAnchors();
    }

    private void PointAnchors()
    {
        foreach (var component in SceneObject.Components)
        {
            if (component == this) continue;
            var type = component.GetType();
            foreach (var (fieldName, socket) in s_Sockets)
            {
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.FieldType != typeof(Transform) || field.GetValue(component) is Transform) continue;
                var found = Transform.FindDescendant(socket);
                if (found is not null) field.SetValue(component, found);
            }
        }
    }
}
