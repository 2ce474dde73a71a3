using Engine.Templates;

namespace Engine.Content;

public sealed partial class ContentSystem
{
    private readonly Dictionary<string, object> m_BuiltIns = new(StringComparer.Ordinal);
    private Dictionary<string, List<string>>? m_BuiltInFiles;

    /// <summary>
    /// The application's own resources: the folder "BuiltIn" beside the executable, filled at build time from
    /// content/builtin. Files are found by name (file name without extension) anywhere below it; the folder right
    /// under "BuiltIn" decides the kind as in the content ("templates" holds templates, ...).
    /// </summary>
    public string BuiltInDirectory
    {
        get
        {
            lock (m_Lock) return m_BuiltInDirectory;
        }
        set
        {
            lock (m_Lock)
            {
                m_BuiltInDirectory = Path.GetFullPath(value);
                m_BuiltInFiles = null;
                m_BuiltIns.Clear();
            }
        }
    }

    private string m_BuiltInDirectory = "";

    /// <summary>
    /// Loads a built-in resource by name ("StartCanvas"): available before any content is installed. Built-in
    /// resources stay loaded for the life of the content system; releasing the handle does nothing.
    /// </summary>
    public ContentHandle<T> LoadBuiltIn<T>(string name) where T : class
    {
        var handle = new ContentHandle<T>(this, name ?? "", m_World.Log);
        Run(handle, () => (T)AcquireBuiltIn(name ?? "", typeof(T)), asset => handle.Complete(asset, null));
        return handle;
    }

    private object AcquireBuiltIn(string name, Type wanted)
    {
        string directory;
        Dictionary<string, List<string>> files;
        lock (m_Lock)
        {
            if (m_BuiltIns.TryGetValue(name, out var loaded))
                return wanted.IsInstanceOfType(loaded) ? loaded
                    : throw new InvalidDataException($"the built-in resource \"{name}\" is a {loaded.GetType().Name}, not a {wanted.Name}");
            directory = m_BuiltInDirectory;
            files = m_BuiltInFiles ??= IndexBuiltIns(directory);
        }
        if (!files.TryGetValue(name, out var paths))
            throw new InvalidDataException($"no built-in resource is named \"{name}\" (in {directory})");
        if (paths.Count > 1)
            throw new InvalidDataException($"two built-in resources are named \"{name}\": {paths[0]} and {paths[1]}");

        string relative = paths[0];
        string topFolder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
        var entry = new CatalogEntry(name, ContentLayout.BuiltInFolderName, relative, AssetKinds.ForFile(topFolder, relative));
        var assetType = AssetKinds.AssetTypeOf(entry.Kind)!;
        if (!wanted.IsAssignableFrom(assetType))
            throw new InvalidDataException($"the built-in resource \"{name}\" is a {entry.Kind} ({assetType.Name}), not a {wanted.Name}");
        byte[] bytes = ReadFile(Path.Combine(directory, relative), $"the built-in resource \"{name}\"");
        var options = new TemplateReadOptions
        {
            // Built-in templates may name other built-in resources, never installed content.
            AssetResolver = (dependency, type) => AcquireBuiltIn(dependency, type) as Core.ISharedAsset,
            Layers = m_World.Layers,
        };
        object asset;
        try
        {
            asset = AssetKinds.DecoderOf(entry.Kind)!(entry, bytes, options);
        }
        catch (Exception e) when (e is not InvalidDataException and not TemplateLoadException)
        {
            throw new InvalidDataException($"{AssetKinds.SourceOf(entry)} cannot be read: {e.Message}", e);
        }
        lock (m_Lock)
        {
            if (m_BuiltIns.TryGetValue(name, out var other)) return other;
            m_BuiltIns[name] = asset;
            return asset;
        }
    }

    /// <summary>Name → paths relative to the folder ('/'-separated), sorted, for every resource file below it.</summary>
    private static Dictionary<string, List<string>> IndexBuiltIns(string directory)
    {
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(directory)) return index;
        var paths = Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(directory, p).Replace('\\', '/'))
            .Where(p => !IsFolderFile(Path.GetFileName(p)))
            .OrderBy(p => p, StringComparer.Ordinal);
        foreach (var path in paths)
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!index.TryGetValue(name, out var list)) index[name] = list = new List<string>(1);
            list.Add(path);
        }
        return index;
    }

    /// <summary>Files that describe a content folder rather than being assets of it.</summary>
    public static bool IsFolderFile(string fileName) =>
        fileName is "folder.json" or "addresses.json" or "README.md" || fileName.StartsWith('.');
}
