/*
 * Runs one frame in a fixed order: clock, input, queued main-thread work, AfterInput handlers,
 * fixed steps, starts, updates and late updates, with the routine phases in between, then
 * destroys, a pending scene load and the prefs. Step makes this the current runtime around all of
 * it. Frame hooks go through Call, which logs an exception and stops calling that hook on that
 * behaviour; Safe only logs. RethrowExceptions switches off the catching in both, so the exception
 * reaches the caller.
 */
namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        var prev = current;
        current = this;
        // The previous runtime is put back even when an exception leaves the frame, so stepping
        // one runtime inside another's scope does not change what Current returns there.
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
        t.FrameMoved = true;

        // fixed steps
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        // With a FixedDeltaTime of 0.02 and 0.05 accumulated, two steps run and 0.01 stays for the
        // next frame. The small tolerance lets a sum that rounding left just short still count as
        // a full step.
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-6f)
        {
            // When one more step than the limit is due, the remaining time is dropped rather than
            // carried over; otherwise a slow frame would make the next one slower still.
            if (steps >= Options.MaxFixedStepsPerFrame) { t.FixedAccumulator = 0; break; }
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.InFixedStep = true;
            t.AdvanceFixedTime();
            try
            {
                if (PhysicsSystem != null) GuardPhysics(afterSteps: false, t.FixedDeltaTime);
                CallAll(fixedList, BehaviourHooks.FixedUpdate);
                Routines.Resume(RoutinePhase.Fixed);
            }
            finally { t.InFixedStep = false; }
            steps++;
        }
        // The tolerance above can leave the accumulator slightly below zero, which would give
        // physics a negative fraction.
        if (t.FixedAccumulator < 0) t.FixedAccumulator = 0;
        t.FixedStepsThisFrame = steps;
        if (PhysicsSystem != null) GuardPhysics(afterSteps: true, t.FixedAccumulator / t.FixedDeltaTime);

        // Starts come after the fixed steps and before the updates: a behaviour started here can
        // get OnUpdate in this frame, but OnFixedUpdate no sooner than the next.
        RunStarts();
        CallAll(updateList, BehaviourHooks.Update);
        Routines.Resume(RoutinePhase.Frame);
        CallAll(lateList, BehaviourHooks.LateUpdate);
        Routines.Resume(RoutinePhase.EndOfFrame);

        // Queued destroys wait until here, so queuing one in OnUpdate does not by itself cancel
        // the object's OnLateUpdate.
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

    // called directly, not through a delegate: a method group made into an Action each fixed step allocates
    private void GuardPhysics(bool afterSteps, float v)
    {
        try
        {
            if (afterSteps) PhysicsSystem!.AfterFixedSteps(v);
            else PhysicsSystem!.Step(v);
        }
        catch (Exception ex) when (!RethrowExceptions)
        {
            Log.Exception(ex, "physics step");
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // OnStart may add to pendingStart, so the pass works on a copy and new entries wait for
        // the next one. The copy's list is reused to avoid allocating.
        startSnapshot.Clear();
        startSnapshot.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startSnapshot)
        {
            b.pendingStart = false;
            // TearDownBehaviour removes a behaviour from pendingStart but not from this copy, so
            // one destroyed by an earlier OnStart has to be skipped here.
            if (b.started || b.destroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // re-queued when it becomes enabled
            // Set before the call, so a behaviour whose OnStart throws and is logged still gets
            // its updates.
            b.started = true;
            Call(b, BehaviourHooks.Start);
        }
    }

    private void CallAll(BehaviourList list, BehaviourHooks hook)
    {
        list.BeginIterate();
        // The count is fixed up front, so behaviours added during the pass wait for the next one.
        // BeginIterate holds off compaction, so removals leave null holes and no slot shifts under
        // the index. Items is read again each round because Add may replace the array.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list.Items[i];
            if (b == null || !b.started || (b.failedHooks & hook) != 0) continue;
            Call(b, hook);
        }
        list.EndIterate();
    }

    internal void Call(Behaviour b, BehaviourHooks hook, bool arg = false)
    {
        if ((b.failedHooks & hook) != 0) return;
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
            // a hook that threw would throw again every frame and bury the log: it is logged once and left out from now on
            b.failedHooks |= hook;
            var name = HookName(hook);
            Log.Exception(ex, $"{b.GetType().Name} on '{(b.IsAttached ? b.Object.Name : "?")}' ({name}); {name} is no longer called on it");
        }
    }

    private static string HookName(BehaviourHooks hook) => hook switch
    {
        BehaviourHooks.Update => "OnUpdate",
        BehaviourHooks.FixedUpdate => "OnFixedUpdate",
        BehaviourHooks.LateUpdate => "OnLateUpdate",
        BehaviourHooks.Start => "OnStart",
        BehaviourHooks.Pause => "OnApplicationPause",
        BehaviourHooks.Focus => "OnApplicationFocus",
        _ => hook.ToString(),
    };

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
            // Safe leaves failedHooks alone, so a behaviour that throws here still receives later
            // events.
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled) Safe(b, call);
        }
    }

    public void SetApplicationPaused(bool paused)
    {
        var prev = current; current = this;
        try
        {
            // Copied because a handler may destroy a behaviour, which removes it from
            // pauseListeners. The active check comes at each one's turn, so a behaviour disabled
            // by an earlier handler is skipped.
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
}
