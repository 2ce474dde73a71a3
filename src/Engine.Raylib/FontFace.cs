namespace Engine.Raylib;

/// <summary>One font file held in memory: its bytes, for building atlases, and what it covers.</summary>
internal sealed class FontFace
{
    public FontFace(string name, byte[] data)
    {
        Name = name;
        Data = data;
        Info = new TrueTypeInfo(data);
    }

    public string Name { get; }

    public byte[] Data { get; }

    public TrueTypeInfo Info { get; }

    /// <summary>The file type the native loader expects, from the name (".ttf" or ".otf").</summary>
    public string FileType => Name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
}
