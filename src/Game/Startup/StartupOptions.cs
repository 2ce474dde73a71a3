namespace GameFramwork;

/// <summary>
/// What the host that runs the game may choose about its start-up; given to <see cref="GameStart.Begin"/>. Every
/// value has the default of a plain start on the installed content with the player at the window.
/// </summary>
public sealed class StartupOptions
{
    /// <summary>Base address of the version service, or null: the start-up asks for no update.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>PEM text of a public key replacing the game's manifest key, or null.</summary>
    public string? ManifestPublicKey { get; init; }

    /// <summary>How the update's questions are answered.</summary>
    public UpdateAnswer UpdateAnswer { get; init; } = UpdateAnswer.Ask;

    /// <summary>Loads the script assembly with its symbols and starts the script debugging service.</summary>
    public bool DebugScripts { get; init; }

    /// <summary>The debugging service's port on 127.0.0.1 (0 picks a free one).</summary>
    public int DebugPort { get; init; } = ILLoader.DefaultDebuggerPort;

    /// <summary>Development: what <see cref="LiveReload"/> watches, or null (a normal start reloads nothing).</summary>
    public LiveReloadOptions? LiveReload { get; init; }

    /// <summary>Resolves "builtin/..." asset addresses of the first scene that the host makes itself.</summary>
    public Func<string, Type, Engine.Core.ISharedAsset?>? AssetResolver { get; init; }
}
