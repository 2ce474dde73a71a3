/*
 * Turns the launcher's arguments into one checked options object, or into an error text. Parse
 * walks the arguments once, letting each option that needs a value consume the next argument, and
 * stops at the first problem. Checks that involve several options, and the fallback to the
 * environment variable for the server, run after the walk because they need the final values. A
 * repeated option overwrites its earlier value, except that the two update answers may not
 * contradict each other. The setters are private, so callers get a finished object that they
 * cannot change.
 */
using System.Globalization;
using GameFramwork;

namespace Desktop;

/// <summary>The launcher's command line.</summary>
public sealed class LauncherOptions
{
    /// <summary>
    /// The defaults quoted in this text are typed by hand. The 60 and 600 second limits repeat the
    /// initialisers of StartLimitSeconds and LevelLimitSeconds, and the debug port and seed
    /// defaults are set outside this class, so a change to any of them must be made here too. A new
    /// option needs an entry here as well as a case in Parse.
    /// </summary>
    public const string Usage = """
        usage: Desktop [--headless] [--frames N] [--until-game-start] [--start-limit S] [--screenshot PATH]
                       [--persistent DIR] [--scene PATH] [--server URL] [--manifest-key PEM] [--quality 0|1|2]
                       [--accept-update | --decline-update] [--debug-scripts] [--debug-port N] [--dev]
                       [--play-levels N] [--level-limit S] [--seed S] [--trace FILE] [--record FILE] [--replay FILE]
                       [--soak-report FILE] [--until-level-start] [--start-level N]
          --headless         run without a window (no graphics library is touched)
          --frames N         run N frames, then exit
          --until-game-start run until the game has started, then exit 0; exit 1, saying why, when the start-up
                             failed (scripts, tables or the main scene could not be loaded) or has not
                             started within the limit
          --start-limit S    seconds of real time --until-game-start waits (default 60); --play-levels waits as
                             long for the start and again for its first level
          --screenshot PATH  save the last frame drawn as PNG before exiting (window only)
          --persistent DIR   persistent data directory (default: the user's data directory for the game)
          --scene PATH       the first scene's file (default: scenes/Start.json beside the executable); a
                             relative path is looked for in the current directory, then beside the executable
          --server URL       version service to ask for content updates (default: the environment variable
                             ADVENTURE_SERVER_URL; without either the game starts on its installed content)
          --quality 0|1|2    quality level for the run: 0 low, 1 middle, 2 high (default: the game's own choice)
          --manifest-key PEM public key file that downloaded manifests must be signed for (default: the game's
                             own key); for local play with a key pair of your own (ContentBuilder keygen)
          --accept-update    answer the update's questions yes without asking: download a content update; for
                             an application update, open its address (the start then stops)
          --decline-update   answer them no: start on the installed content (a required application update
                             then ends the game). Without either the window asks the player, and a headless
                             run that meets a question says so and exits 1
          --debug-scripts    load the scripts with their symbols and start the script debugging service
          --debug-port N     the debugging service's port on 127.0.0.1 (default 56000; 0 picks a free one)
          --dev              development: a rebuilt script assembly (src/HotScripts/bin/**/HotScripts.dll) or a
                             changed table (content/tables/*.json) of the repository the game runs from is
                             taken in while the game runs
          --play-levels N    start the game, play through N won levels, then exit 0; exit 1, saying why, when
                             the start fails or a level does not end within the level limit
          --level-limit S    seconds of game time one level of --play-levels may take (default 600)
          --seed S           the seed of all of the game's randomness (default 12345)
          --trace FILE       write one JSON line for every broadcast game event
          --record FILE      write the input the game is fed (pointer, buttons, wheel, keys, focus, window size
                             and clock reading), frame by frame
          --replay FILE      feed a recording's input back frame by frame, headless or in the window, then exit;
                             the run takes the recording's seed unless --seed is given (give the other options
                             as recorded). A damaged recording is refused, saying where, with exit code 1
          --soak-report FILE write a CSV line at every level's end: managed memory, components, objects, pools
          --until-level-start start the game, run until the first level's first frame, then exit 0 (a start-up
                             measure); exit 1, saying why, as --play-levels does
          --start-level N    play level N first instead of the saved one; with --frames, the frames are counted
                             from the level's start and the printed medians are over them (a measurement of the
                             level as played); exit 1 when no level starts within the start limit
        """;

    /// <summary>Where the version service's address comes from when the command line names none.</summary>
    public const string ServerVariable = "ADVENTURE_SERVER_URL";

    /// <summary>
    /// Also changes how an update question is met: with no answer option given, a headless run has
    /// no window to ask in.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when the option was not given, which differs from 0: zero is accepted and asks for a
    /// run without frames.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>Run until the game has started and exit; takes the place of <see cref="Frames"/>.</summary>
    public bool UntilGameStart { get; private set; }

