/*
 * Exercises Returnable and ResPool through a whole use: a copy is handed out and reset, placed or
 * moved, returned and parked, then handed out again. Tests call Pool to parse a template and enter
 * its pool in ResLoader's static table, then mostly go through ResLoader.Get and ReturnThis.
 * Timing is checked by stepping the host, at 30 frames to the second. The table is shared, so the
 * class sits in the GameStatics collection, whose tests xUnit runs one after another.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Effects;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Framework.Pools;

/// <summary>Pools made from templates parsed in the test: handing out, taking back, the hooks and the timed move.</summary>
[Collection("GameStatics")]
public sealed class ReturnableTests : HostedTest
{
    /// <summary>
    /// A static constructor runs once, before the first test instance, so the types are registered
    /// before Pool parses a template that names them as text.
    /// </summary>
    static ReturnableTests()
    {
        ComponentTypes.Register(typeof(Returnable).Assembly);
        ComponentTypes.Register(typeof(ReturnableTests).Assembly);
    }

    private static ResPool Pool(string name, string componentsJson = """[ { "type": "Game.Tests.Framework.Pools.PooledProbe" } ]""",
        string childrenJson = "[]")
    {
        // Both JSON arguments must be arrays, since they are pasted into the template text as they
        // are. With two dollar signs a single brace stays literal and a double one inserts a
        // value. The pool then replaces an earlier one of the same name in the table.
        var template = ObjectTemplate.Parse($$"""{ "name": "{{name}}", "components": {{componentsJson}}, "children": {{childrenJson}} }""", name);
        var pool = new ResPool(name, template);
        ResLoader.m_ResPool[name] = pool;
        return pool;
    }

    /// <summary>
    /// IsType wants the exact class and also fails on null, so a Get that found no pool stops the
    /// test here.
    /// </summary>
    private static PooledProbe GetProbe(string name = "Probe") => Assert.IsType<PooledProbe>(ResLoader.Get(name));

    [Fact]
    public void ACopyGoesOutInUseAndComesBackOnceToBeHandedOutAgain()
    {
        var pool = Pool("Probe");
        var probe = GetProbe();
        Assert.Equal("Probe(Clone)", probe.Name);
        Assert.Equal("Probe", probe.ResName);
        Assert.False(probe.m_Return);
        Assert.Equal(1, probe.Resets);
        Assert.Same(probe.Transform, probe.CacheTransform);

        probe.ReturnThis();
        probe.ReturnThis();
        ResLoader.Return(probe); // even a direct second return does not queue it twice
        Assert.Equal(1, probe.Returns);
        // Three attempts leave one queue entry and one hook call. A second entry would hand the
        // same object to two users.
        Assert.Equal(1, pool.Count);
        Assert.Same(ResLoader.PoolParent, probe.Transform.Parent);
        var parked = probe.Transform.Position;
        // Ranges are checked, not one fixed spot; they put a parked copy, which stays active, at
        // least 100 below the origin.
        Assert.InRange(parked.X, -500f, 500f);
        Assert.InRange(parked.Y, -1000f, -100f);
        Assert.Equal(0f, parked.Z);
        Assert.True(probe.SceneObject.ActiveInHierarchy); // parked, not deactivated

        Assert.Same(probe, GetProbe());
        Assert.Equal(2, probe.Resets);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void ACopyTakenBackFromAScaledParentComesOutAtItsTemplatesSize()
    {
        Pool("Probe");
        var hand = new SceneObject("Hand", Host.World).Transform;
        hand.LocalScale = new Vector3(2.5f);
        // Repeating matters because a scale error would build up: if the copy kept its world size
        // when taken back, it would go home with a local scale of 2.5 and measure 6.25 in the hand
        // on the next round.
        for (int round = 0; round < 3; round++)
        {
            var probe = GetProbe();
            probe.Transform.SetParent(hand, false); // mounted by its local placement, as a weapon in a hand
            Assert.Equal(new Vector3(2.5f), probe.Transform.LossyScale);
            probe.ReturnThis();
            Assert.Equal(Vector3.One, probe.Transform.LossyScale);
        }
    }

    [Fact]
    public void AnEmptyQueueMakesANewCopyEveryTimeAndTheTemplateIsNeverHandedOut()
    {
        var pool = Pool("Probe");
        // ToList runs the three Gets once; without it every later pass over the sequence would
        // take new copies.
        var copies = Enumerable.Range(0, 3).Select(_ => GetProbe()).ToList();
        Assert.Equal(3, copies.Distinct().Count());
        Assert.DoesNotContain(pool.m_OriginObj, copies);
        // The template sits in an inactive holder, so none of its components ever ran.
        Assert.False(pool.m_OriginObj!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, ((PooledProbe)pool.m_OriginObj).Resets);

        foreach (var copy in copies) copy.ReturnThis();
        Assert.Equal(3, pool.Count);
        pool.Clear();
        // The frame lets the destruction asked for by Clear take effect before IsDestroyed is
        // read.
        Host.RunFrame();
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.NotSame(copies[0], GetProbe()); // a fresh copy after the queue was cleared
    }

    [Fact]
    public void AQueuedCopyDestroyedFromOutsideIsSkipped()
    {
        var pool = Pool("Probe");
        var first = GetProbe();
        var second = GetProbe();
        first.ReturnThis();
        second.ReturnThis();
        first.SceneObject.Destroy();
        Host.RunFrame();
        // The first copy was queued ahead of the second, so getting the second with a count of 0
        // afterwards means the dead entry was dropped and not left in the queue.
        Assert.Same(second, GetProbe());
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void PlacementOverloadsPutTheCopyWhereAskedAndClearItsTrail()
    {
        Pool("Spark", "[]", """[ { "name": "Tail", "components": [ { "type": "Engine.Effects.TrailRenderer" } ] } ]""");
        var holder = new SceneObject("Holder", Host.World);
        holder.Transform.Position = new Vector3(10, 0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2);

        // Position and turn are world values: the copy stands at (1, 2, 3) although its parent is
        // at (10, 0, 0). The overload with just a parent, further down, resets the local placement
        // instead, which puts the copy at (10, 0, 0).
        var placed = ResLoader.Get("Spark", new Vector3(1, 2, 3), turn, holder.Transform)!;
        Assert.Same(holder.Transform, placed.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(turn, placed.Transform.Rotation) > 0.9999f);

        var trail = placed.SceneObject.GetComponentInChildren<TrailRenderer>()!;
        placed.Transform.Position = Vector3.Zero;
        Host.RunFrames(2);
        placed.Transform.Position = new Vector3(5, 0, 0);
        Host.RunFrame();
        // The trail must hold points first, or the count of 0 after the return would prove
        // nothing.
        Assert.True(trail.PointCount > 0);
        placed.ReturnThis();
        Assert.Equal(0, trail.PointCount); // parked, it draws no ribbon from its last place to the pool's

        var child = ResLoader.Get("Spark", holder.Transform)!;
        Assert.Same(placed, child);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void ParticleSystemsPlayInUseStopOnReturnAndLoseTheirTextureWhenNamedMaterial()
    {
        const string systems = """
            [ { "name": "A", "components": [ { "type": "Engine.Effects.ParticleSystem", "fields": { "PlayOnCreate": false } } ] },
              { "name": "B", "active": false, "components": [ { "type": "Engine.Effects.ParticleSystem", "fields": { "PlayOnCreate": false } } ] } ]
            """;
        Pool("HitMaterial", "[]", systems);
        var effect = ResLoader.Get("HitMaterial")!;
        Assert.Equal(2, effect.m_ParticleSystems.Length); // inactive children included
        Assert.All(effect.m_ParticleSystems, ps => Assert.True(ps.IsPlaying));

        var texture = new Engine.Rendering.Texture(1, 1);
        effect.m_ParticleSystems[0].Material.SetTexture("_BaseMap", texture);
        effect.ReturnThis();
        Assert.All(effect.m_ParticleSystems, ps => Assert.False(ps.IsPlaying));
        Assert.Null(effect.m_ParticleSystems[0].Material.GetTexture("_BaseMap"));

        // This pool has the same children under another name, so the name alone decides between
        // clearing the texture and keeping it.
        Pool("Hit", "[]", systems);
        var plain = ResLoader.Get("Hit")!;
        plain.m_ParticleSystems[0].Material.SetTexture("_BaseMap", texture);
        plain.ReturnThis();
        Assert.Same(texture, plain.m_ParticleSystems[0].Material.GetTexture("_BaseMap"));
    }

    [Fact]
    public void SetParticleActivatesRestartsAndClearsTheTrail()
    {
        var effect = new SceneObject("Effect", Host.World);
        var ps = effect.AddComponent<ParticleSystem>();
        var trail = effect.AddComponent<TrailRenderer>();
        ps.EmissionRate = 100f;
        // The frames let the system run and the trail gather points, so that the zeros after
        // SetParticle show a restart.
        Host.RunFrames(5);
        Assert.True(trail.PointCount > 0);
        effect.SetActive(false);

        ResLoader.SetParticle(effect);
        Assert.True(effect.ActiveSelf);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.CycleTime);
        Assert.Equal(0, trail.PointCount);
        ResLoader.SetParticle(null); // ignored
    }

    [Fact]
    public void ListenersHandedToTheObjectAreReleasedWhenItGoesBack()
    {
        Pool("Probe");
        var heard = 0;
        var probe = GetProbe();
        probe.ReleaseOnReturn(FramworkEventManager.OnGameStart.Subscribe(() => heard++));
        FramworkEventManager.OnGameStart.BroadCastEvent();
        probe.ReturnThis();
        FramworkEventManager.OnGameStart.BroadCastEvent();
        Assert.Equal(1, heard);

        // The next use starts with no listeners of the last one.
        Assert.Same(probe, GetProbe());
        // Nothing was registered during this use, so the count staying at 1 shows that the
        // released listener does not come back.
        probe.ReturnThis();
        FramworkEventManager.OnGameStart.BroadCastEvent();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void TheTimedMoveFollowsItsTargetOnTheScaledClockAndCallsBackOnce()
    {
        Pool("Probe");
        var probe = GetProbe();
        probe.Transform.Position = Vector3.Zero;
        var target = new SceneObject("Target", Host.World).Transform;
        target.Position = new Vector3(10, 0, 0);
        int arrived = 0;

        Host.RunFrame();
        probe.SetMove(1f, target, new Vector3(0, 2, 0), () => arrived++);
        // Adding 100 makes a wrong callback visible: the count of 1 at the end of the move rules
        // out that this call replaced or joined it.
        probe.SetMove(0.1f, null, Vector3.Zero, () => arrived += 100); // ignored: a move runs
        Host.RunFrames(15); // half a second
        // Half of the one second has passed, so the probe is halfway from the origin to target
        // plus offset, (10, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), probe.Transform.Position) < 1e-3f, probe.Transform.Position.ToString());

        target.Position = new Vector3(20, 0, 0); // followed while it moves
        Host.World.Clock.TimeScale = 0f;
        Host.RunFrames(30);
        Assert.True(probe.m_InMove); // scaled time: paused, the move waits
        Host.World.Clock.TimeScale = 1f;
        // About 15 frames of the move remain and 20 leave a margin. The end is compared exactly:
        // the target's new place (20, 0, 0) plus the offset.
        Host.RunFrames(20);
        Assert.Equal(new Vector3(20, 2, 0), probe.Transform.Position);
        Assert.False(probe.m_InMove);
        Assert.Equal(0f, probe.m_CurMoveTime);
        Assert.Equal(1, arrived);

        // A move of no length ends on its first frame, at the target point (the origin plus the offset here).
        probe.SetMove(0f, null, new Vector3(1, 1, 1), () => arrived++);
        Host.World.Clock.TimeScale = 0f; // even a frame with no time ends it
        Host.RunFrame();
        Assert.Equal(Vector3.One, probe.Transform.Position);
        Assert.Equal(2, arrived);
    }

    [Fact]
    public void ReturningEndsARunningMoveWithoutItsCallback()
    {
        Pool("Probe");
        var probe = GetProbe();
        int arrived = 0;
        Host.RunFrame();
        probe.SetMove(1f, null, new Vector3(5, 5, 5), () => arrived++);
        Host.RunFrames(5);
        probe.ReturnThis();
        var parked = probe.Transform.Position;
        // The move had about 25 frames left, so 40 would show both further movement and a late
        // callback.
        Host.RunFrames(40);
        Assert.Equal(parked, probe.Transform.Position);
        Assert.Equal(0, arrived);
    }

    [Fact]
    public void ADelayedReturnEndsOnlyTheUseItWasMeantFor()
    {
        Pool("Probe");
        var probe = GetProbe();
        probe.ReturnThis(0.5f);
        RunFor(0.3);
        Assert.False(probe.m_Return);
        RunFor(0.4);
        Assert.True(probe.m_Return);
        Assert.Equal(1, probe.Returns);

        probe.ReturnThis(0.5f);        // meant for a use that ends sooner by hand
        Assert.Same(probe, GetProbe()); // handed out again (a new use)
        probe.ReturnThis();
        Assert.Same(probe, GetProbe());
        // This is longer than the 0.5 seconds asked for, so the timer has had its chance to fire;
        // since it was set the probe was handed out, returned and handed out again.
        RunFor(0.7);
        Assert.False(probe.m_Return);   // the old timer did not end the new use
    }

    [Fact]
    public void AnAutoReturnableGoesBackByItselfAfterItsTimeInUse()
    {
        var pool = Pool("Crate", """[ { "type": "GameFramwork.AutoReturnable", "fields": { "ReturnTime": 0.5 } } ]""");
        var crate = Assert.IsType<AutoReturnable>(ResLoader.Get("Crate"));
        // At 30 frames to the second, 0.5 seconds are 15 frames: after 10 the crate is still out,
        // after 20 it is back.
        Host.RunFrames(10);
        Assert.False(crate.m_Return);
        Host.RunFrames(10);
        Assert.True(crate.m_Return);
        Assert.Equal(1, pool.Count);
        Host.RunFrames(30);
        Assert.Equal(1, pool.Count); // parked, it counts no more

        Assert.Same(crate, ResLoader.Get("Crate"));
        Assert.Equal(0f, crate.m_CurTime);
    }

    [Fact]
    public void ReturnsFallBackToTheMapsPoolsAndAnUnknownPoolDestroysTheComponent()
    {
        var mapPool = Pool("Tile");
        // The pool leaves the loader's table and goes into the map's, so a successful return must
        // have found it there.
        ResLoader.m_ResPool.Remove("Tile");
        new SceneObject("Map", Host.World).AddComponent<Map>().CurTypeMapDic["Tile"] = mapPool;
        var tile = Assert.IsType<PooledProbe>(mapPool.Dequeue());
        tile.ReturnThis();
        Assert.Equal(1, mapPool.Count);

        var stray = new SceneObject("Stray", Host.World).AddComponent<PooledProbe>();
        stray.ResName = "Nowhere";
        stray.Reset();
        stray.ReturnThis();
        Host.RunFrame();
        Assert.True(stray.IsDestroyed);
        Assert.False(stray.SceneObject.IsDestroyed); // the component only
        Assert.Contains("回收资源错误,对象池中没有找到对应的资源:Nowhere", Messages(LogSeverity.Error));
    }

    [Fact]
    public void RentingHandsOutACopySwitchedOffOrSendsOneOfTheWrongTypeStraightBack()
    {
        var pool = Pool("Probe");
        var holder = new SceneObject("Holder", Host.World).Transform;
        var rented = ResLoader.Rent<PooledProbe>("Probe", new Vector3(1, 2, 3), holder)!;
        Assert.False(rented.SceneObject.ActiveSelf);
        Assert.False(rented.Enabled);
        Assert.Same(holder, rented.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), rented.Transform.Position);

        // The first copy is still rented, so this call has to make a second one; the count of 1
        // shows that it went into the pool and was not lost.
        Assert.Null(ResLoader.Rent<AutoReturnable>("Probe", Vector3.Zero, null));
        Assert.Equal(1, pool.Count);
    }
}
