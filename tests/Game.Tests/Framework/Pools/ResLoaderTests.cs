/*
 * Drives ResLoader's static methods against the packaged content of PoolContent, from filling
 * pools by label to single loads, loot pushes and missing names. Loads finish while frames run, so
 * a test starts one, steps the host through RunUntilLoaded, Await or FillPools until it is done
 * and then checks the result. Pools, progress and events are static state, which is why the class
 * joins the GameStatics collection: xUnit does not run tests of one collection in parallel.
 */
using TestTools;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using GameFramwork;

namespace Game.Tests.Framework.Pools;

/// <summary>The loader over built content: filling the pools at start-up, pools made on demand, and its failures.</summary>
[Collection("GameStatics")]
public sealed class ResLoaderTests : HostedTest, IClassFixture<PoolContent>
{
    private const string NoPool = "加载资源错误,对象池中没有找到对应的资源:";

    /// <summary>
    /// xUnit makes a new instance per test but one PoolContent for the class, so each test's world
    /// is pointed at the same build before the test starts.
    /// </summary>
    public ResLoaderTests(PoolContent content) => Host.World.Content.ConfigurePackaged(content.PackagedDirectory);

    /// <summary>Runs frames until <paramref name="done"/> holds (the loads' workers run meanwhile).</summary>
    private void RunUntilLoaded(Func<bool> done) => Frames.RunUntil(Host, done, "the load", Frames.WorkerLimit);

    /// <summary>
    /// The frames come first because blocking on an unfinished task would stop the very frames it
    /// needs. Once it is complete GetResult does not block, and a failure comes out as its own
    /// exception, not wrapped in an AggregateException.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        RunUntilLoaded(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private void FillPools(string[]? labels, string[]? scenes, List<float>? percents = null)
    {
        var owner = new SceneObject("Loader", Host.World).AddComponent<RoutineOwner>();
        owner.StartRoutine(ResLoader.InitGameobjPool(labels, scenes));
        // The condition doubles as a probe: it notes the progress at each check, before it reads
        // the end flag, so the last value is recorded as well.
        RunUntilLoaded(() =>
        {
            percents?.Add(ResLoader.LoadPercent);
            return ResLoader.InitPoolOver;
        });
    }

    [Fact]
    public void FillingMakesAPoolPerTemplateOfEachLabelPreloadsTheScenesAndAnnouncesTheEnd()
    {
        int announced = 0;
        FramworkEventManager.InitResPoolOver.AddEventHandler(() => announced++);
        var percents = new List<float>();

        FillPools(["Effects", "Units", "NoSuchLabel"], ["Extra"], percents);

        Assert.Equal(1, announced);
        Assert.Equal(1f, ResLoader.LoadPercent);
        // Crate has no label and NoSuchLabel matches nothing, so these three names are the whole
        // result; the keys are sorted because a dictionary promises no order.
        Assert.Equal(["Coin", "Probe", "Spark"], ResLoader.m_ResPool.Keys.Order());
        // Comparing with the sorted copy fails on a step back: 0, 0.5, 0.4 would sort to 0, 0.4,
        // 0.5.
        Assert.Equal(percents.Order(), percents); // progress never goes back
        Assert.Contains(percents, p => p is > 0f and < 1f);
        Assert.NotNull(Host.World.Find("ResPool"));
        Assert.Contains(Messages(LogSeverity.Normal), m => m.EndsWith("       --------   Effects"));
        Assert.Equal(2, Messages(LogSeverity.Normal).Count(m => m.EndsWith("       --------   Extra")));
        Host.RunFrames(2);
        Assert.Null(Host.World.GetScene("Extra")); // loaded only to warm the cache, then unloaded
        Assert.Null(Host.World.Find("Hill"));

        // Copies come out of the new pools; a template without a pooled component was given one.
        var coin = ResLoader.Get("Coin")!;
        Assert.Equal(typeof(Returnable), coin.GetType());
        Assert.Equal("Probe(Clone)", ResLoader.Get("Probe")!.Name);

        // A scene load that replaces everything leaves the pools and their copies alone.
        coin.ReturnThis();
        Host.World.LoadScene("Next", _ => { }, SceneLoadMode.Single);
        Host.RunFrame();
        // The coin was back in its pool when the scenes were replaced, so getting the same object
        // shows that the pool outlived them.
        Assert.Same(coin, ResLoader.Get("Coin"));
    }

