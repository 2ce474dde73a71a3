/*
 * Checks SoundGenerator, which turns a JSON sound description into bytes that SoundClip can parse.
 * The shipped descriptions are generated and measured, short inline ones have samples that can be
 * worked out by hand, and broken ones must name the file and place of the mistake. The same text
 * must give the same bytes on each run, which is why the maths is compared with the runtime's and
 * one output is pinned by checksum.
 */
using TestTools;
using ContentBuilder.Sounds;
using Engine.Audio;

namespace ContentBuilder.Tests.Sounds;

public class SoundGeneratorTests
{
    /// <summary>Every sound the game plays by name: the effect table, the effects named elsewhere, the two tracks.</summary>
    private static readonly string[] s_GameSounds =
    [
        "arrow_01", "arrow_02", "chop_01", "chop_02", "click_01", "click_02", "click_03", "collect_01", "collect",
        "gather_01", "hammer_01", "hammer_02", "lumbering_01", "mining_01", "fish_01", "fish_02", "fish_04", "fish_03",
        "dogsound", "customspass", "fruitdown", "fruitblast", "fruitcollect", "Bubble", "Peeling",
        "campsiteBGM", "battleBGM",
    ];

    /// <summary>
    /// These sounds are excused from the fade-out check, since a loop carries on at its start and
    /// may end at any level. The names are looked up only while walking s_GameSounds, so a name
    /// missing there has no effect here.
    /// </summary>
    private static readonly string[] s_Loops = ["fish_04", "Bubble", "Peeling", "campsiteBGM", "battleBGM"];

    private static string SoundsFolder() => Path.Combine(RepositoryFiles.Content, "sounds");

    /// <summary>
    /// A refused description comes back as an empty array instead of null, so a caller that cares
    /// about failure has to look at the errors or call SoundGenerator itself.
    /// </summary>
    private static byte[] Generate(string json, out List<BuildError> errors)
    {
        errors = new List<BuildError>();
        return SoundGenerator.Generate("test.json", json, errors) ?? [];
    }

