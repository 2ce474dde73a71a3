using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle: lower-left corner and size (+Y up).</summary>
public readonly record struct UIRectangle(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Center => Min + Size * 0.5f;

    public float Width => Size.X;

    public float Height => Size.Y;

    public bool Contains(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>The point at fractions <paramref name="fraction"/> of the rect (0,0 lower left, 1,1 upper right).</summary>
    public Vector2 PointAt(Vector2 fraction) => Min + Size * fraction;

    /// <summary>The overlap of two rects; of no size (at the nearer corner) when they do not overlap.</summary>
    public static UIRectangle Intersect(UIRectangle a, UIRectangle b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new UIRectangle(min, max - min);
    }

    /// <summary>The bounds of this rect's corners carried through <paramref name="matrix"/> (X and Y only).</summary>
    public static UIRectangle Bounds(UIRectangle rect, Matrix4x4 matrix)
    {
        var a = Transform(rect.Min, matrix);
        var b = Transform(new Vector2(rect.Max.X, rect.Min.Y), matrix);
        var c = Transform(rect.Max, matrix);
        var d = Transform(new Vector2(rect.Min.X, rect.Max.Y), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UIRectangle(min, max - min);
    }

    internal static Vector2 Transform(Vector2 point, Matrix4x4 matrix)
    {
        var p = Vector3.Transform(new Vector3(point, 0), matrix);
        return new Vector2(p.X, p.Y);
    }

    public override string ToString() => $"({Min.X:0.##}, {Min.Y:0.##}) {Size.X:0.##}×{Size.Y:0.##}";
}
