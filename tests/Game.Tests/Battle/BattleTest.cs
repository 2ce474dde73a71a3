using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>Fighters on a headless host, made from rows written in the test, with every shown number recorded
/// (each test installs its own recorder, so none outlives the test that reads it).</summary>
public abstract class BattleTest : HostedTest
{
    protected BattleTest() => HPAttribute.ShowDamageText = (holder, amount, type) => Shown.Add((holder, amount, type));

    protected List<(FightBehaviour Holder, KwInt Amount, DamageActionTypeEnum Type)> Shown { get; } = new();

    /// <summary>A loaded row: attack 100, life 1000, no defence, no rates, no weapon unless given.</summary>
    protected static Monster Row(Action<Monster>? set = null, Weapon? weapon = null)
    {
        var row = new Monster { Atk = 100f, Life = 1000f, WeaponSid = 0 };
        set?.Invoke(row);
        row.Init();
        row.Weapon = weapon;
        return row;
    }

    protected FightBehaviour Fighter(Fightable row, BattleCamp camp = BattleCamp.Defender)
    {
        var fighter = new SceneObject("Fighter", Host.World).AddComponent<FightBehaviour>();
        fighter.Init(row, camp);
        return fighter;
    }

    protected static HPAttribute Hp(FightBehaviour fighter) => fighter.GetAttribute<HPAttribute>()!;

    protected static KwInt Hit(FightBehaviour attacker, FightBehaviour target, out DamageActionTypeEnum type, float damagePer = 1f) =>
        target.GetAttribute<DamageAttribute>()!.CalculateDamage(new HitEvent(attacker, damagePer, 0), out type);

    protected static KwInt K(double value) => KwInt.FromDouble(value);
}
