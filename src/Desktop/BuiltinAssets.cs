using Engine.Core;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// Assets that scenes name by "builtin/..." addresses until the content system serves them: small textures made
/// in code. Anything else is unknown here (the template then reports the address).
/// </summary>
public static class BuiltinAssets
{
    private static readonly Lazy<Texture> s_Checker = new(() =>
        Texture.Checker(128, 8, new Color(0.95f, 0.93f, 0.88f), new Color(0.25f, 0.42f, 0.62f)));

    public static ISharedAsset? Resolve(string address, Type type) =>
        address == "builtin/checker" && type.IsAssignableFrom(typeof(Texture)) ? s_Checker.Value : null;
}
