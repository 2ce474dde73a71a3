using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A vertical colour gradient over a graphic: each vertex takes the colour between <see cref="BottomColor"/> at the
/// mesh's lowest point and <see cref="TopColor"/> at its highest, by its height, mixed in 8-bit steps; the vertex
/// keeps its own alpha. A flat mesh (no height) takes the top colour.
/// </summary>
public sealed class UIGradient : UIMeshEffect
{
    public Color TopColor = Color.White;
    public Color BottomColor = Color.Black;

    public override void ModifyMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Count == 0) return;
        var (min, max) = mesh.Bounds();
        float height = max.Y - min.Y;
        var (tr, tg, tb, _) = TopColor.ToBytes();
        var (br, bg, bb, _) = BottomColor.ToBytes();
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            float t = height > 0 ? (v.Position.Y - min.Y) / height : 1f;
            v.Color = new Color(Mix(br, tr, t) / 255f, Mix(bg, tg, t) / 255f, Mix(bb, tb, t) / 255f, v.Color.A);
            vertices[i] = v;
        }
    }

    private static int Mix(byte from, byte to, float t) => (int)MathF.Round(from + (to - from) * t);
}
