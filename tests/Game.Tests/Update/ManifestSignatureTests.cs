/*
 * Checks that a manifest is accepted only with a signature by the configured key over its exact
 * bytes. The first tests call ManifestSignature directly with signatures from Sign and from the
 * openssl tool, then with one input spoiled at a time. Later ones go through
 * UpdateProtocol.TryAcceptRemoteManifest, which also checks the names and structure, and through
 * the static Setting.ManifestPublicKey. That setting outlives a test, so Dispose resets it.
 */
using System.Security.Cryptography;
using System.Text;
using GameFramwork;

namespace Game.Tests.Update;

/// <summary>
/// Setting.ManifestPublicKey is static, and xUnit runs the classes of one collection one after
/// another, so no other class of "GameStatics" sees this test's key.
/// </summary>
[Collection("GameStatics")]
public sealed class ManifestSignatureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case signs with a fresh key pair
    /// that Dispose releases.
    /// </summary>
    private readonly ECDsa m_Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly byte[] m_Manifest = Encoding.UTF8.GetBytes("<BundleInfo><Bundles/><UpdateInfo/><Version>1.1.62</Version></BundleInfo>\n");

    private string PublicPem => m_Key.ExportSubjectPublicKeyInfoPem();

    [Fact]
    public void ASignatureOfTheExactBytesVerifies()
    {
        byte[] signature = ManifestSignature.Sign(m_Manifest, m_Key);

        Assert.True(ManifestSignature.Verify(m_Manifest, signature, PublicPem, out string? error), error);
    }

    [Fact]
    public void ASignatureMadeByTheOpensslCommandVerifies()
    {
        // Operators may sign with the usual tool instead of the builder: "openssl dgst -sha256 -sign" (DER form).
        string directory = Directory.CreateTempSubdirectory("manifest-sig-").FullName;
        try
        {
            // The key goes to disk because the command reads it from a file; the finally block
            // removes it together with the directory.
            string keyPath = Path.Combine(directory, "key.pem"), manifestPath = Path.Combine(directory, "bundleInfo.txt");
            File.WriteAllText(keyPath, m_Key.ExportPkcs8PrivateKeyPem());
            File.WriteAllBytes(manifestPath, m_Manifest);
            string sigPath = manifestPath + ".sig";
            if (!Run("openssl", $"dgst -sha256 -sign {keyPath} -out {sigPath} {manifestPath}")) return; // no openssl here

            Assert.True(ManifestSignature.Verify(m_Manifest, File.ReadAllBytes(sigPath), PublicPem, out string? error), error);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// True only when the program started and exited with 0. Process.Start throws Win32Exception
    /// when the executable cannot be found, and that becomes false, which lets the caller end the
    /// test early on a machine without the tool.
    /// </summary>
    private static bool Run(string file, string arguments)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, arguments)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Pairs a case name with a fragment of the expected error. Each name must equal a label of the
    /// switch in the test below: an unmatched one would leave the valid inputs untouched, and the
    /// refusal would not come.
    /// </summary>
    public static TheoryData<string, string> Rejections => new()
    {
        { "unsigned", "not signed" },
        { "empty signature", "is empty" },
        { "wrong key", "does not match" },
        { "tampered manifest", "does not match" },
        { "truncated signature", "does not match" },
        { "other signature encoding", "does not match" },
        { "no key setting", "no \"PUBLIC KEY\"" },
        { "private key as setting", "no \"PUBLIC KEY\"" },
        { "other curve", "not a P-256 key" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void EverythingButAValidSignatureByTheSettingsKeyIsRefused(string name, string reason)
    {
        // Starts from a manifest, signature and key that verify together; each case then spoils
        // one of the three, so the reason in the error can be traced to it.
        byte[] manifest = m_Manifest;
        byte[]? signature = ManifestSignature.Sign(m_Manifest, m_Key);
        string? key = PublicPem;
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        switch (name)
        {
            case "unsigned": signature = null; break;
            case "empty signature": signature = []; break;
            case "wrong key": key = other.ExportSubjectPublicKeyInfoPem(); break;
            // One digit of the version changes and the length stays the same, while the signature
            // still covers the old bytes.
            case "tampered manifest": manifest = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(m_Manifest).Replace("1.1.62", "1.1.63")); break;
            // Without its last byte the DER structure is incomplete, yet Verify must report a
            // mismatch and not throw.
            case "truncated signature": signature = signature[..^1]; break;
            // SignData without a format argument returns the two numbers of the signature at fixed
            // length side by side, not the DER form that openssl writes and Verify expects.
            case "other signature encoding": signature = m_Key.SignData(m_Manifest, HashAlgorithmName.SHA256); break;
            case "no key setting": key = ""; break;
            case "private key as setting": key = m_Key.ExportPkcs8PrivateKeyPem(); break;
            // A well-formed public key, so it gets past the PEM check and is refused for its curve
            // alone.
            case "other curve": key = p384.ExportSubjectPublicKeyInfoPem(); break;
        }

        Assert.False(ManifestSignature.Verify(manifest, signature, key, out string? error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("signed", null)]
    [InlineData("unsigned", "not signed")]
    [InlineData("signed, unsafe name", "not a plain file name")]
    [InlineData("signed, not a manifest", "<Bundles> is missing")]
    [InlineData("signed, no version", "names no <Version>")]
    public void ARemoteManifestIsAcceptedOnlySignedWellFormedAndWithPlainNames(string kind, string? reason)
    {
        // TryAcceptRemoteManifest takes no key argument, so the test's key has to be in the
        // setting before the call.
        Setting.ManifestPublicKey = PublicPem;
        // The faulty texts are signed like the good one, so the signature check passes and a later
        // check must refuse them. A version of one blank counts as none. "signed" and "unsigned"
        // both use the last arm and differ only in the signature.
        string text = kind switch
        {
            "signed, unsafe name" => "<BundleInfo><Bundles><SingleBundleInfo><Name>../x</Name></SingleBundleInfo></Bundles><UpdateInfo/><Version>1.1.62</Version></BundleInfo>",
            "signed, no version" => "<BundleInfo><Bundles/><UpdateInfo/><Version> </Version></BundleInfo>",
            "signed, not a manifest" => "<BundleInfo><UpdateInfo/></BundleInfo>",
            _ => "<BundleInfo><Bundles/><UpdateInfo/><Version>1.1.62</Version></BundleInfo>",
        };
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        byte[]? signature = kind == "unsigned" ? null : ManifestSignature.Sign(bytes, m_Key);

        bool accepted = UpdateProtocol.TryAcceptRemoteManifest(bytes, signature, out var manifest, out string? error);

        // A null reason marks the row that must be accepted.
        Assert.Equal(reason is null, accepted);
        if (reason is null) Assert.Equal("1.1.62", manifest!.Version);
        else Assert.Contains(reason, error);
    }

    [Fact]
    public void TheSettingHoldsTheProjectKeyUntilChangedAndAfterReset()
    {
        // Holds only if earlier tests of the collection put the setting back, as Dispose does
        // here.
        Assert.Equal(ManifestSignature.ProjectPublicKey, Setting.ManifestPublicKey);
        // A signature by a key of our own does not pass the project key.
        Assert.False(ManifestSignature.Verify(m_Manifest, ManifestSignature.Sign(m_Manifest, m_Key), Setting.ManifestPublicKey, out string? error));
        Assert.Contains("does not match", error);

        Setting.ManifestPublicKey = PublicPem;
        Assert.True(ManifestSignature.Verify(m_Manifest, ManifestSignature.Sign(m_Manifest, m_Key), Setting.ManifestPublicKey, out _));
        // The reset of the game's statics must restore the project key too, or a key set in one
        // run would carry over into the next.
        GameStatics.Reset();
        Assert.Equal(ManifestSignature.ProjectPublicKey, Setting.ManifestPublicKey);
    }

    public void Dispose()
    {
        m_Key.Dispose();
        Setting.Reset();
    }
}
