using System.Numerics;
using Driftwood.Game.Map;
using Driftwood.Platform;
using Driftwood.Testing;
using static Driftwood.Game.Map.MapPointHolder;

namespace Driftwood.Game.Tests.Map;

public class MapPointTests
{
    [Theory]
    // the shipped defaults: x × kx + cx, z × ky + cy, the height dropped
    [InlineData(0f, 5f, 0f, -88f, 43.5f)]
    [InlineData(100f, -3f, -40f, -142.473686f, 21.8157896f)]
    public void GlobalToMap_uses_x_and_z_and_drops_the_height(float x, float y, float z, float mx, float my)
    {
        var holder = new MapPointHolder();
        var m = holder.GlobalToMap(new Vector3(x, y, z));
        Assert.Equal(mx, m.X, 3);
        Assert.Equal(my, m.Y, 3);
        Assert.Equal(0f, m.Z);
    }

    [Theory]
    // the island's map: 512 m of world on 820 units of picture, north (−Z) up, east (+X) right
    [InlineData(0f, 0f, 0f, 0f)]              // the centre
    [InlineData(-256f, -256f, -410f, 410f)]   // the north-west corner is the picture's top left
    [InlineData(256f, 256f, 410f, -410f)]     // the south-east corner its bottom right
    [InlineData(600f, 0f, 960.9375f, 0f)]     // beyond the edge the map runs on outside the picture
    public void The_island_map_puts_the_corners_of_the_world_on_the_corners_of_the_picture(float x, float z, float mx, float my)
    {
        const float k = 820f / 512f;
        var holder = new MapPointHolder { cx = 0, cy = 0, kx = k, ky = -k };
        var m = holder.GlobalToMap(new Vector3(x, 12f, z));
        Assert.Equal(mx, m.X, 3);
        Assert.Equal(my, m.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]       // looking north: the arrow points up
    [InlineData(90f, 90f)]     // a quarter turn left (west): the arrow turns a quarter anticlockwise
    [InlineData(-90f, -90f)]   // east
    [InlineData(180f, 180f)]   // south
    public void The_players_arrow_points_where_the_player_looks(float yaw, float arrow)
    {
        const float k = 820f / 512f;
        var holder = new MapPointHolder { cx = 0, cy = 0, kx = k, ky = -k };
        var forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        float turn = holder.HeadingOnMap(forward);
        Assert.Equal(0f, MathF.IEEERemainder(turn - arrow, 360f), 2);
    }

    [Fact]
    public void ChangeTo_takes_a_type_a_number_or_an_exact_name()
    {
        using var host = new TestHost();
        var p = new SceneObject("Star").AddComponent<MapaPoint>();
        p.ChangeTo(MapPointType.BigStar_Empty);
        Assert.Equal(MapPointType.BigStar_Empty, p.type);
        p.ChangeTo(5);
        Assert.Equal(MapPointType.SmallStar_Full, p.type);
        p.ChangeTo("BigStar_Full");
        Assert.Equal(MapPointType.BigStar_Full, p.type);
        // not a name: left as it is
        p.ChangeTo("bigstar_full");
        p.ChangeTo("2");
        p.ChangeTo("");
        Assert.Equal(MapPointType.BigStar_Full, p.type);
    }
}
