using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A colour over a normalised time from 0 to 1, blended linearly between keys (alpha too) and held before the
/// first and after the last. Without keys it is opaque white, so it leaves what it multiplies as it is.
/// </summary>
public sealed class ColorGradient
{
    public List<ColorKey> Keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(params ColorKey[] keys) => Keys = new List<ColorKey>(keys);

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Linear(Color start, Color end) => new(new ColorKey(0f, start), new ColorKey(1f, end));

    public Color Evaluate(float t)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (!(t > keys[0].Time)) return keys[0].Color;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float f = span > 0f ? (t - a.Time) / span : 1f;
            return new Color(a.Color.R + (b.Color.R - a.Color.R) * f, a.Color.G + (b.Color.G - a.Color.G) * f,
                a.Color.B + (b.Color.B - a.Color.B) * f, a.Color.A + (b.Color.A - a.Color.A) * f);
        }
        return keys[n - 1].Color;
    }
}
