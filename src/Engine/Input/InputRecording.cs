using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A session's input, frame by frame, as a text file: a first line <c>adventure-input 1</c>, a line
/// <c>seed S</c>, then one line for each frame the host ran:
/// <c>f FRAME TIME WIDTH HEIGHT X Y BUTTONS WHEEL FOCUS KEYS</c>, numbers in the invariant culture and written so
/// they read back to the same bits, BUTTONS the held mouse buttons as letters (P primary, S secondary, M middle),
/// FOCUS 1 while the window has the focus and 0 while not, and KEYS the held keys' names joined by '+'; '-' stands
/// for none. Frames are numbered from 1 without a gap.
/// </summary>
public sealed class InputRecording
{
    public const string Magic = "adventure-input";

    public const int Version = 1;

    /// <summary>Sizes beyond this are taken for damage, not for a window.</summary>
    private const int MaximumSide = 65_536;

    public InputRecording(int seed, IReadOnlyList<InputFrame> frames)
    {
        Seed = seed;
        Frames = frames;
    }

    /// <summary>The seed of the world's random source in the recorded session.</summary>
    public int Seed { get; }

    public IReadOnlyList<InputFrame> Frames { get; }

    /// <summary>Someone pressed something in the recorded session (a mouse button, a key or the wheel): a player was
    /// at the controls, so a replay must not let the screens that wait for one go on by themselves.</summary>
    public bool HasInput => Frames.Any(f => f.PointerHeld || f.SecondaryHeld || f.MiddleHeld || f.Wheel != 0 || f.Keys.Count > 0);

    public static string HeaderLine => $"{Magic} {Version}";

    /// <summary>One frame's line.</summary>
    public static string FormatFrame(int frame, InputFrame f)
    {
        var inv = CultureInfo.InvariantCulture;
        string buttons = (f.PointerHeld ? "P" : "") + (f.SecondaryHeld ? "S" : "") + (f.MiddleHeld ? "M" : "");
        string keys = f.Keys.Count == 0 ? "-" : string.Join('+', f.Keys);
        return string.Join(' ', "f", frame.ToString(inv), f.Time.ToString("R", inv), f.Width.ToString(inv), f.Height.ToString(inv),
            f.Pointer.X.ToString("R", inv), f.Pointer.Y.ToString("R", inv), buttons.Length == 0 ? "-" : buttons,
            f.Wheel.ToString("R", inv), f.Focused ? "1" : "0", keys);
    }

