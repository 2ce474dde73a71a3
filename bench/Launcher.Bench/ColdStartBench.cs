using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Launcher.Bench;

/// <summary>
/// Whole processes of the launcher, headless, each on a fresh persistent directory (so the first start's copy of
/// the packaged content is in): "FirstLevelFrame" runs until the first level's first frame (--until-level-start);
/// the baseline is the same launcher started for no frame at all (--frames 0: the runtime, the host and the
/// start-up's first step), so the ratio is what the game's start adds to a bare start of its process.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 9, invocationCount: 1)]
[MedianColumn]
public class ColdStartBench
{
    private string m_Root = "";
    private string m_Directory = "";
    private int m_Runs;

    [GlobalSetup]
    public void Setup()
    {
        _ = LauncherBuild.Assembly;
        m_Root = Path.Combine(Path.GetTempPath(), "adventure-coldstart-" + Guid.NewGuid().ToString("N"));
    }

    [IterationSetup]
    public void NewDirectory() => m_Directory = Path.Combine(m_Root, (m_Runs++).ToString(System.Globalization.CultureInfo.InvariantCulture));

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareLauncher() => Run("--frames", "0");

    [Benchmark]
    public void FirstLevelFrame() => Run("--until-level-start");

    private void Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { LauncherBuild.Assembly, "--headless", "--persistent", m_Directory }.Concat(args)) start.ArgumentList.Add(arg);
        using var launcher = Process.Start(start)!;
        var errors = launcher.StandardError.ReadToEndAsync();
        string output = launcher.StandardOutput.ReadToEnd();
        launcher.WaitForExit();
        if (launcher.ExitCode != 0) throw new InvalidOperationException($"the launcher exited with {launcher.ExitCode}:\n{output}\n{errors.Result}");
    }
}
