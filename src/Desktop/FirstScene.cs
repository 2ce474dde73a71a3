using Engine.Core;
using Engine.Templates;

namespace Desktop;

/// <summary>Opens the scene file the launcher starts with.</summary>
public static class FirstScene
{
    /// <summary>
    /// Reads the scene and queues it to load in the next frame; false, with the file's problem in the log, when it
    /// cannot be read (the world then starts empty).
    /// </summary>
    public static bool Load(World world, string path)
    {
        var options = new TemplateReadOptions { AssetResolver = BuiltinAssets.Resolve, Layers = world.Layers };
        if (!SceneTemplate.TryLoad(path, out var scene, options, world.Log)) return false;
        world.LoadScene(scene, SceneLoadMode.Single);
        return true;
    }
}
