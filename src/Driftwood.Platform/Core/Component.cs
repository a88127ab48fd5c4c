namespace Driftwood.Platform;

/// <summary>Something attached to a scene object: data (a renderer, a collider) or a behaviour.</summary>
public abstract class Component
{
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => Object.Transform;
    public string Name => owner?.Name ?? GetType().Name;
    public string Tag => Object.Tag;
    public bool IsAttached => owner != null;

    /// <summary>False once this component or its object was destroyed.</summary>
    public bool IsAlive => owner != null && !destroyed && owner.IsAlive;

    internal bool destroyed;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>Called when the component is attached, before any behaviour lifecycle call.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object's active-in-hierarchy state or this component's enabled state changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the component is removed for good.</summary>
    protected internal virtual void OnDetached() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
