namespace Engine.Rendering;

/// <summary>Which point of a text block sits at the label's position; lines are aligned to the same side.</summary>
public enum TextPivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
