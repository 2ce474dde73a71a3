using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Clothing;

/// <summary>A garment skinned on a bone the body lacks: said in the log, and it goes on being drawn with the body.</summary>
[Collection("GameStatics")]
public sealed class GarmentMissingBoneTests : HostedTest
{
    [Fact]
    public void TheMissingBoneIsNamedAndItsPartStaysWithTheGarmentOnceTheGarmentsSkeletonHasGone()
    {
        var wardrobe = new Wardrobe();
        var hero = wardrobe.Character().Instantiate(Host.World)!;
        var clothing = hero.GetComponent<RoleClothing>()!;
        clothing.SetCloth(wardrobe["TailShirt"].Instantiate(Host.World));
        Assert.Contains(Messages(LogSeverity.Error), m => m.Contains("\"Bip001 Tail\"", StringComparison.Ordinal));

        // The garment's own skeleton (with its tail) is gone at the frame's end; the body walks on.
        Host.RunFrames(2);
        hero.Transform.Position = new Vector3(3f, 0f, 4f);
        Host.RunFrames(2);
        var renderer = clothing.mCloth!.GetComponentInChildren<SkinnedRenderer>()!;
        var matrices = new Matrix4x4[2];
        Assert.Equal(2, renderer.ComputeSkinMatrices(matrices));
        var skin = renderer.Mesh!.Skin!;
        Assert.Equal(skin.BindPoses[0] * clothing.mBones["Bip001 Spine"].LocalToWorld, matrices[0]);
        // The tail's share of the mesh follows the garment itself, which hangs on the body.
        Assert.Equal(skin.BindPoses[1] * renderer.Transform.LocalToWorld, matrices[1]);
        Assert.Equal(3f, renderer.Transform.Position.X, 3);
    }
}
