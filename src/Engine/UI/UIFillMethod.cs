namespace Engine.UI;

/// <summary>How an image shows only part of itself (<see cref="UIImage.FillAmount"/>).</summary>
public enum UIFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>From the left edge (the right with <see cref="UIImage.FillReverse"/>).</summary>
    Horizontal,

    /// <summary>From the bottom edge (the top with <see cref="UIImage.FillReverse"/>).</summary>
    Vertical,

    /// <summary>A sweep about the centre from straight up, clockwise (anticlockwise with <see cref="UIImage.FillReverse"/>).</summary>
    Radial,
}
