namespace ContentBuilder;

/// <summary>The outcome of a build: the errors that stopped it, or what it wrote.</summary>
public sealed class BuildReport
{
    public List<BuildError> Errors { get; } = new();

    public bool Succeeded => Errors.Count == 0;

    /// <summary>True when the inputs had not changed since the last build and nothing was written.</summary>
    public bool UpToDate { get; set; }

    public int Bundles { get; set; }

    public int Assets { get; set; }

    /// <summary>Bytes of all bundle files written.</summary>
    public long BundleBytes { get; set; }

    public TimeSpan Elapsed { get; set; }
}
