namespace Engine.Effects;

/// <summary>One key of a <see cref="FloatCurve"/>: the value at a time from 0 to 1.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
