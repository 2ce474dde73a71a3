using Engine.Rendering;
using Engine.UI;

namespace GameFramwork;

/// <summary>
/// A vertical two-colour gradient over a UI text or image: each vertex of the rebuilt mesh takes the colour between
/// <see cref="bottomColor"/> at the lowest vertex and <see cref="topColor"/> at the highest by its height, mixed in
/// 8-bit steps, and keeps its own alpha. A mesh of no height takes the top colour; an empty mesh is left alone.
/// </summary>
public class ColorGradient : UIMeshEffect
{
    public Color topColor = Color.White;
    public Color bottomColor = Color.Black;

    public override void ModifyMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Count == 0) return;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in vertices)
        {
            low = MathF.Min(low, v.Position.Y);
            high = MathF.Max(high, v.Position.Y);
        }
        float range = high - low;
        var (tr, tg, tb, _) = topColor.ToBytes();
        var (br, bg, bb, _) = bottomColor.ToBytes();
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            float t = range > 0f ? (v.Position.Y - low) / range : 1f;
            v.Color = new Color(Mix(br, tr, t) / 255f, Mix(bg, tg, t) / 255f, Mix(bb, tb, t) / 255f, v.Color.A);
            vertices[i] = v;
        }
    }

    private static int Mix(byte from, byte to, float t) => (int)MathF.Round(from + (to - from) * t);
}
