using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// The aeroplane: on the ground it rolls on its thrust and turns with its speed; in the air it pitches, rolls and
/// yaws on the axes and is pushed forward always. Thrust follows the drive axis (W/S) and yaw the steering axis (A/D).
/// </summary>
public class VehicleAirplane : SeatedVehicle
{
    public const float MaxThrust = 5f;
    public const float ThrustFallPerSecond = 0.25f;

    /// <summary>acc: this step's thrust input; accc: the thrust built up (0…5); qe: this step's yaw input.</summary>
    public float acc, acct, accc, qe;

    public bool inAirplane => riding;
    public override string VehicleName => "Aeroplane";
    protected override float SideStep => 3.2f;

    /// <summary>How far the propeller and the tail reach from the aeroplane's origin.</summary>
    public const float NoseLength = 2f, TailLength = 3.9f;
    /// <summary>The deepest water it rolls into: a wheel's splash, so it never taxis into the sea.</summary>
    public const float MaxWaterDepth = 0.1f;

    /// <summary>Down on the water: stopped, its throttle shut, until the rider steps out.</summary>
    public bool ditched;

    protected override void OnFixedUpdate()
    {
        acc = 0;
        qe = 0;
        bool ground = Probe();
        if (rb == null) return;
        // with its wheels on the bottom of the shallows it may still turn and roll out; afloat it is stopped
        ditched = !ground && VehicleWater.Ditch(rb, Transform, MaxWaterDepth);
        if (ditched) { accc = 0; return; }
        if (!riding) return;
        // on its wheels it rolls forward only: the sea ahead stops it at the shore
        if (ground && VehicleWater.Bar(rb, Transform, MathF.Abs(v) > 0.1f ? 1 : 0, NoseLength, TailLength, MaxWaterDepth))
        {
            accc = 0;
            if (MathF.Abs(h) > 0.1f) Yaw(-speedRot * h * 2f * Time.FixedDeltaTime);
            return;
        }
        // both W and S open the throttle (W with the nose down, S with it up): a reverse thrust would only press
        // the wheels into the ground
        acc = MathF.Abs(v);
        qe = h;
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        if (ground)
        {
            rb.Drag = 2.5f;
            if (MathF.Abs(v) > 0.1f) VehicleSeat.Turn(rb, -t.Right * speedRot * v * 0.002f);
            if (MathF.Abs(h) > 0.1f)
            {
                float sq = rb.Velocity.LengthSquared();
                Yaw(-speedRot * h * 0.04f * sq * dt);
            }
            Thrust(ground, dt);
            VehicleSeat.Push(rb, t.Forward * speed * accc / MaxThrust);
        }
        else
        {
            rb.Drag = 3f;
            if (MathF.Abs(v) > 0.1f) Pitch(-dt * speedRot * v * 0.75f);
            if (MathF.Abs(h) > 0.1f) Roll(dt * speedRot * h * 2f);
            if (MathF.Abs(qe) > 0.1f) Yaw(-dt * speedRot * qe * 0.8f);
            Thrust(ground, dt);
            VehicleSeat.Push(rb, t.Forward * speed * 0.5f);
            VehicleSeat.Push(rb, t.Forward * speed * accc / MaxThrust);
        }
    }

    private void Thrust(bool ground, float dt)
    {
        if (MathF.Abs(acc) > 0.1f)
        {
            accc = Math.Min(MaxThrust, accc + dt);
            if (ground)
            {
                VehicleSeat.Push(rb!, Transform.Up * rb!.Velocity.LengthSquared() * 0.15f * acc);
                VehicleSeat.Turn(rb!, Transform.Right * speedRot * 0.07f);
            }
            else
            {
                VehicleSeat.Push(rb!, Transform.Up * accc / 4.5f);
                Pitch(speedRot * 0.011f * dt);
            }
        }
        else accc = Math.Max(0f, accc - ThrustFallPerSecond * dt);
    }

    /// <summary>Nose up for positive degrees.</summary>
    private void Pitch(float degrees) => Rotate(Vector3.UnitX, degrees);
    /// <summary>Right wing down for positive degrees.</summary>
    private void Roll(float degrees) => Rotate(-Vector3.UnitZ, degrees);
    /// <summary>To the left for positive degrees.</summary>
    private void Yaw(float degrees) => Rotate(Vector3.UnitY, degrees);

    private void Rotate(Vector3 ownAxis, float degrees)
    {
        if (!float.IsFinite(degrees) || degrees == 0) return;
        var turn = Quaternion.CreateFromAxisAngle(ownAxis, degrees * MathUtil.Deg2Rad);
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * turn);
    }
}
