using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Skills;

/// <summary>Steps, levels, points, counters, the wear factor and the loot bonus on the shipped skill list.</summary>
public class SkillRuleTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly SkillController sc;

    public SkillRuleTests()
    {
        GameRandom.Use(host.Rt, 5);
        sc = new SceneObject("Skills").AddComponent<SkillController>();
        var list = SkillList.Load(Path.Combine(DataFolders.DefaultReadOnlyPath(), SkillList.FileName), new PlaceholderItemArt());
        foreach (var e in list) sc.skills.Add(new SkillController.Skill { name = e.Name, skillType = e.Skill });
    }

    public void Dispose() => host.Dispose();

    private SkillController.Skill Skill(Core.Skills s) => sc.GetSkill(s)!;

    [Theory]
    [InlineData(0, 8, 4, 1, 2)]      // just over the cap: the rest stays
    [InlineData(0, 0, 30, 1, 20)]    // one level a call, however many steps
    [InlineData(3, 0, 39, 3, 39)]    // one short of the cap
    [InlineData(9, 230, 10, 10, 5)]  // the last level
    [InlineData(10, 5, 500, 10, 505)] // at the top the steps pile up and nothing else happens
    public void Steps_raise_at_most_one_level_a_call_and_stop_at_level_10(int level, int steps, int add, int expectLevel, int expectSteps)
    {
        var s = Skill(Core.Skills.Lumbering);
        s.level = level; s.steps = steps;
        sc.AddStep(Core.Skills.Lumbering, add);
        Assert.Equal((expectLevel, expectSteps), (s.level, s.steps));
        // each level earned in play gives one point
        Assert.Equal(expectLevel - level, sc.availibleSkills);
    }

    [Theory]
    [InlineData(Core.Skills.Mining, 0, 0, 0, 0)]    // no point: nothing happens
    [InlineData(Core.Skills.Mining, 1, 0, 0, 10)]   // a point buys 10 steps; the level it buys gives none back
    [InlineData(Core.Skills.Mining, 3, 2, 0, 10)]
    [InlineData(Core.Skills.Health, 1, 1, 0, 0)]    // counter skills take no points
    [InlineData(Core.Skills.Stamina, 1, 1, 0, 0)]
    [InlineData(Core.Skills.Starve, 1, 1, 0, 0)]
    public void A_point_buys_ten_steps_of_a_stepped_skill_and_nothing_without_a_point(Core.Skills skill, int points, int pointsLeft, int expectLevelGain, int expectSpent)
    {
        sc.availibleSkills = points;
        var s = Skill(skill);
        sc.SpendPoint(skill);
        Assert.Equal(pointsLeft, sc.availibleSkills);
        if (expectSpent > 0) Assert.Equal(1, s.level); // 10 steps leave level 0
        else Assert.Equal((expectLevelGain, 0), (s.level, s.steps));
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(5, 0.665f)]
    [InlineData(10, 0.33f)]
    public void The_wear_factor_falls_from_1_to_a_third_over_ten_levels(int level, float expected)
    {
        Skill(Core.Skills.Crafting).level = level;
        Assert.Equal(expected, sc.Get3xValue(Core.Skills.Crafting), 4);
    }

    [Theory]
    // counter skill, value fed, start level → level, steps, points
    [InlineData(Core.Skills.Health, 0.1f, 0, 0, 10, 0)]
    [InlineData(Core.Skills.Health, 0.3f, 0, 1, 5, 1)]     // 0.25 makes a level; the rest shows as steps
    [InlineData(Core.Skills.Starve, 0.26f, 4, 5, 1, 1)]
    [InlineData(Core.Skills.Stamina, 0.5f, 0, 0, 50, 0)]   // stamina needs a whole 1.0
    [InlineData(Core.Skills.Stamina, 1.2f, 0, 1, 20, 1)]
    [InlineData(Core.Skills.Health, 0.3f, 10, 10, 30, 0)]  // counter skills stop at level 10 too
    public void Counter_skills_rise_from_what_play_feeds_them(Core.Skills skill, float fed, int level, int expectLevel, int expectSteps, int expectPoints)
    {
        var s = Skill(skill);
        s.level = level;
        switch (skill)
        {
            case Core.Skills.Health: sc.AddHealth(fed); break;
            case Core.Skills.Stamina: sc.AddEnergy(fed); break;
            default: sc.AddStarve(fed); break;
        }
        Assert.Equal((expectLevel, expectSteps, expectPoints), (s.level, s.steps, sc.availibleSkills));
    }

    private static List<Loot> Fresh() => new() { new(ItemType.Wood, 2, 3), new(ItemType.Stone, 1, 1) };

    private static int Changes(List<Loot> list) => list[0].minCount - 2 + list[1].minCount - 1;

    [Fact]
    public void At_level_0_the_loot_is_never_changed()
    {
        for (int i = 0; i < 2000; i++)
        {
            var list = Fresh();
            sc.ModifyLoot(list, Core.Skills.Lumbering, add: true);
            Assert.Equal(0, Changes(list));
        }
    }

    [Theory]
    // level, then the share of draws with 0, 1, 2 and 3 changes (percent)
    [InlineData(1, 36.0, 64.0, 0.0, 0.0)]
    [InlineData(3, 84 * 0.68 * 0.36, 84 * 0.68 * 0.64, 84 * 0.32, 16.0)]
    [InlineData(9, 99 * 0.98 * 0.96 * 0.92 * 0.84 * 0.68 * 0.36, 0, 0, 0)] // levels 8 to 10 draw as level 7 at best
    public void The_loot_bonus_tries_each_level_from_the_skills_down_with_its_own_chance(int level, double none, double one, double two, double three)
    {
        Skill(Core.Skills.Mining).level = level;
        const int draws = 20000;
        var seen = new int[12];
        for (int i = 0; i < draws; i++)
        {
            var list = Fresh();
            sc.ModifyLoot(list, Core.Skills.Mining, add: true);
            Assert.Equal(list[0].minCount - 2, list[0].maxCount - 3); // min and max move together
            seen[Changes(list)]++;
        }
        Assert.Equal(none, 100.0 * seen[0] / draws, 1.5);
        if (level <= 3)
        {
            Assert.Equal(one, 100.0 * seen[1] / draws, 1.5);
            Assert.Equal(two, 100.0 * seen[2] / draws, 1.5);
            Assert.Equal(three, 100.0 * seen[3] / draws, 1.5);
        }
        else Assert.Equal(0, seen[8] + seen[9] + seen[10] + seen[11]);
    }

    [Fact]
    public void A_building_discount_never_takes_a_cost_below_nothing()
    {
        Skill(Core.Skills.Building).level = 7;
        var list = new List<Loot> { new(ItemType.Wood, 1, 1) };
        for (int i = 0; i < 200; i++) sc.ModifyLoot(list, Core.Skills.Building, add: false);
        Assert.Equal((0, 0), (list[0].minCount, list[0].maxCount));
    }
}
