using System.Reflection;
using Engine.Animation;
using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// The generated model a template wears: an actor its character, a garment template its garment. When the object
/// is made (a pool's first copy), the model's children — a character's skeleton "Bip001" with the sockets, its
/// skinned meshes, its "OrbitAdapter" — become the object's own children in the model's local placement; the
/// model's own animator goes with its emptied root, so an actor's one animator, on its root, plays the clips on
/// the model's bones. A model whose root shows a mesh itself (a hat) stays whole, as a child. Anchor fields of the
/// object's components that the template left empty are pointed at the model's sockets of the matching name; a
/// child the template has under the name of a model's part stays, taking the part's children.
/// Copies of a dressed object are copied dressed (<see cref="Worn"/>), so this runs once per pool.
/// Sits first on the object, so it has run when the object's other components look for animator, bones and anchors.
/// </summary>
public class WornModel : Component
{
    public ObjectTemplate? Model;

    /// <summary>Set once the model's parts are the actor's own.</summary>
    public bool Worn;

    protected override void OnCreate()
    {
        if (Worn) return;
        Worn = true;
        if (Model is null)
        {
            LogMgr.LogError(SceneObject.Name + ": WornModel names no model");
            return;
        }
        var look = Model.Instantiate(World, Transform);
        if (look is null)
        {
            LogMgr.LogError(SceneObject.Name + ": the model " + Model.Name + " could not be made");
            return;
        }
        if (look.Components.Any(static c => c is not Animator and not Engine.Core.Transform))
        {
            look.Name = Model.Name;
            PointAnchors();
            return;
        }
        var parts = look.Transform.Children.ToArray();
        foreach (var part in parts)
        {
            // A child the template already has under the part's name (an "OrbitAdapter" with its camera settings)
            // keeps its components and placement and takes the part's children.
            var existing = Transform.Find(part.Name);
            if (existing is null)
            {
                part.SetParent(Transform, false);
                continue;
            }
            foreach (var child in part.Children.ToArray()) child.SetParent(existing, false);
        }
        // The model's root keeps only its own animator; the actor's plays instead.
        if (SceneObject.GetComponent<Animator>() is null && look.GetComponent<Animator>() is { } own)
            LogMgr.LogError(SceneObject.Name + ": there is no animator to play " + own.Controller?.Name);
        look.SetActive(false);
        look.Destroy();
        PointAnchors();
    }

    private void PointAnchors()
    {
        // Anchor fields of the object's components and the socket each takes when the template left it empty.
        (string Field, string Socket)[] sockets =
        [
            ("SelfCenterAnchorTransform", "CenterAnchor"), ("LeftHandTranform", "LeftHand"), ("RightHandTranform", "RightHand"),
            ("SkillProp", "SkillProp"), ("m_EventParent", "EventParent"), ("SubWeapon", "SubWeapon"),
            ("OrbitAdapter", "OrbitAdapter"), ("m_WeaponParent", "WeaponParent"), ("m_WeaponParent2", "WeaponParent2"),
        ];
        foreach (var component in SceneObject.Components)
        {
            if (component == this) continue;
            var type = component.GetType();
            foreach (var (fieldName, socket) in sockets)
            {
                var field = type.GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.FieldType != typeof(Transform) || field.GetValue(component) is Transform) continue;
                var found = Transform.FindDescendant(socket);
                if (found is not null) field.SetValue(component, found);
            }
        }
    }
}
