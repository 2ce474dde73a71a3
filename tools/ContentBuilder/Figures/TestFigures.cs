/*
 * Builds two sample figures wholly in memory and writes to disk just those files whose bytes
 * differ. Biped and Tube follow the same path: declare the bones, lay tubes into a TubeMeshBuilder
 * with weights that refer to bones by array index, then add mesh, clips, controller and template
 * to the shared dictionary. The pieces find each other by strings and indices alone, so bone
 * order, clip paths and file names have to change together. Sines come from DeterministicMath,
 * which keeps the output the same between machines.
 */
using System.Numerics;
using Engine.Rendering;
using static ContentBuilder.Sounds.DeterministicMath;

namespace ContentBuilder.Figures;

/// <summary>
/// The gallery's skinned test figures, made in code with plain arithmetic so that every machine writes the same
/// bytes: a small biped ("TestFigure": idle, walk and wave clips) and a bending tube ("BendingTube"). Each is a
/// mesh, its clips, a controller and an object template. <c>ContentBuilder figures</c> writes them into the content;
/// a test checks the files there are what this makes.
/// </summary>
public static class TestFigures
{
    private static readonly Color s_Skin = Color.FromBytes(236, 188, 150);
    private static readonly Color s_Shirt = Color.FromBytes(60, 120, 200);
    private static readonly Color s_Trousers = Color.FromBytes(90, 70, 50);

    /// <summary>Relative path under content/ → file bytes.</summary>
    public static SortedDictionary<string, byte[]> Files()
    {
        // Ordinal order keeps the sequence of files independent of the machine's culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        Biped(files);
        Tube(files);
        return files;
    }

    /// <summary>Writes the files under <paramref name="contentDirectory"/>; returns how many changed.</summary>
    public static int Write(string contentDirectory)
    {
        int changed = 0;
        foreach (var (relative, bytes) in Files())
        {
            string path = Path.Combine(contentDirectory, relative);
            // An identical file is skipped, so a second run returns 0 and touches nothing. Files
            // on disk that Files() does not make are left alone.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            changed++;
        }
        return changed;
    }

    /// <summary>
    /// The argument is in whole turns, not radians: Sin(0.25) is 1, and adding 0.25 to the argument
    /// turns the sine into a cosine.
    /// </summary>
    private static double Sin(double cycles) => Sin2Pi(cycles);

    // ---- the biped -------------------------------------------------------------------------------------------

