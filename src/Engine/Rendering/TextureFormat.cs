namespace Engine.Rendering;

/// <summary>Layout of a texture's pixel bytes.</summary>
public enum TextureFormat
{
    /// <summary>Three bytes a pixel: red, green, blue.</summary>
    Rgb24,

    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    Rgba32,
}
