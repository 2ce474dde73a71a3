namespace Engine.Raylib;

/// <summary>
/// Draws a kind of mesh the backend's built-in shapes do not cover (skinned meshes, ...) for one camera. The
/// backend calls every registered drawer (<see cref="RaylibRenderBackend.AddMeshDrawer"/>) once in each camera's
/// opaque pass, before its own opaque shapes (a model in front of them spares their pixels) and the sky and the
/// transparent effects, and once in the shadow pass of the frame. Depth test and writes are on; the pass says which matrices and light to use.
/// </summary>
public interface ICameraMeshDrawer
{
    void DrawOpaque(in CameraPass pass);

    void DrawShadowCasters(in ShadowPass pass);
}
