/*
 * Checks that the model library accepts a small valid set of descriptions and refuses it once a
 * single file is made faulty. Fixture writes the valid set, whose files refer to each other: clips
 * to a rig, the character to rig, clips and a piece, the garment to the character. Load runs the
 * library alone and returns its errors, while SourceTree's Build runs the whole content build. The
 * fault cases go through both, first for the exact error and then to see that no output is left.
 */
using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class ModelChecksTests
{
    /// <summary>A tiny but complete set of descriptions: a three-bone rig, its clips, a fighter, a garment and a prop.</summary>
    private static SourceTree Fixture()
    {
        var tree = new SourceTree();
        // Red is the one named colour, which is why the fault case that asks for blue is refused.
        // The empty Grass entry has the name of the map type folder that the prop is placed in
        // below.
        tree.Write("models/palettes.json", """{ "Common": { "red": "#ff0000" }, "Grass": {} }""");
        tree.Write("models/pieces/Bits.json", """{ "Cube": [ { "box": 0.1, "colour": "red" } ] }""");
        // Only the left thigh is described, yet the tests look up a right thigh: the library adds
        // the mirrored bone. The names under plays are clips that a character on this rig must
        // have, so adding Walk to them in a fault case makes the character invalid.
        tree.Write("models/rigs/Stick.json", """
            { "gait": "biped", "bones": { "Bip001": ["", [0, 0, 0]], "Bip001 Pelvis": ["Bip001", [0, 0.5, 0]], "Bip001 L Thigh": ["Bip001 Pelvis", [-0.1, 0, 0]] },
              "plays": ["Idle", "Die"] }
            """);
        // A second rig with its own clip set, there so that a fault case can give the Stick
        // character clips made for another skeleton.
        tree.Write("models/rigs/Blob.json", """{ "bones": { "Bip001": ["", [0, 0, 0]], "Bip001 Body": ["Bip001", [0, 0, 0]] } }""");
        // The clips sit on the limits of what is allowed. Die has a key at 20, equal to its
        // length, so the last frame counts as inside, while the fault cases put a key at 12 and an
        // event at 11 in a clip of length 10. Only the root bone has a pos, since a pos on another
        // bone is refused. The LR prefix addresses the left and right thigh together.
        tree.Write("models/clips/Stick.json", """
            { "rig": "Stick", "clips": {
                "Idle": { "length": 10, "loop": true, "keys": [[0, { "L Thigh": [10, 0, 0] }], [5, { "LR Thigh": [-10, 0, 0] }]], "events": { "Hit": 5 } },
                "Die": { "length": 20, "keys": [[0, {}], [20, { "Bip001": { "rot": [-90, 0, 0], "pos": [0, 0.1, 0] } }, "In"]] } } }
            """);
        tree.Write("models/clips/Blob.json", """{ "rig": "Blob", "clips": { "Idle": { "length": 10, "keys": [[0, { "Body": { "scale": 1.2 } }]] } } }""");
        // As a fighter the hero needs a Die clip, which Stick supplies. The mirrored thigh part is
        // the only one that puts geometry on the right leg.
        tree.Write("models/characters/Hero.json", """
            { "rig": "Stick", "fighter": true, "clips": ["Stick"], "parts": [
              { "bone": "Bip001 Pelvis", "box": 0.2, "colour": "red", "blend": 0.1 },
              { "bone": "Bip001 L Thigh", "piece": "Cube", "at": [0, -0.2, 0], "mirror": true, "blend": 0.1 } ] }
            """);
        tree.Write("models/garments/Belt.json", """{ "body": "Hero", "slot": "UpperBody", "parts": [ { "bone": "Bip001 Pelvis", "box": 0.25, "colour": "red" } ] }""");
        tree.Write("models/props/Grass/Sign.json", """{ "parts": [ { "piece": "Cube" } ], "children": [ { "name": "Post", "at": [0, 1, 0] } ] }""");
        return tree;
    }

    /// <summary>
    /// Drops the library and keeps the errors, which is enough for the faults: loading reports them
    /// in the list instead of throwing, even for text that is not well-formed JSON.
    /// </summary>
    private static List<BuildError> Load(SourceTree tree)
    {
        var errors = new List<BuildError>();
        ModelLibrary.Load(tree.Content, errors);
        return errors;
    }

    [Fact]
    public void TheFixtureBuildsCleanlyAndTheContentBuildShipsWhatItMakes()
    {
        using var tree = Fixture();
        var errors = new List<BuildError>();
        var hero = ModelLibrary.Load(tree.Content, errors).Models.Single(m => m.Name == "Hero");
        Assert.Empty(errors);
        // The mirrored thigh part hangs on the right thigh, the right side of the model.
        var body = hero.Root.Find("Body")!.Mesh!;
        // The rig text never names this bone, so finding vertices on it proves that both the bone
        // and the part were mirrored.
        int right = hero.Skeleton!.IndexOf("Bip001 R Thigh");
        // Each vertex has ModelMesh.Influences joint slots in a row, so its first slot is at v
        // times that number. The first slot holds the bone the part was put on; the others can
        // hold the parent it blends into.
        var onRight = Enumerable.Range(0, body.VertexCount).Where(v => body.Joints![v * ModelMesh.Influences] == right).ToList();
        Assert.NotEmpty(onRight);
        // The left thigh joint is at X -0.1, so its mirror image is at +0.1 and the part around it
        // must lie on the positive side.
        Assert.All(onRight, v => Assert.True(body.Positions[v].X > 0));
        var report = tree.Build();
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
        var catalog = File.ReadAllText(Path.Combine(tree.Out(), "Android", "catalog.json"));
        // Shows how addresses are formed: a character gives its own name, a Body mesh and a
        // controller, a clip joins its set and its name as in Stick_Idle, and a prop gives its
        // name and a Mesh.
        foreach (var address in new[] { "Hero", "Hero.Body", "HeroController", "Stick_Idle", "Belt", "Sign", "Sign.Mesh" })
            Assert.Contains($"\"{address}\"", catalog);
        // Descriptions are sources, not assets; the prop in a map type's folder carries that map type's label.
        Assert.DoesNotContain("palettes", catalog);
        Assert.Contains("\"Grass\"", catalog);
    }

    /// <summary>
    /// An error names the file where the demand arises, which need not be the edited one. Taking
    /// Die out of the clip set, or adding Walk to the rig's plays, is reported against Hero.json,
    /// because the character is what lacks the clip. The place is a path into the JSON with indexes
    /// from zero: clips.Idle.keys[1][0] is the frame number of the second key. It is empty when the
    /// error concerns the whole file.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Faults => new()
    {
        // file, its new text, the file the error names, the place, a piece of the message
        { "models/characters/Hero.json", """{ "rig": "Stick", "fighter": true, "clips": ["Stick", "Nope"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2 } ] }""",
          "models/characters/Hero.json", "clips", "no clip set \"Nope\"" },
        { "models/rigs/Stick.json", """{ "bones": { "Bip001": ["", [0, 0, 0]], "Bip001 Pelvis": ["Bip001", [0, 0.5, 0]], "Bip001 L Thigh": ["Bip001 Pelvis", [-0.1, 0, 0]] }, "plays": ["Idle", "Die", "Walk"] }""",
          "models/characters/Hero.json", "clips", "the clip \"Walk\" that every Stick plays" },
        { "models/clips/Stick.json", """{ "rig": "Stick", "clips": { "Idle": { "length": 10, "keys": [[0, {}]], "events": { "Hit": 11 } }, "Die": { "length": 5, "keys": [[0, {}]] } } }""",
          "models/clips/Stick.json", "clips.Idle.events.Hit", "not inside the clip" },
        { "models/clips/Stick.json", """{ "rig": "Stick", "clips": { "Idle": { "length": 10, "keys": [[0, {}], [12, {}]] }, "Die": { "length": 5, "keys": [[0, {}]] } } }""",
          "models/clips/Stick.json", "clips.Idle.keys[1][0]", "from 0 to 10" },
        { "models/clips/Stick.json", """{ "rig": "Stick", "clips": { "Idle": { "length": 10, "keys": [[0, { "L Thigh": { "pos": [0, 1, 0] } }]] }, "Die": { "length": 5, "keys": [[0, {}]] } } }""",
          "models/clips/Stick.json", "clips.Idle.keys[0][1].L Thigh.pos", "only the rig's root moves" },
        { "models/clips/Stick.json", """{ "rig": "Stick", "clips": { "Idle": { "length": 10, "keys": [[0, { "Tail": [1, 0, 0] }]] }, "Die": { "length": 5, "keys": [[0, {}]] } } }""",
          "models/clips/Stick.json", "clips.Idle.keys[0][1].Tail", "has no bone \"Tail\"" },
        { "models/clips/Stick.json", """{ "rig": "Stick", "clips": { "Idle": { "length": 10, "keys": [[0, {}]] } } }""",
          "models/characters/Hero.json", "clips", "a fighter needs a \"Die\" clip" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick", "Blob"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2 } ] }""",
          "models/characters/Hero.json", "clips", "made for the rig \"Blob\"" },
        { "models/garments/Belt.json", """{ "body": "Hero", "slot": "UpperBody", "parts": [ { "bone": "Bip001 Spine", "box": 0.25 } ] }""",
          "models/garments/Belt.json", "parts[0].bone", "no bone \"Bip001 Spine\"" },
        { "models/garments/Belt.json", """{ "body": "Hero", "slot": "Headwear", "bone": "Bip001 HeadNub", "parts": [ { "box": 0.25 } ] }""",
          "models/garments/Belt.json", "bone", "no bone \"Bip001 HeadNub\"" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "fighter": true, "clips": ["Stick"], "parts": [ { "bone": "Bip001 Pelvis", "sphere": 1, "sides": 32, "rings": 16, "repeat": 4 } ] }""",
          "models/characters/Hero.json", "", "over the budget of 3000" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2, "colur": "red" } ] }""",
          "models/characters/Hero.json", "parts[0].colur", "unknown setting" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2, "colour": "blue" } ] }""",
          "models/characters/Hero.json", "parts[0].colour", "neither \"#rrggbb\" nor a colour" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick"], "parts": [ { "box": 0.2 } ] }""",
          "models/characters/Hero.json", "parts[0]", "names its \"bone\"" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2, "to": [0, 1, 0] } ] }""",
          "models/characters/Hero.json", "parts[0].to", "only a cylinder, cone or capsule" },
        { "models/pieces/Bits.json", """{ "Cube": [ { "piece": "Cube" } ] }""",
          "models/pieces/Bits.json", "Cube[0].piece", "uses itself" },
        { "models/props/Grass/Sign.json", """{ "clip": "Stick_Nope", "parts": [ { "box": 1 } ] }""",
          "models/props/Grass/Sign.json", "", "no clip \"Stick_Nope\"" },
        { "models/props/Grass/Sign.json", """{ "clip": "Stick_Idle", "parts": [ { "box": 1 } ] }""",
          "models/props/Grass/Sign.json", "", "moves \"Bip001/Bip001 Pelvis/Bip001 L Thigh\", which this object does not have" },
        { "models/characters/Hero.json", """{ "rig": "Stick", "clips": ["Stick"], "parts": [ { "bone": "Bip001 Pelvis", "box": 0.2 }, """,
          "models/characters/Hero.json", "", "not well-formed JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachCheckRefusesAFaultyDescriptionWithItsFileAndPlace(string file, string text, string errorFile, string place, string message)
    {
        using var tree = Fixture();
        // Replaces one file of the valid set, so the rest stays good and the error can be traced
        // to this text.
        tree.Write(file, text);
        var errors = Load(tree);
        // File and place must match exactly, the message only in part. Other errors may stand
        // beside the expected one, since one fault can break the files that depend on it.
        Assert.Contains(errors, e => e.File == errorFile && e.Place == place && e.Message.Contains(message, StringComparison.Ordinal));
        // The content build stops on it and writes nothing.
        var report = tree.Build();
        Assert.False(report.Succeeded);
        Assert.False(Directory.Exists(Path.Combine(tree.Out(), "Android")));
    }
}
