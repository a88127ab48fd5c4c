using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>When a creature may come out: at any time, by day or by night.</summary>
public enum DayTime { AllDay = 0, Day = 1, Night = 2 }

/// <summary>
/// The world clock. The sun angle <see cref="stime"/> turns through a full circle (0 is noon, 180 midnight with
/// the usual offset); from it come the hour and minute, the day counter, the light fraction <see cref="time"/>
/// and, through the island's one table of looks, the sun, the ambient light, the fog and the sky. A day lasts
/// 360 / <see cref="speed"/> seconds of play: 20 minutes at 0.3 degrees a second. A new game starts at 08:00.
/// </summary>
public class DayNightSurvival : Behaviour
{
    /// <summary>Degrees a second that make a day of 20 minutes of play.</summary>
    public const float DaySpeed = 360f / (20f * 60f);
    /// <summary>The sun angle a new game starts at: 08:00 with the usual offset.</summary>
    public const float NewGameAngle = 300f;
    /// <summary>Keys of the saved day number and sun angle.</summary>
    public const string DayKey = "Day", AngleKey = "daytime";
    /// <summary>The light fraction from which on it counts as day.</summary>
    public const float DayThreshold = 0.3f;

    /// <summary>Day number, from 1.</summary>
    public int currentDay = 1;
    /// <summary>Degrees of sun angle a second.</summary>
    public float speed = DaySpeed;
    /// <summary>Light fraction: 1 full day (angle 0), 0 full night (angle 180).</summary>
    public float time = 1f;
    /// <summary>Sun angle in degrees, 0 to 360.</summary>
    public float stime = NewGameAngle;
    /// <summary>Seconds between recomputations of everything the clock drives (0: every frame).</summary>
    public float updateTimeEvery = 0.1f;
    /// <summary>Degrees added to the angle before the clock is read: 180 puts noon at angle 0.</summary>
    public int offsetDayInGrad = 180;
    /// <summary>The hour (0–23) and minute (0–59), and the hour before the last recomputation.</summary>
    public int h, m, prevh;
    public float updateTimer = 0.1f;

    /// <summary>What the clock lights (found in the scene when not set), and the text that shows the day.</summary>
    public TimeOfDayLook? look;
    public UiText? dayCounter;

    /// <summary>The sun and ambient colours of the last recomputation.</summary>
    public Color sunColor, ambColor;

    // the day and night ends of the one table of looks
    public Color colorDay => SkyLooks.Day.Sun;
    public Color colorNight => SkyLooks.Night.Sun;
    public Color colorAmbDay => SkyLooks.Day.Ambient;
    public Color colorAmbNight => SkyLooks.Night.Ambient;
    public Color fogDayColor => SkyLooks.Day.Fog;
    public Color fogNightColor => SkyLooks.Night.Fog;
    public float maxIntensity => SkyLooks.MaxIntensity;

    private bool countDays = true;
    private int shownDay = -1;

    public static DayNightSurvival? Instance => GameRuntime.Current.Instance<DayNightSurvival>();

    /// <summary>The time of day the angle reads as: 0 midnight, 0.25 six in the morning, 0.5 noon.</summary>
    public float DayFraction
    {
        get
        {
            float a = (stime + offsetDayInGrad) % 360f;
            if (a < 0) a += 360f;
            return a / 360f;
        }
    }

    /// <summary>Day while the light fraction is at least 0.3, night below it.</summary>
    public DayTime CurrentDayTime => time >= DayThreshold ? DayTime.Day : DayTime.Night;

    /// <summary>Whether a moment of <paramref name="kind"/> is now (<see cref="DayTime.AllDay"/> always is).</summary>
    public bool Is(DayTime kind) => kind == DayTime.AllDay || kind == CurrentDayTime;

    /// <summary>"DAY 3".</summary>
    public string DayText { get; private set; } = "DAY 1";

    protected override void OnStart()
    {
        look ??= Object.Runtime.Instance<TimeOfDayLook>();
        h = HourAt(stime);
        UpdateTime();
    }

    protected override void OnUpdate() => Tick(Time.DeltaTime);

    /// <summary>One frame of the clock: the angle moves on (restarting at 0 past 360) and, every <see cref="updateTimeEvery"/>, all it drives follows.</summary>
    public void Tick(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        stime += dt * speed;
        if (stime > 360f) stime = 0f;
        updateTimer += dt;
        if (updateTimer >= updateTimeEvery) UpdateTime();
    }

    /// <summary>Moves the clock on by <paramref name="tm"/> days (a whole day is 1.0, 360 degrees); the next recomputation shows it.</summary>
    public void AddTime(double tm)
    {
        if (!double.IsFinite(tm)) return;
        stime += (float)(tm * 360.0);
        if (stime > 360f) stime -= 360f;
    }

    /// <summary>The hour the clock reads at an angle, as <see cref="UpdateTime"/> reads it.</summary>
    public int HourAt(float angle) => ReadClock(angle).h;

    private (int h, int m) ReadClock(float angle)
    {
        // cut to whole degrees first: each degree is 4 minutes
        int deg = (int)(angle + offsetDayInGrad) % 360;
        if (deg < 0) deg += 360;
        float q = deg / 15f;
        int hour = (int)MathF.Floor(q);
        int minute = (int)(q * 60f) - 60 * hour;
        return (hour, minute);
    }

    /// <summary>Recomputes the clock, the day counter, the light, the fog and the sky at once.</summary>
    public void UpdateTime()
    {
        updateTimer = 0;
        prevh = h;
        if (!float.IsFinite(stime)) stime = NewGameAngle;
        (h, m) = ReadClock(stime);
        if (h < prevh && countDays)
        {
            // the clock passed midnight
            currentDay += 1;
            Object.Runtime.Instance<LootJournal>()?.AddText(currentDay + " days");
        }
        if (currentDay != shownDay)
        {
            shownDay = currentDay;
            DayText = "DAY " + currentDay;
        }
        if (dayCounter != null && !ReferenceEquals(dayCounter.Text, DayText)) dayCounter.Text = DayText;

        time = MathF.Abs((stime - 180f) / 180f);
        if (time > 1f) time = 1f;
        if (look != null && look.IsAlive)
        {
            look.TimeOfDay = DayFraction;
            look.Apply();
        }
        var rs = Object.Runtime.RenderSettings;
        sunColor = rs.Sun?.Color ?? Color.Lerp(colorNight, colorDay, time);
        ambColor = rs.AmbientColor;
    }

    /// <summary>The fog for the current light (the underwater look hands the fog back through this).</summary>
    public void UpdateFog() => look?.UpdateFog();

    /// <summary>Sets the clock to a time of day (0 midnight, 0.5 noon) without counting a day, and lights it.</summary>
    public void SetTimeOfDay(float dayFraction)
    {
        if (!float.IsFinite(dayFraction)) return;
        float f = dayFraction - MathF.Floor(dayFraction);
        float a = (f * 360f - offsetDayInGrad) % 360f;
        stime = a < 0 ? a + 360f : a;
        countDays = false;
        UpdateTime();
        countDays = true;
    }

    /// <summary>The quadratic ease in and out.</summary>
    public static float EaseInOut(float time, float startTime, float changeValue, float duration)
    {
        float u = time / (duration / 2f);
        if (u < 1f) return changeValue / 2f * u * u + startTime;
        return -changeValue / 2f * ((u - 1f) * (u - 3f) - 1f) + startTime;
    }
}
