using GameFramwork;

namespace GameScriptFixture;

/// <summary>Reads the scene's settings in its creation.</summary>
public sealed class SkyScript : ILSceneBehaviour
{
    private new void OnCreate() => Journal.Add("SkyScript.OnCreate " + SkyBoxName);
}
