namespace Engine.Templates;

/// <summary>
/// One fault in a template or scene file: the file, the JSON path of the faulty value
/// (<c>$.children[1].components[0].fields.Speed</c>), its line when known (1-based, 0 when not) and what is wrong.
/// </summary>
public sealed record TemplateError(string Source, string Path, int Line, string Message)
{
    public override string ToString() =>
        Line > 0 ? $"{Source}({Line}): {Path}: {Message}" : $"{Source}: {Path}: {Message}";
}
