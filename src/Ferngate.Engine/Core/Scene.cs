namespace Ferngate.Engine;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = [];

    internal Scene(string name, bool dormant = false)
    {
        Name = name;
        IsDormant = dormant;
    }

    /// <summary>A scene whose objects never wake: the store of loaded templates (prefabs).</summary>
    internal bool IsDormant { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects()
    {
        var result = new GameObject[roots.Count];
        for (var i = 0; i < roots.Count; i++)
        {
            result[i] = roots[i].GameObject;
        }
        return result;
    }

    internal void AddRoot(GameObject obj)
    {
        obj.OwnScene = this;
        roots.Add(obj.Transform);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj.Transform);

    public override string ToString() => Name;
}

/// <summary>Where a scene's objects come from: scene files, or scenes built in code.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>Creates the scene's objects; hooks run after it returns.</summary>
    void Build(string sceneName);
}

/// <summary>An operation that finishes over one or more frames, such as a background scene load.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load waits at 0.9 progress until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

public static class SceneManager
{
    private static readonly List<ISceneSource> Sources = [];
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> AsyncLoads = [];
    private static string? pendingLoad;

    internal static Scene Active { get; private set; } = new("Untitled");

    /// <summary>Holds objects kept by DontDestroyOnLoad.</summary>
    internal static Scene Persistent { get; private set; } = new("DontDestroyOnLoad");

    internal static Scene SceneForNewObjects => Active;

    /// <summary>Loaded templates live here: never active, never found by lookups, copied by Instantiate.</summary>
    internal static Scene Templates { get; private set; } = new("Templates", dormant: true);

    public static Scene GetActiveScene() => Active;

    public static string ActiveSceneName => Active.Name;

    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Raised with the scene's name and the error when a switch from inside the loop fails to build it, so
    /// the game can lead the player somewhere instead of leaving the empty scene on screen.
    /// </summary>
    public static event Action<string, Exception>? SceneLoadFailed;

    public static void AddSource(ISceneSource source) => Sources.Add(source);

    /// <summary>A scene made by code (tests, generated scenes); takes precedence over other sources.</summary>
    public static void RegisterBuilder(string sceneName, Action build) => Builders[sceneName] = build;

    public static bool SceneExists(string sceneName) =>
        Builders.ContainsKey(sceneName) || Sources.Exists(s => s.Exists(sceneName));

    /// <summary>Switches scene at the end of this frame.</summary>
    public static void LoadScene(string sceneName)
    {
        RequireScene(sceneName);
        pendingLoad = sceneName;
    }

    /// <summary>Loads in the background; the switch happens at the start of a later frame.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        RequireScene(sceneName);
        var op = new AsyncOperation(sceneName) { Progress = 0.1f };
        AsyncLoads.Add(op);
        return op;
    }

    private static void RequireScene(string sceneName)
    {
        if (!SceneExists(sceneName))
        {
            throw new ArgumentException($"Scene '{sceneName}' does not exist.", nameof(sceneName));
        }
    }

    /// <summary>Loads a scene right now; meant for hosts and tests starting a run.</summary>
    public static void LoadSceneNow(string sceneName)
    {
        RequireScene(sceneName);
        SwitchTo(sceneName);
    }

    internal static void KeepAcrossLoads(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
        {
            return;
        }
        var root = go.Transform.Root.GameObject;
        if (root.OwnScene == Persistent)
        {
            return;
        }
        root.OwnScene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    internal static void ProcessAsyncLoads()
    {
        if (AsyncLoads.Count == 0)
        {
            return;
        }
        for (var i = 0; i < AsyncLoads.Count; i++)
        {
            var op = AsyncLoads[i];
            if (!op.AllowSceneActivation)
            {
                op.Progress = 0.9f;
                continue;
            }
            AsyncLoads.RemoveAt(i);
            SwitchLogged(op.SceneName);
            op.Complete();
            // One switch per frame: later requests wait for the next frame, as a player would see.
            return;
        }
    }

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }
        var name = pendingLoad;
        pendingLoad = null;
        SwitchLogged(name);
    }

    /// <summary>A switch from inside the loop: a scene that fails to build is logged and the game goes on in an empty scene of that name.</summary>
    private static void SwitchLogged(string sceneName)
    {
        try
        {
            SwitchTo(sceneName);
        }
        catch (Exception e)
        {
            Debug.LogError($"Scene '{sceneName}' failed to load: {e.Message}");
            foreach (var handler in SceneLoadFailed?.GetInvocationList() ?? [])
            {
                try
                {
                    ((Action<string, Exception>)handler)(sceneName, e);
                }
                catch (Exception inner)
                {
                    Debug.LogException(inner, $"A handler of the failed load of '{sceneName}'");
                }
            }
        }
    }

    private static void SwitchTo(string sceneName)
    {
        var old = Active;
        Runtime.NotifySceneUnloading(old);
        Lifecycle.DestroySceneNow(old);
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        Active = new Scene(sceneName);
        using (Lifecycle.BeginBatch())
        {
            if (Builders.TryGetValue(sceneName, out var build))
            {
                build();
            }
            else
            {
                Sources.Find(s => s.Exists(sceneName))!.Build(sceneName);
            }
        }
        SceneLoaded?.Invoke(Active);
    }

    internal static void Reset()
    {
        // Statics that outlive a reset must see the old objects as gone.
        Lifecycle.Abandon([Active, Persistent, Templates]);
        pendingLoad = null;
        AsyncLoads.Clear();
        Builders.Clear();
        Sources.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        SceneLoadFailed = null;
        Active = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
        Templates = new Scene("Templates", dormant: true);
    }

    internal static IEnumerable<Scene> LoadedScenes()
    {
        yield return Active;
        yield return Persistent;
    }
}
