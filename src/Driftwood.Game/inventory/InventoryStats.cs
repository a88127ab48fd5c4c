using System.Globalization;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The player's vital numbers on the inventory screen (health, energy, food, oxygen and coins), filled when
/// the screen shows and again every <see cref="TIMER_INTERVAL"/> seconds while it stays up. Any label may be
/// left out.
/// </summary>
public class InventoryStats : Behaviour
{
    public const float TIMER_INTERVAL = 3.0f;

    public UiText? Health;
    public UiText? Energy;
    public UiText? Food;
    public UiText? Oxygen;
    public UiText? Gold;

    /// <summary>Seconds since the numbers were last filled; counts only while the screen is shown.</summary>
    public float timer;

    protected override void OnEnable()
    {
        UpdateStats();
        timer = 0f;
    }

    protected override void OnDisable() => timer = 0f;

    protected override void OnUpdate()
    {
        timer += Time.DeltaTime;
        if (timer <= TIMER_INTERVAL) return;
        timer = 0f;
        UpdateStats();
    }

    public void UpdateStats()
    {
        var pd = Object.Runtime.Instance<PlayerData>();
        if (pd == null) return;
        Fill(0, Health, pd.healthCurrent, pd.healthMax);
        Fill(1, Energy, pd.energyCurrent, pd.energyMax);
        Fill(2, Food, pd.fulnessCurrent, pd.fulnessMax);
        Fill(3, Oxygen, pd.oxygenCurrent, pd.oxygenMax);
        if (Gold != null && (shownGold != pd.scores || Gold.Text.Length == 0))
        {
            shownGold = pd.scores;
            Gold.Text = pd.scores.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"84/100": the current value cut to a whole number over the maximum in its shortest form.</summary>
    public static string Pair(float current, float max)
    {
        return Whole(current).ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    // what each label shows now: a refresh that finds the same numbers writes (and allocates) nothing
    private readonly (long current, float max)[] shown = new (long, float)[4];
    private int shownGold = int.MinValue;

    private void Fill(int i, UiText? label, float current, float max)
    {
        if (label == null) return;
        long whole = Whole(current);
        if (shown[i] == (whole, max) && label.Text.Length > 0) return;
        shown[i] = (whole, max);
        label.Text = CachedPair(whole, max) ?? Pair(current, max);
    }

    // every "n/max" of a whole maximum made at once, so a number ticking down while the window is open
    // allocates nothing; shared by all games of the process, the strings never change
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string[]> pairs = new();

    private static string? CachedPair(long whole, float max)
    {
        if (max != MathF.Floor(max) || max < 1 || max > 10000 || whole < 0 || whole > max) return null;
        var all = pairs.GetOrAdd((int)max, static m =>
        {
            var a = new string[m + 1];
            for (int v = 0; v <= m; v++) a[v] = Pair(v, m);
            return a;
        });
        return all[whole];
    }

    private static long Whole(float v) => float.IsFinite(v) ? (long)Math.Clamp((double)v, -1e15, 1e15) : 0;
}
