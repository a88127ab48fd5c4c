/*
 * Checks on the real island that the landing beach is fit for vehicles. One test replaces the
 * car's axes with a small driver that shuttles between two marks and measures the longest
 * standstill. The other lets the vehicles settle for a second, then measures their distance to
 * scattered things and their tilt.
 */
using System.Numerics;
using Driftwood.Game.Vehicles;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The car driven up and down the landing beach for a minute and a half, as a player does.</summary>
public sealed class VehicleGroundScenarioTests
{
    [Fact]
    public void The_car_driven_to_and_fro_on_the_beach_never_sticks_on_the_ground_under_throttle()
    {
        using var play = new PlayScene();
        var car = play.Rt.FindObjectsOfType<VehicleCar>().Single();
        play.Run(1f);
        car.Board();
        var start = car.Transform.Position;
        float way = 1;
        car.axes = () =>
        {
            // Signed distance from the start along the car's present level heading, negative once
            // it has backed past the start.
            float along = Vector3.Dot(car.Transform.Position - start, VehicleWater.LevelForward(car.Transform));
            // Between 0 and 12 m the direction is kept, so the car runs the whole stretch instead
            // of flickering at one mark.
            if (along > 12f) way = -1;
            else if (along < 0f) way = 1;
            // Reverse pushes with only a share of the input, so dividing by it evens out both
            // ways: with a share of 0.7 the input is about -0.86 and the push again -0.6.
            return new Vector2(0, way > 0 ? 0.6f : -0.6f / VehicleCar.ReverseShare);
        };

        // pushed all the time, it may slow to turn about but never stands for a second
        float still = 0, longest = 0;
        play.TestHost.Step(play.TestHost.FramesFor(90f), () =>
        {
            // Counts unbroken standstill only; one frame above 0.05 sets it back to zero.
            still = car.CurrentSpeed < 0.05f ? still + PlayScene.Frame : 0;
            longest = MathF.Max(longest, still);
        });
        Assert.True(longest < 1f, $"the car stood still for {longest:0.0} s under throttle at {car.Transform.Position}");
        Assert.False(car.stalled);
    }

    [Fact]
    public void Nothing_is_scattered_where_the_car_and_the_aeroplane_stand_so_they_sit_level_on_the_sand()
    {
        using var play = new PlayScene();
        play.Run(1f);
        var spotTags = new[] { Driftwood.Game.World.IslandScatter.TreeSpotTag, Driftwood.Game.World.IslandScatter.RockSpotTag, Driftwood.Game.World.IslandScatter.BushSpotTag, Driftwood.Game.World.IslandScatter.FlowerSpotTag };
        foreach (var vehicle in play.Rt.FindObjectsOfType<SeatedVehicle>())
        {
            var at = vehicle.Transform.Position;
            foreach (var tag in spotTags)
                foreach (var spot in play.Rt.FindAllWithTag(tag))
                {
                    var d = spot.Transform.Position - at;
                    Assert.True(new Vector2(d.X, d.Z).Length() > 3f, $"a {tag} at {spot.Transform.Position} under the {vehicle.VehicleName}");
                }
            // resting on the beach's gentle slope, not propped up on a boulder
            var e = vehicle.Transform.EulerAngles;
            // Euler angles may come as 0 to 360, so a tilt of 355 degrees counts as 5.
            float roll = MathF.Min(e.Z, 360 - e.Z), pitch = MathF.Min(e.X, 360 - e.X);
            Assert.True(roll < 10f && pitch < 10f, $"the {vehicle.VehicleName} tips {e}");
        }
    }
}
