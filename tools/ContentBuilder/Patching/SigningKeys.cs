using Engine.Platform;
using System.Security.Cryptography;
using System.Text;
using GameFramwork;

namespace ContentBuilder.Patching;

/// <summary>
/// The content-signing key pair: a P-256 private key as a PKCS#8 PEM file, kept outside the repository and
/// handed to patch-dir, and its public key as a SubjectPublicKeyInfo PEM file, which is what the game's
/// <see cref="Setting.ManifestPublicKey"/> holds.
/// </summary>
public static class SigningKeys
{
    public const string PrivateKeyFileName = "content-signing.key.pem";

    public const string PublicKeyFileName = "content-signing.pub.pem";

    /// <summary>Writes a fresh pair into <paramref name="directory"/>; existing key files are never replaced.</summary>
    /// <returns>The public key PEM.</returns>
    public static string Generate(string directory)
    {
        Directory.CreateDirectory(directory);
        string privatePath = Path.Combine(directory, PrivateKeyFileName);
        string publicPath = Path.Combine(directory, PublicKeyFileName);
        foreach (string path in new[] { privatePath, publicPath })
            if (File.Exists(path)) throw new IOException($"{path} exists already; keys are never overwritten");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string publicPem = key.ExportSubjectPublicKeyInfoPem() + "\n";
        AtomicFile.Write(privatePath, Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem() + "\n"),
            UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AtomicFile.Write(publicPath, Encoding.ASCII.GetBytes(publicPem));
        return publicPem;
    }

    /// <summary>The P-256 private key in the PEM file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file holds no unencrypted P-256 private key.</exception>
    public static ECDsa LoadPrivateKey(string path)
    {
        string pem = File.ReadAllText(path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (!ManifestSignature.IsP256(key)) throw new InvalidDataException($"{path} is not a P-256 key");
            if (key.ExportParameters(includePrivateParameters: true).D is null)
                throw new InvalidDataException($"{path} holds no private key");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new InvalidDataException($"{path} holds no unencrypted EC private key in PEM form ({e.Message})");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The public half of <paramref name="key"/> as PEM, for checking a signature just made.</summary>
    public static string PublicPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem();
}
