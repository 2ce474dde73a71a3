/*
 * Follows the ResPreLoader component from being added to the start of the game, its early
 * destruction or a failed load. The tests play the services' part themselves by broadcasting the
 * FramworkEventManager events, and read the handler counts to see whether the loader is listening.
 * Frames are run by hand where a destruction or a load needs them.
 */
using Engine.Core;
using Game.Tests.Framework;
using GameFramwork;

namespace Game.Tests.Startup;

[Collection("GameStatics")]
public sealed class ResPreLoaderTests : HostedTest
{
    [Fact]
    public void ItMovesToTheRootAndIsKeptAcrossLoadsWithItsThreeHandlers()
    {
        var parent = new SceneObject("Scene content");
        var holder = new SceneObject("ResPreLoader");
        holder.Transform.SetParent(parent.Transform, false);
        holder.AddComponent<ResPreLoader>();

        // No frame has run yet: the move out of the parent and the three subscriptions happen
        // within AddComponent.
        Assert.Null(holder.Transform.Parent);
        Assert.Equal(Host.World.SurvivorScene, holder.Scene);
        Assert.Equal(1, FramworkEventManager.OnSDKInitOver.HandlerCount);
        Assert.Equal(1, FramworkEventManager.InitJsonOver.HandlerCount);
        Assert.Equal(1, FramworkEventManager.InitResPoolOver.HandlerCount);
    }

    [Fact]
    public void DestroyedBeforeTheServicesAreReadyItRemovesItsHandlersAndNothingFollows()
    {
        var holder = new SceneObject("ResPreLoader");
        holder.AddComponent<ResPreLoader>();
        bool started = false;
        FramworkEventManager.OnGameStart.AddEventHandler(() => started = true);
        holder.Destroy();
        // Gives the destruction a frame to complete before the handlers are counted.
        Host.RunFrame();

        Assert.Equal(0, FramworkEventManager.OnSDKInitOver.HandlerCount);
        Assert.Equal(0, FramworkEventManager.InitJsonOver.HandlerCount);
        Assert.Equal(0, FramworkEventManager.InitResPoolOver.HandlerCount);
        // With the handlers gone these broadcasts must reach nobody; three more frames give any
        // late work time to show itself.
        FramworkEventManager.OnSDKInitOver.BroadCastEvent();
        FramworkEventManager.InitResPoolOver.BroadCastEvent();
        Host.RunFrames(3);
        Assert.False(started);
        Assert.DoesNotContain(Messages(Engine.Diagnostics.LogSeverity.Normal), m => m.EndsWith("--------   Json"));
    }

    [Fact]
    public void TheEndOfThePoolsStartsTheGameOnceAndEndsTheLoader()
    {
        var holder = new SceneObject("ResPreLoader");
        holder.AddComponent<ResPreLoader>();
        int starts = 0;
        FramworkEventManager.OnGameStart.AddEventHandler(() => starts++);

        FramworkEventManager.InitResPoolOver.BroadCastEvent();
        // The second broadcast comes before any frame, while the loader may still be waiting for
        // its destruction, and must not start the game again.
        FramworkEventManager.InitResPoolOver.BroadCastEvent();
        Host.RunFrame();

        Assert.Equal(1, starts);
        Assert.True(holder.IsDestroyed);
        Assert.Equal(0, FramworkEventManager.OnSDKInitOver.HandlerCount);
    }

    [Fact]
    public void TablesThatCannotBeLoadedFailTheStart()
    {
        new SceneObject("ResPreLoader").AddComponent<ResPreLoader>();
        var progress = StartupProgress.Of(Host.World);

        // No content is installed: the table label cannot be loaded.
        FramworkEventManager.OnSDKInitOver.BroadCastEvent();
        // The stage changes within the broadcast itself; the load's failure only shows in the
        // frames run below.
        Assert.Equal(StartupStage.LoadingTables, progress.Stage);
        // The frame limit keeps a load that never finishes from hanging the test; the stage check
        // then fails instead.
        Host.RunUntil(() => progress.IsOver, maxFrames: 1_000_000);

        Assert.Equal(StartupStage.Failed, progress.Stage);
        Assert.Equal("the configuration tables could not be loaded; see the log", progress.FailureReason);
        // A failed load must not leave the tables marked as ready.
        Assert.False(SampleFactory.IsInitOver);
    }
}
