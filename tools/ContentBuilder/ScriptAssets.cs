using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// The script assembly as content: the assembly as the text asset "HotScriptsDll" and, when its symbols are beside
/// it, those as "HotScriptsDllPdb", both in "scripts.bundle".
/// </summary>
public static class ScriptAssets
{
    public const string AssemblyAddress = "HotScriptsDll";
    public const string SymbolsAddress = "HotScriptsDllPdb";
    public const string Bundle = "scripts" + ContentLayout.BundleExtension;

    /// <summary>The script assets for <paramref name="assemblyPath"/>; an error when the assembly is missing.</summary>
    public static List<SourceAsset> For(string? assemblyPath, List<BuildError> errors)
    {
        var assets = new List<SourceAsset>();
        if (assemblyPath is null) return assets;
        if (!File.Exists(assemblyPath))
        {
            errors.Add(new BuildError(assemblyPath, 0, "", "the script assembly does not exist"));
            return assets;
        }
        assets.Add(Asset(assemblyPath, AssemblyAddress));
        string symbols = Path.ChangeExtension(assemblyPath, ".pdb");
        if (File.Exists(symbols)) assets.Add(Asset(symbols, SymbolsAddress));
        return assets;
    }

    private static SourceAsset Asset(string path, string address)
    {
        string entry = Path.GetFileName(path);
        return new SourceAsset(Path.GetFullPath(path), "scripts/" + entry, "scripts", Bundle, entry, address, [], AssetKinds.Text);
    }
}
