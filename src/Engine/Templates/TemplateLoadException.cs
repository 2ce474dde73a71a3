namespace Engine.Templates;

/// <summary>A template or scene file that cannot be used; <see cref="Errors"/> lists every fault found in it.</summary>
public sealed class TemplateLoadException : Exception
{
    public TemplateLoadException(string source, IReadOnlyList<TemplateError> errors)
        : base(FormatMessage(source, errors))
    {
        SourceName = source;
        Errors = errors;
    }

    /// <summary>The file (or the name given to parsed text) the errors are in.</summary>
    public string SourceName { get; }

    public IReadOnlyList<TemplateError> Errors { get; }

    private static string FormatMessage(string source, IReadOnlyList<TemplateError> errors)
    {
        var text = new System.Text.StringBuilder();
        text.Append(errors.Count == 1 ? "1 error in " : $"{errors.Count} errors in ").Append(source).Append(':');
        foreach (var error in errors) text.Append('\n').Append(error);
        return text.ToString();
    }
}
