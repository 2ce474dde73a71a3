using System.IO.MemoryMappedFiles;

namespace ContentBuilder.Patching;

/// <summary>
/// A file read through a read-only memory map: the patch source is read where the system's file cache holds it
/// instead of being copied into the process first. An empty file is an empty span (it cannot be mapped).
/// </summary>
internal sealed unsafe class MappedFile : IDisposable
{
    private readonly MemoryMappedFile? m_Map;
    private readonly MemoryMappedViewAccessor? m_View;
    private readonly byte* m_Start;
    private readonly int m_Length;

    public MappedFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        long length = file.Length;
        if (length > Array.MaxLength) throw new IOException($"{path} is larger than {Array.MaxLength} bytes");
        m_Length = (int)length;
        if (m_Length == 0) return;
        m_Map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        m_View = m_Map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* start = null;
        m_View.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        m_Start = start + m_View.PointerOffset;
    }

    public ReadOnlySpan<byte> Span => m_Length == 0 ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(m_Start, m_Length);

    public void Dispose()
    {
        if (m_View is not null)
        {
            m_View.SafeMemoryMappedViewHandle.ReleasePointer();
            m_View.Dispose();
        }
        m_Map?.Dispose();
    }
}
