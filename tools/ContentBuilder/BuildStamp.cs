using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder;

/// <summary>
/// The fingerprint of a build's inputs: the builder and engine assemblies, the content version, and the path and
/// bytes of every content file. Kept as "content.stamp" in the output folder; a build whose fingerprint equals the
/// stamp (with every output still there) writes nothing.
/// </summary>
public static class BuildStamp
{
    public const string FileName = "content.stamp";

    public static string Compute(string contentDirectory, string version, string? scriptAssembly = null, bool scrambleTables = false)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(text));
            hash.AppendData([0]);
        }
        // A changed builder or engine may build differently from the same sources.
        Add(typeof(BuildStamp).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(typeof(Engine.Content.ContentSystem).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(version);
        Add("sounds " + Sounds.SoundGenerator.Version);
        Add("models " + Models.ModelBuild.Version);
        // Added only when on, so that the stamps of plain builds stay as they were.
        if (scrambleTables) Add("scrambled tables " + GameFramwork.TableScrambler.ShippedKey);
        if (Directory.Exists(contentDirectory))
        {
            var files = Directory.EnumerateFiles(contentDirectory, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Relative: SourceScanner.Relative(contentDirectory, f)))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (full, relative) in files)
            {
                Add(relative);
                hash.AppendData(SHA256.HashData(File.ReadAllBytes(full)));
            }
        }
        if (scriptAssembly is not null)
        {
            foreach (var path in new[] { scriptAssembly, Path.ChangeExtension(scriptAssembly, ".pdb") })
            {
                Add(Path.GetFileName(path));
                if (File.Exists(path)) hash.AppendData(SHA256.HashData(File.ReadAllBytes(path)));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