    private static void Biped(SortedDictionary<string, byte[]> files)
    {
        // Positions are relative to the parent, while the tubes below use model space, so the two
        // must agree: the left elbow is at 0.95 + 0.25 + 0.38 - 0.32 = 1.26, where its arm tubes
        // meet. The indices are repeated in the weights below, so inserting a bone shifts them.
        MeshBone[] bones =
        [
            new("Hips", -1, new Vector3(0, 0.95f, 0)),
            new("Spine", 0, new Vector3(0, 0.25f, 0)),
            new("Head", 1, new Vector3(0, 0.45f, 0)),
            new("LeftUpperArm", 1, new Vector3(-0.25f, 0.38f, 0)),
            new("LeftLowerArm", 3, new Vector3(0, -0.32f, 0)),
            new("RightUpperArm", 1, new Vector3(0.25f, 0.38f, 0)),
            new("RightLowerArm", 5, new Vector3(0, -0.32f, 0)),
            new("LeftUpperLeg", 0, new Vector3(-0.12f, -0.05f, 0)),
            new("LeftLowerLeg", 7, new Vector3(0, -0.42f, 0)),
            new("RightUpperLeg", 0, new Vector3(0.12f, -0.05f, 0)),
            new("RightLowerLeg", 9, new Vector3(0, -0.42f, 0)),
        ];
        var b = new TubeMeshBuilder();
        // The ring at a segment's start is shared half and half with the bone above, so joints bend smoothly.
        Func<double, BoneWeights> Joint(int bone, int parent) =>
            t => t < 0.26 ? new BoneWeights(bone, (float)(0.5 + t * 1.9), parent, (float)(0.5 - t * 1.9)).Normalized() : new BoneWeights(bone, 1);
        // For the hips, which have no bone above them to share a ring with.
        Func<double, BoneWeights> Rigid(int bone) => _ => new BoneWeights(bone, 1);
        b.Tube(new(0, 0.9f, 0), new(0, 1.2f, 0), 4, 12, _ => 0.17, s_Trousers, Rigid(0));
        // Five rings sit at t = 0, 0.25, 0.5, 0.75 and 1. Joint gives the first 0.5 to each bone,
        // the second 0.975 to its own and 0.025 to the parent, and the rest wholly to its own. The
        // cut at 0.26 comes just before the parent's share, 0.5 - 1.9t, would turn negative.
        b.Tube(new(0, 1.2f, 0), new(0, 1.62f, 0), 5, 12, t => 0.18 + 0.03 * t, s_Shirt, Joint(1, 0));
        // Eight rings put t = 0 and 1/7 on the neck at radius 0.06. From 2/7 on, half a sine wave
        // swells towards 0.17 near t = 0.55 and closes to 0.02 at the crown.
        b.Tube(new(0, 1.6f, 0), new(0, 1.98f, 0), 8, 12, t => t < 0.15 ? 0.06 : 0.15 * Sin(0.5 * (t - 0.1) / 0.9) + 0.02, s_Skin, Joint(2, 1));
        // The lower limb is taken as upper + 1, so each lower bone must directly follow its upper
        // one in the array; the legs rely on this too.
        foreach (var (upper, x) in new[] { (3, -0.25f), (5, 0.25f) })
        {
            b.Tube(new(x, 1.6f, 0), new(x, 1.26f, 0), 5, 10, _ => 0.06, s_Shirt, Joint(upper, 1));
            b.Tube(new(x, 1.26f, 0), new(x, 0.95f, 0), 5, 10, t => 0.055 - 0.01 * t, s_Skin, Joint(upper + 1, upper));
        }
        foreach (var (upper, x) in new[] { (7, -0.12f), (9, 0.12f) })
        {
            b.Tube(new(x, 0.92f, 0), new(x, 0.48f, 0), 5, 10, _ => 0.08, s_Trousers, Joint(upper, 0));
            b.Tube(new(x, 0.48f, 0), new(x, 0.04f, 0), 5, 10, _ => 0.068, s_Trousers, Joint(upper + 1, upper));
        }
        var mesh = b.Build("TestFigure", bones);
        files["meshes/Gallery/TestFigureMesh.json"] = MeshFileWriter.Write(mesh);

        // Each sine runs a whole cycle over t = 0..1, so the last key equals the first and the
        // loop joins. The height swings 0.01 around 0.95, the bind height of the hips.
        files["clips/Gallery/TestFigure_Idle.json"] = FigureFiles.Clip("Idle", 60,
        [
            ("Hips", _ => Vector3.Zero),
            ("Hips/Spine", t => new Vector3((float)(3 * Sin(t)), 0, 0)),
            ("Hips/Spine/Head", t => new Vector3(0, (float)(12 * Sin(t)), 0)),
            ("Hips/Spine/LeftUpperArm", t => new Vector3(0, 0, (float)(-6 - 3 * Sin(t)))),
            ("Hips/Spine/RightUpperArm", t => new Vector3(0, 0, (float)(6 + 3 * Sin(t)))),
        ], t => (float)(0.95 + 0.01 * Sin(t + 0.25)));
        // Left and right legs swing in opposition, and each arm against the leg on its side. The
        // lower legs stay between -40 and 0 degrees, so the knees bend one way only. The height
        // runs at 2t, two bobs a cycle: highest at t = 0 and 0.5 as the legs pass, lowest at full
        // stride.
        files["clips/Gallery/TestFigure_Walk.json"] = FigureFiles.Clip("Walk", 30,
        [
            ("Hips", t => new Vector3(0, (float)(8 * Sin(t)), 0)),
            ("Hips/LeftUpperLeg", t => new Vector3((float)(32 * Sin(t)), 0, 0)),
            ("Hips/LeftUpperLeg/LeftLowerLeg", t => new Vector3((float)(-20 - 20 * Sin(t + 0.25)), 0, 0)),
            ("Hips/RightUpperLeg", t => new Vector3((float)(-32 * Sin(t)), 0, 0)),
            ("Hips/RightUpperLeg/RightLowerLeg", t => new Vector3((float)(-20 + 20 * Sin(t + 0.25)), 0, 0)),
            ("Hips/Spine/LeftUpperArm", t => new Vector3((float)(-28 * Sin(t)), 0, -6)),
            ("Hips/Spine/RightUpperArm", t => new Vector3((float)(28 * Sin(t)), 0, 6)),
        ], t => (float)(0.95 + 0.03 * Sin(2 * t + 0.25)));
        // The upper arm is held at 150 degrees while the lower arm swings between -5 and 55.
        files["clips/Gallery/TestFigure_Wave.json"] = FigureFiles.Clip("Wave", 40,
        [
            ("Hips", _ => Vector3.Zero),
            ("Hips/Spine/RightUpperArm", _ => new Vector3(0, 0, 150)),
            ("Hips/Spine/RightUpperArm/RightLowerArm", t => new Vector3(0, 0, (float)(25 + 30 * Sin(t)))),
            ("Hips/Spine/Head", t => new Vector3(0, 0, (float)(-8 * Sin(t)))),
        ], _ => 0.95f);
        // The second string of each pair is the clip's file name without its extension, not the
        // name inside the clip. Idle comes first and so becomes the default state.
        files["controllers/Gallery/TestFigureController.json"] = FigureFiles.Controller("TestFigure",
            [("Idle", "TestFigure_Idle"), ("Walk", "TestFigure_Walk"), ("Wave", "TestFigure_Wave")]);
        // Takes the same bone array as the mesh, so the template's objects and the skin's bones
        // cannot drift apart.
        files["templates/Gallery/TestFigure.json"] = FigureFiles.Template("TestFigure", "TestFigureController", "TestFigureMesh", bones);
    }

