using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace GameFramwork;

/// <summary>
/// The detached signature of a patch directory's manifest: "bundleInfo.txt.sig" beside it holds an ECDSA P-256
/// signature over the exact manifest bytes with SHA-256, DER-encoded (the form common command-line tools write).
/// Content carries the script assembly, so a downloaded manifest is used only when it verifies against the public
/// key in <see cref="Setting.ManifestPublicKey"/>. The private key never enters the repository; the content builder
/// is handed it when it makes a patch directory.
/// </summary>
public static class ManifestSignature
{
    public const string SignatureName = BundleHelper.BundleInfoName + ".sig";

    /// <summary>The project's content-signing key as shipped (SubjectPublicKeyInfo, PEM).</summary>
    public const string ProjectPublicKey = """
        -----BEGIN PUBLIC KEY-----
        MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE2TJ5R5Nqjj1wAvWLssasFfd6hiep
        +Jf9ODMb7xHytp/Px/x7Fbi0z95BLNSiGiXpAI9LBoDdgDuasOUQPmu56A==
        -----END PUBLIC KEY-----
        """;

    private const string P256Oid = "1.2.840.10045.3.1.7";

    private const DSASignatureFormat Format = DSASignatureFormat.Rfc3279DerSequence;

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of <paramref name="manifest"/> by the holder of
    /// <paramref name="publicKeyPem"/> (a "PUBLIC KEY" PEM block of a P-256 key); otherwise false and the reason.
    /// </summary>
    public static bool Verify(byte[]? manifest, byte[]? signature, string? publicKeyPem, [NotNullWhen(false)] out string? error)
    {
        if (manifest is null)
        {
            error = "there is no manifest to verify";
            return false;
        }
        if (signature is null)
        {
            error = $"the manifest is not signed (no {SignatureName})";
            return false;
        }
        if (signature.Length == 0)
        {
            error = $"the manifest's signature ({SignatureName}) is empty, which is not a valid signature";
            return false;
        }
        using var key = ImportPublicKey(publicKeyPem, out string? keyError);
        if (key is null)
        {
            error = keyError ?? "the content key setting cannot be read";
            return false;
        }
        bool valid;
        try
        {
            valid = key.VerifyData(manifest, signature, HashAlgorithmName.SHA256, Format);
        }
        catch (CryptographicException)
        {
            valid = false;
        }
        error = valid ? null : $"the manifest's signature ({SignatureName}) does not match the manifest and the content key";
        return valid;
    }

    /// <summary>The signature of <paramref name="manifest"/> with the P-256 private key <paramref name="key"/>.</summary>
    public static byte[] Sign(byte[] manifest, ECDsa key)
    {
        if (!IsP256(key)) throw new ArgumentException("the signing key is not a P-256 key", nameof(key));
        return key.SignData(manifest, HashAlgorithmName.SHA256, Format);
    }

    /// <summary>True for a key on the P-256 curve.</summary>
    public static bool IsP256(ECDsa key)
    {
        try
        {
            return key.ExportParameters(includePrivateParameters: false).Curve.Oid?.Value == P256Oid;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    private static ECDsa? ImportPublicKey(string? pem, out string? error)
    {
        if (string.IsNullOrWhiteSpace(pem) || !PemEncoding.TryFind(pem, out var fields) ||
            pem.AsSpan()[fields.Label] is not "PUBLIC KEY")
        {
            error = "the content key setting holds no \"PUBLIC KEY\" PEM block";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(pem[fields.Base64Data]), out _);
            if (IsP256(key))
            {
                error = null;
                return key;
            }
            error = "the content key setting is not a P-256 key";
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            error = "the content key setting is not a valid EC public key: " + e.Message;
        }
        key.Dispose();
        return null;
    }
}
