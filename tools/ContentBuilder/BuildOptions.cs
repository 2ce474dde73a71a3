namespace ContentBuilder;

/// <summary>What one build reads and writes.</summary>
public sealed record BuildOptions(string ContentDirectory, string OutputDirectory)
{
    /// <summary>The content version the packaged content starts as on a fresh install.</summary>
    public const string DefaultVersion = "1.1.61";

    /// <summary>The content version written into the bundle manifest.</summary>
    public string Version { get; init; } = DefaultVersion;

    /// <summary>Build even when the stamp says nothing changed.</summary>
    public bool Force { get; init; }

    /// <summary>The script assembly to pack as "HotScriptsDll" (its symbols beside it as "HotScriptsDllPdb"); null for none.</summary>
    public string? ScriptAssembly { get; init; }

    /// <summary>Pack the configuration tables scrambled (see <see cref="TableScrambling"/>).</summary>
    public bool ScrambleTables { get; init; }

    /// <summary>Where progress and the summary go; null for none.</summary>
    public TextWriter? Progress { get; init; }
}
