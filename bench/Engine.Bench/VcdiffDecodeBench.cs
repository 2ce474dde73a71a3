using System.ComponentModel;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ContentBuilder.Patching;
using Engine.Formats.Vcdiff;

namespace Engine.Bench;

/// <summary>
/// Applying a content patch: a 32 MiB bundle with 5 % of it changed in short scattered runs,
/// patched by xdelta3 (plain form, with window checksums) when it is installed, else by the
/// content builder's encoder, decoded warm and in memory. The comparison with xdelta3 as whole
/// processes on the same files is bench/vcdiff-vs-xdelta3.sh.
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
        byte[] target = EditSpans(m_Source, seed: 7);

        string directory = DataDirectory;
        Directory.CreateDirectory(directory);
        string sourcePath = Path.Combine(directory, "source.bin");
        string targetPath = Path.Combine(directory, "target.bin");
        string patchPath = Path.Combine(directory, "patch.vcdiff");
        File.WriteAllBytes(sourcePath, m_Source);
        File.WriteAllBytes(targetPath, target);

        string maker = "xdelta3 -e -A -S none";
        if (!TryXdelta3(["-e", "-f", "-A", "-S", "none", "-s", sourcePath, targetPath, patchPath]))
        {
            maker = "content builder encoder";
            File.WriteAllBytes(patchPath, VcdiffEncoder.Encode(m_Source, target));
        }

        m_Patch = File.ReadAllBytes(patchPath);
        Console.WriteLine($"// patch of {m_Patch.Length} bytes made by {maker}, files in {directory}");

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

    /// <summary>Every 100 to 700 bytes a run of 1 to 40 bytes is replaced, inserted or deleted: about 5 % changed.</summary>
    private static byte[] EditSpans(byte[] source, int seed)
    {
        var random = new Random(seed);
        var target = new List<byte>(source.Length + source.Length / 20);
        byte[] run = new byte[40];
        int position = 0;
        while (position < source.Length)
        {
            int keep = Math.Min(random.Next(100, 700), source.Length - position);
            target.AddRange(source.AsSpan(position, keep));
            position += keep;
            int length = random.Next(1, 41);
            int kind = random.Next(3);
            if (kind != 2)
            {
                random.NextBytes(run.AsSpan(0, length));
                target.AddRange(run.AsSpan(0, length));
            }

            if (kind != 1)
                position = Math.Min(position + length, source.Length);
        }

        return target.ToArray();
    }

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
