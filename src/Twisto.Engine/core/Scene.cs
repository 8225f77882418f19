namespace Twisto.Platform;

/// <summary>A loaded scene: its build index, name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public int rootCount => roots.Count;
}

/// <summary>A scene in the build: its name and the builder that fills it (the scene editor's work, in code).</summary>
public sealed record SceneDefinition(string Name, Action Build);

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    internal int buildIndex;
    internal int framesLoading;

    /// <summary>0 to 0.9 while loading; 1 once the new scene is active.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
}

/// <summary>Scene loading by build index or name.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    public static int sceneCountInBuildSettings => Engine.Current.Build.Count;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.RequestLoad(buildIndex);

    public static void LoadScene(string sceneName)
    {
        int index = Engine.Current.IndexOfScene(sceneName);
        if (index < 0)
        {
            EngineLog.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return;
        }
        Engine.Current.RequestLoad(index);
    }

    /// <summary>Loads over a few frames; progress stops at 0.9 until the new scene becomes active.</summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex) => Engine.Current.RequestLoadAsync(buildIndex);

    public static AsyncOperation? LoadSceneAsync(string sceneName)
    {
        int index = Engine.Current.IndexOfScene(sceneName);
        if (index < 0)
        {
            EngineLog.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings or the AssetBundle has not been loaded.");
            return null;
        }
        return Engine.Current.RequestLoadAsync(index);
    }
}
