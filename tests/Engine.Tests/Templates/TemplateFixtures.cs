using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

// Small components and data types that the template tests instantiate. They live in this assembly, which the
// tests register with ComponentTypes.

public enum Gait
{
    Walk,
    Run,
    Swim,
}

/// <summary>Plain data held by a component: copied, never shared, by every instantiate.</summary>
public sealed class Settings
{
    public float Speed;
    public Vector3 Offset;
    public Gait Gait;
    public List<string> Tags = new();
}

/// <summary>A struct that holds a reference, so copying it needs more than assignment.</summary>
public struct Hook
{
    public int Strength;
    public Transform? Anchor;
}

/// <summary>An asset that copies share.</summary>
public sealed class FakeTexture(string address) : ISharedAsset
{
    public string Address { get; } = address;
}

public sealed class Body : Component
{
    public float Mass;
}

/// <summary>Every kind of reference and nested value a template can hold.</summary>
public sealed class Follower : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Body? Body;
    public Body[] Bodies = Array.Empty<Body>();
    public Settings Settings = new();
    public List<int> Path = new();
    public FakeTexture? Skin;
    public SceneObject? Outside;
    public Hook Hook;
}

/// <summary>Value conversions and the rules for which fields templates may set.</summary>
public sealed class Gadget : Component
{
    public int Count;
    public long Big;
    public double Ratio;
    public char Letter;
    public bool Flag;
    public string? Label;
    public int? Maybe;
    public Gait Gait;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Vector3[] Points = Array.Empty<Vector3>();
    public List<Settings> Stages = new();
    [TemplateField] private int m_Secret;
    private int m_Unmarked = 7;
    [NonSerialized] public int Scratch;
    public readonly int Fixed = 3;
    [field: TemplateField] public float Weight { get; set; }
    public int Property { get; set; }
    public Action? Callback;

    public int Secret
    {
        get => m_Secret;
        set => m_Secret = value;
    }

    public int Unmarked
    {
        get => m_Unmarked;
        set => m_Unmarked = value;
    }
}

/// <summary>Writes its creation, enabling and first frame into a journal, naming the partner it sees when created.</summary>
public sealed class Probe : Component
{
    [ThreadStatic] public static List<string>? Journal;

    public string Label = "";
    public Probe? Partner;

    protected override void OnCreate() =>
        Journal?.Add($"{Label}.Create(partner={(Partner == null ? "none" : Partner.Label)})");

    protected override void OnEnabled() => Journal?.Add($"{Label}.Enabled");

    protected override void OnFirstFrame() => Journal?.Add($"{Label}.FirstFrame");
}

internal static class Fixtures
{
    static Fixtures() => ComponentTypes.Register(typeof(Fixtures).Assembly);

    /// <summary>Makes sure this assembly's components are known (the static constructor runs once).</summary>
    public static void Register()
    {
    }

    /// <summary>Resolves "skins/..." addresses to one texture per address, so tests can check sharing.</summary>
    public static TemplateReadOptions WithTextures(Dictionary<string, FakeTexture> made) => new()
    {
        AssetResolver = (address, type) =>
        {
            if (type != typeof(FakeTexture) || !address.StartsWith("skins/", StringComparison.Ordinal)) return null;
            if (!made.TryGetValue(address, out var texture)) made[address] = texture = new FakeTexture(address);
            return texture;
        },
    };
}
