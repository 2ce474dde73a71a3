/*
 * Wraps parsed JSON in getters that share one habit: a missing setting quietly gives the fallback,
 * while a wrong one records an error and then gives the fallback. Callers can therefore read on
 * and gather many problems in one pass, and compare the count of Errors before and after to learn
 * whether something failed. Parse comes first and yields the document; an instance then reads its
 * elements, with Join and Index building the place that each error names.
 */
using System.Globalization;
using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Reading one JSON description with every problem recorded against its file and place ("parts[3].bone"):
/// typed getters that check ranges and refuse unknown keys, so a misspelt setting fails the build instead of
/// quietly taking a default.
/// </summary>
internal sealed class DescriptionFile
{
    /// <summary>
    /// Descriptions may contain comments and trailing commas, which strict JSON refuses.
    /// </summary>
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The list is kept, not copied, so errors land straight in the caller's list, and several
    /// descriptions can share one.
    /// </summary>
    public DescriptionFile(string file, List<BuildError> errors)
    {
        File = file;
        Errors = errors;
    }

    /// <summary>The file as errors name it, relative to the content folder ("models/characters/Boy.json").</summary>
    public string File { get; }

    /// <summary>
    /// A plain List, which doesn't support adding from several threads at once, so descriptions
    /// that share it are read one after another.
    /// </summary>
    public List<BuildError> Errors { get; }

    /// <summary>
    /// Returns null once the syntax error is recorded. Otherwise the caller owns the document and
    /// must keep it undisposed while its elements are in use.
    /// </summary>
    public static JsonDocument? Parse(string file, string json, List<BuildError> errors)
    {
        try
        {
            return JsonDocument.Parse(json, s_Json);
        }
        catch (JsonException e)
        {
            // The exception counts lines from 0 and the error from 1, so 2 becomes 3; an unknown
            // line becomes -1 + 1 = 0.
            errors.Add(new BuildError(file, (int)(e.LineNumber ?? -1) + 1, "", $"not well-formed JSON: {e.Message}"));
            return null;
        }
    }

    /// <summary>
    /// Parsed elements don't carry their line, so it is given as 0 and the place does the locating.
    /// </summary>
    public void Error(string place, string message) => Errors.Add(new BuildError(File, 0, place, message));

    /// <summary>
    /// "clips" and "Run" give "clips.Run"; at the top level, where the place is empty, the name
    /// stands alone.
    /// </summary>
    public static string Join(string place, string name) => place.Length == 0 ? name : $"{place}.{name}";

    public static string Index(string place, int i) => $"{place}[{i}]";

    /// <summary>
    /// Call this before looking up or listing properties, since JsonElement throws when asked for
    /// those on another kind of value.
    /// </summary>
    public bool IsObject(JsonElement e, string place, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Error(place, $"{what} is a JSON object");
        return false;
    }

    public void CheckNames(JsonElement obj, string place, IReadOnlyCollection<string> known)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name))
                Error(Join(place, p.Name), $"unknown setting \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    public double Number(JsonElement owner, string place, string name, double fallback, double min, double max)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        return NumberOf(value, Join(place, name), fallback, min, max);
    }

    public double NumberOf(JsonElement value, string place, double fallback, double min, double max)
    {
        // Both bounds are included.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double n) && n >= min && n <= max) return n;
        Error(place, $"must be a number from {Num(min)} to {Num(max)}, not {value.GetRawText()}");
        return fallback;
    }

    /// <summary>
    /// The fallback isn't checked against the range, so a caller can pass one outside it to
    /// recognise a missing or refused value, as the clip length does with 0.
    /// </summary>
    public int Whole(JsonElement owner, string place, string name, int fallback, int min, int max)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        return WholeOf(value, Join(place, name), fallback, min, max);
    }

    public int WholeOf(JsonElement value, string place, int fallback, int min, int max)
    {
        // A fraction such as 2.5 is refused, not rounded.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max) return n;
        Error(place, $"must be a whole number from {min} to {max}, not {value.GetRawText()}");
        return fallback;
    }

    public bool Bool(JsonElement owner, string place, string name, bool fallback = false)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Error(Join(place, name), "must be true or false");
        return fallback;
    }

    public string String(JsonElement owner, string place, string name, string fallback = "")
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        // A JSON null is not a string, so it is reported like other wrong kinds.
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        Error(Join(place, name), "must be a string");
        return fallback;
    }

    /// <summary>[x, y, z]; a single number n means (n, n, n) when <paramref name="uniform"/>.</summary>
    public Vec3 Vector(JsonElement owner, string place, string name, Vec3 fallback, bool uniform = false)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        return VectorOf(value, Join(place, name), fallback, uniform);
    }

    public Vec3 VectorOf(JsonElement value, string place, Vec3 fallback, bool uniform = false)
    {
        // Without uniform, a single number falls through to Numbers and is reported as not being
        // an array.
        if (uniform && value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double s)) return new Vec3(s, s, s);
        var numbers = Numbers(value, place, 3, 3);
        return numbers is null ? fallback : new Vec3(numbers[0], numbers[1], numbers[2]);
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers, or null (reported).</summary>
    public double[]? Numbers(JsonElement value, string place, int min, int max)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() >= min && value.GetArrayLength() <= max)
        {
            var result = new double[value.GetArrayLength()];
            int i = 0;
            bool ok = true;
            foreach (var item in value.EnumerateArray())
            {
                // A very large literal such as 1e999 can read as infinity, hence the test for
                // finite. One bad item rejects the whole array, with a single error for all of it.
                if (item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out double n) && double.IsFinite(n)) result[i++] = n;
                else ok = false;
            }
            if (ok) return result;
        }
        Error(place, min == max ? $"must be an array of {min} numbers" : $"must be an array of {min} to {max} numbers");
        return null;
    }

    /// <summary>[[a, b], ...]: at least <paramref name="min"/> pairs.</summary>
    public List<(double, double)>? Pairs(JsonElement value, string place, int min)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min)
        {
            Error(place, $"must be an array of at least {min} [a, b] pairs");
            return null;
        }
        var list = new List<(double, double)>();
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var pair = Numbers(item, Index(place, i++), 2, 2);
            // Numbers has already reported the bad pair by its index; the pairs after it are not
            // looked at.
            if (pair is null) return null;
            list.Add((pair[0], pair[1]));
        }
        return list;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine; up to three decimals are
    /// shown, so 0.9 prints as "0.9" and 720 as "720".
    /// </summary>
    private static string Num(double n) => n.ToString("0.###", CultureInfo.InvariantCulture);
}