    [Fact]
    public void FillingWithoutLabelsFinishesAtOnceAndLoadsNoScene()
    {
        int announced = 0;
        FramworkEventManager.InitResPoolOver.AddEventHandler(() => announced++);
        var steps = ResLoader.InitGameobjPool(null, ["Extra"]);
        // The enumerator is stepped by hand, with no frame run, so false from the first MoveNext
        // proves that a null label list ends the work before the scene is loaded.
        Assert.False(steps.MoveNext()); // done in its first step
        Assert.True(ResLoader.InitPoolOver);
        Assert.Equal(1f, ResLoader.LoadPercent);
        Assert.Equal(1, announced);
        Assert.Empty(ResLoader.m_ResPool);
        Host.RunFrames(3);
        Assert.Null(Host.World.GetScene("Extra"));
    }

    [Fact]
    public void GetAsyncBuildsAPoolFromTheAddressOnceThenServesFromIt()
    {
        var first = Await(ResLoader.GetAsync("Crate", new Vector3(1, 0, 0), Quaternion.Identity));
        var crate = Assert.IsType<AutoReturnable>(first);
        Assert.Equal(2f, crate.ReturnTime); // template values come with the copy
        Assert.Equal("Crate", crate.ResName);
        Assert.Equal(new Vector3(1, 0, 0), crate.Transform.Position);
        crate.ReturnThis();

        var second = ResLoader.GetAsync("Crate", Vector3.Zero, Quaternion.Identity);
        Assert.True(second.IsCompleted); // from the pool, no load
        Assert.Same(crate, Await(second));
        Assert.DoesNotContain(Messages(LogSeverity.Error), m => m.StartsWith(NoPool)); // the first look is silent
    }

    [Fact]
    public void BadNamesAndMissingContentAnswerNullWithTheirMessages()
    {
        Assert.Null(ResLoader.Get(""));
        Assert.Null(ResLoader.Get("Ghost", false));
        // An empty name and a false last argument both keep the lookup quiet, which is confirmed
        // before the next call, with its default argument, logs an error.
        Assert.Empty(Messages(LogSeverity.Error));
        Assert.Null(ResLoader.Get("Ghost"));
        Assert.Contains(NoPool + "Ghost", Messages(LogSeverity.Error));
        Assert.Null(ResLoader.Get("Ghost", Vector3.Zero, Quaternion.Identity));
        Assert.Null(ResLoader.Get("Ghost", (Transform?)null));

        Assert.Null(Await(ResLoader.GetAsync("Ghost", Vector3.Zero, Quaternion.Identity)));
        Assert.False(ResLoader.m_ResPool.ContainsKey("Ghost"));

        var empty = ResLoader.LoadSync<TextAsset>("");
        Assert.True(empty.IsCompleted);
        Assert.Null(Await(empty));
        Assert.Null(Await(ResLoader.LoadSync<TextAsset>("Missing")));
        Assert.Contains(Messages(LogSeverity.Error), m => m.StartsWith("没有找到对应的资源") && m.EndsWith("Missing"));

        var parent = new SceneObject("Parent", Host.World).Transform;
        Assert.Null(Await(ResLoader.LoadInstance("Missing", parent)));
        Assert.Contains("no such res Missing", Messages(LogSeverity.Error));

        int called = 0;
        ResLoader.LoadSync<TextAsset>("", _ => called++);
        ResLoader.InstantiateAsync("", _ => called++);
        // The callbacks get a few frames to arrive, since a late call would otherwise go
        // unnoticed.
        Host.RunFrames(3);
        Assert.Equal(0, called);
    }

