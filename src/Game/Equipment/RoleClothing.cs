using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;

namespace GameFramwork;

/// <summary>
/// Puts visible equipment on the character's skeleton: rigid parts (hat, necklace, wrist guards) hang on named
/// bones, skinned garments (upper and lower body) are rebound to the character's bones so they bend with the body,
/// and cloth-simulated parts (<see cref="MagicMeshInfo"/>) have their simulation bones and colliders moved onto the
/// character. An emptied slot gets the character's own default part back, the head excepted.
/// Parts replaced are destroyed, not pooled. Sits after the actor's <see cref="WornModel"/>, whose skeleton it dresses.
/// </summary>
public class RoleClothing : Component
{
    public const string HeadBone = "Bip001 HeadNub";
    public const string LeftWristBone = "Bip001 L Forearm";
    public const string RightWristBone = "Bip001 R Forearm";
    public const string NeckBone = "Bip001 Spine2";
    public const string SkeletonRoot = "Bip001";

    /// <summary>The layer of a character shown in a view of its own; its parts go on layer 0 there.</summary>
    public const int ViewLayer = 12;

    public ObjectTemplate? WristguardLeft;
    public ObjectTemplate? WristguardRight;
    public ObjectTemplate? Neck;
    public ObjectTemplate? Skirt;
    public ObjectTemplate? Cloth;
    public ObjectTemplate? Head;

    /// <summary>Editor switch: toggling it dresses the default parts again.</summary>
    public bool 测试;

    public Dictionary<string, Transform> mBones = new(StringComparer.Ordinal);
    public SceneObject? mHead;
    public SceneObject? mWristguardLeft;
    public SceneObject? mWristguardRight;
    public SceneObject? mNeck;
    public SceneObject? mCloth;
    public SceneObject? mSkirt;
    public SkinnedRenderer? mSkinRenderer;
    public Transform? mBip001;
    public bool test;

    protected override void OnCreate()
    {
        mBip001 = Transform.FindDescendant(SkeletonRoot);
        mSkinRenderer = null;
        foreach (var renderer in SceneObject.GetComponentsInChildren<SkinnedRenderer>(includeInactive: true))
        {
            if (renderer.SceneObject == SceneObject) continue;
            mSkinRenderer = renderer;
            break;
        }
        mBones = mBip001 is null ? new Dictionary<string, Transform>(StringComparer.Ordinal) : SkinnedRenderer.BonesByName(mBip001);
        if (mBip001 is null) LogMgr.LogError(SceneObject.Name + ": no skeleton \"" + SkeletonRoot + "\" to dress");
        test = 测试;
        DressDefaults();
    }

    protected override void OnFrame()
    {
        if (测试 == test) return;
        test = 测试;
        DressDefaults();
    }

    private void DressDefaults()
    {
        if (Head is not null) SetHead(Make(Head));
        if (WristguardLeft is not null) SetWristguardLeft(Make(WristguardLeft));
        if (WristguardRight is not null) SetWristguardRight(Make(WristguardRight));
        if (Neck is not null) SetNeck(Make(Neck));
        if (Cloth is not null) SetCloth(Make(Cloth));
        if (Skirt is not null) SetSkirt(Make(Skirt));
    }

    private SceneObject? Make(ObjectTemplate? template) => template?.Instantiate(World);

    /// <summary>
    /// Puts the parts of <see cref="EquipmentModel.GetModel"/> into the slot of <paramref name="type"/>; without
    /// the two-element array the slot is emptied (a bracelet empties both wrists).
    /// </summary>
    public void SetEquipByType(EquipmentTypeEnum type, Returnable?[]? parts)
    {
        if (parts is not { Length: 2 })
        {
            switch (type)
            {
                case EquipmentTypeEnum.Headwear: SetHead(null); break;
                case EquipmentTypeEnum.UpperBody: SetCloth(null); break;
                case EquipmentTypeEnum.LowerBody: SetSkirt(null); break;
                case EquipmentTypeEnum.Necklace: SetNeck(null); break;
                case EquipmentTypeEnum.Bracelet:
                    SetWristguardLeft(null);
                    SetWristguardRight(null);
                    break;
            }
            return;
        }
        var first = parts[0] != null ? parts[0]!.SceneObject : null;
        switch (type)
        {
            case EquipmentTypeEnum.Headwear: SetHead(first); break;
            case EquipmentTypeEnum.UpperBody: SetCloth(first); break;
            case EquipmentTypeEnum.LowerBody: SetSkirt(first); break;
            case EquipmentTypeEnum.Necklace: SetNeck(first); break;
            case EquipmentTypeEnum.Bracelet:
                SetWristguardLeft(first);
                SetWristguardRight(parts[1] != null ? parts[1]!.SceneObject : null);
                break;
        }
    }

