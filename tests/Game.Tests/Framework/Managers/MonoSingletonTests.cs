/*
 * Tests the life of a MonoSingleton: creation on first read, registration of a component placed by
 * hand, handling of duplicates, replacement after destruction, and forgetting at reset. The stored
 * instance is static per closed type and so outlives a world, which is why each test relies on the
 * reset HostedTest performs. CountingSingleton counts its Init calls to show that set-up runs once
 * per registered instance, and FailingSingleton throws in Init.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using GameFramwork;

namespace Game.Tests.Framework.Managers;

public sealed class CountingSingleton : MonoSingleton<CountingSingleton>
{
    public int InitCalls;

    public override void Init() => InitCalls++;
}

public sealed class FailingSingleton : MonoSingleton<FailingSingleton>
{
    public override void Init() => throw new InvalidOperationException("set-up failed");
}

[Collection("GameStatics")]
public sealed class MonoSingletonTests : HostedTest
{
    [Fact]
    public void FirstReadCreatesAnObjectNamedAfterTheFullClassNameWithInitDone()
    {
        var instance = CountingSingleton.Instance;

        Assert.Equal(typeof(CountingSingleton).FullName, instance.SceneObject.Name);
        Assert.Equal(1, instance.InitCalls);
        Assert.Same(Host.World.SurvivorScene, instance.SceneObject.Scene);
        Assert.Same(instance, CountingSingleton.Instance);
        Assert.Equal(1, instance.InitCalls);
    }

    [Fact]
    public void ComponentPlacedInTheSceneRegistersItselfAtCreation()
    {
        var obj = new SceneObject("placed");
        // Adding the component is enough to register it, so the read below returns this one and
        // creates no second object.
        var placed = obj.AddComponent<CountingSingleton>();

        Assert.Same(placed, CountingSingleton.Instance);
        Assert.Equal(1, placed.InitCalls);
        Assert.Same(Host.World.SurvivorScene, obj.Scene);
    }

    [Fact]
    public void DuplicateReportsItselfAndLosesOnlyItsComponent()
    {
        var obj = new SceneObject("Holder");
        var first = obj.AddComponent<CountingSingleton>();
        var second = obj.AddComponent<CountingSingleton>();
        // Runs a frame so that the destruction of the duplicate has taken effect before
        // IsDestroyed is read.
        Host.RunFrame();

        Assert.Same(first, CountingSingleton.Instance);
        // Init is withheld from the duplicate, so set-up work with outside effects does not happen
        // twice.
        Assert.Equal(0, second.InitCalls);
        Assert.True(second.IsDestroyed);
        Assert.True(obj != null);
        Assert.Equal($"游戏中包含重复MonoSingleton Holder {typeof(CountingSingleton).FullName}", Assert.Single(Messages(LogSeverity.Normal)));
    }

    [Fact]
    public void DestroyedInstanceIsReplacedOnTheNextRead()
    {
        var first = CountingSingleton.Instance;
        first.SceneObject.Destroy();
        Host.RunFrame();

        var second = CountingSingleton.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(1, second.InitCalls);
    }

    [Fact]
    public void ActiveComponentInTheScenesIsFoundWhenTheRegisteredOneIsGone()
    {
        var first = CountingSingleton.Instance;
        first.Destroy();
        Host.RunFrame();
        // Created while no instance existed: registers itself.
        var obj = new SceneObject("later");
        var later = obj.AddComponent<CountingSingleton>();
        // Clears the stored reference while the component lives on, which forces the next read to
        // search the scenes. InitCalls staying at 1 shows that being found again does not repeat
        // the set-up.
        CountingSingleton.Instance = null!;

        Assert.Same(later, CountingSingleton.Instance);
        Assert.Equal(1, later.InitCalls);
    }

    [Fact]
    public void FailingInitIsLoggedAndTheInstanceStaysRegistered()
    {
        var instance = FailingSingleton.Instance;

        Assert.NotNull(instance);
        Assert.Same(instance, FailingSingleton.Instance);
        Assert.Same(Host.World.SurvivorScene, instance.SceneObject.Scene);
        Assert.Contains("set-up failed", Assert.Single(Messages(LogSeverity.Exception)));
    }

    [Fact]
    public void ResetForgetsTheInstanceOfAnEarlierWorld()
    {
        var old = CountingSingleton.Instance;

        // The reset comes before the second host is made; otherwise the static would still hold
        // the instance of the first world.
        GameStatics.Reset();
        using var second = new HeadlessHost();
        var fresh = CountingSingleton.Instance;

        Assert.NotSame(old, fresh);
        Assert.Same(second.World, fresh.World);
        // Makes the first world current again, since the second host took its place and the base
        // class still has to dispose the first.
        Host.World.MakeCurrent();
    }

    [Fact]
    public void ReadWithoutAWorldIsReportedNotThrown()
    {
        CountingSingleton? seen = null;
        // Reads on a new thread, where no world is current. An exception escaping there would end
        // the whole test process, and Join makes sure the read is over before the result is
        // checked.
        var worker = new Thread(() => seen = CountingSingleton.Instance);
        worker.Start();
        worker.Join();

        Assert.Null(seen);
    }
}
