namespace Engine.UI;

/// <summary>A graphic that draws nothing and only catches the pointer over its rect (an invisible touch area).</summary>
public sealed class UIRaycastArea : UIGraphic
{
    protected override void FillMesh(UIMesh mesh, UIRectangle rect)
    {
    }

    /// <summary>It has no mesh; the pointer finds it by its rect alone.</summary>
    protected override void OnMeshBuilt(System.Numerics.Matrix4x4 toScreen)
    {
    }
}
