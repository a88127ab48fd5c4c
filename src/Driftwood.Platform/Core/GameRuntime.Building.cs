/*
 * Carries behaviours from being attached to running, and keeps the root list and tag index current
 * as objects change. Adding a component, toggling a behaviour, switching an object's active state
 * and closing a build all lead to Refresh, which compares a behaviour's flags with what it has
 * already been told and makes only the missing calls. While buildDepth is above zero, Refresh
 * parks uncreated behaviours in deferredCreate, and the outermost EndBuild drains that list. Hooks
 * may re-enter this code, so state flags are set before the hook they guard.
 */
namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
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
        // Builds nest: closing an inner scope takes the depth from 2 to 1 and creates nothing. At
        // 0, Refresh no longer defers, so the loop below can make progress.
        if (--buildDepth > 0) return;
        var prev = current; current = this;
        try
        {
            // A created behaviour may add more; loop until settled.
            while (deferredCreate.Count > 0)
            {
                // Works on a copy because an OnCreate that opens its own build can refill the list
                // during the pass.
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
        // The index counts after removal: in A, B, C, moving A to 2 gives B, C, A.
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        MarkHierarchyChanged();
    }

    /// <summary>Counts changes of parenting and sibling order (the UI re-lays out on it).</summary>
    public int HierarchyVersion { get; private set; }
    internal void MarkHierarchyChanged() => HierarchyVersion++;

    internal void TagChanged(SceneObject o, string oldTag)
    {
        // The old entry goes before the check, so a detached or dead object leaves the index
        // without joining another list.
        if (tagIndex.TryGetValue(oldTag, out var l)) l.Remove(o);
        if (o.IsDetached || !o.IsAlive) return;
        if (!tagIndex.TryGetValue(o.Tag, out var list)) tagIndex[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            // Must precede Refresh, which reads the hooks to choose the frame lists.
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
            // Set before OnCreate, so a change to Enabled inside it re-enters Refresh without
            // creating twice. OnCreate needs an active object but not an enabled behaviour.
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
                // The pendingStart flag keeps a behaviour that is toggled before its start from
                // being queued twice.
                if ((b.hooks & BehaviourHooks.Start) != 0) { b.pendingStart = true; pendingStart.Add(b); }
                else b.started = true;
            }
            Safe(b, static x => x.OnEnable());
            b.OnActiveChanged(true);
        }
        else if (!shouldRun && b.enabledCalled) Disable(b);
    }

    /// <summary>Takes an enabled behaviour out of the frame lists and tells it so.</summary>
    private void Disable(Behaviour b)
    {
        // Cleared first, so a state change made within OnDisable cannot disable it again.
        b.enabledCalled = false;
        updateList.Remove(ref b.updateSlot);
        fixedList.Remove(ref b.fixedSlot);
        lateList.Remove(ref b.lateSlot);
        Safe(b, static x => x.OnDisable());
        b.OnActiveChanged(false);
    }

    internal void ApplyActive(SceneObject o, bool nowActive)
    {
        bool was = o.ActiveInHierarchy;
        // Stored before the loop because Refresh reads this flag from the object.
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
            // A child switched off itself stays inactive under an activated parent, and its
            // subtree is skipped.
            var childActive = nowActive && child.Object.ActiveSelf;
            if (child.Object.ActiveInHierarchy != childActive) ApplyActive(child.Object, childActive);
        }
    }
}
