namespace Engine.Rendering;

/// <summary>
/// One named value of a material. Only the field that <see cref="Type"/> names is meaningful. In a template it is
/// written as an object, for example <c>{ "Name": "_Shine", "Type": "Float", "Float": 0.4 }</c>.
/// </summary>
public struct MaterialProperty
{
    public string Name;
    public MaterialPropertyType Type;
    public float Float;
    public int Int;
    public Color Color;
    public Texture? Texture;

    public override readonly string ToString() => Type switch
    {
        MaterialPropertyType.Float => $"{Name} = {Float}",
        MaterialPropertyType.Int => $"{Name} = {Int}",
        MaterialPropertyType.Color => $"{Name} = {Color}",
        _ => $"{Name} = {Texture?.ToString() ?? "none"}",
    };
}
