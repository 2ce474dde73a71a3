using System.Numerics;

namespace Engine.Navigation;

/// <summary>One box of build geometry in world space: a box of <see cref="Size"/> centred on the origin of <see cref="Transform"/>.</summary>
public readonly struct NavigationBuildSource
{
    public NavigationBuildSource(NavigationSourceKind kind, Matrix4x4 transform, Vector3 size)
    {
        Kind = kind;
        Transform = transform;
        Size = size;
    }

    public NavigationSourceKind Kind { get; }

    /// <summary>Local box space to world space (rotation, scale, translation).</summary>
    public Matrix4x4 Transform { get; }

    /// <summary>Full size of the box before <see cref="Transform"/>; a flat box (height 0) is a plane.</summary>
    public Vector3 Size { get; }

    /// <summary>An axis-aligned box in world space.</summary>
    public static NavigationBuildSource Box(NavigationSourceKind kind, Vector3 center, Vector3 size) =>
        new(kind, Matrix4x4.CreateTranslation(center), size);
}
