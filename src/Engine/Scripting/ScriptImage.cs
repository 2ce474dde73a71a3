using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Engine.Scripting;

/// <summary>
/// Reads a script image before it is handed to the runtime: its assembly name, and whether its symbols fit it.
/// The runtime takes any symbol bytes silently and then simply shows no files and lines, so the symbols are
/// checked here: they must be portable symbols of this very build.
/// </summary>
internal static class ScriptImage
{
    /// <summary>The assembly's simple name; throws <see cref="BadImageFormatException"/> for a damaged image.</summary>
    public static string NameOf(byte[] assembly)
    {
        try
        {
            using var image = new PEReader(new MemoryStream(assembly, writable: false));
            var metadata = image.GetMetadataReader();
            return metadata.GetString(metadata.GetAssemblyDefinition().Name);
        }
        catch (InvalidOperationException e)
        {
            throw new BadImageFormatException(e.Message, e);
        }
    }

    /// <summary>Null when <paramref name="symbols"/> belong to <paramref name="assembly"/>, else why not.</summary>
    public static string? SymbolsProblem(byte[] assembly, byte[] symbols)
    {
        try
        {
            using var provider = MetadataReaderProvider.FromPortablePdbImage(symbols.ToImmutableArrayUnsafe());
            var reader = provider.GetMetadataReader();
            if (reader.DebugMetadataHeader is not { } header) return "they are not portable symbols";
            var id = header.Id;
            using var image = new PEReader(new MemoryStream(assembly, writable: false));
            foreach (var entry in image.ReadDebugDirectory())
            {
                if (entry.Type != DebugDirectoryEntryType.CodeView) continue;
                var guid = image.ReadCodeViewDebugDirectoryData(entry).Guid.ToByteArray();
                return id.Length >= 16 && id.Take(16).SequenceEqual(guid) ? null : "they belong to another build";
            }
            return "the assembly names no symbols";
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException)
        {
            return "they are damaged (" + e.Message + ")";
        }
    }

    private static System.Collections.Immutable.ImmutableArray<byte> ToImmutableArrayUnsafe(this byte[] bytes) =>
        System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(bytes);
}
