/*
 * Plays the shipped first-missions script headless, then starts the game again on the same data
 * folder and reads the missions from its final state dump. The second start plays nothing itself,
 * so the progress it reports must come from what the first run saved.
 */
using Driftwood.Testing;
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>The shipped playthrough of the first missions, run by the program itself, and the game it leaves continued.</summary>
public class MissionScriptTests
{

    [Fact]
    public void The_first_missions_script_plays_through_and_the_next_start_dumps_the_mission_it_reached()
    {
        using var game = new GameProcess();
        var play = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--seed", "5", "--fixed-dt", "0.016667",
            "--script", ShippedScripts.PathOf("first-missions.txt"));
        Assert.True(play.ExitCode == 0, play.ToString());

        game.Write("look.txt", "wait 0.5\n");
        // No seed is passed this time, and the half-second script only gives the game time to load
        // before the state is dumped at the end.
        var next = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667",
            "--script", "look.txt", "--dump-state", "after.json");
        Assert.True(next.ExitCode == 0, next.ToString());
        var missions = JsonNode.Parse(File.ReadAllText(game.PathOf("after.json")))!["missions"]!;
        // The list counts from zero: missions 0 to 4 are finished, which are the five taken below,
        // and the sixth is current.
        Assert.Equal(5, missions["current"]!.GetValue<int>());
        Assert.Equal("Gone fishing", missions["name"]!.GetValue<string>());
        Assert.True(missions["shown"]!.GetValue<bool>());
        var firstFive = missions["missions"]!.AsArray().Take(5);
        // Done must equal need exactly, so a sub-mission counted past its goal fails as well.
        Assert.All(firstFive, m => Assert.All(m!["subMissions"]!.AsArray(), s => Assert.Equal(s!["need"]!.GetValue<int>(), s["done"]!.GetValue<int>())));
    }
}
