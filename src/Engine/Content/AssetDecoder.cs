using Engine.Templates;

namespace Engine.Content;

/// <summary>
/// Turns the bytes of one content file into its asset. Runs on a loading worker, never on the main thread, so it
/// touches no world; <paramref name="options"/> resolves the addresses a template names. Throws on a bad file; the
/// message becomes the load's error. Assets are named <see cref="CatalogEntry.Name"/>; errors name the bundle and
/// entry.
/// </summary>
public delegate object AssetDecoder(CatalogEntry entry, byte[] bytes, TemplateReadOptions options);
