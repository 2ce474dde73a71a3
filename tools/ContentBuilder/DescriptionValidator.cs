using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// Checks the engine's description files with the readers the game uses: animation clips, animator controllers
/// (their clips by address, states, parameters, transitions, behaviour types and fields) and meshes (their
/// texture by address), each fault with its file, JSON path and line.
/// </summary>
internal static class DescriptionValidator
{
    public static bool Handles(string kind) => kind is AssetKinds.Clip or AssetKinds.Controller or AssetKinds.Mesh;

    public static void Check(SourceAsset asset, byte[] bytes, Func<string, Type, ISharedAsset?> resolve, List<BuildError> errors)
    {
        var options = new TemplateReadOptions { AssetResolver = resolve, Layers = new LayerTable() };
        string name = Path.GetFileNameWithoutExtension(asset.RelativePath);
        try
        {
            switch (asset.Kind)
            {
                case AssetKinds.Clip:
                    AnimationClipReader.Read(bytes, asset.RelativePath, name);
                    break;
                case AssetKinds.Controller:
                    AnimationControllerReader.Read(bytes, asset.RelativePath, name, options);
                    break;
                default:
                    MeshFileReader.Read(bytes, asset.RelativePath, name, options);
                    break;
            }
        }
        catch (TemplateLoadException e)
        {
            foreach (var error in e.Errors) errors.Add(new BuildError(asset.RelativePath, error.Line, error.Path, error.Message));
        }
        catch (ArgumentException e)
        {
            // Checks the readers leave to the asset types (a bone listed before its parent, ...).
            errors.Add(new BuildError(asset.RelativePath, 0, "$", e.Message));
        }
    }
}
