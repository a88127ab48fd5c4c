using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;
using Xunit.Abstractions;

namespace Driftwood.Game.Tests.Map;

/// <summary>The map on the real island: walked, opened and closed like a player, and carried over a restart.</summary>
public class MapSceneTests
{
    private readonly ITestOutputHelper output;

    public MapSceneTests(ITestOutputHelper output) => this.output = output;

    private static FogOfWar Fog(PlayScene play) => play.Rt.Instance<FogOfWar>()!;
    private static MapWindow Window(PlayScene play) => play.Rt.Instance<MapWindow>()!;

    [Fact]
    public void Walking_clears_the_fog_along_the_path_at_each_update()
    {
        using var play = new PlayScene();
        var fog = Fog(play);
        // the start is cleared at once, before the first interval
        var start = fog.PlayerPixel();
        Assert.True(fog.IsExplored(start.x, start.y));
        float fill = fog.fillValue;
        Assert.Equal(80f / 4096f, fill);

        var stamped = new List<(int x, int y)>();
        play.TestHost.Hold(Key.W);
        play.TestHost.Hold(Key.LeftShift);
        play.Run(16f);
        play.TestHost.Release(Key.W);
        play.TestHost.Release(Key.LeftShift);
        output.WriteLine($"from {start} to {fog.PlayerPixel()}, fill {fill} -> {fog.fillValue}");
        // three updates on the way: each cleared around where the player then stood
        Assert.True(fog.fillValue > fill);
        var end = fog.PlayerPixel();
        Assert.True(Math.Abs(end.x - start.x) + Math.Abs(end.y - start.y) >= 4, "the player did not get far enough to test the trail");
        Assert.True(fog.IsExplored(end.x, end.y));
        for (int i = 0; i <= 8; i++)
        {
            int x = start.x + (end.x - start.x) * i / 8, y = start.y + (end.y - start.y) * i / 8;
            Assert.True(fog.IsExplored(x, y), $"({x}, {y}) on the path is still fog");
        }
        // the far side of the island was never seen
        Assert.False(fog.IsExplored(63 - start.x, 63 - start.y));
    }

    [Fact]
    public void M_opens_the_map_over_play_and_M_or_Esc_closes_it()
    {
        using var play = new PlayScene();
        var map = Window(play);
        var ui = UiSystem.Of(play.Rt);
        Assert.False(map.IsOpen);

        play.Press(Key.M);
        Assert.True(map.IsOpen);
        Assert.Equal(MapWindow.WindowName, ui.TopWindow?.Name);
        Assert.False(play.Rt.Input.CursorLocked);
        Assert.False(play.Rt.Input.WorldInputEnabled);

        play.Press(Key.M);
        Assert.False(map.IsOpen);
        Assert.True(play.Rt.Input.WorldInputEnabled);
        Assert.True(play.Rt.Input.CursorLocked);

        // Esc closes the map and does not go on to open the pause window
        play.Press(Key.M);
        play.Press(Key.Escape);
        Assert.False(map.IsOpen);
        Assert.False(play.Rt.Instance<PauseMenu>()!.IsOpen);
        Assert.Equal(GameState.Play, play.Gm.playerData!.gameState);

        // the HUD's button opens it too; the window's X closes it
        play.Rt.Input.CursorLocked = false;
        play.Tap(MapWindow.HudButtonName);
        Assert.True(map.IsOpen);
        play.Tap(MapWindow.CloseName);
        Assert.False(map.IsOpen);

        // M means nothing over the pause window
        play.Press(Key.Escape);
        Assert.True(play.Rt.Instance<PauseMenu>()!.IsOpen);
        play.Press(Key.M);
        Assert.False(map.IsOpen);
    }

