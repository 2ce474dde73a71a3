/*
 * Finds faults in the content sources and adds them to the error list the caller passed in, so one
 * run reports as many as it can. Validate first indexes addresses and labels, then checks each
 * file against that index. Meshes and other description files go to DescriptionValidator, while
 * templates and scenes are parsed by the engine's readers, with Placeholder answering each asset
 * reference. Those that parse are walked a second time as raw JSON, node by node, to check fields
 * marked as holding addresses or labels. The index is kept in the instance and is not cleared, so
 * use a new validator for each Validate call.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// Checks the content before anything is written (tables and the localisation: <see cref="TableValidator"/>): every address used once; templates and scenes readable by the
/// template reader (component types, fields, values, reference paths inside the tree), with the assets they name
/// defined and of the right kind; fields marked <see cref="ContentAddressAttribute"/> or
/// <see cref="ContentLabelAttribute"/> naming defined addresses and labels. Addresses under "builtin/" belong to
/// the application and are not checked here.
/// </summary>
public sealed class ContentValidator
{
    private const string ApplicationPrefix = "builtin/";
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default; these options let source files
    /// contain both.
    /// </summary>
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Complete before any file is checked and only read afterwards, which is what lets the
    /// parallel mesh check share it without a lock.
    /// </summary>
    private readonly Dictionary<string, SourceAsset> m_ByAddress = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Labels = new(StringComparer.Ordinal);
    /// <summary>
    /// Owned by the caller, and not necessarily empty on arrival: ContentBuild passes the report's
    /// list, which the scan may already have added to.
    /// </summary>
    private readonly List<BuildError> m_Errors;

    public ContentValidator(List<BuildError> errors) => m_Errors = errors;

    /// <summary>Checks the bundled assets (<paramref name="assets"/>) and the built-in ones, which may only name each other.</summary>
    public void Validate(IReadOnlyList<SourceAsset> assets, IReadOnlyList<SourceAsset> builtIns)
    {
        // The whole index has to be built first, since a file may name an asset that comes later
        // in the list. On a duplicate the first asset keeps the address and the later one is
        // reported.
        foreach (var asset in assets)
        {
            if (m_ByAddress.TryGetValue(asset.Address, out var first))
                m_Errors.Add(new BuildError(asset.RelativePath, 0, "",
                    $"the address \"{asset.Address}\" is already used by {first.RelativePath}"));
            else m_ByAddress[asset.Address] = asset;
            foreach (var label in asset.Labels) m_Labels.Add(label);
        }
        // Built-ins have a name table of their own, so a built-in and a bundled asset may share an
        // address without clashing, and a bundled address is not found from a built-in file.
        var builtInNames = new Dictionary<string, SourceAsset>(StringComparer.Ordinal);
        foreach (var asset in builtIns)
        {
            if (!builtInNames.TryAdd(asset.Address, asset))
                m_Errors.Add(new BuildError(asset.RelativePath, 0, "",
                    $"the built-in name \"{asset.Address}\" is already used by {builtInNames[asset.Address].RelativePath}"));
        }

        // Meshes are the bulk of the generated models and are read independently of everything else: side by side,
        // their faults joined in the assets' order.
        var meshes = assets.Where(a => a.Kind == AssetKinds.Mesh).ToList();
        var meshErrors = new List<BuildError>[meshes.Count];
        // List is not safe for concurrent adds, so each mesh writes to its own slot instead of to
        // m_Errors.
        Parallel.For(0, meshes.Count, i =>
        {
            meshErrors[i] = new List<BuildError>();
            DescriptionValidator.Check(meshes[i], meshes[i].ReadBytes(), (address, type) => Placeholder(address, type, m_ByAddress), meshErrors[i]);
        });
        foreach (var found in meshErrors) m_Errors.AddRange(found);
        foreach (var asset in assets.Where(a => a.Kind != AssetKinds.Mesh)) CheckFile(asset, m_ByAddress);
        // Built-in meshes were not part of the parallel pass; they reach DescriptionValidator
        // through CheckFile.
        foreach (var asset in builtIns) CheckFile(asset, builtInNames);
    }

    private void CheckFile(SourceAsset asset, Dictionary<string, SourceAsset> known)
    {
        // Comes before the tests on kind because it picks its files by folder and table name and
        // returns at once for others.
        FighterRowValidator.Check(asset, m_Errors);
        if (DescriptionValidator.Handles(asset.Kind))
        {
            DescriptionValidator.Check(asset, asset.ReadBytes(), (address, type) => Placeholder(address, type, known), m_Errors);
            return;
        }
        // Other kinds are not opened here; they matter only as targets of an address.
        if (asset.Kind is not (AssetKinds.Template or AssetKinds.Scene or AssetKinds.Json)) return;
        byte[] bytes = asset.ReadBytes();
        if (asset.Kind == AssetKinds.Json)
        {
            try
            {
                using var _ = JsonDocument.Parse(bytes, s_Json);
            }
            catch (JsonException e)
            {
                m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOf(e), "$", "not valid JSON: " + e.Message));
            }
            return;
        }
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, type) => Placeholder(address, type, known),
            Layers = new LayerTable(),
        };
        try
        {
            // The parsed result is dropped. The call is made for the exception, which carries all
            // the faults the reader collected.
            if (asset.Kind == AssetKinds.Template) ObjectTemplate.Parse(bytes, asset.RelativePath, options);
            else SceneTemplate.Parse(bytes, asset.RelativePath, options);
        }
        catch (TemplateLoadException e)
        {
            foreach (var error in e.Errors)
                m_Errors.Add(new BuildError(asset.RelativePath, error.Line, error.Path, error.Message));
            // A file the reader refused is not walked for marked fields, so that walk only sees
            // files that parsed as templates or scenes.
            return;
        }
        CheckMarkedFields(asset, bytes, known);
    }

    /// <summary>
    /// Stands in for an asset a template names: an empty object of the asset's type, never used, so the template
    /// reader can check the kind without the asset being decoded. Null (reported as missing) for an undefined address.
    /// </summary>
    private static ISharedAsset? Placeholder(string address, Type wanted, Dictionary<string, SourceAsset> known)
    {
        Type? type;
        // Application assets are unknown to the builder, so the type asked for is assumed and the
        // kind check passes.
        if (address.StartsWith(ApplicationPrefix, StringComparison.Ordinal)) type = wanted;
        else if (known.TryGetValue(address, out var asset)) type = AssetKinds.AssetTypeOf(asset.Kind);
        else return null;
        // GetUninitializedObject throws for abstract classes and interfaces, so these give null,
        // just like an undefined address.
        if (type is null || type.IsAbstract || type.IsInterface) return null;
        // No constructor runs, so the object's fields hold only default values; its type is the
        // one thing about it that may be relied on.
        return RuntimeHelpers.GetUninitializedObject(type) as ISharedAsset;
    }

    // ---- fields holding addresses or labels --------------------------------------------------------------

    private void CheckMarkedFields(SourceAsset asset, byte[] bytes, Dictionary<string, SourceAsset> known)
    {
        // Kept beside the parsed document because JsonElement carries no line numbers; the line of
        // a fault is found by searching this text.
        string text = Encoding.UTF8.GetString(bytes);
        using var document = JsonDocument.Parse(bytes, s_Json);
        var root = document.RootElement;
        if (asset.Kind == AssetKinds.Scene)
        {
            if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var node in objects.EnumerateArray()) CheckNode(asset, text, node, $"$.objects[{i++}]", known);
            }
        }
        else CheckNode(asset, text, root, "$", known);
    }

    /// <summary>
    /// Checks one object and then, recursively, its children. The path grows on the way down, so a
    /// fault in the second component of the first child of scene object 0 is placed at
    /// "$.objects[0].children[0].components[1]", followed by the field name.
    /// </summary>
    private void CheckNode(SourceAsset asset, string text, JsonElement node, string path, Dictionary<string, SourceAsset> known)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            int c = 0;
            foreach (var component in components.EnumerateArray())
            {
                // The counter advances before any of the skips below, so indices keep matching
                // positions in the file.
                string place = $"{path}.components[{c++}]";
                if (!component.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) continue;
                if (!component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object) continue;
                var type = ComponentTypes.Find(typeName.GetString()!);
                if (type is null) continue;
                foreach (var field in fields.EnumerateObject())
                {
                    var info = FindField(type, field.Name);
                    if (info is null) continue;
                    bool isAddress = info.IsDefined(typeof(ContentAddressAttribute));
                    bool isLabel = info.IsDefined(typeof(ContentLabelAttribute));
                    if (!isAddress && !isLabel) continue;
                    foreach (var value in StringValues(field.Value))
                    {
                        // An empty string counts as no reference and is accepted.
                        if (value.Length == 0) continue;
                        // A field carrying both attributes is checked as an address only.
                        bool defined = isAddress
                            ? known.ContainsKey(value) || value.StartsWith(ApplicationPrefix, StringComparison.Ordinal)
                            : m_Labels.Contains(value);
                        if (!defined)
                            m_Errors.Add(new BuildError(asset.RelativePath, SourceScanner.LineOfText(text, "\"" + value + "\""),
                                $"{place}.fields.{field.Name}",
                                isAddress ? $"no asset has the address \"{value}\"" : $"no asset carries the label \"{value}\""));
                    }
                }
            }
        }
        // Runs whether or not the node has components, so plain grouping nodes do not hide what is
        // below them.
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var child in children.EnumerateArray()) CheckNode(asset, text, child, $"{path}.children[{i++}]", known);
        }
    }

    /// <summary>
    /// Reflection does not return a base class's private fields when asked on a derived type, so
    /// each level is searched by itself. Going from the derived type upwards, a field that hides a
    /// base field of the same name wins.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field is not null) return field;
        }
        return null;
    }

    /// <summary>
    /// A string gives itself and an array gives its direct string items: ["a", 3, "b"] yields "a"
    /// and "b". Nested arrays, objects and other values yield nothing and so go unchecked.
    /// </summary>
    private static IEnumerable<string> StringValues(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String) yield return value.GetString()!;
        else if (value.ValueKind == JsonValueKind.Array)
            foreach (var item in value.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String) yield return item.GetString()!;
    }
}
