namespace Engine.Core;

/// <summary>
/// Marks loaded content (textures, sound clips, ...) that copies of objects share instead of copying:
/// instantiating an object that refers to one refers to the same one.
/// </summary>
public interface ISharedAsset
{
}
