/*
 * Plays two hunting scenes from scripts in a window and checks them through state dumps taken at
 * set moments, plus two screenshots for the red flash. Nearest picks the animal under test out of
 * a dump by kind and distance, since the list also holds the island's own creatures. The waits,
 * seed 5 and the fixed frame length belong together: a change to one can shift a dump away from
 * the event it should catch.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>Hunting in the window: a chicken killed with the knife and its body looted; a tiger that comes and bites.</summary>
[Trait("Category", "Window")]
[Collection(nameof(CreatureWindowTests))]
public class CreatureWindowTests
{
    private static JsonNode Dump(GameProcess game, string name) => JsonNode.Parse(File.ReadAllText(game.PathOf(name)))!;

    /// <summary>The creature of that kind nearest the player (the island's own creatures wander about too), or null.</summary>
    private static JsonNode? Nearest(JsonNode dump, string kind) =>
        dump["creatures"]!["list"]!.AsArray()
            .Where(c => c!["kind"]!.GetValue<string>() == kind)
            .OrderBy(c => c!["distance"]!.GetValue<double>())
            .FirstOrDefault();

    /// <summary>
    /// Turns to the nearest animal again, then walks forward with fire held for 0.7 s, about 42
    /// frames, and releases both. Re-aiming matters because the target may have moved since the
    /// last blow. The raw string drops its indentation, so the block fits into a script as plain
    /// lines.
    /// </summary>
    private const string Chase = """
        face-nearest Animal
        key W down
        fire down
        wait 0.7
        fire up
        key W up
        """;

    [Fact]
    public void A_chicken_killed_with_the_knife_leaves_a_body_that_E_opens_and_its_meat_goes_to_the_backpack()
    {
        using var game = new GameProcess();
        // The chicken gets one attack from a standstill and then two chases, three in all, before
        // its death is checked.
        game.Write("hunt.txt", $"""
            wait 1
            call GameController.Equip Knife
            spawn chicken 3
            wait 0.5
            face-nearest Animal
            fire down
            wait 0.7
            fire up
            {Chase}
            {Chase}
            wait 0.5
            dump dead.json
            face-nearest Loot
            wait 0.3
            key E down
            wait 0.1
            key E up
            wait 0.5
            dump open.json
            tap BoxCell_Meat
            tap BoxClose
            wait 0.5
            dump looted.json
            wait 2.5
            dump gone.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "5", "--fixed-dt", "0.016667", "--script", "hunt.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        // The dumps follow the order of the hunt: dead before the body is opened, open while its
        // box shows, looted after the meat is tapped, gone about 3 s after the box is closed.
        var dead = Dump(game, "dead.json");
        var chicken = Nearest(dead, "chicken")!;
        Assert.False(chicken["alive"]!.GetValue<bool>());
        Assert.Equal("Death", chicken["state"]!.GetValue<string>());
        Assert.True(dead["skills"]!["Hunting"]!["steps"]!.GetValue<int>() >= 1);
        Assert.True(dead["weapon"]!["durability"]!.GetValue<double>() < 100);
        Assert.True(Dump(game, "open.json")["box"]!["Meat"]!.GetValue<int>() >= 1);
        Assert.True(Dump(game, "looted.json")["backpack"]!["Meat"]!.GetValue<int>() >= 1);
        // the emptied body has sunk away
        Assert.True(Nearest(Dump(game, "gone.json"), "chicken") is not { } left || left["distance"]!.GetValue<double>() > 10);
        // This is the last dump of the script, so its error count covers the hunt and the looting
        // as well.
        Assert.Equal(0, Dump(game, "gone.json")["log"]!["errors"]!.GetValue<int>());
    }

    [Fact]
    public void A_tiger_twenty_metres_off_comes_at_the_player_and_its_bite_costs_health_and_flashes_the_view_red()
    {
        using var game = new GameProcess();
        game.Write("tiger.txt", """
            wait 1
            screenshot calm.png
            spawn tiger 20
            wait 4.5
            dump near.json
            wait 1.5
            screenshot bite.png
            dump bitten.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--seed", "5", "--fixed-dt", "0.016667", "--script", "tiger.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        // The script never moves the player, so the tiger has to close the gap itself: from 20 m
        // to under 2.2 m in 4.5 s, roughly 4 m/s on average.
        var near = Nearest(Dump(game, "near.json"), "tiger")!;
        Assert.Equal("Aggressive", near["behaviour"]!.GetValue<string>());
        Assert.True(near["distance"]!.GetValue<double>() < 2.2, near.ToJsonString());
        // This dump comes 6 s after the spawn, 1.5 s after the one above, which leaves the tiger
        // time to bite.
        Assert.True(Dump(game, "bitten.json")["player"]!["health"]!["current"]!.GetValue<double>() < 100);
        Assert.True(Dump(game, "bitten.json")["audio"]!["CryTiger"]!.GetValue<int>() >= 1);

        // the sky over the island, blue before, goes red at the bite
        var calm = Png.Decode(File.ReadAllBytes(game.PathOf("calm.png"))).GetPixel(640, 60);
        // Both shots sample the same pixel and the script never turns the view, so the change in
        // colour can be put down to the flash. The flash must still be showing when the shot is
        // taken.
        var bite = Png.Decode(File.ReadAllBytes(game.PathOf("bite.png"))).GetPixel(640, 60);
        Assert.True(calm.B > calm.R, $"the sky is blue before: {calm}");
        Assert.True(bite.R > bite.B, $"the view flashes red at the bite: {bite}");
    }
}
