using Engine.Rendering;
using Engine.Templates;
using StbImageSharp;

namespace Engine.Content;

/// <summary>
/// The asset kinds the catalog names ("text", "texture", "template", ...) with the asset type each gives and the
/// decoder that makes it. The table is open: a later reader (sound clips, animation clips) registers its kind, or
/// replaces the decoder of one that so far gave plain bytes. Process-wide; safe to use from any thread.
/// </summary>
public static class AssetKinds
{
    public const string Text = "text";
    public const string Json = "json";
    public const string Texture = "texture";
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Sound = "sound";
    public const string Font = "font";
    public const string Clip = "clip";
    public const string Controller = "controller";
    public const string Mesh = "mesh";

    private static readonly object s_Lock = new();
    private static readonly Dictionary<string, (Type AssetType, AssetDecoder Decode)> s_Kinds = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        Register(Text, typeof(TextAsset), static (entry, bytes, _) => new TextAsset(entry.Name, bytes));
        Register(Json, typeof(JsonAsset), static (entry, bytes, _) => new JsonAsset(entry.Name, bytes));
        Register(Texture, typeof(Texture), DecodeTexture);
        Register(Template, typeof(ObjectTemplate), static (entry, bytes, options) => ObjectTemplate.Parse(bytes, SourceOf(entry), options));
        Register(Scene, typeof(SceneTemplate), static (entry, bytes, options) => SceneTemplate.Parse(bytes, SourceOf(entry), options));
        // Bytes until their readers exist; those register themselves over these.
        Register(Sound, typeof(Audio.SoundClip), Audio.SoundClip.DecodeAsset);
        Register(Font, typeof(TextAsset), static (entry, bytes, _) => new TextAsset(entry.Name, bytes));
        Register(Clip, typeof(Animation.AnimationClip),
            static (entry, bytes, _) => Animation.AnimationClipReader.Read(bytes, SourceOf(entry), entry.Name));
        Register(Controller, typeof(Animation.AnimationController),
            static (entry, bytes, options) => Animation.AnimationControllerReader.Read(bytes, SourceOf(entry), entry.Name, options));
        Register(Mesh, typeof(MeshAsset),
            static (entry, bytes, options) => MeshFileReader.Read(bytes, SourceOf(entry), entry.Name, options));
    }

    /// <summary>Adds a kind, or replaces the decoder and asset type of one already known.</summary>
    public static void Register(string kind, Type assetType, AssetDecoder decode)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(decode);
        lock (s_Lock) s_Kinds[kind] = (assetType, decode);
    }

    public static bool IsKnown(string kind)
    {
        lock (s_Lock) return s_Kinds.ContainsKey(kind);
    }

    /// <summary>The type of asset a kind gives, or null for an unknown kind.</summary>
    public static Type? AssetTypeOf(string kind)
    {
        lock (s_Lock) return s_Kinds.TryGetValue(kind, out var k) ? k.AssetType : null;
    }

    internal static AssetDecoder? DecoderOf(string kind)
    {
        lock (s_Lock) return s_Kinds.TryGetValue(kind, out var k) ? k.Decode : null;
    }

    /// <summary>
    /// The kind of a content file from the top-level content folder it lies in and its extension: images are
    /// textures, WAV files sounds, TrueType files fonts; JSON files are templates under "templates", scenes under
    /// "scenes", animation clips under "clips", animator controllers under "controllers", meshes under "meshes",
    /// descriptions under "materials"; everything else is text.
    /// </summary>
    public static string ForFile(string topFolder, string fileName)
    {
        string extension = Path.GetExtension(fileName).ToLowerInvariant();
        switch (extension)
        {
            case ".png":
                return Texture;
            case ".wav":
                return Sound;
            case ".ttf" or ".otf":
                return Font;
            case ".json":
                return topFolder.ToLowerInvariant() switch
                {
                    "templates" => Template,
                    "scenes" => Scene,
                    "clips" => Clip,
                    "controllers" => Controller,
                    "meshes" => Mesh,
                    "materials" => Json,
                    // A sound description: the builder generates the sound from it.
                    "sounds" => Sound,
                    _ => Text,
                };
            default:
                return Text;
        }
    }

    /// <summary>How errors name a file inside a bundle: "templates.bundle/Hero.json", a path whose file name is the entry's.</summary>
    public static string SourceOf(CatalogEntry entry) => $"{entry.Bundle}/{entry.Entry}";

    private static object DecodeTexture(CatalogEntry entry, byte[] bytes, TemplateReadOptions options)
    {
        string name = entry.Name;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{SourceOf(entry)} is not a readable PNG image: {e.Message}", e);
        }
        // Decoded rows run from the top down, which is how textures keep their pixels.
        return new Texture(image.Width, image.Height, TextureFormat.Rgba32, image.Data) { Name = name };
    }
}
