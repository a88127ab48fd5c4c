using System.Numerics;

namespace Driftwood.Platform;

public enum ForceMode
{
    /// <summary>Newtons over the fixed step (mass matters).</summary>
    Force,
    /// <summary>m/s² over the fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant push in N·s (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

public enum RigidBodyInterpolation { None, Interpolate }

/// <summary>
/// Puts the object under physics: colliders on it and solid colliders on its children move with it.
/// The physics world writes the body's pose to the transform after every fixed step; setting the
/// transform's position from game code teleports the body.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f, drag, angularDrag = 0.05f;
    private bool useGravity = true, isKinematic, freezeRotation, neverSleep;
    internal Vector3 StoredVelocity, StoredAngularVelocity;

    internal BodyLink? link;
    internal Vector3 pendingDv, pendingTorque;
    internal Vector3? moveTarget;
    internal bool dampingDirty = true;

    public float Mass { get => mass; set { var m = float.IsFinite(value) && value > 0 ? value : 1f; if (m == mass) return; mass = m; Changed(); } }

    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag { get => drag; set { drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; dampingDirty = true; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f; dampingDirty = true; } }

    public bool UseGravity { get => useGravity; set { useGravity = value; if (link != null) link.Body.AffectedByGravity = value; } }

    /// <summary>Kinematic bodies are moved by game code (by velocity or <see cref="MovePosition"/>) and push dynamic ones.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; Changed(); } }

    /// <summary>Keeps the body upright: physics never turns it (the player, vehicles that steer themselves).</summary>
    public bool FreezeRotation { get => freezeRotation; set { if (freezeRotation == value) return; freezeRotation = value; Changed(); } }

    /// <summary>Keeps the body awake (the player's body must react at once when input arrives).</summary>
    public bool NeverSleep { get => neverSleep; set { if (neverSleep == value) return; neverSleep = value; Changed(); } }

    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>Continuous collision detection for fast bodies (arrows).</summary>
    public bool ContinuousCollision { get; set { field = value; if (link != null) link.Body.EnableCcd = value; } }

    public Vector3 Velocity
    {
        get => link != null ? PhysicsWorld.ToV(link.Body.Velocity) : StoredVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value)) return;
            StoredVelocity = value;
            if (link != null && link.Body.MotionType != Jitter2.Dynamics.MotionType.Static) { link.Body.Velocity = PhysicsWorld.ToJ(value); link.Body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world frame.</summary>
    public Vector3 AngularVelocity
    {
        get => link != null ? PhysicsWorld.ToV(link.Body.AngularVelocity) : StoredAngularVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value)) return;
            StoredAngularVelocity = value;
            if (link != null && link.Body.MotionType != Jitter2.Dynamics.MotionType.Static) { link.Body.AngularVelocity = PhysicsWorld.ToJ(value); link.Body.SetActivationState(true); }
        }
    }

    /// <summary>The pose of the body at the last fixed step (the transform may show an interpolated one).</summary>
    public Vector3 Position => link != null ? PhysicsWorld.ToV(link.Body.Position) : Transform.Position;
    public Quaternion Rotation => link != null ? PhysicsWorld.ToQ(link.Body.Orientation) : Transform.Rotation;

    public bool IsSleeping => link != null && !link.Body.IsActive;

    public void WakeUp() => link?.Body.SetActivationState(true);
    public void Sleep() => link?.Body.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsWorld.Finite(force) || isKinematic) return;
        float dt = Object.Runtime.TimeState.FixedDeltaTime;
        pendingDv += mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
    }

    /// <summary>A force in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Torque in N·m about the world axes (applied from the next step).</summary>
    public void AddTorque(Vector3 torque)
    {
        if (!PhysicsWorld.Finite(torque) || isKinematic) return;
        pendingTorque += torque;
    }

    public void AddRelativeTorque(Vector3 torque) => AddTorque(Vector3.Transform(torque, Transform.Rotation));

    /// <summary>Moves a kinematic body to the point over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.Finite(position)) return;
        if (!isKinematic) { Transform.Position = position; return; }
        moveTarget = position;
    }

    private void Changed()
    {
        if (!IsAttached || Object.IsDetached) return;
        PhysicsWorld.For(Object.Runtime).MarkDirty(this);
    }

    internal bool ShouldExist => IsAttached && !destroyed && Object.IsAlive && !Object.IsDetached && Object.ActiveInHierarchy;

    protected internal override void OnActiveChanged(bool active) => Changed();
    protected internal override void OnDetached() => Changed();
}

/// <summary>Pushes its object's rigid body every fixed step (arrows in flight).</summary>
public sealed class ConstantForce : Component
{
    public bool Enabled { get; set; } = true;
    public Vector3 Force { get; set; }
    public Vector3 RelativeForce { get; set; }
    public Vector3 Torque { get; set; }
    public Vector3 RelativeTorque { get; set; }

    protected internal override void OnAttached()
    {
        if (!Object.IsDetached) PhysicsWorld.For(Object.Runtime).constantForces.Add(this);
    }

    protected internal override void OnDetached()
    {
        if (!Object.IsDetached) PhysicsWorld.Of(Object.Runtime)?.constantForces.Remove(this);
    }

    internal void Apply()
    {
        if (!Enabled || !Object.ActiveInHierarchy) return;
        var rb = Object.GetComponent<RigidBody>();
        if (rb == null || rb.IsKinematic) return;
        if (Force != Vector3.Zero) rb.AddForce(Force);
        if (RelativeForce != Vector3.Zero) rb.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) rb.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero) rb.AddRelativeTorque(RelativeTorque);
    }
}
