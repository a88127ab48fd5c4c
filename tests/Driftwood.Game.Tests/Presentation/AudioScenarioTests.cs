/*
 * Checks sound by counting and not by listening: a sound that plays is counted under its name, and
 * the tests read those counts from the state dump or from PlayedSounds. The long scenario drives a
 * PlayScene with two scripts, the second written only once the chest is open. The other tests
 * place the player, hold a key or call the game directly, and compare counts or step names.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

/// <summary>A player walks, jumps, opens a chest, loots, closes it and pauses; the state dump's "audio" section shows every sound.</summary>
public class AudioScenarioTests
{
    /// <summary>
    /// The runner records a failure in Failure and does not throw it, so it is checked here;
    /// otherwise a script that stopped halfway would look like a missing sound.
    /// </summary>
    private static void Play(PlayScene play, string script)
    {
        var runner = ScriptRunner.Parse(script, play.Rt.Automation);
        runner.RunHeadless(play.Rt, PlayScene.Frame);
        Assert.True(runner.Failure == null, runner.Failure?.Message);
    }

    /// <summary>
    /// Builds a new dump at each call, so call it after the actions whose sounds are to be counted.
    /// </summary>
    private static JsonObject Audio(PlayScene play) => StateDump.Build(play.Rt)["audio"]!.AsObject();

    [Fact]
    public void Walking_a_chest_and_a_click_each_sound_and_the_dump_counts_them()
    {
        using var play = new PlayScene();
        // before the player does anything only the music has started
        Assert.Equal(new[] { "music" }, Audio(play).Select(kv => kv.Key));

        // The 1.5 s after the jump leave time for the landing, which must be heard too, before the
        // player turns to the loot.
        Play(play, """
            key W down
            wait 2
            key W up
            key Space down
            wait 0.1
            key Space up
            wait 1.5
            face-nearest Loot
            wait 0.2
            key E down
            wait 0.1
            key E up
            wait 0.2
            """);
        // The next script taps cells inside the box, so a chest that did not open is caught here
        // first.
        Assert.True(play.Windows.BoxOpen);
        // The cell's name contains the item kind, so it is taken from what this box really holds.
        var kind = play.Box.itemsDictionary.Keys.First();
        Play(play, $"""
            tap BoxCell_{EnumNames<ItemType>.NameOf(kind)}
            wait 0.2
            tap {InventoryUi.BoxCloseName}
            wait 0.2
            key Escape down
            wait 0.1
            key Escape up
            wait 0.2
            """);

        var audio = Audio(play);
        // the player starts on the beach
        foreach (var name in new[] { PlayerSounds.StepSand, "jump", "land", "chestOpen", "pickup", "chestClose", "click", "pauseMusic" })
            Assert.True(audio[name]?.GetValue<int>() > 0, $"{name} was not heard: {audio.ToJsonString()}");
        // Exactly one each: a key held for 0.1 s spans several frames and must not repeat its
        // sound.
        Assert.Equal(1, audio["chestOpen"]!.GetValue<int>());
        Assert.Equal(1, audio["jump"]!.GetValue<int>());
        // about one step every 1.8 m of the 2 s walk
        Assert.InRange(audio[PlayerSounds.StepSand]!.GetValue<int>(), 3, 6);
        // The second script ends with Escape, so the game is still paused here.
        Assert.True(play.Gm.soundMenu!.IsPlaying);
        Assert.DoesNotContain(SoundManager.NotFound, play.Lines(LogLevel.Warning));
    }

    [Fact]
    public void The_step_follows_the_ground_under_the_feet()
    {
        using var play = new PlayScene();
        var ground = play.Rt.Services.Get<IslandTerrain>()!;
        Vector3? grass = null, shallows = null;
        // Walks outwards from the origin in 1 m steps until both places are found. (0.6, 0.8) has
        // length 1, so d is the distance in metres: d = 10 is the point (6, 8).
        for (float d = 0; d < ground.Extent && (grass == null || shallows == null); d += 1f)
        {
            var p = new Vector3(d * 0.6f, 0, d * 0.8f);
            float h = ground.SurfaceHeight(p.X, p.Z);
            if (grass == null && PlayerSounds.Surface(ground, p.X, p.Z) == PlayerSounds.StepGrass) grass = p with { Y = h };
            // Chosen by height alone, so that StepName below has to find the water by itself.
            if (shallows == null && h is < -0.3f and > -0.6f) shallows = p with { Y = h };
        }
        Assert.NotNull(grass);
        Assert.NotNull(shallows);
        var sounds = play.Player.Object.GetComponent<PlayerSounds>()!;
        Assert.Equal(PlayerSounds.StepGrass, sounds.StepName(grass.Value + new Vector3(0, 0.9f, 0)));
        Assert.Equal(PlayerSounds.StepWater, sounds.StepName(shallows.Value + new Vector3(0, 0.9f, 0)));

        play.StandAt(grass.Value + new Vector3(0, 1f, 0));
        // Thirty steps to settle before the count is taken, so that only the walk can raise it.
        play.Step(30);
        int before = PlayedSounds.For(play.Rt).Of(PlayerSounds.StepGrass);
        play.Rt.Input.SetKey(Key.W, true);
        play.Run(2f);
        play.Rt.Input.SetKey(Key.W, false);
        Assert.True(PlayedSounds.For(play.Rt).Of(PlayerSounds.StepGrass) > before, StateDump.Build(play.Rt)["audio"]!.ToJsonString());
    }

    [Fact]
    public void Eating_and_an_enchantment_play_their_sounds()
    {
        using var play = new PlayScene();
        var food = play.Items.itemsDictionary.Values.OfType<FoodStats>().First().type;
        play.Gm.LootTheItem(food, 2, hidden: true);
        play.Gm.Eat(food);
        // No enchanting is done here; only the playing of the sound by its name is tested.
        play.Gm.PlaySound("MagicCrystalEnchant");
        Assert.Equal(1, PlayedSounds.For(play.Rt).Of("eat"));
        Assert.Equal(1, PlayedSounds.For(play.Rt).Of("MagicCrystalEnchant"));
    }
}
