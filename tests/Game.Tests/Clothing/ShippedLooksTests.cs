/*
 * Checks shipped characters and their clothes from packaged content through to what is worn in the
 * world. The constructor points the host at that content and runs it until the pools are filled,
 * so ResLoader.Get can hand out actors as soon as a test begins; Load fetches single assets in the
 * same way, by running frames until the handle is done. Two tests use pooled actors, and the third
 * parses a monster template of its own and compares a direct instance with a pooled one.
 */
using TestTools;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Game.Tests.Framework;
using Game.Tests.Framework.Pools;
using GameFramwork;

namespace Game.Tests.Clothing;

/// <summary>
/// The shipped party in its generated models, pooled by the label "Actors" as start-up does: one animator playing
/// the model's clips on the model's bones, the default clothes on the skeleton, equipment swapped by its model
/// stage; and a monster template dressed the same way.
/// </summary>
[Collection("GameStatics")]
public sealed class ShippedLooksTests : HostedTest, IClassFixture<ShippedContent>
{
    public ShippedLooksTests(ShippedContent content)
    {
        // The packaged directory must be set before the routine starts, since the routine loads
        // the labelled actors from it. The routine needs a component in the world to run on, and
        // host frames to move it forward.
        Host.World.Content.ConfigurePackaged(content.PackagedDirectory);
        var owner = new SceneObject("Loader", Host.World).AddComponent<RoutineOwner>();
        owner.StartRoutine(ResLoader.InitGameobjPool(["Actors"], []));
        Frames.RunUntil(Host, () => ResLoader.InitPoolOver, "the filling of the pools", Frames.WorkerLimit);
    }

    private T Load<T>(string address) where T : class
    {
        var handle = Host.World.Content.LoadAsset<T>(address);
        Frames.RunUntil(Host, () => handle.IsDone, address, Frames.WorkerLimit);
        return handle.Result!;
    }

    [Fact]
    public void TheBoyWearsHisModelWithOneAnimatorPlayingItsClipsAndHisDefaultClothes()
    {
        var boy = ResLoader.Get("BoyActor")!.GetComponent<PlayerBehaviour>()!;
        Host.RunFrames(1);

        // The model must not bring a second active animator: the one found has to sit on the actor
        // itself, which is also the one m_Animator holds.
        Assert.Single(boy.SceneObject.GetComponentsInChildren<Animator>(includeInactive: false));
        Assert.Equal(boy.SceneObject, boy.m_Animator!.SceneObject);
        // Clip lengths are frames over the rate: 20 frames at 30 a second last about 0.667 s, and
        // 36 last 1.2 s.
        Assert.Equal(20f / 30f, boy.GetAnimationLengthByName("Run"), 3);
        Assert.Equal(36f / 30f, boy.GetAnimationLengthByName("Collect01"), 3);
        Assert.Equal("CenterAnchor", boy.SelfCenterAnchorTransform!.Name);
        Assert.Equal("EventParent", boy.m_EventParent!.Name);
        var pivot = boy.Transform.Find("OrbitAdapter")!;
        Assert.Equal(pivot, boy.OrbitAdapter);
        Assert.NotNull(pivot.GetComponent<TBOrbitAdapter>());

        var clothing = boy.GetComponent<RoleClothing>()!;
        var shirt = clothing.mCloth!.GetComponentInChildren<SkinnedRenderer>()!;
        Assert.StartsWith("Garment_BoyShirt01", clothing.mCloth.Name, StringComparison.Ordinal);
        // Compares identity, not just names: each shirt bone must be the very transform the actor
        // finds under that name, so a copy from the garment's own skeleton would fail.
        Assert.All(shirt.Bones!, bone => Assert.Same(boy.Transform.FindDescendant(bone.Name), bone));

        // The arm swings: the clip moves the model's bones under the actor's animator.
        var hand = boy.Transform.FindDescendant("Bip001 R Hand")!;
        boy.ForcePlayAnimation("Run");
        Host.RunFrames(1);
        // The starting position is taken one frame after Run begins, so the difference comes from
        // movement within the clip and not from the change of pose on entering it.
        var before = hand.Position;
        Host.RunFrames(5);
        Assert.NotEqual(before, hand.Position);
    }

