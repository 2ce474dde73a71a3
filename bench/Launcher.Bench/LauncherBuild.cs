using System.Diagnostics;
using TestTools;

namespace Launcher.Bench;

/// <summary>The launcher's Release build in the working tree, built (content included) once per benchmark process.</summary>
internal static class LauncherBuild
{
    private static readonly Lazy<string> s_Directory = new(() =>
    {
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build -c Release \"{RepositoryFiles.PathOf("src", "Desktop", "Desktop.csproj")}\" -nologo -v quiet")
        {
            RedirectStandardOutput = true,
        })!;
        string output = build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0) throw new InvalidOperationException("the launcher's build failed:\n" + output);
        return RepositoryFiles.PathOf("src", "Desktop", "bin", "Release", "net10.0");
    });

    /// <summary>The folder holding Desktop.dll, its scenes and its packaged content.</summary>
    public static string Directory => s_Directory.Value;

    public static string Assembly => Path.Combine(Directory, "Desktop.dll");
}
