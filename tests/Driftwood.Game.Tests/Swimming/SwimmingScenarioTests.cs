/*
 * Plays the sea in the full scene with held keys, so movement, swimming state, breath, sound and
 * camera are tested working together. The long test goes through one continuous swim, and each
 * stage starts from the state the last one left, so its steps can't be reordered. The other two
 * begin out at sea to reach drowning and landfall quickly. Waiting is done with RunUntil and a
 * time limit, mostly with a state dump to explain a timeout.
 */
using System.Numerics;
using Driftwood.Game.Presentation;
using Driftwood.Game.Swimming;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Swimming;

/// <summary>The sea off the landing beach, played with the keys: wade in, swim, dive, run out of breath, come up.</summary>
public class SwimmingScenarioTests
{
    /// <summary>
    /// Passed as a function to RunUntil, so the dump describes the moment it is called and not the
    /// start of the wait.
    /// </summary>
    private static string State(PlayScene play) => StateDump.Build(play.Rt)["swimming"]!.ToJsonString() + " player " + StateDump.Build(play.Rt)["player"]!.ToJsonString();

    [Fact]
    public void Walking_into_the_sea_the_player_wades_swims_dives_drowns_and_comes_up_for_air()
    {
        using var play = new PlayScene();
        var rt = play.Rt;
        var swim = play.Player.Object.GetComponent<SwimmingController>()!;
        var fps = play.Player.Object.GetComponent<FirstPersonController>()!;
        var eye = rt.Instance<UnderwaterCamera>()!;
        var data = play.Gm.playerData!;
        var ground = rt.Services.Get<IslandTerrain>()!;

        // face the open sea from the landing beach and walk in
        var beach = ground.FindBeach(IslandPlayer.StartHeading);
        // The direction from the world's origin out to the beach, flattened so that the height of
        // the sand does not tilt it.
        var seaward = Vector3.Normalize(new Vector3(beach.X, 0, beach.Z));
        // Yaw 0 looks along -Z, hence the minus signs: a seaward of (0, 0, -1) gives 0 degrees and
        // (-1, 0, 0) gives 90.
        fps.SetLook(MathF.Atan2(-seaward.X, -seaward.Z) * MathUtil.Rad2Deg, 0);
        Assert.Equal(SwimState.Walking, swim.State);
        rt.Input.SetKey(Key.W, true);
        play.RunUntil(() => swim.State == SwimState.Slowed, 10f, () => State(play));
        Assert.True(swim.inWater);
        Assert.Equal(SwimmingController.WadingSpeedScale, fps.SpeedScale);
        play.RunUntil(() => swim.State == SwimState.Swimming, 15f, () => State(play));
        Assert.True(fps.IsSwimming);
        // The wading slowdown must be lifted once swimming starts, or it would carry over into the
        // swim.
        Assert.Equal(1f, fps.SpeedScale);
        var sounds = rt.Instance<SoundManager>()!;
        Assert.True(sounds.SourceOf(WaterSetup.SwimSound)!.IsPlaying, "the strokes are heard while swimming");
        Assert.True(rt.FindObjectIncludingInactive(WaterSetup.DiveButtonName)!.ActiveSelf, "the dive button shows while swimming");
        // out where the sea is deep enough to dive, swimming on the surface with the eye above it
        play.RunUntil(() => ground.SurfaceHeight(play.Player.Position.X, play.Player.Position.Z) < -3.5f, 20f, () => State(play));
        rt.Input.SetKey(Key.W, false);
        play.Run(1f);
        Assert.False(eye.isUnder);
        Assert.Equal(data.oxygenMax, data.oxygenCurrent);

        // Left Ctrl dives: the view turns to the murk, the music pauses, the breath runs down
        rt.Input.SetKey(Key.LeftControl, true);
        play.RunUntil(() => swim.State == SwimState.Diving && eye.isUnder, 5f, () => State(play));
        Assert.True(play.Gm.soundMain!.IsPaused);
        Assert.Equal(1, PlayedSounds.For(rt).Of(WaterSetup.SplashSound));
        Assert.True(sounds.SourceOf(WaterSetup.UnderwaterSound)!.IsPlaying, "the hum under water");
        Assert.Equal(CameraClear.SolidColor, eye.Object.GetComponent<Camera>()!.ClearMode);
        Assert.True(rt.FindObjectIncludingInactive(WaterSetup.WaterDownName)!.ActiveSelf);
        Assert.False(rt.FindObjectIncludingInactive(WaterSetup.DiveButtonName)!.ActiveSelf, "no dive button while diving");
        play.Run(2f);
        // Breath falls by 3 a second, so 2 s cost about 6. The range allows a loss of 5.7 to 7.8,
        // which leaves room for the moments between going under and the start of the run.
        Assert.InRange(data.oxygenCurrent, data.oxygenMax - 3f * 2.6f, data.oxygenMax - 3f * 1.9f);
        Assert.True(rt.FindObjectIncludingInactive(WaterSetup.OxygenBarName)!.ActiveSelf, "the oxygen bar shows while breath is short");

        // held under until the breath is gone: energy first, then health, with the red flash and the hurt sound
        play.RunUntil(() => data.oxygenCurrent <= 0, 40f, () => State(play));
        Assert.Equal(0f, data.energyCurrent);
        float health = data.healthCurrent;
        // Counted before the run, so that only the blows that follow are measured against it.
        int hurts = PlayedSounds.For(rt).Of(Driftwood.Game.Core.PlayerController.HitSound);
        play.Run(2.5f);
        // a blow of 10 as the breath ran out, then one each second (less the little that heals meanwhile)
        Assert.InRange(health - data.healthCurrent, 19f, 30f);
        // Measured from full health: three blows of 10 in all, the one as the breath ran out and
        // two more during the 2.5 s.
        Assert.Equal(data.healthMax - 30f, data.healthCurrent, 1.5f);
        Assert.True(PlayedSounds.For(rt).Of(Driftwood.Game.Core.PlayerController.HitSound) >= hurts + 2);
        int before = PlayedSounds.For(rt).Of(Driftwood.Game.Core.PlayerController.HitSound);
        // The flash fades, so the test waits for a fresh blow and looks at the fader right then.
        // Blows come a second apart, which 1.2 s covers.
        play.RunUntil(() => PlayedSounds.For(rt).Of(Driftwood.Game.Core.PlayerController.HitSound) > before, 1.2f);
        var fader = rt.FindObject("SimpleFader")!.GetComponent<SimpleFader>()!;
        Assert.True(fader.timer > 0 && fader.color.R == 1f, "the view flashes red");

        // Space swims up: the day comes back and the breath with it
        rt.Input.SetKey(Key.LeftControl, false);
        rt.Input.SetKey(Key.Space, true);
        play.RunUntil(() => !eye.isUnder, 6f, () => State(play));
        rt.Input.SetKey(Key.Space, false);
        // Taken at the surface, so the later comparison shows that the blows stop once the eye is
        // out of the water.
        float healthAtSurface = data.healthCurrent;
        Assert.Equal(CameraClear.Sky, eye.Object.GetComponent<Camera>()!.ClearMode);
        Assert.True(play.Gm.soundMain!.IsPlaying, "the music plays again");
        // One splash for going under and one for coming up.
        Assert.Equal(2, PlayedSounds.For(rt).Of(WaterSetup.SplashSound));
        Assert.False(sounds.SourceOf(WaterSetup.UnderwaterSound)!.IsPlaying);
        play.Run(3f);
        Assert.Equal(SwimState.Swimming, swim.State);
        // Breath returns at about 11 a second from nothing: 3 s give 33, and 27.5 to 38.5 is
        // accepted.
        Assert.InRange(data.oxygenCurrent, 11f * 2.5f, 11f * 3.5f);
        Assert.Equal(healthAtSurface, data.healthCurrent, 1f);
        Assert.Null(play.TestHost.Trouble());
    }

