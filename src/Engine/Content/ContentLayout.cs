namespace Engine.Content;

/// <summary>
/// File names and folders of installed and packaged content, shared by the content system, the content builder and
/// the content update. Installed: catalog and settings in the persistent directory, bundles and their manifest in
/// its "Android" folder. Packaged: the same files one level down, under "&lt;root&gt;/Android/".
/// </summary>
public static class ContentLayout
{
    /// <summary>
    /// The content platform name. Fixed to the phone build's name on every platform, so that the desktop runs the
    /// same update path and reads the same layout.
    /// </summary>
    public const string PlatformName = "Android";

    public const string CatalogFileName = "catalog.json";

    public const string SettingsFileName = "settings.json";

    /// <summary>Written beside the catalog by the builder; nothing at run time reads it.</summary>
    public const string LinkFileName = "link.xml";

    /// <summary>The bundle manifest (names, checksums and lengths of the bundle files, the content version).</summary>
    public const string BundleInfoFileName = "bundleInfo.txt";

    public const string BundleExtension = ".bundle";

    /// <summary>The folder of built-in resources beside the executable.</summary>
    public const string BuiltInFolderName = "BuiltIn";

    /// <summary>Where catalog, settings and link file sit in a packaged area: "&lt;root&gt;/Android".</summary>
    public static string PackagedCatalogDirectory(string packagedRoot) => Path.Combine(packagedRoot, PlatformName);

    /// <summary>Where bundles and their manifest sit in a packaged area: "&lt;root&gt;/Android/Android".</summary>
    public static string PackagedBundleDirectory(string packagedRoot) =>
        Path.Combine(packagedRoot, PlatformName, PlatformName);

    /// <summary>Installed bundles: "&lt;persistent&gt;/Android".</summary>
    public static string InstalledBundleDirectory(string persistentDirectory) =>
        Path.Combine(persistentDirectory, PlatformName);
}
