/*
 * Checks how the mission controller counts quest events, moves along its chain, and loads and
 * saves progress. The nested Chain fixture builds a host, one panel per mission and the
 * controller, and runs one frame; tests then send events and compare step counts, the current
 * mission and the panels shown. Each event is offered to the whole chain, but the chain itself
 * moves at most one mission per event. Progress goes through PrefsStore under the keys
 * CurrentMission and Mission0_sm1, where both numbers count from zero.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Missions;
using Driftwood.Platform;
using Driftwood.Testing;
using static Driftwood.Game.Missions.MissionController;

namespace Driftwood.Game.Tests.Missions;

/// <summary>The chain's counting on a small fixture: a controller with a chain written here, each mission with a panel object.</summary>
public class MissionChainTests
{
    private sealed class Chain : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly MissionController Mc;

        /// <summary>
        /// Panels are assigned before the controller is added, and one frame runs before the test
        /// begins, by which time mission 0's panel is up. Shown relies on each mission having a
        /// window.
        /// </summary>
        public Chain(params Mission[] missions)
        {
            using (Host.Rt.BeginBuild())
            {
                for (int i = 0; i < missions.Length; i++) missions[i].window = new SceneObject("Panel" + i);
                Mc = new SceneObject("Missions").AddComponent(new MissionController { missions = missions.ToList() });
            }
            Host.Step();
        }

        public void Events(params Quest[] quests)
        {
            foreach (var q in quests) Mc.CheckEvent(q);
        }

        public int[] Done(int mission) => Mc.missions[mission].subMissions.Select(s => s.doneChecks).ToArray();

        /// <summary>The panels shown, by mission number.</summary>
        public int[] Shown() => Mc.missions.Select((m, i) => (m, i)).Where(p => p.m.window!.ActiveSelf).Select(p => p.i).ToArray();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The quest's own name serves as the step's text, so a fixture needs only quests and needs.
    /// </summary>
    private static Mission M(string name, params (Quest q, int need)[] subs) =>
        new() { name = name, subMissions = subs.Select(s => new SubMission { quest = s.q, needChecks = s.need, text = s.q.ToString() }).ToList() };

    [Fact]
    public void A_step_of_three_completes_on_the_third_event_and_a_fourth_changes_nothing()
    {
        // The unfinished axe step keeps the mission open, so the surplus fourth stone can be seen
        // to leave the count at 3 and the done steps at 1.
        using var c = new Chain(M("stones", (Quest.DestroyStone, 3), (Quest.CraftAxe, 1)), M("next", (Quest.CraftKnife, 1)));
        c.Events(Quest.DestroyStone, Quest.DestroyStone);
        Assert.Equal(new[] { 2, 0 }, c.Done(0));
        Assert.Equal(0, c.Mc.missions[0].doneSubmissions);
        c.Events(Quest.DestroyStone);
        Assert.Equal(1, c.Mc.missions[0].doneSubmissions);
        c.Events(Quest.DestroyStone);
        Assert.Equal(new[] { 3, 0 }, c.Done(0));
        Assert.Equal(1, c.Mc.missions[0].doneSubmissions);
        Assert.Equal(0, c.Mc.currentMission);
    }

    [Fact]
    public void Two_steps_of_one_mission_on_the_same_quest_both_count_each_event()
    {
        using var c = new Chain(M("twice", (Quest.KillAnimal, 1), (Quest.KillAnimal, 2)), M("next", (Quest.CraftKnife, 1)));
        c.Events(Quest.KillAnimal);
        // One event finishes the first step and brings the second to 1 of 2. The next leaves the
        // first capped at 1 and finishes the second, which completes the mission.
        Assert.Equal(new[] { 1, 1 }, c.Done(0));
        Assert.Equal(0, c.Mc.currentMission);
        c.Events(Quest.KillAnimal);
        Assert.Equal(new[] { 1, 2 }, c.Done(0));
        Assert.Equal(1, c.Mc.currentMission);
        Assert.Equal(new[] { 1 }, c.Shown());
    }

    [Fact]
    public void A_later_mission_done_beforehand_waits_its_turn_and_is_passed_at_the_next_event_of_any_kind()
    {
        using var c = new Chain(M("first", (Quest.CraftAxe, 1)), M("second", (Quest.CollectBox, 1)), M("third", (Quest.CraftBed, 1)));
        // The box belongs to mission 1 while the chain is still on mission 0: the count is kept,
        // but neither the current mission nor the panel changes.
        c.Events(Quest.CollectBox);
        Assert.Equal(0, c.Mc.currentMission);
        Assert.Equal(1, c.Mc.missions[1].doneSubmissions);
        Assert.Equal(new[] { 0 }, c.Shown());

        c.Events(Quest.CraftAxe);
        // Mission 1 is already done at this point, yet the chain stops on it instead of running
        // straight through to 2.
        Assert.Equal(1, c.Mc.currentMission);
        Assert.Equal(new[] { 1 }, c.Shown());

        // one mission per event: an event no step counts moves the chain past the mission already done
        c.Events(Quest.CraftRoof);
        Assert.Equal(2, c.Mc.currentMission);
        Assert.Equal(new[] { 2 }, c.Shown());
    }

    [Fact]
    public void The_last_mission_done_leaves_the_chain_on_it_with_its_panel_shown()
    {
        using var c = new Chain(M("only", (Quest.CraftBoat, 1)), M("last", (Quest.CraftBed, 1)));
        // The boat moves the chain to index 1 and the first bed completes that mission. The two
        // events after it must not push the index past the end.
        c.Events(Quest.CraftBoat, Quest.CraftBed, Quest.CraftBed, Quest.CraftBoat);
        Assert.Equal(1, c.Mc.currentMission);
        Assert.Equal(new[] { 1 }, c.Shown());
        // Skipping obeys the same limit as finishing: there is no mission after the last.
        c.Mc.SkipCurrentMission();
        Assert.Equal(1, c.Mc.currentMission);
        Assert.Equal(new[] { 1 }, c.Shown());
    }

    [Theory]
    [InlineData(5, Quest.DestroyTreeWithAxe, true)]
    [InlineData(12, Quest.CollectFish, true)]
    [InlineData(0, Quest.None, false)]
    [InlineData(99, Quest.None, false)]
    [InlineData(-1, Quest.None, false)]
    public void A_scene_event_counts_the_quest_of_its_number_and_a_number_that_is_none_counts_nothing(int number, Quest quest, bool counts)
    {
        using var c = new Chain(M("all", (Quest.DestroyTreeWithAxe, 1), (Quest.CollectFish, 1)), M("next", (Quest.CraftKnife, 1)));
        c.Mc.CheckEvent_debug(number);
        int counted = c.Mc.missions[0].subMissions.Sum(s => s.doneChecks);
        // The sum over both steps shows that exactly one was counted; the line after it shows that
        // it was the right one.
        Assert.Equal(counts ? 1 : 0, counted);
        if (counts) Assert.Equal(1, c.Mc.missions[0].subMissions.Single(s => s.quest == quest).doneChecks);
        // Only a number the enum does not define has to leave a warning.
        if (!Enum.IsDefined(typeof(Quest), number)) Assert.Contains(c.Host.Lines(LogLevel.Warning), l => l.Contains(number + " is no quest"));
    }

    /// <summary>
    /// The steps of mission 0 need 2 and 3. Saved counts are held between zero and the need, so 7
    /// and 9 load as 2 and 3, and -4 loads as 0. The saved mission is held within the chain in the
    /// same way: of three missions, 40 gives index 2 and -3 gives 0. It is not worked out from the
    /// done steps, so index 2 stands even with all counts at zero.
    /// </summary>
    public static TheoryData<string, (string key, int value)[], int, int[], int[]> SavedProgress() => new()
    {
        // what was saved, the mission the chain is on, mission 0's counts and each mission's done steps
        { "a fresh store", Array.Empty<(string, int)>(), 0, new[] { 0, 0 }, new[] { 0, 0, 0 } },
        { "Mission0_sm1 at its need", new[] { ("Mission0_sm1", 3) }, 0, new[] { 0, 3 }, new[] { 1, 0, 0 } },
        { "a count above the need is the step done", new[] { ("Mission0_sm0", 7), ("Mission0_sm1", 9) }, 0, new[] { 2, 3 }, new[] { 2, 0, 0 } },
        { "a negative count is none", new[] { ("Mission0_sm0", -4) }, 0, new[] { 0, 0 }, new[] { 0, 0, 0 } },
        { "the chain reached the third", new[] { ("CurrentMission", 2), ("Mission1_sm0", 1), ("Mission0_sm0", 2), ("Mission0_sm1", 3) }, 2, new[] { 2, 3 }, new[] { 2, 1, 0 } },
        { "a mission beyond the chain", new[] { ("CurrentMission", 40) }, 2, new[] { 0, 0 }, new[] { 0, 0, 0 } },
        { "a mission before the chain", new[] { ("CurrentMission", -3) }, 0, new[] { 0, 0 }, new[] { 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(SavedProgress))]
    public void The_load_reads_the_saved_keys_recounts_the_done_steps_and_shows_the_mission_reached(
        string what, (string key, int value)[] saved, int current, int[] firstCounts, int[] doneSteps)
    {
        using var c = new Chain(M("a", (Quest.DestroyStone, 2), (Quest.DestroyTreeWithAxe, 3)), M("b", (Quest.CollectBox, 1)), M("c", (Quest.CraftAxe, 1)));
        // the panel of the first mission is up before the load, as it is when the scene starts
        Assert.Equal(new[] { 0 }, c.Shown());
        // The store is filled only after the fixture has run its first frame, so the explicit
        // LoadProgress has to replace a state already on show.
        foreach (var (key, value) in saved) PrefsStore.SetInt(key, value);
        c.Mc.LoadProgress();

        Assert.Equal(current, c.Mc.currentMission);
        Assert.Equal(firstCounts, c.Done(0));
        Assert.Equal(doneSteps, c.Mc.missions.Select(m => m.doneSubmissions).ToArray());
        // a continued game shows the mission it reached at once, not mission 0
        Assert.Equal(new[] { current }, c.Shown());
        // The row's label takes part in the check: a warning is expected exactly when it contains
        // "beyond" or "before", so keep those words out of the labels of other rows.
        Assert.Equal(what.Contains("beyond") || what.Contains("before"), c.Host.Lines(LogLevel.Warning).Any(l => l.Contains("saved mission")));
    }

    [Fact]
    public void The_save_writes_the_current_mission_and_every_steps_count_under_the_savers_keys()
    {
        using var c = new Chain(M("a", (Quest.DestroyStone, 2), (Quest.DestroyTreeWithAxe, 3)), M("b", (Quest.CollectBox, 1)));
        // Mission 0 is left at 2 of 2 and 1 of 3, so the chain stays on it while the box is
        // already counted for mission 1.
        c.Events(Quest.DestroyStone, Quest.DestroyStone, Quest.DestroyTreeWithAxe, Quest.CollectBox);
        c.Mc.SaveProgress();
        // The default of -1 tells a key that was never written from a saved zero.
        Assert.Equal(0, PrefsStore.GetInt("CurrentMission", -1));
        Assert.Equal(2, PrefsStore.GetInt("Mission0_sm0", -1));
        Assert.Equal(1, PrefsStore.GetInt("Mission0_sm1", -1));
        Assert.Equal(1, PrefsStore.GetInt("Mission1_sm0", -1));
    }
}
