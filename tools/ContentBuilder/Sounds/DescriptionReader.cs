/*
 * Turns the JSON text of a sound into a SoundDescription whose values are within the ranges
 * checked here, or into null with the reasons added to the caller's error list. Read parses the
 * text and gives the root to a new reader, which serves that one document; ReadTop reads the
 * general settings and calls ReadLayer for each layer. Both fetch values through small helpers
 * that record an error and still return a value, so one pass finds many mistakes. ReadTop then
 * withholds the description if the list has grown since the reader was made.
 */
using System.Text.Json;

namespace ContentBuilder.Sounds;

/// <summary>
/// Reads the JSON form of a <see cref="SoundDescription"/>, checking every value and refusing names it does not
/// know (a misspelt "frequncy" would otherwise silently give a default). Gathers all errors before answering.
/// </summary>
internal sealed class DescriptionReader
{
    private static readonly JsonDocumentOptions s_Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// A setting must be listed here or in s_LayerNames as well as read below, or CheckNames
    /// reports it as unknown. The comparison is case-sensitive.
    /// </summary>
    private static readonly string[] s_TopNames = ["rate", "length", "loop", "peak", "seed", "tempo", "layers"];
    private static readonly string[] s_LayerNames =
    [
        "wave", "start", "duration", "frequency", "to", "volume", "duty", "attack", "decay", "sustain", "release",
        "lowpass", "repeat", "every", "notes",
    ];

    private readonly string m_File;
    private readonly List<BuildError> m_Errors;
    /// <summary>
    /// The list is the caller's and may already hold errors from elsewhere, so only growth beyond
    /// this count makes this description fail.
    /// </summary>
    private readonly int m_ErrorsBefore;

    private DescriptionReader(string file, List<BuildError> errors)
    {
        m_File = file;
        m_Errors = errors;
        m_ErrorsBefore = errors.Count;
    }

