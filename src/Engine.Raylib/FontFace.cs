using Engine.UI;

namespace Engine.Raylib;

/// <summary>One font file held in memory: its bytes, for building atlases, and what it covers.</summary>
internal sealed class FontFace
{
    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        Info = new FontMetrics(data);
    }

    public string Name { get; }

    public byte[] Data { get; }

    public FontMetrics Info { get; }
}
