using System.Globalization;
using System.Text.Json;

namespace ContentBuilder;

/// <summary>
/// Fighter tables (Fightable, Character, Monster): a row whose life, battle speed or attack is zero or negative
/// would make a fighter that dies at once, never acts or cannot hurt, so such rows are refused. A missing field
/// counts as the row class's default: attack 100, life and speed 0.
/// </summary>
public static class FighterRowValidator
{
    private static readonly string[] s_Tables = { "Fightable", "Character", "Monster" };

    private static readonly (string Field, float Default)[] s_Fields = { ("Life", 0f), ("RoundSpeed", 0f), ("Atk", 100f) };

    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static void Check(SourceAsset asset, List<BuildError> errors)
    {
        if (!string.Equals(asset.TopFolder, "tables", StringComparison.OrdinalIgnoreCase)) return;
        if (!s_Tables.Contains(Path.GetFileNameWithoutExtension(asset.RelativePath), StringComparer.Ordinal)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(asset.FullPath), s_Json);
        }
        catch (JsonException)
        {
            return; // the game reports a table that does not parse when it loads it
        }
        using var _ = document;
        if (document.RootElement.ValueKind != JsonValueKind.Array) return;
        int index = 0;
        foreach (var row in document.RootElement.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object)
            {
                string place = $"row {index.ToString(CultureInfo.InvariantCulture)} (Sid {Sid(row)})";
                foreach (var (field, fallback) in s_Fields)
                {
                    float value = fallback;
                    if (row.TryGetProperty(field, out var element) && element.ValueKind == JsonValueKind.Number)
                        value = element.GetSingle();
                    if (!(value > 0f))
                        errors.Add(new BuildError(asset.RelativePath, 0, place,
                            $"{field} is {value.ToString(CultureInfo.InvariantCulture)}; a fighter needs more than 0"));
                }
            }
            index++;
        }
    }

    private static string Sid(JsonElement row) =>
        row.TryGetProperty("Sid", out var sid) && sid.ValueKind == JsonValueKind.Number ? sid.GetRawText() : "?";
}
