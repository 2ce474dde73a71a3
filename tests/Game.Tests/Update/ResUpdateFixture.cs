/*
 * Prepares what the update tests run against, once per test class that uses it. InitializeAsync
 * rewrites a single source tree between four builds, makes signed patch directories from pairs of
 * them, derives the spoiled copies from the good 1.1.62 directory, and then writes the rules and
 * starts the servers. The order matters, because each step reads what the previous ones left on
 * disk. Variant and ReplacePatch make the copies, and Cases ties an application version to its
 * directory. DisposeAsync stops the servers before it deletes the files.
 */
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

    /// <summary>From 1.1.61: adds the bundle "extra.bundle" and drops "text.bundle".</summary>
    public const string AddingVersion = "1.1.63";

    /// <summary>From 1.1.63: changes both of its bundles.</summary>
    public const string LaterVersion = "1.1.64";

    /// <summary>The channel whose clients the server sends from 1.1.63 on to 1.1.64.</summary>
    public const string LaterChannel = "later";

    public const string AddedBundle = "extra.bundle";

    public const string DroppedBundle = "text.bundle";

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
        ["substituted"] = NewVersion + "-substituted",
        ["resized"] = NewVersion + "-resized",
        ["short"] = NewVersion + "-short",
        ["huge"] = NewVersion + "-huge",
        ["emptysig"] = NewVersion + "-emptysig",
        ["adds"] = AddingVersion,
    };

    /// <summary>
    /// Signs the patch directories and their variants; tests pass its public half to the client.
    /// Only "badsig" is signed with another key.
    /// </summary>
    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private DevServerHost? m_Server;
    private DevServerHost? m_StalledServer;
    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read from LocalEndpoint once the
    /// listener has started.
    /// </summary>
    private readonly System.Net.Sockets.TcpListener m_Stall = new(System.Net.IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted connections referenced and open, so a client waits instead of seeing a close.
    /// Guarded by a lock on itself, because the accept loop adds while DisposeAsync reads.
    /// </summary>
    private readonly List<System.Net.Sockets.TcpClient> m_Held = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "resupdate-tests-" + Guid.NewGuid().ToString("N"));

    public string Old => Path.Combine(Root, "v61");

    public string New => Path.Combine(Root, "v62");

    public string Adding => Path.Combine(Root, "v63");

    public string Later => Path.Combine(Root, "v64");

    public string Patches => Path.Combine(Root, "patches");

    /// <summary>
    /// The "patch-" prefix must match the directories that PatchDirectoryBuilder writes, as the
    /// good one is read back through this method. Case "md5", for example, gives target
    /// "1.1.62-md5" and directory "patch-1.1.62-md5".
    /// </summary>
    public string PatchDir(string target) => Path.Combine(Patches, "patch-" + target);

    public string PublicKey => m_Key.ExportSubjectPublicKeyInfoPem();

    /// <summary>
    /// Empty until InitializeAsync has started the server.
    /// </summary>
    public string ServerUrl { get; private set; } = "";

    /// <summary>A version service whose content answers point at a server that accepts and then never answers.</summary>
    public string StalledServerUrl { get; private set; } = "";

    /// <summary>The bundle that 1.1.62 changes (it has a patch), and the decoder's complaints about the damaged patches.</summary>
    public string PatchedBundle { get; private set; } = "";

    public string TruncatedError { get; private set; } = "";

    public string DecoderError { get; private set; } = "";

    public async Task InitializeAsync()
    {
        // One source tree for the four versions: each Build takes it as it stands, so moving a
        // Write across a Build changes what a version contains.
        string content = Path.Combine(Root, "content");
        Write(content, "tables/folder.json", """{ "labels": ["Json"] }""");
        Write(content, "tables/Fighter.json", Table("fighter"));
        Write(content, "text/Localization.txt", "key\ttext\nUpdate_1\t检查更新\n");
        Build(content, Old, OldVersion);
        // Only the table changes for 1.1.62, so the text bundle stays the same and needs no patch.
        Write(content, "tables/Fighter.json", Table("fighter-two"));
        Build(content, New, NewVersion);
        PatchDirectoryBuilder.Build(Old, New, Patches, m_Key);
        Write(content, "tables/Fighter.json", Table("fighter-three"));
        // Removing the text directory is what drops "text.bundle"; the "extra" directory written
        // next brings in the added bundle.
        Directory.Delete(Path.Combine(content, "text"), recursive: true);
        Write(content, "extra/folder.json", """{ "kind": "text" }""");
        Write(content, "extra/Notes.txt", string.Concat(Enumerable.Range(0, 200).Select(i => $"note {i}\n")));
        Build(content, Adding, AddingVersion);
        // The patch starts from 1.1.61 and not from 1.1.62, so a client with the packaged content
        // gets there in one step.
        PatchDirectoryBuilder.Build(Old, Adding, Patches, m_Key);
        Write(content, "tables/Fighter.json", Table("fighter-four"));
        Write(content, "extra/Notes.txt", string.Concat(Enumerable.Range(0, 200).Select(i => $"later note {i}\n")));
        Build(content, Later, LaterVersion);
        // This one starts from 1.1.63, so it serves a client that has already made the adding
        // update.
        PatchDirectoryBuilder.Build(Adding, Later, Patches, m_Key);

        string good = PatchDir(NewVersion);
        var set = ManifestOf(good).Element("UpdateInfo")!.Element("UpdateBundleInfo")!;
        var patched = set.Element("Infos")!.Element("SingleBundleUpdateInfo")!;
        PatchedBundle = patched.Element("Name")!.Value;
        string patchFile = patched.Element("PatchFile")!.Value;
        // At least one bundle besides the patched one must exist, or the tests would not cover
        // bundles that are taken over unchanged.
        Assert.True(ManifestOf(good).Element("Bundles")!.Elements().Count() >= 2, "the text bundle should be carried over");

        // The patch stays good and decodes; the failure comes when the rebuilt bundle is compared
        // with this checksum.
        Variant("md5", m => m.Element("Bundles")!.Elements().Single(b => b.Element("Name")!.Value == PatchedBundle)
            .Element("Md5")!.Value = "AAAAAAAAAAAAAAAAAAAAAA==");
        Variant("catalog", m => m.Element("CatalogMd5")!.Value = "AAAAAAAAAAAAAAAAAAAAAA==");
        byte[] patch = File.ReadAllBytes(Path.Combine(good, patchFile));
        // Works on a copy, because the intact bytes are still needed below for "resized" and
        // "ghost". XOR with 0xFF changes the byte whatever its value was.
        byte[] damaged = (byte[])patch.Clone();
        damaged[0] ^= 0xFF;
        // Damaged patches that the signed manifest describes as they are: the decoder is the one to refuse them.
        ReplacePatch("truncated", patchFile, patch[..(patch.Length / 2)], describe: true);
        ReplacePatch("decoder", patchFile, damaged, describe: true);
        // Substituted ones: the manifest describes the good patch.
        ReplacePatch("substituted", patchFile, damaged, describe: false);
        // One more byte than the manifest states, enough to break the size limit of the download.
        ReplacePatch("resized", patchFile, [.. patch, 0], describe: false);
        // The stated length caps what the decoder may produce, so a sound patch runs into the
        // limit of 100.
        Variant("short", m => m.Element("Bundles")!.Elements().Single(b => b.Element("Name")!.Value == PatchedBundle)
            .Element("Length")!.Value = "100");
        // The comment alone is as long as the limit, and the rest of the manifest takes the file
        // over it. The XML stays valid and signed, so size is its only fault.
        Variant("huge", m => m.Add(new XComment(new string(' ', (int)ResUpdate.MaxManifestBytes))));
        // Variant has already written a valid signature; emptying the file afterwards leaves it
        // present with no content, unlike "unsigned", where it is deleted.
        File.WriteAllBytes(Path.Combine(Variant("emptysig", _ => { }), ManifestSignature.SignatureName), []);
        File.Delete(Path.Combine(Variant("missing", _ => { }), patchFile));
        // Adds a copy of the existing set, so two sets apply to the same installed version.
        Variant("twosets", m => m.Element("UpdateInfo")!.Add(new XElement(m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!)));
        // The extra entry reuses the real patch with its true length and checksum. The download
        // therefore succeeds, and only the bundle name is unknown to the installation.
        Variant("ghost", m => m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!.Element("Infos")!.Add(
            new XElement("SingleBundleUpdateInfo", new XElement("Name", "ghost.bundle"), new XElement("PatchFile", patchFile),
                new XElement("Md5", BundleHelper.CaculateCheckSum(patch)), new XElement("Length", patch.Length))));
        // Changes the name in the update entry only; the bundle list keeps its plain names, so the
        // check has to look at both places.
        Variant("dotdot", m => m.Element("UpdateInfo")!.Element("UpdateBundleInfo")!.Element("Infos")!
            .Element("SingleBundleUpdateInfo")!.Element("Name")!.Value = "../" + PatchedBundle);
        File.Delete(Path.Combine(Variant("unsigned", _ => { }), ManifestSignature.SignatureName));
        string badsig = Variant("badsig", _ => { });
        // The manifest bytes are untouched and the signature is sound in itself, but it belongs to
        // a key that the client does not hold.
        using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            byte[] manifest = File.ReadAllBytes(Path.Combine(badsig, BundleHelper.BundleInfoName));
            File.WriteAllBytes(Path.Combine(badsig, ManifestSignature.SignatureName), ManifestSignature.Sign(manifest, other));
        }

        // Runs the decoder directly on the same inputs to learn its messages, so the tests follow
        // its wording. The old bundle is the base, since that is what an update has installed.
        byte[] oldBundle = File.ReadAllBytes(Path.Combine(ContentLayout.PackagedBundleDirectory(Old), PatchedBundle));
        Assert.False(Engine.Formats.Vcdiff.VcdiffDecoder.TryDecode(oldBundle, patch[..(patch.Length / 2)], out byte[]? _, out string? error));
        TruncatedError = error;
        Assert.False(Engine.Formats.Vcdiff.VcdiffDecoder.TryDecode(oldBundle, damaged, out byte[]? _, out error));
        DecoderError = error;

        // A "server" whose version answer is not an answer: a static file where the request lands.
        Directory.CreateDirectory(Path.Combine(Patches, "garbage"));
        // The file is named after the request, so the server's patch files answer it in place of
        // the version service.
        File.WriteAllText(Path.Combine(Patches, "garbage", "GetVersion"), "this is not a scrambled answer!");
        // One whose answer goes on far beyond any real one.
        Directory.CreateDirectory(Path.Combine(Patches, "endless"));
        // Four times the limit, so the client must stop reading before the end.
        File.WriteAllText(Path.Combine(Patches, "endless", "GetVersion"), new string('A', 4 * (int)ResUpdate.MaxVersionAnswerBytes));

        var rules = new StringBuilder("{ \"rules\": [\n");
        // 1.1.64 is not in Cases: it is chosen by platform and channel, not by application
        // version.
        rules.Append($"  {{ \"platform\": \"android_{LaterChannel}\", \"answer\": \"content\", \"contentVersion\": \"{LaterVersion}\" }},\n");
        // One rule per entry of Cases, so a new failure case needs an entry there and a directory,
        // but no rule of its own.
        foreach (var (app, target) in Cases)
            rules.Append($"  {{ \"clientVersion\": \"{app}\", \"answer\": \"content\", \"contentVersion\": \"{target}\" }},\n");
        rules.Append("  { \"clientVersion\": \"notice\", \"answer\": \"app\", \"url\": \"https://example.com/get\", \"notice\": \"请更新\" },\n");
        rules.Append("  { \"clientVersion\": \"none\", \"answer\": \"none\" },\n");
        rules.Append($"  {{ \"clientVersion\": \"forced\", \"answer\": \"content\", \"contentVersion\": \"{NewVersion}\", \"force\": true }},\n");
        // The last rule above ends in a comma as well, so the server's reader must accept a
        // trailing comma before the bracket.
        rules.Append("], \"default\": { \"answer\": \"none\" } }");
        string config = Path.Combine(Root, "rules.json");
        File.WriteAllText(config, rules.ToString());
        m_Server = await DevServerHost.StartAsync(new DevServerOptions { Port = 0, ConfigPath = config, PatchesDir = Patches });
        // Tests append paths such as "/patches/garbage", so a trailing slash would be doubled.
        ServerUrl = m_Server.Address.TrimEnd('/');

        // Must precede the read of LocalEndpoint below: before Start the port is still 0.
        m_Stall.Start();
        // Not awaited, because the loop ends only when DisposeAsync stops the listener.
        _ = HoldConnections();
        string stalled = "http://127.0.0.1:" + ((System.Net.IPEndPoint)m_Stall.LocalEndpoint).Port;
        // Same rules and patches as the first server, but BaseUrl sends the client to the stalled
        // listener. The version check thus succeeds and the stall hits the first download, that of
        // the manifest.
        m_StalledServer = await DevServerHost.StartAsync(new DevServerOptions
            { Port = 0, ConfigPath = config, PatchesDir = Patches, BaseUrl = stalled });
        StalledServerUrl = m_StalledServer.Address.TrimEnd('/');
    }

    /// <summary>
    /// Accepts connections and never reads or answers, so a client connects and then waits for its
    /// own timeout. Stopping the listener makes the pending accept throw, which is the way out of
    /// the loop.
    /// </summary>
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
        // A server is null when InitializeAsync threw before reaching it. The servers go first, as
        // they serve files from the directory deleted below.
        if (m_Server is not null) await m_Server.DisposeAsync();
        if (m_StalledServer is not null) await m_StalledServer.DisposeAsync();
        m_Stall.Stop();
        lock (m_Held) m_Held.ForEach(c => c.Dispose());
        m_Key.Dispose();
        // A file still in use leaves the temporary directory behind instead of failing the tests.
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
        // The name must be a key of Cases, or the lookup throws. File.Copy below does not
        // overwrite, so each name can be used once per fixture.
        string directory = PatchDir(Cases[name]);
        Directory.CreateDirectory(directory);
        foreach (string file in Directory.GetFiles(PatchDir(NewVersion)))
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)));
        var manifest = ManifestOf(directory);
        // Runs after the files are copied and before the manifest is signed, so the callback may
        // also replace files in the directory, as ReplacePatch does.
        edit(manifest);
        // The same array is written and signed, because the signature covers the exact bytes of
        // the file.
        byte[] bytes = Encoding.UTF8.GetBytes(manifest.ToString());
        File.WriteAllBytes(Path.Combine(directory, BundleHelper.BundleInfoName), bytes);
        File.WriteAllBytes(Path.Combine(directory, ManifestSignature.SignatureName), ManifestSignature.Sign(bytes, m_Key));
        return directory;
    }

    /// <summary>A variant whose patch file is <paramref name="bytes"/>, described by the manifest as it is or not.</summary>
    private void ReplacePatch(string name, string patchFile, byte[] bytes, bool describe)
    {
        Variant(name, m =>
        {
            // Written from within the callback on purpose: put there earlier, the file would make
            // Variant's copy throw.
            File.WriteAllBytes(Path.Combine(PatchDir(Cases[name]), patchFile), bytes);
            if (!describe) return;
            // Without this step the manifest keeps the good patch's length and checksum, and the
            // download check refuses the file. With it, the damaged bytes match their description
            // and reach the decoder.
            var info = m.Descendants("SingleBundleUpdateInfo").Single(i => i.Element("PatchFile")!.Value == patchFile);
            info.Element("Length")!.Value = bytes.Length.ToString();
            info.Element("Md5")!.Value = BundleHelper.CaculateCheckSum(bytes)!;
        });
    }

    private static XElement ManifestOf(string directory) =>
        XElement.Parse(File.ReadAllText(Path.Combine(directory, BundleHelper.BundleInfoName)));

    /// <summary>
    /// A failed build stops the fixture here with the builder's errors, before any test could
    /// stumble over missing files.
    /// </summary>
    private static void Build(string content, string output, string version)
    {
        var report = ContentBuild.Run(new BuildOptions(content, output) { Version = version, Force = true });
        Assert.True(report.Succeeded, string.Join("\n", report.Errors));
    }

    /// <summary>
    /// Creates missing directories and overwrites an existing file, which is how the next version's
    /// sources come about.
    /// </summary>
    private static void Write(string content, string relative, string text)
    {
        string path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Builds 300 rows with Sid from 1 to 300; Table("fighter") starts with Sid 1 and Name
    /// "fighter0". Another text changes the names and keeps the rows, so the versions differ within
    /// the same bundle.
    /// </summary>
    private static string Table(string text) =>
        "[" + string.Join(",", Enumerable.Range(0, 300).Select(i => $"{{ \"Sid\": {i + 1}, \"Name\": \"{text}{i}\" }}")) + "]";
}
