using System.Text;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// The bytes of a content file, and the same read as UTF-8 text (decoded on first use; a byte order mark is
/// dropped). Tables, localisation, the script assembly and its symbols are text assets.
/// </summary>
public class TextAsset : ISharedAsset
{
    private string? m_Text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => m_Text ??= DecodeText(Bytes);

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"{Name} ({Bytes.Length} bytes)";
}
