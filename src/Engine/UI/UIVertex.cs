using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A corner of a graphic's triangles: screen pixels (origin lower left), colour, and texture coordinates (0..1, origin lower left).</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }
}
