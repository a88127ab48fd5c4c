/*
 * Dresses the player, seats them in the car and drives, then reads the state dump as a script
 * would, by section and key. The dump is built afresh for each check, once while driving and once
 * after getting out, because it describes the moment it was built.
 */
using Driftwood.Game.Core;
using Driftwood.Game.Vehicles;
using Driftwood.Platform;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The state dump of a dressed player driving the car: what is ridden, worn, the armour and the swim.</summary>
public sealed class RideDumpScenarioTests
{
    [Fact]
    public void The_dump_shows_the_car_ridden_with_its_speed_each_worn_piece_with_its_wear_the_armour_and_the_swim()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.YHat, 1, false);
        play.Gm.LootTheItem(ItemType.MBoots, 1, false);
        play.Gm.Wear(ItemType.YHat);
        play.Gm.Wear(ItemType.MBoots);
        var car = play.Rt.FindObjectsOfType<VehicleCar>().Single();
        play.Run(1f);
        // The spot is 1.8 m against the car's Right axis, and its height is taken from the terrain
        // there, so the player stands beside the car on a slope too.
        var side = car.Transform.Position + car.Transform.Right * -1.8f;
        side.Y = play.Terrain().SurfaceHeight(side.X, side.Z) + 1.05f;
        play.StandAt(side);
        play.Step(10);
        play.Press(Key.E);
        play.TestHost.Hold(Key.W);
        play.Run(1.5f);

        var dump = StateDump.Build(play.Rt);
        Assert.Equal("Car", dump["vehicle"]!["name"]!.GetValue<string>());
        Assert.True(dump["vehicle"]!["speed"]!.GetValue<float>() > 1f);
        Assert.Equal("YHat", dump["worn"]!["head"]!["kind"]!.GetValue<string>());
        Assert.Equal("MBoots", dump["worn"]!["steps"]!["kind"]!.GetValue<string>());
        Assert.True(dump["worn"]!["head"]!["durability"]!.GetValue<double>() > 0);
        // The percentage belongs to exactly this hat and these boots; changing either piece's
        // armour changes it.
        Assert.Equal(13, dump["armour"]!["percent"]!.GetValue<int>());
        var swim = dump["swimming"]!;
        Assert.Equal("Walking", swim["state"]!.GetValue<string>());
        Assert.NotNull(swim["depth"]);
        // Out of the water the swim section is still written, with full oxygen.
        Assert.Equal(swim["oxygenMax"]!.GetValue<float>(), swim["oxygen"]!.GetValue<float>());

        play.TestHost.Release(Key.W);
        play.Press(Key.E);
        play.Step(2);
        // E also gets the player out, and the vehicle entry is then null.
        Assert.Null(StateDump.Build(play.Rt)["vehicle"]);
    }
}
