/*
 * Keeps the state that drives motion, and moves no model itself. Animator is a passive store:
 * callers write named values and triggers, and motion code reads them back. ClipPlayer is a clock
 * over named clips: AddClip registers one, Play selects and rewinds it, and OnUpdate advances its
 * time until it wraps or ends. The two share no state.
 */
namespace Driftwood.Platform;

/// <summary>Parameters that drive an object's procedural motion: ints, floats, bools and one-shot triggers.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, bool> bools = new();
    /// <summary>
    /// Being a set, it counts a trigger raised twice before it is consumed as one; a raised trigger
    /// stays until ConsumeTrigger or ResetTrigger removes it.
    /// </summary>
    private readonly HashSet<string> triggers = new();

    public bool Enabled { get; set; } = true;
    public float Speed { get; set; } = 1f;

    public void SetInteger(string name, int v) => ints[name] = v;
    /// <summary>
    /// A name never set reads as 0 rather than failing.
    /// </summary>
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Reads and clears a trigger (the motion behaviour that reacts to it calls this).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
}

public sealed class AnimationClipInfo
{
    public AnimationClipInfo(string name, float length, bool loop) { Name = name; Length = length; Loop = loop; }
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
}

/// <summary>Plays named clips ("idle", "walk", "run", "death"): which one, how far, how fast.</summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClipInfo> clips = new();

    public string? CurrentClip { get; private set; }
    public float ClipTime { get; private set; }
    public float Speed { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    /// <summary>
    /// Adding a name again replaces its clip; if it is playing, the time reached is kept and
    /// measured against the new length.
    /// </summary>
    public void AddClip(string name, float length, bool loop = true) => clips[name] = new AnimationClipInfo(name, length, loop);
    public bool HasClip(string name) => clips.ContainsKey(name);
    public IEnumerable<string> ClipNames => clips.Keys;

    public bool Play(string name)
    {
        if (!clips.ContainsKey(name))
        {
            Log.Warning($"Clip '{name}' not found on '{Name}'");
            return false;
        }
        // Replaying the current clip also rewinds it, so a call on every frame would hold it near
        // its start.
        CurrentClip = name;
        ClipTime = 0;
        IsPlaying = true;
        return true;
    }

    public bool IsPlayingClip(string name) => IsPlaying && CurrentClip == name;
    /// <summary>
    /// Clip and time are kept, so NormalizedTime still reports where it stopped.
    /// </summary>
    public void Stop() => IsPlaying = false;

    /// <summary>0…1 through the current clip.</summary>
    public float NormalizedTime => CurrentClip != null && clips.TryGetValue(CurrentClip, out var c) && c.Length > 0 ? Math.Clamp(ClipTime / c.Length, 0, 1) : 0;

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || CurrentClip == null) return;
        // Cannot miss: Play accepts only registered names and no clip is ever removed.
        var c = clips[CurrentClip];
        ClipTime += Time.DeltaTime * Speed;
        if (ClipTime >= c.Length)
        {
            // The remainder carries the overshoot into the next round: length 2 at time 2.3
            // continues from 0.3. A looping clip of length 0 ends instead, since a remainder by 0
            // is NaN.
            if (c.Loop && c.Length > 0) ClipTime %= c.Length;
            else { ClipTime = c.Length; IsPlaying = false; }
        }
    }
}
