/*
 * Turns the command line into one job: a patch command, the test figures or a content build. Main
 * looks at the first argument and hands patch commands over whole; for a build it parses the
 * options, fills in defaults, registers the component assemblies and only then runs ContentBuild,
 * because the template reader must know those types first. Progress goes to standard output and
 * errors to standard error. Outside the patch commands, the exit code is 0 for success, 1 for a
 * failed build and 2 for a command line it cannot use.
 */
namespace ContentBuilder;

/// <summary>The builder's command line.</summary>
public static class Program
{
    /// <summary>
    /// The default version is spelt out in this text, while the build takes it from
    /// BuildOptions.DefaultVersion, so change the two together.
    /// </summary>
    public const string Usage = """
        usage: ContentBuilder build --out DIR [--version V] [--content DIR] [--scripts DLL|none] [--scramble-tables] [--force]
          --out DIR      the packaged area to write (DIR/Android/...)
          --version V    content version written into bundleInfo.txt (default 1.1.61)
          --content DIR  the source content (default: content/ of the repository around the working directory)
          --scripts DLL  the script assembly to pack as "HotScriptsDll" (default: HotScripts.dll beside the
                         builder; "none" packs none)
          --scramble-tables  pack the configuration tables scrambled with the game's table key
          --force        build even when nothing changed since the last build
        usage: ContentBuilder figures [--content DIR]
                         write the gallery's generated test figures into the content
        """;

    public static int Main(string[] args)
    {
        // Asked first, so a name that Handles accepts wins over the commands below.
        if (args.Length > 0 && Patching.PatchCommands.Handles(args[0])) return Patching.PatchCommands.Run(args);
        if (args.Length > 0 && args[0] == "figures")
        {
            // Regenerates the gallery's test figures (meshes, clips, controllers, templates) in the content.
            string target = args.Length > 2 && args[1] == "--content" ? args[2] : FindContentDirectory();
            Console.WriteLine($"{Figures.TestFigures.Write(target)} figure files changed in {target}");
            return 0;
        }
        if (args.Length == 0 || args[0] != "build")
        {
            Console.Error.WriteLine(args.Length == 0 ? "no command given" : $"unknown command \"{args[0]}\"");
            Console.Error.WriteLine(Usage);
            Console.Error.WriteLine(Patching.PatchCommands.Usage);
            return 2;
        }
        string? output = null, content = null, version = null, scripts = null;
        bool force = false, scrambleTables = false;
        for (int i = 1; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option: in "build --out
            // x", i goes from 1 to 2, "x" is returned and the loop goes on at 3. With nothing left
            // it gives null, as if the option were absent.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--out": output = Next(); break;
                case "--version": version = Next(); break;
                case "--content": content = Next(); break;
                case "--scripts": scripts = Next(); break;
                case "--force": force = true; break;
                case "--scramble-tables": scrambleTables = true; break;
                default:
                    Console.Error.WriteLine($"unknown option \"{args[i]}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // An empty version is refused here because the ?? below replaces only null and would let
        // "" through to the build.
        if (string.IsNullOrWhiteSpace(output) || version is { Length: 0 })
        {
            Console.Error.WriteLine(output is null ? "--out DIR is required" : "--out and --version need a value");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        content ??= FindContentDirectory();
        RegisterComponentAssemblies();
        // Without --scripts a missing HotScripts.dll just means no scripts, but a path given by
        // hand is passed on unchecked, and ScriptAssets.For reports an error for a file that does
        // not exist.
        var report = ContentBuild.Run(new BuildOptions(content, output)
        {
            Version = version ?? BuildOptions.DefaultVersion,
            Force = force,
            ScrambleTables = scrambleTables,
            ScriptAssembly = scripts switch
            {
                null => DefaultScriptAssembly(),
                "none" => null,
                _ => Path.GetFullPath(scripts),
            },
            Progress = Console.Out,
        });
        if (report.Succeeded) return 0;
        foreach (var error in report.Errors) Console.Error.WriteLine("error: " + error);
        Console.Error.WriteLine($"Content build failed: {report.Errors.Count} error(s); nothing was written.");
        return 1;
    }

    /// <summary>The script assembly built beside the builder (it references the project), when it is there.</summary>
    private static string? DefaultScriptAssembly()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "HotScripts.dll");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Makes the component types of every assembly beside the builder that is built on the engine known to the
    /// template reader, so that referencing a project (the game, the script assembly) is all it takes.
    /// </summary>
    internal static void RegisterComponentAssemblies()
    {
        string engine = typeof(Engine.Core.Component).Assembly.GetName().Name!;
        // Sorted by ordinal so that assemblies register in the same order whatever order the file
        // system lists them in.
        foreach (var path in Directory.GetFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
        {
            try
            {
                // Reads the name from the file's metadata without loading it; a native DLL throws
                // BadImageFormatException and is passed over below.
                var name = System.Reflection.AssemblyName.GetAssemblyName(path);
                if (name.Name == engine) continue;
                var assembly = System.Reflection.Assembly.Load(name);
                // Only direct references are listed, so an assembly that reaches the engine
                // through another one is not registered.
                if (assembly.GetReferencedAssemblies().Any(r => r.Name == engine)) Engine.Templates.ComponentTypes.Register(assembly);
            }
            catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                // Not a managed assembly, or one that cannot load here: it has no components for templates.
            }
        }
    }

    /// <summary>content/ of the repository: the nearest folder above the working directory that has the solution file.</summary>
    private static string FindContentDirectory()
    {
        // Started in /repo/tools/x with the solution file in /repo, this gives /repo/content.
        // Parent is null above the root, which ends the search.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Adventure.slnx"))) return Path.Combine(dir.FullName, "content");
        // No solution file was found; the path is returned without checking that it exists.
        return Path.Combine(Environment.CurrentDirectory, "content");
    }
}
