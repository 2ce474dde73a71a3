using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using ContentBuilder;
using ContentBuilder.Patching;
using DevServer;
using Engine.Content;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>
/// Two built content versions (1.1.61 packaged with the game, 1.1.62 on the server), the signed patch directory
/// between them, damaged copies of it for the failure cases, and the dev server on loopback serving them all.
/// Each case is reached by its own application version, which the server's rules send to its own directory.
/// </summary>
public sealed class ResUpdateFixture : IAsyncLifetime
{
    public const string OldVersion = "1.1.61";
    public const string NewVersion = "1.1.62";

    /// <summary>Application version → the patch directory the server sends it to (target version).</summary>
    public static readonly Dictionary<string, string> Cases = new()
    {
        ["good"] = NewVersion,
        ["md5"] = NewVersion + "-md5",
        ["catalog"] = NewVersion + "-catalog",
        ["truncated"] = NewVersion + "-truncated",
        ["decoder"] = NewVersion + "-decoder",
        ["missing"] = NewVersion + "-missing",
        ["twosets"] = NewVersion + "-twosets",
        ["ghost"] = NewVersion + "-ghost",
        ["dotdot"] = NewVersion + "-dotdot",
        ["unsigned"] = NewVersion + "-unsigned",
        ["badsig"] = NewVersion + "-badsig",
    };

    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private DevServerHost? m_Server;
    private DevServerHost? m_StalledServer;
    private readonly System.Net.Sockets.TcpListener m_Stall = new(System.Net.IPAddress.Loopback, 0);
    private readonly List<System.Net.Sockets.TcpClient> m_Held = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "resupdate-tests-" + Guid.NewGuid().ToString("N"));

    public string Old => Path.Combine(Root, "v61");

    public string New => Path.Combine(Root, "v62");

    public string Patches => Path.Combine(Root, "patches");

    public string PatchDir(string target) => Path.Combine(Patches, "patch-" + target);

    public string PublicKey => m_Key.ExportSubjectPublicKeyInfoPem();

    public string ServerUrl { get; private set; } = "";

    /// <summary>A version service whose content answers point at a server that accepts and then never answers.</summary>
    public string StalledServerUrl { get; private set; } = "";

    /// <summary>The bundle that 1.1.62 changes (it has a patch), and the decoder's complaints about the damaged patches.</summary>
    public string PatchedBundle { get; private set; } = "";

    public string TruncatedError { get; private set; } = "";

    public string DecoderError { get; private set; } = "";

    public async Task InitializeAsync()
    {
        string content = Path.Combine(Root, "content");
        Write(content, "tables/folder.json", """{ "labels": ["Json"] }""");
        Write(content, "tables/Fighter.json", Table("fighter"));
        Write(content, "text/Localization.txt", "key\ttext\nUpdate_1\t检查更新\n");
        Build(content, Old, OldVersion);
        Write(content, "tables/Fighter.json", Table("fighter-two"));
        Build(content, New, NewVersion);
        PatchDirectoryBuilder.Build(Old, New, Patches, m_Key);

        string good = PatchDir(NewVersion);
        var set = ManifestOf(good).Element("UpdateInfo")!.Element("UpdateBundleInfo")!;
        var patched = set.Element("Infos")!.Element("SingleBundleUpdateInfo")!;
        PatchedBundle = patched.Element("Name")!.Value;
        string patchFile = patched.Element("PatchFile")!.Value;
        Assert.True(ManifestOf(good).Element("Bundles")!.Elements().Count() >= 2, "the text bundle should be carried over");

        Variant("md5", m => m.Element("Bundles")!.Elements().Single(b => b.Element("Name")!.Value == PatchedBundle)
            .Element("Md5")!.Value = "AAAAAAAAAAAAAAAAAAAAAA==");
        Variant("catalog", m => m.Element("CatalogMd5")!.Value = "AAAAAAAAAAAAAAAAAAAAAA==");
        string truncated = Variant("truncated", _ => { });
        byte[] patch = File.ReadAllBytes(Path.Combine(good, patchFile));
        File.WriteAllBytes(Path.Combine(truncated, patchFile), patch[..(patch.Length / 2)]);
        string decoder = Variant("decoder", _ => { });
        byte[] damaged = (byte[])patch.Clone();
        damaged[0] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(decoder, patchFile), damaged);
        File.Delete(Path.Combine(Variant("missing", _ => { }), patchFile));
        Variant("twosets", m => m.Element("UpdateInfo")!.Add(new XElement(m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!)));
        Variant("ghost", m => m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!.Element("Infos")!.Add(
            new XElement("SingleBundleUpdateInfo", new XElement("Name", "ghost.bundle"), new XElement("PatchFile", patchFile),
                new XElement("Md5", ""), new XElement("Length", patch.Length))));
        Variant("dotdot", m => m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!.Element("Infos")!
            .Element("SingleBundleUpdateInfo")!.Element("Name")!.Value = "../" + PatchedBundle);
        File.Delete(Path.Combine(Variant("unsigned", _ => { }), ManifestSignature.SignatureName));
        string badsig = Variant("badsig", _ => { });
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            byte[] manifest = File.ReadAllBytes(Path.Combine(badsig, BundleHelper.BundleInfoName));
            File.WriteAllBytes(Path.Combine(badsig, ManifestSignature.SignatureName), ManifestSignature.Sign(manifest, other));
        }

        byte[] oldBundle = File.ReadAllBytes(Path.Combine(ContentLayout.PackagedBundleDirectory(Old), PatchedBundle));
        Assert.False(Engine.Formats.Vcdiff.VcdiffDecoder.TryDecode(oldBundle, patch[..(patch.Length / 2)], out byte[]? _, out string? error));
        TruncatedError = error;
        Assert.False(Engine.Formats.Vcdiff.VcdiffDecoder.TryDecode(oldBundle, damaged, out byte[]? _, out error));
        DecoderError = error;

        // A "server" whose version answer is not an answer: a static file where the request lands.
        Directory.CreateDirectory(Path.Combine(Patches, "garbage"));
        File.WriteAllText(Path.Combine(Patches, "garbage", "GetVersion"), "this is not a scrambled answer!");

        var rules = new StringBuilder("{ \"rules\": [\n");
        foreach (var (app, target) in Cases)
            rules.Append($"  {{ \"clientVersion\": \"{app}\", \"answer\": \"content\", \"contentVersion\": \"{target}\" }},\n");
        rules.Append("  { \"clientVersion\": \"notice\", \"answer\": \"app\", \"url\": \"https://example.com/get\", \"notice\": \"请更新\" },\n");
        rules.Append("  { \"clientVersion\": \"none\", \"answer\": \"none\" },\n");
        rules.Append($"  {{ \"clientVersion\": \"forced\", \"answer\": \"content\", \"contentVersion\": \"{NewVersion}\", \"force\": true }},\n");
        rules.Append("], \"default\": { \"answer\": \"none\" } }");
        string config = Path.Combine(Root, "rules.json");
        File.WriteAllText(config, rules.ToString());
        m_Server = await DevServerHost.StartAsync(new DevServerOptions { Port = 0, ConfigPath = config, PatchesDir = Patches });
        ServerUrl = m_Server.Address.TrimEnd('/');

        m_Stall.Start();
        _ = HoldConnections();
        string stalled = "http://127.0.0.1:" + ((System.Net.IPEndPoint)m_Stall.LocalEndpoint).Port;
        m_StalledServer = await DevServerHost.StartAsync(new DevServerOptions
            { Port = 0, ConfigPath = config, PatchesDir = Patches, BaseUrl = stalled });
        StalledServerUrl = m_StalledServer.Address.TrimEnd('/');
    }

    private async Task HoldConnections()
    {
        try
        {
            while (true)
            {
                var client = await m_Stall.AcceptTcpClientAsync();
                lock (m_Held) m_Held.Add(client);
            }
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // Stopped with the fixture.
        }
    }

    public async Task DisposeAsync()
    {
        if (m_Server is not null) await m_Server.DisposeAsync();
        if (m_StalledServer is not null) await m_StalledServer.DisposeAsync();
        m_Stall.Stop();
        lock (m_Held) m_Held.ForEach(c => c.Dispose());
        m_Key.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A copy of the good patch directory for <paramref name="name"/>, its manifest edited and signed again.</summary>
    private string Variant(string name, Action<XElement> edit)
    {
        string directory = PatchDir(Cases[name]);
        Directory.CreateDirectory(directory);
        foreach (string file in Directory.GetFiles(PatchDir(NewVersion)))
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)));
        var manifest = ManifestOf(directory);
        edit(manifest);
        byte[] bytes = Encoding.UTF8.GetBytes(manifest.ToString());
        File.WriteAllBytes(Path.Combine(directory, BundleHelper.BundleInfoName), bytes);
        File.WriteAllBytes(Path.Combine(directory, ManifestSignature.SignatureName), ManifestSignature.Sign(bytes, m_Key));
        return directory;
    }

    private static XElement ManifestOf(string directory) =>
        XElement.Parse(File.ReadAllText(Path.Combine(directory, BundleHelper.BundleInfoName)));

    private static void Build(string content, string output, string version)
    {
        var report = ContentBuild.Run(new BuildOptions(content, output) { Version = version, Force = true });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    private static void Write(string content, string relative, string text)
    {
        string path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    private static string Table(string text) =>
        "[" + string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{ \"Sid\": {i + 1}, \"Name\": \"{text}{i}\" }}")) + "]";
}
