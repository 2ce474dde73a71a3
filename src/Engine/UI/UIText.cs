using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A line or block of text ("\n" breaks lines) in the bundled fonts (Chinese, English, Vietnamese), placed inside
/// its rect by <see cref="Alignment"/> (which point of the rect the text block sits at; lines align to the same
/// side). Text does not wrap and may run past its rect. <see cref="FontSize"/> is the height of a line in canvas
/// units; scales on the object and its parents scale it. The mesh is one quad over the rect; its corner colours
/// (after mesh effects) tint the glyphs, so a gradient effect runs over the text block from its top to its bottom.
/// </summary>
public sealed class UIText : UIGraphic
{
    public string Text = "";
    public int FontSize = 32;
    public TextPivot Alignment = TextPivot.Center;

    /// <summary>Line height in screen pixels as of the last mesh rebuild.</summary>
    public float ScreenFontSize { get; private set; }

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
    }

    /// <summary>The point of a rect that the text block's <see cref="Alignment"/> point sits at.</summary>
    public static Vector2 AnchorPoint(TextPivot alignment, UIRectangle rect)
    {
        float fx = (int)alignment % 3 * 0.5f;
        float fy = 1f - (int)alignment / 3 * 0.5f;
        return rect.PointAt(new Vector2(fx, fy));
    }
}
