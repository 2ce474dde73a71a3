using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A component that changes the mesh of the graphic on its object each time that mesh is rebuilt (before drawing),
/// in component order. Only enabled effects run.
/// </summary>
public abstract class UIMeshEffect : Component
{
    public abstract void ModifyMesh(UIMesh mesh);
}
