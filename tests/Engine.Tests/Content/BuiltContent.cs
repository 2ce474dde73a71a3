using System.Text;
using Engine.Hosting;
using Engine.Tests.Platform;
using TestTools;

namespace Engine.Tests.Content;

/// <summary>A small content tree written by a test, packed into a packaged area beside it (engine only, no builder).</summary>
public sealed class BuiltContent : IDisposable
{
    private readonly TempDirectory m_Directory = new();

    public string ContentDirectory => m_Directory.Combine("content");

    public string PackagedDirectory => m_Directory.Combine("packaged");

    public string BundleDirectory => Path.Combine(PackagedDirectory, "Android", "Android");

    public BuiltContent Write(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public BuiltContent Write(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(ContentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public BuiltContent Build()
    {
        ContentPacker.Pack(ContentDirectory, PackagedDirectory);
        return this;
    }

    /// <summary>A headless host whose content system reads this packaged area.</summary>
    public HeadlessHost Host()
    {
        var host = new HeadlessHost(new HostOptions { PersistentDirectory = m_Directory.Combine("persistent") });
        host.World.Content.ConfigurePackaged(PackagedDirectory);
        return host;
    }

    public void Dispose() => m_Directory.Dispose();
}
