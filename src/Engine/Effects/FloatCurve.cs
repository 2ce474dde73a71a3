namespace Engine.Effects;

/// <summary>
/// A value over a normalised time from 0 to 1, joined linearly between keys and held flat before the first and
/// after the last. Without keys it is 1 everywhere, so an absent curve leaves what it multiplies as it is.
/// Templates write it as <c>{ "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0 } ] }</c>; keys are
/// expected in rising time.
/// </summary>
public sealed class FloatCurve
{
    public List<CurveKey> Keys = new();

    public FloatCurve()
    {
    }

    public FloatCurve(params CurveKey[] keys) => Keys = new List<CurveKey>(keys);

    /// <summary>A straight line from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static FloatCurve Linear(float start, float end) => new(new CurveKey(0f, start), new CurveKey(1f, end));

    public float Evaluate(float t)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return 1f;
        if (!(t > keys[0].Time)) return keys[0].Value;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span > 0f ? a.Value + (b.Value - a.Value) * ((t - a.Time) / span) : b.Value;
        }
        return keys[n - 1].Value;
    }
}
