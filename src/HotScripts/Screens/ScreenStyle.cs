using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using System.Numerics;

namespace HotScripts.Screens;

/// <summary>
/// The one look of every screen: a warm dusk palette, the text sizes, and the rounded sprites panels, buttons and
/// bars are cut from (drawn in code once per world, so the screens need no picture files). Every size is in
/// canvas units of a canvas 720 units high.
/// </summary>
public sealed class ScreenStyle
{
    public static readonly Color PanelColor = Color.Parse("#1c2a33f0");
    public static readonly Color PanelEdgeColor = Color.Parse("#e2b866");
    public static readonly Color SubPanelColor = Color.Parse("#2b3d48e6");
    public static readonly Color ShadeColor = Color.Parse("#0a1014b0");
    public static readonly Color TextColor = Color.Parse("#fff6d8");
    public static readonly Color MutedTextColor = Color.Parse("#c9c0a8");
    public static readonly Color GoldColor = Color.Parse("#ffd66b");
    public static readonly Color OutlineColor = Color.Parse("#1a1208");
    public static readonly Color PrimaryButtonColor = Color.Parse("#5c9e4e");
    public static readonly Color SecondaryButtonColor = Color.Parse("#4a6577");
    public static readonly Color DangerButtonColor = Color.Parse("#b0533f");
    public static readonly Color ChosenButtonColor = Color.Parse("#d39a3a");
    public static readonly Color TrackColor = Color.Parse("#0e161bd0");
    public static readonly Color LifeColor = Color.Parse("#d9534f");
    public static readonly Color EnergyColor = Color.Parse("#4fa3d9");
    public static readonly Color StrengthColor = Color.Parse("#8fcf5a");
    public static readonly Color ProgressColor = Color.Parse("#f0c24b");

    public const int TitleSize = 44;
    public const int HeadingSize = 34;
    public const int BodySize = 26;
    public const int SmallSize = 21;
    public const int ButtonTextSize = 28;

    /// <summary>Canvas height every screen is laid out for; wider or narrower windows keep the anchors.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>The narrowest canvas the screens are laid out for (a 16:10 window): a window narrower than that
    /// (4:3, or resized tall) shrinks the screens to fit its width, so panels anchored to the two sides keep apart.</summary>
    public const float ReferenceWidth = 1152f;

    private ScreenStyle()
    {
        Panel = Rounded("ScreenPanel", 64, 18);
        Button = Rounded("ScreenButton", 48, 14);
        Bar = Rounded("ScreenBar", 24, 8);
        Heart = Icon("ScreenHeart", static (x, y) =>
        {
            // The heart curve (x² + y² − 1)³ ≤ x² y³, its point down.
            float hx = x * 1.3f, hy = y * 1.3f + 0.15f;
            float a = hx * hx + hy * hy - 1f;
            return a * a * a - hx * hx * hy * hy * hy <= 0f;
        });
        Bolt = Icon("ScreenBolt", static (x, y) => InPolygon(x, y, s_BoltShape));
    }

    /// <summary>The life icon: a heart, tinted by the image.</summary>
    public Sprite Heart { get; }

    /// <summary>The energy icon: a lightning bolt, tinted by the image.</summary>
    public Sprite Bolt { get; }

    // A lightning bolt in the square from −1 to 1, +Y up.
    private static readonly Vector2[] s_BoltShape =
        [new(0.1f, 1f), new(-0.6f, -0.1f), new(-0.05f, -0.1f), new(-0.3f, -1f), new(0.6f, 0.2f), new(0.05f, 0.2f), new(0.5f, 1f)];

    /// <summary>A white icon of 32 pixels whose shape is where <paramref name="inside"/> holds (x and y from −1 to 1, +Y
    /// up, as the texture's rows), smoothed by sampling each pixel 16 times.</summary>
    private static Sprite Icon(string name, Func<float, float, bool> inside)
    {
        const int size = 32, samples = 4;
        var texture = new Texture(size, size) { Name = name };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
            {
                float u = (x + (sx + 0.5f) / samples) / size * 2f - 1f;
                float v = (y + (sy + 0.5f) / samples) / size * 2f - 1f;
                if (inside(u, v)) hits++;
            }
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, hits / (float)(samples * samples)));
        }
        texture.Apply();
        return Sprite.Create(texture, new UIRectangle(Vector2.Zero, new Vector2(size, size)), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero)!;
    }

    private static bool InPolygon(float x, float y, Vector2[] shape)
    {
        bool inside = false;
        for (int i = 0, j = shape.Length - 1; i < shape.Length; j = i++)
        {
            var a = shape[i];
            var b = shape[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static ScreenStyle Of(World world) => world.Services.GetOrAdd(static _ => new ScreenStyle());

    /// <summary>A large rounded shape for panels (a gold frame under a dark body).</summary>
    public Sprite Panel { get; }

    /// <summary>A rounded shape for buttons, tinted by the button's colour.</summary>
    public Sprite Button { get; }

    /// <summary>A small rounded shape for bars and their tracks.</summary>
    public Sprite Bar { get; }

    /// <summary>A white rounded square of <paramref name="size"/> pixels with corners of <paramref name="radius"/>,
    /// smoothed at the rim; images tint it. Its corners are its nine-slice border, so any size keeps them round.</summary>
    private static Sprite Rounded(string name, int size, int radius)
    {
        var texture = new Texture(size, size) { Name = name };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float dx = MathF.Max(0f, MathF.Max(radius - px, px - (size - radius)));
            float dy = MathF.Max(0f, MathF.Max(radius - py, py - (size - radius)));
            float alpha = dx == 0f || dy == 0f ? 1f : Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
        }
        texture.Apply();
        return Sprite.Create(texture, new UIRectangle(Vector2.Zero, new Vector2(size, size)), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(radius, radius, radius, radius))!;
    }
}
