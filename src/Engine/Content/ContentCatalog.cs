using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The content catalog ("catalog.json"): every address with its bundle, entry and asset kind, and every label with
/// the addresses that carry it. Written by the builder in a fixed form (assets sorted by address, labels sorted by
/// name, their addresses sorted, two-space indentation, "\n" line ends), so the same content always gives the same
/// bytes; the content update patches this file as opaque bytes. Immutable once made; safe to share across threads.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>Version of the catalog layout; a catalog of another version is refused.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions s_ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, CatalogEntry> m_ByAddress;
    private readonly SortedDictionary<string, string[]> m_Labels;

    public ContentCatalog(IEnumerable<CatalogEntry> entries, IEnumerable<KeyValuePair<string, IEnumerable<string>>> labels)
    {
        m_ByAddress = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        foreach (var entry in entries)
            if (!m_ByAddress.TryAdd(entry.Address, entry))
                throw new InvalidDataException($"the address \"{entry.Address}\" is listed twice");
        Entries = m_ByAddress.Values.OrderBy(e => e.Address, StringComparer.Ordinal).ToArray();
        m_Labels = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (label, addresses) in labels)
        {
            var sorted = addresses.Distinct(StringComparer.Ordinal).OrderBy(a => a, StringComparer.Ordinal).ToArray();
            foreach (var address in sorted)
                if (!m_ByAddress.ContainsKey(address))
                    throw new InvalidDataException($"the label \"{label}\" names the unknown address \"{address}\"");
            m_Labels[label] = sorted;
        }
    }

    /// <summary>All assets, sorted by address.</summary>
    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>All labels, sorted.</summary>
    public IEnumerable<string> Labels => m_Labels.Keys;

    /// <summary>The bundle file names the catalog refers to, sorted.</summary>
    public IEnumerable<string> Bundles => Entries.Select(e => e.Bundle).Distinct().OrderBy(b => b, StringComparer.Ordinal);

    public CatalogEntry? Find(string address) => m_ByAddress.GetValueOrDefault(address);

    public bool HasLabel(string label) => m_Labels.ContainsKey(label);

    /// <summary>The addresses carrying <paramref name="label"/>, sorted; empty for an unknown label.</summary>
    public IReadOnlyList<string> AddressesWithLabel(string label) =>
        m_Labels.TryGetValue(label, out var addresses) ? addresses : Array.Empty<string>();

    /// <summary>Reads a catalog; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static ContentCatalog Parse(byte[] utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8, s_ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the catalog is not a JSON object");
            int format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out int n) ? n : 0;
            if (format != FormatVersion)
                throw new InvalidDataException($"catalog format {format} is not the supported format {FormatVersion}");
            var entries = new List<CatalogEntry>();
            if (root.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
            {
                foreach (var asset in assets.EnumerateArray())
                    entries.Add(new CatalogEntry(Text(asset, "address"), Text(asset, "bundle"), Text(asset, "entry"), Text(asset, "kind")));
            }
            var labels = new List<KeyValuePair<string, IEnumerable<string>>>();
            if (root.TryGetProperty("labels", out var labelObject) && labelObject.ValueKind == JsonValueKind.Object)
            {
                foreach (var label in labelObject.EnumerateObject())
                {
                    if (label.Value.ValueKind != JsonValueKind.Array)
                        throw new InvalidDataException($"label \"{label.Name}\" is not an array of addresses");
                    labels.Add(new(label.Name, label.Value.EnumerateArray().Select(a => a.GetString() ?? "").ToArray()));
                }
            }
            return new ContentCatalog(entries, labels);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the catalog is not valid JSON: " + e.Message, e);
        }
    }

    private static string Text(JsonElement element, string name)
    {
        if (element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
            return text;
        throw new InvalidDataException($"a catalog asset lacks \"{name}\"");
    }

    /// <summary>The catalog in its fixed written form (UTF-8, no byte order mark).</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartArray("assets");
            foreach (var entry in Entries)
            {
                writer.WriteStartObject();
                writer.WriteString("address", entry.Address);
                writer.WriteString("bundle", entry.Bundle);
                writer.WriteString("entry", entry.Entry);
                writer.WriteString("kind", entry.Kind);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteStartObject("labels");
            foreach (var (label, addresses) in m_Labels)
            {
                writer.WriteStartArray(label);
                foreach (var address in addresses) writer.WriteStringValue(address);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(ToBytes());
}
