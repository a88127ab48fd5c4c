using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The shared busy dial: turns for a span of real time, optionally slowing the world almost to a stop
/// meanwhile, then calls back. The dial's drawing arrives with the crafting window.
/// </summary>
public class CooldownController : Behaviour
{
    /// <summary>The world's pace while a stopping cooldown runs.</summary>
    public const float StoppedTimeScale = 0.01f;

    private Routine? running;
    private bool holdingTime;

    public bool IsBusy => running is { IsDone: false };
    /// <summary>0 when a cooldown starts, 1 when it ends.</summary>
    public float Progress { get; private set; } = 1f;

    public void StartCooldown(Action? onEnd, float workTime, bool withStopTime)
    {
        StopRoutine(running);
        // a stopping cooldown cut short hands the world its pace back, or it would stay slowed for good
        if (holdingTime) Release();
        running = StartRoutine(Run(onEnd, Math.Max(0f, workTime), withStopTime));
    }

    private System.Collections.IEnumerator Run(Action? onEnd, float workTime, bool withStopTime)
    {
        if (withStopTime)
        {
            Time.TimeScale = StoppedTimeScale;
            holdingTime = true;
        }
        float start = Time.RealtimeSinceStartup;
        Progress = 0f;
        while (Time.RealtimeSinceStartup - start < workTime)
        {
            Progress = workTime <= 0 ? 1f : (Time.RealtimeSinceStartup - start) / workTime;
            yield return null;
        }
        Progress = 1f;
        if (holdingTime) Release();
        onEnd?.Invoke();
    }

    private void Release()
    {
        holdingTime = false;
        Time.TimeScale = 1f;
    }
}
