namespace Engine.Core;

public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene; objects kept across loads stay.</summary>
    Single,

    /// <summary>Adds the scene beside those already loaded.</summary>
    Additive,
}
