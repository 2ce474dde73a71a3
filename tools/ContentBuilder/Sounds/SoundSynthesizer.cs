namespace ContentBuilder.Sounds;

/// <summary>
/// Renders a <see cref="SoundDescription"/> into 16-bit mono samples. Each layer becomes one or more tones
/// (repeats, the notes of its sequence, each note of a chord); every tone is generated sample by sample with
/// its wave, pitch sweep, envelope and filter, and added into the mix at its start. The mix is normalised to the
/// description's peak. Everything is computed with <see cref="DeterministicMath"/> and seeded noise, so one
/// description always gives the same samples.
/// </summary>
public static class SoundSynthesizer
{
    private const double Log2E = 1.4426950408889634;

    private readonly record struct Tone(int Layer, int Copy, double Start, double Duration, double From, double To);

    /// <summary>Frames the rendered sound has: its length, or until the last tone has faded out.</summary>
    public static int FrameCount(SoundDescription description)
    {
        if (description.Length is double length) return (int)Math.Round(length * description.Rate);
        int end = 0;
        foreach (var (tone, layer) in Tones(description))
            end = Math.Max(end, StartFrame(tone, description.Rate) + ToneFrames(tone, layer, description.Rate));
        return end;
    }

    public static short[] Render(SoundDescription description)
    {
        int rate = description.Rate;
        int frames = FrameCount(description);
        var mix = new double[frames];
        if (frames == 0) return [];
        foreach (var (tone, layer) in Tones(description)) AddTone(mix, tone, layer, description);

        double peak = 0;
        foreach (double s in mix) peak = Math.Max(peak, Math.Abs(s));
        double scale = peak > 0 ? description.Peak / peak : 0;
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
            samples[i] = (short)Math.Clamp(Math.Round(mix[i] * scale * 32767.0), -32768, 32767);
        return samples;
    }

    private static IEnumerable<(Tone, SoundLayer)> Tones(SoundDescription description)
    {
        double secondsPerBeat = 60.0 / description.Tempo;
        for (int l = 0; l < description.Layers.Count; l++)
        {
            var layer = description.Layers[l];
            int copy = 0;
            for (int r = 0; r < layer.Repeat; r++)
            {
                double start = layer.Start + r * layer.Every;
                if (layer.Notes is null)
                {
                    yield return (new Tone(l, copy++, start, layer.Duration, layer.Frequency, layer.To ?? layer.Frequency), layer);
                    continue;
                }
                foreach (var step in layer.Notes)
                foreach (int note in step.Notes)
                {
                    double f = NoteEvent.Frequency(note);
                    yield return (new Tone(l, copy++, start + step.StartBeat * secondsPerBeat, step.Beats * secondsPerBeat, f, f), layer);
                }
            }
        }
    }

    private static int StartFrame(Tone tone, int rate) => (int)Math.Round(tone.Start * rate);

    // The small allowance keeps 0.15 s × 8000 (1200.0000000000002) from gaining a frame.
    private static int ToneFrames(Tone tone, SoundLayer layer, int rate) =>
        (int)Math.Ceiling(layer.Envelope.Span(tone.Duration) * rate - 1e-6);

    private static void AddTone(double[] mix, Tone tone, SoundLayer layer, SoundDescription description)
    {
        int rate = description.Rate;
        int first = StartFrame(tone, rate);
        int count = ToneFrames(tone, layer, rate);
        double sweep = tone.To != tone.From && tone.From > 0 ? DeterministicMath.Log2(tone.To / tone.From) : 0;
        double filter = layer.Lowpass is double cutoff
            ? 1 - DeterministicMath.Exp2(-2 * Math.PI * cutoff / rate * Log2E)
            : 1;
        var noise = layer.Wave == Waveform.Noise ? new NoiseSource(description.Seed, tone.Layer * 1024 + tone.Copy) : null;
        // Phase in cycles; noise draws a new value each time it enters a new cycle (or every sample at 0 Hz).
        double phase = 0, heldCycle = -1, held = 0, filtered = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / rate;
            double progress = tone.Duration > 0 ? Math.Min(t / tone.Duration, 1) : 1;
            double frequency = sweep == 0 ? tone.From : tone.From * DeterministicMath.Exp2(sweep * progress);
            double whole = Math.Floor(phase), cycle = phase - whole;
            if (noise is not null && (frequency <= 0 || whole != heldCycle))
            {
                held = noise.Next();
                heldCycle = whole;
            }
            double value = layer.Wave switch
            {
                Waveform.Sine => DeterministicMath.Sin2Pi(phase),
                Waveform.Square => cycle < layer.Duty ? 1 : -1,
                Waveform.Triangle => cycle < 0.5 ? 4 * cycle - 1 : 3 - 4 * cycle,
                Waveform.Saw => 2 * cycle - 1,
                _ => held,
            };
            phase += frequency / rate;
            filtered += filter * (value - filtered);
            double sample = filtered * layer.Envelope.Level(t, tone.Duration) * layer.Volume;
            int at = first + i;
            if (at < mix.Length) mix[at] += sample;
            else if (description.Loop && mix.Length > 0) mix[at % mix.Length] += sample;
        }
    }
}