    /// <summary>How long <see cref="UntilGameStart"/> waits, in seconds of real time.</summary>
    public double StartLimitSeconds { get; private set; } = 60;

    /// <summary>
    /// Null when no picture is wanted. The path is stored as typed, with no check here that it can
    /// be written.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Null leaves the choice of directory to the code that reads the options.
    /// </summary>
    public string? PersistentDirectory { get; private set; }

    /// <summary>
    /// The default is anchored at the executable's folder, so it does not depend on the current
    /// directory. A path from the command line is stored as typed, and a relative one is not
    /// resolved here.
    /// </summary>
    public string ScenePath { get; private set; } = Path.Combine(AppContext.BaseDirectory, GameStart.DefaultScenePath);

    /// <summary>How the update's questions are answered.</summary>
    public UpdateAnswer UpdateAnswer { get; private set; } = UpdateAnswer.Ask;

    /// <summary>
    /// Kept apart from DebugPort: giving a port alone does not set this flag.
    /// </summary>
    public bool DebugScripts { get; private set; }

    /// <summary>Won levels to play before exiting; 0 for none.</summary>
    public int PlayLevels { get; private set; }

    /// <summary>Seconds of game time one level of <see cref="PlayLevels"/> may take.</summary>
    public double LevelLimitSeconds { get; private set; } = 600;

    /// <summary>Seed of the world's random source, or null for the host's own.</summary>
    public int? Seed { get; private set; }

    /// <summary>File the game events are traced to, or null.</summary>
    public string? TracePath { get; private set; }

    /// <summary>File the input is recorded to, or null.</summary>
    public string? RecordPath { get; private set; }

    /// <summary>Recording whose input is replayed, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>File the per-level memory and pool figures are written to, or null.</summary>
    public string? SoakReportPath { get; private set; }

    /// <summary>Run until the first level has started and drawn its first frame, then exit.</summary>
    public bool UntilLevelStart { get; private set; }

    /// <summary>
    /// Zero is a valid setting that asks for a free port, so it cannot be used to mean "not given".
    /// </summary>
    public int DebugPort { get; private set; } = ILLoader.DefaultDebuggerPort;

    /// <summary>Development start: live reload of the scripts and tables.</summary>
    public bool Dev { get; private set; }

    /// <summary>Base address of the version service (http or https, no trailing slash), or null for none.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>A public key file replacing the game's manifest key, or null.</summary>
    public string? ManifestKeyPath { get; private set; }

    /// <summary>The level played first instead of the saved one; 0 for the saved one.</summary>
    public int StartLevel { get; private set; }

