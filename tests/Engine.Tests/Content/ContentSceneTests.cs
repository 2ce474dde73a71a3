/*
 * Checks what loading does to the world: scenes that replace each other or add up, unloading
 * through the load's handle, and templates instantiated by address. Each test has its own sample
 * content and host, starts an operation on the world's content system and runs frames until its
 * handle is done. The outcome is then read from the world itself, through its scene list and
 * lookups by object name, as well as from the handle.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

public sealed class ContentSceneTests
{
    /// <summary>
    /// Keeps the order of LoadedScenes, so the comparisons below check load order as well as names.
    /// </summary>
    private static string[] SceneNames(World world) => world.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void SingleLoadReplacesTheLoadedScenesButKeepsSurvivors()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var world = host.World;
        var survivor = new SceneObject("Keeper", world);
        survivor.KeepAcrossLoads();
        // Differs from the survivor only in lacking KeepAcrossLoads, so its end can be put down to
        // the scene load.
        var doomed = new SceneObject("Doomed", world);

        var camp = host.Loaded(world.Content.LoadSceneAsync("Camp", SceneLoadMode.Single));
        Assert.Equal(["Camp"], SceneNames(world));
        Assert.Same(camp, world.ActiveScene);
        Assert.NotNull(world.Find("Tent"));
        Assert.False(EngineObject.IsAlive(doomed));

        // The second single load shows that Camp, itself loaded as content, is replaced as well,
        // and that the survivor outlasts more than one load.
        host.Loaded(world.Content.LoadSceneAsync("Cave", SceneLoadMode.Single));
        Assert.Equal(["Cave"], SceneNames(world));
        Assert.Null(world.Find("Tent"));
        Assert.NotNull(world.Find("Bat"));
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.NotNull(world.Find("Keeper"));
    }

    [Fact]
    public void AdditiveLoadThenUnloadByHandle()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var world = host.World;
        host.Loaded(world.Content.LoadSceneAsync("Camp"));
        // Finish rather than Loaded, because the handle itself is needed to unload the scene.
        var cave = host.Finish(world.Content.LoadSceneAsync("Cave", SceneLoadMode.Additive));
        Assert.Equal(["Camp", "Cave"], SceneNames(world));
        Assert.NotNull(world.Find("Tent"));
        Assert.NotNull(world.Find("Rock"));

        var unloaded = host.Loaded(world.Content.UnloadSceneAsync(cave));
        Assert.Equal("Cave", unloaded.Name);
        Assert.False(unloaded.IsLoaded);
        // Unloading uses up the load's handle, which is why the second attempt with it below
        // fails.
        Assert.False(cave.IsValid);
        Assert.Equal(["Camp"], SceneNames(world));
        Assert.Null(world.Find("Rock"));

        // Unloading it again, or a scene that never loaded, fails without harm.
        Assert.Equal(ContentStatus.Failed, host.Finish(world.Content.UnloadSceneAsync(cave)).Status);
        var missing = host.Finish(world.Content.LoadSceneAsync("Nowhere", SceneLoadMode.Additive));
        Assert.Equal(ContentStatus.Failed, missing.Status);
        Assert.Equal(ContentStatus.Failed, host.Finish(world.Content.UnloadSceneAsync(missing)).Status);
        Assert.Equal(["Camp"], SceneNames(world));
    }

    [Fact]
    public void InstantiatesByAddressUnderAParentAtAPlaceOrAsARoot()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var world = host.World;
        var parent = new SceneObject("Shelf", world);
        parent.Transform.Position = new Vector3(10, 0, 0);

        var underParent = world.Content.InstantiateAsync("Crate", parent.Transform);
        var placed = world.Content.InstantiateAsync("Crate", new Vector3(0, 5, 0), Quaternion.Identity);
        var root = world.Content.InstantiateAsync("Crate");
        // Only the shelf has a transform so far: the three calls have merely queued work, which
        // frames must complete.
        Assert.Single(world.FindAll<Transform>()); // nothing made inside the calls

        var child = host.Loaded(underParent);
        Assert.Equal("Crate(Clone)", child.Name);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The template's position (1, 2, 3) is taken as local to the parent, so the shelf at x =
        // 10 puts the crate at x = 11 in the world.
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), child.Transform.Position);
        Assert.NotNull(child.FindChild("Lid"));
        // A position given in the call replaces the template's own (1, 2, 3) instead of adding to
        // it.
        Assert.Equal(new Vector3(0, 5, 0), host.Loaded(placed).Transform.Position);
        var free = host.Loaded(root);
        Assert.Null(free.Transform.Parent);
        Assert.Same(world.ActiveScene, free.Scene);
    }

    [Fact]
    public void InstantiatingUnderAParentDestroyedWhileLoadingFails()
    {
        using var content = SampleContent.Make();
        using var host = content.Host();
        var parent = new SceneObject("Shelf", host.World);
        // The read waits until the parent's destruction has really happened at the end of a frame.
        using var destroyed = new ManualResetEventSlim();
        host.World.Content.BeforeAssetRead = _ => destroyed.Wait(TimeSpan.FromSeconds(10));
        var handle = host.World.Content.InstantiateAsync("Crate", parent.Transform);
        parent.Destroy();
        // Destroy takes effect at the end of a frame, so this frame must run before the read is
        // let go. Set the event earlier and the crate could be made while its parent still exists.
        host.RunFrame();
        destroyed.Set();
        host.Finish(handle);
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Contains("parent was destroyed", handle.Error);
        // The failure must also leave no copy behind at the root.
        Assert.Null(host.World.Find("Crate(Clone)"));
    }
}
