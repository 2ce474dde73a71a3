/*
 * Hands byte arrays to the xdelta3 program and gets byte arrays back. Encode and Decode write
 * their inputs as files in a new temporary directory, start the program through Run, and read its
 * output file before the directory is deleted. Whether the program can be started is tried once
 * per process and remembered. The two attributes read that answer when they are constructed and
 * set Skip, so a machine without the program skips the marked tests instead of failing them.
 */
using System.ComponentModel;
using System.Diagnostics;
using Xunit;

namespace TestTools;

/// <summary>
/// Runs the xdelta3 command line as an independent encoder and decoder, so patches are checked against a peer.
/// Shared by the test projects that need it (linked into each).
/// </summary>
internal static class Xdelta3
{
    public const string MissingMessage = "xdelta3 is not installed (apt-get install xdelta3)";

    /// <summary>
    /// The probe runs on the first read of IsAvailable and its answer is kept, so many marked tests
    /// cost one process start.
    /// </summary>
    private static readonly Lazy<bool> s_Available = new(() =>
    {
        try
        {
            using Process? process = Process.Start(new ProcessStartInfo("xdelta3", "-V")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            process?.WaitForExit();
            return process != null;
        }
        catch (Win32Exception)
        {
            // Process.Start throws this when the executable cannot be found or started. The exit
            // code is not looked at: having started is enough to count as available.
            return false;
        }
    });

    public static bool IsAvailable => s_Available.Value;

    /// <summary>Patch in xdelta3's plain form: no secondary compression, no application header, with checksums.</summary>
    public static byte[] Encode(byte[] source, byte[] target) => Encode(source, target, ["-A"]);

    /// <summary>Encodes with "-S none" unless <paramref name="secondary"/> says the flags choose a compressor.</summary>
    public static byte[] Encode(byte[]? source, byte[] target, string[] flags, bool secondary = false) =>
        InTemporaryDirectory(directory =>
        {
            var arguments = new List<string> { "-e", "-f" };
            arguments.AddRange(flags);
            // The two-array overload ends up as: -e -f -A -S none -s DIR/source DIR/target
            // DIR/patch. The options have to come before the two file names.
            if (!secondary)
                arguments.AddRange(["-S", "none"]);
            // A null source leaves out -s, which gives a patch made from the target alone. An
            // empty array is still passed as a source file.
            if (source != null)
            {
                File.WriteAllBytes(Path.Combine(directory, "source"), source);
                arguments.AddRange(["-s", Path.Combine(directory, "source")]);
            }
            File.WriteAllBytes(Path.Combine(directory, "target"), target);
            arguments.AddRange([Path.Combine(directory, "target"), Path.Combine(directory, "patch")]);
            Run(arguments);
            return File.ReadAllBytes(Path.Combine(directory, "patch"));
        });

    public static byte[] Decode(byte[] source, byte[] patch) =>
        InTemporaryDirectory(directory =>
        {
            File.WriteAllBytes(Path.Combine(directory, "source"), source);
            File.WriteAllBytes(Path.Combine(directory, "patch"), patch);
            Run(["-d", "-f", "-s", Path.Combine(directory, "source"),
                Path.Combine(directory, "patch"), Path.Combine(directory, "target")]);
            return File.ReadAllBytes(Path.Combine(directory, "target"));
        });

    private static byte[] InTemporaryDirectory(Func<string, byte[]> action)
    {
        // Each call gets a directory of its own, so the fixed names source, target and patch do
        // not collide when tests run in parallel.
        string directory = Directory.CreateTempSubdirectory("vcdiff-test-").FullName;
        try
        {
            return action(directory);
        }
        finally
        {
            // Runs when the action throws too, so a failed run leaves no files behind. The action
            // must therefore return the bytes, not a path.
            Directory.Delete(directory, recursive: true);
        }
    }

    private static void Run(List<string> arguments)
    {
        var start = new ProcessStartInfo("xdelta3") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Passed one by one, each argument is quoted as needed, so a temporary path with spaces
        // stays a single argument.
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // A non-zero exit becomes an exception carrying the error output, so Encode and Decode do
        // not go on to read a missing or partial result.
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdelta3 {string.Join(' ', arguments)} failed: {errors}");
    }
}

internal sealed class Xdelta3FactAttribute : FactAttribute
{
    public Xdelta3FactAttribute()
    {
        if (!Xdelta3.IsAvailable)
            Skip = Xdelta3.MissingMessage;
    }
}

internal sealed class Xdelta3TheoryAttribute : TheoryAttribute
{
    public Xdelta3TheoryAttribute()
    {
        if (!Xdelta3.IsAvailable)
            Skip = Xdelta3.MissingMessage;
    }
}
