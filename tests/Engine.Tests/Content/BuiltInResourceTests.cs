using Engine.Content;
using Engine.Hosting;
using Engine.Templates;
using Engine.Tests.Platform;

namespace Engine.Tests.Content;

public sealed class BuiltInResourceTests
{
    [Fact]
    public void StartCanvasLoadsWithNoContentInstalled()
    {
        using var persistent = new TempDirectory();
        using var host = new HeadlessHost(new HostOptions { PersistentDirectory = persistent.Path });
        var content = host.World.Content;
        // The application's own start canvas carries the game's components, which the engine alone does not know
        // (the game's tests load that one); an engine-only template stands in for it here.
        Directory.CreateDirectory(persistent.Combine("BuiltIn", "templates"));
        File.WriteAllText(persistent.Combine("BuiltIn", "templates", "StartCanvas.json"), "{ \"name\": \"StartCanvas\" }");
        content.BuiltInDirectory = persistent.Combine("BuiltIn");

        var canvas = host.Loaded(content.LoadBuiltIn<ObjectTemplate>("StartCanvas"));
        Assert.Equal("StartCanvas", canvas.Name);
        var copy = canvas.Instantiate(host.World)!;
        Assert.Equal("StartCanvas(Clone)", copy.Name);
        // A second load gives the same template.
        Assert.Same(canvas, host.Loaded(content.LoadBuiltIn<ObjectTemplate>("StartCanvas")));

        // The installed content is not there, and says so.
        var installed = host.Finish(content.LoadAsset<ObjectTemplate>("StartCanvas"));
        Assert.Equal(ContentStatus.Failed, installed.Status);
        Assert.Contains("catalog", installed.Error);
    }

    [Theory]
    [InlineData("NoSuchThing", "no built-in resource is named \"NoSuchThing\"")]
    [InlineData("StartCanvas", "not a TextAsset")]
    public void AMissingOrMistypedBuiltInResourceFails(string name, string expected)
    {
        using var persistent = new TempDirectory();
        using var host = new HeadlessHost(new HostOptions { PersistentDirectory = persistent.Path });
        var handle = host.Finish(host.World.Content.LoadBuiltIn<TextAsset>(name));
        Assert.Equal(ContentStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.Error);
    }
}
