/*
 * Builds one merged Shape from a JSON array of parts. ReadTop starts at depth 0 and ReadArray
 * hands each element to ReadPart, which picks Primitive, a nested ReadArray or Piece, then applies
 * jitter, placement, repeats, bone and mirror in that fixed order. Problems are reported through
 * m_Current and reading goes on with an empty shape or a default, so one run can gather several of
 * them. Piece swaps m_Current and m_Expanding while it expands and puts both back before it
 * returns.
 */
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Turns an array of part descriptions into one <see cref="Shape"/>. A part is one primitive ("box", "sphere",
/// "dome", "ico", "cylinder", "cone", "capsule", "lathe", "extrude"), a group ("parts"), or a named piece
/// ("piece"), with "at", "rot" (degrees), "scale", "colour", "shade", "jitter"/"seed", "repeat" with
/// "step"/"turn", and "mirror" (a copy reflected across X). On a rigged model a top-level part names its "bone"
/// (and an optional "blend" distance for skinning); "at" is then measured from that bone's head, and a mirrored
/// copy moves to the bone of the other side (" L " ↔ " R ").
/// </summary>
internal sealed class PartReader
{
    /// <summary>
    /// Limits the depth counter, which starts at 0 and grows by one for each group or piece
    /// entered. A group inside a part at depth 7 still opens; its own parts sit at depth 8 and may
    /// only be primitives.
    /// </summary>
    private const int MaximumDepth = 8;

    /// <summary>
    /// Exactly one of these names must appear in a part, and the one found selects the branch in
    /// ReadPart or Primitive.
    /// </summary>
    private static readonly string[] s_ShapeKeys = ["box", "sphere", "dome", "ico", "cylinder", "cone", "capsule", "lathe", "extrude", "parts", "piece"];

    /// <summary>
    /// Field names that CheckNames is given for a part, so a new field has to be added here as well
    /// as read. It must stay below s_ShapeKeys, because static initializers run in textual order
    /// and the spread needs that array.
    /// </summary>
    private static readonly HashSet<string> s_Known =
    [
        .. s_ShapeKeys, "at", "rot", "scale", "colour", "shade", "jitter", "seed", "repeat", "step", "turn", "mirror", "bone",
        "blend", "sides", "rings", "detail", "taper", "to", "depth", "comment",
    ];

    private readonly DescriptionFile m_File;
    private readonly PaletteSet m_Palettes;
    private readonly PieceLibrary m_Pieces;
    private readonly string m_Palette;
    private readonly Skeleton? m_Skeleton;
    private readonly bool m_BonesInModelSpace;
    /// <summary>
    /// Names of the pieces being expanded, outermost first to open, which is how a piece that leads
    /// back to itself is found.
    /// </summary>
    private readonly Stack<string> m_Expanding = new();
    /// <summary>
    /// The file that problems are reported against: the model's own, or a piece's while its parts
    /// are being read.
    /// </summary>
    private DescriptionFile m_Current;

    /// <param name="skeleton">The rig whose bones parts may name; null where parts name none.</param>
    /// <param name="bonesInModelSpace">True for skinned models (parts placed from the bone's head in model space); false for rigid rigs, whose parts stay in the bone's own space.</param>
    public PartReader(DescriptionFile file, PaletteSet palettes, PieceLibrary pieces, string palette, Skeleton? skeleton, bool bonesInModelSpace)
    {
        m_File = file;
        m_Current = file;
        m_Palettes = palettes;
        m_Pieces = pieces;
        m_Palette = palette;
        m_Skeleton = skeleton;
        m_BonesInModelSpace = bonesInModelSpace;
    }

    /// <summary>Every part of the array merged, in order; with a rig, faces carry their bone.</summary>
    public Shape ReadTop(JsonElement parts, string place) => ReadArray(parts, place, Rgba.White, 0, top: true);

    /// <summary>
    /// Colour and depth flow down from the enclosing part. A value that is not an array reports a
    /// problem and gives an empty shape, which the caller can append like any other.
    /// </summary>
    private Shape ReadArray(JsonElement parts, string place, Rgba colour, int depth, bool top)
    {
        var shape = new Shape();
        if (parts.ValueKind != JsonValueKind.Array)
        {
            m_Current.Error(place, "parts are an array");
            return shape;
        }
        int i = 0;
        foreach (var part in parts.EnumerateArray())
            shape.Append(ReadPart(part, DescriptionFile.Index(place, i++), colour, depth, top));
        return shape;
    }

    private Shape ReadPart(JsonElement part, string place, Rgba inherited, int depth, bool top)
    {
        // This local stays valid for the whole method, since Piece restores m_Current before it
        // returns.
        var f = m_Current;
        if (!f.IsObject(part, place, "a part")) return new Shape();
        f.CheckNames(part, place, s_Known);
        // Looking up properties needs an object, hence the IsObject test first. A part with no
        // shape key, or with two such as "box" and "sphere", is reported and adds no faces.
        var kinds = s_ShapeKeys.Where(k => part.TryGetProperty(k, out _)).ToList();
        if (kinds.Count != 1)
        {
            f.Error(place, $"a part has exactly one of {string.Join(", ", s_ShapeKeys)}");
            return new Shape();
        }
        var colour = Colour(part, place, inherited);
        // Read for every kind, even those with no use for it.
        int sides = f.Whole(part, place, "sides", 8, 3, 32);
        var shape = kinds[0] switch
        {
            "parts" => depth >= MaximumDepth ? TooDeep(place) : ReadArray(part.GetProperty("parts"), DescriptionFile.Join(place, "parts"), colour, depth + 1, top: false),
            "piece" => Piece(part, place, colour, depth),
            _ => Primitive(kinds[0], part, place, colour, sides),
        };
        // Jitter comes before placement and repeating, so it acts in the part's own space and all
        // repeats share the same irregular form.
        if (part.TryGetProperty("jitter", out var jitter))
            shape = shape.Jittered(f.NumberOf(jitter, DescriptionFile.Join(place, "jitter"), 0, 0, 10), f.Whole(part, place, "seed", 1, int.MinValue, int.MaxValue));

        var scale = f.Vector(part, place, "scale", Vec3.One, uniform: true);
        var rotation = Rotation.FromEuler(f.Vector(part, place, "rot", Vec3.Zero));
        var at = f.Vector(part, place, "at", Vec3.Zero);
        if (part.TryGetProperty("to", out _) && kinds[0] is not ("cylinder" or "cone" or "capsule"))
            f.Error(DescriptionFile.Join(place, "to"), "only a cylinder, cone or capsule runs \"to\" a point");
        else if (part.TryGetProperty("to", out _))
            rotation = Rotation.FromEuler(f.Vector(part, place, "rot", Vec3.Zero)) * AlongAxis(f.Vector(part, place, "to", Vec3.AxisY) - at);
        shape = shape.Transformed(scale, rotation, at);

        if (part.TryGetProperty("repeat", out var repeat))
        {
            int count = f.WholeOf(repeat, DescriptionFile.Join(place, "repeat"), 1, 1, 64);
            var step = f.Vector(part, place, "step", Vec3.Zero);
            var turn = f.Vector(part, place, "turn", Vec3.Zero);
            var copies = new Shape();
            // Each copy is made from the first placed shape, not from the copy before it: with
            // "repeat" 3, "step" [2, 0, 0] and "turn" [0, 90, 0], the copies get offsets 0, 2 and
            // 4 and turns of 0, 90 and 180 degrees. Copy 0 stays as placed.
            for (int c = 0; c < count; c++)
                copies.Append(shape.Transformed(Vec3.One, Rotation.FromEuler(turn * c), step * c));
            shape = copies;
        }

        string bone = f.String(part, place, "bone");
        if (bone.Length > 0)
        {
            // Bones are named at the top only. Nested parts are merged by then, and OnBone
            // receives the whole shape of the top-level part.
            if (!top) f.Error(DescriptionFile.Join(place, "bone"), "only a top-level part names a bone");
            else if (m_Skeleton is null) f.Error(DescriptionFile.Join(place, "bone"), "this model has no rig to name bones of");
            else if (!m_Skeleton.Contains(bone)) f.Error(DescriptionFile.Join(place, "bone"), $"the rig has no bone \"{bone}\"");
            else
            {
                // Only the head's position is added, with no rotation of the bone. Since this
                // follows the repeat step, steps and turns are worked out relative to the bone's
                // head.
                if (m_BonesInModelSpace) shape = shape.Transformed(Vec3.One, Rotation.Identity, m_Skeleton.WorldPosition(m_Skeleton.IndexOf(bone)));
                shape = shape.OnBone(bone, f.Number(part, place, "blend", 0, 0, 10));
            }
        }
        else if (top && m_Skeleton is not null)
            f.Error(place, "a part of a rigged model names its \"bone\"");

        // Last, so the copy covers all repeats and, on a skinned model, reflects across the
        // model's X = 0 rather than the bone's head. Inside a group no bone is set yet, so both
        // halves go to the bone that the top-level part names.
        if (f.Bool(part, place, "mirror"))
        {
            var mirrored = new Shape();
            foreach (var face in shape.Transformed(new Vec3(-1, 1, 1), Rotation.Identity, Vec3.Zero).Faces)
                mirrored.Add(face with { Bone = OtherSide(face.Bone) });
            // A bone without a side maps to itself, so a centre bone passes this test.
            if (m_Skeleton is not null && bone.Length > 0 && !m_Skeleton.Contains(OtherSide(bone)))
                f.Error(DescriptionFile.Join(place, "mirror"), $"the rig has no bone \"{OtherSide(bone)}\" for the mirrored copy");
            shape.Append(mirrored);
        }
        return shape;
    }

    /// <summary>The rotation taking +Y onto <paramref name="direction"/>.</summary>
    private static Rotation AlongAxis(Vec3 direction)
    {
        var d = direction.Normalized();
        if (d == Vec3.Zero) return Rotation.Identity;
        // For a direction of +X the axis is (0, 0, -1) and cos is 0, so w and the axis length both
        // become about 0.707: a quarter turn about -Z, which takes +Y onto +X.
        var axis = Vec3.Cross(Vec3.AxisY, d);
        double cos = Vec3.Dot(Vec3.AxisY, d);
        // Parallel to Y the cross product vanishes and gives no axis. Straight up needs no turn;
        // straight down takes a half turn about X, which is perpendicular to Y.
        if (axis.Length < 1e-9) return cos > 0 ? Rotation.Identity : Rotation.AboutAxis(Vec3.AxisX, 180);
        // Half-angle form, free of inverse trigonometry: q = (axis·sin(θ/2), cos(θ/2)) from cos θ.
        double w = Math.Sqrt((1 + cos) / 2);
        var v = axis.Normalized() * Math.Sqrt((1 - cos) / 2);
        return new Rotation(v.X, v.Y, v.Z, w);
    }

    /// <summary>
    /// Swaps the side marker, as in "Arm L Up" to "Arm R Up", and returns a name without one
    /// unchanged. The spaces are part of the marker, so "Arm L" at the end of a name does not
    /// count. Rig makes its twins with this too, which keeps both in step.
    /// </summary>
    public static string OtherSide(string bone) =>
        bone.Contains(" L ", StringComparison.Ordinal) ? bone.Replace(" L ", " R ", StringComparison.Ordinal)
        : bone.Contains(" R ", StringComparison.Ordinal) ? bone.Replace(" R ", " L ", StringComparison.Ordinal)
        : bone;

    private Shape TooDeep(string place)
    {
        m_Current.Error(place, $"groups nest more than {MaximumDepth} deep");
        return new Shape();
    }

    private Shape Piece(JsonElement part, string place, Rgba colour, int depth)
    {
        string name = m_Current.String(part, place, "piece");
        if (!m_Pieces.TryGet(name, out var piece))
        {
            m_Current.Error(DescriptionFile.Join(place, "piece"), $"no piece \"{name}\" in models/pieces");
            return new Shape();
        }
        // If piece A uses B and B uses A, the stack holds A and B when A comes up again, and
        // expansion stops there. Without this the recursion would go on until the depth limit.
        if (m_Expanding.Contains(name) || depth >= MaximumDepth)
        {
            m_Current.Error(DescriptionFile.Join(place, "piece"), $"the piece \"{name}\" uses itself");
            return new Shape();
        }
        // Problems inside the piece are the piece file's, at the piece's own place.
        var outer = m_Current;
        m_Current = new DescriptionFile(piece.File, m_File.Errors);
        m_Expanding.Push(name);
        // The colour passes into the piece, and top is false, so a part inside it that names a
        // "bone" is reported.
        var shape = ReadArray(piece.Parts, piece.Place, colour, depth + 1, top: false);
        m_Expanding.Pop();
        m_Current = outer;
        return shape;
    }

    /// <summary>
    /// A named colour replaces the inherited one, shade included, while "shade" alone multiplies
    /// it: white under a group's 0.5 gives 128 a channel, and a child's 0.5 then gives 64.
    /// </summary>
    private Rgba Colour(JsonElement part, string place, Rgba inherited)
    {
        var colour = inherited;
        if (part.TryGetProperty("colour", out var c))
        {
            if (c.ValueKind != JsonValueKind.String || !m_Palettes.TryResolve(m_Palette, c.GetString()!, out colour))
            {
                m_Current.Error(DescriptionFile.Join(place, "colour"), $"{c.GetRawText()} is neither \"#rrggbb\" nor a colour of the palettes \"{m_Palette}\" or \"{PaletteSet.Common}\"");
                // The failed lookup may have overwritten the out variable, so the inherited colour
                // is put back.
                colour = inherited;
            }
        }
        if (part.TryGetProperty("shade", out var shade))
            colour = colour.Shade(m_Current.NumberOf(shade, DescriptionFile.Join(place, "shade"), 1, 0, 4));
        return colour;
    }

    private Shape Primitive(string kind, JsonElement part, string place, Rgba colour, int sides)
    {
        var f = m_Current;
        var value = part.GetProperty(kind);
        string at = DescriptionFile.Join(place, kind);
        int rings = f.Whole(part, place, "rings", 3, 1, 16);
        switch (kind)
        {
            case "box":
            {
                var size = f.VectorOf(value, at, Vec3.One, uniform: true);
                // Two factors for the top face in X and Z: size [2, 1, 2] with taper [0.5, 0.5]
                // keeps a 2 by 2 base under a 1 by 1 top.
                var taper = part.TryGetProperty("taper", out var t) ? f.Numbers(t, DescriptionFile.Join(place, "taper"), 2, 2) ?? [1, 1] : [1, 1];
                return Primitives.Box(size, colour, taper[0], taper[1]);
            }
            case "sphere" or "dome":
            {
                double radius = f.NumberOf(value, at, 0.5, 0.001, 1000);
                return kind == "sphere" ? Primitives.Sphere(radius, sides, rings, colour) : Primitives.Dome(radius, sides, rings, colour);
            }
            case "ico":
                return Primitives.Icosphere(f.NumberOf(value, at, 0.5, 0.001, 1000), f.Whole(part, place, "detail", 0, 0, 2), colour);
            case "cylinder" or "cone" or "capsule":
            {
                // NaN marks a missing "to", which keeps it apart from a true length of 0.
                double length = part.TryGetProperty("to", out _)
                    ? (f.Vector(part, place, "to", Vec3.AxisY) - f.Vector(part, place, "at", Vec3.Zero)).Length
                    : double.NaN;
                // A cylinder takes bottom radius, top radius and an optional height; a cone or
                // capsule takes a radius and an optional height.
                var numbers = f.Numbers(value, at, kind == "cylinder" ? 2 : 1, kind == "cylinder" ? 3 : 2) ?? [0.5, 1];
                return kind switch
                {
                    "cylinder" => Primitives.Cylinder(numbers[0], numbers[1], Height(numbers, 2, length, at), sides, colour),
                    "cone" => Primitives.Cylinder(numbers[0], 0, Height(numbers, 1, length, at), sides, colour),
                    _ => Primitives.Capsule(numbers[0], Height(numbers, 1, length, at), sides, colour),
                };
            }
            case "lathe":
            {
                var profile = f.Pairs(value, at, 2);
                return profile is null ? new Shape() : Primitives.Lathe(profile, sides, colour);
            }
            // Only "extrude" arrives here, as ReadPart handles "parts" and "piece" itself.
            default:
            {
                var polygon = f.Pairs(value, at, 3);
                return polygon is null ? new Shape() : Primitives.Extrusion(polygon, f.Number(part, place, "depth", 0.1, 0.0001, 1000), colour);
            }
        }
    }

    /// <summary>The height from the numbers' slot <paramref name="index"/>, or from "to" when the numbers leave it out.</summary>
    private double Height(double[] numbers, int index, double length, string place)
    {
        // A written height wins over "to", which then only sets the direction. Cylinder numbers
        // [0.2, 0.1] with "at" [0, 0, 0] and "to" [0, 4, 0] give 4.
        if (numbers.Length > index) return numbers[index];
        if (!double.IsNaN(length)) return length;
        m_Current.Error(place, "give the height as the last number, or an end point \"to\"");
        return 1;
    }
}
