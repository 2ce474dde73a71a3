namespace ContentBuilder.Sounds;

/// <summary>The shape of one layer's wave. Noise is white, or held for a period of the layer's frequency when it has one.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