    [Fact]
    public void Held_under_with_no_breath_and_little_health_the_player_drowns_and_the_game_is_over()
    {
        using var play = new PlayScene();
        var rt = play.Rt;
        var data = play.Gm.playerData!;
        play.StandOutAtSea(2f);
        rt.Input.SetKey(Key.LeftControl, true);
        play.RunUntil(() => rt.Instance<UnderwaterCamera>()!.isUnder, 3f);
        // Emptying the breath by hand skips the long wait for it to run out.
        data.oxygenCurrent = 0f;
        // Takes two blows of 10 to use up, 15 to 5 and then to nothing, so the player dies within
        // the 3 s allowed.
        data.healthCurrent = 15f;
        play.RunUntil(() => play.Gm.playerController!.IsDead, 3f, () => State(play));
        Assert.Equal(Breath.ReasonDrowning, data.lastHitReason);
        Assert.Equal(Driftwood.Game.Core.GameState.Lose, data.gameState);
        Assert.Equal("You drowned.", Driftwood.Game.Core.GameOverWindow.ReasonLine(data.lastHitReason));
    }

    [Fact]
    public void Swimming_back_to_the_beach_the_player_finds_his_feet_and_walks_out_of_the_water()
    {
        using var play = new PlayScene();
        var rt = play.Rt;
        var ground = rt.Services.Get<IslandTerrain>()!;
        var beach = ground.FindBeach(IslandPlayer.StartHeading);
        var seaward = Vector3.Normalize(new Vector3(beach.X, 0, beach.Z));
        var swim = play.Player.Object.GetComponent<SwimmingController>()!;
        var fps = play.Player.Object.GetComponent<FirstPersonController>()!;
        play.StandAt(beach + seaward * 25f + new Vector3(0, -0.5f, 0));
        play.RunUntil(() => swim.State == SwimState.Swimming, 3f, () => State(play));

        // The signs are the reverse of those used to face the sea, which turns the player towards
        // land.
        fps.SetLook(MathF.Atan2(seaward.X, seaward.Z) * MathUtil.Rad2Deg, 0);
        rt.Input.SetKey(Key.W, true);
        // Walking alone is not enough, because feet in water too shallow for wading count as
        // Walking too; inWater must also be false.
        play.RunUntil(() => swim.State == SwimState.Walking && !swim.inWater, 25f, () => State(play));
        rt.Input.SetKey(Key.W, false);
        play.Run(0.5f);
        Assert.True(fps.IsGrounded);
        Assert.False(fps.IsSwimming);
        Assert.False(rt.Instance<SoundManager>()!.SourceOf(WaterSetup.SwimSound)!.IsPlaying, "no strokes heard on the sand");
        Assert.Equal(1f, fps.SpeedScale);
    }
}
