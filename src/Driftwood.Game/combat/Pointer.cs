using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// A flat arrow on the ground that points from the player towards a target (a star, a mission's place).
/// Whatever sets the target shows it; without one the indicator hides and the arrow holds still.
/// </summary>
public class Pointer : Behaviour
{
    /// <summary>The indicator shown while a target is set.</summary>
    public SceneObject? camPointer;
    public Transform? target;
    public bool isActive;

    /// <summary>Points at <paramref name="tr"/>, or switches the pointer off when there is none.</summary>
    public void SetTarget(Transform? tr)
    {
        target = tr;
        isActive = tr != null;
        camPointer?.SetActive(isActive);
    }

    protected override void OnUpdate()
    {
        if (!isActive || target == null) return;
        // a target that went away (a collected star) switches the pointer off rather than aiming at nothing
        if (!target.Object.IsAlive)
        {
            SetTarget(null);
            return;
        }
        Transform.LookAt(target.Position);
        var look = Transform.EulerAngles;
        // keep the heading and roll of the look and lay the arrow flat
        Transform.EulerAngles = new System.Numerics.Vector3(90f, look.Y, look.Z);
    }
}

/// <summary>
/// The pointer's direction as seen from the camera: an indicator that turns by the pointer's heading less
/// the camera's, so it shows where the target lies relative to where the player looks.
/// </summary>
public class CameraPointer : Behaviour
{
    /// <summary>The <see cref="Pointer"/>'s transform.</summary>
    public Transform? pointer;
    /// <summary>The camera's transform; the main camera's when left empty.</summary>
    public Transform? playerCamera;
    /// <summary>The indicator shown while this object is enabled.</summary>
    public SceneObject? cameraPointer;

    protected override void OnEnable() => cameraPointer?.SetActive(true);

    protected override void OnDisable() => cameraPointer?.SetActive(false);

    private bool saidStill;

    protected override void OnUpdate()
    {
        if (playerCamera == null || !playerCamera.Object.IsAlive) playerCamera = Camera.MainOf(Object.Runtime)?.Transform;
        if (pointer == null || !pointer.Object.IsAlive || playerCamera == null)
        {
            if (!saidStill)
                Log.Warning($"CameraPointer on '{Name}' has no {(playerCamera == null ? "camera" : "pointer")} to follow; it holds still");
            saidStill = true;
            return;
        }
        saidStill = false;
        var p = pointer.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(90f, p.Y - playerCamera.EulerAngles.Y, p.Z);
    }
}
