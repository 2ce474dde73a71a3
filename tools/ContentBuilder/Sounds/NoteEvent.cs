namespace ContentBuilder.Sounds;

/// <summary>One step of a note sequence: when it starts and how long it lasts (in beats), and the notes it sounds
/// (MIDI numbers, 69 = A4 = 440 Hz; none for a rest).</summary>
public sealed record NoteEvent(double StartBeat, double Beats, IReadOnlyList<int> Notes)
{
    public static double Frequency(int midi) => 440.0 * DeterministicMath.Exp2((midi - 69) / 12.0);

    /// <summary>
    /// Reads a sequence such as "C4:1 E4:0.5 R:0.5 C4+E4+G4:2": space-separated steps, each a note name (letter,
    /// optional '#' or 'b', octave), several joined by '+' for a chord, or "R" for a rest, then ':' and its length
    /// in beats (1 when left out). Steps follow one another. Null, with the reason, for a step it cannot read.
    /// </summary>
    public static List<NoteEvent>? ParseSequence(string text, out string error)
    {
        var events = new List<NoteEvent>();
        double beat = 0;
        foreach (var token in text.Split((char[])[' ', '\t', '\n', '\r', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string names = colon < 0 ? token : token[..colon];
            double beats = 1;
            if (colon >= 0 && (!double.TryParse(token[(colon + 1)..], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out beats) || !(beats > 0) || beats > 64))
            {
                error = $"\"{token}\": the length after ':' must be a number of beats above 0";
                return null;
            }
            var notes = new List<int>();
            if (names is not ("R" or "r"))
            {
                foreach (var name in names.Split('+'))
                {
                    if (!TryParseName(name, out int midi))
                    {
                        error = $"\"{token}\": \"{name}\" is not a note (like C4, F#3, Bb2) or R for a rest";
                        return null;
                    }
                    notes.Add(midi);
                }
            }
            events.Add(new NoteEvent(beat, beats, notes));
            beat += beats;
        }
        error = events.Count == 0 ? "the sequence has no steps" : "";
        return events.Count == 0 ? null : events;
    }

    private static bool TryParseName(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 8) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
