using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

public static partial class ResLoader
{
    private const string LogSeparator = "       --------   ";

    /// <summary>
    /// Fills the pools at start-up, one step per frame (run it as a routine of the component that owns the step):
    /// loads the templates of every label in turn, makes a pool for each template by name (a later one of the same
    /// name replaces the earlier), then loads each scene of <paramref name="scenes"/> additively and unloads it
    /// again, only to bring its content into the local cache. <see cref="LoadPercent"/> follows the loads; at the
    /// end it is 1, <see cref="InitPoolOver"/> is set and <see cref="FramworkEventManager.InitResPoolOver"/> is
    /// broadcast. Without labels it finishes at once and loads no scenes. A label or scene that fails to load is
    /// logged by the content system and skipped.
    /// </summary>
    public static IEnumerator InitGameobjPool(string[]? labels, string[]? scenes)
    {
        var content = labels is { Length: > 0 } ? Content() : null;
        if (content is not null)
        {
            scenes ??= Array.Empty<string>();
            float step = 1f / (labels!.Length + scenes.Length);
            var templates = new List<ObjectTemplate>();
            foreach (var label in labels)
            {
                var clock = Stopwatch.StartNew();
                float start = LoadPercent;
                var handle = content.LoadAssetsByLabel<ObjectTemplate>(label);
                while (!handle.IsDone)
                {
                    LoadPercent = start + step * handle.PercentComplete;
                    yield return null;
                }
                LoadPercent = start + step;
                if (handle.Status == ContentStatus.Succeeded && handle.Result is not null) templates.AddRange(handle.Result);
                content.World.Log.Info(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + LogSeparator + label);
            }

            EnsurePoolParent(content.World);
            foreach (var template in templates) m_ResPool[template.Name] = new ResPool(template.Name, template);

            foreach (var scene in scenes)
            {
                content.World.Log.Info(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) +
                                       LogSeparator + scene);
                var clock = Stopwatch.StartNew();
                float start = LoadPercent;
                var handle = content.LoadSceneAsync(scene, SceneLoadMode.Additive);
                while (!handle.IsDone)
                {
                    LoadPercent = start + step * handle.PercentComplete;
                    yield return null;
                }
                LoadPercent = start + step;
                if (handle.Status == ContentStatus.Succeeded) content.UnloadSceneAsync(handle);
                content.World.Log.Info(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + LogSeparator + scene);
            }
        }
        LoadPercent = 1f;
        InitPoolOver = true;
        FramworkEventManager.InitResPoolOver.BroadCastEvent();
    }
}
