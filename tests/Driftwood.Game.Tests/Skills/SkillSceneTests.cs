/*
 * Drives the skill system through a whole play scene: key presses and taps for the windows, seeded
 * preferences for loading, SaveAll and Restart for the save, and changes to the player's data for
 * the counters. Each test makes its own PlayScene, and Sc and Window look up the live controller
 * and window in it. Counters hold fractions, where 0.01 shows as one step; Health and Starve gain
 * a level at 0.25, Stamina at 1.0.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Skills;

/// <summary>The skills on the real island: the window, spending a point, the save and the counters fed by play.</summary>
public class SkillSceneTests
{
    private static SkillController Sc(PlayScene play) => play.Rt.Instance<SkillController>()!;
    private static SkillWindow Window(PlayScene play) => play.Rt.Instance<SkillWindow>()!;
    /// <summary>
    /// Searches inactive objects too, so a label in a closed window is found, and strips the markup
    /// tags so that only the words are compared. First throws when no label has the name.
    /// </summary>
    private static string Text(PlayScene play, string name) =>
        Logger.StripTags(play.Rt.FindObjectsOfType<UiText>(true).First(t => t.Object.Name == name).Text);

    [Fact]
    public void K_opens_the_skill_window_a_tap_on_a_row_spends_a_point_and_Esc_closes_it()
    {
        // The preference is set through the scene's setup callback, so the controller loads the
        // two points at its start.
        using var play = new PlayScene(p => p.SetInt("AvailibleSkills", 2));
        var sc = Sc(play);
        Assert.Equal(13, sc.skills.Count);
        Assert.False(Window(play).IsOpen);

        play.Press(Key.K);
        Assert.True(Window(play).IsOpen);
        Assert.False(play.Rt.Input.WorldInputEnabled);
        Assert.Equal("Skill points: 2", Text(play, SkillWindow.PointsName));
        Assert.Equal(13, play.Rt.FindObjectsOfType<SkillRow>().Count());
        Assert.Equal("100/100", sc.healthStatText!.Text);

        play.Tap(SkillWindow.RowPrefix + "Mining");
        var mining = sc.GetSkill(Core.Skills.Mining)!;
        // The point buys 10 steps, just what level 0 needs, so Mining ends at level 1 with 0
        // steps. A bought level earns no point back, which leaves 2 - 1 = 1.
        Assert.Equal((1, 0, 1), (mining.level, mining.steps, sc.availibleSkills));
        Assert.Equal("Skill points: 1", Text(play, SkillWindow.PointsName));
        // the bar now counts toward level 2
        Assert.Equal(15f, mining.row!.bar.Max);
        Assert.Equal("1", mining.row.level!.Text);

        play.Tap(SkillWindow.RowPrefix + "Health"); // a counter skill's row takes no point
        Assert.Equal(1, sc.availibleSkills);

        play.Press(Key.Escape);
        Assert.False(Window(play).IsOpen);
        Assert.True(play.Rt.Input.WorldInputEnabled);
        Assert.False(play.Rt.Instance<PauseMenu>()!.IsOpen); // the Esc was the window's
    }

    [Fact]
    public void The_backpack_window_has_a_Skills_button_and_the_backpack_stays_under_the_skill_window()
    {
        using var play = new PlayScene();
        play.Press(Key.Tab);
        Assert.True(play.Windows.BackpackOpen);
        play.Tap(SkillWindow.BackpackButtonName);
        Assert.True(Window(play).IsOpen);
        // One Esc may close only the top window. If it closed both, the backpack check below would
        // fail.
        play.Press(Key.Escape);
        Assert.False(Window(play).IsOpen);
        Assert.True(play.Windows.BackpackOpen);
        Assert.False(play.Rt.Input.WorldInputEnabled); // the backpack still holds the world
        play.Press(Key.Escape);
        Assert.False(play.Windows.BackpackOpen);
        Assert.True(play.Rt.Input.WorldInputEnabled);
    }

    [Fact]
    public void K_opens_nothing_over_the_pause_window()
    {
        using var play = new PlayScene();
        play.Press(Key.Escape);
        Assert.True(play.Rt.Instance<PauseMenu>()!.IsOpen);
        play.Press(Key.K);
        Assert.False(Window(play).IsOpen);
    }

    /// <summary>
    /// The seeded Health steps differ on purpose from what the counter would give: 0.1 reads as 10
    /// steps, but 17 were saved and must stay. Starve's 0.3 is past 0.25, so it turns into one
    /// level with 0.05 left over, shown as 5 steps.
    /// </summary>
    [Fact]
    public void At_start_the_counter_skills_keep_their_loaded_steps()
    {
        using var play = new PlayScene(p =>
        {
            p.SetInt("skillHealthLevel", 2);
            p.SetInt("skillHealthStep", 17);      // more than its counter says: the save holds both
            p.SetFloat("skillHealthCounter", 0.1f);
            p.SetInt("skillStaminaStep", 40);
            p.SetFloat("skillEnergyCounter", 0.4f);
            p.SetFloat("skillStarveCounter", 0.3f); // past its threshold: it becomes a level
        });
        var sc = Sc(play);
        Assert.Equal((2, 17), (sc.GetSkill(Core.Skills.Health)!.level, sc.GetSkill(Core.Skills.Health)!.steps));
        Assert.Equal(40, sc.GetSkill(Core.Skills.Stamina)!.steps);
        var starve = sc.GetSkill(Core.Skills.Starve)!;
        Assert.Equal((1, 5), (starve.level, starve.steps));
        Assert.Equal(0.05f, sc.starveCounter, 4);
    }

    [Fact]
    public void Skills_points_and_counters_come_back_after_a_restart()
    {
        using var play = new PlayScene();
        var sc = Sc(play);
        // Level 0 needs 10 steps, so 12 make level 1 with 2 left and earn the single point
        // expected after the restart. Cooking's 3 steps and the 0.12 of Health stay below a level
        // and earn none.
        sc.AddStep(Core.Skills.Lumbering, 12);
        sc.AddStep(Core.Skills.Cooking, 3);
        sc.AddHealth(0.12f);
        play.Gm.saver!.SaveAll();

        play.Restart();
        // Looked up again so that the checks read the restarted scene's controller, not the one
        // the steps were added to.
        sc = Sc(play);
        Assert.Equal((1, 2), (sc.GetSkill(Core.Skills.Lumbering)!.level, sc.GetSkill(Core.Skills.Lumbering)!.steps));
        Assert.Equal(3, sc.GetSkill(Core.Skills.Cooking)!.steps);
        Assert.Equal(1, sc.availibleSkills);
        Assert.Equal(0.12f, sc.healthCounter, 4);
        Assert.Equal(12, sc.GetSkill(Core.Skills.Health)!.steps);
    }

    [Fact]
    public void Health_regained_satiety_restored_and_energy_spent_running_feed_the_counter_skills()
    {
        using var play = new PlayScene();
        var sc = Sc(play);
        var pd = play.Gm.playerData!;
        // The drop has to be seen by a frame first, so that the later rise is measured from 50 and
        // 40 and not from the starting values.
        pd.healthCurrent = 50; pd.fulnessCurrent = 40;
        play.Step(2);
        Assert.Equal(0f, sc.healthCounter); // falling values feed nothing

        // A hundred points of health make 1.0 on the counter, so 30 feed 0.3: 0.25 goes into the
        // level and 0.05 remains. Satiety rises by 10, which is 0.1 or 10 steps, so the one point
        // comes from Health alone.
        pd.healthCurrent = 80; // 30 regained: a level of Health and 5 steps toward the next
        pd.fulnessCurrent = 50;
        play.Step();
        var health = sc.GetSkill(Core.Skills.Health)!;
        Assert.Equal((1, 5), (health.level, health.steps));
        Assert.Equal(10, sc.GetSkill(Core.Skills.Starve)!.steps);
        Assert.Equal(1, sc.availibleSkills);

        // energy spent while walking is not running (its refill held still, so the counts below are whole)
        pd.energyRegenPerSecond = 0;
        pd.energyCurrent = 90;
        play.Step();
        Assert.Equal(0f, sc.energyCounter);
        play.TestHost.Hold(Key.W);
        play.TestHost.Hold(Key.LeftShift);
        // Running has to be under way before the energy drops, or the loss would count as spent at
        // rest, as in the step above.
        play.Step(3);
        Assert.True(play.Rt.Instance<FirstPersonController>()!.IsRunning);
        // 20 energy feed 0.2, shown as 20 steps; Stamina needs 1.0 for a level, so none is gained.
        pd.energyCurrent -= 20;
        play.Step();
        Assert.Equal(20, sc.GetSkill(Core.Skills.Stamina)!.steps);
    }
}
