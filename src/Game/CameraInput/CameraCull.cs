using Engine.Core;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>Gives the camera on its object one cull distance a layer by quality level (0 for a layer: the far clip).</summary>
public class CameraCull : Component
{
    public float[] HighQulityDistance = new float[Camera.LayerCount];
    public float[] MiddleQulityDistance = new float[Camera.LayerCount];
    public float[] LowQulityDistance = new float[Camera.LayerCount];

    protected override void OnCreate() => SetQulity();

    public void SetQulity()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var distances = World.Rendering.Quality.Level switch
        {
            1 => MiddleQulityDistance,
            2 => HighQulityDistance,
            _ => LowQulityDistance,
        };
        camera.LayerCullDistances = (float[])(distances ?? new float[Camera.LayerCount]).Clone();
    }
}
