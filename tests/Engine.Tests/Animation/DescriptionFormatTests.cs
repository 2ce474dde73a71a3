/*
 * Feeds short JSON texts, as bytes, to the clip, controller and mesh readers and checks the
 * objects or the errors that come back. Good input is compared value by value, and a mesh is also
 * written out and read again. Bad input must raise a TemplateLoadException whose error list points
 * at the faulty place. The last tests cover assets referred to by name, which a resolver in the
 * read options supplies, and the choice of asset kind from a file's folder.
 */
using System.Text;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Animation;

/// <summary>The clip, controller and mesh files: what they read into, and faults named with file, path and line.</summary>
public sealed class DescriptionFormatTests
{
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void AClipReadsItsKeysRotationsAndEventsAndSamplesBetweenFrames()
    {
        // Two frames take three position keys, for frames 0, 1 and 2, while the single rotation
        // key holds for the whole clip. The text has no "name", so the clip takes the one passed
        // as the last argument.
        var clip = AnimationClipReader.Read(Utf8("""
            { "frames": 2, "loop": true,
              "tracks": [ { "path": "Arm", "position": [[0, 0, 0], [2, 0, 0], [4, 0, 0]], "rotation": [[0, 90, 0]] } ],
              "events": [ { "name": "Late", "frame": 2 }, { "name": "Hit", "frame": 1, "int": 7, "string": "chop_01" } ] }
            """), "clips/Swing.json", "Swing");
        Assert.Equal(("Swing", 2, true), (clip.Name, clip.FrameCount, clip.IsLooping));
        // The text lists Late (frame 2) before Hit (frame 1); the clip holds them in frame order.
        Assert.Equal(new[] { "Hit", "Late" }, clip.Events.Select(e => e.Name));
        Assert.Equal((7, "chop_01"), (clip.Events[0].Int, clip.Events[0].String));
        // Sample writes through these refs, so they start as the neutral pose.
        var p = System.Numerics.Vector3.Zero;
        var r = System.Numerics.Quaternion.Identity;
        var s = System.Numerics.Vector3.One;
        // 1.5 / 30 s is frame 1.5, halfway between the keys 2 and 4, hence x = 3.
        AnimationClip.Sample(clip.Tracks[0], 1.5f / 30f, ref p, ref r, ref s);
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(90f, Engine.Core.Transform.ToEuler(r).Y, 3);
        // The clip lasts 2/30 s, so 3/30 wraps round to 1/30.
        Assert.Equal(1f / 30f, clip.ClipTime(3f / 30f), 5); // looping: wrapped
    }

    [Theory]
    [InlineData("clip", """{ "loop": true }""", "$", 1, "needs \"frames\"")]
    [InlineData("clip", "{ \"frames\": 2,\n \"tracks\": [ { \"path\": \"A\", \"position\": [[0,0,0], [1,1,1]] } ] }", "$.tracks[0].position", 2, "2 keys")]
    [InlineData("clip", "{ \"frames\": 2,\n \"tracks\": [ { \"path\": \"A\", \"rotation\": [[0,0,0,0]] } ] }", "$.tracks[0].rotation[0]", 2, "length 0")]
    [InlineData("clip", "{ \"frames\": 2,\n\n \"events\": [ { \"name\": \"Hit\", \"frame\": 3 } ] }", "$.events[0].frame", 3, "outside 0..2")]
    [InlineData("clip", """{ "frames": 2, "speed": 3 }""", "$.speed", 1, "unknown key")]
    [InlineData("controller", "{ \"states\": [ { \"name\": \"A\" } ],\n \"default\": \"B\" }", "$.default", 2, "not one of the states")]
    [InlineData("controller", "{ \"parameters\": { \"State\": 0 }, \"states\": [ { \"name\": \"A\" } ],\n \"transitions\": [ { \"to\": \"A\", \"when\": { \"Stat\": 1 } } ] }", "$.transitions[0].when.Stat", 2, "not one of the parameters")]
    [InlineData("controller", "{ \"states\": [\n { \"name\": \"A\", \"behaviours\": [ { \"type\": \"NoSuchBehaviour\" } ] } ] }", "$.states[0].behaviours[0].type", 2, "unknown state behaviour type")]
    [InlineData("controller", "{ \"states\": [\n { \"name\": \"A\", \"behaviours\": [ { \"type\": \"JournalBehaviour\", \"fields\": { \"Tagg\": 1 } } ] } ] }", "$.states[0].behaviours[0].fields.Tagg", 2, "do not fit")]
    [InlineData("controller", "{ \"states\": [ { \"name\": \"A\",\n \"clip\": \"Walk\" } ] }", "$.states[0].clip", 2, "cannot be looked up")]
    [InlineData("mesh", "{ \"positions\": [0,0,0, 1,0,0, 0,1,0],\n \"indices\": [0, 1, 3] }", "$.indices[2]", 2, "outside 0..2")]
    [InlineData("mesh", "{ \"positions\": [0,0,0, 1,0,0, 0,1,0], \"indices\": [0, 1, 2],\n \"colors\": [1, 1, 1, 1] }", "$.colors", 2, "3 vertices need 12")]
    [InlineData("mesh", "{ \"positions\": [0,0,0], \"indices\": [],\n \"bones\": [ { \"name\": \"A\" } ] }", "$", 1, "together")]
    public void FaultsNameTheFilePathAndLine(string kind, string json, string path, int line, string message)
    {
        var bytes = Utf8(json);
        var e = Assert.Throws<TemplateLoadException>(() =>
        {
            // Rows of kind "mesh" fall to the default branch.
            switch (kind)
            {
                case "clip": AnimationClipReader.Read(bytes, "clips/Bad.json", "Bad"); break;
                case "controller": AnimationControllerReader.Read(bytes, "controllers/Bad.json", "Bad"); break;
                default: MeshFileReader.Read(bytes, "meshes/Bad.json", "Bad"); break;
            }
        });
        // Other paths may carry errors too, but this one must have exactly one: SingleOrDefault
        // gives null for none and throws for several. The assertion after it prints the whole
        // list, which shows where the fault was reported instead.
        var error = e.Errors.SingleOrDefault(x => x.Path == path);
        Assert.True(error is not null, string.Join("; ", e.Errors));
        Assert.Contains(message, error!.Message);
        Assert.Equal(line, error.Line);
        Assert.EndsWith("Bad.json", error.Source);
    }