    [Fact]
    public void TheShippedDescriptionsCoverTheGameAndGiveTheSameWavEveryTime()
    {
        string folder = SoundsFolder();
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // What Except leaves is the game's names that have no description. The comparison is
        // case-sensitive even where the file system is not, and extra files in the folder are
        // allowed.
        Assert.Empty(s_GameSounds.Except(names!));

        foreach (string name in s_GameSounds)
        {
            string file = Path.Combine(folder, name + ".json");
            string json = File.ReadAllText(file);
            var errors = new List<BuildError>();
            var wav = SoundGenerator.Generate(name + ".json", json, errors);
            Assert.True(wav is not null, string.Join("\n", errors));
            // The second run is compared byte for byte, so nothing may depend on time, on unseeded
            // randomness or on state left by the first run.
            Assert.Equal(wav, SoundGenerator.Generate(name + ".json", json, errors));

            Assert.True(SoundClip.TryParse(name, wav, out var clip, out var error), error);
            // A shipped description that sets a rate other than the default fails here.
            Assert.Equal((1, SoundDescription.DefaultRate), (clip!.Channels, clip.SampleRate));
            Assert.InRange(clip.Length, 0.02f, 12f);
            // Normalised: loud enough to hear, never clipped.
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            // The bounds are about 16384 and 26541. Samples are widened to int before Abs because
            // Math.Abs throws on the short -32768.
            Assert.InRange(peak, 0.5 * 32767, 0.81 * 32767);
            // 200 out of 32767 is about 0.6 % of full scale, a step too small to leave a loud
            // click at the end.
            if (!s_Loops.Contains(name))
                Assert.True(Math.Abs((int)clip.Samples[^1]) < 200, $"{name} does not fade out: last sample {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void ASineHasItsPitchLengthAndPeakAndFadesByItsEnvelope()
    {
        var wav = Generate("""
            { "rate": 8000, "peak": 0.5, "layers": [ { "wave": "sine", "frequency": 1000, "duration": 0.1,
              "attack": 0, "release": 0.05 } ] }
            """, out var errors);
        Assert.Empty(errors);
        var clip = SoundClip.Parse("sine", wav);
        Assert.Equal(1200, clip.FrameCount); // 0.1 s held + 0.05 s release at 8 kHz
        // Eight samples a period: 0, peak/√2, peak, ... with the peak at half scale.
        Assert.Equal(new short[] { 0, 11585, 16384, 11585, 0, -11585, -16384, -11585 }, clip.Samples[..8]);
        // With eight samples a period, 792 = 99 × 8 falls on a zero crossing and 794 on the peak a
        // quarter period later. The held part ends at sample 800, so both are still at full level.
        Assert.Equal((0, 16384), (clip.Samples[792], clip.Samples[794])); // full level to the end of the held part
        // 1002 = 125 × 8 + 2 is a peak again, 202 samples into the 400 of the release. A
        // straight-line fall would leave about 8110 there; the range also admits a somewhat
        // steeper curve.
        Assert.InRange(Math.Abs((int)clip.Samples[1000 + 2]), 4000, 8500); // half way down the release
    }

    [Fact]
    public void ALoopWrapsWhatSoundsPastItsLengthRoundToTheStart()
    {
        // The square sounds from 0.45 s to 0.55 s in a clip of 0.5 s, so 0.05 s, or 400 samples,
        // lie past the end. Looped, they land on samples 0 to 399; otherwise they are dropped.
        string Description(bool loop) => $$"""
            { "rate": 8000, "length": 0.5, "loop": {{(loop ? "true" : "false")}}, "layers": [
              { "wave": "square", "frequency": 100, "start": 0.45, "duration": 0.1, "attack": 0, "release": 0 } ] }
            """;
        var wrapped = SoundClip.Parse("loop", Generate(Description(true), out _));
        var cut = SoundClip.Parse("cut", Generate(Description(false), out _));
        // The length setting fixes the frame count, 0.5 s × 8000 = 4000, whether or not the sound
        // runs past it.
        Assert.Equal((4000, 4000), (wrapped.FrameCount, cut.FrameCount));
        // Sample 100 lies inside the wrapped 400 and long before the layer's own start at sample
        // 3600, so anything heard there came round from the end.
        Assert.NotEqual(0, wrapped.Samples[100]);
        Assert.Equal(0, cut.Samples[100]);
    }

    [Fact]
    public void NoiseFollowsItsSeed()
    {
        string Noise(int seed) => $$"""{ "seed": {{seed}}, "layers": [ { "wave": "noise", "duration": 0.05 } ] }""";
        // The seed is all that differs between these descriptions, so equal seeds must repeat the
        // noise exactly and different ones must change it.
        Assert.Equal(Generate(Noise(3), out _), Generate(Noise(3), out _));
        Assert.NotEqual(Generate(Noise(3), out _), Generate(Noise(4), out _));
    }

    [Fact]
    public void NotesPlayInTurnAtTheTempoAndChordsSoundTogether()
    {
        // 120 beats a minute: each beat 0.5 s; the rest leaves a silent beat.
        var clip = SoundClip.Parse("notes", Generate("""
            { "rate": 8000, "tempo": 120, "layers": [ { "wave": "sine", "notes": "A4 R C4+E4+G4:2", "release": 0 } ] }
            """, out var errors));
        Assert.Empty(errors);
        // One beat of A4, one of rest and two of the chord make 4 beats × 0.5 s × 8000 = 16000
        // frames; the zero release adds no tail.
        Assert.Equal(16000, clip.FrameCount);
        // The rest covers samples 4000 to 7999; the slice keeps 100 samples clear of either end.
        Assert.All(clip.Samples[4100..7900], s => Assert.Equal(0, s));
        Assert.Contains(clip.Samples[8000..], s => s != 0);
        // Notes are numbered as in MIDI, where 69 is A4 and 60 is middle C. The last argument is
        // the number of decimal places compared.
        Assert.Equal(440.0, NoteEvent.Frequency(69), 9);
        Assert.Equal(261.6256, NoteEvent.Frequency(60), 3);
    }

    /// <summary>
    /// Each row holds the text, the place the error must name and a part of its message. An empty
    /// place means the description as a whole. In the last row neither 50 s is too long alone;
    /// start plus duration, 100 s, is.
    /// </summary>
    public static TheoryData<string, string, string> BadDescriptions => new()
    {
        { "{ \"layers\": [ { \"wave\": \"sine\", ", "", "not well-formed JSON" },
        { "[1, 2]", "", "a JSON object" },
        { "{ }", "layers", "non-empty array of layers" },
        { """{ "layers": [ { "wave": "sinus", "frequency": 1, "duration": 1 } ] }""", "layers[0].wave", "one of sine" },
        { """{ "layers": [ { "wave": "sine", "duration": 1 } ] }""", "layers[0].frequency", "required" },
        { """{ "layers": [ { "wave": "sine", "frequncy": 440, "frequency": 440, "duration": 1 } ] }""", "layers[0].frequncy", "unknown setting" },
        { """{ "rate": 100, "layers": [ { "wave": "noise", "duration": 1 } ] }""", "rate", "from 8000 to 48000" },
        { """{ "layers": [ { "wave": "sine", "frequency": 30000, "duration": 1 } ] }""", "layers[0].frequency", "from 1 to 11025" },
        { """{ "loop": true, "layers": [ { "wave": "noise", "duration": 1 } ] }""", "loop", "needs a \"length\"" },
        { """{ "layers": [ { "wave": "sine", "notes": "C4" } ] }""", "layers[0].notes", "need a \"tempo\"" },
        { """{ "tempo": 90, "layers": [ { "wave": "sine", "notes": "C4 H2:1" } ] }""", "layers[0].notes", "\"H2\" is not a note" },
        { """{ "layers": [ { "wave": "noise", "duration": 50, "start": 50 } ] }""", "", "longer than 60 s" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void ABadDescriptionFailsWithTheFileAndThePlace(string json, string place, string message)
    {
        // Called directly because the Generate helper would hide the null that marks a refusal.
        var wav = SoundGenerator.Generate("sounds/bad.json", json, new List<BuildError>());
        Assert.Null(wav);
        var errors = new List<BuildError>();
        SoundGenerator.Generate("sounds/bad.json", json, errors);
        // Exactly one error may name this place; errors at other places are not looked at.
        var error = Assert.Single(errors, e => e.Place == place);
        Assert.Equal("sounds/bad.json", error.File);
        Assert.Contains(message, error.Message);
        if (message == "not well-formed JSON") Assert.True(error.Line > 0);
    }

    [Fact]
    public void TheHandWrittenMathAgreesWithTheRuntimes()
    {
        // The step does not divide the period evenly, so the roughly 440 points fall on many
        // different phases, negative ones included.
        for (double x = -3; x <= 3; x += 0.0137)
        {
            Assert.Equal(Math.Sin(2 * Math.PI * x), DeterministicMath.Sin2Pi(x), 1e-12);
            // The results run from 2^-15 to 2^15, so the tolerance is scaled by the expected value
            // to stay relative.
            Assert.Equal(Math.Pow(2, x * 5), DeterministicMath.Exp2(x * 5), Math.Pow(2, x * 5) * 1e-13);
            // The small offset keeps y above zero, where the logarithm has no finite value.
            double y = Math.Abs(x) * 1000 + 0.001;
            Assert.Equal(Math.Log2(y), DeterministicMath.Log2(y), 1e-12);
        }
    }

    [Fact]
    public void TheOutputOfAFixedDescriptionIsPinnedToTheGeneratorVersion()
    {
        // Every wave, a sweep, a filter, noise, notes and a loop. If this checksum changes, the synthesis changed:
        // bump SoundGenerator.Version with it, so builds that fingerprint their inputs regenerate their sounds.
        var wav = Generate("""
            { "rate": 11025, "length": 0.5, "loop": true, "seed": 9, "tempo": 240, "layers": [
              { "wave": "sine", "frequency": 300, "to": 900, "duration": 0.2 },
              { "wave": "square", "frequency": 220, "duty": 0.3, "start": 0.1, "duration": 0.1, "lowpass": 2000 },
              { "wave": "triangle", "notes": "C5 E5+G5:0.5", "release": 0.1 },
              { "wave": "saw", "frequency": 110, "start": 0.4, "duration": 0.2, "attack": 0.01, "decay": 0.05, "sustain": 0.5 },
              { "wave": "noise", "frequency": 3000, "duration": 0.05, "repeat": 2, "every": 0.25 } ] }
            """, out var errors);
        Assert.Empty(errors);
        Assert.Equal(1, SoundGenerator.Version);
        // The hash covers all the bytes, so a change to the layout around the samples shows up
        // here as well as a change to the sound.
        Assert.Equal("850F0A1DB1664A9999B181CC14525D1D", Convert.ToHexString(System.Security.Cryptography.MD5.HashData(wav)));
    }
}
