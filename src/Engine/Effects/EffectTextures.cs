using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Textures drawn in code for effects that name none: a soft round dot (particles without a "_BaseMap", blob
/// shadows). White, with the shape in the alpha channel, so the material's and particle's colours tint it.
/// </summary>
public static class EffectTextures
{
    private static readonly Lazy<Texture> s_SoftDot = new(() => SoftDot(64));

    /// <summary>The shared 64×64 soft dot.</summary>
    public static Texture SharedSoftDot => s_SoftDot.Value;

    /// <summary>Alpha falls smoothly from 1 at the centre to 0 at the edge.</summary>
    public static Texture SoftDot(int size)
    {
        var texture = new Texture(size, size, TextureFormat.Rgba32) { Name = "SoftDot" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            float a = 1f - d * d * (3f - 2f * d);
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
        }
        return texture;
    }
}
