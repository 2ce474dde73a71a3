namespace Balance;

/// <summary>Mean, standard deviation (of the population) and range of a set of figures; all zero for none.</summary>
public readonly record struct Spread(double Mean, double StandardDeviation, double Min, double Max, int Count)
{
    public static Spread Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return default;
        double mean = values.Average();
        double variance = values.Sum(v => (v - mean) * (v - mean)) / values.Count;
        return new Spread(mean, Math.Sqrt(variance), values.Min(), values.Max(), values.Count);
    }
}
