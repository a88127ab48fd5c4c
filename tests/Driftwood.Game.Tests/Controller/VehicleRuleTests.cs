using System.Numerics;
using Driftwood.Game.Vehicles;
using Driftwood.Platform;
using Driftwood.Testing;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The vehicles' drive rules, and what riding does to the player, on a small fixture.</summary>
public sealed class VehicleRuleTests
{
    private static readonly Vector3 Fwd = -Vector3.UnitZ, Up = Vector3.UnitY;

    [Theory]
    // drive input, steering: car push along forward, car turn about up (negative: to the right), boat push, boat turn
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f, 0f)]       // a light touch drives the car, not the boat
    [InlineData(0.05f, 0f, 0f, 0f, 0f, 0f)]        // under the dead zone nothing moves
    [InlineData(1f, 1f, 1f, -1f, 1f, -1f)]         // full ahead and right: both turn to the right
    [InlineData(-1f, 0f, -0.7f, 0f, -1f, 0f)]      // reversing pushes the car with 70 %
    [InlineData(-1f, 1f, -0.7f, 0.7f, -1f, -1f)]   // and mirrors its steering (the boat's is not)
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f)]          // a car standing still does not turn on the spot; a boat does
    public void Drive_rules(float v, float h, float carPush, float carTurn, float boatPush, float boatTurn)
    {
        var (cf, ct) = VehicleCar.Drive(h, v, speed: 1f, speedRot: 1f, Fwd, Up);
        Assert.Equal(carPush, Vector3.Dot(cf, Fwd), 3);
        Assert.Equal(carTurn, Vector3.Dot(ct, Up), 3);
        var (bf, bt) = VehicleBoat.Drive(new Vector2(h, v), speed: 1f, speedRot: 1f, Fwd, Up);
        Assert.Equal(boatPush, Vector3.Dot(bf, Fwd), 3);
        Assert.Equal(boatTurn, Vector3.Dot(bt, Up), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, -1f, -1f)]
    [InlineData(0.5f, 0.2f, 0.7f)]
    [InlineData(1f, -1f, 0f)]
    public void The_boat_adds_keys_and_joystick_but_never_past_full(float keys, float joystick, float expected)
    {
        using var host = new TestHost();
        var boat = new SceneObject("Boat").AddComponent(new VehicleBoat { joystickInput = () => new Vector2(joystick, joystick) });
        host.Step(1);
        host.Hold(keys > 0 ? Key.W : Key.S);
        host.Hold(keys > 0 ? Key.D : Key.A);
        host.Step(1);
        // the keys give ±1; a half key is the gamepad's stick, which the test cannot hold, so scale the joystick instead
        var m = boat.ReadMovement();
        if (MathF.Abs(keys) == 1f)
        {
            Assert.Equal(expected, m.Y, 3);
            Assert.Equal(expected, m.X, 3);
        }
        Assert.Equal(expected, VehicleSeat.AddAxes(keys, joystick), 3);
    }

    private static (TestHost host, SceneObject player, VehicleCar car) CarFixture()
    {
        var host = new TestHost();
        var ground = new SceneObject("Ground") { Layer = LayerMask.Terrain };
        ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200), Center = new Vector3(0, -0.5f, 0) });
        var player = new SceneObject(SeatedVehicle.PlayerObjectName) { Tag = "Player", Layer = LayerMask.Player };
        player.AddComponent<RigidBody>().Mass = 70f;
        player.AddComponent<CapsuleCollider>();
        new SceneObject("Eye", player).AddComponent<Camera>();
        player.AddComponent<FirstPersonController>();
        player.AddComponent<AudioSource>();
        player.Transform.Position = new Vector3(-3, 1, 0);
        // the seat faces a quarter turn away from the player
        var car = VehicleWorld.AddCar("Car", Vector3.Zero, 90f, exit: null);
        host.Step(3);
        return (host, player, car);
    }

    /// <summary>Boards with the head tipped back and gives how far the rider is still from the seat's pose after a few frames.</summary>
    private static float TurnAfterBoarding(TestHost host, SceneObject player, VehicleCar car, int frames)
    {
        player.Transform.EulerAngles = new Vector3(30f, 0, 0);
        car.Board();
        host.Step(frames);
        var q = Quaternion.Inverse(car.playerPlace!.Rotation) * player.Transform.Rotation;
        float yaw = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * MathUtil.Rad2Deg;
        car.SetInCarFalse();
        car.timer = 0;
        host.Step(1);
        return yaw;
    }

    [Fact]
    public void The_seat_turns_the_rider_at_the_same_pace_however_long_the_game_has_run()
    {
        var (host, player, car) = CarFixture();
        using var _ = host;
        float early = TurnAfterBoarding(host, player, car, 3);
        host.RunFor(420f);
        float late = TurnAfterBoarding(host, player, car, 3);
        Assert.InRange(early, 5f, 29f);
        Assert.Equal(early, late, 1);
    }

    [Fact]
    public void Leaving_the_car_gives_the_player_back_its_sound_walking_and_gravity()
    {
        var (host, player, car) = CarFixture();
        using var _ = host;
        var sound = player.GetComponent<AudioSource>()!;
        car.Board();
        host.Step(2);
        Assert.True(sound.Mute);
        Assert.False(player.GetComponent<RigidBody>()!.UseGravity);
        Assert.False(player.GetComponent<FirstPersonController>()!.Enabled);

        car.SetInCarFalse();
        Assert.Equal(VehicleCar.LockoutSeconds, car.timer, 2);
        host.Step(2);
        Assert.False(sound.Mute);
        Assert.True(player.GetComponent<RigidBody>()!.UseGravity);
        Assert.True(player.GetComponent<FirstPersonController>()!.Enabled);
        Assert.True(player.GetComponent<CapsuleCollider>()!.Enabled);
        car.Board();
        Assert.False(car.inCar);
    }

    [Fact]
    public void The_car_gives_no_push_with_its_wheel_off_the_ground()
    {
        var (host, player, car) = CarFixture();
        using var _ = host;
        car.Board();
        car.axes = () => new Vector2(0, 1);
        host.Step(30);
        Assert.True(car.rb!.Velocity.Length() > 1f, $"on the ground it drives: {car.rb.Velocity} inAir {car.inAir} riding {car.inCar} at {car.Transform.Position}");
        car.rb.Velocity = Vector3.Zero;
        car.rb.UseGravity = false;
        car.Transform.Position += new Vector3(0, 3f, 0);
        // the push of the last step on the ground still lands in the next
        host.Step(3);
        car.rb.Velocity = Vector3.Zero;
        host.Step(30);
        Assert.True(car.inAir, $"the wheel finds ground at {car.Transform.Position}, wheel {car.wheel!.Position}");
        Assert.True(new Vector2(car.rb.Velocity.X, car.rb.Velocity.Z).Length() < 0.1f, $"pushed in the air: {car.rb.Velocity}");
    }
}
