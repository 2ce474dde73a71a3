using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>The checksum the content update compares: MD5 of the whole file read through a 1 MiB buffer, as standard Base64.</summary>
public static class Checksum
{
    public const int BufferSize = 1 << 20;

    public static string OfFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
        using var buffered = new BufferedStream(file, BufferSize);
        return Convert.ToBase64String(MD5.HashData(buffered));
    }

    public static string OfBytes(byte[] data) => Convert.ToBase64String(MD5.HashData(data));
}
