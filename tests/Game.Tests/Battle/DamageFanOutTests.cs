/*
 * Shows damage numbers on fighters at chosen distances and compares their IdealTargetPosition, the
 * point each number starts from. The constructor pools the text template and sets up a main
 * camera, and runs a frame before any number is shown. Slots are shared by fighters standing close
 * together and are free again once FanOutWindow has passed on the fixed clock.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Quick numbers on one fighter, or on fighters side by side, start apart; a later one starts at the centre again.</summary>
[Collection("GameStatics")]
public sealed class DamageFanOutTests : BattleTest
{
    public DamageFanOutTests()
    {
        FeedbackTemplates.Pool(DamageAdapter.DamageTextPath);
        var camera = new SceneObject("Main Camera", Host.World);
        camera.Transform.Position = new Vector3(0f, 0f, -20f);
        var view = camera.AddComponent<Camera>();
        view.IsMain = true;
        Host.RunFrame();
    }

    [Fact]
    public void QuickNumbersTakeSlotsApartAndALaterOneStartsAtTheCentre()
    {
        var monster = Fighter(Row());
        var neighbour = Fighter(Row());
        // One unit away is near enough to share slots with the monster, while ten units, used for
        // the last fighter, is not.
        neighbour.Transform.Position = monster.Transform.Position + new Vector3(1f, 0f, 0f);
        var far = Fighter(Row());
        far.Transform.Position = monster.Transform.Position + new Vector3(10f, 0f, 0f);
        Vector3 Centre(FightBehaviour f) => (f.SelfCenterAnchorTransform ?? f.Transform).Position;

        var first = DamageAdapter.ShowDamage(monster, K(10), DamageActionTypeEnum.None)!;
        var second = DamageAdapter.ShowDamage(monster, K(10), DamageActionTypeEnum.Dodge)!;
        var beside = DamageAdapter.ShowDamage(neighbour, K(10), DamageActionTypeEnum.None)!;
        var away = DamageAdapter.ShowDamage(far, K(10), DamageActionTypeEnum.None)!;

        Assert.Equal(Centre(monster), first.IdealTargetPosition);
        // Taking the neighbour's offset away leaves the bare slot shift. Had it started at its own
        // centre, it would equal the first entry and only two would be distinct.
        var starts = new[] { first.IdealTargetPosition, second.IdealTargetPosition, beside.IdealTargetPosition - new Vector3(1f, 0f, 0f) };
        Assert.Equal(3, starts.Distinct().Count()); // the neighbour's takes a third slot
        Assert.True(second.IdealTargetPosition.Y > first.IdealTargetPosition.Y);
        Assert.Equal(Centre(far), away.IdealTargetPosition); // a fighter apart has its own slots

        float shown = Host.World.Clock.FixedTime;
        Host.RunUntil(() => Host.World.Clock.FixedTime - shown > DamageAdapter.FanOutWindow);
        Assert.Equal(Centre(monster), DamageAdapter.ShowDamage(monster, K(10), DamageActionTypeEnum.None)!.IdealTargetPosition);
    }
}
