using System.Numerics;
using Engine.Core;
using Engine.Effects;

namespace GameFramwork;

/// <summary>
/// The weapon model in a character's hand: taken from its pool by the weapon's model stage, mounted, and the
/// weapon component refreshed with the new attack animations. The character decides where it goes and whether
/// it shows.
/// </summary>
public static class AttackerWeapon
{
    /// <summary>The layer a character is drawn on when it is shown in a view of its own; its weapon goes on layer 0 there.</summary>
    public const int ViewLayer = 12;

    /// <summary>The first pooled model of the equipment's stage; null without a model row or a stage.</summary>
    public static Returnable? GetWeaponModel(Equipment? equipment, bool isGirl)
    {
        if (equipment is null) return null;
        var model = SampleHelper.Get<EquipmentModel>(equipment.EquipModel);
        return model?.GetModel(equipment, isGirl)?[0];
    }

    /// <summary>The wielder's animation set: the weapon's, or 0 without row or weapon.</summary>
    public static int GetAniIndex(Fightable? row) => row?.Weapon?.AnimatorIndex ?? 0;

    /// <summary>
    /// Gives <paramref name="current"/> back to its pool and mounts the model of the fighter's weapon under
    /// <paramref name="parent"/>; answers the new model, or null (logged when the weapon has no model).
    /// </summary>
    public static Returnable? Refresh(FightBehaviour fighter, Returnable? current, Transform parent, bool isGirl)
    {
        if (current != null) ResLoader.Return(current);
        var weapon = fighter.Fightable?.Weapon;
        if (weapon is null) return null;
        var model = GetWeaponModel(weapon, isGirl);
        if (model == null)
        {
            LogMgr.LogError("武器模型为空！");
            return null;
        }
        Mount(model, parent);
        model.GetComponentInChildren<TrailRenderer>(includeInactive: true)?.Clear();
        model.SceneObject.SetLayerRecursively(fighter.SceneObject.Layer == ViewLayer ? 0 : fighter.SceneObject.Layer);
        fighter.GetAttribute<WeaponAttribute>()?.Init(fighter);
        return model;
    }

    /// <summary>In the hand: parented with no offset and no turn of its own.</summary>
    public static void Mount(Returnable model, Transform parent)
    {
        model.Transform.SetParent(parent, false);
        model.Transform.LocalRotation = Quaternion.Identity;
        model.Transform.LocalPosition = Vector3.Zero;
    }
}
