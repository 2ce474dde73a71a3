/*
 * Checks how FirstScene turns a scene path into a file: a relative path is tried in the working
 * directory and then beside the executable, a rooted one only as given. The constructor lays out
 * both places as folders under one temporary root, which Dispose deletes.
 */
using GameFramwork;

namespace Game.Tests.Startup;

public sealed class FirstSceneTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "first-scene-" + Guid.NewGuid().ToString("N"));

    private string Working => Path.Combine(m_Root, "work");

    private string Beside => Path.Combine(m_Root, "bin");

    public FirstSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(Working, "scenes"));
        Directory.CreateDirectory(Path.Combine(Beside, "scenes"));
        // Here.json exists in both folders, so finding it shows which comes first; Start.json
        // exists only in "bin" and shows the fallback.
        File.WriteAllText(Path.Combine(Working, "scenes", "Here.json"), "{}");
        File.WriteAllText(Path.Combine(Beside, "scenes", "Here.json"), "{}");
        File.WriteAllText(Path.Combine(Beside, "scenes", "Start.json"), "{}");
    }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    [Theory]
    [InlineData("scenes/Here.json", "work")] // the working directory comes first
    [InlineData("scenes/Start.json", "bin")] // then beside the executable
    [InlineData("scenes/Missing.json", null)]
    public void ARelativeScenePathIsLookedForInTheWorkingDirectoryThenBesideTheExecutable(string path, string? where)
    {
        string? found = FirstScene.Resolve(path, Working, Beside, out var tried);

        Assert.Equal(where is null ? null : Path.Combine(m_Root, where, path), found);
        // Both candidates are reported in search order in all three cases, even for Here.json,
        // which the first one already matches.
        Assert.Equal([Path.Combine(Working, path), Path.Combine(Beside, path)], tried);
    }

    [Fact]
    public void ARootedPathIsTakenAsItStandsAndAMissingSceneSaysWhereItWasLookedFor()
    {
        string rooted = Path.Combine(Beside, "scenes", "Start.json");
        Assert.Equal(rooted, FirstScene.Resolve(rooted, Working, Beside, out var tried));
        Assert.Equal([rooted], tried);

        using var host = new Engine.Hosting.HeadlessHost();
        // No folders are passed here, so the error must name the process's real current directory
        // and base directory.
        Assert.False(FirstScene.Load(host.World, "no/such/Scene.json", null, out string? error));
        Assert.Contains("\"no/such/Scene.json\" was not found; tried ", error);
        Assert.Contains(Path.Combine(Environment.CurrentDirectory, "no", "such", "Scene.json"), error);
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "no", "such", "Scene.json"), error);
    }
}
