using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Reads "bundleInfo.txt": UTF-8 XML with the root <c>BundleInfo</c> holding <c>Bundles</c>, <c>UpdateInfo</c>,
/// <c>CatalogMd5</c> and <c>Version</c>. Elements are matched by local name, in any order; unknown elements, the
/// XML declaration and namespace declarations are ignored; a missing scalar keeps its default. A document that is
/// not well-formed, has another root, lacks <c>Bundles</c> or <c>UpdateInfo</c>, repeats a scalar or holds a number
/// that is not a 32-bit decimal is refused with a message. Document type definitions and external entities are
/// never processed: a manifest comes from the network.
/// </summary>
public static class BundleInfoReader
{
    /// <summary>Far above any real manifest; a larger document is refused before it is held in memory.</summary>
    private const long MaxCharacters = 16L * 1024 * 1024;

    /// <summary>The manifest in <paramref name="bytes"/>, or null with the reason logged as a warning.</summary>
    /// <param name="origin">Where the bytes came from, for the log line (a path or an address).</param>
    public static BundleInfo? Read(byte[]? bytes, string origin)
    {
        if (TryRead(bytes, out var info, out string? error)) return info;
        Log.Warning($"{origin}: {error}");
        return null;
    }

    /// <summary>The manifest stored at <paramref name="path"/>, or null with the reason logged as a warning.</summary>
    public static BundleInfo? ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{path}: the manifest cannot be read ({e.Message})");
            return null;
        }
        return Read(bytes, path);
    }

    /// <summary>Parses without logging; <paramref name="error"/> says what is wrong when it returns false.</summary>
    public static bool TryRead(byte[]? bytes, [NotNullWhen(true)] out BundleInfo? info, [NotNullWhen(false)] out string? error)
    {
        info = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "the manifest is empty";
            return false;
        }
        try
        {
            info = Parse(Load(bytes));
            error = null;
            return true;
        }
        catch (XmlException e)
        {
            error = $"the manifest is not well-formed XML ({e.Message})";
            return false;
        }
        catch (FormatException e)
        {
            error = "the manifest is malformed: " + e.Message;
            return false;
        }
    }

    private static XDocument Load(byte[] bytes)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxCharacters,
        };
        using var stream = new MemoryStream(bytes, writable: false);
        using var reader = XmlReader.Create(stream, settings);
        return XDocument.Load(reader);
    }

    private static BundleInfo Parse(XDocument document)
    {
        var root = document.Root!;
        if (root.Name.LocalName != "BundleInfo")
            throw new FormatException($"the root element is <{root.Name.LocalName}>, not <BundleInfo>");
        var bundles = Single(root, "Bundles") ?? throw new FormatException("<Bundles> is missing");
        var updates = Single(root, "UpdateInfo") ?? throw new FormatException("<UpdateInfo> is missing");
        var info = new BundleInfo
        {
            CatalogMd5 = Text(root, "CatalogMd5"),
            Version = Text(root, "Version"),
        };
        foreach (var element in Children(bundles, "SingleBundleInfo"))
        {
            info.Bundles.Add(new SingleBundleInfo
            {
                Name = Text(element, "Name"),
                Md5 = Text(element, "Md5"),
                Length = Number(element, "Length"),
            });
        }
        foreach (var element in Children(updates, "UpdateBundleInfo"))
        {
            var set = new UpdateBundleInfo
            {
                Version = Text(element, "Version"),
                CatalogPatchSize = Number(element, "CatalogPatchSize"),
                CatalogPatchFile = Text(element, "CatalogPatchFile"),
            };
            if (Single(element, "Infos") is { } infos)
            {
                foreach (var patch in Children(infos, "SingleBundleUpdateInfo"))
                {
                    set.Infos.Add(new SingleBundleUpdateInfo
                    {
                        Name = Text(patch, "Name"),
                        PatchFile = Text(patch, "PatchFile"),
                        Md5 = Text(patch, "Md5"),
                        Length = Number(patch, "Length"),
                    });
                }
            }
            info.UpdateInfo.Add(set);
        }
        return info;
    }

    private static IEnumerable<XElement> Children(XElement parent, string name) =>
        parent.Elements().Where(e => e.Name.LocalName == name);

    /// <summary>The one child named <paramref name="name"/>, or null; two of them make the manifest ambiguous.</summary>
    private static XElement? Single(XElement parent, string name)
    {
        XElement? found = null;
        foreach (var element in Children(parent, name))
        {
            if (found is not null) throw new FormatException($"<{parent.Name.LocalName}> holds more than one <{name}>");
            found = element;
        }
        return found;
    }

    private static string Text(XElement parent, string name) => Single(parent, name)?.Value ?? "";

    private static int Number(XElement parent, string name)
    {
        if (Single(parent, name) is not { } element) return 0;
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        if (int.TryParse(element.Value, style, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"<{name}> in <{parent.Name.LocalName}> is not a 32-bit decimal number: \"{Clip(element.Value)}\"");
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