    [Fact]
    public void Opening_the_map_puts_an_icon_on_it_for_every_map_point_and_turns_the_arrow_with_the_view()
    {
        using var play = new PlayScene();
        // the island's own points (the player, its star points, the mission's mark) and two more
        int islandPoints = play.Rt.FindObjectsOfType<MapaPoint>().Count;
        var stars = new[] { new Vector3(40, 3, -60), new Vector3(-120, 1, 30) };
        foreach (var at in stars)
        {
            var o = new SceneObject("StarPoint");
            o.Transform.Position = at;
            o.AddComponent(new MapaPoint { type = MapPointHolder.MapPointType.BigStar_Empty });
        }
        play.Rt.FindObject(Driftwood.Game.World.IslandPlayer.PlayerName)!.GetComponent<FirstPersonController>()!.SetLook(90f, 0f);
        play.Step();

        play.Press(Key.M);
        var holder = Window(play).holder!;
        var points = play.Rt.FindObjectsOfType<MapaPoint>();
        Assert.Equal(islandPoints + 2, points.Count);
        Assert.Equal(points.Count, holder.icons.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var icon = holder.icons[i];
            var want = holder.GlobalToMap(points[i].Transform.Position);
            Assert.Equal(want.X, icon.Transform.LocalPosition.X, 2);
            Assert.Equal(want.Y, icon.Transform.LocalPosition.Y, 2);
            Assert.Same(holder.sprites[(int)points[i].type], icon.GetComponent<UiImage>()!.Sprite);
            if (points[i].type == MapPointHolder.MapPointType.Player)
            {
                // looking west: the arrow a quarter turn anticlockwise from up, over the fog
                Assert.Equal(90f, icon.Transform.LocalEulerAngles.Z, 1);
                // and on the screen (y up) the picture's top points to the left, the west
                var up = Vector3.TransformNormal(Vector3.UnitY, icon.Transform.LocalToWorld);
                Assert.True(up.X < -0.99f * up.Length(), $"the arrow's tip points {up}");
                Assert.Equal("MapPlayer", icon.Transform.Parent!.Object.Name);
            }
            else Assert.Equal("MapPoints", icon.Transform.Parent!.Object.Name);
        }

        // icons stay put while the window is open, and the same icons are used again at the next opening
        play.StandAt(new Vector3(20, 5, 20));
        play.Step(3);
        Assert.NotEqual(holder.GlobalToMap(play.Player.Position).X, holder.icons[points.FindIndex(p => p.type == MapPointHolder.MapPointType.Player)].Transform.LocalPosition.X, 1);
        var first = holder.icons.ToArray();
        play.Press(Key.M);
        play.Press(Key.M);
        Assert.Equal(first, holder.icons);
    }

    [Fact]
    public void The_explored_map_survives_a_restart_and_a_new_game_starts_unexplored()
    {
        using var play = new PlayScene();
        var far = new Vector3(60, 0, -80);
        far.Y = play.Rt.Services.Get<Driftwood.Game.World.IslandTerrain>()!.SurfaceHeight(far.X, far.Z) + 1.2f;
        play.StandAt(far);
        play.Run(5.2f);
        var there = Fog(play).PlayerPixel();
        Assert.True(Fog(play).IsExplored(there.x, there.y));
        float fill = Fog(play).fillValue;
        // what a save does with the map
        Fog(play).SaveMask();
        Assert.True(File.Exists(Path.Combine(play.Dir, FogOfWar.MaskFileName)));

        play.Restart();
        var fog = Fog(play);
        Assert.True(fog.IsExplored(there.x, there.y), "the place walked to before the restart is fog again");
        Assert.True(fog.fillValue >= fill);
        Assert.Empty(play.Lines(LogLevel.Warning));

        // a replay wipes the save: the next game's map is new, whatever file the last one left
        play.Gm.PrepareToReplay();
        play.Run(1f);
        Assert.False(Fog(play).IsExplored(there.x, there.y));
        Assert.Equal(80f / 4096f, Fog(play).fillValue);
    }

    public static TheoryData<string, byte[]> DamagedMasks() => new()
    {
        { "not a picture", "this is not a png"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "cut short", Png.Encode(new Image(64, 64))[..40] },
        { "the wrong size", Png.Encode(new Image(32, 32)) },
    };

    [Theory]
    [MemberData(nameof(DamagedMasks))]
    public void A_damaged_mask_file_starts_an_unexplored_map_with_a_log_line_and_leaves_the_rest_of_the_save(string what, byte[] file)
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 5, hidden: true);
        play.Gm.saver!.SaveAll();
        play.Restart(_ => File.WriteAllBytes(Path.Combine(play.Dir, FogOfWar.MaskFileName), file));

        var fog = Fog(play);
        Assert.Equal(80f / 4096f, fog.fillValue);
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains(FogOfWar.MaskFileName));
        Assert.Equal(5, play.Count(ItemType.Wood));
        play.Run(5.2f);
        Assert.Empty(play.Lines(LogLevel.Error));
        output.WriteLine($"{what}: {play.Lines(LogLevel.Warning).Last()}");
    }
}
