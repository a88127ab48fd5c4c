/*
 * Looks up scene objects and components by name, path, tag or type. Name and type searches walk
 * the trees in root order and the single-result ones stop at the first match, while tag searches
 * read tagIndex. Instance remembers its result per type in instanceCache, which UnloadSceneObjects
 * empties. A search without a match gives null or an empty list.
 */
namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    public SceneObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            // "/World/Door/Handle" becomes "World" and "Door/Handle": the first part must name an
            // active root and the rest goes to Transform.Find. If that fails, a later root of the
            // same name is still tried.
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
        // An inactive object ends the search of its whole branch. Otherwise a parent is tested
        // before its children, depth first.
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
        // The list is new for each call, so the caller may destroy or retag objects while walking
        // it.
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
        // A stored instance is returned for as long as it is alive, even if it has since become
        // inactive and another one is active.
        if (instanceCache.TryGetValue(typeof(T), out var o) && o is T c && c.IsAlive) return c;
        var found = FindObjectOfType<T>(false) ?? FindObjectOfType<T>(true);
        // A failed search is not remembered, so the next call searches again.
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
}