    /// <summary>The quality level the run uses, or null for the game's own choice.</summary>
    public int? Quality { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LauncherOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts with every default in place, so an empty argument list is valid. On a failure
        // this half-filled object is dropped and the caller gets null, which comes with a non-null
        // error in each case.
        var options = new LauncherOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument and moves the loop's index past it, so the loop does not
            // read the value as an option. With "--frames 10", i goes from the option to "10"
            // here, and the loop's own step then reaches the next option. The argument is taken as
            // it is, even if it starts with dashes. At the end of the list it returns null, which
            // the cases below turn into their error.
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            // The names are compared exactly, so case matters and "--option=value" is not
            // understood; a value must be an argument of its own.
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-1", "+5" and " 5" are refused. A
                    // missing value arrives as null, which TryParse also refuses, so it gets the
                    // same message.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    {
                        error = "--frames needs a whole number of frames";
                        return null;
                    }
                    options.Frames = frames;
                    break;
                case "--quality":
                    // Only the upper bound needs a test, since a minus sign already fails the
                    // parse.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int quality) || quality > 2)
                    {
                        error = "--quality needs 0, 1 or 2";
                        return null;
                    }
                    options.Quality = quality;
                    break;
                case "--until-game-start":
                    options.UntilGameStart = true;
                    break;
                case "--start-limit":
                    // Fractions such as "2.5" are accepted with a point whatever the system's
                    // language. A sign or an exponent such as "1e3" is refused, and the second
                    // test refuses zero, which would leave no time to wait.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double limit) || limit <= 0)
                    {
                        error = "--start-limit needs a positive number of seconds";
                        return null;
                    }
                    options.StartLimitSeconds = limit;
                    break;
                case "--screenshot":
                    // When the value is missing, Fail sets the error and the property becomes
                    // null. The case still ends with break, and the check after the switch is what
                    // ends the parse. The other text options work the same way.
                    options.ScreenshotPath = Value() ?? Fail(out error, "--screenshot needs a file path");
                    break;
                case "--persistent":
                    options.PersistentDirectory = Value() ?? Fail(out error, "--persistent needs a directory");
                    break;
                case "--server":
                    options.ServerUrl = Value() ?? Fail(out error, "--server needs an address");
                    break;
                case "--manifest-key":
                    options.ManifestKeyPath = Value() ?? Fail(out error, "--manifest-key needs a file path");
                    break;
                case "--accept-update" or "--decline-update":
                    // Both options share one case so that they can be compared. Repeating the same
                    // answer passes, because the stored answer equals the new one;
                    // "--accept-update --decline-update" fails at the second, in either order.
                    var answer = arg == "--accept-update" ? UpdateAnswer.Accept : UpdateAnswer.Decline;
                    if (options.UpdateAnswer != UpdateAnswer.Ask && options.UpdateAnswer != answer)
                    {
                        error = "--accept-update and --decline-update cannot both be given";
                        return null;
                    }
                    options.UpdateAnswer = answer;
                    break;
                case "--debug-scripts":
                    options.DebugScripts = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--debug-port":
                    // 65535 is the highest TCP port. Zero passes on purpose, as it asks for a free
                    // port.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        error = "--debug-port needs a port number (0 to 65535)";
                        return null;
                    }
                    options.DebugPort = port;
                    break;
                case "--play-levels":
                    // Zero is refused because PlayLevels uses 0 for "not given", so typing it
                    // would silently do nothing.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
                    {
                        error = "--play-levels needs a positive whole number of levels";
                        return null;
                    }
                    options.PlayLevels = levels;
                    break;
                case "--level-limit":
                    // Same number format as --start-limit, but the seconds are game time, not real
                    // time.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double levelLimit) || levelLimit <= 0)
                    {
                        error = "--level-limit needs a positive number of seconds";
                        return null;
                    }
                    options.LevelLimitSeconds = levelLimit;
                    break;
                case "--seed":
                    // A sign is allowed here, unlike in the other whole numbers, so "-7" is a
                    // valid seed. Zero is valid too, which is why an absent seed is null and not
                    // 0.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    options.Seed = seed;
                    break;
                case "--start-level":
                    // Levels count from 1 here; 0 is kept for "play the saved level" and so cannot
                    // be typed.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int startLevel) || startLevel < 1)
                    {
                        error = "--start-level needs a positive whole number";
                        return null;
                    }
                    options.StartLevel = startLevel;
                    break;
                case "--trace":
                    options.TracePath = Value() ?? Fail(out error, "--trace needs a file path");
                    break;
                case "--record":
                    options.RecordPath = Value() ?? Fail(out error, "--record needs a file path");
                    break;
                case "--replay":
                    options.ReplayPath = Value() ?? Fail(out error, "--replay needs a file path");
                    break;
                case "--soak-report":
                    options.SoakReportPath = Value() ?? Fail(out error, "--soak-report needs a file path");
                    break;
                case "--until-level-start":
                    options.UntilLevelStart = true;
                    break;
                case "--scene":
                    // ScenePath is declared non-null, hence the exclamation mark. The null that
                    // Fail returns can be stored for a moment, but the check after the switch then
                    // discards the whole object, so no caller sees it.
                    options.ScenePath = Value() ?? Fail(out error, "--scene needs a file path")!;
                    break;
                default:
                    // A stray word that is not an option also ends up here, since the launcher
                    // takes no positional arguments.
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
            // Needed for the cases that use Fail: without it a missing path would be carried on as
            // if the option had not been given, and a later Fail could replace the first message.
            if (error is not null) return null;
        }
        // A run with both options reads one file while writing the other, so they must differ.
        // Comparing full paths catches two spellings of one file, such as "run.rec" and
        // "./run.rec". The comparison is of text and is case-sensitive.
        if (options.RecordPath is not null && options.ReplayPath is not null &&
            Path.GetFullPath(options.RecordPath) == Path.GetFullPath(options.ReplayPath))
        {
            error = "--record and --replay cannot name the same file";
            return null;
        }
        // The command line wins, and the variable is read only when --server was absent. An empty
        // variable counts as unset, so it leaves ServerUrl null and the game starts on its
        // installed content.
        options.ServerUrl ??= Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : null;
        // Runs after the fallback so that an address from the environment passes the same check as
        // a typed one. Its error therefore can appear even when --server was not on the command
        // line.
        if (options.ServerUrl is not null)
        {
            // The scheme must be written out. A host and port alone is refused, either because it
            // does not parse or because the host is taken for the scheme.
            if (!Uri.TryCreate(options.ServerUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                error = $"the server address \"{options.ServerUrl}\" is not an http or https address";
                return null;
            }
            // Removes all slashes at the end, so code that appends a path starting with a slash
            // does not get a double one.
            options.ServerUrl = options.ServerUrl.TrimEnd('/');
        }
        return options;
    }

    /// <summary>
    /// Sets the error and returns null in one expression, so it can stand to the right of ?? in
    /// Parse. It runs only when the value is missing; otherwise error keeps the null that it was
    /// given at the start.
    /// </summary>
    private static string? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
