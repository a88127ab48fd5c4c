using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// What every vehicle does to its rider: walking, the capsule, gravity and the footsteps go off on boarding and
/// come back on leaving; while riding the player is carried at the seat, its heading blended toward the seat's.
/// </summary>
public static class VehicleSeat
{
    /// <summary>How fast the rider turns to the seat's heading: the share of what is left closed per second.</summary>
    public const float TurnRatePerSecond = 6f;

    /// <summary>The vehicle the player rides now, if any (read by the state dump and the exit button).</summary>
    public static IRidden? Current(GameRuntime rt) => rt.Services.Get<RiddenSlot>()?.vehicle;

    internal static void SetCurrent(GameRuntime rt, IRidden? vehicle)
    {
        var slot = rt.Services.Get<RiddenSlot>();
        if (slot == null) rt.Services.Set(slot = new RiddenSlot());
        slot.vehicle = vehicle;
    }

    public static void Board(SceneObject player, Transform seat, IRidden vehicle)
    {
        var fps = player.GetComponent<FirstPersonController>();
        var body = player.GetComponent<RigidBody>();
        if (fps != null)
        {
            // the rider looks level down the vehicle's length, with nothing in hand
            if (fps.CameraTransform != null) fps.CameraTransform.LocalRotation = Quaternion.Identity;
            fps.UpdateCameraPosition(0);
            fps.Enabled = false;
        }
        ShowHeld(fps, false);
        if (body != null) { body.UseGravity = false; body.Velocity = Vector3.Zero; }
        foreach (var c in player.GetComponents<Collider>()) if (!c.IsTrigger) c.Enabled = false;
        var sound = player.GetComponent<PlayerController>()?.footsteps ?? player.GetComponent<AudioSource>();
        if (sound != null) { sound.Stop(); sound.Mute = true; }
        var e = player.Transform.EulerAngles;
        player.Transform.EulerAngles = new Vector3(e.X, seat.EulerAngles.Y, e.Z);
        player.Transform.Position = seat.Position;
        SetCurrent(player.Runtime, vehicle);
        player.Runtime.Instance<GameController>()?.ShowJumpButton(false);
    }

    public static void Leave(SceneObject player, IRidden vehicle)
    {
        var fps = player.GetComponent<FirstPersonController>();
        var body = player.GetComponent<RigidBody>();
        foreach (var c in player.GetComponents<Collider>()) if (!c.IsTrigger) c.Enabled = true;
        if (body != null) { body.UseGravity = true; body.Velocity = Vector3.Zero; }
        // the player steps out level, looking the way it sat
        float heading = player.Transform.EulerAngles.Y;
        player.Transform.EulerAngles = new Vector3(0, heading, 0);
        if (fps != null)
        {
            fps.Enabled = true;
            fps.UseHeadBob = true;
            fps.SetLook(heading, 0);
            fps.UpdateCameraPosition(0);
        }
        ShowHeld(fps, true);
        var sound = player.GetComponent<PlayerController>()?.footsteps ?? player.GetComponent<AudioSource>();
        if (sound != null) sound.Mute = false;
        if (Current(player.Runtime) == vehicle) SetCurrent(player.Runtime, null);
        player.Runtime.Instance<GameController>()?.ShowJumpButton(true);
    }

    /// <summary>The held tool and the hands round it (under the eye): hidden while riding, back on leaving.</summary>
    private static void ShowHeld(FirstPersonController? fps, bool show)
    {
        var view = fps?.CameraTransform?.Find(Combat.WeaponSetup.ViewName)?.Object;
        if (view != null && view.ActiveSelf != show) view.SetActive(show);
    }

    /// <summary>The share of the turn toward the seat to make this frame: a rate times the frame's length, never past it.</summary>
    public static float BlendFactor(float deltaTime) => Math.Clamp(TurnRatePerSecond * Math.Max(0f, deltaTime), 0f, 1f);

    /// <summary>Carries the rider at the seat, turning toward its rotation by this frame's share.</summary>
    public static void Follow(Transform player, Transform seat, float deltaTime)
    {
        player.Rotation = Quaternion.Slerp(player.Rotation, seat.Rotation, BlendFactor(deltaTime));
        player.Position = seat.Position;
        var body = player.Object.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
    }

    /// <summary>The two sources of a steering or drive axis added, kept to the axis's own −1…1.</summary>
    public static float AddAxes(float a, float b) => Math.Clamp(a + b, -1f, 1f);

    /// <summary>A force given as an acceleration, so a vehicle's speed factors mean the same whatever it weighs.</summary>
    internal static void Push(RigidBody rb, Vector3 acceleration) => rb.AddForce(acceleration, ForceMode.Acceleration);

    /// <summary>A torque scaled by the body's mass, for the same reason.</summary>
    internal static void Turn(RigidBody rb, Vector3 torque) => rb.AddTorque(torque * rb.Mass);

    internal sealed class RiddenSlot { public IRidden? vehicle; }
}

/// <summary>A vehicle the player can ride: its name, its speed and how to leave it.</summary>
public interface IRidden
{
    string VehicleName { get; }
    float CurrentSpeed { get; }
    void Leave();
}
