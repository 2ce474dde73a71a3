namespace ContentBuilder.Sounds;

/// <summary>
/// One part of a sound: a wave with its envelope, sounding either once (from <see cref="Start"/> for
/// <see cref="Duration"/> seconds, sweeping from <see cref="Frequency"/> to <see cref="To"/>), repeated
/// <see cref="Repeat"/> times <see cref="Every"/> seconds apart, or as a sequence of <see cref="Notes"/> at the
/// description's tempo. Times are seconds; the release sounds after the duration.
/// </summary>
public sealed class SoundLayer
{
    public Waveform Wave { get; init; }

    public double Start { get; init; }

    public double Duration { get; init; }

    /// <summary>Hz; for noise, how often a new value is drawn (0: every sample).</summary>
    public double Frequency { get; init; }

    /// <summary>Hz the pitch sweeps to (exponentially) over the duration; null keeps it.</summary>
    public double? To { get; init; }

    public double Volume { get; init; } = 1;

    /// <summary>Share of a square wave's period spent high.</summary>
    public double Duty { get; init; } = 0.5;

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Cut-off of a one-pole low-pass filter in Hz; null for none.</summary>
    public double? Lowpass { get; init; }

    public int Repeat { get; init; } = 1;

    public double Every { get; init; }

    /// <summary>With a tempo, the notes this layer plays in place of one tone.</summary>
    public IReadOnlyList<NoteEvent>? Notes { get; init; }
}
