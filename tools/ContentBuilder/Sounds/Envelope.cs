namespace ContentBuilder.Sounds;

/// <summary>
/// Attack, decay, sustain, release: the level rises linearly to 1 over <see cref="Attack"/> seconds, falls to
/// <see cref="Sustain"/> over <see cref="Decay"/>, holds until the note's duration has passed, then falls to 0
/// over <see cref="Release"/> from wherever it was.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Short edges so that a plain tone starts and ends without a click.</summary>
    public static readonly Envelope Default = new(0.005, 0, 1, 0.02);

    /// <summary>Seconds the note sounds in all: its duration plus the release.</summary>
    public double Span(double duration) => duration + Release;

    /// <summary>The level at <paramref name="t"/> seconds after the note began.</summary>
    public double Level(double t, double duration)
    {
        if (t < 0) return 0;
        if (t < duration) return Held(t);
        if (Release <= 0) return 0;
        double left = 1 - (t - duration) / Release;
        return left <= 0 ? 0 : Held(duration) * left;
    }

    private double Held(double t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }
}
