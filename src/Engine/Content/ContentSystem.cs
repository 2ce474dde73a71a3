using Engine.Core;
using Engine.Templates;

namespace Engine.Content;

/// <summary>
/// The content of one world: a catalog of addresses and labels over bundle files, the bundles opened so far, the
/// assets loaded from them, and the built-in resources shipped with the application.
/// <para>By default the catalog and settings are read from the persistent directory and bundles from its
/// "Android" folder, where the content update installs them; <see cref="Configure"/> points elsewhere (a packaged
/// area with <see cref="ConfigurePackaged"/>). The catalog is read on first use and again after
/// <see cref="ReloadCatalog"/>.</para>
/// <para>Every operation returns a handle at once and does its reading and decoding on a worker; completion is
/// posted to the world's main-thread queue and so happens in a later frame. Nothing throws into the caller: bad
/// input completes the handle as failed with its error, which is also logged. Loaded assets are cached by
/// address and shared; each handle holds a reference on what it loaded until it is released, and a bundle is
/// closed once no cached asset of it is held.</para>
/// </summary>
public sealed partial class ContentSystem
{
    private readonly World m_World;
    private readonly object m_Lock = new();
    private readonly Dictionary<string, CachedAsset> m_Assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OpenBundle> m_Bundles = new(StringComparer.Ordinal);
    private string? m_CatalogDirectory;
    private string? m_BundleDirectory;
    private ContentCatalog? m_Catalog;
    private int m_Generation;

    [ThreadStatic] private static HashSet<string>? t_Decoding;

    public ContentSystem(World world)
    {
        m_World = world;
        BuiltInDirectory = Path.Combine(AppContext.BaseDirectory, ContentLayout.BuiltInFolderName);
    }

    public World World => m_World;

    /// <summary>Where "settings.json" and "catalog.json" are read from; null when nothing is configured and the world has no application services.</summary>
    public string? CatalogDirectory
    {
        get
        {
            lock (m_Lock) return m_CatalogDirectory ?? m_World.App?.PersistentDirectory;
        }
    }

    /// <summary>Where bundle files are read from: by default the catalog directory's "Android" folder.</summary>
    public string? BundleDirectory
    {
        get
        {
            lock (m_Lock)
            {
                if (m_BundleDirectory is not null) return m_BundleDirectory;
                var catalog = m_CatalogDirectory ?? m_World.App?.PersistentDirectory;
                return catalog is null ? null : ContentLayout.InstalledBundleDirectory(catalog);
            }
        }
    }

    /// <summary>Number of bundle files open now.</summary>
    public int OpenBundleCount
    {
        get
        {
            lock (m_Lock) return m_Bundles.Count;
        }
    }

    /// <summary>Number of loaded assets held by some handle.</summary>
    public int LoadedAssetCount
    {
        get
        {
            lock (m_Lock) return m_Assets.Count;
        }
    }

    /// <summary>Called on the worker before each asset file is read; lets tests hold a load in the middle.</summary>
    internal Action<string>? BeforeAssetRead { get; set; }

    /// <summary>Reads the catalog and settings from <paramref name="catalogDirectory"/> and bundles from <paramref name="bundleDirectory"/> from now on.</summary>
    public void Configure(string catalogDirectory, string bundleDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(catalogDirectory);
        ArgumentException.ThrowIfNullOrEmpty(bundleDirectory);
        lock (m_Lock)
        {
            m_CatalogDirectory = Path.GetFullPath(catalogDirectory);
            m_BundleDirectory = Path.GetFullPath(bundleDirectory);
            ForgetCatalog();
        }
    }

    /// <summary>Reads content straight from a packaged area laid out as the builder writes it ("&lt;root&gt;/Android/...").</summary>
    public void ConfigurePackaged(string packagedRoot) =>
        Configure(ContentLayout.PackagedCatalogDirectory(packagedRoot), ContentLayout.PackagedBundleDirectory(packagedRoot));

    /// <summary>
    /// Forgets the catalog and the cached assets, so later loads read the catalog and bundles anew (after an update
    /// replaced them). Assets held by handles stay valid for their holders.
    /// </summary>
    public void ReloadCatalog()
    {
        lock (m_Lock) ForgetCatalog();
    }

    private void ForgetCatalog()
    {
        m_Catalog = null;
        m_Generation++;
        // Bundles open now stay open for the assets that hold them; later loads open the files anew.
        m_Bundles.Clear();
    }

    // ---- catalog (worker side) ---------------------------------------------------------------------------

    private ContentCatalog GetCatalog()
    {
        string? directory;
        int generation;
        lock (m_Lock)
        {
            if (m_Catalog is not null) return m_Catalog;
            directory = m_CatalogDirectory ?? m_World.App?.PersistentDirectory;
            generation = m_Generation;
        }
        if (directory is null) throw new InvalidDataException("no content catalog directory is configured");
        var settings = ContentSettings.Default;
        string settingsPath = Path.Combine(directory, ContentLayout.SettingsFileName);
        if (File.Exists(settingsPath))
        {
            settings = ContentSettings.Parse(ReadFile(settingsPath, "the content settings"));
            if (settings.Platform != ContentLayout.PlatformName)
                throw new InvalidDataException($"the content in {directory} was built for \"{settings.Platform}\", not \"{ContentLayout.PlatformName}\"");
        }
        string catalogPath = Path.Combine(directory, settings.CatalogFile);
        ContentCatalog catalog;
        try
        {
            catalog = ContentCatalog.Parse(ReadFile(catalogPath, "the content catalog"));
        }
        catch (InvalidDataException e) when (e.InnerException is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new InvalidDataException($"the content catalog {catalogPath} cannot be used: {e.Message}", e);
        }
        lock (m_Lock)
        {
            if (m_Generation == generation) m_Catalog ??= catalog;
            return m_Catalog ?? catalog;
        }
    }

