/*
 * Routes a command line to one of four private handlers and turns whatever happens there into an
 * exit code. Run picks the handler by the first argument. The handlers check their arguments, load
 * files and leave the encoding, directory building and key work to other classes of the tool. They
 * let exceptions escape, since the single catch in Run reports them. Results go to the output
 * writer, while errors, warnings and usage text go to the error writer.
 */
using Engine.Platform;
using Engine.Formats.Vcdiff;

namespace ContentBuilder.Patching;

/// <summary>
/// The builder's patch commands. Each ends with exit code 0 and its output written, or a non-zero code, one line
/// on the error writer and no output: files are written under a temporary name and renamed into place.
/// </summary>
public static class PatchCommands
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes from each line, so moving those
    /// quotes shifts the printed text.
    /// </summary>
    public const string Usage = """
               ContentBuilder patch-make SOURCE TARGET PATCH
               ContentBuilder patch-apply SOURCE PATCH OUT
               ContentBuilder patch-dir --old DIR --new DIR --out DIR [--key PRIVATE_KEY_FILE]
               ContentBuilder keygen --out DIR
          patch-make   writes the VCDIFF patch that turns SOURCE into TARGET
          patch-apply  applies PATCH to SOURCE and writes the result to OUT
          patch-dir    writes OUT/patch-<new version>/ from two built areas (--out of two builds): the new
                       manifest with the patch set from the old version, the patches, and bundleInfo.txt.sig
                       signed with the P-256 private key in PRIVATE_KEY_FILE (keep it outside the repository)
          keygen       writes a fresh signing pair into DIR: content-signing.key.pem (private) and
                       content-signing.pub.pem (the value for the game's manifest public key)
        """;

    /// <summary>
    /// The arguments were well formed but the work did not succeed.
    /// </summary>
    private const int Failed = 1;
    /// <summary>
    /// Returned through UsageError, after the message and the usage text are printed.
    /// </summary>
    private const int BadUsage = 2;

    /// <summary>
    /// Case-sensitive, and it must list the same names as the switch in Run: a name found only here
    /// would end there as an unknown command.
    /// </summary>
    public static bool Handles(string command) => command is "patch-make" or "patch-apply" or "patch-dir" or "keygen";

    /// <summary>
    /// The writers default to the console. With no arguments the command is the empty string, which
    /// matches no case and gives exit code 2.
    /// </summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        string command = args.Length > 0 ? args[0] : "";
        try
        {
            return command switch
            {
                "patch-make" => Make(args, errors),
                "patch-apply" => Apply(args, errors),
                "patch-dir" => PatchDirectory(args, output, errors),
                "keygen" => KeyGen(args, output, errors),
                _ => UsageError(errors, $"unknown command \"{command}\""),
            };
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller gets one line and an exit code; outputs are only ever renamed into
            // place when complete, so nothing half-written is left.
            errors.WriteLine($"{command}: {OneLine(e.Message)}");
            return Failed;
        }
    }

    private static int Make(string[] args, TextWriter errors)
    {
        // The count includes the command name, so three operands make 4.
        if (args.Length != 4) return UsageError(errors, "patch-make needs SOURCE TARGET PATCH");
        byte[] source = File.ReadAllBytes(args[1]);
        byte[] target = File.ReadAllBytes(args[2]);
        AtomicFile.Write(args[3], VcdiffEncoder.Encode(source, target));
        return 0;
    }

    private static int Apply(string[] args, TextWriter errors)
    {
        if (args.Length != 4) return UsageError(errors, "patch-apply needs SOURCE PATCH OUT");
        using var source = new MappedFile(args[1]);
        byte[] patch = File.ReadAllBytes(args[2]);
        // The lambda sets this while decoding, so a refused patch can be explained after the write
        // returns false.
        string? error = null;
        // Straight into the output file as windows are decoded: the target is never held whole in memory. A tool's
        // output is rebuilt from its inputs, so it is not flushed to storage before the rename.
        if (AtomicFile.TryWrite(args[3], file => VcdiffDecoder.TryDecode(source.Span, patch, file, out error))) return 0;
        errors.WriteLine($"patch-apply: {args[2]} does not apply to {args[1]}: {OneLine(error ?? "")}");
        return Failed;
    }

    private static int PatchDirectory(string[] args, TextWriter output, TextWriter errors)
    {
        string? older = null, newer = null, outRoot = null, keyPath = null;
        // Each turn consumes an option and its value: with "--old a --new b", i goes from 1 to 3.
        // A repeated option keeps its last value.
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--old": older = value; break;
                case "--new": newer = value; break;
                case "--out": outRoot = value; break;
                case "--key": keyPath = value; break;
                default: return UsageError(errors, $"unknown option \"{args[i]}\"");
            }
            // Checked after the switch, so a misspelt last option is reported as unknown rather
            // than as lacking a value.
            if (value is null) return UsageError(errors, $"{args[i]} needs a value");
            i++;
        }
        if (older is null || newer is null || outRoot is null) return UsageError(errors, "patch-dir needs --old, --new and --out");
        // Loaded before the build starts, so an unreadable key file stops the command before any
        // patch is made.
        using var key = keyPath is null ? null : SigningKeys.LoadPrivateKey(keyPath);
        if (key is null) errors.WriteLine("patch-dir: warning: no --key given; the manifest is left unsigned");
        PatchDirectoryBuilder.Build(older, newer, outRoot, key, output);
        return 0;
    }

    private static int KeyGen(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 3 || args[1] != "--out") return UsageError(errors, "keygen needs --out DIR");
        // Only a warning: the pair is still generated and the exit code stays 0.
        if (InsideRepository(Path.GetFullPath(args[2])))
            errors.WriteLine("keygen: warning: the private key is inside a source repository; keep it outside");
        string publicPem = SigningKeys.Generate(args[2]);
        output.WriteLine($"Wrote {Path.Combine(args[2], SigningKeys.PrivateKeyFileName)} and {SigningKeys.PublicKeyFileName}:");
        output.Write(publicPem);
        return 0;
    }

    private static bool InsideRepository(string directory)
    {
        // Climbs from the directory to the file system root. In linked worktrees and submodules
        // .git is a file, hence both checks.
        for (var dir = new DirectoryInfo(directory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git"))) return true;
        return false;
    }

    private static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine(message);
        errors.WriteLine(Usage);
        return BadUsage;
    }

    /// <summary>
    /// Exception messages can span lines; each line break becomes one space, which keeps the report
    /// on a single line.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
