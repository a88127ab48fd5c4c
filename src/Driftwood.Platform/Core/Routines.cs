/*
 * Runs enumerator-based routines across frames for behaviours. A new routine advances at once
 * through RoutineScheduler.Start and joins the active list only if it is still waiting. Advance
 * runs the body to its next real wait and records in the routine's fields what it waits for.
 * Resume is called with a phase, asks Due which waits are met and advances those routines. Both
 * finishing and stopping set IsDone, which the scheduler uses to drop routines from its list.
 */
using System.Collections;

namespace Driftwood.Platform;

/// <summary>What a routine can yield.</summary>
public static class Wait
{
    /// <summary>Scaled seconds: stops while the game is paused (time scale 0).</summary>
    public static WaitInstruction Seconds(float s) => new(WaitKind.Scaled, s, null);
    /// <summary>Real seconds: runs on while paused.</summary>
    public static WaitInstruction RealSeconds(float s) => new(WaitKind.Real, s, null);
    public static readonly WaitInstruction FixedStep = new(WaitKind.Fixed, 0, null);
    public static readonly WaitInstruction EndOfFrame = new(WaitKind.EndOfFrame, 0, null);
    public static WaitInstruction Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
    /// <summary>
    /// Stored as an Until with the condition negated, so the scheduler has just one kind of
    /// condition wait.
    /// </summary>
    public static WaitInstruction While(Func<bool> condition) => new(WaitKind.Until, 0, () => !condition());
}

public enum WaitKind { NextFrame, Scaled, Real, Fixed, EndOfFrame, Until, Routine }

/// <summary>
/// Holds a duration, not a deadline: the resume time is worked out when a routine yields it, so one
/// instance can be yielded many times.
/// </summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind; Seconds = seconds; Condition = condition;
    }
    public WaitKind Kind { get; }
    public float Seconds { get; }
    public Func<bool>? Condition { get; }
}

/// <summary>A timed routine started by a behaviour; yields null, a Wait instruction, another routine or an enumerator.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost enumerator on top. When it ends it is popped and the one that yielded it goes on
    /// within the same Advance, so nesting costs no extra frame.
    /// </summary>
    private readonly Stack<IEnumerator> stack = new();
    internal WaitKind waitKind = WaitKind.NextFrame;
    internal double resumeAt;
    internal int yieldFrame;
    internal Func<bool>? until;
    internal Routine? waitingFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs until the next yield. Returns false when finished.</summary>
    internal bool Advance(GameRuntime rt)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) when (!rt.RethrowExceptions)
            {
                rt.LogBehaviourException(Owner, ex);
                Stop();
                return false;
            }
            if (!moved) { stack.Pop(); continue; }
            var y = top.Current;
            var t = rt.TimeState;
            yieldFrame = t.FrameCount;
            switch (y)
            {
                case null:
                    waitKind = WaitKind.NextFrame; return true;
                case WaitInstruction w:
                    waitKind = w.Kind;
                    until = w.Condition;
                    // At scaled time 10.0, Wait.Seconds(2) gives 12.0. Due does not read resumeAt
                    // for the other kinds.
                    resumeAt = w.Kind switch
                    {
                        WaitKind.Scaled => t.TimeExact + w.Seconds,
                        WaitKind.Real => t.RealtimeSinceStartup + w.Seconds,
                        _ => 0,
                    };
                    if (w.Kind == WaitKind.Until)
                    {
                        // A condition that already holds costs no frame. A false result can also
                        // mean the condition threw and stopped the routine, hence the IsDone check
                        // in the return.
                        if (UntilHolds(rt)) continue;
                        return !IsDone;
                    }
                    return true;
                case Routine other:
                    if (other.IsDone) continue;
                    waitKind = WaitKind.Routine; waitingFor = other; return true;
                case IEnumerator nested:
                    stack.Push(nested); continue;
                default:
                    waitKind = WaitKind.NextFrame; return true;
            }
        }
        if (!IsDone) Stop();
        return false;
    }

    /// <summary>The condition of a Wait.Until; one that throws ends the routine as a throwing body does.</summary>
    internal bool UntilHolds(GameRuntime rt)
    {
        try { return until!(); }
        catch (Exception ex) when (!rt.RethrowExceptions)
        {
            rt.LogBehaviourException(Owner, ex);
            Stop();
            return false;
        }
    }
}

internal enum RoutinePhase { Fixed, Frame, EndOfFrame }

internal sealed class RoutineScheduler
{
    private readonly GameRuntime rt;
    private readonly List<Routine> active = new();
    private readonly List<Routine> snapshot = new();

    public RoutineScheduler(GameRuntime rt) => this.rt = rt;
    public int Count => active.Count;

    public void Start(Routine r)
    {
        if (r.Advance(rt)) active.Add(r);
    }

    public void Resume(RoutinePhase phase)
    {
        if (active.Count == 0) return;
        snapshot.Clear();
        // Advancing can start routines, which adds to the active list, so the loop walks a copy.
        // Routines started during the pass are first considered in a later Resume.
        snapshot.AddRange(active);
        var t = rt.TimeState;
        bool any = false;
        foreach (var r in snapshot)
        {
            if (r.IsDone) { any = true; continue; }
            // Due evaluates Until conditions, and one that throws stops its routine, so IsDone is
            // read again for the clean-up.
            if (!Due(r, phase, t, rt)) { any |= r.IsDone; continue; }
            if (!r.Advance(rt)) any = true;
        }
        if (any) active.RemoveAll(static r => r.IsDone);
    }

    private static bool Due(Routine r, RoutinePhase phase, TimeState t, GameRuntime rt)
    {
        // These two waits skip the frame check below: a routine yielding FixedStep can resume in
        // each fixed step, even several in one frame.
        switch (r.waitKind)
        {
            case WaitKind.Fixed: return phase == RoutinePhase.Fixed;
            case WaitKind.EndOfFrame: return phase == RoutinePhase.EndOfFrame;
        }
        if (phase != RoutinePhase.Frame) return false;
        // Even Wait.Seconds(0) waits for the next frame: yielded in frame 7, it is first
        // considered in frame 8.
        if (r.yieldFrame >= t.FrameCount) return false;
        return r.waitKind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => t.TimeExact + 1e-6 >= r.resumeAt,
            WaitKind.Real => t.RealtimeSinceStartup + 1e-6 >= r.resumeAt,
            WaitKind.Until => r.UntilHolds(rt),
            WaitKind.Routine => r.waitingFor!.IsDone,
            _ => true,
        };
    }
}
