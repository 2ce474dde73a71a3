using System.IO.Compression;

namespace Engine.Content;

/// <summary>
/// One open bundle file: a zip archive of asset files, read into memory whole when opened, so the file may be
/// replaced on disk (by the content update) while it is in use. Entries are read one at a time under a lock; the
/// archive is not safe for parallel reads.
/// </summary>
internal sealed class ContentBundle : IDisposable
{
    private readonly ZipArchive m_Archive;
    private readonly object m_Lock = new();

    private ContentBundle(string name, ZipArchive archive)
    {
        Name = name;
        m_Archive = archive;
    }

    public string Name { get; }

    /// <summary>Opens a bundle file; throws <see cref="InvalidDataException"/> naming the file when it is missing or damaged.</summary>
    public static ContentBundle Open(string path)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the bundle \"{name}\" cannot be read ({path}): {e.Message}", e);
        }
        try
        {
            return new ContentBundle(name, new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"the bundle \"{name}\" is damaged ({path}): {e.Message}", e);
        }
    }

    /// <summary>The bytes of an entry; throws <see cref="InvalidDataException"/> when it is missing or damaged.</summary>
    public byte[] Read(string entryName)
    {
        lock (m_Lock)
        {
            var entry = m_Archive.GetEntry(entryName)
                        ?? throw new InvalidDataException($"the bundle \"{Name}\" has no entry \"{entryName}\"");
            try
            {
                using var stream = entry.Open();
                var bytes = new byte[entry.Length];
                stream.ReadExactly(bytes);
                // A damaged stream may stop short or run on; either way the entry is not what was built.
                if (stream.ReadByte() != -1) throw new InvalidDataException("the entry is longer than recorded");
                return bytes;
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
            {
                throw new InvalidDataException($"the entry \"{entryName}\" of the bundle \"{Name}\" is damaged: {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (m_Lock) m_Archive.Dispose();
    }
}
