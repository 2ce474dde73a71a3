using Engine.Core;

namespace Engine.Templates;

public static class SceneTemplateExtensions
{
    /// <summary>
    /// Loads a scene built from <paramref name="template"/> at the start of the next frame, under the template's
    /// name: single mode replaces the loaded scenes (objects kept across loads stay), additive adds it beside them.
    /// The operation completes in that frame, once the scene's objects are made and created.
    /// </summary>
    public static SceneOperation LoadScene(this World world, SceneTemplate template,
        SceneLoadMode mode = SceneLoadMode.Single) =>
        world.LoadScene(template.Name, scene => template.BuildInto(world, scene), mode);
}
