using Engine.Core;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>
/// Chooses the material of the renderer on its object by quality level when it starts: <see cref="高端材质"/> at
/// high quality (2), <see cref="低端材质"/> at the others.
/// </summary>
public class MultiMat : Component
{
    public Material? 高端材质;
    public Material? 低端材质;

    protected override void OnFirstFrame()
    {
        var material = World.Rendering.Quality.Level == 2 ? 高端材质 : 低端材质;
        if (material is null) return;
        if (GetComponent<MeshRenderer>() is { } mesh) mesh.Material = material;
        else if (GetComponent<SkinnedRenderer>() is { } skinned) skinned.Material = material;
    }
}
