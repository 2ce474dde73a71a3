using BenchmarkDotNet.Attributes;
using GameFramwork;

namespace Game.Bench;

/// <summary>
/// The checksum of a 256 MiB bundle file, as the content update verifies every patched bundle. The file is left in
/// <c>$MD5_BENCH_DIR</c> (default: the temp directory's "md5-bench") so that bench/md5-vs-md5sum.sh can time
/// md5sum on the very same file. Both read it from the page cache once it is warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ChecksumBench
{
    private const int Size = 256 * 1024 * 1024;

    private string m_Path = "";

    public static string DataDirectory =>
        Environment.GetEnvironmentVariable("MD5_BENCH_DIR") is { Length: > 0 } directory
            ? directory
            : Path.Combine(Path.GetTempPath(), "md5-bench");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(DataDirectory);
        m_Path = Path.Combine(DataDirectory, "data.bin");
        if (!File.Exists(m_Path) || new FileInfo(m_Path).Length != Size)
        {
            byte[] bytes = new byte[Size];
            new Random(20261223).NextBytes(bytes);
            File.WriteAllBytes(m_Path, bytes);
        }
        // For the script: the same digest from both, or the timings compare different work.
        File.WriteAllText(Path.Combine(DataDirectory, "checksum.txt"), BundleHelper.CaculateCheckSum(m_Path) + "\n");
    }

    [Benchmark]
    public string? CaculateCheckSumOfFile() => BundleHelper.CaculateCheckSum(m_Path);
}
