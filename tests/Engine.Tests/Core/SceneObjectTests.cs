/*
 * Exercises the object tree and the scenes that hold it: component searches, lookup by name and
 * path, layers, and loading and unloading scenes. Objects are created without naming a world and
 * belong to the one owned by the HeadlessHost field. Searches, layers and activation answer at
 * once, whereas scene loads and unloads only queue work, so those tests run a frame before
 * checking the result. Destroyed objects are recognised by the engine's comparison with null.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SceneObjectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Never added to an object, so a search for it has to come back null.
    /// </summary>
    private sealed class Other : Component
    {
    }

    /// <summary>
    /// Parents without keeping the world placement: the child's local values stay as they are and
    /// are read relative to the parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    [Fact]
    public void ComponentsInChildrenFollowHierarchyOrderAndSkipInactive()
    {
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        var a1 = Child(a, "A1");
        var b = Child(root, "B");
        var ma1 = a1.AddComponent<Marker>();
        var mb = b.AddComponent<Marker>();
        var mroot = root.AddComponent<Marker>();

        // The markers were added in the order A1, B, Root, yet the result is Root, A1, B: a parent
        // comes before its children, and A's whole branch before its sibling B.
        Assert.Equal(new[] { mroot, ma1, mb }, root.GetComponentsInChildren<Marker>());
        Assert.Same(ma1, a.GetComponentInChildren<Marker>());
        Assert.Same(ma1, a1.GetComponentInParent<Marker>()); // self first
        Assert.Same(mroot, a.GetComponentInParent<Marker>());
        Assert.Null(b.GetComponentInParent<Other>());

        // Only A is switched off; A1 is skipped because an ancestor is inactive, not through a
        // flag of its own.
        a.SetActive(false);
        Assert.Equal(new[] { mroot, mb }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { mroot, ma1, mb }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(mroot, a1.GetComponentInParent<Marker>()); // inactive a1 is passed over
        Assert.Same(ma1, a1.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void FindByPathChildAndDescendant()
    {
        var ui = new SceneObject("UIRoot");
        var canvas = Child(ui, "DuiCanvas");
        var content = Child(canvas, "Content");
        var icon = Child(content, "Icon");
        var deep = Child(icon, "Bip001");

        Assert.Same(canvas, SceneObject.Find("UIRoot/DuiCanvas"));
        Assert.Same(icon, ui.FindChild("DuiCanvas/Content/Icon"));
        // FindDescendant takes a bare name and searches any depth, while FindChild follows a path
        // relative to the object.
        Assert.Same(deep, ui.FindDescendant("Bip001"));
        // A name without a slash is found below the root level too; a path starts at a root
        // object.
        Assert.Same(content, SceneObject.Find("Content"));
        Assert.Null(SceneObject.Find("UIRoot/Missing"));
        Assert.Equal("UIRoot/DuiCanvas/Content", content.Transform.Path);

        canvas.SetActive(false);
        Assert.Null(SceneObject.Find("UIRoot/DuiCanvas")); // global find sees active objects only
        Assert.Same(icon, ui.FindChild("DuiCanvas/Content/Icon")); // a child lookup sees inactive ones too
    }

    [Fact]
    public void FindFirstActiveComponentInLoadedScenes()
    {
        // Created before the shown object, so the search has to pass over it because it is
        // inactive, not because of its place.
        var hidden = new SceneObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        Assert.Null(m_Host.World.FindFirst<Marker>());
        var shown = new SceneObject("Shown").AddComponent<Marker>();
        Assert.Same(shown, m_Host.World.FindFirst<Marker>());
    }

    [Fact]
    public void LayersByNameMasksAndRecursiveSetting()
    {
        var layers = m_Host.World.Layers;
        Assert.True(layers.Define(12, "MapAward"));
        Assert.Equal(12, layers.NameToLayer("MapAward"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // The mask has the bit of the layer's number set: 1 << 12 is 4096.
        Assert.Equal(4096, layers.GetMask("MapAward"));

        var root = new SceneObject("Root");
        var child = Child(root, "Child");
        root.SetLayerRecursively(12);
        Assert.Equal(12, child.Layer);
        // 40 is refused without an exception, and the layer set before it stays.
        root.Layer = 40;
        Assert.Equal(12, root.Layer);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveASingleLoad()
    {
        var kept = new SceneObject("Kept");
        var child = Child(kept, "Child");
        // Called on the child, yet it moves the root as well, as the check of kept.Scene shows.
        child.KeepAcrossLoads(); // keeps the whole tree
        var dropped = new SceneObject("Dropped");

        bool done = false;
        var op = m_Host.World.LoadScene("Next", scene => new SceneObject("Fresh"), SceneLoadMode.Single);
        // The load completes in the next frame, so a handler attached after LoadScene returns is
        // still in time.
        op.Completed += _ => done = true;
        Assert.False(done);
        m_Host.RunFrame();

        Assert.True(done && op.Succeeded);
        Assert.True(dropped == null);
        Assert.True(kept != null && child != null);
        Assert.Same(m_Host.World.SurvivorScene, kept.Scene);
        Assert.Equal("Next", m_Host.World.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Fresh"));
    }

    [Fact]
    public void AdditiveLoadThenUnload()
    {
        var first = new SceneObject("First");
        var op = m_Host.World.LoadScene("Extra", _ => new SceneObject("ExtraObject"), SceneLoadMode.Additive);
        m_Host.RunFrame();
        // The scene that was there from the start plus Extra; an additive load removes nothing.
        Assert.Equal(2, m_Host.World.LoadedScenes.Count);
        var extra = SceneObject.Find("ExtraObject");
        Assert.NotNull(extra);

        var unload = m_Host.World.UnloadScene(op.Scene!);
        m_Host.RunFrame();
        Assert.True(unload.Succeeded);
        Assert.True(extra == null);
        Assert.True(first != null);
        // Asking again for a scene already unloaded still returns an operation that is not done
        // yet, and the frame after it leaves the remaining scene alone.
        Assert.False(m_Host.World.UnloadScene(op.Scene!).IsDone);
        m_Host.RunFrame();
        Assert.Single(m_Host.World.LoadedScenes);
    }
}
