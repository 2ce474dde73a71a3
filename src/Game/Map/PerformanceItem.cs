using Engine.Core;
using Engine.Rendering;

namespace GameFramwork;

/// <summary>Root of a lighting-set template: sky, ambient and fog colours and the post-processing of one map type.</summary>
public class PerformanceItem : Component
{
    public Material? SkyBox;
    public Color EquatorColor = new(0.40f, 0.42f, 0.45f);
    public Color GroundColor = new(0.25f, 0.24f, 0.22f);
    public Color FogColor = new(0.72f, 0.83f, 0.92f);
    public PostProcessVolume? Volume;
    public MapTypeEnum MapType;

    protected override void OnCreate()
    {
        if (Volume == null) Volume = GetComponentInChildren<PostProcessVolume>(includeInactive: true);
    }
}
