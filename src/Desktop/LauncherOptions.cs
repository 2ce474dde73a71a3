using System.Globalization;

namespace Desktop;

/// <summary>The launcher's command line.</summary>
public sealed class LauncherOptions
{
    public const string Usage = """
        usage: Desktop [--headless] [--frames N] [--until-game-start] [--start-limit S] [--screenshot PATH]
                       [--persistent DIR] [--scene PATH] [--server URL] [--manifest-key PEM] [--quality 0|1|2]
          --headless         run without a window (no graphics library is touched)
          --frames N         run N frames, then exit
          --until-game-start run until the game has started, then exit 0; exit 1, saying where the start-up
                             stopped, when it has not started within the limit
          --start-limit S    seconds of real time --until-game-start waits (default 60)
          --screenshot PATH  save the last frame drawn as PNG before exiting (window only)
          --persistent DIR   persistent data directory (default: the user's data directory for the game)
          --scene PATH       the first scene's file (default: scenes/Start.json beside the executable)
          --server URL       version service to ask for content updates (default: the environment variable
                             ADVENTURE_SERVER_URL; without either the game starts on its installed content)
          --quality 0|1|2    quality level for the run: 0 low, 1 middle, 2 high (default: the game's own choice)
          --manifest-key PEM public key file that downloaded manifests must be signed for (default: the game's
                             own key); for local play with a key pair of your own (ContentBuilder keygen)
        """;

    /// <summary>Where the version service's address comes from when the command line names none.</summary>
    public const string ServerVariable = "ADVENTURE_SERVER_URL";

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    /// <summary>Run until the game has started and exit; takes the place of <see cref="Frames"/>.</summary>
    public bool UntilGameStart { get; private set; }

    /// <summary>How long <see cref="UntilGameStart"/> waits, in seconds of real time.</summary>
    public double StartLimitSeconds { get; private set; } = 60;

    public string? ScreenshotPath { get; private set; }

    public string? PersistentDirectory { get; private set; }

    public string ScenePath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "scenes", "Start.json");

    /// <summary>Base address of the version service (http or https, no trailing slash), or null for none.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>A public key file replacing the game's manifest key, or null.</summary>
    public string? ManifestKeyPath { get; private set; }

    /// <summary>The quality level the run uses, or null for the game's own choice.</summary>
    public int? Quality { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LauncherOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LauncherOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    {
                        error = "--frames needs a whole number of frames";
                        return null;
                    }
                    options.Frames = frames;
                    break;
                case "--quality":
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
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double limit) || limit <= 0)
                    {
                        error = "--start-limit needs a positive number of seconds";
                        return null;
                    }
                    options.StartLimitSeconds = limit;
                    break;
                case "--screenshot":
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
                case "--scene":
                    options.ScenePath = BesideExecutable(Value() ?? Fail(out error, "--scene needs a file path")!);
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
            if (error is not null) return null;
        }
        options.ServerUrl ??= Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : null;
        if (options.ServerUrl is not null)
        {
            if (!Uri.TryCreate(options.ServerUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                error = $"the server address \"{options.ServerUrl}\" is not an http or https address";
                return null;
            }
            options.ServerUrl = options.ServerUrl.TrimEnd('/');
        }
        return options;
    }

    /// <summary>A relative path that is not there from the working directory is taken from beside the executable.</summary>
    private static string BesideExecutable(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || File.Exists(path)) return path;
        var beside = Path.Combine(AppContext.BaseDirectory, path);
        return File.Exists(beside) ? beside : path;
    }

    private static string? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
