namespace Engine.Core;

/// <summary>
/// The 32 object layers of a world and their names. Layer 0 is "Default"; the others are named by the game's
/// settings. Masks are bit sets of layers (bit n = layer n).
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    private readonly string[] m_Names = new string[Count];

    public LayerTable()
    {
        Array.Fill(m_Names, "");
        m_Names[0] = "Default";
        m_Names[1] = "TransparentEffects";
        m_Names[2] = "IgnoreRaycast";
        m_Names[4] = "Water";
        m_Names[5] = "UI";
    }

    /// <summary>Names a layer; an empty name frees it. Layer 0 keeps its name.</summary>
    public bool Define(int layer, string name)
    {
        if (layer is < 1 or >= Count) return false;
        m_Names[layer] = name ?? "";
        return true;
    }

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (m_Names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? m_Names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool MaskContains(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;
}