    [Fact]
    public void EquipmentShowsItsModelStageAndTakingItOffBringsTheDefaultBack()
    {
        var rows = Load<TextAsset>("EquipmentModel");
        var problems = new List<TableProblem>();
        // The table is registered before SetEquipModel is called, because equipment refers to its
        // model by number, such as 12. Anything the reader objects to lands in problems, which
        // must stay empty.
        SampleFactory.SetTable(typeof(EquipmentModel), TableReader.Read("EquipmentModel", rows.Bytes, typeof(EquipmentModel), problems).Cast<IJson>());
        Assert.Empty(problems);
        var girl = ResLoader.Get("GirlActor")!.GetComponent<GirlBehaviour>()!;
        var clothing = girl.GetComponent<RoleClothing>()!;
        var dress = new Equipment { Sid = 1, Type = EquipmentTypeEnum.UpperBody, EquipModel = 12, Level = 7 };

        girl.SetEquipModel(dress, EquipmentTypeEnum.UpperBody);
        Assert.StartsWith("Garment_GirlDress05", clothing.mCloth!.Name, StringComparison.Ordinal);
        // The equipment was created without a name, so this one has to come from its model's data.
        Assert.Equal("皮甲衣", dress.Name);

        // One bracelet fills both wrists, with a separate left and right garment.
        girl.SetEquipModel(new Equipment { Sid = 2, Type = EquipmentTypeEnum.Bracelet, EquipModel = 15, Level = 1 }, EquipmentTypeEnum.Bracelet);
        Assert.StartsWith("Garment_GirlBangle01L", clothing.mWristguardLeft!.Name, StringComparison.Ordinal);
        Assert.StartsWith("Garment_GirlBangle01R", clothing.mWristguardRight!.Name, StringComparison.Ordinal);

        girl.SetEquipModel(null, EquipmentTypeEnum.UpperBody);
        Assert.StartsWith("Garment_GirlDress01", clothing.mCloth!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void AMonsterTemplateWearsItsModelTheSameWay()
    {
        // Loaded before parsing, because the resolver below has to return an asset at once. It
        // knows these two addresses; any other throws from the dictionary.
        var assets = new Dictionary<string, ISharedAsset>
        {
            ["Wolf"] = Load<ObjectTemplate>("Wolf"),
            ["WolfController"] = Load<AnimationController>("WolfController"),
        };
        var template = ObjectTemplate.Parse("""
            { "name": "Monster_Wolf",
              "components": [ { "type": "GameFramwork.WornModel", "fields": { "Model": "Wolf" } },
                              { "type": "GameFramwork.FightBehaviour" },
                              { "type": "Engine.Animation.Animator", "fields": { "Controller": "WolfController" } } ] }
            """, "Monster_Wolf", new TemplateReadOptions { AssetResolver = (address, _) => assets[address] });

        var wolf = template.Instantiate(Host.World)!.GetComponent<FightBehaviour>()!;
        // The pool builds its copy from the same template, so the checks below cover both ways of
        // making a monster.
        var copy = new ResPool("Monster_Wolf", template).Dequeue()!;
        Host.RunFrames(1);

        foreach (var monster in new[] { wolf.SceneObject, copy.SceneObject })
        {
            // The template lists no children, so this skeleton can only have come with the worn
            // model. The single animator and single skinned renderer show that the model was put
            // on once.
            Assert.NotNull(monster.Transform.Find("Bip001"));
            Assert.Single(monster.GetComponentsInChildren<Animator>(includeInactive: false));
            Assert.Single(monster.GetComponentsInChildren<SkinnedRenderer>(includeInactive: false));
        }
        Assert.Equal(16f / 30f, wolf.GetAnimationLengthByName("Run"), 3);
        Assert.Equal("CenterAnchor", wolf.SelfCenterAnchorTransform!.Name);
    }
}
