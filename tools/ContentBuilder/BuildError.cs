namespace ContentBuilder;

/// <summary>One reason the content cannot be built: the file (relative to the content folder), its line when known, the place inside it, what is wrong.</summary>
public sealed record BuildError(string File, int Line, string Place, string Message)
{
    public override string ToString()
    {
        string where = Line > 0 ? $"{File}({Line})" : File;
        return Place.Length > 0 ? $"{where}: {Place}: {Message}" : $"{where}: {Message}";
    }
}
