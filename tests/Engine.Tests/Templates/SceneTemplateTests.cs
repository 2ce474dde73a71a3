/*
 * Checks loading and unloading whole scenes from JSON. The constructor registers the component
 * types, points Probe's journal at a list and parses two scenes, a camp whose roots refer to each
 * other and a one-object shop. A load or unload only hands back an operation; the work happens in
 * the next RunFrame, after which the tests inspect the world and the journal.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class SceneTemplateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Also held by the static Probe.Journal, so tests empty it in place between phases.
    /// </summary>
    private readonly List<string> m_Journal = new();
    /// <summary>
    /// Its references begin with a slash, which makes the path start at the scene's roots instead
    /// of at the object that holds the reference.
    /// </summary>
    private readonly SceneTemplate m_Camp;
    private readonly SceneTemplate m_Shop;

    public SceneTemplateTests()
    {
        Fixtures.Register();
        Probe.Journal = m_Journal;
        // The manager and the lens refer to each other across roots.
        m_Camp = SceneTemplate.Parse("""
            {
              "name": "Camp",
              "objects": [
                { "name": "Manager",
                  "components": [ { "type": "Probe", "fields": { "Label": "manager", "Partner": { "ref": "/Camera/Lens" } } } ],
                  "children": [ { "name": "Helper" } ] },
                { "name": "Camera", "children": [
                  { "name": "Lens", "components": [ { "type": "Probe", "fields": { "Label": "lens", "Partner": { "ref": "/Manager" } } } ] } ] }
              ]
            }
            """, "camp.json");
        m_Shop = SceneTemplate.Parse("""{ "name": "Shop", "objects": [ { "name": "Counter" } ] }""", "shop.json");
    }

    public void Dispose()
    {
        // Detaches the static journal so that probes in later tests on this thread don't write
        // into this list.
        Probe.Journal = null;
        m_Host.Dispose();
    }

    private World World => m_Host.World;

    [Fact]
    public void SingleLoadReplacesTheScenesButKeepsSurvivorsAndCompletesAfterCreation()
    {
        var old = new SceneObject("Old");
        var keeper = new SceneObject("Keeper");
        keeper.KeepAcrossLoads();
        var seen = new List<string>();

        var operation = World.LoadScene(m_Camp, SceneLoadMode.Single);
        // Subscribing after the call is in time because the load finishes only in the next frame.
        // The handler records name, root count and first probe, so "Camp:2:manager" proves that
        // the objects already exist when Completed is raised.
        operation.Completed += op => seen.Add($"{op.Scene!.Name}:{op.Scene.RootCount}:{World.FindFirst<Probe>()?.Label}");
        Assert.False(operation.IsDone);
        m_Host.RunFrame();

        Assert.True(operation.Succeeded);
        Assert.Equal(new[] { "Camp:2:manager" }, seen);
        // The variable still holds the object, so this relies on the engine's own equality, which
        // reports a destroyed object as null.
        Assert.True(old == null);
        Assert.True(keeper != null);
        var camp = Assert.Single(World.LoadedScenes);
        Assert.Same(camp, World.ActiveScene);
        Assert.Equal(new[] { "Manager", "Camera" }, camp.Roots.Select(r => r.Name));

        // Creation ran inside the load with the cross-root reference already set, first frames in the next frame.
        Assert.Equal(new[] { "manager.Create(partner=lens)", "manager.Enabled", "lens.Create(partner=manager)", "lens.Enabled" },
            m_Journal);
        Assert.Same(World.Find("Camera/Lens")!.GetComponent<Probe>(), World.Find("Manager")!.GetComponent<Probe>()!.Partner);
        m_Journal.Clear();
        m_Host.RunFrame();
        Assert.Equal(new[] { "manager.FirstFrame", "lens.FirstFrame" }, m_Journal);
    }

    [Fact]
    public void AdditiveLoadKeepsTheOthersAndUnloadDestroysOnlyItsOwnObjects()
    {
        World.LoadScene(m_Camp, SceneLoadMode.Single);
        // Requested before any frame has run, so a single frame must carry out both loads in the
        // order they were asked for.
        var shopLoad = World.LoadScene(m_Shop, SceneLoadMode.Additive);
        m_Host.RunFrame();

        Assert.Equal(new[] { "Camp", "Shop" }, World.LoadedScenes.Select(s => s.Name));
        // Both are fetched before the unload, since a destroyed object could no longer be found by
        // name afterwards.
        var counter = World.Find("Counter")!;
        var manager = World.Find("Manager")!;

        var unload = World.UnloadScene(shopLoad.Scene!);
        bool unloaded = false;
        unload.Completed += op => unloaded = op.Succeeded;
        m_Host.RunFrame();

        Assert.True(unloaded);
        Assert.True(counter == null);
        Assert.True(manager != null);
        Assert.Equal(new[] { "Camp" }, World.LoadedScenes.Select(s => s.Name));

        // Loading the same scene again builds fresh objects with the same names.
        World.LoadScene(m_Camp, SceneLoadMode.Single);
        m_Host.RunFrame();
        // The old Manager is destroyed even though the scene being loaded is the one it came from.
        Assert.True(manager == null);
        Assert.NotNull(World.Find("Manager"));
    }

    [Fact]
    public void ASceneFileNamesItsFaultsLikeATemplate()
    {
        var e = Assert.Throws<TemplateLoadException>(() => SceneTemplate.Parse("""
            { "name": "Bad", "objects": [
              { "name": "A", "components": [ { "type": "Probe", "fields": { "Partner": { "ref": "/Nowhere" } } } ] } ] }
            """, "bad-scene.json"));

        var error = Assert.Single(e.Errors);
        // Objects are addressed by their index in the "objects" array, and the faulty reference
        // stands on the second line of the text.
        Assert.Equal(("$.objects[0].components[0].fields.Partner", 2), (error.Path, error.Line));
        Assert.Contains("no object at \"/Nowhere\" in this scene", error.Message);
    }
}
