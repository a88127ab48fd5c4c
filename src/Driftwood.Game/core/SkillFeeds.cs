using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Feeds the counter skills from play, by watching the player's values from frame to frame: health regained
/// raises Health, satiety restored (only eating restores it) raises Starve, and energy spent while running
/// raises Stamina. Counters run in hundreds of points. Nothing counts outside play (pause, sleep's fade to
/// a loaded game, the end of a game): the values it sees then become the new starting point.
/// </summary>
public sealed class SkillFeeds : Behaviour
{
    public PlayerData? pd;
    public SkillController? skills;
    public FirstPersonController? fps;

    private bool primed;
    private float health, fulness, energy;

    protected override void OnStart()
    {
        pd ??= Object.Runtime.Instance<PlayerData>();
        skills ??= Object.Runtime.Instance<SkillController>();
        fps ??= Object.Runtime.Instance<FirstPersonController>();
    }

    protected override void OnUpdate()
    {
        if (pd == null || skills == null) return;
        if (primed && pd.gameState == GameState.Play && Time.DeltaTime > 0)
        {
            float regained = pd.healthCurrent - health;
            if (regained > 0) skills.AddHealth(regained / 100f);
            float eaten = pd.fulnessCurrent - fulness;
            if (eaten > 0) skills.AddStarve(eaten / 100f);
            float spent = energy - pd.energyCurrent;
            if (spent > 0 && fps is { IsRunning: true }) skills.AddEnergy(spent / 100f);
        }
        primed = true;
        health = pd.healthCurrent;
        fulness = pd.fulnessCurrent;
        energy = pd.energyCurrent;
    }
}
