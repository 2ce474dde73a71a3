using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rect filled with a sprite (or a whole texture) tinted by the colour, or with the plain colour when there is
/// neither. With a <see cref="FillMethod"/> only <see cref="FillAmount"/> (0..1) of it shows: a bar from one edge,
/// or a sweep about the centre. <see cref="UIImageType.Sliced"/> draws the sprite as nine slices: its border, in
/// sprite pixels at <see cref="ReferencePixelsPerUnit"/> canvas units per world unit, keeps its size (shrunk in
/// proportion when the rect is smaller than both borders together).
/// </summary>
public sealed class UIImage : UIGraphic
{
    private static readonly Vector2[] s_Corners = [new(1, 1), new(1, -1), new(-1, -1), new(-1, 1)];

    /// <summary>Canvas units per world unit of a sprite: a sprite of 100 pixels per unit shows one canvas unit per pixel.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>The picture; takes the place of <see cref="Texture"/> when set.</summary>
    public Sprite? Sprite;

    /// <summary>A whole texture, for images without a sprite; null with no sprite draws the plain colour.</summary>
    public Texture? Texture;

    public UIImageType Type;

    /// <summary>What is drawn from: the sprite's texture, else <see cref="Texture"/>.</summary>
    public Texture? MainTexture => Sprite?.Texture ?? Texture;

    /// <summary>Sets the rect's size to the sprite's at the reference scale (no sprite: nothing).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        Rect.Size = Sprite.Rect.Size * (ReferencePixelsPerUnit / Sprite.PixelsPerUnit);
    }

    public UIFillMethod FillMethod;

    public float FillAmount = 1f;

    /// <summary>Fill from the other edge, or sweep the other way.</summary>
    public bool FillReverse;

    protected override void FillMesh(UIMesh mesh, UIRectangle rect)
    {
        var color = EffectiveColor;
        if (Type == UIImageType.Sliced && Sprite is { HasBorder: true } sliced && FillMethod == UIFillMethod.None)
        {
            AddSliced(mesh, rect, sliced, color);
            return;
        }
        int first = mesh.Vertices.Count;
        FillSimple(mesh, rect, color);
        if (Sprite is null) return;
        // The fills work in the unit square of texture coordinates; carry them into the sprite's part.
        var uvRect = Sprite.UvRect;
        var vertices = mesh.Vertices;
        for (int i = first; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Uv = uvRect.Min + v.Uv * uvRect.Size;
            vertices[i] = v;
        }
    }

    /// <summary>Nine quads: columns and rows cut at the border, in canvas units and in texture coordinates.</summary>
    private static void AddSliced(UIMesh mesh, UIRectangle rect, Sprite sprite, Color color)
    {
        float unit = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var b = sprite.Border;
        float left = b.X * unit, bottom = b.Y * unit, right = b.Z * unit, top = b.W * unit;
        float sx = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        float sy = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.Min.X, rect.Min.X + left * sx, rect.Max.X - right * sx, rect.Max.X];
        Span<float> ys = [rect.Min.Y, rect.Min.Y + bottom * sy, rect.Max.Y - top * sy, rect.Max.Y];
        var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
        var r = sprite.Rect;
        Span<float> us = [r.Min.X / tex.X, (r.Min.X + b.X) / tex.X, (r.Max.X - b.Z) / tex.X, r.Max.X / tex.X];
        Span<float> vs = [r.Min.Y / tex.Y, (r.Min.Y + b.Y) / tex.Y, (r.Max.Y - b.W) / tex.Y, r.Max.Y / tex.Y];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
            var quad = new UIRectangle(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1] - xs[col], ys[row + 1] - ys[row]));
            var uv = new UIRectangle(new Vector2(us[col], vs[row]), new Vector2(us[col + 1] - us[col], vs[row + 1] - vs[row]));
            AddQuad(mesh, quad, uv, color);
        }
    }

    private void FillSimple(UIMesh mesh, UIRectangle rect, Color color)
    {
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
