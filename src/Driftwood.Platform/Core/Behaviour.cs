using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Driftwood.Platform;

/// <summary>
/// A component with a lifecycle. The runtime calls only the methods a class overrides,
/// decided once per type, so a behaviour that does nothing per frame costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal bool pendingStart;
    internal BehaviourHooks hooks = BehaviourHooks.None;
    /// <summary>Hooks that threw once and are no longer called on this behaviour.</summary>
    internal BehaviourHooks failedHooks = BehaviourHooks.None;
    internal List<Routine>? routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached) Object.Runtime.BehaviourStateChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && Object.ActiveInHierarchy && !destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Starts a timed routine; it runs now up to its first yield, then on the main loop.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (destroyed || !(IsAttached && Object.ActiveInHierarchy))
        {
            Log.Warning($"Routine not started: '{Name}' is not active.");
            r.Stop();
            return r;
        }
        (routines ??= new List<Routine>()).Add(r);
        Object.Runtime.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // --- which hooks a type overrides, decided once per type ---
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> HookCache = new();

    internal static BehaviourHooks HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        var h = BehaviourHooks.None;
        if (Overrides(type, nameof(OnUpdate))) h |= BehaviourHooks.Update;
        if (Overrides(type, nameof(OnFixedUpdate))) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, nameof(OnLateUpdate))) h |= BehaviourHooks.LateUpdate;
        if (Overrides(type, nameof(OnStart))) h |= BehaviourHooks.Start;
        if (Overrides(type, nameof(OnApplicationPause))) h |= BehaviourHooks.Pause;
        if (Overrides(type, nameof(OnApplicationFocus))) h |= BehaviourHooks.Focus;
        return h;
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (m == null)
        {
            // OnApplicationPause/Focus take a bool
            m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(bool) });
        }
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Pause = 16,
    Focus = 32,
}
