using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Photo;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;
using Xunit;

namespace Driftwood.Game.Tests.Photo;

/// <summary>Photo mode on the real island, driven by its keys, the mouse and the wheel as a player would.</summary>
public class PhotoModeTests
{
    private static PhotoMode Photo(PlayScene play) => PhotoMode.Find(play.Rt)!;

    private static JsonObject Dump(PlayScene play) => StateDump.Build(play.Rt);

    /// <summary>The whole dump but the counters that run on whatever happens: the frame and the real time (since the last save too).</summary>
    private static string Comparable(JsonObject dump)
    {
        dump.Remove("frame");
        dump.Remove("unscaledTime");
        dump["save"]!.AsObject().Remove("sinceLastSave");
        return StateDump.ToText(dump);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void Leaving_puts_back_exactly_the_world_that_was_entered(Key leaveKey)
    {
        using var play = new PlayScene();
        var input = play.TestHost.Input;
        play.TestHost.Command("spawn", "chicken", "5");
        play.Run(12f); // the first-run journal lines have faded; the chicken wanders
        // walking along when the key comes in: the body is in motion
        input.SetKey(Key.W, true);
        play.Run(0.5f);
        var before = Dump(play);
        var eyeCamera = play.Player.Find(IslandPlayer.CameraName)!.Object.GetComponent<Camera>()!;
        var held = play.Player.Find(IslandPlayer.CameraName)!.Find(Driftwood.Game.Combat.WeaponSetup.ViewName)!.Object
            .GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Enabled).ToList();
        Assert.NotEmpty(held);

        input.SetKey(Key.P, true);
        play.Step();
        input.SetKey(Key.P, false);
        input.SetKey(Key.W, false);
        var photo = Photo(play);
        Assert.True(photo.IsActive);
        Assert.Equal(0f, play.Rt.TimeState.TimeScale);
        // only the photo's own canvas is left on screen, the tool in hand is gone, the free camera is the view
        Assert.All(held, r => Assert.False(r.Enabled));
        Assert.Same(photo.freeCamera, Camera.MainOf(play.Rt));
        var sky0 = play.Rt.Instance<TimeOfDayLook>()!.TimeOfDay;

        // fly off fast, turn, climb, scrub the day on
        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftShift, true);
        for (int i = 0; i < 60; i++) { play.TestHost.Look(6, -2); play.Step(); }
        input.SetKey(Key.LeftShift, false);
        input.SetKey(Key.Space, true);
        play.Run(1f);
        input.SetKey(Key.Space, false);
        input.SetKey(Key.W, false);
        play.TestHost.Scroll(6);
        play.Step();
        Assert.Equal(sky0 + 6f / 48f, play.Rt.Instance<TimeOfDayLook>()!.TimeOfDay, 4);
        Assert.True(photo.DistanceFromPlayer > 5f, $"the camera flew only {photo.DistanceFromPlayer} m");
        var mid = Dump(play);
        Assert.True(mid["photo"]!["active"]!.GetValue<bool>());
        Assert.Equal(before["time"]!.GetValue<double>(), mid["time"]!.GetValue<double>());

        // compared in the very frame it leaves: the next one is play again
        input.SetKey(leaveKey, true);
        play.Step();
        var after = Dump(play);
        input.SetKey(leaveKey, false);
        play.Step();
        Assert.False(photo.IsActive);
        Assert.False(play.Rt.Instance<PauseMenu>()!.IsOpen);
        Assert.Same(eyeCamera, Camera.MainOf(play.Rt));
        Assert.All(held, r => Assert.True(r.Enabled));
        Assert.True(play.Rt.Input.CursorLocked);
        Assert.Equal(Comparable(before), Comparable(after));

