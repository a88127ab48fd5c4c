using System.Numerics;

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
    private readonly List<(SceneObject obj, float due)> delayedDestroy = new();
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

    // ------------------------------------------------------------------ frame

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var prev = current;
        current = this;
        try { StepInner(unscaledDelta); }
        finally { current = prev; }
    }

    private void StepInner(float unscaledDelta)
    {
        var t = TimeState;
        t.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        MainThread.Drain(Log);
        RunAfterInput();

        // fixed steps
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-6f)
        {
            if (steps >= Options.MaxFixedStepsPerFrame) { t.FixedAccumulator = 0; break; }
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.InFixedStep = true;
            t.FixedTime += t.FixedDeltaTime;
            try
            {
                if (PhysicsSystem != null) Guard(PhysicsSystem.Step, t.FixedDeltaTime, "physics");
                CallAll(fixedList, BehaviourHooks.FixedUpdate);
                Routines.Resume(RoutinePhase.Fixed);
            }
            finally { t.InFixedStep = false; }
            steps++;
        }
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;
        t.FixedStepsThisFrame = steps;
        if (PhysicsSystem != null) Guard(PhysicsSystem.AfterFixedSteps, t.FixedAccumulator / t.FixedDeltaTime, "physics");

        RunStarts();
        CallAll(updateList, BehaviourHooks.Update);
        Routines.Resume(RoutinePhase.Frame);
        CallAll(lateList, BehaviourHooks.LateUpdate);
        Routines.Resume(RoutinePhase.EndOfFrame);

        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Prefs.FlushIfDue(t.RealtimeSinceStartup);
        Input.EndFrame();
    }

    /// <summary>Runs each frame right after input is read, before anything else sees it (the UI takes its clicks here).</summary>
    public event Action<GameRuntime>? AfterInput;

    private void RunAfterInput()
    {
        if (AfterInput == null) return;
        try { AfterInput(this); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            Log.Exception(ex, "input handlers");
        }
    }

    private void Guard(Action<float> a, float v, string what)
    {
        try { a(v); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            Log.Exception(ex, $"{what} step");
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startSnapshot.Clear();
        startSnapshot.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startSnapshot)
        {
            b.pendingStart = false;
            if (b.started || b.destroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // re-queued when it becomes enabled
            b.started = true;
            Call(b, BehaviourHooks.Start);
        }
    }

    private void CallAll(BehaviourList list, BehaviourHooks hook)
    {
        list.BeginIterate();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list.Items[i];
            if (b == null || !b.started) continue;
            Call(b, hook);
        }
        list.EndIterate();
    }

    internal void Call(Behaviour b, BehaviourHooks hook, bool arg = false)
    {
        try
        {
            switch (hook)
            {
                case BehaviourHooks.Update: b.OnUpdate(); break;
                case BehaviourHooks.FixedUpdate: b.OnFixedUpdate(); break;
                case BehaviourHooks.LateUpdate: b.OnLateUpdate(); break;
                case BehaviourHooks.Start: b.OnStart(); break;
                case BehaviourHooks.Pause: b.OnApplicationPause(arg); break;
                case BehaviourHooks.Focus: b.OnApplicationFocus(arg); break;
            }
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            LogBehaviourException(b, ex);
        }
    }

    internal void LogBehaviourException(Behaviour b, Exception ex) =>
        Log.Exception(ex, $"{b.GetType().Name} on '{(b.IsAttached ? b.Object.Name : "?")}'");

    /// <summary>Runs a lifecycle callback with the same isolation as frame calls.</summary>
    internal void Safe(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            LogBehaviourException(b, ex);
        }
    }

    /// <summary>Delivers an event to every behaviour of an object (trigger, collision, pause).</summary>
    public void SendToBehaviours(SceneObject obj, Action<Behaviour> call)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, call);
        }
    }

    public void SetApplicationPaused(bool paused)
    {
        var prev = current; current = this;
        try
        {
            foreach (var b in pauseListeners.ToArray())
                if (b.IsActiveAndEnabled) Call(b, BehaviourHooks.Pause, paused);
        }
        finally { current = prev; }
    }

    public void SetApplicationFocus(bool focused)
    {
        var prev = current; current = this;
        try
        {
            foreach (var b in focusListeners.ToArray())
                if (b.IsActiveAndEnabled) Call(b, BehaviourHooks.Focus, focused);
        }
        finally { current = prev; }
    }

    // ------------------------------------------------------------------ building

    /// <summary>
    /// While a build is open, new behaviours wait with OnCreate/OnEnable until it closes,
    /// so builders can set fields and wire references first.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly GameRuntime rt;
        internal BuildScope(GameRuntime rt) => this.rt = rt;
        public void Dispose() => rt.EndBuild();
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        var prev = current; current = this;
        try
        {
            // A created behaviour may add more; loop until settled.
            while (deferredCreate.Count > 0)
            {
                var batch = deferredCreate.ToArray();
                deferredCreate.Clear();
                foreach (var b in batch) Refresh(b);
            }
        }
        finally { current = prev; }
    }

    internal void ObjectCreated(SceneObject o) => objectCount++;

    internal void AddRoot(SceneObject o)
    {
        if (!o.IsDetached) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        MarkHierarchyChanged();
    }

    /// <summary>Counts changes of parenting and sibling order (the UI re-lays out on it).</summary>
    public int HierarchyVersion { get; private set; }
    internal void MarkHierarchyChanged() => HierarchyVersion++;

    internal void TagChanged(SceneObject o, string oldTag)
    {
        if (tagIndex.TryGetValue(oldTag, out var l)) l.Remove(o);
        if (o.IsDetached || !o.IsAlive) return;
        if (!tagIndex.TryGetValue(o.Tag, out var list)) tagIndex[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = Behaviour.HooksOf(b.GetType());
            if ((b.hooks & BehaviourHooks.Pause) != 0) pauseListeners.Add(b);
            if ((b.hooks & BehaviourHooks.Focus) != 0) focusListeners.Add(b);
            Refresh(b);
        }
        else if (c.Object.ActiveInHierarchy)
        {
            c.OnActiveChanged(true);
        }
    }

    internal void BehaviourStateChanged(Behaviour b) => Refresh(b);

    /// <summary>Brings a behaviour's created/enabled state in line with its flags.</summary>
    private void Refresh(Behaviour b)
    {
        if (b.destroyed || !b.IsAttached) return;
        var obj = b.Object;
        if (obj.IsDetached) return;
        if (!b.created)
        {
            if (!obj.ActiveInHierarchy) return;
            if (buildDepth > 0) { if (!deferredCreate.Contains(b)) deferredCreate.Add(b); return; }
            b.created = true;
            Safe(b, static x => x.OnCreate());
            if (b.destroyed) return;
        }
        bool shouldRun = b.Enabled && obj.ActiveInHierarchy && obj.IsAlive && !obj.destroyQueued;
        if (shouldRun && !b.enabledCalled)
        {
            b.enabledCalled = true;
            if ((b.hooks & BehaviourHooks.Update) != 0) updateList.Add(b, ref b.updateSlot);
            if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) fixedList.Add(b, ref b.fixedSlot);
            if ((b.hooks & BehaviourHooks.LateUpdate) != 0) lateList.Add(b, ref b.lateSlot);
            if (!b.started && !b.pendingStart)
            {
                if ((b.hooks & BehaviourHooks.Start) != 0) { b.pendingStart = true; pendingStart.Add(b); }
                else b.started = true;
            }
            Safe(b, static x => x.OnEnable());
            b.OnActiveChanged(true);
        }
        else if (!shouldRun && b.enabledCalled)
        {
            b.enabledCalled = false;
            updateList.Remove(ref b.updateSlot);
            fixedList.Remove(ref b.fixedSlot);
            lateList.Remove(ref b.lateSlot);
            Safe(b, static x => x.OnDisable());
            b.OnActiveChanged(false);
        }
    }

    internal void ApplyActive(SceneObject o, bool nowActive)
    {
        bool was = o.ActiveInHierarchy;
        o.SetActiveInHierarchyFlag(nowActive);
        if (was != nowActive)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b)
                {
                    if (!nowActive) b.StopAllRoutines();
                    Refresh(b);
                }
                else c.OnActiveChanged(nowActive);
            }
        }
        foreach (var child in o.Transform.Children.ToArray())
        {
            var childActive = nowActive && child.Object.ActiveSelf;
            if (child.Object.ActiveInHierarchy != childActive) ApplyActive(child.Object, childActive);
        }
    }

    // ------------------------------------------------------------------ templates

    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => InstantiateAt(template, null, parent);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateAt(template, (position, rotation), parent);

    private SceneObject InstantiateAt(ObjectTemplate template, (Vector3 position, Quaternion rotation)? pose, Transform? parent)
    {
        var prev = current; current = this;
        try
        {
            SceneObject obj;
            using (BeginBuild())
            {
                obj = new SceneObject(this, template.Name, parent?.Object, detached: false);
                if (pose is { } p) obj.Transform.SetPositionAndRotation(p.position, p.rotation);
                template.Build(obj);
                // the builder may have moved the root while laying out its parts; the caller's pose wins
                if (pose is { } q) obj.Transform.SetPositionAndRotation(q.position, q.rotation);
            }
            return obj;
        }
        finally { current = prev; }
    }

    internal SceneObject BuildPrototype(ObjectTemplate template)
    {
        var prev = current; current = this;
        try
        {
            var root = SceneObject.CreateDetached(template.Name);
            template.Build(root);
            return root;
        }
        finally { current = prev; }
    }

    // ------------------------------------------------------------------ destroying

    internal void Destroy(SceneObject obj, float delay)
    {
        if (!obj.IsAlive || obj.destroyQueued) return;
        if (delay > 0f) { delayedDestroy.Add((obj, TimeState.Time + delay)); return; }
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (used by scene unloads and by tests that need no frame).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        var prev = current; current = this;
        try { DestroyNow(obj); }
        finally { current = prev; }
    }

    private void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroy[i];
                if (TimeState.Time + 1e-6f >= due)
                {
                    delayedDestroy.RemoveAt(i);
                    Destroy(obj, 0);
                }
            }
        }
        int guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) DestroyComponentNow(c);
            }
            if (destroyQueue.Count > 0)
            {
                var batch = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in batch) DestroyNow(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || !c.IsAttached) return;
        if (c is Behaviour b) TearDownBehaviour(b);
        else
        {
            if (c.Object.ActiveInHierarchy) c.OnActiveChanged(false);
            c.OnDetached();
        }
        c.destroyed = true;
        c.Object.RemoveComponentInternal(c);
    }

    private void TearDownBehaviour(Behaviour b)
    {
        b.StopAllRoutines();
        if (b.enabledCalled)
        {
            b.enabledCalled = false;
            updateList.Remove(ref b.updateSlot);
            fixedList.Remove(ref b.fixedSlot);
            lateList.Remove(ref b.lateSlot);
            Safe(b, static x => x.OnDisable());
            b.OnActiveChanged(false);
        }
        if (b.created)
        {
            Safe(b, static x => x.OnDestroy());
            b.StopAllRoutines(); // one started by OnDestroy itself would outlive its behaviour
        }
        b.OnDetached();
        b.destroyed = true;
        pauseListeners.Remove(b);
        focusListeners.Remove(b);
        if (b.pendingStart) { pendingStart.Remove(b); b.pendingStart = false; }
        deferredCreate.Remove(b);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        obj.destroyQueued = true;
        var comps = obj.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is Behaviour b) TearDownBehaviour(b);
            else
            {
                if (obj.ActiveInHierarchy) c.OnActiveChanged(false);
                c.OnDetached();
                c.destroyed = true;
            }
        }
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.Object);
        obj.IsAlive = false;
        obj.SetActiveInHierarchyFlag(false);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentForDestroy();
        else roots.Remove(obj);
        if (tagIndex.TryGetValue(obj.Tag, out var l)) l.Remove(obj);
        objectCount--;
        MarkHierarchyChanged();
    }

    // ------------------------------------------------------------------ finding

    public SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in roots)
                if (r.ActiveInHierarchy && r.Name == parts[0])
                {
                    if (parts.Length == 1) return r;
                    var t = r.Transform.Find(parts[1]);
                    if (t != null && t.Object.ActiveInHierarchy) return t.Object;
                }
            return null;
        }
        foreach (var r in roots)
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindActive(c.Object, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Any object with this name, active or not.</summary>
    public SceneObject? FindObjectIncludingInactive(string name)
    {
        foreach (var r in roots)
        {
            var t = r.Name == name ? r.Transform : r.Transform.Find(name);
            if (t != null) return t.Object;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (tagIndex.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.ActiveInHierarchy) result.Add(o);
        return result;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>
    /// The scene's single instance of T: searched on first use and again after the stored one was
    /// destroyed. Active objects are preferred; a hidden window's panel is still found.
    /// </summary>
    public T? Instance<T>() where T : Component
    {
        if (instanceCache.TryGetValue(typeof(T), out var o) && o is T c && c.IsAlive) return c;
        var found = FindObjectOfType<T>(false) ?? FindObjectOfType<T>(true);
        if (found != null) instanceCache[typeof(T)] = found;
        else instanceCache.Remove(typeof(T));
        return found;
    }

    internal void ClearInstanceCache() => instanceCache.Clear();

    /// <summary>A list of live components of one kind, kept by the components themselves (renderers, cameras, lights).</summary>
    public ComponentRegistry<T> Registry<T>() where T : Component
    {
        if (!registries.TryGetValue(typeof(T), out var r)) registries[typeof(T)] = r = new ComponentRegistry<T>();
        return (ComponentRegistry<T>)r;
    }

    // ------------------------------------------------------------------ scenes

    internal void UnloadSceneObjects()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeepAcrossLoads) DestroyNow(r);
        delayedDestroy.RemoveAll(d => !d.obj.IsAlive);
        ClearInstanceCache();
    }

    public void Dispose()
    {
        var prev = current; current = this;
        try
        {
            Prefs.Flush();
            Prefs.Close();
            Log.Close();
            PhysicsSystem?.Dispose();
        }
        finally { current = prev; }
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
