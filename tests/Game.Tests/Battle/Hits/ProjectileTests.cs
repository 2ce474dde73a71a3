/*
 * Checks how a CreateAmmo event launches a projectile and how its flight decides when the hit
 * lands and when the event is over. Tests fill the pools, let Duel or Placed set up a holder with
 * a bow, fire a row built by Shot, and then move time with Step. A new projectile is only pending
 * until a step has registered it, hence the Step(0f) before flight time is counted. A held
 * projectile also needs the clip's own UpdateEvents to pass its throw frame.
 */
using System.Numerics;
using GameFramwork;

namespace Game.Tests.Battle.Hits;

/// <summary>Projectiles: which template flies, the curve, the hit on return, held projectiles and the attack that waits.</summary>
[Collection("GameStatics")]
public sealed class ProjectileTests : HitsTest
{
    private const string Ammo = "GameFramwork.Ammoable";

    /// <summary>
    /// The flight time of 1 makes the dt given to Step equal to the share of the curve covered.
    /// </summary>
    private static readonly Weapon s_Bow = new() { AmmoPath = "Arrow", FlyTime = 1f };

    private (FightBehaviour Holder, FightBehaviour Target) Duel(float distance = 4f)
    {
        var holder = Placed(0f, BattleCamp.Attacker, weapon: s_Bow);
        var target = Placed(distance);
        holder.SetTarget(target);
        return (holder, target);
    }

    private static AnimationEvent Shot(EffectParentTypeEnum from = EffectParentTypeEnum.Holder, string effect = "",
        EffectTypeEnum type = EffectTypeEnum.Ammo, float arc = 0f, int throwFrame = 0) =>
        new() { Type = AnimationEventTypeEnum.CreateAmmo, EffectPosition = from, Effect = effect, EffectType = type, MiddlePosYOffset = arc, ThrowFrame = throwFrame };

