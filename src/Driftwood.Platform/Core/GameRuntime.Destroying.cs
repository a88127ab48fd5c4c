/*
 * Takes scene objects and components out of the game, for the most part at a fixed point in the
 * frame. Destroy and DestroyComponent only queue; ProcessDestroys, called late in StepInner, moves
 * due delayed requests into the queue and then empties both queues in batches. DestroyNow and
 * DestroyComponentNow do the teardown and hand behaviours to TearDownBehaviour, which also takes
 * them out of the runtime's waiting and listener lists. DestroyImmediate and UnloadSceneObjects
 * skip the queues and call DestroyNow directly.
 */
namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    internal void Destroy(SceneObject obj, float delay)
    {
        if (!obj.IsAlive || obj.destroyQueued) return;
        // destroyQueued stays false while the delay runs, so an undelayed call can still destroy
        // the object sooner; the delayed entry then finds it dead and does nothing.
        if (delay > 0f) { delayedDestroy.Add((obj, TimeState.TimeExact + delay)); return; }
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
            // Walks backwards because RemoveAt shifts the later entries, which have been visited
            // already.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = delayedDestroy[i];
                if (TimeState.TimeExact + 1e-6 >= due)
                {
                    delayedDestroy.RemoveAt(i);
                    Destroy(obj, 0);
                }
            }
        }
        int guard = 0;
        // Teardown callbacks can queue more work, so both queues are copied, cleared and checked
        // again. After 64 rounds whatever is left waits for the next frame, which keeps an endless
        // chain from hanging this one.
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
        if (b.enabledCalled) Disable(b);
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
        // Copied first, because each child detaches itself from this parent while it is destroyed.
        // Children go after this object's own components but before it stops being alive.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.Object);
        obj.IsAlive = false;
        obj.SetActiveInHierarchyFlag(false);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentForDestroy();
        else roots.Remove(obj);
        if (tagIndex.TryGetValue(obj.Tag, out var l)) l.Remove(obj);
        objectCount--;
        MarkHierarchyChanged();
    }
}