    [Fact]
    public void PlainLoadsHandBackTheirHandles()
    {
        ContentHandle<SceneObject>? made = null;
        ResLoader.InstantiateAsync("Probe", h => made = h);
        var placed = ResLoader.LoadObj("Probe", new Vector3(0, 5, 0), Quaternion.Identity)!;
        var parent = new SceneObject("Parent", Host.World);
        parent.Transform.Position = new Vector3(3, 0, 0);
        var child = Await(ResLoader.LoadInstance("Probe", parent.Transform));
        RunUntilLoaded(() => made is not null && placed.IsDone);

        Assert.Null(made!.Result!.Transform.Parent);
        Assert.Equal(new Vector3(0, 5, 0), placed.Result!.Transform.Position);
        // The template's (0, 1, 0) is added to the parent's (3, 0, 0), whereas LoadObj above
        // replaced it with the position given.
        Assert.Equal(new Vector3(3, 1, 0), child!.Transform.Position); // the template's local placement under the parent

        ContentHandle<Scene>? scene = null;
        ResLoader.LoadSceneAsync("Extra", SceneLoadMode.Additive, h => scene = h);
        RunUntilLoaded(() => scene is not null);
        Assert.NotNull(Host.World.Find("Hill"));
        var unloaded = ResLoader.UnloadSceneAsync(scene)!;
        RunUntilLoaded(() => unloaded.IsDone);
        Assert.Null(Host.World.Find("Hill"));
        Assert.False(scene!.IsValid);
    }

    [Fact]
    public void LootWithARigidBodyIsPushedAwayFromTheBoy()
    {
        FillPools(["Effects", "Units"], null);
        // Equal bounds take the chance out of the bounce, so the divisor is 4 and the forces below
        // can be compared exactly.
        GameSetting.LowBounceRandom = GameSetting.HighBounceRandom = 4f;

        var coin = ResLoader.GetAndAddRig("Coin", new Vector3(0, 0, 2), Quaternion.Identity)!;
        var body = coin.GetComponent<RigidBody>()!;
        Assert.True(coin.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(5f, body.LinearDrag);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(0, 0, 125), body.PendingForce); // (0, 0, 1/4) × 500

        ResLoader.AddForceReturnable(coin);
        // No frame runs in between, so forces add up: the call brought (100, 100, 200) on top of
        // the 125.
        Assert.Equal(new Vector3(100, 100, 325), body.PendingForce);
        ResLoader.SetRigAndColider(coin, false);
        Assert.False(coin.GetComponent<SphereCollider>()!.Enabled);

        // Without a rigid body nothing is pushed; without a collider the switch is reported.
        var probe = ResLoader.GetAndAddRig("Probe", Vector3.One, Quaternion.Identity)!;
        Assert.Null(probe.GetComponent<RigidBody>());
        ResLoader.SetRigAndColider(probe, true);
        Assert.Contains("Probe请先添加球形碰撞盒", Messages(LogSeverity.Error));
    }

    [Theory]
    [InlineData(4f, 0f, 0f, 0.25f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -8f, 0f, 0f, -0.25f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // dropped where the boy stands: no push, not a broken one
    public void TheBounceDirectionDividesTheSidewaysSharesAndTurnsTheVerticalRound(float x, float y, float z,
        float ex, float ey, float ez)
    {
        GameSetting.LowBounceRandom = GameSetting.HighBounceRandom = 4f;
        var force = ResLoader.AddForcePos(new Vector3(x, y, z));
        // The sideways cases have lengths 4 and 8 and both give 0.25 in size, a quarter of a unit
        // direction, so distance does not count. A NaN result, as from normalising a zero vector,
        // would fail here because comparisons with NaN are false.
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), force) < 1e-6f, force.ToString());
    }

    [Fact]
    public void AParticleTextureThatIsMissingIsReportedAndLeavesTheMaterialCleared()
    {
        FillPools(["Effects"], null);
        var spark = ResLoader.Get("Spark")!;
        Assert.Equal(2, spark.m_ParticleSystems.Length);
        var material = spark.m_ParticleSystems[0].Material;
        // A texture is set first, so that the null below shows a clearing and not a slot that was
        // empty from the start. No frame runs before that check, so the clearing happens in the
        // call itself and does not wait for the failed load.
        material.SetTexture("_BaseMap", new Engine.Rendering.Texture(1, 1));
        var task = spark.SetParticleSystemTexture("NoSuchSprite");
        Assert.Null(material.GetTexture("_BaseMap")); // cleared at once
        RunUntilLoaded(() => task.IsCompleted);
        Assert.Contains("资源中未找到NoSuchSprite", Messages(LogSeverity.Error));
    }
}
