using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// JSON paths for error messages (<c>$.children[1].components[0].fields.Speed</c>) and the line a path is on.
/// Lines are only looked for when an error is reported, by reading the file once more.
/// </summary>
internal static class JsonPaths
{
    public static string Property(string path, string name) =>
        IsPlainName(name) ? path + "." + name : path + "['" + name.Replace("'", "\\'") + "']";

    public static string Index(string path, int index) => path + "[" + index + "]";

    /// <summary>The 1-based line of the value at <paramref name="path"/> (of its property name, for a property), or
    /// of its nearest enclosing value found; 0 when the text cannot be read.</summary>
    public static int FindLine(byte[] utf8, string path)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 256,
        });
        // Each open container: its path, whether it is an array, and the index of its next element.
        var stack = new List<(string Path, bool IsArray, int Next)>();
        string? property = null;
        int best = 0;
        try
        {
            while (reader.Read())
            {
                string here;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = Property(stack[^1].Path, reader.GetString()!);
                        if (Encloses(property, path)) best = LineAt(utf8, reader.TokenStartIndex);
                        if (property == path) return best;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.RemoveAt(stack.Count - 1);
                        continue;
                }
                if (stack.Count == 0) here = "$";
                else if (stack[^1].IsArray)
                {
                    var top = stack[^1];
                    here = Index(top.Path, top.Next);
                    stack[^1] = (top.Path, true, top.Next + 1);
                }
                else here = property!;

                if (Encloses(here, path))
                {
                    best = LineAt(utf8, reader.TokenStartIndex);
                    if (here == path) return best;
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    stack.Add((here, reader.TokenType == JsonTokenType.StartArray, 0));
            }
        }
        catch (JsonException)
        {
            // A broken file: the syntax error carries its own line.
        }
        return best;
    }

    /// <summary>True when <paramref name="outer"/> is <paramref name="inner"/> or a path above it.</summary>
    private static bool Encloses(string outer, string inner) =>
        inner.StartsWith(outer, StringComparison.Ordinal) &&
        (inner.Length == outer.Length || inner[outer.Length] is '.' or '[');

    private static int LineAt(byte[] utf8, long offset)
    {
        int line = 1;
        for (long i = 0; i < offset && i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') line++;
        return line;
    }

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || !(char.IsLetter(name[0]) || name[0] == '_' || name[0] == '$')) return false;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == '_' || c == '$')) return false;
        return true;
    }
}