    public void SetHead(SceneObject? h)
    {
        if (!Replace(ref mHead, h)) return;
        if (h is null) return;
        if (h.GetComponent<MagicMeshInfo>() is not null) AttachMagicCloth(h);
        else AttachStaticBone(HeadBone, h);
    }

    public void SetWristguardLeft(SceneObject? h) => SetRigid(ref mWristguardLeft, h, WristguardLeft, LeftWristBone);

    public void SetWristguardRight(SceneObject? h) => SetRigid(ref mWristguardRight, h, WristguardRight, RightWristBone);

    public void SetNeck(SceneObject? h) => SetRigid(ref mNeck, h, Neck, NeckBone);

    public void SetCloth(SceneObject? h) => SetSkinned(ref mCloth, h, Cloth);

    public void SetSkirt(SceneObject? h) => SetSkinned(ref mSkirt, h, Skirt);

    private void SetRigid(ref SceneObject? slot, SceneObject? h, ObjectTemplate? fallback, string bone)
    {
        if (!Replace(ref slot, h)) return;
        h ??= Make(fallback);
        slot = h;
        if (h is not null) AttachStaticBone(bone, h);
    }

    private void SetSkinned(ref SceneObject? slot, SceneObject? h, ObjectTemplate? fallback)
    {
        if (!Replace(ref slot, h)) return;
        h ??= Make(fallback);
        slot = h;
        if (h is not null) AttachSkinMesh(h);
    }

    /// <summary>Destroys the slot's part and stores the new one; false when the new part is already worn there.</summary>
    private static bool Replace(ref SceneObject? slot, SceneObject? h)
    {
        if (h is not null && slot == h) return false;
        if (slot != null) slot.Destroy();
        slot = h;
        return true;
    }

    private void TakeLayer(SceneObject obj)
    {
        int layer = SceneObject.Layer;
        ToolKit.SetLayer(obj.Transform, layer == ViewLayer ? 0 : layer);
    }

    /// <summary>A rigid part on a bone, with no offset or turn of its own.</summary>
    public void AttachStaticBone(string bone, SceneObject obj)
    {
        TakeLayer(obj);
        if (!mBones.TryGetValue(bone, out var target))
        {
            LogMgr.LogError(obj.Name + ": the skeleton of " + SceneObject.Name + " has no bone \"" + bone + "\"");
            return;
        }
        obj.Transform.SetParent(target, false);
        obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>A skinned garment bound to the character's bones; its own copy of the skeleton goes.</summary>
    public void AttachSkinMesh(SceneObject obj)
    {
        TakeLayer(obj);
        obj.Transform.SetParent(Transform, true);
        if (!Rebind(obj)) return;
        obj.FindDescendant(SkeletonRoot)?.Destroy();
    }

    /// <summary>A cloth-simulated part: rebound, its simulation bones and colliders moved onto the character's bones.</summary>
    public void AttachMagicCloth(SceneObject obj)
    {
        TakeLayer(obj);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.SetParent(Transform, false);
        Rebind(obj);
        var ownSkeleton = obj.FindDescendant(SkeletonRoot);
        var info = obj.GetComponent<MagicMeshInfo>();
        if (info?.Cloth is { } cloth)
        {
            foreach (var collider in cloth.Colliders)
            {
                if (collider == null) continue;
                var t = collider.Transform;
                string parentName = t.Parent?.SceneObject.Name ?? "";
                if (mBones.TryGetValue(parentName, out var bone)) t.SetParent(bone, false);
                else LogMgr.LogError(obj.Name + ": the skeleton of " + SceneObject.Name + " has no bone \"" + parentName + "\"");
            }
        }
        foreach (var target in info?.TargetBone ?? [])
        {
            if (target == null) continue;
            if (!mBones.TryGetValue(target.Name, out var bone))
            {
                LogMgr.LogError(obj.Name + ": the skeleton of " + SceneObject.Name + " has no bone \"" + target.Name + "\"");
                continue;
            }
            target.Transform.SetParent(bone, false);
            target.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            target.Transform.LocalScale = Vector3.One;
        }
        ownSkeleton?.Destroy();
    }

    /// <summary>The part's skinned mesh on the character's bones, its root bone the body's; false (logged) without one.</summary>
    private bool Rebind(SceneObject obj)
    {
        var renderer = obj.GetComponentInChildren<SkinnedRenderer>(includeInactive: true);
        if (renderer is null)
        {
            LogMgr.LogError(obj.Name + "没有蒙皮网格！");
            return false;
        }
        renderer.ReplaceBonesByName(mBones);
        renderer.RootBone = mSkinRenderer?.RootBone;
        return true;
    }
}