    [Fact]
    public void AMeshRoundTripsThroughItsFileAndFlatShadingSplitsCorners()
    {
        // The tube has two bones and blended weights, so the skin makes the trip as well as the
        // geometry.
        var tube = BentTube.Mesh();
        var written = MeshFileWriter.Write(tube);
        var read = MeshFileReader.Read(written, "meshes/Tube.json", "Tube");
        Assert.Equal(tube.Data.Positions, read.Data.Positions);
        Assert.Equal(tube.Data.Indices, read.Data.Indices);
        Assert.Equal(tube.Skin!.Weights, read.Skin!.Weights);
        Assert.Equal(tube.Skin.BindPoses, read.Skin.BindPoses);
        // Reading settles the weights and normals (normalised); from then on the same mesh gives the same bytes.
        var settled = MeshFileWriter.Write(read);
        // Compares bytes, not values, so a change in number formatting or key order between two
        // writes would also fail here.
        Assert.Equal(settled, MeshFileWriter.Write(MeshFileReader.Read(settled, "meshes/Tube.json", "Tube")));

        var flat = MeshFileReader.Read(Utf8("""
            { "shading": "flat", "positions": [0,0,0, 1,0,0, 0,0,1, 1,0,1], "colors": [1,0,0,1, 0,1,0,1, 0,0,1,1, 1,1,1,1],
              "indices": [0, 2, 1, 1, 2, 3] }
            """), "meshes/Quad.json", "Quad");
        // Two triangles of three corners make 6 vertices out of the 4 in the text, since flat
        // shading shares none.
        Assert.Equal(6, flat.Data.VertexCount);
        // The quad lies in the XZ plane, and its winding (0, 2, 1) gives a normal of +Y: (0,0,1) x
        // (1,0,0) = (0,1,0).
        Assert.All(flat.Data.Normals, n => Assert.Equal(new System.Numerics.Vector3(0, 1, 0), n));
        // Colours follow their corners: the second corner is index 2, whose colour is blue.
        Assert.Equal(new Color(0, 0, 1), flat.Data.Colors![1]);
    }

    [Fact]
    public void NamedClipsAndTexturesAreResolvedThroughTheReadOptions()
    {
        // State, address and clip name all differ here (Move, Boy_Walk, Walk), so a lookup by the
        // wrong one cannot pass by chance.
        var walk = AnimationClipReader.Read(Utf8("""{ "name": "Walk", "frames": 10 }"""), "clips/Boy_Walk.json", "Boy_Walk");
        var skin = new Texture(1, 1) { Name = "Skin" };
        // The resolver matches address and requested type together, and answers null for anything
        // else.
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, type) => address switch
            {
                "Boy_Walk" when type == typeof(AnimationClip) => walk,
                "Skin" when type == typeof(Texture) => skin,
                _ => null,
            },
        };
        var controller = AnimationControllerReader.Read(Utf8("""{ "states": [ { "name": "Move", "clip": "Boy_Walk" } ] }"""),
            "controllers/Boy.json", "Boy", options);
        // The state must hold the very object the resolver returned, not an equal copy.
        Assert.Same(walk, controller.States[0].Clip);
        Assert.Same(walk, controller.FindClip("Walk")); // by the clip's own name, not its address
        var mesh = MeshFileReader.Read(Utf8("""{ "positions": [0,0,0, 1,0,0, 0,1,0], "indices": [0, 1, 2], "texture": "Skin" }"""),
            "meshes/Boy.json", "Boy", options);
        Assert.Same(skin, mesh.Texture);
    }

    [Fact]
    public void TheContentSystemDecodesClipsControllersAndMeshesByFolder()
    {
        // Boy.json appears under two folders with different results, so the folder decides the
        // kind, not the file name.
        Assert.Equal(AssetKinds.Clip, AssetKinds.ForFile("clips", "Walk.json"));
        Assert.Equal(AssetKinds.Controller, AssetKinds.ForFile("controllers", "Boy.json"));
        Assert.Equal(AssetKinds.Mesh, AssetKinds.ForFile("meshes", "Boy.json"));
        Assert.Equal(typeof(AnimationController), AssetKinds.AssetTypeOf(AssetKinds.Controller));
    }
}
