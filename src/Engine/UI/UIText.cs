using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A block of text ("\n" breaks lines) in the bundled fonts (Chinese, English, Vietnamese), placed inside its rect
/// by <see cref="Alignment"/> (which point of the rect the text block sits at; lines align to the same side).
/// With <see cref="Wrap"/> lines break to stay inside the rect's width; with <see cref="BestFit"/> the size shrinks
/// (down to <see cref="MinFontSize"/>) until the block fits the rect; otherwise text may run past its rect. With
/// <see cref="RichText"/>, colour tags colour parts of it (see <see cref="TextLayout"/>). <see cref="FontSize"/> is
/// the height of a line in canvas units; scales on the object and its parents scale it. An outline
/// (<see cref="OutlineWidth"/> pixels around every glyph) and a drop shadow (<see cref="ShadowOffset"/>) are drawn
/// under the text, for texts over busy scenes such as floating numbers.
/// <para>The mesh is one quad over the rect; its corner colours (after mesh effects) tint the glyphs, so a gradient
/// effect runs over the text block from its top to its bottom. The lines are laid out in screen pixels when the
/// mesh is rebuilt, and only again when the text, its size or its box change.</para>
/// </summary>
public sealed class UIText : UIGraphic
{
    /// <summary>The largest pixel size drawn; larger texts are capped.</summary>
    public const int MaxPixelSize = 256;

    public string Text = "";
    public int FontSize = 32;
    public TextPivot Alignment = TextPivot.Center;
    public bool Wrap;
    public bool BestFit;
    public int MinFontSize = 10;
    public bool RichText = true;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in screen pixels; 0 draws none.</summary>
    public float OutlineWidth;

    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (+Y up); zero draws none.</summary>
    public Vector2 ShadowOffset;

    private readonly TextLayout m_Layout = new();
    private (string Text, int Size, Vector2 Box, bool Wrap, bool Fit, int Min, bool Rich) m_LaidOut;
    private bool m_HasLayout;

    /// <summary>Line height in screen pixels (the size asked for, before best fit) as of the last mesh rebuild.</summary>
    public float ScreenFontSize { get; private set; }

    /// <summary>The lines as of the last mesh rebuild, in screen pixels.</summary>
    public TextLayout Layout => m_Layout;

    /// <summary>Where the text block lies on the screen as of the last mesh rebuild (pixels, origin lower left).</summary>
    public UIRectangle BlockRect { get; private set; }

    /// <summary>The shadow offset in screen pixels as of the last mesh rebuild.</summary>
    public Vector2 ScreenShadowOffset { get; private set; }

    /// <summary>0 left, 0.5 centre, 1 right: how lines sit inside the block.</summary>
    public float LineAlignment => (int)Alignment % 3 * 0.5f;

    protected override void FillMesh(UIMesh mesh, UIRectangle rect)
    {
        if (string.IsNullOrEmpty(Text) || FontSize <= 0) return;
        AddQuad(mesh, rect, new UIRectangle(Vector2.Zero, Vector2.One), EffectiveColor);
    }

    protected override void OnMeshBuilt(Matrix4x4 toScreen)
    {
        // The length of the object's up axis on the screen: scales and the canvas's scale together.
        float up = new Vector2(toScreen.M21, toScreen.M22).Length();
        ScreenFontSize = FontSize * up;
        ScreenShadowOffset = ShadowOffset * up;
        if (Mesh.Vertices.Count == 0)
        {
            BlockRect = default;
            return;
        }
        var (min, max) = Mesh.Bounds();
        var box = max - min;
        int size = Math.Clamp((int)MathF.Round(ScreenFontSize), 1, MaxPixelSize);
        int minSize = Math.Clamp((int)MathF.Round(MinFontSize * up), 1, size);
        var key = (Text, size, box, Wrap, BestFit, minSize, RichText);
        if (!m_HasLayout || key != m_LaidOut)
        {
            m_Layout.Build(Text, TextMetrics.Of(World), box, size, Wrap, RichText, BestFit, minSize);
            m_LaidOut = key;
            m_HasLayout = true;
        }
        var rect = new UIRectangle(min, box);
        var lowerLeft = TextLabel.BlockOrigin(Alignment, AnchorPoint(Alignment, rect), m_Layout.Size);
        BlockRect = new UIRectangle(lowerLeft, m_Layout.Size);
    }

    /// <summary>The point of a rect that the text block's <see cref="Alignment"/> point sits at.</summary>
    public static Vector2 AnchorPoint(TextPivot alignment, UIRectangle rect)
    {
        float fx = (int)alignment % 3 * 0.5f;
        float fy = 1f - (int)alignment / 3 * 0.5f;
        return rect.PointAt(new Vector2(fx, fy));
    }
}
