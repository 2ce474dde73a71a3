namespace ContentBuilder.Sounds;

/// <summary>
/// The builder's entry to generated sounds: a JSON description (content/sounds/*.json) in, the bytes of a
/// 16-bit mono WAV out. The same description always gives the same bytes.
/// </summary>
public static class SoundGenerator
{
    /// <summary>
    /// Changes whenever the same description would give different bytes (a change to the synthesis), so a build
    /// that fingerprints its inputs can count it among them and regenerate.
    /// </summary>
    public const int Version = 1;

    /// <summary>The extension of sound descriptions.</summary>
    public const string DescriptionExtension = ".json";

    /// <summary>
    /// WAV bytes for the description <paramref name="json"/> read from <paramref name="file"/> (as errors name it);
    /// null when the description has errors, which are added to <paramref name="errors"/>.
    /// </summary>
    public static byte[]? Generate(string file, string json, List<BuildError> errors)
    {
        var description = SoundDescription.Read(file, json, errors);
        if (description is null) return null;
        return WavWriter.Mono16(SoundSynthesizer.Render(description), description.Rate);
    }

    /// <summary>The entry a generated sound goes to in its bundle: "Fish/fish_01.json" → "Fish/fish_01.wav".</summary>
    public static string WavEntry(string descriptionEntry) => Path.ChangeExtension(descriptionEntry, ".wav").Replace('\\', '/');
}