    [Fact]
    public void TheWeaponsProjectileFliesOnTheCurveAndLandsItsHitOnArrival()
    {
        Pool("Arrow", Ammo);
        var (holder, target) = Duel();
        // An attack state must be running before the shot, because the launch lengthens that
        // state. With 0.2 already spent and a flight of 1, its total grows from 0.5 to 1.2.
        holder.SwitchToState(AIStateTypeEnum.Atk);
        var atk = Assert.IsType<AtkState>(holder.CurAIState);
        (atk.m_CurTime, atk.m_TotalTime) = (0.2f, 0.5f);

        var e = Fired(holder, Shot(arc: 2f));

        var arrow = Assert.IsType<Ammoable>(Assert.Single(InUse("Arrow")));
        Assert.Equal(EffectParentTypeEnum.Weapon, e.EffectPosition); // launched from the weapon, for good
        Assert.Same(arrow, holder.m_CurAmmo);
        Assert.Equal(1.2f, atk.m_TotalTime); // the attack lasts until the flight is over
        Assert.False(e.IsTriggerOver);
        Step(0f); // registered now, ticked from the next step
        Step(0.5f); // halfway along, the curve is half as high as its middle point
        // With ends at x 0 and 4 and a middle point at (2, 2), a quadratic curve at one half gives
        // y = 0.5 * 2 = 1. The tangent is level there, so the arrow faces +x.
        Assert.Equal(new Vector3(2f, 1f, 0f), arrow.Transform.Position);
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, arrow.Transform.Rotation), new ApproxVector());
        Assert.Equal(K(1000), Hp(target).CurLife);
        Step(0.5f);
        Assert.True(arrow.m_Return);
        Assert.True(e.IsTriggerOver);
        Assert.Equal(K(900), Hp(target).CurLife);
        Step(0.1f);
        Assert.Empty(BattleSceneBehaviour.m_FightInfos); // off the battle step
        // The arrow goes back to a pool, and a callback left on it would run again for the next
        // shot that reuses it.
        Assert.Empty(arrow.OnHitTarget);
    }

    [Fact]
    public void AProjectileWhoseTargetDiesInFlightReturnsAtOnceAndStillCallsBack()
    {
        Pool("Arrow", Ammo);
        var (holder, target) = Duel();
        var e = Fired(holder, Shot());
        Step(0f);
        Step(0.1f);
        Assert.False(e.IsTriggerOver); // the shooter waits

        // The target dies after 0.1 of a flight of 1, so the event can only be over by the next
        // step if the arrow gives up early. Without the callback the attack would wait for a hit
        // that cannot come.
        Hp(target).SetCurLife(KwInt.Zero);
        Step(0.1f);

        Assert.Empty(InUse("Arrow"));
        Assert.True(e.IsTriggerOver);
    }

    [Theory]
    [InlineData("Sphere", true, "Sphere")] // the event's own projectile
    [InlineData("Spark", true, "Arrow")] // not a projectile: back unused, the weapon's flies
    [InlineData("Spark", false, "")] // neither: nothing flies and the event is over at once
    public void WhichTemplateFlies(string effect, bool weaponAmmo, string flies)
    {
        Pool("Sphere", Ammo);
        Pool("Spark");
        if (weaponAmmo) Pool("Arrow", Ammo);
        var (holder, _) = Duel();

        var e = Fired(holder, Shot(effect: effect));

        // Taking a copy of Spark is how its kind is found out, so it must have gone back to the
        // pool once it proved not to be a projectile.
        Assert.Empty(InUse("Spark"));
        Assert.Equal(flies.Length == 0, e.IsTriggerOver);
        if (flies.Length == 0) Assert.Null(holder.m_CurAmmo);
        else
        {
            var ammo = Assert.IsType<Ammoable>(Assert.Single(InUse(flies)));
            // The flight time tells the two sources apart: only the weapon's arrow takes the bow's
            // FlyTime of 1.
            Assert.Equal(flies == "Sphere" ? 0.3f : 1f, ammo.m_TotalTime);
        }
    }

    [Fact]
    public void AHeldProjectileStaysInTheHandUntilTheClipPassesItsThrowFrame()
    {
        Pool("Spear", "GameFramwork.AmmoThrowable");
        var (holder, target) = Duel();
        var hand = new Engine.Core.SceneObject("Hand", Host.World).Transform;
        hand.SetParent(holder.Transform, false);
        hand.LocalPosition = new Vector3(0f, 1f, 0f);
        holder.RightHandTranform = hand;
        // At 30 frames a second the event at frame 6 fires at 0.2 s and the throw frame 15 falls
        // at 0.5 s.
        var row = Shot(EffectParentTypeEnum.RightHand, "Spear", EffectTypeEnum.AmmoThrow, throwFrame: 15);
        row.Sid = 1;
        var data = Animation(holder, "1", "6", new[] { row });

        data.UpdateEvents(0.2f);
        var spear = Assert.IsType<AmmoThrowable>(Assert.Single(InUse("Spear")));
        Assert.Same(hand, spear.Transform.Parent);
        // These steps would carry a launched spear away. It stays at the hand's world position
        // because it is not on the battle step while held.
        Step(0f);
        Step(0.3f);
        data.UpdateEvents(0.5f); // at the throw frame, not past it
        Step(0.3f);
        Assert.Equal(new Vector3(0f, 1f, 0f), spear.Transform.Position);
        Assert.Empty(BattleSceneBehaviour.m_FightInfos);

        // 0.52 is past 0.5, so the spear leaves the hand's transform and joins the battle step,
        // first pending and then flying.
        data.UpdateEvents(0.52f);
        Assert.Null(spear.Transform.Parent);
        Step(0f);
        Step(1f);
        Assert.True(spear.m_Return);
        Assert.Equal(K(900), Hp(target).CurLife);
        Assert.True(data.CheckIsTriggerOver());
    }

    [Fact]
    public void AnAreaShotLaunchesOneProjectilePerTarget()
    {
        Pool("Arrow", Ammo);
        var holder = Placed(0f, BattleCamp.Attacker, r => { r.EachEnergy = 5f; r.MaxEnergy = 100f; }, s_Bow);
        var targets = new[] { Placed(1f), Placed(2f), Placed(3f) };
        var row = Shot();
        row.FindTargetType = FindTargetTypeEnum.Range;
        row.Range = 5f;

        Fired(holder, row);
        Assert.Equal(3, InUse("Arrow").Count);
        Step(0f);
        Step(1f);

        Assert.All(targets, t => Assert.Equal(K(900), Hp(t).CurLife));
        // The gain comes once for each arrow that lands: 3 * 5 = 15.
        Assert.Equal(15f, Hp(holder).Energy);
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, and rounding could
        /// split two close ones, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
