using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// What the car and the aeroplane share: boarding through the context button while no lockout runs, the seat the
/// player is carried at, the ground probe under the wheel, and leaving, which locks boarding for a while so the
/// player can step away.
/// </summary>
public abstract class SeatedVehicle : Behaviour, IRidden
{
    public const string PlayerObjectName = "FPSController";
    public const string ExitButtonName = "ButtonExitFromVehicle";
    /// <summary>Seconds after leaving before the vehicle can be boarded again.</summary>
    public const float LockoutSeconds = 5f;
    public const float ProbeLength = 1f;

    /// <summary>Seconds before the vehicle can be boarded again.</summary>
    public float timer;
    /// <summary>No ground under the wheel.</summary>
    public bool inAir;
    public float speed = 12f, speedRot = 4f;
    public Transform? wheel;
    public Transform? playerPlace;
    public RigidBody? rb;
    public Transform? pltr;
    public SceneObject? btn;
    /// <summary>Kept for the seat's old blend; the seat now turns at <see cref="VehicleSeat.TurnRatePerSecond"/>.</summary>
    public float lerpSpeed = 0.0025f;
    public Vector3 vdown = new(0, -1, 0);
    public float h, v;

    /// <summary>This step's axes, when a test or the on-screen joystick gives them; the platform's axes otherwise.</summary>
    public Func<Vector2>? axes;

    private int boardedFrame = -1;
    protected bool riding;

    public abstract string VehicleName { get; }
    public float CurrentSpeed => rb?.Velocity.Length() ?? 0f;
    public bool Riding => riding;

    protected override void OnStart()
    {
        rb ??= GetComponent<RigidBody>();
        pltr ??= Object.Runtime.FindObject(PlayerObjectName)?.Transform;
        btn ??= Object.Runtime.FindObjectIncludingInactive(ExitButtonName);
        boardVolume ??= Object.GetComponentInChildren<Combat.ButtonTrigger>(true);
    }

    /// <summary>The volume whose context button boards; while the lockout runs it says how long is left.</summary>
    public Combat.ButtonTrigger? boardVolume;

    /// <summary>"Wait 3 s": made once, so the countdown writes no new text each frame.</summary>
    private static readonly string[] LockoutLabels =
        Enumerable.Range(0, (int)LockoutSeconds + 1).Select(s => s == 0 ? VehicleWorld.BoardLabel : $"Wait {s} s").ToArray();

    private void ShowLockout()
    {
        if (boardVolume == null) return;
        int left = Math.Clamp((int)MathF.Ceiling(timer), 0, LockoutLabels.Length - 1);
        boardVolume.label = LockoutLabels[left];
    }

    /// <summary>The player asks to board (the context button): refused while the lockout runs.</summary>
    public void Board()
    {
        if (riding || timer > 0) return;
        pltr ??= Object.Runtime.FindObject(PlayerObjectName)?.Transform;
        if (pltr == null || playerPlace == null)
        {
            Log.Warning($"'{Name}' cannot be boarded: no player or no seat");
            return;
        }
        VehicleSeat.Current(Object.Runtime)?.Leave();
        riding = true;
        boardedFrame = Time.FrameCount;
        VehicleSeat.Board(pltr.Object, playerPlace, this);
        var fps = pltr.Object.GetComponent<FirstPersonController>();
        if (fps != null) fps.UseHeadBob = false;
        if (btn != null) { btn.SetActive(true); btn.Transform.LocalScale = Vector3.One; }
    }

    /// <summary>The player leaves (the exit button or the context key).</summary>
    public void SetInCarFalse()
    {
        if (!riding) return;
        timer = LockoutSeconds;
        riding = false;
        h = v = 0;
        if (btn != null) { btn.Transform.LocalScale = Vector3.Zero; btn.SetActive(false); }
        if (pltr != null)
        {
            // out beside the driver's door, on the ground
            var side = Transform.Position - Transform.Right * SideStep + Vector3.UnitY * 1.2f;
            pltr.Position = side;
            VehicleSeat.Leave(pltr.Object, this);
        }
    }

    void IRidden.Leave() => SetInCarFalse();

    /// <summary>How far to the left of the vehicle's middle the player steps out.</summary>
    protected virtual float SideStep => 2f;

    protected Vector2 ReadAxes() => axes?.Invoke() ?? new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));

    /// <summary>Reads this step's axes and probes the ground below the wheel; whether there is ground.</summary>
    protected bool Probe()
    {
        var a = ReadAxes();
        h = riding ? a.X : 0;
        v = riding ? a.Y : 0;
        if (wheel == null) { inAir = false; return true; }
        var down = Vector3.Transform(vdown, wheel.Rotation);
        const int mask = ~((1 << LayerMask.Player) | (1 << LayerMask.Vehicle) | (1 << LayerMask.IgnoreRaycast) | (1 << LayerMask.Water));
        inAir = !Physics.Raycast(wheel.Position, down, ProbeLength, mask, QueryTriggers.Ignore);
        return !inAir;
    }

    protected override void OnUpdate()
    {
        timer = Math.Max(0f, timer - Time.DeltaTime);
        ShowLockout();
        if (!riding || pltr == null || playerPlace == null) return;
        if (Time.FrameCount != boardedFrame && Input.GetButtonDown(Combat.ContextButton.ContextAction)) { SetInCarFalse(); return; }
        VehicleSeat.Follow(pltr, playerPlace, Time.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        if (riding && pltr != null && playerPlace != null) pltr.Position = playerPlace.Position;
    }

    protected override void OnDisable()
    {
        if (riding) SetInCarFalse();
    }
}

/// <summary>The car: pushed along its bonnet while the wheel has ground, turned only while driving.</summary>
public class VehicleCar : SeatedVehicle
{
    /// <summary>Reversing pushes with this share of the forward force.</summary>
    public const float ReverseShare = 0.7f;

    public bool inCar => riding;
    public override string VehicleName => "Car";

    /// <summary>How far the bumpers reach from the car's middle.</summary>
    public const float HalfLength = 1.95f;

    /// <summary>The sea bars the way this step (the car stands at the shore, or stalled in deep water).</summary>
    public bool stalled;

    protected override void OnFixedUpdate()
    {
        Probe();
        if (rb == null) return;
        int drive = riding && MathF.Abs(v) > 0.1f ? MathF.Sign(v) : 0;
        bool ditched = VehicleWater.Ditch(rb, Transform);
        stalled = ditched | VehicleWater.Bar(rb, Transform, drive, HalfLength, HalfLength);
        if (!riding || inAir) return;
        var (force, torque) = Drive(h, v, speed, speedRot, Transform.Forward, Transform.Up);
        // no push into the deep water, and none at all once in it; it still turns at the shore to drive off
        if (force != Vector3.Zero && !stalled) VehicleSeat.Push(rb, force);
        if (torque != Vector3.Zero) VehicleSeat.Turn(rb, torque);
    }

    /// <summary>
    /// The push and the turn for the axes: nothing under 0.1; reversing at 70 %; the turn scaled by the drive, so
    /// the car turns only while moving and the other way round when reversing. Positive steering turns to the right.
    /// </summary>
    public static (Vector3 force, Vector3 torque) Drive(float h, float v, float speed, float speedRot, Vector3 forward, Vector3 up)
    {
        var force = Vector3.Zero;
        var torque = Vector3.Zero;
        if (MathF.Abs(v) > 0.1f)
        {
            if (v < 0) v *= ReverseShare;
            force = forward * speed * v;
        }
        if (MathF.Abs(h) > 0.1f) torque = -up * speedRot * h * v;
        return (force, torque);
    }
}
