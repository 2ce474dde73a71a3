using Engine.Content;
using GameFramwork;

namespace ContentBuilder;

/// <summary>
/// The opt-in scrambling of the shipped configuration tables (<c>build --scramble-tables</c>): every text asset
/// carrying the tables' label is written with <see cref="TableScrambler.ShippedKey"/>, which the game reads back
/// when the script assembly turns <see cref="SampleFactory.IsEncodeJson"/> on. Sources stay plain.
/// </summary>
public static class TableScrambling
{
    public static bool Applies(SourceAsset asset) =>
        asset.Kind == AssetKinds.Text && asset.Labels.Contains(SampleFactory.TableLabel, StringComparer.Ordinal);

    /// <summary>The bytes to pack for <paramref name="asset"/>: scrambled when asked for and it is a table.</summary>
    public static byte[] Bytes(SourceAsset asset, byte[] bytes, bool scramble) =>
        scramble && Applies(asset) ? TableScrambler.Apply(bytes, TableScrambler.ShippedKey) : bytes;
}
