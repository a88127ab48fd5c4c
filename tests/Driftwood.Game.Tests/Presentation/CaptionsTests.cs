/*
 * Covers captions, the lines of text that tell what can be heard, from the wording of a direction
 * to the switch in the settings window. Show adds a line or merges it into one already there,
 * VisibleLines lists them oldest first, and slots holds the text objects on screen, newest in slot
 * 0. Tests on a bare TestHost call Show themselves; those on a PlayScene bring about a cry, a
 * shower, a bite or a drowning and read what appeared. There the GameSettings go in through the
 * constructor's callback, before Captions.Instance is read.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Game.Swimming;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;
using Driftwood.Testing;
using static Driftwood.Game.Tests.World.CreatureScenarioTests;

namespace Driftwood.Game.Tests.Presentation;

public class CaptionsTests
{
    // the listener stands at the origin; forward is the way it faces
    [Theory]
    [InlineData(0, -1, 0, -10, "ahead")]
    [InlineData(0, -1, 3, -10, "ahead")]
    [InlineData(0, -1, 7, -7, "ahead, right")]
    [InlineData(0, -1, -7, -7, "ahead, left")]
    [InlineData(0, -1, 10, 0, "to your right")]
    [InlineData(0, -1, -10, 1, "to your left")]
    [InlineData(0, -1, -5, 8, "behind you, left")]
    [InlineData(0, -1, 5, 8, "behind you, right")]
    [InlineData(0, -1, 1, 10, "behind you")]
    [InlineData(1, 0, 0, -10, "to your left")]     // facing +X, -Z is on the left hand
    [InlineData(1, 0, 0, 10, "to your right")]
    [InlineData(-1, 0, 10, 0, "behind you")]
    [InlineData(0, -1, 0.2f, 0.1f, "beside you")]  // right there (a gull overhead)
    public void The_direction_of_a_sound_is_told_against_the_way_the_player_faces(float fx, float fz, float sx, float sz, string words)
    {
        // Forward and sound get different heights on purpose: only the horizontal bearing counts.
        // Facing -Z, a sound at (3, -10) is about 17 degrees off and still plain "ahead", while
        // (7, -7) is 45 degrees off and adds the side. At (0.2, 0.1) it is 0.22 m away across the
        // ground, so it is "beside you" though 4 m up.
        Assert.Equal(words, Captions.Direction(Vector3.Zero, new Vector3(fx, -0.3f, fz), new Vector3(sx, 4f, sz)));
    }

    [Fact]
    public void Looking_straight_down_still_gives_a_direction()
    {
        // A forward of straight down has no horizontal part to take a bearing from. Facing must
        // then count as -Z, which puts this sound ahead.
        Assert.Equal("ahead", Captions.Direction(Vector3.Zero, -Vector3.UnitY, new Vector3(0, 0, -8)));
    }

    private static Captions Install(TestHost host, bool on = true)
    {
        var c = Captions.Build();
        c.SetOn(on);
        host.Step();
        return c;
    }

    /// <summary>
    /// Reads the active slots and turns them round to match the oldest-first order of VisibleLines.
    /// Comparing the two catches a screen that no longer agrees with the list.
    /// </summary>
    private static string[] Shown(Captions c) =>
        c.slots.Where(s => s.Object.ActiveSelf).Select(s => s.Text).Reverse().ToArray();

    [Fact]
    public void Repeats_merge_at_most_three_lines_show_and_each_fades_after_its_time()
    {
        using var host = new TestHost();
        var c = Install(host);

        c.Show(Captions.FishBites);
        c.Show(Captions.FishBites);
        Assert.Equal(new[] { "A fish bites! ×2" }, c.VisibleLines());
        Assert.Equal(c.VisibleLines(), Shown(c));

        // the same cry from another side is the same line, telling the latest side
        c.Show("Tiger growls", "Tiger growls — behind you");
        // Repeats are matched by the first argument; the second is only the wording, so a changed
        // direction does not start a new line.
        c.Show("Tiger growls", "Tiger growls — to your left");
        Assert.Equal(new[] { "A fish bites! ×2", "Tiger growls — to your left ×2" }, c.VisibleLines());
        Assert.Equal(c.VisibleLines(), Shown(c));

        // Two lines are up: the rain takes the third place, and the hurt, as the fourth, pushes
        // out the fish.
        c.Show(Captions.RainBegins);
        c.Show(Captions.Hurt);
        // the oldest gave way; the newest sits at the bottom slot
        Assert.Equal(new[] { "Tiger growls — to your left ×2", Captions.RainBegins, Captions.Hurt }, c.VisibleLines());
        Assert.Equal(c.VisibleLines(), Shown(c));
        Assert.Equal(Captions.Hurt, c.slots[0].Text);

        // a repeat starts its line's time again, and the others go at theirs
        host.RunFor(2f);
        c.Show(Captions.Hurt);
        host.RunFor(1.5f);
        // The tiger and the rain are now 3.5 s old and gone, while the hurt is only 1.5 s past its
        // repeat. The 1.6 s below bring it to 3.1 s, and it goes too.
        Assert.Equal(new[] { Captions.Hurt + " ×2" }, c.VisibleLines());
        Assert.Equal(c.VisibleLines(), Shown(c));
        host.RunFor(1.6f);
        Assert.Empty(c.VisibleLines());
        Assert.All(c.slots, s => Assert.False(s.Object.ActiveSelf));
    }

    [Fact]
    public void A_line_fades_out_over_its_last_moments()
    {
        using var host = new TestHost();
        var c = Install(host);
        c.Show(Captions.FishBites);
        host.RunFor(1f);
        Assert.Equal(1f, c.slots[0].text!.Color.A, 3);
        // 2.75 s after the line appeared, and late enough to be fading. The range asks only that
        // it is partly see-through, not for an exact value.
        host.RunFor(1.75f);
        Assert.InRange(c.slots[0].text!.Color.A, 0.05f, 0.95f);
    }

    [Fact]
    public void Switched_off_nothing_shows_and_switching_off_clears_what_showed()
    {
        using var host = new TestHost();
        var c = Install(host, on: false);
        c.Show(Captions.FishBites);
        Assert.Empty(c.VisibleLines());

        c.SetOn(true);
        c.Show(Captions.FishBites);
        // No step follows, so both the list and the slots must be cleared by the call itself.
        c.SetOn(false);
        Assert.Empty(c.VisibleLines());
        Assert.All(c.slots, s => Assert.False(s.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tiger_coming_at_the_player_from_behind_is_captioned_behind(bool on)
    {
        // The callback puts the settings in place while the scene is being set up, so the captions
        // start in the wanted state.
        using var play = new PlayScene(_ => GameRuntime.Current.Services.Set(new GameSettings { Captions = on }));
        var captions = Captions.Instance!;
        Assert.Equal(on, captions.on);
        var tiger = CreatureSetup.PlaceInFront(play.Rt, "tiger", 10f)!;
        // Set to 100 so that the attack does not hang on chance.
        tiger.ChanceToAttack = 100;
        // the player turns its back on it
        var fps = play.Player.Object.GetComponent<FirstPersonController>()!;
        // The tiger was placed 10 m in front, so half a turn puts it behind.
        fps.SetLook(fps.Yaw + 180f, 0f);

        var cries = PlayedSounds.For(play.Rt);
        int before = cries.Of("CryTiger");
        // Waits on the sound counter and not on a caption, so the run with captions off has the
        // same event to wait for: the cry is heard, yet no line may show.
        play.RunUntil(() => cries.Of("CryTiger") > before, 40f, () => $"tiger {Vector3.Distance(tiger.Transform.Position, play.Player.Position):0.0} m away, {tiger.State}");

        var lines = captions.VisibleLines();
        if (!on)
        {
            Assert.Empty(lines);
            return;
        }
        // Only the start is compared, as a side such as ", left" or a repeat count may follow.
        Assert.Contains(lines, l => l.StartsWith("Tiger growls — behind you", StringComparison.Ordinal));
        // the bite hurt the player too
        Assert.Contains(Captions.Hurt, lines);
        var dump = StateDump.Build(play.Rt)["captions"]!;
        Assert.True((bool)dump["on"]!);
        Assert.Contains(dump["lines"]!.AsArray(), l => ((string)l!).StartsWith("Tiger growls", StringComparison.Ordinal));
    }

    private static PlayScene WithCaptions() => new(_ => GameRuntime.Current.Services.Set(new GameSettings { Captions = true }));

    [Fact]
    public void Rain_starting_and_a_fish_biting_on_the_line_show_their_lines()
    {
        using var play = WithCaptions();
        var captions = Captions.Instance!;
        var rain = play.Rt.Instance<Rain>()!;
        // Made dry for one step first, so that the shower is a change from no rain to rain.
        rain.on = false;
        play.Step();
        rain.StartShower();
        play.Step();
        Assert.Equal(new[] { Captions.RainBegins }, captions.VisibleLines());
        // the rain going on is no news
        play.Run(3.5f);
        // 3.5 s outlasts a line, so one showing now would mean that the lasting rain was captioned
        // again.
        Assert.Empty(captions.VisibleLines());

        Combat.FishingTests.StandAtShore(play);
        var rod = (FishingRod)InHand(play, ItemType.FishingPole);
        var wc = Wc(play);
        // Casts the line. The waits that follow are for the rod to be ready and then for the bite,
        // which is given Fishing.MaxWait and one second more.
        wc.Fire();
        play.RunUntil(() => wc.currentWeapon!.canFire, 3f);
        play.RunUntil(() => rod.fishing!.state == Fishing.LineState.Biting, Fishing.MaxWait + 1f);
        Assert.Contains(Captions.FishBites, captions.VisibleLines());
    }

    [Fact]
    public void Out_of_breath_under_water_the_blows_read_as_drowning_not_as_a_plain_hurt()
    {
        using var play = WithCaptions();
        var rt = play.Rt;
        var data = play.Gm.playerData!;
        play.StandOutAtSea(2f);
        rt.Input.SetKey(Key.LeftControl, true);
        // The camera must be under water before the oxygen is emptied, or the blows might not
        // count as drowning.
        play.RunUntil(() => rt.Instance<UnderwaterCamera>()!.isUnder, 3f);
        // Emptied at once to save waiting for the breath to run out.
        data.oxygenCurrent = 0f;
        play.Run(2.5f);

        var lines = Captions.Instance!.VisibleLines();
        // Three blows fall within the 2.5 s and merge into one line, hence the ×3 at its end.
        Assert.Contains(lines, l => l.StartsWith(Captions.Drowning, StringComparison.Ordinal) && l.EndsWith("×3", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith(Captions.Hurt, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cry_is_captioned_only_within_its_hearing_distance()
    {
        using var play = WithCaptions();
        var captions = Captions.Instance!;
        var chicken = CreatureSetup.PlaceInFront(play.Rt, "chicken", 8f)!;
        play.Step();
        chicken.GetHit(1f);
        Assert.Equal(new[] { "Chicken cries out — ahead" }, captions.VisibleLines());

        // Lets the first caption run out, so that the empty list below speaks for the second cry
        // alone.
        play.Run(3.5f);
        var eye = Camera.MainOf(play.Rt)!.Transform;
        var away = Vector3.Normalize(chicken.Transform.Position - eye.Position) with { Y = 0 };
        // Moved to 5 m past the cry's own MaxDistance, level with the eye. The hit follows without
        // a step between, so the chicken cannot wander back into hearing.
        chicken.Transform.Position = eye.Position + away * (chicken.soundGetHit!.MaxDistance + 5f);
        chicken.GetHit(1f);
        Assert.Empty(captions.VisibleLines());
    }

    [Fact]
    public void Switched_on_with_no_line_showing_a_frame_of_play_allocates_nothing()
    {
        using var play = new PlayScene(p =>
        {
            GameRuntime.Current.Services.Set(new GameSettings { Captions = true });
            p.SetString(GameController.TutorKey, "true");
        });
        var eachFrame = Performance.FrameAllocationTests.Enter(play, Performance.FrameAllocationTests.State.Walking);
        var ui = UiSystem.Of(play.Rt);
        // Warm-up: what is allocated once, on first use, is spent here and does not count against
        // the frames measured.
        for (int i = 0; i < 480; i++) { eachFrame(); play.Step(); ui.BuildDrawList(); }
        var captions = Captions.Instance!;
        Assert.True(captions.on);
        // Counts this thread only, so tests running beside this one do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            eachFrame();
            // Steps the runtime directly, which keeps the scene helper's own Step out of the
            // measure.
            play.Rt.Step(PlayScene.Frame);
            ui.BuildDrawList();
        }
        // Read before the assertions, since they and the message text may allocate.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that no line was held at the end, which is the idle case this test is about.
        Assert.Equal(0, captions.Count);
        Assert.True(bytes == 0, $"{bytes} bytes over 300 frames");
    }
}

/// <summary>
/// Follows the captions switch through the real menu: from the click to settings.json, over a
/// restart into play, and off again while playing.
/// </summary>
public class CaptionsSettingTests
{
    [Fact]
    public void The_switch_in_the_settings_window_is_kept_in_settings_json_and_captions_the_game_after_a_restart()
    {
        using var g = new Menu.MenuGame();
        g.UntilStartUsable();
        Assert.False(g.Settings.Captions);
        g.Click(Core.MenuManager.SettingsButtonName);
        g.Click("SettingCaptions");
        Assert.True(g.Settings.Captions);
        // The window writes the file only some time after a change, so the test waits just past
        // SaveAfterSeconds before reading it.
        g.Host.RunFor(Core.SettingsWindow.SaveAfterSeconds + 0.1f);
        Assert.True((bool)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(g.SettingsPath))!["captions"]!);

        g.Restart();
        g.UntilStartUsable();
        g.Click(Core.MenuManager.StartButtonName);
        g.UntilPlaying();
        // Fetched after the restart, so the value checked was loaded from the file and not left
        // over from the click.
        var captions = Captions.Instance!;
        Assert.True(captions.on);

        // switched off from the pause window's settings in play, it is off at once
        var settings = g.Rt.Instance<Core.SettingsWindow>()!;
        settings.Open();
        g.Host.Step();
        g.Click("SettingCaptions");
        Assert.False(captions.on);
        // No step or save comes between: the switch must already hold for the very next caption.
        captions.Show(Captions.FishBites);
        Assert.Empty(captions.VisibleLines());
    }
}
