using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>How a run of frames went: its median and its 95th-percentile frame time, in milliseconds.</summary>
public readonly record struct FrameStats(float MedianMs, float P95Ms)
{
    /// <summary>Frames a second the median frame stands for.</summary>
    public float Fps => MedianMs > 0 ? 1000f / MedianMs : 0f;

    /// <summary>The stats of <paramref name="count"/> frame times in seconds (sorts a copy into <paramref name="scratch"/>).</summary>
    public static FrameStats Of(float[] seconds, int count, float[] scratch)
    {
        if (count <= 0) return new FrameStats(float.PositiveInfinity, float.PositiveInfinity);
        Array.Copy(seconds, scratch, count);
        Array.Sort(scratch, 0, count);
        float median = count % 2 == 1 ? scratch[count / 2] : (scratch[count / 2 - 1] + scratch[count / 2]) * 0.5f;
        float p95 = scratch[Math.Min(count - 1, (int)MathF.Round(0.95f * (count - 1)))];
        return new FrameStats(median * 1000f, p95 * 1000f);
    }
}

/// <summary>
/// The choice of a view distance from frame times measured at the distances of <see cref="Distances"/>. A
/// distance holds 60 frames a second when its median frame fits a 60th of a second (with a hair of room, as a
/// screen that syncs at 60 Hz shows frames of 16.6 to 16.8 ms) and its slow frames, the 95th percentile, stay
/// within 20 ms: the bar the render benchmark sets. The longest distance that holds wins; when none does, the
/// shortest is the best the machine can do.
/// </summary>
public static class ViewDistanceChoice
{
    public static readonly float[] Distances = { 60, 80, 100, 125, 150, 200 };
    public const float MedianLimitMs = 17f;
    public const float P95LimitMs = 20f;

    public static bool Holds(FrameStats s) => s.MedianMs <= MedianLimitMs && s.P95Ms <= P95LimitMs;

    /// <summary>The longest measured distance that holds 60 fps, else the shortest measured (or of the table).</summary>
    public static float Choose(IReadOnlyList<(float Distance, FrameStats Stats)> measured)
    {
        float best = float.NaN, shortest = float.PositiveInfinity;
        foreach (var (d, s) in measured)
        {
            if (!float.IsFinite(d) || d <= 0) continue;
            shortest = Math.Min(shortest, d);
            if (Holds(s) && (float.IsNaN(best) || d > best)) best = d;
        }
        if (!float.IsNaN(best)) return best;
        return float.IsFinite(shortest) ? shortest : Distances[0];
    }
}

/// <summary>
/// Fits the view distance to the machine: on the first launch (no distance fitted or chosen yet) and from the
/// settings window's button. It measures the real frame time for up to ten seconds while the game goes on as
/// usual (the player keeps playing; nothing waits on it): a share of the ten seconds at each distance of the
/// table, the longest first, stopping at the first that holds 60 fps; then it keeps that distance in the
/// settings and says what it picked. A distance the player sets meanwhile wins and ends the fit.
/// </summary>
public sealed class ViewDistanceFit : Behaviour
{
    public const string ObjectName = "ViewDistanceFit";
    public const float MeasureSeconds = 10f;
    /// <summary>Frames just after a switch carry the new distance's first uploads; they are not counted.</summary>
    public const float SettleSeconds = 0.25f;
    /// <summary>Seconds after the island appears before a first-launch fit begins (the loading hitch has passed).</summary>
    public const float StartDelaySeconds = 2f;
    public const float MessageSeconds = 8f;

    public UiText? line;

    public bool Running { get; private set; }
    /// <summary>What the fit said last ("View distance set to 150 m — 72 fps measured"), or null.</summary>
    public string? Message { get; private set; }
    public float? Picked { get; private set; }

    private readonly List<(float Distance, FrameStats Stats)> measured = new();
    private readonly float[] samples = new float[4096];
    private readonly float[] scratch = new float[4096];
    private int count;
    private int candidate;
    private float atCandidate;
    private float startIn = -1;
    private float messageLeft;
    private float previous;

    public static ViewDistanceFit? Instance => GameRuntime.Current.Instance<ViewDistanceFit>();

    /// <summary>A first launch fits the view distance: a player at the keys, in a window, with no distance set yet.</summary>
    public static bool FitsAtStart(GameSettings? settings, LaunchInfo? launch) =>
        settings != null && !settings.ViewDistanceTuned && launch is { Headless: false, Scripted: false };

    private float Share => MeasureSeconds / ViewDistanceChoice.Distances.Length;

    protected override void OnStart()
    {
        var rt = Object.Runtime;
        if (FitsAtStart(rt.Services.Get<GameSettings>(), rt.Services.Get<LaunchInfo>())) startIn = StartDelaySeconds;
        rt.Automation.AddDumpSection("viewDistanceFit", r => r.Instance<ViewDistanceFit>() is { } f
            ? new JsonObject { ["running"] = f.Running, ["picked"] = f.Picked, ["message"] = f.Message }
            : null);
    }

