namespace Engine.Templates;

/// <summary>Reading template and scene files, with a missing or unreadable file reported like any other fault.</summary>
internal static class TemplateFiles
{
    public static byte[] ReadAllBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            var error = new TemplateError(path, "$", 0, "cannot read the file: " + e.Message);
            throw new TemplateLoadException(path, new[] { error });
        }
    }
}