    public static SoundDescription? Read(string file, string json, List<BuildError> errors)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_Json);
        }
        catch (JsonException e)
        {
            errors.Add(new BuildError(file, (int)(e.LineNumber ?? -1) + 1, "", $"not well-formed JSON: {e.Message}"));
            return null;
        }
        // The elements read from the document are invalid once it is disposed, so the whole
        // reading happens inside the using. The description keeps only values of its own.
        using (document) return new DescriptionReader(file, errors).ReadTop(document.RootElement);
    }

    private SoundDescription? ReadTop(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("", "a sound description is a JSON object");
            return null;
        }
        CheckNames(root, "", s_TopNames);
        int rate = (int)Number(root, "", "rate", SoundDescription.DefaultRate, 8000, 48000, whole: true);
        // Absent must stay null, which means "until the last layer has faded out"; the fallback of
        // 1 is used only when a length is given but wrong.
        double? length = root.TryGetProperty("length", out _) ? Number(root, "", "length", 1, 0.01, SoundDescription.MaximumLength) : null;
        bool loop = Bool(root, "", "loop");
        // Without a length the mix reaches to the end of the last tone, so nothing would be left
        // over to wrap.
        if (loop && length is null) Error("loop", "a loop needs a \"length\" to wrap round");
        double peak = Number(root, "", "peak", 0.8, 0.01, 1);
        int seed = (int)Number(root, "", "seed", 1, int.MinValue, int.MaxValue, whole: true);
        double tempo = Number(root, "", "tempo", 120, 20, 1000);

        var layers = new List<SoundLayer>();
        if (!root.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            Error("layers", "a sound needs a non-empty array of layers");
        else
        {
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // Tempo already has its default by now, so whether the author gave one is told by
                // the property's presence. The index counts rejected layers too, which keeps the
                // places in errors true to the file.
                var layer = ReadLayer(item, $"layers[{i++}]", rate, root.TryGetProperty("tempo", out _));
                if (layer is not null) layers.Add(layer);
            }
        }
        if (m_Errors.Count > m_ErrorsBefore) return null;
        var description = new SoundDescription
        {
            Rate = rate, Length = length, Loop = loop, Peak = peak, Seed = seed, Tempo = tempo, Layers = layers,
        };
        // Settings within their own limits can still add up: start 30, duration 40 and the default
        // release of 0.02 end at 70.02 s, over the limit of 60. A given length is already limited
        // to 60. This runs after the error check, so FrameCount sees only accepted values.
        if (SoundSynthesizer.FrameCount(description) > SoundDescription.MaximumLength * rate)
        {
            Error("", $"the sound would last longer than {SoundDescription.MaximumLength} s");
            return null;
        }
        return description;
    }

    private SoundLayer? ReadLayer(JsonElement item, string place, int rate, bool hasTempo)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Error(place, "a layer is a JSON object");
            return null;
        }
        CheckNames(item, place, s_LayerNames);
        var wave = Waveform.Sine;
        // Enum.TryParse would also accept digits as a value, hence the test that the name starts
        // with a letter. Upper and lower case are both accepted.
        if (!item.TryGetProperty("wave", out var w) || w.ValueKind != JsonValueKind.String ||
            w.GetString() is not { Length: > 0 } waveName || !char.IsLetter(waveName[0]) ||
            !Enum.TryParse(waveName, ignoreCase: true, out wave))
            Error(Join(place, "wave"), "\"wave\" must be one of sine, square, triangle, saw, noise");

        double nyquist = rate / 2.0;
        List<NoteEvent>? notes = null;
        if (item.TryGetProperty("notes", out var n))
        {
            if (!hasTempo) Error(Join(place, "notes"), "notes need a \"tempo\" in the description");
            if (n.ValueKind != JsonValueKind.String) Error(Join(place, "notes"), "\"notes\" is a string like \"C4:1 E4:1 R:2\"");
            else
            {
                // Rests hold no notes and pass the pitch check. At a rate of 8000 the bound is
                // 4000 Hz: B7 (3951 Hz) passes and C8 (4186 Hz) is refused.
                notes = NoteEvent.ParseSequence(n.GetString()!, out var noteError);
                if (notes is null) Error(Join(place, "notes"), noteError);
                else if (notes.SelectMany(e => e.Notes).Any(m => NoteEvent.Frequency(m) >= nyquist))
                    Error(Join(place, "notes"), $"a note lies above {nyquist} Hz, half the sample rate");
            }
        }
        bool tonal = wave != Waveform.Noise && notes is null;
        // NaN makes the setting required. With notes the 0 is not used, since each tone's length
        // comes from its beats and the tempo.
        double duration = notes is null ? Number(item, place, "duration", double.NaN, 0.001, SoundDescription.MaximumLength) : 0;
        // A single tone needs a frequency of at least 1 Hz. Noise may leave it out or give 0,
        // which draws a new value for every sample; with notes the pitches come from the sequence.
        double frequency = tonal || item.TryGetProperty("frequency", out _)
            ? Number(item, place, "frequency", tonal ? double.NaN : 0, tonal ? 1 : 0, nyquist)
            : 0;
        // At least 1, because the sweep takes the logarithm of the ratio between this and the
        // start frequency.
        double? to = item.TryGetProperty("to", out _) ? Number(item, place, "to", 1, 1, nyquist) : null;
        double sustain = Number(item, place, "sustain", Envelope.Default.Sustain, 0, 1);
        var envelope = new Envelope(
            Number(item, place, "attack", Envelope.Default.Attack, 0, 10),
            Number(item, place, "decay", Envelope.Default.Decay, 0, 10),
            sustain,
            Number(item, place, "release", Envelope.Default.Release, 0, 10));
        // Start 1, repeat 3 and every 0.5 sound at 1, 1.5 and 2 s; with every at 0 the copies lie
        // on top of one another. Volume weighs layers against each other, as the finished mix is
        // scaled to the peak.
        return new SoundLayer
        {
            Wave = wave,
            Start = Number(item, place, "start", 0, 0, SoundDescription.MaximumLength),
            Duration = duration,
            Frequency = frequency,
            To = to,
            Volume = Number(item, place, "volume", 1, 0, 4),
            Duty = Number(item, place, "duty", 0.5, 0.01, 0.99),
            Envelope = envelope,
            Lowpass = item.TryGetProperty("lowpass", out _) ? Number(item, place, "lowpass", 1, 1, nyquist) : null,
            Repeat = (int)Number(item, place, "repeat", 1, 1, 64, whole: true),
            Every = Number(item, place, "every", 0, 0, SoundDescription.MaximumLength),
            Notes = notes,
        };
    }

    /// <summary>The number under <paramref name="name"/>, or <paramref name="fallback"/> when absent (NaN: required).</summary>
    private double Number(JsonElement owner, string place, string name, double fallback, double min, double max, bool whole = false)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            if (double.IsNaN(fallback)) Error(Join(place, name), $"\"{name}\" is required");
            return double.IsNaN(fallback) ? min : fallback;
        }
        // The kind is tested first because TryGetDouble throws for anything but a number. Both
        // limits are allowed, and for a whole number 2.0 passes while 2.5 does not.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) ||
            number < min || number > max || (whole && number != Math.Floor(number)))
        {
            Error(Join(place, name), $"\"{name}\" must be {(whole ? "a whole number" : "a number")} from {min} to {max}, not {value.GetRawText()}");
            // Returned only so that reading can go on and find further errors; the error just
            // recorded keeps ReadTop from giving out a description.
            return Math.Clamp(fallback, min, max);
        }
        return number;
    }

    private bool Bool(JsonElement owner, string place, string name)
    {
        if (!owner.TryGetProperty(name, out var value)) return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Error(Join(place, name), $"\"{name}\" must be true or false");
        return false;
    }

    private void CheckNames(JsonElement obj, string place, string[] known)
    {
        // A name that occurs twice is not reported, and TryGetProperty then takes the last one.
        foreach (var property in obj.EnumerateObject())
            if (Array.IndexOf(known, property.Name) < 0)
                Error(Join(place, property.Name), $"unknown setting \"{property.Name}\" (known: {string.Join(", ", known)})");
    }

    private static string Join(string place, string name) => place.Length == 0 ? name : $"{place}.{name}";

    private void Error(string place, string message) => m_Errors.Add(new BuildError(m_File, 0, place, message));
}
