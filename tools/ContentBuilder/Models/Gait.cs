using ContentBuilder.Sounds;

namespace ContentBuilder.Models;

/// <summary>
/// Walk and run cycles made from a few numbers instead of key poses: legs swing with <see cref="Stride"/> degrees,
/// knees bend while a leg travels forward, arms swing against the legs, the body bobs twice a cycle and leans into
/// the motion. A biped alternates its legs; a quadruped trots (each front leg with the opposite hind leg); a
/// hopper bounces and squashes; a flyer beats its wings and hovers. One cycle is the clip's length, so it loops.
/// </summary>
public sealed record Gait
{
    public string Kind { get; init; } = "biped";

    public double Stride { get; init; } = 30;

    public double Knee { get; init; } = 40;

    public double Arms { get; init; } = 25;

    public double Elbow { get; init; } = 15;

    public double Bob { get; init; } = 0.04;

    public double Lean { get; init; } = 5;

    public double Twist { get; init; } = 5;

    public double Tail { get; init; } = 15;

    public double Head { get; init; } = 4;

    /// <summary>Hop height, or hover amplitude of a flyer.</summary>
    public double Height { get; init; } = 0.3;

    public double Squash { get; init; } = 0.2;

    public double Flap { get; init; } = 45;

    public static readonly string[] Settings = ["kind", "stride", "knee", "arms", "elbow", "bob", "lean", "twist", "tail", "head", "height", "squash", "flap", "pose"];

    /// <summary>The gait's contribution at <paramref name="cycle"/> (0..1) to the bones of a rig whose root is <paramref name="root"/>.</summary>
    public Dictionary<string, BonePose> At(double cycle, string root)
    {
        double s = DeterministicMath.Sin2Pi(cycle), c = DeterministicMath.Sin2Pi(cycle + 0.25);
        double s2 = DeterministicMath.Sin2Pi(2 * cycle);
        string B(string bone) => $"{root} {bone}";
        var pose = new Dictionary<string, BonePose>(StringComparer.Ordinal);
        void Turn(string bone, double x, double y = 0, double z = 0) => pose[B(bone)] = new BonePose(new Vec3(x, y, z));
        switch (Kind)
        {
            case "biped":
                // Negative turns about X swing a hanging limb forward (+Z).
                Turn("L Thigh", -Stride * s);
                Turn("R Thigh", Stride * s);
                Turn("L Calf", Knee * Math.Max(0, c));
                Turn("R Calf", Knee * Math.Max(0, -c));
                Turn("L Foot", -Knee * 0.3 * Math.Max(0, c));
                Turn("R Foot", -Knee * 0.3 * Math.Max(0, -c));
                Turn("L UpperArm", Arms * s, 0, -4);
                Turn("R UpperArm", -Arms * s, 0, 4);
                Turn("L Forearm", -Elbow - Elbow * 0.5 * Math.Max(0, -s));
                Turn("R Forearm", -Elbow - Elbow * 0.5 * Math.Max(0, s));
                Turn("Spine", Lean, Twist * s);
                Turn("Head", -Lean * 0.5 + Head * s2, -Twist * s * 0.5);
                pose[root] = new BonePose(Vec3.Zero, new Vec3(0, -Bob * s * s + Bob * 0.5, 0));
                break;
            case "quadruped":
                Turn("L UpperArm", -Stride * s);
                Turn("R Thigh", -Stride * s);
                Turn("R UpperArm", Stride * s);
                Turn("L Thigh", Stride * s);
                Turn("L Forearm", -Knee * Math.Max(0, c));
                Turn("R Calf", Knee * Math.Max(0, c));
                Turn("R Forearm", -Knee * Math.Max(0, -c));
                Turn("L Calf", Knee * Math.Max(0, -c));
                Turn("Spine", Lean * 0.3 * s2, Twist * s);
                Turn("Head", Head * s2);
                Turn("Tail", 0, Tail * s);
                pose[root] = new BonePose(Vec3.Zero, new Vec3(0, Bob * s2, 0));
                break;
            case "hop":
            {
                // Up for the first half of the cycle, squashed on the ground for the second.
                double air = Math.Max(0, s);
                double squash = Squash * Math.Max(0, -s);
                pose[root] = new BonePose(new Vec3(Lean * air, 0, 0), new Vec3(0, Height * air, 0));
                pose[B("Body")] = new BonePose(Vec3.Zero, null, new Vec3(1 + squash, 1 - squash + Squash * 0.5 * air, 1 + squash));
                Turn("Top", Head * s2);
                break;
            }
            case "flap":
                Turn("L Wing", 0, 0, -Flap * s);
                Turn("R Wing", 0, 0, Flap * s);
                Turn("L Wing1", 0, 0, -Flap * 0.5 * s);
                Turn("R Wing1", 0, 0, Flap * 0.5 * s);
                Turn("Body", Lean + Head * c);
                Turn("Tail", -Tail * c);
                pose[root] = new BonePose(Vec3.Zero, new Vec3(0, Height * c, 0));
                break;
        }
        return pose;
    }
}
