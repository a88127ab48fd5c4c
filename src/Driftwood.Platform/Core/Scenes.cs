/*
 * Keeps the list of known scenes and switches between them. Load only remembers the wanted scene;
 * ProcessPendingLoad later performs the switch, while LoadImmediate does so at once. Both end in
 * DoLoad, which unloads the old objects, makes the scene active, runs its builder and then raises
 * SceneLoaded. SceneManager offers queued loading and the event to game code through the current
 * runtime.
 */
namespace Driftwood.Platform;

/// <summary>A registered scene: a name, a build index and the builder that lays out its objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, int buildIndex, Action<GameRuntime> build)
    {
        Name = name; BuildIndex = buildIndex; Build = build;
    }
    public string Name { get; }
    public int BuildIndex { get; }
    public Action<GameRuntime> Build { get; }
}

public sealed class SceneRegistry
{
    private readonly GameRuntime rt;
    private readonly List<SceneDefinition> scenes = new();
    /// <summary>
    /// At most one load waits; a later successful Load replaces it.
    /// </summary>
    private SceneDefinition? pending;

    internal SceneRegistry(GameRuntime rt) => this.rt = rt;

    public SceneDefinition? ActiveScene { get; private set; }
    public IReadOnlyList<SceneDefinition> All => scenes;
    public bool LoadPending => pending != null;

    /// <summary>Raised after the new scene's objects ran OnCreate and OnEnable, before any OnStart.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    public void Register(string name, int buildIndex, Action<GameRuntime> build)
    {
        // Names are unique, but build indices are not checked: Get(int) returns the first scene
        // registered with the index.
        if (scenes.Any(s => s.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        scenes.Add(new SceneDefinition(name, buildIndex, build));
    }

    public SceneDefinition? Get(string name) => scenes.FirstOrDefault(s => s.Name == name);
    public SceneDefinition? Get(int buildIndex) => scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public bool Load(string name)
    {
        var s = Get(name);
        // An unknown name leaves an earlier pending load in place.
        if (s == null) { rt.Log.Error($"Scene '{name}' is not registered."); return false; }
        pending = s;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var s = Get(buildIndex);
        if (s == null) { rt.Log.Error($"No scene has build index {buildIndex}."); return false; }
        pending = s;
        return true;
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up, tests).</summary>
    public void LoadImmediate(string name)
    {
        var s = Get(name) ?? throw new ArgumentException($"Scene '{name}' is not registered.");
        // Drops a queued load, which would otherwise replace this scene when next processed.
        pending = null;
        DoLoad(s);
    }

    internal void ProcessPendingLoad()
    {
        if (pending == null) return;
        var s = pending;
        // Cleared before loading so that a Load call made by the builder or a SceneLoaded handler
        // is kept for the next call.
        pending = null;
        DoLoad(s);
    }

    private void DoLoad(SceneDefinition s)
    {
        using var enter = rt.Enter();
        rt.UnloadSceneObjects();
        // Set before the build, so the builder already sees the new scene as active.
        ActiveScene = s;
        using (rt.BeginBuild())
        {
            s.Build(rt);
        }
        // Unless exceptions are rethrown, a throwing handler is logged and the load stands, but
        // handlers after it are not called.
        try { SceneLoaded?.Invoke(s); }
        catch (Exception ex) when (!rt.RethrowExceptions) { rt.Log.Exception(ex, "scene loaded handler"); }
    }
}

/// <summary>Scene switching for game code.</summary>
public static class SceneManager
{
    public static SceneDefinition? ActiveScene => GameRuntime.Current.Scenes.ActiveScene;
    public static string ActiveSceneName => ActiveScene?.Name ?? "";
    public static bool LoadScene(string name) => GameRuntime.Current.Scenes.Load(name);
    public static bool LoadScene(int buildIndex) => GameRuntime.Current.Scenes.Load(buildIndex);

    public static event Action<SceneDefinition>? SceneLoaded
    {
        add => GameRuntime.Current.Scenes.SceneLoaded += value;
        remove => GameRuntime.Current.Scenes.SceneLoaded -= value;
    }
}
