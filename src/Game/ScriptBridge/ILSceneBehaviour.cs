using Engine.Core;

namespace GameFramwork;

/// <summary>Script-backed component of a scene, with two settings the scene gives its script.</summary>
public class ILSceneBehaviour : ILBaseBehaviour
{
    public string? SkyBoxName;

    public SceneObject? Obj;
}
