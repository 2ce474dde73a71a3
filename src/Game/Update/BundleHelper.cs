using System.Buffers;
using System.Security.Cryptography;
using Log = Engine.Diagnostics.Log;

namespace GameFramwork;

/// <summary>
/// Names shared by the content copy and the content update, and the checksum that verifies every installed file:
/// the MD5 digest of the whole content as standard Base64 (24 characters, the last two "="), compared as an exact,
/// case-sensitive string.
/// </summary>
public static class BundleHelper
{
    /// <summary>The manifest of a content version, beside its bundles and in every patch directory.</summary>
    public const string BundleInfoName = "bundleInfo.txt";

    /// <summary>Preference holding the application version whose packaged content was last copied.</summary>
    public const string BunldePrefKey = "BundleCopyVersion";

    /// <summary>Files are read in blocks of this size.</summary>
    public const int BufferSize = 1024 * 1024;

    /// <summary>The checksum of the file at <paramref name="filePath"/>; null, logged, when it cannot be read.</summary>
    public static string? CaculateCheckSum(string filePath)
    {
        byte[] current = ArrayPool<byte>.Shared.Rent(BufferSize);
        byte[] next = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var file = File.OpenHandle(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            // Two 1 MiB blocks: the next one is read on a pool thread while this one is hashed, so storage and
            // the digest work at the same time; the blocks are still hashed strictly in order.
            long offset = 0;
            int read = RandomAccess.Read(file, current.AsSpan(0, BufferSize), offset);
            while (read > 0)
            {
                offset += read;
                long at = offset;
                byte[] target = next;
                var reading = Task.Run(() => RandomAccess.Read(file, target.AsSpan(0, BufferSize), at));
                md5.AppendData(current, 0, read);
                read = reading.GetAwaiter().GetResult();
                (current, next) = (next, current);
            }
            return Convert.ToBase64String(md5.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"CaculateCheckSum: {filePath} cannot be read ({e.Message})");
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(current);
            ArrayPool<byte>.Shared.Return(next);
        }
    }

    /// <summary>The checksum of <paramref name="data"/>; null, logged, for no array.</summary>
    public static string? CaculateCheckSum(byte[]? data)
    {
        if (data is null)
        {
            Log.Warning("CaculateCheckSum: no data");
            return null;
        }
        return Convert.ToBase64String(MD5.HashData(data));
    }
}
