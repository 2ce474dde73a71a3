using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// A JSON description whose reader comes later (an animation clip, a controller, a material): its text, checked
/// to be well-formed when loaded. Readers of such descriptions take the text from here.
/// </summary>
public sealed class JsonAsset : TextAsset
{
    private static readonly JsonDocumentOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public JsonAsset(string name, byte[] bytes) : base(name, bytes)
    {
        // Parsed once to refuse a broken file at load time rather than at first use.
        using var document = Parse();
    }

    /// <summary>A new document over the text; the caller disposes it.</summary>
    public JsonDocument Parse() => JsonDocument.Parse(Bytes, s_Options);
}
