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
        Fill(Health, pd.healthCurrent, pd.healthMax);
        Fill(Energy, pd.energyCurrent, pd.energyMax);
        Fill(Food, pd.fulnessCurrent, pd.fulnessMax);
        Fill(Oxygen, pd.oxygenCurrent, pd.oxygenMax);
        if (Gold != null) Gold.Text = pd.scores.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"84/100": the current value cut to a whole number over the maximum in its shortest form.</summary>
    public static string Pair(float current, float max)
    {
        long whole = float.IsFinite(current) ? (long)Math.Clamp((double)current, -1e15, 1e15) : 0;
        return whole.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    private static void Fill(UiText? label, float current, float max)
    {
        if (label != null) label.Text = Pair(current, max);
    }
}
