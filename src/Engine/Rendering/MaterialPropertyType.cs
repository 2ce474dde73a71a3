namespace Engine.Rendering;

/// <summary>What a named material property holds.</summary>
public enum MaterialPropertyType
{
    Float,
    Int,
    Color,
    Texture,
}