    /// <summary>Reads a recording file; null, with <paramref name="error"/> saying what is wrong and where, when it
    /// cannot be read or is damaged.</summary>
    public static InputRecording? Load(string path, out string? error)
    {
        try
        {
            using var reader = new StreamReader(path);
            var recording = Read(reader, out error);
            if (error is not null) error = $"the input recording \"{path}\" {error}";
            return recording;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the input recording \"{path}\" cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Parses a recording; null, with <paramref name="error"/> (starting with a verb: "is damaged at line
    /// 7: ...") when it is not one.</summary>
    public static InputRecording? Read(TextReader reader, out string? error)
    {
        string? problem = null;
        var recording = Parse(reader, why => problem = why);
        error = problem;
        return recording;
    }

    private static InputRecording? Parse(TextReader reader, Action<string> report)
    {
        int lineNumber = 0;
        string? Next()
        {
            lineNumber++;
            return reader.ReadLine();
        }
        InputRecording? Fail(string why)
        {
            report($"is damaged at line {lineNumber}: {why}");
            return null;
        }

        string? header = Next();
        if (header is null) return Fail("it is empty");
        var headerParts = header.Split(' ');
        if (headerParts.Length != 2 || headerParts[0] != Magic) return Fail($"it does not begin with \"{Magic} {Version}\"");
        if (headerParts[1] != Version.ToString(CultureInfo.InvariantCulture))
            return Fail($"its version {headerParts[1]} is not {Version}, the one this build reads");
        string? seedLine = Next();
        if (seedLine is null || !seedLine.StartsWith("seed ", StringComparison.Ordinal) ||
            !int.TryParse(seedLine.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            return Fail("the seed line (\"seed S\") is missing");

        var frames = new List<InputFrame>();
        double lastTime = double.NegativeInfinity;
        for (string? line = Next(); line is not null; line = Next())
        {
            if (line.Length == 0) continue;
            var frame = ParseFrame(line, frames.Count + 1, out string? why);
            if (frame is null) return Fail(why!);
            if (frame.Time < lastTime) return Fail($"the time {frame.Time.ToString("R", CultureInfo.InvariantCulture)} goes back");
            lastTime = frame.Time;
            frames.Add(frame);
        }
        if (frames.Count == 0)
        {
            report("holds no frames");
            return null;
        }
        return new InputRecording(seed, frames);
    }

    private static InputFrame? ParseFrame(string line, int expected, out string? why)
    {
        var inv = CultureInfo.InvariantCulture;
        var parts = line.Split(' ');
        why = null;
        if (parts.Length != 11 || parts[0] != "f")
        {
            why = $"a frame line has 11 fields beginning with \"f\", this one is \"{Shorten(line)}\"";
            return null;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, inv, out int number) || number != expected)
        {
            why = $"frame {expected} was expected, not \"{parts[1]}\"";
            return null;
        }
        if (!double.TryParse(parts[2], NumberStyles.Float, inv, out double time) || !double.IsFinite(time) || time < 0)
        {
            why = $"the time \"{parts[2]}\" is not a number of seconds";
            return null;
        }
        if (!int.TryParse(parts[3], NumberStyles.None, inv, out int width) || !int.TryParse(parts[4], NumberStyles.None, inv, out int height) ||
            width < 1 || height < 1 || width > MaximumSide || height > MaximumSide)
        {
            why = $"the size \"{parts[3]} {parts[4]}\" is not a screen's";
            return null;
        }
        if (!float.TryParse(parts[5], NumberStyles.Float, inv, out float x) || !float.TryParse(parts[6], NumberStyles.Float, inv, out float y) ||
            !float.IsFinite(x) || !float.IsFinite(y))
        {
            why = $"the pointer \"{parts[5]} {parts[6]}\" is not a position";
            return null;
        }
        string buttons = parts[7];
        if (buttons != "-" && (buttons.Length == 0 || buttons.Any(c => c is not ('P' or 'S' or 'M')) || buttons.Distinct().Count() != buttons.Length))
        {
            why = $"the buttons \"{buttons}\" are not some of P, S and M";
            return null;
        }
        if (!float.TryParse(parts[8], NumberStyles.Float, inv, out float wheel) || !float.IsFinite(wheel))
        {
            why = $"the wheel \"{parts[8]}\" is not a number";
            return null;
        }
        if (parts[9] is not ("0" or "1"))
        {
            why = $"the focus \"{Shorten(parts[9])}\" is not 0 or 1";
            return null;
        }
        var keys = new List<Key>();
        if (parts[10] != "-")
        {
            foreach (var name in parts[10].Split('+'))
            {
                // Names only: a number would parse as any key, a damaged file's digits included.
                if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse(name, ignoreCase: false, out Key key) || key == Key.None)
                {
                    why = $"\"{Shorten(name)}\" is not a key";
                    return null;
                }
                if (!keys.Contains(key)) keys.Add(key);
            }
            keys.Sort();
        }
        return new InputFrame
        {
            Time = time,
            Width = width,
            Height = height,
            Pointer = new Vector2(x, y),
            PointerHeld = buttons.Contains('P'),
            SecondaryHeld = buttons.Contains('S'),
            MiddleHeld = buttons.Contains('M'),
            Wheel = wheel,
            Focused = parts[9] == "1",
            Keys = keys,
        };
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";
}