    private static byte[] ReadFile(string path, string what)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{what} cannot be read: {path}: {e.Message}", e);
        }
    }

    // ---- assets (worker side) ----------------------------------------------------------------------------

    private bool IsCached(string address)
    {
        lock (m_Lock) return m_Assets.TryGetValue(address, out var cached) && cached.Generation == m_Generation;
    }

    /// <summary>The asset at <paramref name="address"/>, from the cache or its bundle, with a reference taken for <paramref name="handle"/>.</summary>
    private object Acquire(ContentHandle handle, string address, Type wanted)
    {
        var catalog = GetCatalog();
        var entry = catalog.Find(address)
                    ?? throw new InvalidDataException($"no asset has the address \"{address}\" in the content catalog");
        var assetType = AssetKinds.AssetTypeOf(entry.Kind)
                        ?? throw new InvalidDataException($"\"{address}\" has the unknown asset kind \"{entry.Kind}\"");
        if (!wanted.IsAssignableFrom(assetType))
            throw new InvalidDataException($"\"{address}\" is a {entry.Kind} ({assetType.Name}), not a {wanted.Name}");

        CachedAsset? cached;
        string bundlePath;
        int generation;
        lock (m_Lock)
        {
            generation = m_Generation;
            if (m_Assets.TryGetValue(address, out cached) && cached.Generation == generation)
            {
                cached.References++;
                handle.Acquired(cached);
                return cached.Asset;
            }
            bundlePath = Path.Combine(m_BundleDirectory ?? ContentLayout.InstalledBundleDirectory(
                m_CatalogDirectory ?? m_World.App?.PersistentDirectory ?? ""), entry.Bundle);
        }

        var decoding = t_Decoding ??= new HashSet<string>(StringComparer.Ordinal);
        if (!decoding.Add(address)) throw new InvalidDataException($"\"{address}\" refers to itself through its assets");
        OpenBundle? bundle = null;
        try
        {
            bundle = TakeBundle(bundlePath);
            BeforeAssetRead?.Invoke(address);
            byte[] bytes = bundle.Bundle.Read(entry.Entry);
            var decode = AssetKinds.DecoderOf(entry.Kind)!;
            var options = new TemplateReadOptions
            {
                AssetResolver = (dependency, type) => Acquire(handle, dependency, type) as ISharedAsset,
                Layers = m_World.Layers,
            };
            object asset;
            try
            {
                asset = decode(entry, bytes, options);
            }
            catch (Exception e) when (e is not InvalidDataException and not TemplateLoadException)
            {
                throw new InvalidDataException($"{AssetKinds.SourceOf(entry)} cannot be read: {e.Message}", e);
            }

            lock (m_Lock)
            {
                // Another load may have cached the same asset meanwhile; share that one.
                if (m_Assets.TryGetValue(address, out var other) && other.Generation == generation && other != cached)
                {
                    other.References++;
                    handle.Acquired(other);
                    return other.Asset;
                }
                var made = new CachedAsset(address, asset, bundle, generation) { References = 1 };
                if (generation == m_Generation) m_Assets[address] = made;
                bundle = null; // the cached asset holds the bundle reference now
                handle.Acquired(made);
                return asset;
            }
        }
        finally
        {
            decoding.Remove(address);
            if (bundle is not null) ReleaseBundle(bundle);
        }
    }

    private OpenBundle TakeBundle(string path)
    {
        lock (m_Lock)
        {
            if (m_Bundles.TryGetValue(path, out var open))
            {
                open.References++;
                return open;
            }
        }
        var opened = ContentBundle.Open(path);
        lock (m_Lock)
        {
            if (m_Bundles.TryGetValue(path, out var open))
            {
                opened.Dispose();
                open.References++;
                return open;
            }
            open = new OpenBundle(path, opened) { References = 1 };
            m_Bundles[path] = open;
            return open;
        }
    }

    private void ReleaseBundle(OpenBundle bundle)
    {
        lock (m_Lock)
        {
            if (--bundle.References > 0) return;
            if (m_Bundles.TryGetValue(bundle.Path, out var current) && current == bundle) m_Bundles.Remove(bundle.Path);
        }
        bundle.Bundle.Dispose();
    }

    /// <summary>Gives back every reference a handle took.</summary>
    internal void ReleaseAcquired(ContentHandle handle)
    {
        foreach (var token in handle.TakeAcquired())
        {
            var cached = (CachedAsset)token;
            bool last;
            lock (m_Lock)
            {
                last = --cached.References == 0;
                if (last && m_Assets.TryGetValue(cached.Address, out var current) && current == cached)
                    m_Assets.Remove(cached.Address);
            }
            if (last) ReleaseBundle(cached.Bundle);
        }
    }

    private sealed class CachedAsset(string address, object asset, OpenBundle bundle, int generation)
    {
        public string Address { get; } = address;
        public object Asset { get; } = asset;
        public OpenBundle Bundle { get; } = bundle;
        public int Generation { get; } = generation;
        public int References;
    }

    private sealed class OpenBundle(string path, ContentBundle bundle)
    {
        public string Path { get; } = path;
        public ContentBundle Bundle { get; } = bundle;
        public int References;
    }
}
