/*
 * Loads the shipped TestScene.json through SceneTemplate into a headless world, runs one frame,
 * and checks the camera, fog, shapes and texts that result.
 */
using TestTools;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Rendering;

/// <summary>The launcher's first scene file reads and builds into what the window shows.</summary>
public sealed class TestSceneFileTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void TheTestSceneBuildsItsCameraShapesAndTexts()
    {
        var checker = Texture.Checker(8, 2, Color.White, Color.Black);
        // The resolver answers a single address with this very texture instance and gives null for
        // others, so the later comparison with checker proves that the scene's material got its
        // texture through here.
        var options = new TemplateReadOptions
        {
            AssetResolver = (address, type) => address == "builtin/checker" ? checker : null,
        };
        var scene = SceneTemplate.Load(RepositoryFiles.PathOf("content", "scenes", "TestScene.json"), options);
        m_Host.World.LoadScene(scene);
        m_Host.RunFrame();

        var rendering = m_Host.World.Rendering;
        Assert.NotNull(Camera.Main);
        Assert.True(Camera.Main!.IsMain);
        Assert.True(rendering.Settings.FogEnabled);
        Assert.True(rendering.Renderers.Count >= 7);
        // At least seven renderers share exactly six distinct meshes, so one mesh or more is used
        // twice; adding a new shape to the scene breaks this count.
        Assert.True(rendering.Renderers.Select(r => r.Mesh).Distinct().Count() == 6, "every built-in shape appears");
        Assert.Contains(rendering.Renderers, r => r.Material.Texture == checker);
        var texts = rendering.Labels.Select(l => l.Text).ToList();
        Assert.Contains("你好，世界", texts);
        Assert.Contains("Hello, world", texts);
        Assert.Contains("Xin chào thế giới", texts);
    }
}
