using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The triangles a graphic draws, in screen pixels, rebuilt before each drawing; mesh effects (<see cref="UIMeshEffect"/>)
/// change them after the graphic has made them. A text's mesh is one quad over its text block, whose corner colours
/// tint the glyphs.
/// </summary>
public sealed class UIMesh
{
    public List<UIVertex> Vertices { get; } = new();

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public List<int> Indices { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv)
    {
        Vertices.Add(new UIVertex(position, color, uv));
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Lowest and highest corner of the vertices; zero when there are none.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (Vertices.Count == 0) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return (min, max);
    }
}
