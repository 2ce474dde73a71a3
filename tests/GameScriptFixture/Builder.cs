using Engine.Core;

namespace GameScriptFixture;

/// <summary>Script code that adds components to a scene object.</summary>
public static class Builder
{
    public static Spinner AddSpinner(SceneObject target) => target.AddComponent<Spinner>();
}
