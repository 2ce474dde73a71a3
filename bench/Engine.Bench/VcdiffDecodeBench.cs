using TestTools;
using System.ComponentModel;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Formats.Vcdiff;

namespace Engine.Bench;

/// <summary>
/// Applying a content patch: a 32 MiB bundle with 5 % of it changed in short scattered runs,
/// patched by xdelta3 (plain form, with window checksums; the benchmark needs it installed, as the
/// side-by-side script does). The inputs and the patch are left in
/// <c>$VCDIFF_BENCH_DIR</c> (default: the temp directory's "vcdiff-bench") so that
/// bench/vcdiff-vs-xdelta3.sh can time xdelta3 -d on the very same files.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class VcdiffDecodeBench
{
    private const int Size = 32 * 1024 * 1024;

    private byte[] m_Source = [];
    private byte[] m_Patch = [];
    private MemoryStream m_Output = new();

    public static string DataDirectory =>
        Environment.GetEnvironmentVariable("VCDIFF_BENCH_DIR") is { Length: > 0 } directory
            ? directory
            : Path.Combine(Path.GetTempPath(), "vcdiff-bench");

    [GlobalSetup]
    public void Setup()
    {
        m_Source = new byte[Size];
        new Random(20240601).NextBytes(m_Source);
        byte[] target = VcdiffData.EditSpansOneStream(m_Source, seed: 7);

        string directory = DataDirectory;
        Directory.CreateDirectory(directory);
        string sourcePath = Path.Combine(directory, "source.bin");
        string targetPath = Path.Combine(directory, "target.bin");
        string patchPath = Path.Combine(directory, "patch.vcdiff");
        File.WriteAllBytes(sourcePath, m_Source);
        File.WriteAllBytes(targetPath, target);

        // The engine's benchmarks stand on the engine alone: the peer makes the patch, not the content builder.
        if (!TryXdelta3(["-e", "-f", "-A", "-S", "none", "-s", sourcePath, targetPath, patchPath]))
            throw new InvalidOperationException("xdelta3 makes this benchmark's patch and is not installed (apt-get install xdelta3)");

        m_Patch = File.ReadAllBytes(patchPath);
        Console.WriteLine($"// patch of {m_Patch.Length} bytes made by xdelta3 -e -A -S none, files in {directory}");

        m_Output = new MemoryStream(Size);
        if (!VcdiffDecoder.TryDecode(m_Source, m_Patch, m_Output, out string? error))
            throw new InvalidOperationException(error);
        if (!m_Output.ToArray().AsSpan().SequenceEqual(target))
            throw new InvalidOperationException("decoded target differs");
    }

    /// <summary>The way the content update uses it: into a new in-memory stream per patch.</summary>
    [Benchmark(Baseline = true)]
    public long DecodeToNewStream()
    {
        using var output = new MemoryStream();
        if (!VcdiffDecoder.TryDecode(m_Source, m_Patch, output, out string? error))
            throw new InvalidOperationException(error);
        return output.Length;
    }

    /// <summary>The decoding alone, into a stream whose buffer is already large enough.</summary>
    [Benchmark]
    public long DecodeToReusedStream()
    {
        m_Output.Position = 0;
        m_Output.SetLength(0);
        if (!VcdiffDecoder.TryDecode(m_Source, m_Patch, m_Output, out string? error))
            throw new InvalidOperationException(error);
        return m_Output.Length;
    }

    [Benchmark]
    public int DecodeToArray() => VcdiffDecoder.Decode(m_Source, m_Patch).Length;

    private static bool TryXdelta3(string[] arguments)
    {
        var start = new ProcessStartInfo("xdelta3") { RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using Process process = Process.Start(start)!;
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
