using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>Finds and opens the scene file a host starts with.</summary>
public static class FirstScene
{
    /// <summary>
    /// Where the scene file <paramref name="path"/> is: a rooted path as it stands; a relative one against
    /// <paramref name="workingDirectory"/> first, then against <paramref name="baseDirectory"/> (beside the
    /// executable). Null when none exists; <paramref name="tried"/> lists the places looked at, in order.
    /// </summary>
    public static string? Resolve(string path, string workingDirectory, string baseDirectory, out IReadOnlyList<string> tried)
    {
        var places = Path.IsPathRooted(path)
            ? new[] { Path.GetFullPath(path) }
            : new[] { Path.GetFullPath(path, workingDirectory), Path.GetFullPath(path, baseDirectory) };
        tried = places.Distinct(StringComparer.Ordinal).ToArray();
        return tried.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Resolves <paramref name="path"/> against the current directory and the executable's, reads the scene and
    /// queues it to load in the next frame. False with <paramref name="error"/> (and the file's problem in the log)
    /// when it cannot be found or read.
    /// </summary>
    public static bool Load(World world, string path, Func<string, Type, ISharedAsset?>? assetResolver, out string? error)
    {
        string? found = Resolve(path, Environment.CurrentDirectory, AppContext.BaseDirectory, out var tried);
        if (found is null)
        {
            error = $"the first scene \"{path}\" was not found; tried {string.Join(", ", tried.Select(t => "\"" + t + "\""))}";
            world.Log.Error(error);
            return false;
        }
        var options = new TemplateReadOptions { AssetResolver = assetResolver, Layers = world.Layers };
        if (!SceneTemplate.TryLoad(found, out var scene, options, world.Log))
        {
            error = $"the first scene \"{found}\" could not be read; see the log";
            return false;
        }
        world.LoadScene(scene, SceneLoadMode.Single);
        error = null;
        return true;
    }
}
