using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Swimming;
using Driftwood.Game.Vehicles;
using Driftwood.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The car and the aeroplane driven from the beach at the sea: the water stops them at the shore.</summary>
public sealed class VehicleWaterScenarioTests(ITestOutputHelper output)
{
    /// <summary>The heading (degrees about up) from <paramref name="from"/> to the nearest sea deeper than 2 m.</summary>
    private static Vector3 TowardSea(PlayScene play, Vector3 from)
    {
        var t = play.Terrain();
        for (float d = 5; d < 120; d += 2)
            for (int i = 0; i < 36; i++)
            {
                float a = i * MathF.PI / 18;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var p = from + dir * d;
                if (t.SurfaceHeight(p.X, p.Z) < -2f) return dir;
            }
        throw new InvalidOperationException("no sea near " + from);
    }

    private static void Face(Transform vehicle, Vector3 dir)
    {
        float yaw = MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI;
        vehicle.EulerAngles = new Vector3(0, yaw, 0);
    }

    /// <summary>Walks to the vehicle's left side and presses E until the player sits in it.</summary>
    private static void Board(PlayScene play, Transform vehicle, Func<bool> riding)
    {
        var side = vehicle.Position + vehicle.Right * -1.8f;
        side.Y = play.Terrain().SurfaceHeight(side.X, side.Z) + 1.05f;
        play.StandAt(side);
        play.Step(10);
        play.Press(Key.E);
        play.Step(2);
        Assert.True(riding(), "not boarded");
    }

    /// <summary>Turns the vehicle on the beach to face the sea and boards it.</summary>
    private static void FaceTheSeaAndBoard(PlayScene play, Transform vehicle, Func<bool> riding)
    {
        play.Run(1f);
        Face(vehicle, TowardSea(play, vehicle.Position));
        play.Run(1f);
        Board(play, vehicle, riding);
    }

    /// <summary>
    /// Holds the keys for that long; the lowest the vehicle's floor came, the deepest water it stood in and how
    /// far it went.
    /// </summary>
    private static (float lowest, float deepest, float travelled) Drive(PlayScene play, Transform vehicle, float seconds, params Key[] keys)
    {
        float lowest = float.PositiveInfinity, deepest = 0;
        var start = vehicle.Position;
        foreach (var k in keys) play.TestHost.Hold(k);
        play.TestHost.Step(play.TestHost.FramesFor(seconds), () =>
        {
            lowest = MathF.Min(lowest, vehicle.Position.Y);
            deepest = MathF.Max(deepest, VehicleWater.DepthAt(vehicle.Position));
        });
        foreach (var k in keys) play.TestHost.Release(k);
        var moved = vehicle.Position - start;
        return (lowest, deepest, new Vector2(moved.X, moved.Z).Length());
    }

    [Fact]
    public void The_car_driven_at_the_sea_stops_at_the_shore_no_deeper_than_wading_depth_and_backs_out_or_is_left()
    {
        using var play = new PlayScene();
        var car = play.Rt.FindObjectsOfType<VehicleCar>().Single();
        FaceTheSeaAndBoard(play, car.Transform, () => car.inCar);

        var (lowest, deepest, travelled) = Drive(play, car.Transform, 12f, Key.W);
        output.WriteLine($"at {car.Transform.Position} lowest {lowest} deepest {deepest} travelled {travelled} speed {car.CurrentSpeed}");
        Assert.True(travelled > 5f, $"the car drove only {travelled} m down the beach");
        Assert.True(lowest >= WaterFX.SeaLevel - VehicleWater.MaxWadeDepth - 0.05f, $"the car went down to {lowest} under the sea");
        Assert.True(deepest <= VehicleWater.MaxWadeDepth + 0.05f, $"the car stood in water {deepest} m deep");
        Assert.True(car.stalled, "the sea bars the way on");
        Assert.True(car.CurrentSpeed < 0.5f, $"still moving at {car.CurrentSpeed} m/s");

        // reverse drives it back up the beach; E leaves it where it stands
        float before = car.Transform.Position.Y;
        var (_, _, back) = Drive(play, car.Transform, 4f, Key.S);
        Assert.True(back > 1.5f && car.Transform.Position.Y > before, $"backed out only {back} m, to {car.Transform.Position}");
        play.Press(Key.E);
        play.Step(2);
        Assert.False(car.inCar);
    }

