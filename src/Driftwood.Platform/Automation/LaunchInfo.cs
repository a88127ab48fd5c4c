namespace Driftwood.Platform;

/// <summary>How this run was started (the command line), kept in <see cref="GameRuntime.Services"/> for game code that needs it.</summary>
public sealed class LaunchInfo
{
    /// <summary>The world seed asked for with --seed, or null for the game's own.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>A fixed frame length (--fixed-dt), or null when frames follow the real clock.</summary>
    public float? FixedFrameSeconds { get; init; }
    /// <summary>The run plays a script or stops by itself (--script, --frames, --seconds): no one is at the keys.</summary>
    public bool Scripted { get; init; }
}

/// <summary>
/// The real length of the frames the window shows, measured on the machine's own clock even when the game's
/// frames are of fixed length (--fixed-dt); absent without a window.
/// </summary>
public interface IFrameClock
{
    /// <summary>Seconds between the start of the last frame and the start of the one before it.</summary>
    float LastFrameSeconds { get; }
}

/// <summary>Takes a screenshot of the window after the current frame is drawn; absent when running headless.</summary>
public interface IScreenCapture
{
    void Request(string path);

    /// <summary>A picture of the window scaled down to <paramref name="width"/> × <paramref name="height"/> (the middle of the frame, cut to that shape).</summary>
    void Request(string path, int width, int height) => Request(path);

    /// <summary>
    /// Like <see cref="Request(string, int, int)"/>, but of the world's view alone, before the interface is drawn
    /// over it (a window that cannot tell the two apart gives the whole frame).
    /// </summary>
    void RequestView(string path, int width, int height) => Request(path, width, height);
}
