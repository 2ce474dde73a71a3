using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A part of a texture to draw as a picture: <see cref="Rect"/> in texture pixels (origin at the lower left),
/// <see cref="Pivot"/> the fraction of the rect that sits at the owner's origin, <see cref="PixelsPerUnit"/> how
/// many texture pixels make one world unit, and <see cref="Border"/> the nine-slice margins in pixels (left,
/// bottom, right, top) that a sliced image keeps unstretched. Shared by every image that shows it.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private Sprite(Texture texture, UIRectangle rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; set; } = "";

    public Texture Texture { get; }

    public UIRectangle Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The rect in texture coordinates (0..1, origin at the lower left).</summary>
    public UIRectangle UvRect => new(Rect.Min / TextureSize, Rect.Size / TextureSize);

    /// <summary>The sprite in world units around its pivot: what a renderer of it at scale 1 covers.</summary>
    public UIRectangle Bounds
    {
        get
        {
            var size = Rect.Size / PixelsPerUnit;
            return new UIRectangle(-size * Pivot, size);
        }
    }

    private Vector2 TextureSize => new(Texture.Width, Texture.Height);

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>; the rect is kept inside the texture and
    /// the border inside the rect. Null, logged, for a rect of no area.
    /// </summary>
    public static Sprite? Create(Texture texture, UIRectangle rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var min = Vector2.Clamp(rect.Min, Vector2.Zero, new Vector2(texture.Width, texture.Height));
        var max = Vector2.Clamp(rect.Max, min, new Vector2(texture.Width, texture.Height));
        if (max.X <= min.X || max.Y <= min.Y)
        {
            Log.Current.Error($"Sprite of \"{texture.Name}\": the rect {rect} covers nothing of the {texture.Width}×{texture.Height} texture");
            return null;
        }
        var size = max - min;
        border = Vector4.Max(border, Vector4.Zero);
        border = new Vector4(MathF.Min(border.X, size.X), MathF.Min(border.Y, size.Y),
            MathF.Min(border.Z, size.X - MathF.Min(border.X, size.X)), MathF.Min(border.W, size.Y - MathF.Min(border.Y, size.Y)));
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) pixelsPerUnit = 100f;
        return new Sprite(texture, new UIRectangle(min, size), pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>The whole texture as a sprite, pivot at the centre unless given.</summary>
    public static Sprite Whole(Texture texture, Vector2? pivot = null, float pixelsPerUnit = 100f) =>
        Create(texture, new UIRectangle(Vector2.Zero, new Vector2(texture.Width, texture.Height)),
            pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit)!;

    /// <summary>
    /// Loads the texture at a content address and hands a whole-texture sprite of it to <paramref name="done"/> on
    /// the main thread in a later frame; null, with the content's message in the log, when it cannot be had.
    /// </summary>
    public static void Load(World world, string address, Action<Sprite?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        world.Content.LoadAsset<Texture>(address).Completed += handle =>
        {
            var sprite = handle.Result is { } texture ? Whole(texture) : null;
            if (sprite is not null) sprite.Name = address;
            done(sprite);
        };
    }

    public override string ToString() => $"Sprite {Name} {Rect}";
}