    [Fact]
    public void The_aeroplane_taxied_at_the_sea_stops_on_the_beach_and_one_come_down_on_the_sea_stops_on_it()
    {
        using var play = new PlayScene();
        var plane = play.Rt.FindObjectsOfType<VehicleAirplane>().Single();
        FaceTheSeaAndBoard(play, plane.Transform, () => plane.inAirplane);

        // S opens the throttle with the nose up: the run would lift it, so it is held to a taxi with short taps
        float deepest = 0;
        for (int i = 0; i < 40 && !plane.inAir; i++)
        {
            var (_, deep, _) = Drive(play, plane.Transform, 0.25f, Key.W);
            deepest = MathF.Max(deepest, deep);
            (_, deep, _) = Drive(play, plane.Transform, 0.25f);
            deepest = MathF.Max(deepest, deep);
        }
        output.WriteLine($"plane at {plane.Transform.Position} deepest {deepest} inAir {plane.inAir} speed {plane.CurrentSpeed}");
        Assert.False(plane.inAir, "the taxi lifted off");
        Assert.True(deepest <= VehicleAirplane.MaxWaterDepth + 0.05f, $"the aeroplane rolled into water {deepest} m deep");

        // flown low over the sea and put down on it: it stops on the water and the rider steps out
        var toSea = TowardSea(play, plane.Transform.Position);
        var over = plane.Transform.Position + toSea * 40f;
        Assert.True(VehicleWater.DepthAt(over) > 2f, "open sea ahead");
        Face(plane.Transform, toSea);
        plane.Transform.Position = new Vector3(over.X, 2f, over.Z);
        plane.rb!.Velocity = VehicleWater.LevelForward(plane.Transform) * 12f;
        var (lowOnSea, _, _) = Drive(play, plane.Transform, 6f, Key.W);
        output.WriteLine($"on the sea {plane.Transform.Position} lowest {lowOnSea} speed {plane.CurrentSpeed}");
        Assert.True(plane.ditched);
        Assert.True(lowOnSea >= -1f, $"sank to {lowOnSea}");
        Assert.True(plane.CurrentSpeed < 0.5f, $"still moving at {plane.CurrentSpeed} m/s");
        Assert.InRange(plane.Transform.Position.Y, -VehicleAirplane.MaxWaterDepth - 0.1f, 0.05f);
        play.Press(Key.E);
        play.Step(2);
        Assert.False(plane.inAirplane);
    }

    [Fact]
    public void A_boat_sailed_at_the_beach_runs_aground_in_the_shallows_and_never_slides_onto_the_sand()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        var (water, heading) = play.OpenWater(1.2f);
        play.Grant(ItemType.Boat);
        var boat = play.PlaceAt(ItemType.Boat, water, heading).GetComponent<VehicleBoat>()!;
        play.Step(5);
        // taken out to sea and turned with its bow to the land it was built from
        var seaward = new Vector3(MathF.Sin(heading * MathUtil.Deg2Rad), 0, -MathF.Cos(heading * MathUtil.Deg2Rad));
        boat.Transform.Position += seaward * 12f;
        Face(boat.Transform, -seaward);
        play.Step(2);
        boat.Enter();
        play.Step(2);
        var (_, _, travelled) = Drive(play, boat.Transform, 8f, Key.W);
        var at = boat.Transform.Position;
        float depth = VehicleWater.DepthAt(at);
        output.WriteLine($"boat at {at} depth {depth} travelled {travelled} ground {play.Terrain().SurfaceHeight(at.X, at.Z)}");
        Assert.True(travelled > 5f, $"the boat sailed only {travelled} m");
        Assert.True(boat.aground, "the shallows bar the way on");
        Assert.True(depth >= VehicleBoat.MinWaterDepth * 0.5f, $"the boat came up to water {depth} m deep");
        Assert.True(play.Terrain().SurfaceHeight(at.X, at.Z) < -0.2f, "the boat is on the sand");
        Assert.True(boat.CurrentSpeed < 0.5f);

        // back out to sea astern
        var (_, _, back) = Drive(play, boat.Transform, 2f, Key.S);
        Assert.True(back > 1f, $"backed off only {back} m");
    }
}
