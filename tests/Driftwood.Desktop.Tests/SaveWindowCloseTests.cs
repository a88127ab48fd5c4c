using System.Globalization;
using System.Text.Json.Nodes;
using static Driftwood.Desktop.Tests.RealInput;

namespace Driftwood.Desktop.Tests;

/// <summary>A game played in the real window and quit by closing it comes back whole at the next start.</summary>
[Trait("Category", "Window")]
[Collection(nameof(RealInputTests))]
public class SaveWindowCloseTests
{
    private const string Play = """
        skip-opening
        wait 2
        face-nearest Tree Tree
        fire down
        wait 12
        fire up
        # a craft in the recipe window: sticks from the tree's wood
        key C down
        wait 0.1
        key C up
        wait 0.8
        tap TabTools
        tap RecipeStick
        tap ButtonCraft
        wait 1.5
        key C down
        wait 0.1
        key C up
        wait 0.3
        # a floor built on a dry rise
        call GameController.LootTheItem BFloor 1 true
        teleport -30 6 140
        look 0 0
        wait 0.5
        key Tab down
        wait 0.1
        key Tab up
        wait 0.8
        tap BackpackCell_BFloor
        wait 0.5
        key Enter down
        wait 0.1
        key Enter up
        wait 0.5
        expect buildings.length == 1
        call GameController.LootTheItem YHat 1 true
        call GameController.Wear YHat
        call GameController.LootTheItem Banana 4 false
        call GameController.GimmeMoney 25
        call InventoryHotPanel.RemoveItem Axe 1
        key W down
        wait 1.5
        key W up
        wait 12
        # the world holds still from here, so the dump is the state the close saves
        call GameController.SetPause true
        dump before.json
        wait 120
        """;

    private static float F(JsonNode? n) => float.Parse(n!.ToJsonString(), CultureInfo.InvariantCulture);

    [Fact]
    public void A_game_quit_by_closing_the_window_is_restored_by_the_next_start()
    {
        using var game = new GameProcess(realInput: true);
        var script = game.Write("play.txt", Play);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", script);
        var window = WindowOf(run);
        var before = game.PathOf("before.json");
        var deadline = DateTime.UtcNow.AddSeconds(180);
        while (!File.Exists(before) && DateTime.UtcNow < deadline && !run.HasExited) Thread.Sleep(200);
        Assert.True(File.Exists(before), "the script reached its dump");
        Thread.Sleep(300);
        WindowClose.Request(GameProcess.RealInputDisplay, window);
        var closed = GameProcess.Finish(run);
        Assert.True(closed.ExitCode == 0, closed.ToString());

        // past the eleventh frame, on which the saved buildings come back
        var next = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--frames", "15", "--dump-state", "after.json");
        Assert.True(next.ExitCode == 0, next.ToString());
        var a = JsonNode.Parse(File.ReadAllText(before))!;
        var b = JsonNode.Parse(File.ReadAllText(game.PathOf("after.json")))!;

        foreach (var section in new[] { "backpack", "hotPanel", "worn", "skills", "buildings" })
            Assert.Equal(a[section]!.ToJsonString(), b[section]!.ToJsonString());
        Assert.Equal("YHat", (string?)b["worn"]!["head"]!["kind"]);
        Assert.DoesNotContain("Axe", b["hotPanel"]!.AsArray().Select(n => (string?)n));
        Assert.Equal("Axe", (string?)b["hand"]);
        Assert.True(F(a["backpack"]!["Wood"]) > 0, "the tree gave wood");
        Assert.True(F(a["backpack"]!["Stick"]) > 0, "the recipe made sticks");
        Assert.Equal("BFloor", (string?)b["buildings"]![0]!["kind"]);
        Assert.Equal((int)a["player"]!["scores"]!, (int)b["player"]!["scores"]!);
        foreach (var v in new[] { "energy", "satiety", "water", "warmth" })
            Assert.InRange(F(a["player"]![v]!["current"]) - F(b["player"]![v]!["current"]), -0.1f, 1.1f);
        Assert.InRange(F(b["player"]!["health"]!["current"]) - F(a["player"]!["health"]!["current"]), -0.1f, 1.1f);
        Assert.True(F(a["player"]!["satiety"]!["current"]) < 96f, "the player got hungry");
        Assert.Equal(F(a["weapon"]!["durability"]), F(b["weapon"]!["durability"]), 0.01f);
        var p0 = a["player"]!["position"]!.AsArray().Select(F).ToArray();
        var p1 = b["player"]!["position"]!.AsArray().Select(F).ToArray();
        // put back at the saved whole metres and dropped from 1.3 m above them: it may settle a hand's width aside on a slope
        // (the save keeps whole metres toward zero, so it comes back up to a metre nearer the middle of the world)
        foreach (int k in new[] { 0, 2 })
            Assert.InRange(MathF.Abs(p0[k]) - MathF.Abs(p1[k]), -0.15f, 1.15f);
        Assert.InRange(p1[1] - p0[1], -1.5f, 1.5f);
        Assert.Equal((int)a["clock"]!["day"]!, (int)b["clock"]!["day"]!);
        // the clock runs on over the fifteen frames of the second run (a degree is four seconds of play)
        Assert.Equal(F(a["clock"]!["stime"]), F(b["clock"]!["stime"]), 0.5f);
    }
}
