using Engine.Core;

namespace Engine.Templates;

/// <summary>What reading a template needs from outside the file: where assets come from, which layer names exist.</summary>
public sealed class TemplateReadOptions
{
    /// <summary>
    /// Turns an asset address written as a string into the asset for a field of the given type
    /// (a type implementing <see cref="ISharedAsset"/>); null when there is no such asset. The content system sets
    /// this; without it, a template that names an asset fails to load.
    /// </summary>
    public Func<string, Type, ISharedAsset?>? AssetResolver { get; init; }

    /// <summary>Layer names for "layer": "Name", looked up when the file is read; null: the current world's table,
    /// or the built-in names when no world runs on the thread.</summary>
    public LayerTable? Layers { get; init; }
}
