namespace Engine.Content;

/// <summary>One asset of the catalog: its address, the bundle file and entry that hold it, and its kind.</summary>
public sealed record CatalogEntry(string Address, string Bundle, string Entry, string Kind)
{
    /// <summary>The entry's file name without folders and extension: what loaded assets are named.</summary>
    public string Name => Path.GetFileNameWithoutExtension(Entry.Replace('\\', '/').Split('/')[^1]);
}
