/*
 * Turns the UTF-8 JSON of one object or one scene into a TemplateTree. ReadObject and ReadScene
 * each make a reader, parse the text with Open, walk the objects depth first through ReadNode and
 * end in Finish. The walk shares its state through the fields: nodes and component slots are
 * numbered as they are met, and faults pile up in m_Errors. A faulty value is replaced by a
 * placeholder so that the walk goes on and reports later faults too. Those placeholders never get
 * out, because Finish throws once an error is recorded.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Reads template and scene files into <see cref="TemplateTree"/>s. Everything is resolved here — component types,
/// fields, converted values, reference paths, layer names — so instantiating touches no JSON. Every fault found is
/// collected with its JSON path and line; a file with any fault is refused whole.
/// </summary>
internal sealed partial class TemplateReader
{
    /// <summary>
    /// MaxDepth also bounds the recursion of ReadNode: deeper text makes the parser throw, which
    /// Open records as an error. Each generation of children uses two levels, the array and the
    /// object inside it.
    /// </summary>
    private static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private readonly string m_Source;
    /// <summary>
    /// Kept after parsing because Error searches it for the line that belongs to a JSON path.
    /// </summary>
    private readonly byte[] m_Utf8;
    private readonly TemplateReadOptions m_Options;
    private readonly LayerTable m_Layers;
    private readonly List<TemplateError> m_Errors = new();
    /// <summary>
    /// A node's position in this list is its Index, so nodes may only be appended, never reordered
    /// or removed.
    /// </summary>
    private readonly List<NodeTemplate> m_Nodes = new();
    private readonly List<int> m_Roots = new();
    private readonly List<PendingRef> m_Refs = new();
    /// <summary>
    /// The next free component slot. Its final value goes to the tree as ComponentSlots, which
    /// sizes the component array of each Build.
    /// </summary>
    private int m_Slots;
    private bool m_IsScene;
    /// <summary>
    /// Index of the node whose components are being read, -1 at other times.
    /// </summary>
    private int m_CurrentNode = -1;

    private TemplateReader(byte[] utf8, string source, TemplateReadOptions? options)
    {
        m_Source = source;
        m_Utf8 = StripByteOrderMark(utf8);
        m_Options = options ?? new TemplateReadOptions();
        // Layer names become numbers during reading, so the table chosen here decides what they
        // mean: the options' table first, then the current world's, then a new one.
        m_Layers = m_Options.Layers ?? World.Current?.Layers ?? new LayerTable();
    }

    public static TemplateTree ReadObject(byte[] utf8, string source, TemplateReadOptions? options)
    {
        var reader = new TemplateReader(utf8, source, options);
        using var document = reader.Open();
        if (document is not null)
        {
            // Parent -1 marks a root. When parsing failed this is skipped, and Finish throws on
            // the error Open recorded.
            reader.m_Roots.Add(reader.ReadNode(document.RootElement, "$", -1));
        }
        return reader.Finish();
    }

    public static (string Name, TemplateTree Tree) ReadScene(byte[] utf8, string source, TemplateReadOptions? options)
    {
        var reader = new TemplateReader(utf8, source, options) { m_IsScene = true };
        // The fallback name: a source of "levels/Cave.json" gives "Cave" unless the scene has its
        // own "name".
        string name = Path.GetFileNameWithoutExtension(source);
        using var document = reader.Open();
        if (document is not null)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reader.Error("$", "a scene must be a JSON object with \"name\" and \"objects\"");
            }
            else
            {
                foreach (var property in root.EnumerateObject())
                {
                    var path = JsonPaths.Property("$", property.Name);
                    switch (property.Name)
                    {
                        case "name":
                            name = reader.ReadString(property.Value, path) ?? name;
                            break;
                        case "objects":
                            if (reader.ExpectArray(property.Value, path))
                            {
                                int i = 0;
                                // Only the roots are listed in m_Roots; their descendants are
                                // reached through the node list. A scene without "objects" is
                                // valid and gives an empty tree.
                                foreach (var item in property.Value.EnumerateArray())
                                    reader.m_Roots.Add(reader.ReadNode(item, JsonPaths.Index(path, i++), -1));
                            }
                            break;
                        default:
                            reader.Error(path, $"unknown scene key \"{property.Name}\" (expected name, objects)");
                            break;
                    }
                }
            }
        }
        return (name, reader.Finish());
    }

    private JsonDocument? Open()
    {
        try
        {
            return JsonDocument.Parse(m_Utf8, s_JsonOptions);
        }
        catch (JsonException e)
        {
            int line = e.LineNumber is { } l ? (int)l + 1 : 0;
            m_Errors.Add(new TemplateError(m_Source, e.Path ?? "$", line, "not valid JSON: " + FirstSentence(e.Message)));
            return null;
        }
    }

    private TemplateTree Finish()
    {
        // References may point at nodes read later, so they wait until the walk is over. This
        // comes before the count check, so that a fault recorded here would stop the tree as well.
        ResolveReferences();
        if (m_Errors.Count > 0) throw new TemplateLoadException(m_Source, m_Errors.ToArray());
        return new TemplateTree(m_Source, m_Nodes.ToArray(), m_Roots.ToArray(), m_Slots);
    }

    // ---- objects -----------------------------------------------------------------------------------------

    private int ReadNode(JsonElement element, string path, int parent)
    {
        // The node is added before its children are read, which gives the preorder that Build
        // needs to find a parent's object already made. If A has children B and D, and B has child
        // C, the indexes are A 0, B 1, C 2, D 3, and the End values are A 4, B 3, C 3, D 4.
        var node = new NodeTemplate { Index = m_Nodes.Count, Parent = parent };
        m_Nodes.Add(node);
        if (parent >= 0) m_Nodes[parent].Children.Add(node.Index);
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(path, "an object must be a JSON object");
            // Even a malformed item keeps its node, so the index returned to the caller is valid.
            node.End = m_Nodes.Count;
            return node.Index;
        }

        foreach (var property in element.EnumerateObject())
        {
            var at = JsonPaths.Property(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    node.Name = ReadString(value, at) ?? node.Name;
                    break;
                case "active":
                    node.Active = ReadBool(value, at) ?? true;
                    break;
                case "layer":
                    node.Layer = ReadLayer(value, at);
                    break;
                case "position":
                    // A null result has already been reported, and the node keeps its default
                    // position.
                    if (ReadVector(value, at, 3) is { } p) node.Position = new Vector3(p[0], p[1], p[2]);
                    break;
                case "rotation":
                    node.Rotation = ReadRotation(value, at) ?? Quaternion.Identity;
                    break;
                case "scale":
                    if (ReadVector(value, at, 3) is { } s) node.Scale = new Vector3(s[0], s[1], s[2]);
                    break;
                case "components":
                    ReadComponents(node, value, at);
                    break;
                case "children":
                    if (!ExpectArray(value, at)) break;
                    int i = 0;
                    // The returned index is not needed here: ReadNode adds the child to its
                    // parent's Children itself.
                    foreach (var child in value.EnumerateArray()) ReadNode(child, JsonPaths.Index(at, i++), node.Index);
                    break;
                default:
                    Error(at, $"unknown object key \"{property.Name}\" " +
                              "(expected name, active, layer, position, rotation, scale, components, children)");
                    break;
            }
        }
        // Done after the loop because "name" may come at any place among the keys. Joining the
        // text once here spares each instantiate from doing it.
        node.CloneName = node.Name + "(Clone)";
        node.End = m_Nodes.Count;
        return node.Index;
    }

    private void ReadComponents(NodeTemplate node, JsonElement list, string path)
    {
        if (!ExpectArray(list, path)) return;
        var result = new List<ComponentTemplate>();
        int previousNode = m_CurrentNode;
        m_CurrentNode = node.Index;
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var component = ReadComponent(item, JsonPaths.Index(path, i++));
            if (component is not null) result.Add(component);
        }
        m_CurrentNode = previousNode;
        node.Components = result.ToArray();
    }

    private ComponentTemplate? ReadComponent(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(path, "a component must be a JSON object with \"type\"");
            return null;
        }
        Type? type = null;
        bool enabled = true;
        // Held back until the loop ends, because "fields" may stand before "type" and cannot be
        // read without the type.
        JsonElement? fields = null;
        foreach (var property in element.EnumerateObject())
        {
            var at = JsonPaths.Property(path, property.Name);
            switch (property.Name)
            {
                case "type":
                    var name = ReadString(property.Value, at);
                    if (name is null) break;
                    if (name is "Transform" or "Engine.Core.Transform")
                        Error(at, "every object has a transform; give \"position\", \"rotation\" and \"scale\" " +
                                  "on the object instead");
                    else if (ComponentTypes.TryFind(name, out var found, out var error)) type = found;
                    else Error(at, error);
                    break;
                case "enabled":
                    enabled = ReadBool(property.Value, at) ?? true;
                    break;
                case "fields":
                    fields = property.Value;
                    break;
                default:
                    Error(at, $"unknown component key \"{property.Name}\" (expected type, enabled, fields)");
                    break;
            }
        }
        if (type is null)
        {
            // A null type has two causes. A present but refused "type" was reported in the loop,
            // so only a missing key is reported here.
            if (!element.TryGetProperty("type", out _)) Error(path, "a component needs a \"type\"");
            return null;
        }
        var factory = InstanceFactory.WithConstructor(type);
        if (factory is null)
        {
            Error(JsonPaths.Property(path, "type"), $"{type.FullName} has no parameterless constructor");
            return null;
        }
        // A slot is taken only after the checks have passed, so the numbers have no gaps. They
        // follow the order of the text: if "children" stands before "components", the children's
        // components get the lower slots.
        var component = new ComponentTemplate(type, factory, enabled, m_Slots++);
        if (fields is { } f) component.Fields = ReadFields(type, f, JsonPaths.Property(path, "fields"));
        return component;
    }

    // ---- small readers -----------------------------------------------------------------------------------

    private string? ReadString(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        Error(path, $"expected a string, found {Describe(value)}");
        return null;
    }

    private bool? ReadBool(JsonElement value, string path)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Error(path, $"expected true or false, found {Describe(value)}");
        return null;
    }

    private bool ExpectArray(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Array) return true;
        Error(path, $"expected an array, found {Describe(value)}");
        return false;
    }

    private int ReadLayer(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt32 refuses fractions such as 3.5 and numbers too large for an int, so these
            // get the range message too.
            if (value.TryGetInt32(out int n) && n is >= 0 and < LayerTable.Count) return n;
            Error(path, $"layer {value.GetRawText()} is outside 0..31");
            return 0;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            int layer = m_Layers.NameToLayer(value.GetString()!);
            if (layer >= 0) return layer;
            Error(path, $"unknown layer \"{value.GetString()}\"");
            return 0;
        }
        Error(path, $"expected a layer name or number, found {Describe(value)}");
        return 0;
    }

    private float[]? ReadVector(JsonElement value, string path, int count) => ReadFloats(value, path, count, count);

    private Quaternion? ReadRotation(JsonElement value, string path)
    {
        var v = ReadFloats(value, path, 3, 4);
        if (v is null) return null;
        // Three numbers are Euler angles, four are a quaternion in x, y, z, w order. Normalizing
        // lets the file give any scale: 0, 0, 0, 2 becomes 0, 0, 0, 1.
        return v.Length == 3
            ? Transform.FromEuler(new Vector3(v[0], v[1], v[2]))
            : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    private float[]? ReadFloats(JsonElement value, string path, int min, int max)
    {
        string expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            Error(path, $"expected {expected}, found {Describe(value)}");
            return null;
        }
        var result = new float[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The check is made after narrowing to float: 1e39 is finite as a double but infinite
            // as a float, so it is refused. The first bad item ends the array, giving one error
            // per value.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite((float)item.GetDouble()))
            {
                Error(JsonPaths.Index(path, i), $"expected a finite number, found {Describe(item)}");
                return null;
            }
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// Records the fault and returns, so each caller must supply its own fallback or leave early.
    /// </summary>
    private void Error(string path, string message) => m_Errors.Add(new TemplateError(m_Source, path,
        JsonPaths.FindLine(m_Utf8, path), message));

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => "an object",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string FirstSentence(string message)
    {
        // The parser appends its zero-based position to the message. It is cut off because the
        // error carries its own line, counted from one.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// The parser does not accept a byte order mark in a byte buffer. Without a mark the caller's
    /// array itself is kept, not a copy.
    /// </summary>
    private static byte[] StripByteOrderMark(byte[] utf8) =>
        utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? utf8[3..] : utf8;
}
