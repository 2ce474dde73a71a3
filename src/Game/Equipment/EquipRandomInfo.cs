namespace GameFramwork;

/// <summary>Range of one random attribute of an equipment.</summary>
public class EquipRandomInfo : JsonBase
{
    public EquipAttributeTypeEnum Type;
    public float Min;
    public float Max;

    /// <summary>Fight-power factor, read by the script assembly.</summary>
    public float FPFactor = 1f;

    /// <summary>Uniform in [Min, Max], both ends included, from the world's seeded source.</summary>
    public float GetRandomValue()
    {
        var random = Engine.Core.World.Current?.Random;
        return random is null ? Min : random.Range(Min, Max);
    }
}
