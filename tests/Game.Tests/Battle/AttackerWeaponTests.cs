/*
 * Checks how a fighter's weapon model is taken from its pool, attached to the hand and given a
 * layer, and how the weapon attribute is refreshed along the way. The first test registers a pool
 * and an equipment table that names it, then refreshes twice; the second covers weapons without a
 * model and fighters without a weapon.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The weapon model in the hand: taken by stage, mounted, layered, and the weapon component refreshed.</summary>
[Collection("GameStatics")]
public sealed class AttackerWeaponTests : BattleTest
{
    /// <summary>
    /// Runs once before the first test, so that the template parser can resolve the component type
    /// named in the JSON.
    /// </summary>
    static AttackerWeaponTests() => ComponentTypes.Register(typeof(Returnable).Assembly);

    [Theory]
    [InlineData(5, 5)]
    [InlineData(AttackerWeapon.ViewLayer, 0)]
    public void TheModelOfTheWeaponsStageGoesInTheHandOnTheFightersLayer(int fighterLayer, int modelLayer)
    {
        // The pool's key must equal the Models entry of the equipment row below, since that name
        // links the two.
        ResLoader.m_ResPool["Sword"] = new ResPool("Sword", ObjectTemplate.Parse(
            """{ "name": "Sword", "components": [ { "type": "GameFramwork.Returnable" } ], "children": [ { "name": "Blade" } ] }""", "Sword"));
        SampleFactory.SetTable(typeof(EquipmentModel), new IJson[] { new EquipmentModel { Sid = 3, Levels = "1", Names = "剑", Icons = "i", Models = "Sword" } });
        var weapon = new Weapon { Sid = 9, EquipModel = 3, AttackCD = 2f };
        var fighter = Fighter(Row(weapon: weapon));
        fighter.SceneObject.Layer = fighterLayer;
        var hand = new SceneObject("Hand", Host.World).Transform;
        hand.Position = new System.Numerics.Vector3(1, 2, 3);
        // Puts the weapon into its 2 s cooldown, so that CanAtk being true later can only come
        // from the refresh.
        fighter.GetAttribute<WeaponAttribute>()!.OnAttackEnd();

        var model = AttackerWeapon.Refresh(fighter, null, hand, isGirl: false)!;

        Assert.Same(hand, model.Transform.Parent);
        Assert.Equal(hand.Position, model.Transform.Position);
        // Looks at the child, not the root, to show that the layer is passed down the whole model.
        Assert.Equal(modelLayer, model.SceneObject.FindDescendant("Blade")!.Layer);
        Assert.True(fighter.GetAttribute<WeaponAttribute>()!.CanAtk()); // refreshed: ready again
        Assert.Equal("剑", weapon.m_Name);

        var again = AttackerWeapon.Refresh(fighter, model, hand, isGirl: false);
        Assert.Same(model, again); // the old one went back to its pool and was handed out again
    }

    [Fact]
    public void AWeaponWithoutAModelIsLoggedAndLeavesTheHandEmpty()
    {
        var fighter = Fighter(Row(weapon: new Weapon { Sid = 9, AnimatorIndex = 2 }));
        Assert.Null(AttackerWeapon.Refresh(fighter, null, fighter.Transform, isGirl: true));
        Assert.Contains("武器模型为空！", Messages(LogSeverity.Error));
        Assert.Equal(2, AttackerWeapon.GetAniIndex(fighter.Fightable));
        Assert.Equal(0, AttackerWeapon.GetAniIndex(null));
        Assert.Null(AttackerWeapon.Refresh(Fighter(Row()), null, fighter.Transform, isGirl: false)); // no weapon at all
    }
}
