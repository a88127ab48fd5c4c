/*
 * Ties a named object to its Transform, its components and the runtime it belongs to. The object
 * keeps its own flags and component list, while parent links live in Transform, and registration,
 * activation and destruction are handed to GameRuntime. Effective activity is cached in
 * activeInHierarchy and derived from the object's own flag and its parent's cached value;
 * SetActive and Transform.SetParent both lead to OnHierarchyActiveMaybeChanged when it may have
 * changed. Detached trees are created without joining the root list. The static helpers act on the
 * current runtime, except Destroy, which uses the object's own.
 */
using System.Numerics;

namespace Driftwood.Platform;

/// <summary>A named, tagged, layered object in the scene hierarchy that carries components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result for this object and its ancestors; children read it from their parent, so a
    /// parent must be brought up to date before its children.
    /// </summary>
    private bool activeInHierarchy;
    private string tag = "Untagged";
    private int layer;

    /// <summary>Creates an object in the runtime stepping on this thread, at the root or under a parent.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(GameRuntime.Current, name, parent, detached: false) { }

    internal SceneObject(GameRuntime runtime, string name, SceneObject? parent, bool detached)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        IsDetached = detached;
        if (parent != null)
        {
            // Checked before any linking, so a refused parent leaves neither the hierarchy nor the
            // root list changed.
            if (parent.Runtime != runtime) throw new InvalidOperationException("Parent belongs to another runtime.");
            IsDetached = parent.IsDetached;
            Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        else if (!detached)
        {
            runtime.AddRoot(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
        runtime.ObjectCreated(this);
    }

    /// <summary>An inactive object tree that never joins a scene (template prototypes).</summary>
    public static SceneObject CreateDetached(string name) => new(GameRuntime.Current, name, null, detached: true) { activeSelf = false, activeInHierarchy = false };

    public GameRuntime Runtime { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsDetached { get; }
    public bool IsAlive { get; internal set; } = true;
    internal bool destroyQueued;

    /// <summary>Survives scene loads (set on a root object).</summary>
    public bool KeepAcrossLoads { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            // The runtime gets the old tag along with the object, which by then carries the new
            // one.
            var old = tag;
            tag = value ?? "Untagged";
            Runtime.TagChanged(this, old);
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        // No work when the effective state is unchanged: switching on an object under an inactive
        // parent computes false against a cached false, and returns.
        if (now == wasActive && now == activeInHierarchy) return;
        // Walk the subtree: children with their own active flag follow the parent.
        Runtime.ApplyActive(this, now);
    }

    internal bool ComputeActiveInHierarchy()
    {
        // While the root of a detached tree is off, everything in it counts as inactive, whatever
        // the flags below say.
        if (IsDetached && Transform.Root.Object.activeSelf == false) return false;
        if (!activeSelf) return false;
        var p = Transform.Parent;
        // One level up is enough because the parent's cached flag already covers its ancestors. A
        // parent that is on under a grandparent that is off gives false here.
        return p == null || p.Object.activeInHierarchy;
    }

    internal void SetActiveInHierarchyFlag(bool v) => activeInHierarchy = v;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"'{Name}' was destroyed.");
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        // The order matters: the component is attached and in the list before OnAttached runs, so
        // code there can find it and its siblings through GetComponent. The runtime learns of it
        // last.
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        Runtime.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in attach order; T may be a base class or an interface.
        // Destroyed components can still be in the list, so they are skipped.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Detached trees are exempt, as
        // prototypes are inactive and could not be searched otherwise.
        if (!includeInactive && !activeInHierarchy && !IsDetached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child wins over one directly on the second.
        foreach (var child in Transform.Children)
        {
            var f = child.Object.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsDetached) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Object.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    // --- ambient helpers in the style scene code expects ---

    /// <summary>The first active object with this name (a path with '/' walks from a root).</summary>
    public static SceneObject? Find(string name) => GameRuntime.Current.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => GameRuntime.Current.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameRuntime.Current.FindAllWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameRuntime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameRuntime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object (with its children) at the end of this frame, or after a scaled delay.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        obj.Runtime.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        // Null and components not attached to an object are ignored; Object is read only after
        // this check.
        if (component == null || !component.IsAttached) return;
        component.Object.Runtime.DestroyComponent(component);
    }

    public static bool IsAliveObject(SceneObject? obj) => obj != null && obj.IsAlive;

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        GameRuntime.Current.Instantiate(template, parent);

    public override string ToString() => Name;
}
