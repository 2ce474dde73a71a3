using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The content system's settings ("settings.json"), written by the builder beside the catalog and copied with it;
/// never changed by an update. They say which platform the content was built for and which catalog file to read.
/// </summary>
public sealed record ContentSettings(string Platform, string CatalogFile)
{
    public static ContentSettings Default { get; } = new(ContentLayout.PlatformName, ContentLayout.CatalogFileName);

    /// <summary>Reads settings; a missing value keeps its default. Throws <see cref="InvalidDataException"/> on bad JSON.</summary>
    public static ContentSettings Parse(byte[] utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the settings are not a JSON object");
            string Get(string name, string fallback) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;
            return new ContentSettings(Get("platform", Default.Platform), Get("catalogFile", Default.CatalogFile));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the content settings are not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The fixed written form: two-space indentation, "\n" line ends.</summary>
    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("platform", Platform);
            writer.WriteString("catalogFile", CatalogFile);
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
