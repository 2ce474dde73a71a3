using System.Reflection;
using System.Runtime.Loader;
using System.Text;
using System.Text.Json;
using Engine.UI;
using GameFramwork;

namespace ContentBuilder;

/// <summary>
/// Checks what the game reads as data before anything is written: every configuration table whose name is a row
/// class (the game's own, or the script assembly's) must parse with the game's table reader into rows of that class
/// (a JSON array of objects whose values convert to the fields' types), and the localisation table must be an
/// object of languages, each an object of texts. Errors give the file, the line, the row and the field. A table
/// that names no row class is not the game's business and passes, as the game skips it.
/// </summary>
public sealed class TableValidator
{
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static readonly Dictionary<(string, DateTime, long), Dictionary<string, Type>> s_ScriptRows = new();

    private readonly List<BuildError> m_Errors;
    private readonly Dictionary<string, Type> m_SystemRows;
    private readonly Dictionary<string, Type> m_ScriptRows;

    /// <param name="scriptAssembly">The script assembly packed with the content, whose row classes have tables too; null for none.</param>
    public TableValidator(List<BuildError> errors, string? scriptAssembly)
    {
        m_Errors = errors;
        m_SystemRows = RowClasses(TypesOf(typeof(SampleFactory).Assembly));
        m_ScriptRows = scriptAssembly is null || !File.Exists(scriptAssembly) ? new() : ScriptRowClasses(scriptAssembly);
    }

    public void Validate(IEnumerable<SourceAsset> assets)
    {
        foreach (var asset in assets)
        {
            string name = Path.GetFileNameWithoutExtension(asset.Entry);
            if (TableScrambling.Applies(asset)) CheckTable(asset, name);
            // The localisation table is read as JSON; a "Localization" of another format is some other text.
            else if (Path.GetFileName(asset.Entry) == LocalizationTable.AssetName + ".json") CheckLocalization(asset);
        }
    }

    private void CheckTable(SourceAsset asset, string name)
    {
        // As the game decides: a script class of the name is what rows are made of, else the game's own.
        var rowType = m_ScriptRows.GetValueOrDefault(name) ?? m_SystemRows.GetValueOrDefault(name);
        if (rowType is null) return;
        byte[] bytes = File.ReadAllBytes(asset.FullPath);
        var problems = new List<TableProblem>();
        try
        {
            TableReader.Read(name, bytes, rowType, problems);
        }
        catch (JsonException e)
        {
            m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOf(e), "$",
                $"the table {name} does not parse into rows of {rowType.Name}: {e.Message}"));
            return;
        }
        foreach (var problem in problems)
        {
            string row = problem.Row < 0 ? "$" : $"$[{problem.Row}]";
            if (problem.BadValues.Count == 0)
            {
                m_Errors.Add(new BuildError(asset.RelativePath, LineAt(bytes, problem.Offset), row, problem.Text));
                continue;
            }
            foreach (var bad in problem.BadValues)
                m_Errors.Add(new BuildError(asset.RelativePath, LineAt(bytes, bad.Offset), $"{row}.{bad.Field}",
                    $"row {problem.Row} of {name}: {bad.Value} does not convert to {bad.TypeName}, the type of {rowType.Name}.{bad.Field}"));
        }
    }

    private void CheckLocalization(SourceAsset asset)
    {
        byte[] bytes = File.ReadAllBytes(asset.FullPath);
        string text = Encoding.UTF8.GetString(bytes);
        try
        {
            using var document = JsonDocument.Parse(bytes, s_Json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                m_Errors.Add(new BuildError(asset.RelativePath, 1, "$", $"the localisation table is an object of languages, found {Kind(root)}"));
                return;
            }
            foreach (var language in root.EnumerateObject())
            {
                string place = "$." + language.Name;
                if (language.Value.ValueKind != JsonValueKind.Object)
                {
                    m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOfText(text, $"\"{language.Name}\""), place,
                        $"the language {language.Name} is an object of texts, found {Kind(language.Value)}"));
                    continue;
                }
                foreach (var entry in language.Value.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.String) continue;
                    m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOfText(text, $"\"{entry.Name}\""),
                        $"{place}.{entry.Name}", $"the text of {entry.Name} in {language.Name} is a string, found {Kind(entry.Value)}"));
                }
            }
        }
        catch (JsonException e)
        {
            m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOf(e), "$", "the localisation table is not valid JSON: " + e.Message));
        }
    }

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private static int LineAt(byte[] utf8, long offset)
    {
        int line = 1;
        for (long i = 0; i < offset && i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') line++;
        return line;
    }

    /// <summary>Simple name → row class; a name several row classes share is left out (the game loads none of them).</summary>
    private static Dictionary<string, Type> RowClasses(IEnumerable<Type> types)
    {
        var rows = new Dictionary<string, Type>(StringComparer.Ordinal);
        var shared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (!type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition || type.Name.Contains('<')) continue;
            if (!typeof(IJson).IsAssignableFrom(type)) continue;
            if (!rows.TryAdd(type.Name, type)) shared.Add(type.Name);
        }
        foreach (var name in shared) rows.Remove(name);
        return rows;
    }

    /// <summary>
    /// The script assembly's row classes, read from the file the build packs: loaded beside the builder's own copy
    /// of the game (which the script classes derive from), once per version of the file for the builder's process
    /// (the row classes' readers are made once per class, as in the game).
    /// </summary>
    private static Dictionary<string, Type> ScriptRowClasses(string path)
    {
        var file = new FileInfo(path);
        var key = (file.FullName, file.LastWriteTimeUtc, file.Length);
        lock (s_ScriptRows)
        {
            if (s_ScriptRows.TryGetValue(key, out var known)) return known;
            Dictionary<string, Type> rows;
            try
            {
                var context = new AssemblyLoadContext("table check " + s_ScriptRows.Count);
                using var stream = new MemoryStream(File.ReadAllBytes(path));
                rows = RowClasses(TypesOf(context.LoadFromStream(stream)));
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or IOException)
            {
                // Not an assembly the runtime can load: that is the script loader's to report; its tables go unchecked.
                rows = new();
            }
            s_ScriptRows[key] = rows;
            return rows;
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
