namespace ContentBuilder;

/// <summary>
/// One content file as the build sees it: where it is, the bundle and entry it goes to, its address, labels and kind.
/// <see cref="RelativePath"/> is '/'-separated from the content folder ("templates/Map/Tree.json"); the entry is
/// the path inside the top-level folder ("Map/Tree.json"); <see cref="TopFolder"/> is the folder that decides the
/// kind ("templates").
/// </summary>
public sealed record SourceAsset(string FullPath, string RelativePath, string TopFolder, string Bundle, string Entry,
    string Address, IReadOnlyList<string> Labels, string Kind)
{
    /// <summary>The bytes of a generated asset (a model's mesh, clip, template), which has no file of its own.</summary>
    public byte[]? Bytes { get; init; }

    public byte[] ReadBytes() => Bytes ?? File.ReadAllBytes(FullPath);
}
