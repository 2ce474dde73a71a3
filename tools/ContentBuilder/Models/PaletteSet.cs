using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Named colours by palette (models/palettes.json): "Common" for everything, and one a map type ("Grass",
/// "Desert", "IceWorld") whose names override the common ones. A shared piece that says "leaf" is green on
/// grass and frosted on ice. A colour may also be written directly as "#rrggbb".
/// </summary>
public sealed class PaletteSet
{
    public const string Common = "Common";

    private readonly Dictionary<string, Dictionary<string, Rgba>> m_Palettes = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => m_Palettes.Keys;

    public bool Has(string palette) => m_Palettes.ContainsKey(palette);

    public bool TryResolve(string palette, string colour, out Rgba rgba)
    {
        if (colour.StartsWith('#')) return Rgba.TryParse(colour, out rgba);
        if (m_Palettes.TryGetValue(palette, out var own) && own.TryGetValue(colour, out rgba)) return true;
        if (m_Palettes.TryGetValue(Common, out var common) && common.TryGetValue(colour, out rgba)) return true;
        rgba = Rgba.White;
        return false;
    }

    internal static PaletteSet Read(DescriptionFile file, JsonElement root)
    {
        var set = new PaletteSet();
        if (!file.IsObject(root, "", "the palettes")) return set;
        foreach (var palette in root.EnumerateObject())
        {
            var colours = new Dictionary<string, Rgba>(StringComparer.Ordinal);
            set.m_Palettes[palette.Name] = colours;
            if (!file.IsObject(palette.Value, palette.Name, "a palette")) continue;
            foreach (var entry in palette.Value.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String && Rgba.TryParse(entry.Value.GetString()!, out var rgba))
                    colours[entry.Name] = rgba;
                else file.Error($"{palette.Name}.{entry.Name}", "a colour is \"#rrggbb\"");
            }
        }
        if (!set.Has(Common)) file.Error("", $"the palettes need a \"{Common}\" palette");
        return set;
    }
}
