using System.IO.Compression;

namespace ContentBuilder;

/// <summary>
/// Writes a bundle: a zip archive of its entries in ordinal order of entry name, every entry stamped with one fixed
/// time and compressed at one fixed level (images, already compressed, are stored), so the same files always give
/// the same bytes.
/// </summary>
public static class BundleWriter
{
    /// <summary>The time every entry carries (zip times have no zone; this one is read the same everywhere).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(IEnumerable<(string Entry, byte[] Bytes)> entries)
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries.OrderBy(e => e.Entry, StringComparer.Ordinal))
            {
                var entry = archive.CreateEntry(name, LevelFor(name));
                entry.LastWriteTime = EntryTime;
                using var output = entry.Open();
                output.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    private static CompressionLevel LevelFor(string entry) =>
        Path.GetExtension(entry).Equals(".png", StringComparison.OrdinalIgnoreCase) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
}
