/*
 * Builds the tiles' props from bare named objects and checks that their scripts find the parts,
 * change them during play and put them back. Trees and fruit hang under an EventTriggerInfo, whose
 * OnReturnThis resets them for the next use of the tile; the mine groups are reset directly.
 * Effects that take time, such as shaking, sinking and vanishing, are run with Host.RunUntil
 * against the world's clock.
 */
using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.PlayerEvents;

/// <summary>The props of the player-event tiles: trees, the mineral and the fruit, found by their parts' names.</summary>
[Collection("GameStatics")]
public sealed class PlayerEventPropTests : HostedTest
{
    /// <summary>
    /// Makes a named child at a local position. The names matter, because the scripts find their
    /// parts by them.
    /// </summary>
    private SceneObject Part(string name, Transform parent, Vector3 at = default, bool active = true)
    {
        var obj = new SceneObject(name, Host.World);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = at;
        obj.SetActive(active);
        return obj;
    }

    /// <summary>A tile object with the felling prop's named parts: two trees of four trunk parts, their falling objects, a halo.</summary>
    private (EventTriggerInfo Tile, FellingTreeController Trees) FellingTile()
    {
        var root = new SceneObject("FellingTile", Host.World);
        var info = root.AddComponent<EventTriggerInfo>();
        var model = Part("Model", root.Transform);
        var trees = Part("TreesTransform", model.Transform);
        for (int t = 0; t < 2; t++)
        {
            var tree = Part("Tree" + t, trees.Transform, new Vector3(3 * t, 0, 2));
            var trunk = Part("TreeTrunk", tree.Transform);
            for (int p = 0; p < 4; p++) Part("Part" + p, trunk.Transform, active: p == 0);
            // The falling tree stands at the same place as its trunk and starts hidden, so the two
            // can be swapped without a jump.
            Part("AnimatorTree" + t, model.Transform, new Vector3(3 * t, 0, 2), active: false);
        }
        Part("Halo", model.Transform, active: false);
        Part("CameraPosition0", model.Transform, new Vector3(0, 7, -9));
        // The controller sits beside the model and not above it, so its search has to reach past
        // its own children. It is added last, when the parts are there.
        var felling = Part("Controller", root.Transform).AddComponent<FellingTreeController>();
        return (info, felling);
    }

    [Fact]
    public void FellingFindsItsPartsAndTheTilesReturnStandsEveryTreeUpAgain()
    {
        var (info, trees) = FellingTile();
        Assert.Equal(2, trees.TreeTrunks.Length);
        Assert.Equal(4, trees.TreeTrunks[1].TreeTrunkParts.Length);
        Assert.Equal(2, trees.AnimatorTree.Length);
        Assert.Single(trees.CameraPosition);

        trees.SetHaloState(1);
        Assert.True(trees.Halo!.SceneObject.ActiveSelf);
        // The halo moves to the whole trunk part of the chosen tree, which stands at x = 3 for
        // index 1.
        Assert.Equal(trees.TreeTrunks[1].TreeTrunkParts[0].Transform.Position, trees.Halo.Position);
        // Leaves the trunk half cut by hand, so that the tile's return has something to undo.
        trees.TreeTrunks[1].TreeTrunkParts[0].SetActive(false);
        trees.TreeTrunks[1].TreeTrunkParts[2].SetActive(true);
        trees.PlayTreeAnimationFunc(1);
        // The fall hides all the standing trees together with the halo and shows only the falling
        // object of the chosen tree.
        Assert.False(trees.TreesTransform!.SceneObject.ActiveSelf || trees.Halo.SceneObject.ActiveSelf);
        Assert.True(trees.AnimatorTree[1].SceneObject.ActiveSelf);

        info.OnReturnThis();
        Assert.True(trees.TreesTransform.SceneObject.ActiveSelf);
        Assert.False(trees.AnimatorTree[1].SceneObject.ActiveSelf || trees.Halo.SceneObject.ActiveSelf);
        // The trunk changed by hand is back to its first part alone, like the untouched one.
        Assert.All(trees.TreeTrunks, g => Assert.Equal(new[] { true, false, false, false }, g.TreeTrunkParts.Select(p => p.ActiveSelf)));
    }

