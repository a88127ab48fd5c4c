namespace Driftwood.Platform;

/// <summary>
/// The runtime's one clock. Game code reads time only through it. The running totals are kept in double
/// precision (a float sum of 1/60 s frames drifts by half a minute over a few hours of play); the values
/// game code reads are handed out as floats.
/// </summary>
public sealed class TimeState
{
    private float timeScale = 1f;
    private double time, unscaledTime, fixedTime, timeBeforeFrame;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 50f;
    public float Time => (float)time;
    public float UnscaledTime => (float)unscaledTime;
    public float FixedTime => (float)fixedTime;
    /// <summary>Scaled seconds since the start, unrounded.</summary>
    public double TimeExact => time;
    /// <summary>Unscaled seconds since the start, unrounded.</summary>
    public double UnscaledTimeExact => unscaledTime;
    public double FixedTimeExact => fixedTime;
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public float MaxDeltaTime { get; set; } = 0.3333333f;
    internal bool InFixedStep { get; set; }
    internal float FixedAccumulator { get; set; }
    public int FixedStepsThisFrame { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Set once the frame's physics steps have begun: the frame's scaled time is spent from then on.</summary>
    internal bool FrameMoved { get; set; }

    /// <summary>
    /// Stops the world from this frame on: the time scale goes to 0 and, when called from an input handler
    /// (before the frame's physics steps), the frame's scaled time is taken back as well, so the world stays
    /// exactly as the last frame left it. Photo mode stops everything the moment its key comes in.
    /// </summary>
    public void StopFromThisFrame()
    {
        TimeScale = 0f;
        if (FrameMoved) return;
        time = timeBeforeFrame;
        DeltaTime = 0f;
    }

    internal void BeginFrame(float unscaled)
    {
        if (!float.IsFinite(unscaled) || unscaled < 0) unscaled = 0;
        RealtimeSinceStartup += unscaled;
        if (unscaled > MaxDeltaTime) unscaled = MaxDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        unscaledTime += unscaled;
        DeltaTime = unscaled * timeScale;
        timeBeforeFrame = time;
        time += DeltaTime;
        FrameMoved = false;
    }

    internal void AdvanceFixedTime() => fixedTime += FixedDeltaTime;
}

/// <summary>Time of the runtime stepping on this thread.</summary>
public static class Time
{
    private static TimeState S => GameRuntime.Current.TimeState;

    /// <summary>Scaled seconds of this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float TimeSinceStart => S.InFixedStep ? S.FixedTime : S.Time;
    public static float UnscaledTime => S.UnscaledTime;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
}
