/*
 * Turns the command line into a checked set of options, or into one error message. Parse walks the
 * arguments, fills a new instance that starts with the defaults, and stops at the first error.
 * Only after the walk does it check what depends on the whole line: the required options and the
 * range of seeds. The setters are private, so callers see an instance only after it has passed
 * these checks. SeedRange then derives the seeds from FirstSeed and Seeds.
 */
using System.Globalization;

namespace Balance;

/// <summary>The balancing tool's command line.</summary>
public sealed class BalanceOptions
{
    public const string Usage = """
        usage: Balance --seeds N --levels L --out DIR [--first-seed S] [--jobs J] [--level-limit S] [--no-build]
                       [--launcher DLL]
          --seeds N        seeds to play, S..S+N-1 (one game per seed)
          --levels L       won levels each game plays
          --out DIR        where report.csv, summary.txt, the charts and the runs' traces go
          --first-seed S   the first seed (default 1)
          --jobs J         games played at once (default: the machine's cores)
          --level-limit S  seconds of game time one level may take before its game is given up (default 600)
          --no-build       play the launcher as built; without it the launcher and the content of the working tree
                           are built first (Release), so edited tables are played
          --launcher DLL   the launcher's assembly to play (default: src/Desktop's Release build)
        """;

    public int Seeds { get; private set; }

    public int Levels { get; private set; }

    public string OutDirectory { get; private set; } = "";

    public int FirstSeed { get; private set; } = 1;

    public int Jobs { get; private set; } = Environment.ProcessorCount;

    public double LevelLimitSeconds { get; private set; } = 600;

    public bool Build { get; private set; } = true;

    /// <summary>
    /// Null when --launcher was not given, which leaves the choice of the default to the caller.
    /// </summary>
    public string? LauncherPath { get; private set; }

    /// <summary>The seeds played, in order.</summary>
    public IEnumerable<int> SeedRange => Enumerable.Range(0, Seeds).Select(i => FirstSeed + i);

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new BalanceOptions();
        error = null;
        // Record that the option was present, so that leaving it out gets its own message instead
        // of the one for a bad number.
        bool seeds = false, levels = false;
        for (int i = 0; i < args.Count && error is null; i++)
        {
            string arg = args[i];
            // The next argument, whatever it looks like, or null when the option comes last. For
            // "--seeds --levels 5" the value of --seeds is "--levels", which is then refused as a
            // number.
            string? value = arg.StartsWith("--", StringComparison.Ordinal) && arg is not "--no-build" && i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--seeds":
                    options.Seeds = Positive(value, "--seeds needs a positive whole number of seeds", ref error);
                    seeds = true;
                    // Steps over the value, which would otherwise be read as an option of its own
                    // on the next turn. An option given twice keeps the later value.
                    i++;
                    break;
                case "--levels":
                    options.Levels = Positive(value, "--levels needs a positive whole number of levels", ref error);
                    levels = true;
                    i++;
                    break;
                case "--jobs":
                    options.Jobs = Positive(value, "--jobs needs a positive whole number", ref error);
                    i++;
                    break;
                case "--first-seed":
                    // A leading sign is allowed, so seeds may be zero or negative. On failure the
                    // 0 stored below does no harm, because the error makes Parse return null.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int first))
                        error = "--first-seed needs a whole number";
                    options.FirstSeed = first;
                    i++;
                    break;
                case "--level-limit":
                    // Read the same way under every system language, with a point as the decimal
                    // mark: "2.5" passes, while "-1", "0" and "1e3" are refused.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double limit) || limit <= 0)
                        error = "--level-limit needs a positive number of seconds";
                    options.LevelLimitSeconds = limit;
                    i++;
                    break;
                case "--out":
                    if (string.IsNullOrWhiteSpace(value)) error = "--out needs a directory";
                    else options.OutDirectory = value;
                    i++;
                    break;
                case "--launcher":
                    if (string.IsNullOrWhiteSpace(value)) error = "--launcher needs the launcher's assembly (Desktop.dll)";
                    else options.LauncherPath = value;
                    i++;
                    break;
                case "--no-build":
                    options.Build = false;
                    break;
                default:
                    // Arguments without leading dashes end up here too, as there are no positional
                    // ones.
                    error = $"unknown option \"{arg}\"";
                    break;
            }
        }
        if (error is not null) return null;
        // Only the first failed check is reported. The last seed is worked out as a long because
        // the sum could overflow an int: first seed 2147483647 with 1 seed passes, with 2 seeds it
        // gives 2147483648 and is refused. SeedRange relies on this when it adds in int.
        if (!seeds) error = "--seeds is required";
        else if (!levels) error = "--levels is required";
        else if (options.OutDirectory.Length == 0) error = "--out is required";
        else if ((long)options.FirstSeed + options.Seeds - 1 > int.MaxValue) error = "--first-seed and --seeds run past the largest seed";
        return error is null ? options : null;
    }

    /// <summary>
    /// Accepts digits only, so "+5", "-5" and " 5" fail, as do 0 and numbers too large for an int.
    /// A failure sets the error, which ends the loop in Parse, and the 0 returned is never seen by
    /// a caller.
    /// </summary>
    private static int Positive(string? value, string message, ref string? error)
    {
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        error = message;
        return 0;
    }
}
