/*
 * Puts fighters into a live battle and checks how their states follow one another. The constructor
 * switches the static battle flags on; a test then places fighters with Put, Monster or Attacker,
 * gives them a target or a state, advances with Host.RunFrame, Frames or Seconds, and looks at
 * CurAIState and the state's own fields. Durations are read from BattleSceneBehaviour.FixedTime,
 * the battle's own clock. The static queue of event tiles is shared state too: it holds one far
 * tile by default, and the knock-back tests empty or refill it because its head bounds the flight.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Battle.States;

/// <summary>Fighters in a running battle, stepped frame by frame by the scene controller.</summary>
[Collection("GameStatics")]
public sealed class BattleStateTests : BattleTest
{
    /// <summary>
    /// Lengths are in frames at 30 a second, so the 40 of "Die" last 1.33 s. Without tracks the
    /// clips only time the states and move nothing.
    /// </summary>
    private static readonly (string Name, int Frames)[] s_Clips =
        { ("AttackReady", 40), ("Run", 20), ("Hurt", 12), ("Dodge", 14), ("Die", 40), ("Attack01", 24), ("MoveBack", 30) };

    public BattleStateTests()
    {
        Player.IsGameStart = true;
        // The value is discarded; the property is read so that the scene behaviour is there before
        // the flags are set and the first frame runs.
        _ = BattleSceneBehaviour.Instance;
        BattleSceneBehaviour.m_InLevel = true;
        BattleSceneBehaviour.InBattle = true;
        // An event tile far off keeps the level from ending while the battle runs.
        GameFramwork.Map.Instance.m_EventGridInfos.Enqueue(GameFramwork.Map.Instance.GridInfos[2, 20]);
    }

    /// <summary>
    /// Range counts from edge to edge and the cool-down in seconds of battle time. With radii of
    /// 0.5, a range of 1.5 reaches a target whose centre is 2.5 away.
    /// </summary>
    private static Weapon Sword(float range = 1.5f, float cd = 2f) => new() { Sid = 1, Range = range, AttackCD = cd };

    /// <summary>A fighter with an animator of the battle clips, standing at <paramref name="at"/>, already in its roster.</summary>
    private T Put<T>(string name, BattleCamp camp, Vector3 at, Weapon? weapon = null, Action<Monster>? set = null)
        where T : FightBehaviour, new()
    {
        var obj = new SceneObject(name, Host.World);
        var states = s_Clips.Select(c => new AnimationControllerState(c.Name, new AnimationClip(c.Name, c.Frames, false, Array.Empty<AnimationTrack>()))).ToArray();
        obj.AddComponent<Animator>().Controller = new AnimationController(name, states);
        var fighter = obj.AddComponent<T>();
        // The boy and the girl need a Character row, and for them set has no effect; every other
        // fighter gets a Monster row shaped by it.
        Fightable row = fighter is AttackerBehaviour ? Character(weapon) : Row(set, weapon ?? Sword());
        fighter.Init(row, camp);
        fighter.Transform.Position = at;
        // The list decides who has teammates: a second Monster is what makes a defender no longer
        // alone in the knock-back tests.
        if (camp == BattleCamp.Defender) BattleSceneBehaviour.Defenders.Add(fighter);
        return fighter;
    }

    private static Character Character(Weapon? weapon)
    {
        var row = new Character { Sid = 1, Atk = 100f, Life = 1000f, WeaponSid = 0 };
        row.Init();
        // Put on after Init, so the fighter ends up with the weapon the test passed in.
        row.Weapon = weapon ?? Sword();
        return row;
    }

    private FightBehaviour Monster(Vector3 at, Weapon? weapon = null) => Put<FightBehaviour>("Monster", BattleCamp.Defender, at, weapon);

    /// <summary>
    /// The energy maximum lets the skill test fill this fighter's bar to 100.
    /// </summary>
    private FightBehaviour Attacker(Vector3 at, Weapon? weapon = null) =>
        Put<FightBehaviour>("Attacker", BattleCamp.Attacker, at, weapon, r => r.MaxEnergy = 100f);

    private void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Runs whole frames until the battle clock has moved on by at least this much, so it can
    /// overshoot by part of a frame. It relies on the clock advancing, as nothing else ends the
    /// loop.
    /// </summary>
    private void Seconds(float battleSeconds)
    {
        float end = BattleSceneBehaviour.FixedTime + battleSeconds;
        while (BattleSceneBehaviour.FixedTime < end) Host.RunFrame();
    }

    [Fact]
    public void AHitDodgedWhileIdleLeavesTheFighterIdleWithoutAComplaint()
    {
        var attacker = Attacker(Vector3.Zero);
        var dodger = Put<FightBehaviour>("Dodger", BattleCamp.Defender, new Vector3(2, 0, 0), set: r => r.DodgyRate = 1f);
        Assert.True(dodger.SwitchToState(AIStateTypeEnum.Idle));

        // A rate of 1 makes the dodge certain. The hit reports Dodge as its outcome, yet the idle
        // fighter changes no state.
        Assert.Equal(AIStateTypeEnum.Dodge, dodger.OnAmmoHit(new HitEvent(attacker, 1f, 0)));

        Assert.IsType<IdleState>(dodger.CurAIState);
        Assert.Empty(Messages(Engine.Diagnostics.LogSeverity.Error));
    }

    /// <summary>
    /// The target starts 20 units away and shifts sideways. A move of 0.1 keeps the stored
    /// destination and 0.2 replaces it, so the threshold lies somewhere between them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    public void AChaseIsRepathedOnlyOnceTheTargetHasMovedFarEnough(float moved, bool repathed)
    {
        var target = Monster(new Vector3(20, 0, 0));
        var chaser = Attacker(Vector3.Zero);
        chaser.SetTarget(target);
        var move = (MoveState)chaser.m_AIStateDic[AIStateTypeEnum.Move];
        Assert.True(chaser.SwitchToState(move));
        Assert.Equal(target.Transform.Position, move.m_LastDestination);

        target.Transform.Position += new Vector3(0, 0, moved);
        // Called directly with no frame in between, so this single update is what may change
        // m_LastDestination.
        move.DoUpdate();

        Assert.Equal(repathed, move.m_LastDestination == target.Transform.Position);
    }

    /// <summary>
    /// Against a range of 1.5, a gap of 1.0 is within reach and the fighter stands ready, while a
    /// gap of 4.0 is not and it chases. In both cases the attack has to wait for the 2 s cool-down.
    /// </summary>
    [Theory]
    [InlineData(1.0f, typeof(AttackReadyState))]
    [InlineData(4.0f, typeof(MoveState))]
    public void AWeaponCoolingDownKeepsTheFighterWaitingOrChasingUntilItIsReady(float gap, Type waiting)
    {
        var target = Monster(new Vector3(gap + 1f, 0, 0)); // gaps count from the edges: both radii are 0.5
        var fighter = Attacker(Vector3.Zero, Sword(range: 1.5f, cd: 2f));
        // Starts the cool-down without an attack. No frame runs before start is read, so the times
        // below compare directly with cd.
        fighter.GetAttribute<WeaponAttribute>()!.OnAttackEnd();
        fighter.SetTarget(target);
        fighter.SwitchToState(AIStateTypeEnum.Idle);
        float start = BattleSceneBehaviour.FixedTime;
        var seen = new List<(float Time, Type State)>();
        while (BattleSceneBehaviour.FixedTime - start < 2.3f)
        {
            // The chaser has no path to walk: its target comes into reach while the weapon is still cooling.
            if (BattleSceneBehaviour.FixedTime - start > 1.5f) target.Transform.Position = new Vector3(2f, 0, 0);
            Host.RunFrame();
            seen.Add((BattleSceneBehaviour.FixedTime - start, fighter.CurAIState!.GetType()));
        }
        // The first 0.1 s is left out to allow for the change from Idle, and the window closes
        // just before the cool-down ends at 2 s.
        Assert.All(seen.Where(x => x.Time > 0.1f && x.Time < 1.99f), x => Assert.Equal(waiting, x.State));
        // The attack may begin neither before the cool-down is over nor more than about three
        // frames after it.
        Assert.InRange(seen.First(x => x.State == typeof(AtkState)).Time, 1.99f, 2.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKnockBackGoesSidewaysAndTurnsAQuarterWhenAloneAndAboutWithTeammates(bool withTeammate)
    {
        GameFramwork.Map.Instance.m_EventGridInfos.Clear(); // no event tile to keep the flight on
        var fighter = Monster(new Vector3(10, 0, 10));
        if (withTeammate) Monster(new Vector3(30, 0, 30));
        var forward = fighter.Transform.Forward;
        var state = (HitBackState)fighter.m_AIStateDic[AIStateTypeEnum.HitBack];
        state.SetDestinationOffset(new Vector3(0, 0, -3));
        Assert.True(fighter.SwitchToState(state));

        // The dot product of the old and new facing gives the angle: 0 means 90 degrees, -1 means
        // 180. The clamp is needed because rounding can push the product just past 1, where Acos
        // returns NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, fighter.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(withTeammate ? 180f : 90f, turned, 1f);
        var away = state.m_RunAwayTarget - new Vector3(10, 0, 10);
        // With a teammate the offset of the hit is used as given. Alone, the offset is ignored for
        // a point 5 units off, at right angles to the old facing.
        if (withTeammate) Assert.Equal(new Vector3(0, 0, -3), away);
        else
        {
            Assert.Equal(5f, away.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(away, forward), 3); // sideways of where it faced
        }
        // The same 8 in both cases, so it does not follow the distance to the run-away point,
        // which is 3 or 5.
        Assert.Equal(8f, state.m_length);
    }

    [Fact]
    public void AKnockBackIsUninterruptibleForItsFirstTwoSecondsAndCalledOffWhenItWouldLeaveTheTile()
    {
        var fighter = Monster(new Vector3(10, 0, 10));
        var idle = fighter.m_AIStateDic[AIStateTypeEnum.Idle];
        GameFramwork.Map.Instance.m_EventGridInfos.Clear(); // no event tile: the flight is not bounded by one
        Assert.True(fighter.SwitchToState(AIStateTypeEnum.HitBack));
        Assert.False(fighter.SwitchToState(idle));
        // The two waits bracket the two seconds: a change to idle is still refused at about 1.9 s
        // and accepted at about 2.1 s.
        Seconds(1.9f);
        Assert.IsType<HitBackState>(fighter.CurAIState);
        Assert.False(fighter.SwitchToState(idle));
        Seconds(0.2f);
        Assert.True(fighter.SwitchToState(idle));

        // The event's tile is the head of the queue; a run-away point off it calls the flight off at once.
        var tile = GameFramwork.Map.Instance.GridInfos[2, 5];
        GameFramwork.Map.Instance.m_EventGridInfos.Enqueue(tile);
        Monster(new Vector3(30, 0, 30)); // a teammate: the flight follows the hit's offset
        // Standing 12 from the centre, the fighter is still on the tile; the offset of 5 puts its
        // run-away point at 17, beyond the edge.
        fighter.Transform.Position = tile.CenterPosition + new Vector3(12f, 0, 0);
        var state = (HitBackState)fighter.m_AIStateDic[AIStateTypeEnum.HitBack];
        state.SetDestinationOffset(new Vector3(5, 0, 0)); // over the tile's edge, half a unit away
        Assert.True(fighter.SwitchToState(state));
        // Entering the state succeeds, and the next frame finds the point off the tile. That ends
        // the flight at once, in spite of the two seconds during which other changes are refused.
        Frames(1);
        Assert.IsType<IdleState>(fighter.CurAIState);
        Assert.Equal(0f, state.m_length);
    }

    /// <summary>
    /// Overrides the end of a release without calling the base, so Released counts just how often a
    /// state reported one.
    /// </summary>
    private sealed class CountingSkill : BattleSkill
    {
        public int Released;

        public override void OnReleaseEnd() => Released++;
    }

    /// <summary>
    /// Energy drops to 0 on entering the state and is not given back when silence cuts the release
    /// short. Only the release that runs its full 0.5 s reaches OnReleaseEnd.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void OnlyASkillThatRunsToItsEndCountsAsReleasedAndItsEnergyIsSpentAtOnce(bool silenced, int released)
    {
        var target = Monster(new Vector3(2, 0, 0));
        var fighter = Attacker(Vector3.Zero);
        fighter.SetTarget(target);
        var hp = fighter.m_HPAttribute!;
        hp.ChangeEnergy(100f);
        var hit = new AnimationEvent { Type = AnimationEventTypeEnum.Damage };
        hit.SetFrame(10);
        var skill = new CountingSkill { SkillAnimation = new AnimationData { Name = "Attack01", Length = 0.5f, Events = { hit } } };
        var state = (ReleaseSkillState)fighter.m_AIStateDic[AIStateTypeEnum.ReleaseSkill];
        state.SetSkill(skill);
        Assert.True(fighter.SwitchToState(state));
        Assert.Equal(0f, hp.Energy);
        if (silenced) fighter.AddBattleBuff(new SilentBuff());
        // Longer than the 0.5 s animation, so the state must have been left in both cases and only
        // the count tells them apart.
        Seconds(0.7f);
        Assert.IsNotType<ReleaseSkillState>(fighter.CurAIState);
        Assert.Equal(released, skill.Released);
        Assert.Equal(0f, hp.Energy);
    }

    /// <summary>
    /// The target's centre is 2.5 away, inside the girl's MinAttackDis of 3, so she would back off.
    /// With the boy set as NeedCureTarget she holds her ground and goes on attacking.
    /// </summary>
    [Theory]
    [InlineData(false, typeof(MoveBackState))]
    [InlineData(true, typeof(AtkState))]
    public void TheGirlBacksOffATargetTooCloseDuringAnAttackUnlessTheBoyWaitsForRevival(bool boyDown, Type after)
    {
        var boy = Put<PlayerBehaviour>("Boy", BattleCamp.Attacker, new Vector3(-20, 0, 0));
        boy.SetBattlePlayer();
        var girl = Put<GirlBehaviour>("Girl", BattleCamp.Attacker, Vector3.Zero, Sword(range: 6f));
        girl.MinAttackDis = 3f;
        var target = Monster(new Vector3(2.5f, 0, 0));
        Body(girl);
        Body(target); // a clear line: only the distance rule can take her out of the attack
        Frames(1);
        // This field alone marks the boy as waiting for revival; he is not put into the death
        // state here.
        if (boyDown) BattleSceneBehaviour.Instance.NeedCureTarget = boy;
        girl.SetTarget(target);
        var atk = (AtkState)girl.m_AIStateDic[AIStateTypeEnum.Atk];
        Assert.True(girl.SwitchToState(atk)); // no attack rows: it lasts until its first step...
        atk.m_AnimationData = new AnimationData { Name = "Attack01", Length = 5f }; // ...unless it has one
        // Five seconds in all and one left in the loop far outlast the two frames run below, so
        // the attack cannot simply have finished.
        atk.m_TotalTime = 5f;
        atk.m_RemainLoopTime = 1f;
        Frames(2);
        Assert.IsType(after, girl.CurAIState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGirlsLineOfFireIsClearOnlyWhenTheFirstFighterOnItIsHerTarget(bool blocked)
    {
        var girl = Put<GirlBehaviour>("Girl", BattleCamp.Attacker, Vector3.Zero, Sword(range: 6f));
        var target = Monster(new Vector3(0, 0, 8));
        foreach (var f in new FightBehaviour[] { girl, target }) Body(f);
        // The extra monster stands at z = 4, halfway along the line from the girl to her target at
        // z = 8, so it is met first.
        if (blocked) Body(Monster(new Vector3(0, 0, 4)));
        girl.SetTarget(target);
        var ready = (AttackReadyState)girl.m_AIStateDic[AIStateTypeEnum.AttackReady];
        girl.SwitchToState(ready);
        Host.RunFrame(); // colliders enter the physics world
        // The result runs against the method's name: true means the line to the target is clear,
        // and the blocker makes it false.
        Assert.Equal(!blocked, ready.TargetNotInLine());
    }

    [Fact]
    public void AGirlWhoseLineIsBlockedCirclesTheBoyUntilItClearsAndThenTakesAimAgain()
    {
        // He stands between the girl at z = 0 and the target at z = 8. His distance from her, 3,
        // is the radius she must keep while circling.
        var boy = Put<PlayerBehaviour>("Boy", BattleCamp.Attacker, new Vector3(0, 0, 3));
        boy.SetBattlePlayer();
        var girl = Put<GirlBehaviour>("Girl", BattleCamp.Attacker, Vector3.Zero, Sword(range: 6f));
        var target = Monster(new Vector3(0, 0, 8));
        foreach (var f in new FightBehaviour[] { boy, girl, target }) Body(f);
        boy.SwitchToState(AIStateTypeEnum.Death); // he stands still in her way
        girl.Transform.LookAlong(Axes.Forward);
        girl.SetTarget(target);
        Frames(1);
        // A hit is the way in: when BeHit passes, the blocked line sends her into MoveAround
        // instead of back to the attack.
        Assert.True(girl.SwitchToState(AIStateTypeEnum.BeHit));
        Frames(1);
        Assert.IsType<MoveAroundState>(girl.CurAIState);

        var path = new List<Vector3>();
        // At most 180 frames, six seconds, so a circling that never finds a clear line fails the
        // idle check below instead of hanging the test.
        for (int i = 0; i < 30 * 6 && girl.CurAIState is MoveAroundState; i++)
        {
            Host.RunFrame();
            path.Add(girl.Transform.Position);
        }
        Assert.IsType<IdleState>(girl.CurAIState);
        Assert.All(path, p => Assert.Equal(3f, Vector3.Distance(p, boy.Transform.Position), 2)); // around him
        // Guards against a circling that ends at once: she must stop at least half a unit from
        // where she began.
        Assert.True(Vector3.Distance(path[^1], Vector3.Zero) > 0.5f);
        // A new state given only its holder repeats the line check from the place where she
        // stopped; true again means clear.
        Assert.True(new MoveAroundState { m_Holder = girl }.TargetNotInLine());
    }

    /// <summary>
    /// Gives the fighter a trigger sphere that the line-of-fire check can meet. A frame must run
    /// afterwards, since the collider enters the physics world only then.
    /// </summary>
    private static void Body(FightBehaviour fighter)
    {
        fighter.SceneObject.Layer = 12;
        var collider = fighter.SceneObject.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.IsTrigger = true;
    }

    [Fact]
    public void AMonsterIsDestroyedOnceAfterItsDeathClipAndTheBoyAndGirlStayDown()
    {
        var boy = Put<PlayerBehaviour>("Boy", BattleCamp.Attacker, new Vector3(-5, 0, 0));
        var girl = Put<GirlBehaviour>("Girl", BattleCamp.Attacker, new Vector3(-8, 0, 0));
        var monster = Monster(new Vector3(5, 0, 0));
        foreach (var f in new FightBehaviour[] { boy, girl, monster }) Assert.True(f.SwitchToState(AIStateTypeEnum.Death));

        Seconds(1.2f); // the "Die" clip is 40 frames: 1.33 s
        // At 1.2 s the death clip still has about 0.13 s to go, so the monster may not be listed
        // yet. The loop below then allows it one more second.
        Assert.DoesNotContain(monster, BattleSceneBehaviour.m_NeedDownMonster);
        float before = BattleSceneBehaviour.FixedTime;
        while (!BattleSceneBehaviour.m_NeedDownMonster.Contains(monster) && BattleSceneBehaviour.FixedTime - before < 1f)
        {
            Host.RunFrame();
        }
        // The long wait shows that a death state that keeps running does not list the monster a
        // second time.
        Seconds(3f);
        Assert.Equal(1, BattleSceneBehaviour.m_NeedDownMonster.Count(f => f == monster));
        Assert.IsType<DeathState>(boy.CurAIState);
        Assert.IsType<DeathState>(girl.CurAIState);
        // Death refuses an ordinary change of state, so the boy cannot be brought back to idle
        // this way.
        Assert.False(boy.SwitchToState(AIStateTypeEnum.Idle));
        Assert.NotNull(boy.m_BattleAttributeMgr); // never destroyed
        Assert.DoesNotContain(boy, BattleSceneBehaviour.m_NeedDownMonster);
    }

    [Fact]
    public void AnAttackWaitsForItsWindUpLoopsAndLandsItsDamageOnTheTargetAtTheHitFrame()
    {
        SampleFactory.SetTable(typeof(AnimationEvent), new IJson[] { new AnimationEvent { Sid = 1, Type = AnimationEventTypeEnum.Damage } });
        SampleFactory.SetTable(typeof(AnimationData), new IJson[]
        {
            // 12 frames of wind-up, 24 of clip, two runs, the hit on frame 12 of each.
            new AnimationData { Sid = 5, Name = "Attack01", Length = 24, DelayTime = 12, LoopTime = 2, EventSids = "1", EventFrames = "12" },
        });
        var target = Monster(new Vector3(1.5f, 0, 0));
        // A cool-down of 10 s far outlasts the attack, so CanAtk is still false when the test
        // reads it at the end.
        var fighter = Attacker(Vector3.Zero, new Weapon { Sid = 1, Range = 1.5f, AttackCD = 10f, AnimationSids = "5" });
        fighter.SetTarget(target);
        var life = Hp(target).CurLife;
        Assert.True(fighter.SwitchToState(AIStateTypeEnum.Atk));
        float start = BattleSceneBehaviour.FixedTime;
        var hits = new List<float>();
        while (fighter.CurAIState is AtkState && BattleSceneBehaviour.FixedTime - start < 5f)
        {
            // Hits are found by comparing the target's life around each frame, so their times are
            // accurate to about one frame.
            var before = Hp(target).CurLife;
            Host.RunFrame();
            if (Hp(target).CurLife < before) hits.Add(BattleSceneBehaviour.FixedTime - start);
        }
        float lasted = BattleSceneBehaviour.FixedTime - start;
        // At 30 frames a second the wind-up lasts 0.4 s and each run 0.8 s, so the attack takes
        // 0.4 + 2 × 0.8 = 2.0 s, give or take a few frames.
        Assert.InRange(lasted, 0.4f + 2 * 0.8f - 0.05f, 0.4f + 2 * 0.8f + 0.1f);
        Assert.Equal(2, hits.Count);
        // The first hit falls 0.4 s of wind-up plus 12 frames into the clip, at 0.8 s. The second
        // follows one clip length later, near 1.6 s, which shows that the wind-up is not repeated
        // between runs.
        Assert.InRange(hits[0], 0.4f + 0.4f - 0.05f, 0.4f + 0.4f + 0.05f);
        Assert.InRange(hits[1] - hits[0], 0.75f, 0.85f);
        Assert.True(Hp(target).CurLife < life);
        Assert.IsType<IdleState>(fighter.CurAIState);
        Assert.False(fighter.CanAtk()); // the cool-down began as the attack ended
    }
}
