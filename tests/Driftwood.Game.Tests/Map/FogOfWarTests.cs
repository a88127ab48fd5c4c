using System.Numerics;
using Driftwood.Game.Map;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Map;

/// <summary>
/// The fog on its own: a mask, a map whose units are its pixels (64 across, centred on the world's origin) and a
/// marker standing in for the player.
/// </summary>
public class FogOfWarTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly FogOfWar Fog;
        public readonly SceneObject Walker;

        public Fixture(float ky = 1f)
        {
            Walker = new SceneObject("Walker");
            var holder = new SceneObject("Map").AddComponent(new MapPointHolder { cx = 0, cy = 0, kx = 1, ky = ky });
            Fog = new SceneObject("FogOfWar").AddComponent(new FogOfWar { stats = holder, player = Walker.Transform });
            Host.Step();
        }

        public void StandAt(float x, float z) => Walker.Transform.Position = new Vector3(x, 0, z);

        public HashSet<(int, int)> Explored()
        {
            var set = new HashSet<(int, int)>();
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    if (Fog.IsExplored(x, y)) set.Add((x, y));
            return set;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_stamp_at_the_map_origin_clears_rows_and_columns_27_to_36_without_their_corners()
    {
        using var f = new Fixture();
        f.Fog.UpdateFog();
        var expected = new HashSet<(int, int)>();
        foreach (var (dy, x0, x1) in new[] { (-5, -2, 1), (-4, -4, 3), (-3, -4, 3), (-2, -5, 4), (-1, -5, 4), (0, -5, 4), (1, -5, 4), (2, -4, 3), (3, -4, 3), (4, -2, 1) })
            for (int dx = x0; dx <= x1; dx++) expected.Add((32 + dx, 32 + dy));
        Assert.Equal(80, expected.Count);
        Assert.Equal(expected, f.Explored());
        Assert.Equal(80f / 4096f, f.Fog.fillValue);
        Assert.DoesNotContain((27, 27), f.Explored());
        Assert.Contains((27, 32), f.Explored());
    }

    [Fact]
    public void The_north_of_the_map_is_the_top_of_the_mask_picture()
    {
        // the island's map runs world z down the picture: a step north (−Z) is a step up the map
        using var f = new Fixture(ky: -1f);
        f.StandAt(0, -20);
        f.Fog.UpdateFog();
        Assert.Equal((32, 52), f.Fog.PlayerPixel());
        Assert.True(f.Fog.IsExplored(32, 52));
        // the image keeps rows top first: y 52 from the bottom is row 11 from the top
        Assert.Equal(0, f.Fog.mask!.GetPixel(32, 11).A);
        Assert.Equal(255, f.Fog.mask.GetPixel(32, 63 - 11).A);
    }

    [Fact]
    public void Standing_still_changes_nothing_after_the_first_update()
    {
        using var f = new Fixture();
        f.StandAt(7, -3);
        f.Fog.UpdateFog();
        var first = (byte[])f.Fog.mask!.Pixels.Clone();
        float fill = f.Fog.fillValue;
        f.Fog.UpdateFog();
        f.Fog.UpdateFog();
        Assert.Equal(first, f.Fog.mask.Pixels);
        Assert.Equal(fill, f.Fog.fillValue);
    }

    [Fact]
    public void A_fresh_mask_is_all_fog_and_a_cleared_one_is_all_explored()
    {
        using var f = new Fixture();
        f.Fog.CreateNewMask();
        f.Fog.CalcFill();
        Assert.Equal(0f, f.Fog.fillValue);
        // the fog is opaque chart paper, near white so the overlay's tint colours it
        var fresh = f.Fog.mask!.GetPixel(10, 10);
        Assert.Equal(255, fresh.A);
        Assert.InRange(fresh.R, 238, 253);
        f.Fog.mask.Fill(new Color32(0, 0, 0, 0));
        f.Fog.CalcFill();
        Assert.Equal(1f, f.Fog.fillValue);
    }

    [Fact]
    public void A_black_mask_of_an_earlier_game_loads_pale_with_its_explored_part_kept()
    {
        using var f = new Fixture();
        var old = new Image(64, 64, "old");
        old.Fill(new Color32(0, 0, 0, 255));
        for (int x = 0; x < 64; x++) old.SetPixel(x, 0, new Color32(0, 0, 0, 0));
        f.StandAt(0, 0);
        f.Fog.LoadMask(old);
        Assert.Equal((64f + 80f) / 4096f, f.Fog.fillValue);
        Assert.True(f.Fog.mask!.GetPixel(5, 40).R >= 238);
        Assert.Equal(0, f.Fog.mask.GetPixel(5, 0).A);
    }

    [Theory]
    [InlineData(0f, 32)]          // the middle of the overlay
    [InlineData(-32f, 0)]         // its edges
    [InlineData(32f, 64)]
    [InlineData(-19.5f, 12)]      // 12.5: halves go to the even neighbour
    [InlineData(-18.5f, 14)]      // 13.5
    [InlineData(float.NaN, 32)]   // a broken position stamps the middle rather than throwing
    public void A_map_coordinate_rounds_to_its_mask_pixel(float map, int pixel) =>
        Assert.Equal(pixel, FogOfWar.ToMaskPixel(map, 64f, 64));

    [Theory]
    [InlineData(1000f, 0f, 10)]     // off the east edge: the stamp piles up on column 63, ten rows high
    [InlineData(0f, -1000f, 10)]    // off the bottom: row 0, ten columns wide
    [InlineData(1e30f, 1e30f, 1)]   // off a corner: the corner pixel alone
    public void A_player_off_the_map_clears_the_nearest_border_pixels(float x, float z, int cells)
    {
        using var f = new Fixture();
        f.StandAt(x, z);
        f.Fog.UpdateFog();
        var explored = f.Explored();
        Assert.Equal(cells, explored.Count);
        Assert.All(explored, c => Assert.True(c.Item1 is 0 or 63 || c.Item2 is 0 or 63));
    }

    [Fact]
    public void The_fog_clears_every_five_seconds_of_play_and_not_in_between()
    {
        using var f = new Fixture();
        f.StandAt(-20, -20);
        f.Host.RunFor(4.9f);
        Assert.Equal(0f, f.Fog.fillValue);
        f.Host.RunFor(0.2f);
        Assert.True(f.Fog.IsExplored(12, 12));

        f.StandAt(20, 20);
        f.Host.RunFor(4.7f);
        Assert.False(f.Fog.IsExplored(52, 52));
        f.Host.RunFor(0.2f);
        Assert.True(f.Fog.IsExplored(52, 52));

        // paused, the interval stops with the world
        f.StandAt(0, 0);
        Time.TimeScale = 0f;
        f.Host.RunFor(12f);
        Assert.False(f.Fog.IsExplored(32, 32));
        Time.TimeScale = 1f;
        f.Host.RunFor(5.1f);
        Assert.True(f.Fog.IsExplored(32, 32));
    }
}
