using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// What the game asks of the application around it: where its data lives, which version and platform it runs as,
/// the user's language, quitting, opening a web address, and the player's preferences. One per host, created by the
/// host from its <see cref="HostOptions"/> and reachable as <see cref="World.App"/>; the members that touch the world
/// (<see cref="Quit"/>, logging) belong to the world's thread, the rest may be read from any thread.
/// </summary>
public sealed class AppServices
{
    /// <summary>Folder name of the game's data under the user's data directory.</summary>
    public const string DataFolderName = "Adventure";

    private readonly World m_World;
    private readonly string m_PersistentDirectory;
    private volatile bool m_PersistentCreated;

    public AppServices(World world, string persistentDirectory, string? packagedDirectory = null, IUrlOpener? urlOpener = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(persistentDirectory);
        m_World = world;
        m_PersistentDirectory = Path.GetFullPath(persistentDirectory);
        PackagedDirectory = Path.GetFullPath(packagedDirectory ?? DefaultPackagedDirectory);
        UrlOpener = urlOpener ?? new DesktopUrlOpener(world.Log);
        Version = DefaultVersion();
        PlatformName = DetectPlatformName();
        SystemLanguage = LocaleLanguage.Detect();
        Preferences = new Preferences(m_PersistentDirectory, world.Log);
    }

    /// <summary>The services a host composes from its options; unset directories take their defaults.</summary>
    public static AppServices FromOptions(World world, HostOptions options) =>
        new(world, options.PersistentDirectory ?? DefaultPersistentDirectory, options.PackagedDirectory);

    /// <summary>The user's data directory for the game, e.g. "~/.local/share/Adventure" on Linux.</summary>
    public static string DefaultPersistentDirectory
    {
        get
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // No home directory (a bare service account): keep the data beside the executable rather than nowhere.
            if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "UserData");
            return Path.Combine(root, DataFolderName);
        }
    }

    /// <summary>The read-only content shipped with the application: "Packaged" beside the executable.</summary>
    public static string DefaultPackagedDirectory => Path.Combine(AppContext.BaseDirectory, "Packaged");

    /// <summary>
    /// The application's own writable data directory (preferences, installed content, logs). It is created the first
    /// time it is asked for, so a host that never stores anything leaves no trace on the disk.
    /// </summary>
    public string PersistentDirectory
    {
        get
        {
            if (!m_PersistentCreated)
            {
                try
                {
                    Directory.CreateDirectory(m_PersistentDirectory);
                    m_PersistentCreated = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    m_World.Log.Error($"The persistent directory '{m_PersistentDirectory}' could not be created: {e.Message}");
                }
            }
            return m_PersistentDirectory;
        }
    }

    /// <summary>The packaged content area; read-only, and not checked for existence here.</summary>
    public string PackagedDirectory { get; }

    /// <summary>The installed application's version (not the content's); the launcher may set it.</summary>
    public string Version { get; set; }

    /// <summary>The operating system the game runs on: "Linux", "Windows", "macOS", "Android", "iOS" …</summary>
    public string PlatformName { get; }

    /// <summary>The device's user-interface language, detected at creation; tests and the launcher may set it.</summary>
    public SystemLanguage SystemLanguage { get; set; }

    /// <summary>
    /// Asks that the screen never dims or sleeps while the game runs. A window host that can honour it does; on the
    /// desktop this is a flag the game sets and reads back.
    /// </summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>Launches external addresses; replaceable so tests can record instead of opening a browser.</summary>
    public IUrlOpener UrlOpener { get; set; }

    public Preferences Preferences { get; }

    /// <summary>Asks the host to stop after the current frame; quit callbacks and the preference save follow.</summary>
    public void Quit() => m_World.RequestQuit();

    /// <summary>
    /// Opens an absolute http or https address outside the game. Anything else (other schemes, relative or malformed
    /// addresses, text with control characters) is refused with a logged error. The opener receives the address in
    /// its escaped form, as a single argument.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!TryCheckAddress(address, out string? checkedAddress))
        {
            m_World.Log.Error($"OpenUrl refused '{address}': only absolute http and https addresses are opened.");
            return false;
        }
        try
        {
            return UrlOpener.Open(checkedAddress!);
        }
        catch (Exception e)
        {
            m_World.Log.Error($"OpenUrl: opening '{checkedAddress}' failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// A call into the platform's native side by class and method name. The phone build reaches its Java activity
    /// this way; the desktop has no such side, so the call is logged and does nothing.
    /// </summary>
    public void CallPlatformMethod(string className, string method, params object[] args)
    {
        string list = args is null ? "" : string.Join(", ", args.Select(a => a?.ToString() ?? "null"));
        m_World.Log.Info($"CallPlatformMethod {className}.{method}({list}): no native side on {PlatformName}; ignored.");
    }

    internal static bool TryCheckAddress(string? address, out string? checkedAddress)
    {
        checkedAddress = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (char c in address)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        checkedAddress = uri.AbsoluteUri;
        return true;
    }

    private static string DefaultVersion()
    {
        string? version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version)) return "1.0.0";
        // The build appends "+<source revision>"; the version compared with the version service is what precedes it.
        int plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }

    private static string DetectPlatformName()
    {
        if (OperatingSystem.IsAndroid()) return "Android";
        if (OperatingSystem.IsIOS()) return "iOS";
        if (OperatingSystem.IsLinux()) return "Linux";
        if (OperatingSystem.IsWindows()) return "Windows";
        if (OperatingSystem.IsMacOS()) return "macOS";
        if (OperatingSystem.IsFreeBSD()) return "FreeBSD";
        return System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    }
}