        // and play goes on: the world runs again
        play.Run(0.5f);
        Assert.True(Dump(play)["time"]!.GetValue<double>() > before["time"]!.GetValue<double>());
    }

    [Fact]
    public void The_free_camera_stays_within_30_metres_and_above_the_ground()
    {
        using var play = new PlayScene();
        var input = play.TestHost.Input;
        play.Run(1f);
        play.Press(Key.P);
        var photo = Photo(play);
        Assert.True(photo.IsActive);
        // eight seconds at the fast speed would carry it well past 100 m
        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftShift, true);
        play.Run(8f);
        Assert.InRange(photo.DistanceFromPlayer, 29.9f, PhotoMode.RangeMetres + 1e-3f);
        // dive straight at the ground: it stops above it
        for (int i = 0; i < 30; i++) { play.TestHost.Look(0, 40); play.Step(); }
        input.SetKey(Key.LeftControl, true);
        var terrain = play.Rt.Services.Get<IslandTerrain>()!;
        play.TestHost.RunFor(6f, () =>
        {
            var p = photo.CameraPosition;
            float floor = MathF.Max(terrain.SurfaceHeight(p.X, p.Z), 0f) + PhotoMode.ClearanceMetres;
            Assert.True(p.Y >= floor - 1e-3f, $"the camera went to {p} under the floor at {floor}");
            Assert.True(photo.DistanceFromPlayer <= PhotoMode.RangeMetres + 1e-3f);
        });
        var dump = Dump(play)["photo"]!;
        Assert.Equal(photo.DistanceFromPlayer, dump["distance"]!.GetValue<float>(), 2);
        Assert.Equal(3, dump["camera"]!.AsArray().Count);
    }

    [Theory]
    [InlineData(Key.Tab)]     // the backpack
    [InlineData(Key.Escape)]  // the pause window
    [InlineData(Key.M)]       // the map
    public void P_does_nothing_over_an_open_window(Key opener)
    {
        using var play = new PlayScene();
        play.Run(1f);
        play.Press(opener);
        Assert.True(UiSystem.Of(play.Rt).AnyWindowShown || play.Windows.AnyOpen);
        var scale = play.Rt.TimeState.TimeScale;
        play.Press(Key.P);
        Assert.False(Photo(play).IsActive);
        Assert.Equal(scale, play.Rt.TimeState.TimeScale);
        Assert.False(play.Rt.Input.Muted);
        // with the window closed again the key works
        play.Press(opener == Key.Escape ? Key.Escape : opener);
        Assert.False(UiSystem.Of(play.Rt).AnyWindowShown || play.Windows.AnyOpen);
        play.Press(Key.P);
        Assert.True(Photo(play).IsActive);
    }

    [Fact]
    public void Wheel_scrubs_the_sky_round_midnight_and_the_clock_stands_still()
    {
        using var play = new PlayScene();
        play.Run(1f);
        play.TestHost.Play("time-of-day 0.95\nwait 0.1");
        var clockBefore = StateDump.ToText(Dump(play)["clock"]!);
        play.Press(Key.P);
        var look = play.Rt.Instance<TimeOfDayLook>()!;
        float light0 = look.LightFraction, t0 = look.TimeOfDay;
        play.TestHost.Play("wheel 6\nwait 0.1");
        // past midnight it comes round to the small hours, and the light follows
        Assert.Equal(t0 + 6f / 48f - 1f, look.TimeOfDay, 4);
        play.TestHost.Play("wheel 24\nwait 0.1");
        Assert.Equal(t0 + 30f / 48f - 1f, look.TimeOfDay, 4);
        Assert.True(look.LightFraction > light0 + 0.3f, $"the light stayed at {look.LightFraction} (was {light0})");
        Assert.Equal(clockBefore, StateDump.ToText(Dump(play)["clock"]!));
        play.Press(Key.P);
        Assert.Equal(t0, look.TimeOfDay);
        Assert.Equal(light0, look.LightFraction);
    }

    [Fact]
    public void An_advertisement_due_in_photo_mode_waits_for_play()
    {
        // started at once from the menu: the first interstitial comes due 92 s in
        using var s = new Ads.AdsScene();
        s.StartFromMenu();
        s.RunFor(2f);
        Scenes.IntroPages.SkipOpening(s.Rt);
        s.Step(2);
        s.Tap(Key.P);
        var photo = PhotoMode.Find(s.Rt)!;
        Assert.True(photo.IsActive);
        s.RunFor(100f);
        Assert.Empty(s.Impressions);
        Assert.Null(s.Network.Showing);
        Assert.True(photo.IsActive);
        s.Tap(Key.P);
        s.RunFor(2f);
        Assert.Single(s.Impressions);
    }
}
