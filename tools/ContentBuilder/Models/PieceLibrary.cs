using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Reusable groups of parts by name (models/pieces/*.json, each file an object of name → array of parts): a pine,
/// a fence, a flower clump, used by tiles, ornaments and props alike. Kept as parsed JSON and expanded where used,
/// so a piece's colour names resolve in the palette of the model that uses it.
/// </summary>
public sealed class PieceLibrary
{
    private readonly Dictionary<string, (string File, string Place, JsonElement Parts)> m_Pieces = new(StringComparer.Ordinal);

    public bool TryGet(string name, out (string File, string Place, JsonElement Parts) piece) => m_Pieces.TryGetValue(name, out piece);

    public IEnumerable<string> Names => m_Pieces.Keys;

    internal void Read(DescriptionFile file, JsonElement root)
    {
        if (!file.IsObject(root, "", "a pieces file")) return;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                file.Error(p.Name, "a piece is an array of parts");
                continue;
            }
            if (m_Pieces.TryGetValue(p.Name, out var other))
            {
                file.Error(p.Name, $"a second piece \"{p.Name}\" (the first is in {other.File})");
                continue;
            }
            m_Pieces[p.Name] = (file.File, p.Name, p.Value.Clone());
        }
    }
}
