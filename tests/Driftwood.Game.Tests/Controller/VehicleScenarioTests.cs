/*
 * Runs whole rides through a PlayScene: get in, hold keys for some seconds, compare positions, get
 * out. The car and the aeroplane already stand on the island and are found by type, while the boat
 * is first granted and placed on water. Boarding goes through standing at the vehicle's left side
 * and pressing E, except for the boat, which is entered by a direct call. The tests then read the
 * vehicle's own flags, the player's components and, for the boat and aeroplane, the state dump.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Vehicles;
using Driftwood.Platform;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The island's car, aeroplane and a built boat, boarded and driven like a player does.</summary>
public sealed class VehicleScenarioTests
{
    /// <summary>
    /// Single throws when the island holds none or more than one of the type, so a changed island
    /// fails here and not later in the ride.
    /// </summary>
    private static T Find<T>(PlayScene play) where T : SeatedVehicle =>
        play.Rt.FindObjectsOfType<T>().Single();

    /// <summary>Walks up to the vehicle's side and presses E until the player sits in it.</summary>
    private static void BoardBy(PlayScene play, SceneObject vehicle, Func<bool> riding)
    {
        // Minus Right is the left side; 1.8 m out keeps the player beside the body. The height is
        // taken from the terrain at that spot, not from the vehicle, since the beach slopes.
        var side = vehicle.Transform.Position + vehicle.Transform.Right * -1.8f;
        side.Y = play.Terrain().SurfaceHeight(side.X, side.Z) + 1.05f;
        play.StandAt(side);
        play.Step(10);
        play.Press(Key.E);
        play.Step(2);
        Assert.True(riding(), $"not boarded; state: {play.TestHost.Trouble()}");
    }

    [Fact]
    public void The_car_is_boarded_with_E_driven_with_W_and_left_with_E_and_then_locked_for_five_seconds()
    {
        using var play = new PlayScene();
        var car = Find<VehicleCar>(play);
        play.Run(1f);
        var rest = car.Transform.Position;
        // Checked before boarding, because the car gives no push while its wheel finds no ground.
        Assert.False(car.inAir, "the car stands on its wheels");

        BoardBy(play, car.Object, () => car.inCar);
        Assert.Same(car, VehicleSeat.Current(play.Rt));
        Assert.False(play.Player.Object.GetComponent<FirstPersonController>()!.Enabled);
        // Footsteps are optional: with none there is nothing to mute and the check passes.
        Assert.True(play.Player.Object.GetComponent<PlayerController>()!.footsteps?.Mute ?? true);

        play.TestHost.Hold(Key.W);
        play.Run(2f);
        play.TestHost.Release(Key.W);
        var moved = car.Transform.Position - rest;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 3f, $"the car moved only {moved}");
        Assert.True(Vector3.Distance(play.Player.Position, car.playerPlace!.Position) < 0.05f, "the player rides in the seat");
        // The dot product of two unit vectors above 0.8 allows about 37 degrees between the way
        // gone and the heading, enough for the slope and some drift.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), car.Transform.Forward) > 0.8f, "W drives forward");

        play.Press(Key.E);
        play.Step(2);
        Assert.False(car.inCar);
        Assert.Null(VehicleSeat.Current(play.Rt));
        Assert.True(play.Player.Object.GetComponent<FirstPersonController>()!.Enabled);
        var footsteps = play.Player.Object.GetComponent<PlayerController>()!.footsteps;
        if (footsteps != null) Assert.False(footsteps.Mute);

        // back at the door at once: the lockout keeps the player out, even pressing E inside the volume
        BoardByAttempt(play, car);
        // Only the lockout can explain this, as the same walk and key press board the car further
        // down.
        Assert.False(car.inCar);
        // and the button says how long is left, so the press is not taken for a lost one
        var volume = car.Object.GetComponentInChildren<Driftwood.Game.Combat.ButtonTrigger>(true)!;
        // Some frames of the lockout are already gone here, yet the label must still say 5 and not
        // drop to 4 at once.
        Assert.Equal("Wait 5 s", volume.label);
        // A full lockout from now is a little more than what is left, so it is surely over
        // afterwards.
        play.Run(VehicleCar.LockoutSeconds);
        Assert.Equal(VehicleWorld.BoardLabel, volume.label);
        BoardByAttempt(play, car);
        Assert.True(car.inCar);
    }

    /// <summary>
    /// The same approach as BoardBy but without its assertion, because the caller expects a refusal
    /// the first time and success the second.
    /// </summary>
    private static void BoardByAttempt(PlayScene play, VehicleCar car)
    {
        var side = car.Transform.Position + car.Transform.Right * -1.8f;
        side.Y = play.Terrain().SurfaceHeight(side.X, side.Z) + 1.05f;
        play.StandAt(side);
        play.Step(6);
        play.Press(Key.E);
        play.Step(2);
    }

    [Fact]
    public void A_boat_built_on_open_water_is_boarded_and_sails_on_the_water()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        var (water, heading) = play.OpenWater(1.2f);
        play.Grant(ItemType.Boat);
        var boat = play.PlaceAt(ItemType.Boat, water, heading);
        play.Step(5);
        var vehicle = boat.GetComponent<VehicleBoat>();
        Assert.NotNull(vehicle);

        // its bow turned out to sea (it is built with its bow to the north whichever way the builder looks)
        float yaw = heading * MathUtil.Deg2Rad;
        // Heading 0 gives (0, 0, -1) and heading 90 gives (1, 0, 0): forward is minus Z and the
        // heading grows to the right.
        var seaward = new Vector3(MathF.Sin(yaw), 0, -MathF.Cos(yaw));
        // Yaw about up turns the other way round from the heading, hence the two minus signs: for
        // seaward (1, 0, 0) it comes to -90 degrees.
        boat.Transform.EulerAngles = new Vector3(0, MathF.Atan2(-seaward.X, -seaward.Z) * MathUtil.Rad2Deg, 0);
        play.Step(2);
        vehicle!.Enter();
        play.Step(2);
        Assert.True(vehicle.inVehicle);
        var start = boat.Transform.Position;
        play.TestHost.Hold(Key.W);
        play.Run(2f);
        play.TestHost.Release(Key.W);
        var moved = boat.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 2f, $"the boat moved only {moved}");
        // The sea lies near height 0, so the band catches a boat that sinks as well as one that is
        // lifted out.
        Assert.InRange(boat.Transform.Position.Y, -0.5f, 0.3f);
        Assert.True(Vector3.Distance(play.Player.Position, vehicle.inVehiclePosition!.Position) < 0.05f);
        var dump = StateDump.Build(play.Rt);
        Assert.Equal("Boat", dump["vehicle"]?["name"]?.GetValue<string>());

        // E must let the player out even though Enter was called directly and no key was used to
        // get in.
        play.Press(Key.E);
        play.Step(2);
        Assert.False(vehicle.inVehicle);
        Assert.True(play.Player.Object.GetComponent<FirstPersonController>()!.Enabled);
    }

    [Fact]
    public void The_aeroplane_takes_off_on_W_climbs_on_S_and_comes_down_to_the_ground_again()
    {
        using var play = new PlayScene();
        var plane = Find<VehicleAirplane>(play);
        var t = play.Terrain();
        // Height over the ground or over the sea, whichever is higher: at height 2 above a seabed
        // at -3 it gives 2, not 5.
        float Above() { var p = plane.Transform.Position; return p.Y - MathF.Max(0f, t.SurfaceHeight(p.X, p.Z)); }
        play.Run(1f);
        Assert.False(plane.inAir);
        // The aeroplane's position is not at its wheels, so the climb is counted from this resting
        // height.
        float rest = Above();
        BoardBy(play, plane.Object, () => plane.inAirplane);

        // thrust builds on the run along the beach until the wheels leave it
        play.TestHost.Hold(Key.W);
        // Waits for the take-off itself, as the length of the run depends on the ground; the last
        // argument is the message should 10 seconds not be enough.
        play.RunUntil(() => plane.inAir, 10f, () => $"{plane.Transform.Position} v {plane.rb!.Velocity} thrust {plane.accc}");
        Assert.True(plane.accc > 1f);
        play.TestHost.Release(Key.W);
        play.TestHost.Hold(Key.S);
        play.Run(1.2f);
        play.TestHost.Release(Key.S);
        float highest = 0;
        // The peak is taken frame by frame after S is released, because the aeroplane may already
        // be sinking when the time is up.
        play.TestHost.Step(play.TestHost.FramesFor(1.5f), () => highest = MathF.Max(highest, Above() - rest));
        Assert.True(highest > 4f, $"climbed only {highest} m");
        Assert.True(Vector3.Distance(play.Player.Position, plane.playerPlace!.Position) < 0.05f, "the player flies in the seat");

        // the nose down brings it back onto the ground, or onto the sea, where it stops
        play.TestHost.Hold(Key.W);
        // W pushes the nose down in the air although it drove the run on the ground. Either ending
        // counts, since the course may lead over land or sea.
        play.RunUntil(() => !plane.inAir || plane.ditched, 20f, () => $"{plane.Transform.Position} above {Above()}");
        play.TestHost.Release(Key.W);
        Assert.Equal("Aeroplane", StateDump.Build(play.Rt)["vehicle"]?["name"]?.GetValue<string>());
        play.Press(Key.E);
        play.Step(2);
        Assert.False(plane.inAirplane);
    }
}