    /// <summary>Starts measuring now (the settings window's button); a fit already running starts over.</summary>
    public void Begin()
    {
        var rs = Object.Runtime.RenderSettings;
        if (!Running) previous = rs.ViewDistance;
        startIn = -1;
        Running = true;
        measured.Clear();
        Picked = null;
        candidate = ViewDistanceChoice.Distances.Length - 1;
        StartCandidate();
        Show("Fitting the view distance to this machine…", float.PositiveInfinity);
        Log.Info("View distance: measuring the frame time to fit it to this machine");
    }

    /// <summary>Finds the scene's fitter (or makes one, as in the menu) and starts it.</summary>
    public static ViewDistanceFit Start(GameRuntime rt)
    {
        var fit = rt.Instance<ViewDistanceFit>() ?? Build();
        fit.Begin();
        return fit;
    }

    private void StartCandidate()
    {
        count = 0;
        atCandidate = 0;
        Object.Runtime.RenderSettings.ViewDistance = ViewDistanceChoice.Distances[candidate];
    }

    protected override void OnUpdate()
    {
        var rt = Object.Runtime;
        float real = rt.Services.Get<IFrameClock>()?.LastFrameSeconds ?? Time.UnscaledDeltaTime;
        if (startIn >= 0)
        {
            startIn -= Time.UnscaledDeltaTime;
            if (startIn < 0) Begin();
        }
        if (messageLeft > 0 && !float.IsPositiveInfinity(messageLeft))
        {
            messageLeft -= Time.UnscaledDeltaTime;
            if (messageLeft <= 0) Show(null, 0);
        }
        if (!Running) return;
        if (rt.RenderSettings.ViewDistance != ViewDistanceChoice.Distances[candidate])
        {
            // the player moved the slider meanwhile: that distance is theirs
            Running = false;
            Show(null, 0);
            Log.Info($"View distance: fitting stopped, {rt.RenderSettings.ViewDistance:0} m was chosen");
            return;
        }
        atCandidate += Time.UnscaledDeltaTime;
        if (atCandidate > SettleSeconds && float.IsFinite(real) && real > 0 && count < samples.Length) samples[count++] = real;
        if (atCandidate < Share) return;

        var stats = FrameStats.Of(samples, count, scratch);
        measured.Add((ViewDistanceChoice.Distances[candidate], stats));
        Log.Info($"View distance {ViewDistanceChoice.Distances[candidate]:0} m: median {stats.MedianMs:0.0} ms, 95th percentile {stats.P95Ms:0.0} ms over {count} frames");
        if (!ViewDistanceChoice.Holds(stats) && candidate > 0)
        {
            candidate--;
            StartCandidate();
            return;
        }
        Finish();
    }

    private void Finish()
    {
        var rt = Object.Runtime;
        Running = false;
        float pick = ViewDistanceChoice.Choose(measured);
        var at = measured.Find(m => m.Distance == pick).Stats;
        Picked = pick;
        rt.RenderSettings.ViewDistance = pick;
        var settings = rt.Services.Get<GameSettings>();
        if (settings != null)
        {
            settings.ViewDistance = pick;
            settings.ViewDistanceTuned = true;
            settings.Save(rt.Log);
        }
        var text = $"View distance set to {pick:0} m — {at.Fps:0} fps measured";
        if (!ViewDistanceChoice.Holds(at)) text += ", the shortest: no longer view holds 60 fps here";
        Message = text;
        Show(text, MessageSeconds);
        Log.Info(text);
    }

    protected override void OnDestroy()
    {
        // a fit cut short (the scene left) puts back the distance it found
        if (Running) Object.Runtime.RenderSettings.ViewDistance = previous;
    }

    private void Show(string? text, float seconds)
    {
        messageLeft = seconds;
        if (line == null) return;
        line.Text = text ?? "";
        line.Object.Transform.Parent?.Object.SetActive(text != null);
    }

    /// <summary>The fitter and its line at the top of the screen, hidden until it has something to say.</summary>
    public static ViewDistanceFit Build()
    {
        var canvas = UiFactory.Canvas(ObjectName + "Canvas", sortOrder: 60).Object;
        var strip = UiFactory.Image(canvas, "ViewDistanceLine", Color.FromBytes(0x1C, 0x24, 0x2B).WithAlpha(0.85f), new(0.5f, 1f), new(0, -255), new(1100, 70));
        strip.RaycastTarget = false;
        var text = UiFactory.Text(strip.Object, "Text", "", 34, Color.White, TextAnchor.MiddleCenter, 12);
        text.BestFit = true; text.MinSize = 18; text.MaxSize = 34;
        strip.Object.SetActive(false);
        var fit = new SceneObject(ObjectName).AddComponent(new ViewDistanceFit { line = text });
        return fit;
    }
}
