using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class ClipTests
{
    private static Clip Sampled(string clips, params string[] poses)
    {
        using var tree = new SourceTree();
        tree.Write("models/palettes.json", """{ "Common": {} }""");
        tree.Write("models/rigs/Legs.json", """
            { "gait": "biped", "bones": { "Bip001": ["", [0, 0, 0]], "Bip001 Pelvis": ["Bip001", [0, 0.5, 0]], "Bip001 L Thigh": ["Bip001 Pelvis", [-0.1, 0, 0]] } }
            """);
        tree.Write("models/clips/Legs.json", $$"""{ "rig": "Legs", "poses": { {{string.Join(", ", poses)}} }, "clips": { "Test": {{clips}} } }""");
        var errors = new List<BuildError>();
        var library = ModelLibrary.Load(tree.Content, errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return library.Clips["Legs_Test"];
    }

    private static double AngleX(Rotation q) => 2 * Math.Atan2(q.X, q.W) * 180 / Math.PI;

    [Fact]
    public void KeysEaseBetweenPosesAndALoopReturnsToItsFirstPoseOnTheLastFrame()
    {
        var clip = Sampled("""{ "length": 20, "loop": true, "keys": [[0, "Low"], [10, "High", "Linear"]] }""",
            "\"Low\": { \"L Thigh\": [0, 0, 0] }", "\"High\": { \"base\": \"Low\", \"L Thigh\": [-40, 0, 0] }");
        var thigh = clip.Tracks.Single(t => t.Path == "Bip001/Bip001 Pelvis/Bip001 L Thigh");
        Assert.Equal(21, thigh.Rotations.Length);
        Assert.Equal(-20, AngleX(thigh.Rotations[5]), 6);   // linear half way
        Assert.Equal(-40, AngleX(thigh.Rotations[10]), 6);
        // Back to the first key with the default ease-in-out: slow at both ends, half way at the middle.
        Assert.Equal(-20, AngleX(thigh.Rotations[15]), 6);
        Assert.InRange(AngleX(thigh.Rotations[11]), -39.0, -38.5); // 2.8 % of the way after a tenth of the time
        Assert.Equal(thigh.Rotations[0], thigh.Rotations[20]);
        // The two bones the poses never name are left out of the clip.
        Assert.Single(clip.Tracks);
    }

    [Fact]
    public void AGaitCycleLoopsSwingsTheLegsAndBobsOnlyTheRoot()
    {
        var clip = Sampled("""{ "length": 24, "loop": true, "gait": { "stride": 30, "bob": 0.05 }, "events": { "Step": [0, 12] } }""");
        var thigh = clip.Tracks.Single(t => t.Path.EndsWith("L Thigh", StringComparison.Ordinal));
        var root = clip.Tracks.Single(t => t.Path == "Bip001");
        Assert.Equal(thigh.Rotations[0], thigh.Rotations[24]);
        Assert.Equal(-30, AngleX(thigh.Rotations[6]), 6); // a quarter cycle in: the left leg fully forward
        Assert.Equal(30, AngleX(thigh.Rotations[18]), 6);
        Assert.NotNull(root.Positions);
        Assert.True(clip.Tracks.Where(t => t.Path != "Bip001").All(t => t.Positions is null));
        Assert.Equal(new[] { new ClipEvent("Step", 0), new ClipEvent("Step", 12) }, clip.Events);
    }
}
