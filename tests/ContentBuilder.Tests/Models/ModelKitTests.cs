using System.Numerics;
using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class ModelKitTests
{
    private static readonly Rgba s_Red = new(255, 0, 0);

    public static TheoryData<string, double> ClosedShapes => new()
    {
        // name, six times the volume it should enclose (a faceted shape encloses a little less than its round ideal)
        { "box 1×2×3", 36 },
        { "tapered box", 6 * (1.0 / 3 * 1 * (1 + 0.25 + 0.5)) },
        { "cylinder r 0.5 h 2", 6 * Math.PI * 0.25 * 2 },
        { "cone r 1 h 3", 6 * Math.PI * 3 / 3 },
        { "sphere r 1", 6 * 4 / 3.0 * Math.PI },
        { "icosphere r 1", 6 * 4 / 3.0 * Math.PI },
        { "capsule r 0.5 h 2", 6 * (Math.PI * 0.25 * 1 + 4 / 3.0 * Math.PI * 0.125) },
        { "dome r 1", 6 * 2 / 3.0 * Math.PI },
        { "star extrusion", 0 },
        { "mirrored box", 36 },
    };

    private static Shape Make(string name) => name switch
    {
        "box 1×2×3" => Primitives.Box(new Vec3(1, 2, 3), s_Red),
        "tapered box" => Primitives.Box(new Vec3(1, 1, 1), s_Red, 0.5, 0.5),
        "cylinder r 0.5 h 2" => Primitives.Cylinder(0.5, 0.5, 2, 24, s_Red),
        "cone r 1 h 3" => Primitives.Cylinder(1, 0, 3, 24, s_Red),
        "sphere r 1" => Primitives.Sphere(1, 24, 12, s_Red),
        "icosphere r 1" => Primitives.Icosphere(1, 2, s_Red),
        "capsule r 0.5 h 2" => Primitives.Capsule(0.5, 2, 24, s_Red),
        "dome r 1" => Primitives.Dome(1, 24, 8, s_Red),
        "star extrusion" => Primitives.Extrusion([(0, 1), (0.3, 0.3), (1, 0), (0.3, -0.3), (0, -1), (-0.3, -0.3), (-1, 0), (-0.3, 0.3)], 0.5, s_Red),
        _ => Primitives.Box(new Vec3(1, 2, 3), s_Red).Transformed(new Vec3(-1, 1, 1), Rotation.FromEuler(new Vec3(10, 20, 30)), new Vec3(5, 0, 0)),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void PrimitivesAreClosedWithEveryFaceOutwards(string name, double volume6)
    {
        var shape = Make(name);
        // Outward faces give a positive enclosed volume; a face wound the wrong way would subtract from it.
        Assert.True(shape.SignedVolume6() > 0, $"{name}: faces point inwards");
        if (volume6 > 0) Assert.InRange(shape.SignedVolume6(), volume6 * 0.93, volume6 * 1.0001);
        foreach (var face in shape.Faces)
        {
            var centre = (face.A + face.B + face.C) / 3;
            // Every face of these convex and star-shaped solids looks away from the solid's middle line.
            var (min, max) = shape.Bounds();
            var middle = new Vec3((min.X + max.X) / 2, centre.Y, (min.Z + max.Z) / 2);
            if (name is not ("tapered box" or "star extrusion")) Assert.True(Vec3.Dot(face.Normal, centre - middle) >= -1e-9, $"{name}: a face looks inwards");
        }
    }

    [Fact]
    public void RotationsTurnPointsAsTheEngineDoesAndSwingHangingLimbsForwardForNegativeX()
    {
        foreach (var euler in new[] { new Vec3(-90, 0, 0), new Vec3(30, -45, 10), new Vec3(170, 80, -120) })
        {
            var q = Rotation.FromEuler(euler);
            var engine = new Quaternion((float)q.X, (float)q.Y, (float)q.Z, (float)q.W);
            var p = new Vec3(0.3, -1, 0.2);
            var expected = Vector3.Transform(new Vector3(0.3f, -1, 0.2f), engine);
            var turned = q.Rotate(p);
            Assert.Equal(expected.X, turned.X, 5);
            Assert.Equal(expected.Y, turned.Y, 5);
            Assert.Equal(expected.Z, turned.Z, 5);
        }
        // The clips' convention: −90° about X brings an arm hanging down (−Y) to point forward (+Z).
        var forward = Rotation.FromEuler(new Vec3(-90, 0, 0)).Rotate(new Vec3(0, -1, 0));
        Assert.Equal((0, 0, 1), (Math.Round(forward.X, 9), Math.Round(forward.Y, 9), Math.Round(forward.Z, 9)));
    }

    [Fact]
    public void SkinWeightsFollowThePartsBoneAndBlendIntoTheParentNearTheJoint()
    {
        var skeleton = new Skeleton();
        Assert.True(skeleton.TryAdd("Root", "", Vec3.Zero, out _));
        Assert.True(skeleton.TryAdd("Arm", "Root", new Vec3(0, 1, 0), out _));
        Assert.False(skeleton.TryAdd("Arm", "Root", Vec3.Zero, out var twice));
        Assert.Contains("second bone", twice);
        // A column from the joint (y = 1) up to y = 2 on the arm, blending over 0.5 units.
        var arm = Primitives.Box(new Vec3(0.2, 1, 0.2), s_Red).Transformed(Vec3.One, Rotation.Identity, new Vec3(0, 1.5, 0)).OnBone("Arm", 0.5);
        var mesh = Skinning.Bind(arm, skeleton, out _)!;
        Assert.Equal(-1, Skinning.FirstBadVertex(mesh, skeleton.Bones.Count));
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            int at = v * ModelMesh.Influences;
            Assert.Equal(1f, mesh.Weights![at] + mesh.Weights[at + 1] + mesh.Weights[at + 2] + mesh.Weights[at + 3]);
            Assert.Equal(1, mesh.Joints![at]);
            double d = (mesh.Positions[v] - new Vec3(0, 1, 0)).Length;
            if (d >= 0.5) Assert.Equal(1f, mesh.Weights[at]);
            else Assert.Equal((0, (float)(0.5 + 0.5 * d / 0.5)), (mesh.Joints[at + 1], mesh.Weights[at]));
        }
        // A part on a bone the skeleton lacks is refused by name; a broken weight is found.
        Assert.Null(Skinning.Bind(arm.OnBone("Leg", 0), new Skeleton(), out var missing));
        Assert.Equal("Arm", missing);
        mesh.Weights![5 * ModelMesh.Influences] = 0.7f;
        Assert.Equal(5, Skinning.FirstBadVertex(mesh, skeleton.Bones.Count));
    }

    [Fact]
    public void AFracturedRockIsMadeOfClosedFragmentsThatFillIt()
    {
        var radii = new Vec3(1, 0.8, 0.9);
        var fragments = Fracture.Break(radii, 6, 3, s_Red, Rgba.White);
        Assert.InRange(fragments.Count, 4, 6);
        double whole = 0;
        foreach (var (centre, shape) in fragments)
        {
            Assert.True(shape.SignedVolume6() > 0, "a fragment is open or inside out");
            whole += shape.SignedVolume6();
            Assert.Contains(shape.Faces, f => f.Colour == Rgba.White); // every fragment shows a cut face
            Assert.True(centre.Y > 0, "the rock sits on the ground");
        }
        // The fragments shrink by 3 % each way to stay apart; together they hold the rock with its flat bottom.
        double hull = 6 * 4 / 3.0 * Math.PI * radii.X * radii.Y * radii.Z;
        Assert.InRange(whole, hull * 0.97 * 0.97 * 0.97 * 0.75, hull * 0.97 * 0.97 * 0.97);
        Assert.Equal(fragments.Select(f => f.Shape.TriangleCount), Fracture.Break(radii, 6, 3, s_Red, Rgba.White).Select(f => f.Shape.TriangleCount));
    }

    [Fact]
    public void JitterMovesSharedCornersTogetherSoTheSurfaceStaysClosed()
    {
        var rock = Primitives.Icosphere(1, 1, s_Red).Jittered(0.2, 7);
        var corners = rock.Faces.SelectMany(f => new[] { f.A, f.B, f.C }).Distinct().Count();
        Assert.Equal(42, corners); // the icosphere's 42 corners, each still one point
        Assert.NotEqual(Primitives.Icosphere(1, 1, s_Red).SignedVolume6(), rock.SignedVolume6());
        Assert.Equal(rock.SignedVolume6(), Primitives.Icosphere(1, 1, s_Red).Jittered(0.2, 7).SignedVolume6());
    }
}
