namespace DevServer;

/// <summary>The command line of the server.</summary>
public sealed record DevServerOptions
{
    public const int DefaultPort = 5080;

    public const string Usage = """
        usage: DevServer [--port N] [--config FILE] [--patches DIR] [--base-url URL] [--verbose]
          --port N        port on 127.0.0.1 (default 5080; 0 picks a free one)
          --config FILE   rules: which client versions get which answer (default: no update for anyone)
          --patches DIR   directory holding the patch-<version>/ directories, served under /patches/
          --base-url URL  address written into content answers (default: the address listened on)
          --verbose       one line per request on standard output
        """;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; } = DefaultPort;

    public string? ConfigPath { get; init; }

    public string? PatchesDir { get; init; }

    /// <summary>The address clients reach this server by, when it is not the loopback address (an emulator, a proxy).</summary>
    public string? BaseUrl { get; init; }

    public bool Verbose { get; init; }

    /// <summary>Options from the arguments; <see cref="ConfigException"/> for anything not understood.</summary>
    public static DevServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DevServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ConfigException($"{arg} needs a value");
            options = arg switch
            {
                "--port" => options with { Port = ParsePort(Value()) },
                "--config" => options with { ConfigPath = Value() },
                "--patches" => options with { PatchesDir = Value() },
                "--base-url" => options with { BaseUrl = ParseBaseUrl(Value()) },
                "--verbose" => options with { Verbose = true },
                _ => throw new ConfigException($"unknown argument '{arg}'"),
            };
        }
        return options;
    }

    private static int ParsePort(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, null, out int port) && port <= 65535
            ? port
            : throw new ConfigException($"--port '{text}' is not a port number (0 to 65535)");

    // The game takes the text after the first "/patch-" of a content answer as the version it leads to.
    private static string ParseBaseUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ConfigException($"--base-url '{text}' must be an absolute http or https address without query");
        if (text.Contains("/patch-", StringComparison.Ordinal))
            throw new ConfigException("--base-url must not contain \"/patch-\"");
        return text.TrimEnd('/');
    }
}
