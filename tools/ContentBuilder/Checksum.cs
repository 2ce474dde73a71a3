using GameFramwork;

namespace ContentBuilder;

/// <summary>
/// The checksum the content update compares, computed by the game's own <see cref="BundleHelper"/> so the builder
/// and the update can never disagree on its form. Here a file that cannot be read fails the build.
/// </summary>
public static class Checksum
{
    public static string OfFile(string path) =>
        BundleHelper.CaculateCheckSum(path) ?? throw new IOException($"{path}: the file could not be read for its checksum");

    public static string OfBytes(byte[] data) => BundleHelper.CaculateCheckSum(data)!;
}