    // ---- the bending tube --------------------------------------------------------------------------------------

    private static void Tube(SortedDictionary<string, byte[]> files)
    {
        MeshBone[] bones = [new("Base", -1, Vector3.Zero), new("Bend", 0, new Vector3(0, 1, 0))];
        var b = new TubeMeshBuilder();
        var lower = Color.FromBytes(240, 200, 40);
        var upper = Color.FromBytes(220, 60, 40);
        // Below 0.8 the base moves it, above 1.2 the bend, between the two blend.
        BoneWeights At(double y) { double j = Math.Clamp((y - 0.8) / 0.4, 0, 1); return new BoneWeights(0, (float)(1 - j), 1, (float)j).Normalized(); }
        // At takes a height, and as each tube is one unit long, t and 1 + t serve directly. Both
        // tubes have a ring at y = 1 with the same radius and weights of 0.5 and 0.5, so the seam
        // stays closed while bending; the rings beside it, at 0.875 and 1.125, give the bend
        // 0.1875 and 0.8125.
        b.Tube(new(0, 0, 0), new(0, 1, 0), 9, 16, _ => 0.2, lower, t => At(t));
        b.Tube(new(0, 1, 0), new(0, 2, 0), 9, 16, _ => 0.2, upper, t => At(1 + t));
        files["meshes/Gallery/BendingTubeMesh.json"] = MeshFileWriter.Write(b.Build("BendingTube", bones));
        // The bend goes from 0 degrees at t = 0 to 70 at t = 0.5 and back. No height is passed, so
        // the tracks hold rotations alone.
        files["clips/Gallery/BendingTube_Bend.json"] = FigureFiles.Clip("Bend", 40,
        [
            ("Base", _ => Vector3.Zero),
            ("Base/Bend", t => new Vector3(0, 0, (float)(35 - 35 * Sin(t + 0.25)))),
        ]);
        files["controllers/Gallery/BendingTubeController.json"] = FigureFiles.Controller("BendingTube", [("Bend", "BendingTube_Bend")]);
        files["templates/Gallery/BendingTube.json"] = FigureFiles.Template("BendingTube", "BendingTubeController", "BendingTubeMesh", bones);
    }
}
