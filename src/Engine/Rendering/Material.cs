namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour, an optional texture multiplied by it, and further named properties
/// (float, int, colour, texture) that effects and game code read and write by name. A plain data class, so a
/// template can write one inline: <c>"Material": { "Color": "#ff8800" }</c>. Copying an object copies its
/// renderer's material; the textures it refers to are shared.
/// The base colour is also reachable by the name "_BaseColor" and the texture by "_BaseMap", the names effect
/// and game code use for them.
/// </summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    public Texture? Texture;

    /// <summary>Further named values; names are compared exactly. Prefer the methods below to editing it.</summary>
    public List<MaterialProperty> Properties = new();

    public Material()
    {
    }

    public Material(Color color, Texture? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    private static bool IsColorName(string name) => name == "_BaseColor";

    private static bool IsTextureName(string name) => name == "_BaseMap";

    // ---- lookup ------------------------------------------------------------------------------------------

    /// <summary>Whether a property of this name exists (the base colour and texture always do).</summary>
    public bool HasProperty(string name) => IsColorName(name) || IsTextureName(name) || IndexOf(name) >= 0;

    private int IndexOf(string name)
    {
        for (int i = 0; i < Properties.Count; i++)
            if (Properties[i].Name == name) return i;
        return -1;
    }

    private int IndexOf(string name, MaterialPropertyType type)
    {
        int i = IndexOf(name);
        return i >= 0 && Properties[i].Type == type ? i : -1;
    }

    private void Set(MaterialProperty property)
    {
        int i = IndexOf(property.Name);
        if (i >= 0) Properties[i] = property;
        else Properties.Add(property);
    }

    // ---- typed access: a missing property or one of another type reads as the default given ---------------

    public float GetFloat(string name, float fallback = 0f)
    {
        int i = IndexOf(name, MaterialPropertyType.Float);
        return i >= 0 ? Properties[i].Float : fallback;
    }

    public void SetFloat(string name, float value) =>
        Set(new MaterialProperty { Name = name, Type = MaterialPropertyType.Float, Float = value });

    public int GetInt(string name, int fallback = 0)
    {
        int i = IndexOf(name, MaterialPropertyType.Int);
        return i >= 0 ? Properties[i].Int : fallback;
    }

    public void SetInt(string name, int value) =>
        Set(new MaterialProperty { Name = name, Type = MaterialPropertyType.Int, Int = value });

    public Color GetColor(string name) => GetColor(name, Color.White);

    public Color GetColor(string name, Color fallback)
    {
        if (IsColorName(name)) return Color;
        int i = IndexOf(name, MaterialPropertyType.Color);
        return i >= 0 ? Properties[i].Color : fallback;
    }

    public void SetColor(string name, Color value)
    {
        if (IsColorName(name)) Color = value;
        else Set(new MaterialProperty { Name = name, Type = MaterialPropertyType.Color, Color = value });
    }

    public Texture? GetTexture(string name)
    {
        if (IsTextureName(name)) return Texture;
        int i = IndexOf(name, MaterialPropertyType.Texture);
        return i >= 0 ? Properties[i].Texture : null;
    }

    public void SetTexture(string name, Texture? value)
    {
        if (IsTextureName(name)) Texture = value;
        else Set(new MaterialProperty { Name = name, Type = MaterialPropertyType.Texture, Texture = value });
    }

    /// <summary>Removes a named property; the base colour and texture cannot be removed.</summary>
    public bool RemoveProperty(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        Properties.RemoveAt(i);
        return true;
    }

    /// <summary>A copy with its own property list; textures are shared.</summary>
    public Material Clone() => new()
    {
        Name = Name,
        Color = Color,
        Texture = Texture,
        Properties = new List<MaterialProperty>(Properties),
    };

    public override string ToString() => Name;
}