    /// <summary>
    /// Besides the usual shake, a time of 0 and a step of 0 must also leave the trees where they
    /// stood.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0f, 0.05f)]
    [InlineData(0.3f, 0f)]
    public void TheTreesShakeWithinTheirRateAndComeBackToRest(float time, float step)
    {
        var (_, trees) = FellingTile();
        var rest = trees.TreesTransform!.Position;
        trees.TreeShake(time, step);
        float most = 0f;
        // The condition runs as the world advances, so it also serves to measure the offset on the
        // way. It goes on for 0.2 seconds past the shake to give the trees time to settle.
        Host.RunUntil(() =>
        {
            var d = trees.TreesTransform.Position - rest;
            Assert.Equal(0f, d.Y);
            most = MathF.Max(most, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)));
            return Host.World.Clock.Time > time + 0.2f;
        });
        // Half of the largest step: 0.05 / 2 = 0.025 to either side. The height must not change at
        // all.
        Assert.InRange(most, 0f, 0.025f);
        Assert.Equal(rest, trees.TreesTransform.Position);
    }

    [Fact]
    public void EveryMineGroupHearsTheFirstMineralButOnlyOneWithoutAModelTakesOne()
    {
        var ore = new SceneObject("Ore", Host.World);
        Part("Rock", ore.Transform).AddComponent<MeshRenderer>();
        var holder = new SceneObject("Holder", Host.World);
        holder.SetActive(false);
        ore.Transform.SetParent(holder.Transform, false);
        ResLoader.m_ResPool["Ore"] = new ResPool("Ore", ore);
        // Answers a group's announcement with the first mineral. It has to be subscribed before
        // the groups are made, since they announce themselves on creation.
        EventManager.CreatedMiningMapSignal.AddEventHandler(() => EventManager.GetMiningInitMineralSid.BroadCastEvent(2, "Ore"));

        var first = new SceneObject("MineA", Host.World).AddComponent<PlayerMineGroup>();
        // Its announcement makes the answer go out again to both groups. The first already has a
        // model by then, so only the second takes one.
        var second = new SceneObject("MineB", Host.World).AddComponent<PlayerMineGroup>();
        Assert.NotNull(first.Model);
        var firstModel = first.Model;
        Assert.Same(first.Transform, firstModel!.Transform.Parent);
        Assert.NotNull(second.Model);
        Assert.Same(firstModel, first.Model);
        Assert.Equal((2, 2, "Ore"), (first.Sid, first.m_FirstMineralSid, first.m_FirstMineralName));

        // Moves the group on to mineral 4, so the reset below has to bring Sid back from a
        // different value.
        first.ShowMine(4);
        first.SetExplore();
        Assert.True(firstModel.GetComponent<MeshExplosion>()!.IsExploding);
        first.HideMineral();
        Host.RunUntil(() => Host.World.Clock.Time > 5f);
        // Five seconds are enough for the group to sink, and it stops at SinkFloor. The second
        // group, which was not told to hide, stays at 0.
        Assert.Equal(PlayerMineGroup.SinkFloor, first.Transform.Position.Y, 3);
        Assert.Equal(0f, second.Transform.Position.Y);

        first.ResetMineralState();
        // The reset goes back to the remembered first mineral, 2, and to the starting height, and
        // clears the flag for the finished descent.
        Assert.Equal((0f, 2, false), (first.Transform.LocalPosition.Y, first.Sid, first.m_EndAndMineralDown));
        Assert.NotNull(first.Model);
        // The model shown after the reset must be whole, though the earlier one was blown apart.
        Assert.False(first.Model!.GetComponent<MeshExplosion>()!.IsExploding);
    }

    [Fact]
    public void AFruitIsTakenByATapOnItOnceAndNotAfterTheEndSignal()
    {
        var eye = new SceneObject("Eye", Host.World);
        eye.AddComponent<Camera>().IsMain = true;
        var root = new SceneObject("Bush", Host.World);
        root.AddComponent<EventTriggerInfo>();
        for (int i = 0; i < 2; i++)
        {
            // The two fruits hang at x = -1 and x = 1, ten units in front of the camera, so a tap
            // on one does not hit the other.
            var fruit = Part("Fruit" + i, root.Transform, new Vector3(2 * i - 1, 0, 10));
            Part("Model", fruit.Transform);
            Part("ExplodeParticle", fruit.Transform, active: false);
        }
        var anchor = Part("Anchor", root.Transform).AddComponent<CollectCameraArchor>();
        var fruits = anchor.Fruits().ToList();
        Assert.Equal(new[] { 0, 1 }, fruits.Select(f => f.CreatIndex));
        var taken = new List<(int Index, float Scale)>();
        EventManager.PlayCollectAwardType.AddEventHandler((_, index, _, scale) => taken.Add((index, scale)));
        Host.RunFrame();

        var camera = Camera.Main!;
        // The screen point of a fruit's model, which is where a tap has to land.
        Vector2 On(PlayerFruitGroup f)
        {
            var p = camera.WorldToScreen(f.Model!.Transform.Position);
            return new Vector2(p.X, p.Y);
        }
        // 200 pixels off the model is outside the fruit's reach and must not use it up.
        Assert.False(fruits[0].TryTap(On(fruits[0]) + new Vector2(0, 200)));
        Assert.True(fruits[0].TryTap(On(fruits[0])));
        Assert.False(fruits[0].TryTap(On(fruits[0])));
        // The refused second tap raised no second award; the one taken carries the fruit's index 0
        // and scale 1.
        Assert.Equal(new[] { (0, 1f) }, taken);

        EventManager.PlayCollectEndSignal.BroadCastEvent(true);
        // This fruit was never tapped, so it is the end signal alone that closes it.
        Assert.False(fruits[1].TryTap(On(fruits[1])));
        Assert.Single(taken);
        fruits[1].Explode();
        // Bursting swaps the model for the particle object; the fruit itself goes away later.
        Assert.False(fruits[1].Model!.ActiveSelf);
        Assert.True(fruits[1].ExplodeParticle!.ActiveSelf);

        // Both are gone a second later, and hang again when the tile is used next.
        Host.RunUntil(() => Host.World.Clock.Time > 3f);
        Assert.All(fruits, f => Assert.False(f.SceneObject.ActiveSelf));
        root.GetComponent<EventTriggerInfo>()!.OnReturnThis();
        Assert.All(fruits, f => Assert.True(f.IsTakeable));
    }
}
