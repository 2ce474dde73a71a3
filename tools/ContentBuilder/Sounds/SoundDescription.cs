namespace ContentBuilder.Sounds;

/// <summary>
/// What a generated sound is made of, read from a JSON description (content/sounds/README.md gives the form):
/// its sample rate, length, loudness, noise seed, tempo and layers. <see cref="SoundSynthesizer"/> renders it.
/// </summary>
public sealed class SoundDescription
{
    public const int DefaultRate = 22050;
    public const double MaximumLength = 60;

    public int Rate { get; init; } = DefaultRate;

    /// <summary>Seconds; null: until the last layer has faded out.</summary>
    public double? Length { get; init; }

    /// <summary>Whatever sounds past <see cref="Length"/> wraps round to the start, so the clip loops without a seam.</summary>
    public bool Loop { get; init; }

    /// <summary>The loudest sample after normalising, 0..1.</summary>
    public double Peak { get; init; } = 0.8;

    public int Seed { get; init; } = 1;

    /// <summary>Beats per minute of note sequences.</summary>
    public double Tempo { get; init; } = 120;

    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];

    /// <summary>
    /// Reads a description; null when it has errors, each added to <paramref name="errors"/> with
    /// <paramref name="file"/>, the line for malformed JSON, and the place ("layers[1].wave") for bad values.
    /// </summary>
    public static SoundDescription? Read(string file, string json, List<BuildError> errors) =>
        DescriptionReader.Read(file, json, errors);
}
