using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace GameFramwork;

/// <summary>The first, shorter list of registrations, run by <see cref="ILRegister"/> before its own.</summary>
public static class ILRegisterHelper
{
    public static void RegistAdaptor(ScriptDomain domain) => domain.Adaptors.Register(new MonoILDuiAdaptor());

    public static void RegistDelegate()
    {
        var domain = HotMgr.appDomain;
        if (domain is null) return;
        var d = domain.Delegates;
        // The engine UI's parameterless callback.
        d.RegisterConverter<Action>();
        // Sprites load as textures.
        d.RegisterMethod<ContentHandle<Texture>>();
        d.RegisterMethod<Dictionary<ILIJsonAdaptor.Adaptor, int>>();
    }
}
