/*
 * Checks how RoleClothing attaches garments to a character's skeleton and what becomes of the
 * parts they replace. Dress instantiates a hero with chosen defaults and Make a single garment,
 * both from one Wardrobe; the tests hand garments to SetCloth, SetHead or SetEquipByType, then
 * read the slot fields and mBones. Replaced parts and leftover skeletons go at the end of a frame,
 * so the host has to run before a test asserts that they are gone. The last test stands apart and
 * checks how MultiMat picks a material.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Clothing;

/// <summary>Parts put on the skeleton: rigid on bones, skinned garments rebound by name, cloth parts moved, defaults back.</summary>
[Collection("GameStatics")]
public sealed class RoleClothingTests : HostedTest
{
    private readonly Wardrobe m_Wardrobe = new();

    /// <summary>
    /// Each slot is a field name of RoleClothing in the template: ("Cloth", "DefaultShirt") is
    /// written as "Cloth": "DefaultShirt". The defaults are already worn when Instantiate returns,
    /// so callers can read the slots without running a frame.
    /// </summary>
    private RoleClothing Dress(params (string Slot, string Part)[] defaults)
    {
        var hero = m_Wardrobe.Character(defaults).Instantiate(Host.World)!;
        return hero.GetComponent<RoleClothing>()!;
    }

    private SceneObject Make(string name) => m_Wardrobe[name].Instantiate(Host.World)!;

    /// <summary>
    /// The array has two entries whatever is passed, and a missing part stays null at its own
    /// index. For a bracelet, index 0 is the left wrist and index 1 the right.
    /// </summary>
    private static Returnable?[] Parts(SceneObject? first, SceneObject? second = null) =>
        [first?.AddComponent<Returnable>(), second?.AddComponent<Returnable>()];

    private Transform Bone(RoleClothing clothing, string name) => clothing.mBones[name];

    [Fact]
    public void ASkinnedGarmentIsReboundToTheBodysBonesByNameAndItsOwnSkeletonGoes()
    {
        var clothing = Dress(("Cloth", "DefaultShirt"));
        var shirt = clothing.mCloth!;
        var renderer = shirt.GetComponentInChildren<SkinnedRenderer>()!;

        Assert.Equal(clothing.SceneObject.Transform, shirt.Transform.Parent);
        // The order matters as well as the bones: entry i must be the body's bone for the mesh's
        // bone i, or vertices would follow the wrong one.
        Assert.Equal([Bone(clothing, "Bip001 Spine"), Bone(clothing, "Bip001 Spine2")], renderer.Bones!);
        Assert.Equal(clothing.mBip001, renderer.RootBone);
        Host.RunFrames(1);
        Assert.Null(shirt.FindDescendant("Bip001"));
        Assert.Empty(Messages(LogSeverity.Error));
    }

    [Fact]
    public void ABoneTheSkeletonLacksIsReportedAndKeptWhileTheOthersAreRebound()
    {
        var clothing = Dress();
        clothing.SetCloth(Make("TailShirt"));

        var renderer = clothing.mCloth!.GetComponentInChildren<SkinnedRenderer>()!;
        Assert.Equal(Bone(clothing, "Bip001 Spine"), renderer.Bones![0]);
        // Bone 1 of this mesh is the tail. Its entry still points at a transform outside the
        // body's skeleton, while bone 0 beside it was rebound.
        Assert.DoesNotContain(renderer.Bones[1], clothing.mBones.Values);
        Assert.Contains(Messages(LogSeverity.Error), m => m.Contains("\"Bip001 Tail\"", StringComparison.Ordinal));
    }

    [Fact]
    public void RigidPartsHangOnTheirBonesWithoutOffsetAndAMissingMeshIsReported()
    {
        var clothing = Dress();
        clothing.SetEquipByType(EquipmentTypeEnum.Necklace, Parts(Make("Amulet")));
        clothing.SetEquipByType(EquipmentTypeEnum.Headwear, Parts(Make("Hat")));

        foreach (var (part, bone) in new[] { (clothing.mNeck!, RoleClothing.NeckBone), (clothing.mHead!, RoleClothing.HeadBone) })
        {
            Assert.Equal(Bone(clothing, bone), part.Transform.Parent);
            // The rigid templates are placed at (3, 4, 5), so zero here shows that the part's own
            // offset was cleared when it was attached.
            Assert.Equal(Vector3.Zero, part.Transform.LocalPosition);
            Assert.Equal(Quaternion.Identity, part.Transform.LocalRotation);
        }

        var bare = Make("Bare");
        clothing.SetCloth(bare);
        Assert.Contains("Bare(Clone)没有蒙皮网格！", Messages(LogSeverity.Error));
        // The error does not stop the part from being attached to the character.
        Assert.Equal(clothing.SceneObject.Transform, bare.Transform.Parent);
    }

    public static TheoryData<EquipmentTypeEnum, string> Emptied => new()
    {
        { EquipmentTypeEnum.UpperBody, "DefaultShirt" },
        { EquipmentTypeEnum.Necklace, "DefaultBand" },
        { EquipmentTypeEnum.Headwear, "" },
    };

    [Theory]
    [MemberData(nameof(Emptied))]
    public void AnEmptiedSlotGetsAFreshDefaultBackButTheHeadStaysBare(EquipmentTypeEnum type, string expected)
    {
        var clothing = Dress(("Cloth", "DefaultShirt"), ("Neck", "DefaultBand"), ("Head", "DefaultHat"));
        // Reads the field anew at each call, because the slot's object changes as the test goes
        // on.
        SceneObject? Slot() => type switch
        {
            EquipmentTypeEnum.UpperBody => clothing.mCloth,
            EquipmentTypeEnum.Necklace => clothing.mNeck,
            _ => clothing.mHead,
        };
        // The amulet also serves for the head: the slot is chosen by the type passed, not by the
        // part.
        var worn = Make(type == EquipmentTypeEnum.UpperBody ? "RedShirt" : "Amulet");
        clothing.SetEquipByType(type, Parts(worn));
        Assert.Equal(worn, Slot());

        clothing.SetEquipByType(type, null);
        Host.RunFrames(1);

        Assert.True(worn.IsDestroyed);
        if (expected.Length == 0) Assert.Null(Slot());
        else Assert.Equal(expected + "(Clone)", Slot()!.Name);
    }

    [Fact]
    public void ABraceletWithAnEmptyRightPartGivesTheLeftAndTheDefaultRight()
    {
        var clothing = Dress(("WristguardRight", "DefaultBand"));
        var left = Make("LeftBand");

        // A null right part does not leave the wrist bare: the right slot takes its default while
        // the left gets the given band.
        clothing.SetEquipByType(EquipmentTypeEnum.Bracelet, Parts(left, null));

        Assert.Equal(Bone(clothing, RoleClothing.LeftWristBone), left.Transform.Parent);
        Assert.Equal("DefaultBand(Clone)", clothing.mWristguardRight!.Name);
        Assert.Equal(Bone(clothing, RoleClothing.RightWristBone), clothing.mWristguardRight.Transform.Parent);

        clothing.SetEquipByType(EquipmentTypeEnum.Bracelet, Parts(Make("LeftBand"), Make("RightBand")));
        Assert.Equal("RightBand(Clone)", clothing.mWristguardRight!.Name);
    }

    [Fact]
    public void AClothHoodMovesItsCollidersAndBonesOntoTheBodyAndTakesThemAlongWhenReplaced()
    {
        var clothing = Dress();
        var hood = Make("Hood");
        var info = hood.GetComponent<MagicMeshInfo>()!;
        // The collider and target bone are fetched before SetHead, which moves them out of the
        // hood and onto the body, where the hood's hierarchy no longer leads to them.
        var collider = info.Cloth!.Colliders[0];
        var target = info.TargetBone[0];

        clothing.SetHead(hood);

        // A hood with cloth hangs on the character's root, unlike the plain hat, which goes on the
        // head bone.
        Assert.Equal(clothing.SceneObject.Transform, hood.Transform.Parent);
        Assert.Equal(Bone(clothing, "Bip001 Neck"), collider.Transform.Parent);
        // The hood's own Spine2 becomes a child of the body's Spine2 with no offset, so it follows
        // that bone; the body's bone is not replaced.
        Assert.Equal(Bone(clothing, "Bip001 Spine2"), target.Transform.Parent);
        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);
        Assert.Equal(Bone(clothing, "Bip001 Spine"), hood.GetComponentInChildren<SkinnedRenderer>()!.Bones![0]);

        clothing.SetHead(Make("Hat"));
        Host.RunFrames(2);

        Assert.True(hood.IsDestroyed);
        // The collider and target bone now sit under the body, so destroying the hood alone would
        // leave them behind. The body's own Spine2, their neighbour, must survive the clean-up.
        Assert.True(collider.SceneObject.IsDestroyed);
        Assert.True(target.IsDestroyed);
        Assert.False(Bone(clothing, "Bip001 Spine2").SceneObject.IsDestroyed);
    }
    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Low")]
    [InlineData(2, "High")]
    public void APartsMaterialIsChosenByQualityLevelWhenItStarts(int level, string expected)
    {
        // The level and both materials are set before the first frame, because the choice is made
        // when the component starts. Levels 0 and 1 give the low material, level 2 the high one.
        Host.World.Rendering.Quality.Level = level;
        var part = new SceneObject("Part", Host.World);
        var renderer = part.AddComponent<MeshRenderer>();
        var choice = part.AddComponent<MultiMat>();
        choice.高端材质 = new Material { Name = "High" };
        choice.低端材质 = new Material { Name = "Low" };

        Host.RunFrames(1);

        Assert.Equal(expected, renderer.Material.Name);
    }
}
