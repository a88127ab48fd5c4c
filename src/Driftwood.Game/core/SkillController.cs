using Driftwood.Platform;

namespace Driftwood.Game.Core;

public enum Skills
{
    Building = 1,
    Squirrel = 2,
    Fishing = 3,
    Crafting = 4,
    Clothier = 5,
    Hunting = 6,
    Lumbering = 7,
    Gunsmith = 8,
    Cooking = 9,
    Health = 10,
    Mining = 11,
    Stamina = 12,
    Starve = 13,
}

/// <summary>
/// The player's skills. For now every skill is at level 0, so loot passes through unchanged; levels,
/// steps and bonuses arrive with the skills.
/// </summary>
public class SkillController : Behaviour
{
    public static SkillController? Instance => GameRuntime.Current.Instance<SkillController>();

    /// <summary>Lets a skill raise (<paramref name="add"/>) or lower the counts of a loot list in place.</summary>
    public void ModifyLoot(List<Loot> list, Skills skill, bool add)
    {
        // level 0 changes nothing
    }
}
