using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The day clock: whole days plus the fraction of the current one. For now it only counts; light,
/// fog, sky and the day/night rules arrive with the world clock.
/// </summary>
public class DayNightSurvival : Behaviour
{
    /// <summary>Days since the start; the fraction is the time of day (0.5 is noon).</summary>
    public double stime = 0.3;

    public int Day => (int)Math.Floor(stime);
    public double TimeOfDay => stime - Math.Floor(stime);

    /// <summary>Adds <paramref name="tm"/> days (a whole day is 1.0).</summary>
    public void AddTime(double tm) => stime += tm;

    public int UpdateCount { get; private set; }

    /// <summary>Brings everything the clock drives in line with the time.</summary>
    public void UpdateTime() => UpdateCount++;
}
