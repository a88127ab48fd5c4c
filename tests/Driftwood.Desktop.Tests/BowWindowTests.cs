/*
 * Runs the game in a window from a written script, then judges the run by the JSON state dumps the
 * script left behind. Each test has its own GameProcess, so scripts, dumps and data folder are not
 * shared between them. The exit code is asserted first, because the dumps only mean something
 * after a script that ran to its end. Seed 5 and a fixed frame length keep the scripted waits in
 * step with what happens in the game.
 */
using System.Text.Json.Nodes;

namespace Driftwood.Desktop.Tests;

/// <summary>The bow and the rod in the window: a pig shot with an arrow that stays in it, and a fish landed on a bite.</summary>
[Trait("Category", "Window")]
[Collection(nameof(BowWindowTests))]
public class BowWindowTests
{
    private static JsonNode Dump(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!;

    [Fact]
    public void A_pig_shot_with_the_bow_is_hurt_and_the_arrow_stays_stuck_in_it()
    {
        using var game = new GameProcess();
        game.Write("bow.txt", """
            skip-opening
            wait 1
            call GameController.LootTheItem Bow 1 true
            call GameController.LootTheItem Arrow 5 true
            call GameController.Equip Bow
            look 110 13
            wait 0.5
            fire down
            wait 0.1
            fire up
            wait 1.2
            spawn pig 5
            wait 0.1
            fire down
            wait 0.1
            fire up
            wait 0.5
            screenshot stuck.png
            dump stuck.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "5", "--fixed-dt", "0.016667", "--script", "bow.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        // The script presses fire twice, yet the count expected is 5 - 1 = 4 arrows. Durability is
        // compared after rounding to three decimals.
        var d = Dump(game, "stuck.json");
        Assert.Equal(4, d["bow"]!["arrows"]!.GetValue<int>());
        Assert.Equal(98, d["bow"]!["durability"]!.GetValue<double>(), 3);
        var arrow = d["bow"]!["lastArrow"]!;
        Assert.True(arrow["hasHit"]!.GetValue<bool>());
        Assert.StartsWith("pig", arrow["stuckIn"]!.GetValue<string>(), StringComparison.OrdinalIgnoreCase);
        // First throws when no pig is listed, so the pig must outlive the arrow long enough to be
        // in the dump, with health below its maximum.
        var pig = d["creatures"]!["list"]!.AsArray().First(c => c!["kind"]!.GetValue<string>() == "pig")!;
        Assert.True(pig["health"]!.GetValue<double>() < pig["healthMax"]!.GetValue<double>());
        Assert.True(File.Exists(game.PathOf("stuck.png")));
        Assert.Equal(0, d["log"]!["errors"]!.GetValue<int>());
    }

    [Fact]
    public void A_float_cast_from_the_beach_bites_and_a_click_in_time_lands_a_fish()
    {
        using var game = new GameProcess();
        // with this seed and frame length the first bite comes 10.5 s after the cast
        game.Write("fish.txt", """
            skip-opening
            wait 1
            call GameController.LootTheItem FishingPole 1 true
            call GameController.Equip FishingPole
            look 110 12
            wait 0.5
            fire down
            wait 0.1
            fire up
            wait 1.2
            dump cast.json
            wait 10.8
            screenshot bite.png
            dump bite.json
            fire down
            wait 0.1
            fire up
            wait 1.2
            dump landed.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "5", "--fixed-dt", "0.016667", "--script", "fish.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        // The bite dump falls 1.2 + 10.8 = 12 s after the button is released, about 1.5 s into a
        // bite that starts at 10.5 s. Changing the seed, the frame length or a wait can move it
        // off the bite.
        Assert.True(Dump(game, "cast.json")["fishing"]!["onWater"]!.GetValue<bool>());
        var bite = Dump(game, "bite.json");
        Assert.Equal("Biting", bite["fishing"]!["state"]!.GetValue<string>());
        Assert.Equal(1, bite["audio"]!["fishBite"]!.GetValue<int>());
        var landed = Dump(game, "landed.json");
        Assert.Equal("caught", landed["fishing"]!["last"]!.GetValue<string>());
        Assert.Equal(1, landed["backpack"]!["Fish"]!.GetValue<int>());
    }
}
