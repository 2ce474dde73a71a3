using System.Globalization;

namespace ContentBuilder.Models;

/// <summary>A vertex colour, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParse(string text, out Rgba colour)
    {
        colour = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value)) return false;
        colour = text.Length == 7
            ? new Rgba((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : new Rgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>Lighter (factor above 1) or darker, for the small shade steps that keep flat faces apart.</summary>
    public Rgba Shade(double factor) => new(Channel(R, factor), Channel(G, factor), Channel(B, factor), A);

    private static byte Channel(byte c, double factor) => (byte)Math.Clamp((int)Math.Round(c * factor), 0, 255);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}" + (A == 255 ? "" : $"{A:x2}");
}
