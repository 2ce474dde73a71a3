namespace Engine.Core;

public sealed partial class World
{
    private readonly List<Scene> m_Scenes = new();
    private readonly Scene m_SurvivorScene;
    private readonly List<(SceneOperation Operation, Action Run)> m_SceneOperations = new();
    private Scene m_ActiveScene;

    /// <summary>The scene new objects are created in.</summary>
    public Scene ActiveScene => m_ActiveScene;

    /// <summary>Loaded scenes in load order, not counting the scene of objects kept across loads.</summary>
    public IReadOnlyList<Scene> LoadedScenes => m_Scenes;

    /// <summary>Where objects kept across loads live.</summary>
    public Scene SurvivorScene => m_SurvivorScene;

    private IEnumerable<Scene> LoadedScenesWithSurvivors()
    {
        foreach (var s in m_Scenes) yield return s;
        yield return m_SurvivorScene;
    }

    /// <summary>
    /// Loads a scene at the start of the next frame: <paramref name="build"/> fills the new scene with its objects
    /// (it runs with the scene active). Single mode first destroys every loaded scene's objects except those kept
    /// across loads. The new scene becomes the active one.
    /// </summary>
    public SceneOperation LoadScene(string name, Action<Scene> build, SceneLoadMode mode)
    {
        var operation = new SceneOperation(name);
        m_SceneOperations.Add((operation, () =>
        {
            if (mode == SceneLoadMode.Single)
                foreach (var old in m_Scenes.ToArray()) UnloadNow(old, replaced: true);
            var scene = new Scene(name, this);
            m_Scenes.Add(scene);
            m_ActiveScene = scene;
            operation.Scene = scene;
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                operation.Complete(false, $"Scene \"{name}\" failed to build: {e.Message}", ex => Log.Exception(ex));
                return;
            }
            operation.Complete(true, null, ex => Log.Exception(ex));
        }));
        return operation;
    }

    /// <summary>Unloads a loaded scene at the start of the next frame, destroying its objects.</summary>
    public SceneOperation UnloadScene(Scene scene)
    {
        var operation = new SceneOperation(scene.Name) { Scene = scene };
        m_SceneOperations.Add((operation, () =>
        {
            if (!scene.IsLoaded || scene == m_SurvivorScene || !m_Scenes.Contains(scene))
            {
                operation.Complete(false, $"Scene {scene} is not loaded", ex => Log.Exception(ex));
                return;
            }
            UnloadNow(scene, replaced: false);
            operation.Complete(true, null, ex => Log.Exception(ex));
        }));
        return operation;
    }

    /// <summary>Finds a loaded scene by name.</summary>
    public Scene? GetScene(string name) => m_Scenes.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && m_Scenes.Contains(scene)) m_ActiveScene = scene;
        else Log.Error($"Scene {scene} is not loaded and cannot become the active scene");
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.m_Scene == m_SurvivorScene) return;
        root.m_Scene.RemoveRoot(root);
        m_SurvivorScene.AddRoot(root);
    }

    /// <summary>Destroys a scene's objects and drops it. Unless a new scene replaces it, the active scene moves to
    /// the last loaded one, or to a fresh empty scene when none is left, so new objects always have a scene.</summary>
    private void UnloadNow(Scene scene, bool replaced)
    {
        foreach (var root in scene.m_Roots.ToArray()) DestroyNow(root);
        scene.m_Roots.Clear();
        scene.IsLoaded = false;
        m_Scenes.Remove(scene);
        if (m_ActiveScene == scene && !replaced)
        {
            if (m_Scenes.Count == 0)
            {
                m_ActiveScene = new Scene("Untitled", this);
                m_Scenes.Add(m_ActiveScene);
            }
            else m_ActiveScene = m_Scenes[^1];
        }
    }

    private void RunSceneOperations()
    {
        if (m_SceneOperations.Count == 0) return;
        var batch = m_SceneOperations.ToArray();
        m_SceneOperations.Clear();
        foreach (var (_, run) in batch) run();
    }
}
