/*
 * Builds the boy and the girl as scene objects with two animation sets each and checks which of
 * them reacts to a weapon change, and what they then hold and play. The constructor pools one Bow
 * model and an equipment row that names it for both; Character makes a fighter whose weapon points
 * at that row, and a frame runs before the result is read. Changes arrive through RefreshWeapon or
 * the static OnEquipWeapon event, where true means the boy's weapon and false the girl's.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Battle.States;

/// <summary>The boy's and the girl's weapon in the hand: who answers a weapon change, the animation set, the campsite.</summary>
[Collection("GameStatics")]
public sealed class AttackerBehaviourTests : BattleTest
{
    /// <summary>
    /// The Bow template names its component by string, so the assembly must be registered before
    /// the constructor parses it. A static constructor runs ahead of the first instance.
    /// </summary>
    static AttackerBehaviourTests() => ComponentTypes.Register(typeof(Returnable).Assembly);

    public AttackerBehaviourTests()
    {
        ResLoader.m_ResPool["Bow"] = new ResPool("Bow", ObjectTemplate.Parse(
            """{ "name": "Bow", "components": [ { "type": "GameFramwork.Returnable" } ] }""", "Bow"));
        // The weapon's EquipModel of 3 leads to this row. Both model columns say Bow, so the tests
        // turn on who takes a model, not on which one.
        SampleFactory.SetTable(typeof(EquipmentModel), new IJson[]
            { new EquipmentModel { Sid = 3, Levels = "1", Names = "弓", Icons = "i", Models = "Bow", GirlModels = "Bow" } });
    }

    /// <summary>
    /// The clips have no tracks, so states and sets can be told apart by name without any bones to
    /// move.
    /// </summary>
    private static AnimationController Set(string name, params string[] states) =>
        new(name, states.Select(s => new AnimationControllerState(s, new AnimationClip(s, 30, true, Array.Empty<AnimationTrack>()))).ToArray());

    /// <summary>
    /// animatorIndex selects from m_RuntimeAnimatorControllers: 0 is the Sword set already on the
    /// animator, 1 is BowSet.
    /// </summary>
    private T Character<T>(int animatorIndex) where T : AttackerBehaviour, new()
    {
        var obj = new SceneObject(typeof(T).Name, Host.World);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Set("Sword", "AttackReady", "Run");
        var hand = new SceneObject("Hand", Host.World);
        hand.Transform.SetParent(obj.Transform, false);
        var character = obj.AddComponent<T>();
        character.m_WeaponParent = hand.Transform;
        character.m_WeaponParent2 = hand.Transform;
        character.m_RuntimeAnimatorControllers = new AnimationController?[] { animator.Controller, Set("BowSet", "AttackReady", "Run") };
        var row = new Character { Sid = 1, Atk = 100f, Life = 1000f, WeaponSid = 0 };
        row.Init();
        // Assigned after row.Init and before character.Init, so the fighter is set up with this
        // weapon already on its row.
        row.Weapon = new Weapon { Sid = 9, EquipModel = 3, AnimatorIndex = animatorIndex };
        character.Init(row, BattleCamp.Attacker);
        return character;
    }

    [Fact]
    public void OnlyTheCharacterWhoseWeaponChangedTakesTheModelAndItsAnimationSet()
    {
        var girl = Character<GirlBehaviour>(1);
        var boy = Character<PlayerBehaviour>(0);
        Host.RunFrame();
        Assert.NotNull(girl.m_CacheWeaponObj); // her own refresh at set-up
        Assert.Same(boy.m_WeaponParent, boy.m_CacheWeaponObj!.Transform.Parent);
        Assert.Equal("BowSet", girl.m_Animator!.Controller!.Name);
        Assert.Equal(1, girl.GetAniIndex());

        var model = girl.m_CacheWeaponObj!;
        girl.RefreshWeapon(true); // the boy's weapon changed: not hers
        Assert.Same(model, girl.m_CacheWeaponObj);
        Assert.Same(girl.m_WeaponParent, model.Transform.Parent);

        // The broadcast is open to both characters, so the boy's model must stay the very same
        // object. For the girl only the presence and the parent of a model are checked, not its
        // identity.
        var boysModel = boy.m_CacheWeaponObj;
        EventManager.OnEquipWeapon.BroadCastEvent(false); // the girl's changed: she takes her model again
        Assert.Same(boysModel, boy.m_CacheWeaponObj);
        Assert.NotNull(girl.m_CacheWeaponObj);
        Assert.Same(girl.m_WeaponParent, girl.m_CacheWeaponObj!.Transform.Parent);
    }

    [Theory]
    [InlineData(1, "Camp14_1")]
    [InlineData(0, "Camp14")]
    public void TheGirlInTheCampsitePlaysTheCampClipOfHerWeapon(int animatorIndex, string expected)
    {
        // She starts with index 0, for which Camp14 is right. Changing the index to 1 must move
        // her to Camp14_1, while setting 0 again must leave her where she is.
        var girl = Character<GirlBehaviour>(0);
        girl.m_CampsiteAnimatorController = Set("Camp", "Camp14", "Camp14_1");
        Player.SetGirl((Character)girl.Fightable!);
        girl.SetCampsiteBehaviour();
        girl.m_Animator!.Play("Camp14");
        Host.RunFrame();
        Assert.Equal("Camp14", girl.m_Animator.CurrentStateName);

        girl.Fightable!.Weapon!.AnimatorIndex = animatorIndex;
        girl.RefreshWeapon(false);
        Host.RunFrame();

        Assert.Equal(expected, girl.m_Animator.CurrentStateName);
        Assert.Equal("Camp", girl.m_Animator.Controller!.Name); // the campsite keeps its own set
    }
}
