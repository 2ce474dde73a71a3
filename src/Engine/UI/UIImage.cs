using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rect filled with a texture tinted by the colour, or with the plain colour when there is no texture. With a
/// <see cref="FillMethod"/> only <see cref="FillAmount"/> (0..1) of it shows: a bar from one edge, or a sweep about
/// the centre.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private static readonly Vector2[] s_Corners = [new(1, 1), new(1, -1), new(-1, -1), new(-1, 1)];

    /// <summary>The sprite; null draws the plain colour.</summary>
    public Texture? Texture;

    public UIFillMethod FillMethod;

    public float FillAmount = 1f;

    /// <summary>Fill from the other edge, or sweep the other way.</summary>
    public bool FillReverse;

    protected override void FillMesh(UIMesh mesh, UIRectangle rect)
    {
        var color = EffectiveColor;
        float amount = float.IsFinite(FillAmount) ? Math.Clamp(FillAmount, 0f, 1f) : 0f;
        var fullUv = new UIRectangle(Vector2.Zero, Vector2.One);
        switch (FillMethod)
        {
            case UIFillMethod.None:
                AddQuad(mesh, rect, fullUv, color);
                break;
            case UIFillMethod.Horizontal or UIFillMethod.Vertical:
                if (amount <= 0f) return;
                bool horizontal = FillMethod == UIFillMethod.Horizontal;
                var keep = horizontal ? new Vector2(amount, 1f) : new Vector2(1f, amount);
                var start = FillReverse ? (horizontal ? new Vector2(1f - amount, 0f) : new Vector2(0f, 1f - amount)) : Vector2.Zero;
                var uv = new UIRectangle(start, keep);
                AddQuad(mesh, new UIRectangle(rect.PointAt(start), rect.Size * keep), uv, color);
                break;
            case UIFillMethod.Radial:
                AddSweep(mesh, rect, amount, color);
                break;
        }
    }

    /// <summary>
    /// A fan about the centre from straight up through <paramref name="amount"/> of a turn, out to the rect's edge:
    /// angles are those of the rect squashed to a square, so each eighth of a turn covers an eighth of the rect.
    /// </summary>
    private void AddSweep(UIMesh mesh, UIRectangle rect, float amount, Color color)
    {
        if (amount <= 0f) return;
        float mirror = FillReverse ? -1f : 1f;
        var half = rect.Size * 0.5f;
        var centre = rect.Center;
        int Add(Vector2 n) => mesh.AddVertex(centre + new Vector2(n.X * mirror, n.Y) * half, color,
            (new Vector2(n.X * mirror, n.Y) + Vector2.One) * 0.5f);

        int hub = Add(Vector2.Zero);
        int previous = Add(new Vector2(0, 1));
        float end = amount * 360f;
        for (int i = 0; i < s_Corners.Length; i++)
        {
            float cornerAngle = 45f + 90f * i;
            if (cornerAngle >= end) break;
            int corner = Add(s_Corners[i]);
            mesh.AddTriangle(hub, previous, corner);
            previous = corner;
        }
        float radians = end * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), MathF.Cos(radians));
        var edge = direction / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        mesh.AddTriangle(hub, previous, Add(edge));
    }
}
