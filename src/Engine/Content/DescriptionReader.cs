/*
 * Turns JSON bytes into checked values while gathering faults instead of stopping at the first
 * wrong one. A caller opens the document, walks it with the typed readers while passing each
 * element's JSON path, and calls ThrowIfErrors at the end. A reader that meets a wrong value
 * records a fault and returns null or false, so the walk can go on; a syntax error throws at once.
 * Values read are provisional until ThrowIfErrors has returned, and faults are never cleared, so
 * an instance serves one description.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Templates;

namespace Engine.Content;

/// <summary>
/// Shared reading of the engine's JSON descriptions (animation clips, controllers, meshes): typed values at JSON
/// paths, every fault collected with its path, and one <see cref="TemplateLoadException"/> naming the file, the
/// path and the line of each when the file is refused. Lines are found only when there is something to report.
/// </summary>
internal sealed class DescriptionReader
{
    /// <summary>
    /// Nesting deeper than 64 levels makes the parser throw, so Open reports it like a syntax
    /// error.
    /// </summary>
    private static readonly JsonDocumentOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// Kept after parsing because ThrowIfErrors searches the text again for the line of each fault.
    /// </summary>
    private readonly byte[] m_Utf8;
    private readonly List<(string Path, string Message)> m_Faults = new();

    public DescriptionReader(byte[] utf8, string source)
    {
        // The JSON parser rejects a UTF-8 byte order mark, so those three bytes are cut off into a
        // new array. Without a mark the caller's own array is kept, and it must stay unchanged
        // while the document is in use.
        m_Utf8 = utf8.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? utf8[3..] : utf8;
        Source = source;
    }

    public string Source { get; }

    public bool HasErrors => m_Faults.Count > 0;

    /// <summary>The parsed document, or null after reporting a syntax error (which carries its own line).</summary>
    public JsonDocument? Open()
    {
        // A syntax error leaves by exception, so a returned document is never null; the caller has
        // to dispose it.
        try
        {
            return JsonDocument.Parse(m_Utf8, s_Options);
        }
        catch (JsonException e)
        {
            // The parser counts lines from zero: an error on the first line arrives as 0 and is
            // reported as 1. A reported 0 means the line is unknown.
            int line = e.LineNumber is { } l ? (int)l + 1 : 0;
            throw new TemplateLoadException(Source, [new TemplateError(Source, e.Path ?? "$", line, "not valid JSON: " + e.Message)]);
        }
    }

    public void Error(string path, string message) => m_Faults.Add((path, message));

    /// <summary>Throws the collected faults, if any.</summary>
    public void ThrowIfErrors()
    {
        if (m_Faults.Count == 0) return;
        var errors = new TemplateError[m_Faults.Count];
        for (int i = 0; i < errors.Length; i++)
            errors[i] = new TemplateError(Source, m_Faults[i].Path, JsonPaths.FindLine(m_Utf8, m_Faults[i].Path), m_Faults[i].Message);
        throw new TemplateLoadException(Source, errors);
    }

    public static string Property(string path, string name) => JsonPaths.Property(path, name);

    public static string Index(string path, int index) => JsonPaths.Index(path, index);

    /// <summary>Reports every key of <paramref name="element"/> that is not in <paramref name="known"/>.</summary>
    public void OnlyKeys(JsonElement element, string path, params string[] known)
    {
        // Enumerating anything but an object throws, so check with ExpectObject first. Names are
        // compared case-sensitively.
        foreach (var property in element.EnumerateObject())
            if (Array.IndexOf(known, property.Name) < 0)
                Error(Property(path, property.Name), $"unknown key \"{property.Name}\" (expected {string.Join(", ", known)})");
    }

    public bool ExpectObject(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object) return true;
        Error(path, $"expected an object, found {Describe(element)}");
        return false;
    }

    public bool ExpectArray(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Array) return true;
        Error(path, $"expected an array, found {Describe(element)}");
        return false;
    }

    public string? String(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.String) return element.GetString();
        Error(path, $"expected a string, found {Describe(element)}");
        return null;
    }

    public bool? Bool(JsonElement element, string path)
    {
        if (element.ValueKind is JsonValueKind.True or JsonValueKind.False) return element.GetBoolean();
        Error(path, $"expected true or false, found {Describe(element)}");
        return null;
    }

    public float? Float(JsonElement element, string path)
    {
        // The range is tested before the cast: 1e39 is a finite double but would become infinity
        // as a float.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d) && double.IsFinite(d) &&
            Math.Abs(d) <= float.MaxValue)
            return (float)d;
        Error(path, $"expected a finite number, found {Describe(element)}");
        return null;
    }

    public int? Int(JsonElement element, string path, int min = int.MinValue, int max = int.MaxValue)
    {
        // Number text such as 1.5, 1.0 or 3000000000 does not parse as a 32-bit integer and falls
        // through to the last error; the bounds below are inclusive.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i))
        {
            if (i >= min && i <= max) return i;
            Error(path, $"{i} is outside {min}..{max}");
            return null;
        }
        Error(path, $"expected a whole number, found {Describe(element)}");
        return null;
    }

    /// <summary>An array of exactly <paramref name="count"/> finite numbers into <paramref name="into"/>.</summary>
    public bool Numbers(JsonElement element, string path, Span<float> into)
    {
        // The span's length sets the required count. Reading stops at the first bad item: [1, "x",
        // 3] stores 1, records one fault at index 1 and returns false, leaving the span partly
        // filled.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != into.Length)
        {
            Error(path, $"expected an array of {into.Length} numbers, found {Describe(element)}");
            return false;
        }
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            var value = Float(item, Index(path, i));
            if (value is null) return false;
            into[i++] = value.Value;
        }
        return true;
    }

    public Vector3? Vector3(JsonElement element, string path)
    {
        Span<float> v = stackalloc float[3];
        return Numbers(element, path, v) ? new Vector3(v[0], v[1], v[2]) : null;
    }

    /// <summary>
    /// Arrays are described by length so that a count mismatch explains itself, as in "expected an
    /// array of 3 numbers, found an array of 2".
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {element.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "null",
    };
}
