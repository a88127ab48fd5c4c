namespace Driftwood.Platform;

/// <summary>
/// One running game: its objects, behaviours, clock, routines, scenes, log and store.
/// Static facades (Time, Log, PrefsStore, Input, SceneManager, Physics) read the runtime
/// entered on the current thread, so every test can own one and run in parallel.
/// </summary>
public sealed partial class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? current;

    private readonly List<SceneObject> roots = new();
    private readonly Dictionary<string, List<SceneObject>> tagIndex = new();
    private readonly BehaviourList updateList = new(0), fixedList = new(1), lateList = new(2);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startSnapshot = new();
    private readonly List<Behaviour> deferredCreate = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double due)> delayedDestroy = new();
    private readonly Dictionary<Type, object> instanceCache = new();
    private readonly Dictionary<Type, object> registries = new();
    private readonly List<Behaviour> pauseListeners = new(), focusListeners = new();
    private int buildDepth;
    private int objectCount;

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new Logger(Options.EchoLogToConsole);
        TimeState = new TimeState { MaxDeltaTime = Options.MaxDeltaTime };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        Prefs = new PrefsData(this);
        Input = new InputState();
        MainThread = new MainThreadQueue();
        RenderSettings = new RenderSettings();
        Services = new ServiceRegistry();
        Automation = new AutomationRegistry();
    }

    /// <summary>The runtime entered on this thread.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game runtime is entered on this thread.");
    public static GameRuntime? CurrentOrNull => current;

    public RuntimeOptions Options { get; }
    public Logger Log { get; }
    public TimeState TimeState { get; }
    internal RoutineScheduler Routines { get; }
    public SceneRegistry Scenes { get; }
    public PrefsData Prefs { get; }
    public InputState Input { get; }
    public MainThreadQueue MainThread { get; }
    public RenderSettings RenderSettings { get; }
    public ServiceRegistry Services { get; }
    public AutomationRegistry Automation { get; }
    public IPhysicsSystem? PhysicsSystem { get; set; }
    public DataFolders? Folders { get; private set; }

    private readonly List<string> outputFailures = new();

    /// <summary>Outputs the run was asked for that could not be written (a state dump), in the order they failed.</summary>
    public IReadOnlyList<string> OutputFailures => outputFailures;

    public void ReportOutputFailure(string what) => outputFailures.Add(what);

    /// <summary>Rethrow behaviour exceptions instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    public int ObjectCount => objectCount;
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsBuilding => buildDepth > 0;

    /// <summary>Makes this the runtime of the current thread until the scope is disposed.</summary>
    public EnterScope Enter()
    {
        var prev = current;
        current = this;
        return new EnterScope(prev);
    }

    public readonly struct EnterScope : IDisposable
    {
        private readonly GameRuntime? previous;
        internal EnterScope(GameRuntime? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    /// <summary>Attaches the persistent data folder: log file, prefs file and the one-game lock.</summary>
    public void UseDataFolders(DataFolders folders)
    {
        Folders = folders;
        Log.OpenFile(Path.Combine(folders.PersistentPath, "log.txt"));
        Prefs.Open(Path.Combine(folders.PersistentPath, "prefs.json"));
    }
}

public sealed class RuntimeOptions
{
    public bool EchoLogToConsole { get; set; }
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>The longest frame the clock accepts; longer real gaps are cut to this.</summary>
    public float MaxDeltaTime { get; set; } = 0.3333333f;
}

/// <summary>The physics world as the frame loop sees it.</summary>
public interface IPhysicsSystem : IDisposable
{
    void Step(float fixedDeltaTime);

    /// <summary>Once a frame after the fixed steps; <paramref name="alpha"/> is the fraction of a step left over (for interpolated poses).</summary>
    void AfterFixedSteps(float alpha) { }
}

public sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> items = new();
    public IReadOnlyList<T> Items => items;
    public int Count => items.Count;
    public int Version { get; private set; }
    public void Add(T item) { items.Add(item); Version++; }
    public void Remove(T item) { if (items.Remove(item)) Version++; }
}

/// <summary>Behaviours with one hook, in registration order; removal leaves a hole filled at the next compaction.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private readonly int kind;
    private int count;

    public BehaviourList(int kind) => this.kind = kind;
    private int holes;
    private int iterating;

    public Behaviour?[] Items => items;
    public int Count => count;

    public void Add(Behaviour b, ref int slot)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void BeginIterate() => iterating++;

    public void EndIterate()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            if (w != r)
            {
                items[w] = b;
                items[r] = null;
                switch (kind)
                {
                    case 0: b.updateSlot = w; break;
                    case 1: b.fixedSlot = w; break;
                    default: b.lateSlot = w; break;
                }
            }
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
