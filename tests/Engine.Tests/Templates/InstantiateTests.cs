/*
 * Exercises building object trees from JSON templates and copying live trees, checking that
 * references inside a tree are rewired to the new copy, that plain data is duplicated and that
 * shared assets stay one instance. Each test gets a fresh headless host, and the constructor
 * registers the component types before it parses the common rig template. Tests then instantiate
 * through the template or through Instantiator, and inspect the result directly or after running a
 * frame. Creation order is observed through Probe's static journal, which Dispose clears before it
 * disposes the host.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// Reference paths are relative to the template's root: "Arm/Hand" walks down by child name and
    /// "" is the root itself. The type of the receiving field decides what a path yields, so "Arm"
    /// gives a Transform for Anchor but a Body for Body and Bodies. The two Body masses differ (1
    /// on the root, 2 on Arm) so that a mix-up shows.
    /// </summary>
    private const string RigJson = """
        {
          "name": "Rig",
          "components": [
            { "type": "Follower", "fields": {
                "Target": { "ref": "Arm/Hand" },
                "Anchor": { "ref": "Arm" },
                "Body": { "ref": "Arm", "component": "Body" },
                "Bodies": [ { "ref": "" }, { "ref": "Arm" } ],
                "Settings": { "Speed": 2.5, "Offset": [1, 2, 3], "Gait": "Run", "Tags": ["a", "b"] },
                "Path": [1, 2, 3],
                "Skin": "skins/red",
                "Hook": { "Strength": 4, "Anchor": { "ref": "Arm/Hand" } }
            } },
            { "type": "Body", "fields": { "Mass": 1 } }
          ],
          "children": [
            { "name": "Arm", "position": [0, 1, 0],
              "components": [ { "type": "Body", "fields": { "Mass": 2 } } ],
              "children": [ { "name": "Hand", "rotation": [0, 90, 0] } ] }
          ]
        }
        """;

    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Filled by the resolver handed to Parse, which adds one texture the first time an address is
    /// asked for. Tests read it to get the very instance the template received.
    /// </summary>
    private readonly Dictionary<string, FakeTexture> m_Textures = new();
    private readonly ObjectTemplate m_Rig;

    public InstantiateTests()
    {
        // Must come before Parse, which looks component names such as "Follower" up and throws on
        // unknown ones.
        Fixtures.Register();
        m_Rig = ObjectTemplate.Parse(RigJson, "rig.json", Fixtures.WithTextures(m_Textures));
    }

    public void Dispose()
    {
        // The journal is a static that outlives this instance, so leaving it set would let probes
        // of a later test on the same thread write into this test's list.
        Probe.Journal = null;
        m_Host.Dispose();
    }

    private World World => m_Host.World;

    /// <summary>Checks that every reference of the rig's follower points inside <paramref name="rig"/>.</summary>
    private static void AssertWiredWithin(SceneObject rig)
    {
        // The expected objects are looked up from the given root, and most checks compare
        // identity. A follower wired to the equally shaped parts of another copy would therefore
        // fail, although names and values match.
        var arm = rig.FindChild("Arm")!;
        var hand = rig.FindChild("Arm/Hand")!;
        var follower = rig.GetComponent<Follower>()!;
        Assert.Same(hand, follower.Target);
        Assert.Same(arm.Transform, follower.Anchor);
        Assert.Same(arm.GetComponent<Body>(), follower.Body);
        // Order matters here: "" comes first in the file, so the root's Body precedes Arm's.
        Assert.Equal(new[] { rig.GetComponent<Body>()!, arm.GetComponent<Body>()! }, follower.Bodies);
        Assert.Same(hand.Transform, follower.Hook.Anchor);
        Assert.Equal(4, follower.Hook.Strength);
    }

    [Fact]
    public void TemplateCopiesHaveTheirOwnWiringAndData()
    {
        // Two copies of one template are needed, since sharing between copies can't be seen with a
        // single one.
        var first = m_Rig.Instantiate(World)!;
        var second = m_Rig.Instantiate(World)!;

        Assert.Equal("Rig(Clone)", first.Name);
        Assert.Equal("Arm", first.FindChild("Arm")!.Name);
        AssertWiredWithin(first);
        AssertWiredWithin(second);

        var a = first.GetComponent<Follower>()!;
        var b = second.GetComponent<Follower>()!;
        Assert.Equal(2.5f, a.Settings.Speed);
        Assert.Equal(new Vector3(1, 2, 3), a.Settings.Offset);
        Assert.Equal(Gait.Run, a.Settings.Gait);
        Assert.Equal(new[] { "a", "b" }, a.Settings.Tags);
        Assert.Equal(new[] { 1, 2, 3 }, a.Path);
        // Arm's mass is 2 and the root's is 1, so this also proves that the values reached the
        // right object.
        Assert.Equal(2f, first.FindChild("Arm")!.GetComponent<Body>()!.Mass);

        // Data is per copy; the asset is one.
        Assert.NotSame(a.Settings, b.Settings);
        // The list nested inside Settings is checked separately, because a shallow copy of
        // Settings would pass the check above and still share its Tags.
        Assert.NotSame(a.Settings.Tags, b.Settings.Tags);
        Assert.NotSame(a.Path, b.Path);
        Assert.NotSame(a.Bodies, b.Bodies);
        // Changes the first copy in place and then reads the second, which must still hold the
        // values from the file.
        a.Path.Add(4);
        a.Settings.Tags.Clear();
        Assert.Equal(new[] { 1, 2, 3 }, b.Path);
        Assert.Equal(new[] { "a", "b" }, b.Settings.Tags);
        Assert.Same(m_Textures["skins/red"], a.Skin);
        Assert.Same(a.Skin, b.Skin);

        // Placement from the file.
        Assert.Equal(new Vector3(0, 1, 0), first.FindChild("Arm")!.Transform.LocalPosition);
        // Compared to three decimals, as the angle is derived from a stored rotation and may carry
        // rounding error.
        Assert.Equal(90f, first.FindChild("Arm/Hand")!.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void LiveCopyRemapsInsideReferencesKeepsOutsideOnesAndIsIndependent()
    {
        // Lies outside the rig's tree, so it has no counterpart in the copy and the reference to
        // it must be carried over unchanged.
        var outside = new SceneObject("Outside");
        var original = m_Rig.Instantiate(World)!;
        var source = original.GetComponent<Follower>()!;
        source.Outside = outside;
        // This and the disabled Body differ from the template (Speed was 2.5), so the copy can
        // only match if it is made from the live state and not from the file.
        source.Settings.Speed = 9;
        original.FindChild("Arm")!.GetComponent<Body>()!.Enabled = false;

        var copy = Instantiator.Instantiate(original)!;

        // The suffix is appended to the source's current name, which already ends in one.
        Assert.Equal("Rig(Clone)(Clone)", copy.Name);
        AssertWiredWithin(copy);
        var copied = copy.GetComponent<Follower>()!;
        Assert.Same(outside, copied.Outside);
        Assert.Same(source.Skin, copied.Skin);
        Assert.False(copy.FindChild("Arm")!.GetComponent<Body>()!.Enabled);

        Assert.Equal(9f, copied.Settings.Speed);
        Assert.NotSame(source.Settings, copied.Settings);
        // The edits go to the copy this time and the source is checked. Clearing Bodies[0] would
        // also reach the source if the two shared one array, and the closing wiring check on the
        // original would then fail too.
        copied.Path.Add(99);
        copied.Settings.Tags.Add("new");
        copied.Bodies[0] = null!;
        Assert.Equal(new[] { 1, 2, 3 }, source.Path);
        Assert.Equal(new[] { "a", "b" }, source.Settings.Tags);
        Assert.NotNull(source.Bodies[0]);
        AssertWiredWithin(original);
    }

    [Fact]
    public void CopyingAComponentReturnsItsCounterpartInTheCopiedTree()
    {
        var original = m_Rig.Instantiate(World)!;
        var armBody = original.FindChild("Arm")!.GetComponent<Body>()!;

        // Passing a component copies the object that holds it and returns the matching component,
        // so the caller gets a Body and not a SceneObject.
        var copy = Instantiator.Instantiate(armBody)!;

        // Only the component's own object is copied (here Arm and its Hand), and the copy is a root.
        Assert.Equal("Arm(Clone)", copy.SceneObject.Name);
        // Arm had the rig as its parent, so a null parent shows that the copy isn't attached
        // beside its source.
        Assert.Null(copy.Transform.Parent);
        Assert.NotNull(copy.SceneObject.FindChild("Hand"));
        Assert.Equal(2f, copy.Mass);
    }

    [Fact]
    public void ValuesConvertAndOnlyTemplateFieldsAreSetOrCopied()
    {
        var template = ObjectTemplate.Parse("""
            {
              "name": "G", "layer": "UI",
              "components": [ { "type": "Engine.Tests.Templates.Gadget", "fields": {
                "Count": -3, "Big": 9000000000, "Ratio": 0.25, "Letter": "x", "Flag": true, "Label": "hi",
                "Maybe": 5, "Gait": 2, "Size": [1, 2], "Turn": [0, 0, 0, 1],
                "Points": [[1, 0, 0], [0, 1, 0]],
                "Stages": [ { "Speed": 1 }, { "Speed": 2, "Tags": ["x"] } ],
                "m_Secret": 42, "Weight": 1.5
              } } ]
            }
            """, "gadget.json");
        var obj = template.Instantiate(World)!;
        var g = obj.GetComponent<Gadget>()!;

        // The layer name "UI" is turned into its number, 5.
        Assert.Equal(5, obj.Layer);
        // Gait is written as the number 2 in the file, and counting from Walk = 0 that is Swim.
        // Big exceeds the range of an int, so it also shows that no narrowing happens on the way.
        Assert.Equal((-3, 9000000000L, 0.25, 'x', true, "hi", (int?)5, Gait.Swim),
            (g.Count, g.Big, g.Ratio, g.Letter, g.Flag, g.Label, g.Maybe, g.Gait));
        Assert.Equal(new Vector2(1, 2), g.Size);
        Assert.Equal(Quaternion.Identity, g.Turn);
        Assert.Equal(new[] { Axes.Right, Axes.Up }, g.Points);
        Assert.Equal(new[] { 1f, 2f }, g.Stages.Select(s => s.Speed));
        Assert.Equal(new[] { "x" }, g.Stages[1].Tags);
        // The field behind Secret is private and can be set only because it carries the
        // TemplateField mark. Weight below is an auto-property whose mark sits on its backing
        // field, yet the file addresses it by the property's name.
        Assert.Equal(42, g.Secret);
        Assert.Equal(1.5f, g.Weight);

        // A live copy carries template fields only; the rest start as the constructor left them.
        g.Unmarked = 70;
        // The three values set here differ from what a new Gadget holds, so a field copied by
        // mistake would show up in the checks below.
        g.Scratch = 5;
        g.Property = 8;
        var copy = Instantiator.Instantiate(obj)!.GetComponent<Gadget>()!;
        Assert.Equal((42, 1.5f, 5, "hi"), (copy.Secret, copy.Weight, copy.SceneObject.Layer, copy.Label));
        // 7 is the initialiser of m_Unmarked, which is private and unmarked. Scratch is marked
        // NonSerialized and Property has an unmarked backing field, so both are back at 0.
        Assert.Equal((7, 0, 0), (copy.Unmarked, copy.Scratch, copy.Property));
        Assert.NotSame(g.Points, copy.Points);
        Assert.NotSame(g.Stages[0], copy.Stages[0]);
    }

    [Fact]
    public void RenderersGetColoursAndSharedTexturesAndEachCopyOwnsItsMaterial()
    {
        var stone = new Texture(2, 2) { Name = "stone" };
        // Knows a single address and returns null for others. It closes over one texture, which
        // lets the test check identity after copying.
        var options = new TemplateReadOptions { AssetResolver = (address, _) => address == "tex/stone" ? stone : null };
        var template = ObjectTemplate.Parse("""
            {
              "name": "Box", "rotation": [0, 45, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Engine.Rendering.MeshRenderer",
                "fields": { "Mesh": "Sphere", "Material": { "Color": "#ff8800", "Texture": "tex/stone",
                  "Properties": [ { "Name": "_Tint", "Type": "Color", "Color": [0, 0.5, 1] } ] } } } ]
            }
            """, "box.json", options);

        var box = template.Instantiate(World)!;
        var renderer = box.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Sphere, renderer.Mesh);
        // The hex pairs ff, 88 and 00 are 255, 136 and 0.
        Assert.Equal(Color.FromBytes(255, 136, 0), renderer.Material.Color);
        Assert.Equal(new Color(0, 0.5f, 1), renderer.Material.GetColor("_Tint"));
        Assert.Equal(new Vector3(2, 2, 2), box.Transform.LocalScale);

        var copy = Instantiator.Instantiate(box)!.GetComponent<MeshRenderer>()!;
        // The material is duplicated for each renderer while the texture inside it stays shared,
        // as the next line checks.
        Assert.NotSame(renderer.Material, copy.Material);
        Assert.Same(stone, copy.Material.Texture);
        // Recolours the copy only. Were the material or its property table shared, the original's
        // tint would turn red as well.
        copy.Material.SetColor("_Tint", Color.Red);
        Assert.Equal(new Color(0, 0.5f, 1), renderer.Material.GetColor("_Tint"));
    }

    [Fact]
    public void CreationRunsInsideTheInstantiateWithReferencesSetAndFirstFrameWaits()
    {
        // The local and the static name the same list, so it may be emptied with Clear but must
        // not be replaced, or the probes would go on writing to the old one.
        var journal = Probe.Journal = new List<string>();
        var template = ObjectTemplate.Parse("""
            {
              "name": "Pair",
              "components": [ { "type": "Probe", "fields": { "Label": "a", "Partner": { "ref": "Child" } } } ],
              "children": [
                { "name": "Child", "components": [ { "type": "Probe", "fields": { "Label": "b", "Partner": { "ref": "" } } } ] },
                { "name": "Sleeper", "active": false, "components": [ { "type": "Probe", "fields": { "Label": "c" } } ] }
              ]
            }
            """, "pair.json");

        var pair = template.Instantiate(World)!;
        // The parent comes before the child, and each object is created and enabled before the
        // next. "a" already sees partner "b" although b's OnCreate has not run, so references are
        // set across the tree before any callback. "c" is missing because its object is inactive.
        Assert.Equal(new[] { "a.Create(partner=b)", "a.Enabled", "b.Create(partner=a)", "b.Enabled" }, journal);

        journal.Clear();
        m_Host.RunFrame();
        Assert.Equal(new[] { "a.FirstFrame", "b.FirstFrame" }, journal);

        // The inactive object's component is created when it first becomes active.
        journal.Clear();
        pair.FindChild("Sleeper")!.SetActive(true);
        Assert.Equal(new[] { "c.Create(partner=none)", "c.Enabled" }, journal);
        // Uses up c's first frame now, so that it can't appear among the entries of the live copy
        // made next.
        m_Host.RunFrame();

        // A live copy behaves the same way, and its copied references point at the copies.
        journal.Clear();
        // Sleeper is active in the source by now, so its copy is active too and "c" is created
        // along with the others.
        Instantiator.Instantiate(pair);
        Assert.Equal(new[] { "a.Create(partner=b)", "a.Enabled", "b.Create(partner=a)", "b.Enabled",
            "c.Create(partner=none)", "c.Enabled" }, journal);
        journal.Clear();
        m_Host.RunFrame();
        Assert.Equal(new[] { "a.FirstFrame", "b.FirstFrame", "c.FirstFrame" }, journal);
    }

    [Fact]
    public void PlacementAndParenting()
    {
        var parent = new SceneObject("Parent");
        // A parent that is both moved and turned makes local and world placement differ, so
        // confusing the two fails the checks below.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var turn = Transform.FromEuler(new Vector3(0, 45, 0));

        var placed = Instantiator.Instantiate(m_Rig, new Vector3(1, 2, 3), turn)!;
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Equal(45f, placed.Transform.EulerAngles.Y, 3);
        Assert.Same(World.ActiveScene, placed.Scene);

        // Under a parent the template's local placement is kept: the Arm sits 1 up from the copy's root.
        var child = Instantiator.Instantiate(m_Rig, parent.Transform)!;
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        AssertNear(new Vector3(10, 1, 0), child.FindChild("Arm")!.Transform.Position);
        // Having a parent, the copy must not be listed among the scene's roots as well.
        Assert.DoesNotContain(child, World.ActiveScene.Roots);

        // A live copy without a parent goes to the original's scene, here the scene of objects kept across loads.
        var kept = m_Rig.Instantiate(World)!;
        kept.KeepAcrossLoads();
        Assert.Same(World.SurvivorScene, Instantiator.Instantiate(kept)!.Scene);
        // The given position is in world space: the copy ends at (0, 0, 5) although its parent
        // stands at x = 10.
        var underParent = Instantiator.Instantiate(kept, new Vector3(0, 0, 5), Quaternion.Identity, parent.Transform)!;
        AssertNear(new Vector3(0, 0, 5), underParent.Transform.Position);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
    }

    [Fact]
    public void DestroyedSourcesAndParentsAreRefusedWithALoggedError()
    {
        var errors = new List<string>();
        World.Log.AddSink(e => errors.Add(e.Message));
        var original = m_Rig.Instantiate(World)!;
        var parent = new SceneObject("Parent");
        original.Destroy();
        parent.Destroy();
        // Runs a frame after both Destroy calls, so that the destruction has been carried out
        // before the copies are attempted.
        m_Host.RunFrame();

        Assert.Null(Instantiator.Instantiate(original));
        Assert.Null(m_Rig.Instantiate(World, parent.Transform));
        // Counts everything logged since the sink was added: one message for the destroyed source
        // and one for the destroyed parent.
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// Allows a small distance, because positions computed through a parent's 90 degree turn are
    /// subject to floating-point rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
