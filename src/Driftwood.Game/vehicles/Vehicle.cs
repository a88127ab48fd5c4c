using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// A vehicle boarded and left through buttons (the boat): while the player rides, its walking is off and it sits
/// at <see cref="inVehiclePosition"/>; the subclass's physics step drives the body from <see cref="movement"/>.
/// </summary>
public class Vehicle : Behaviour, IRidden
{
    /// <summary>Kept for the seat's old blend; the seat now turns at <see cref="VehicleSeat.TurnRatePerSecond"/>.</summary>
    public const float LERP_SPEED = 0.0025f;

    public SceneObject? enterButton, exitButton;
    public Transform? inVehiclePosition;
    public Transform? outVehiclePosition;
    public bool inVehicle;
    public float speed = 8f;
    public float speedRot = 14f;
    public RigidBody? rbVehicle;
    public Transform? player;
    /// <summary>x: steering, y: drive.</summary>
    public Vector2 movement;

    /// <summary>The axes of this frame from the joystick on screen (the platform's axes are read on their own).</summary>
    public Func<Vector2>? joystickInput;

    private int boardedFrame = -1;

    public virtual string VehicleName => "Boat";
    public float CurrentSpeed => rbVehicle?.Velocity.Length() ?? 0f;

    protected override void OnStart()
    {
        rbVehicle ??= GetComponent<RigidBody>();
        // the boat leaves through the same Leave button as the car and the aeroplane
        exitButton ??= Object.Runtime.FindObjectIncludingInactive(SeatedVehicle.ExitButtonName);
        player ??= Object.Runtime.Instance<GameController>()?.pltr ?? Object.Runtime.FindWithTag("Player")?.Transform;
    }

    public virtual void Enter()
    {
        if (inVehicle) return;
        player ??= Object.Runtime.Instance<GameController>()?.pltr ?? Object.Runtime.FindWithTag("Player")?.Transform;
        if (player == null || inVehiclePosition == null)
        {
            Log.Warning($"'{Name}' cannot be boarded: no player or no seat");
            return;
        }
        VehicleSeat.Current(Object.Runtime)?.Leave();
        enterButton?.SetActive(false);
        exitButton?.SetActive(true);
        inVehicle = true;
        boardedFrame = Time.FrameCount;
        VehicleSeat.Board(player.Object, inVehiclePosition, this);
        SetPlayerTransform();
    }

    public virtual void Exit()
    {
        if (!inVehicle) return;
        enterButton?.SetActive(true);
        exitButton?.SetActive(false);
        inVehicle = false;
        movement = Vector2.Zero;
        if (player != null)
        {
            // stepping out where it is kept off the water if the boat has a place for it, else where the seat was
            if (outVehiclePosition != null) player.Position = outVehiclePosition.Position;
            VehicleSeat.Leave(player.Object, this);
        }
    }

    void IRidden.Leave() => Exit();

    public virtual void SetPlayerTransform()
    {
        if (player == null || inVehiclePosition == null) return;
        VehicleSeat.Follow(player, inVehiclePosition, Time.DeltaTime);
    }

    /// <summary>This frame's drive and steering: the keys and gamepad added to the on-screen joystick, each kept to −1…1.</summary>
    public Vector2 ReadMovement()
    {
        var joy = joystickInput?.Invoke() ?? Vector2.Zero;
        return new Vector2(
            VehicleSeat.AddAxes(Input.GetAxis("Horizontal"), joy.X),
            VehicleSeat.AddAxes(Input.GetAxis("Vertical"), joy.Y));
    }

    protected override void OnUpdate()
    {
        if (!inVehicle) return;
        movement = ReadMovement();
        // the key that boarded must not also step out in the same frame
        if (Time.FrameCount != boardedFrame && Input.GetButtonDown(Combat.ContextButton.ContextAction)) { Exit(); return; }
        SetPlayerTransform();
    }

    protected override void OnLateUpdate()
    {
        if (inVehicle && player != null && inVehiclePosition != null) player.Position = inVehiclePosition.Position;
    }

    protected override void OnDisable()
    {
        if (inVehicle) Exit();
    }
}

/// <summary>The boat: pushed along its bow and turned about its mast by the axes, held at the water line.</summary>
public class VehicleBoat : Vehicle
{
    /// <summary>Where the boat's origin floats (just under the sea's surface).</summary>
    public float waterLine = Crafting.Creator.BoatDraught;

    /// <summary>The shallowest water the boat sails into; short of it, it runs aground.</summary>
    public const float MinWaterDepth = 0.45f;
    /// <summary>How far the bow and the stern reach from the boat's middle.</summary>
    public const float BowLength = 1.9f, SternLength = 1.6f;

    /// <summary>The shallows bar the way this step.</summary>
    public bool aground;

    protected override void OnFixedUpdate()
    {
        var rb = rbVehicle;
        if (rb == null) return;
        Float(rb);
        int drive = inVehicle && MathF.Abs(movement.Y) > 0.3f ? MathF.Sign(movement.Y) : 0;
        aground = VehicleWater.Aground(rb, Transform, drive, BowLength, SternLength, MinWaterDepth);
        if (!inVehicle) return;
        var (force, torque) = Drive(movement, speed, speedRot, Transform.Forward, Transform.Up);
        if (force != Vector3.Zero && !aground) VehicleSeat.Push(rb, force);
        if (torque != Vector3.Zero) VehicleSeat.Turn(rb, torque);
    }

    /// <summary>
    /// The push and the turn for the axes: each acts only past 0.3, so a light touch of the stick does not drift
    /// the boat. Positive steering (D, stick right) turns to starboard: clockwise seen from above.
    /// </summary>
    public static (Vector3 force, Vector3 torque) Drive(Vector2 movement, float speed, float speedRot, Vector3 forward, Vector3 up)
    {
        var force = MathF.Abs(movement.Y) > 0.3f ? forward * speed * movement.Y : Vector3.Zero;
        var torque = MathF.Abs(movement.X) > 0.3f ? -up * speedRot * movement.X : Vector3.Zero;
        return (force, torque);
    }

    /// <summary>Keeps the hull at the water line: what lifts or sinks it is taken out over a few steps.</summary>
    private void Float(RigidBody rb)
    {
        var v = rb.Velocity;
        float gap = waterLine - rb.Position.Y;
        float want = Math.Clamp(gap / 0.25f, -3f, 3f);
        if (MathF.Abs(v.Y - want) > 1e-3f) rb.Velocity = new Vector3(v.X, want, v.Z);
    }
}
