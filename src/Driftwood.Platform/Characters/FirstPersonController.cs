using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// The player's first-person character: an upright capsule on a rigid body, moved by setting its velocity
/// each fixed step. It floats its capsule a step's height over the ground on downward rays, so it walks up
/// slopes and small steps and stays on the ground going down; walls stop it because the capsule meets them.
/// Swimming and diving are modes the water behaviours switch; in them gravity gives way to the swim speed.
/// The look turns the object (yaw) and its camera child (pitch).
/// </summary>
public sealed class FirstPersonController : Behaviour
{
    private RigidBody body = null!;
    private CapsuleCollider capsule = null!;
    private Camera? camera;
    private Transform? cameraTransform;
    private Vector3 cameraRest;
    private float pitch, yaw;
    private float bobPhase, bobOffset;
    private bool jumpRequested;
    private float jumpLock;
    private Vector3 groundNormal = Vector3.UnitY;

    // ---- shape
    /// <summary>Full height of the character, feet to crown.</summary>
    public float Height { get; set { field = Math.Max(0.5f, value); ApplyShape(); } } = 1.8f;
    public float Radius { get; set { field = Math.Clamp(value, 0.05f, 2f); ApplyShape(); } } = 0.35f;
    /// <summary>Steps up to this height are walked over.</summary>
    public float StepHeight { get; set { field = Math.Clamp(value, 0f, 1f); ApplyShape(); } } = 0.35f;
    /// <summary>Steeper ground than this (degrees) cannot be walked up.</summary>
    public float SlopeLimit { get; set; } = 50f;
    /// <summary>Eye height above the feet.</summary>
    public float EyeHeight { get; set { field = value; ApplyShape(); } } = 1.65f;

    // ---- movement
    public float WalkSpeed { get; set; } = 4f;
    public float RunSpeed { get; set; } = 8f;
    /// <summary>Upward speed at take-off, m/s.</summary>
    public float JumpSpeed { get; set; } = 5f;
    public float SwimSpeed { get; set; } = 2.5f;
    /// <summary>Scales walking and running (wading through shallow water slows them); swimming keeps its own speed.</summary>
    public float SpeedScale { get; set { field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; } } = 1f;
    /// <summary>Extra gravity in the air on top of the world's (a snappier fall).</summary>
    public float GravityMultiplier { get; set; } = 1.5f;
    /// <summary>How fast the body reaches the wished-for speed in the air (1/s).</summary>
    public float AirControl { get; set; } = 2f;

    /// <summary>Swimming: gravity off, moved along the look at swim speed. Switched by the water behaviours.</summary>
    public bool IsSwimming { get; set; }
    /// <summary>Diving: the player may go down under the surface.</summary>
    public bool IsDiving { get; set; }
    /// <summary>The dive control is held (the on-screen dive button).</summary>
    public bool DiveHeld { get; set; }
    /// <summary>Height of the water surface; a swimmer who is not diving floats with the head above it.</summary>
    public float WaterLevel { get; set; }

    // ---- look
    /// <summary>Scales the look: 1 turns 0.15° per pixel of mouse motion and 120°/s at full stick.</summary>
    public float MouseSensitivity { get; set; } = 1f;
    public float DegreesPerPixel { get; set; } = 0.15f;
    public float StickDegreesPerSecond { get; set; } = 120f;
    public bool InvertY { get; set; }
    public float MinPitch { get; set; } = -85f;
    public float MaxPitch { get; set; } = 85f;
    /// <summary>Off while a window holds the pointer.</summary>
    public bool LookEnabled { get; set; } = true;

    // ---- head bob
    public bool UseHeadBob { get; set; } = true;
    public float BobAmount { get; set; } = 0.05f;
    /// <summary>Bob cycles per metre walked.</summary>
    public float BobFrequency { get; set; } = 0.9f;

    // ---- state
    public bool IsGrounded { get; private set; }
    /// <summary>The player is walking or swimming under its own input.</summary>
    public bool IsMoving { get; private set; }
    /// <summary>Running on the Run button while moving on foot; false while <see cref="CanRun"/> is off.</summary>
    public bool IsRunning { get; private set; }
    /// <summary>Whether the Run button runs (the game turns it off while the player has no energy left).</summary>
    public bool CanRun { get; set; } = true;
    public bool Jumped { get; private set; }
    public RigidBody Body => body;
    public CapsuleCollider Capsule => capsule;
    public Transform? CameraTransform => cameraTransform;
    public float Pitch => pitch;
    public float Yaw => yaw;

    /// <summary>Input for movement; the default reads the runtime's axes and buttons.</summary>
    public Func<Vector2>? MoveInput { get; set; }

    protected internal override void OnCreate()
    {
        body = Object.GetComponent<RigidBody>() ?? Object.AddComponent<RigidBody>();
        body.FreezeRotation = true;
        body.NeverSleep = true;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        if (body.Mass == 1f) body.Mass = 70f;
        capsule = Object.GetComponent<CapsuleCollider>() ?? Object.AddComponent<CapsuleCollider>();
        capsule.Friction = 0f;
        ApplyShape();
        camera = Object.GetComponentInChildren<Camera>(true);
        cameraTransform = camera?.Transform;
        if (cameraTransform == null) Log.Warning($"FirstPersonController on '{Name}' has no camera child; the look turns the body only.");
        if (cameraTransform != null) cameraTransform.LocalPosition = cameraRest;
        yaw = Transform.EulerAngles.Y;
        ApplyLook();
    }

    /// <summary>Puts the capsule over the ground by a step's height, so the rays, not the capsule, carry the player.</summary>
    public void ApplyShape()
    {
        cameraRest = new Vector3(0, EyeHeight - Height / 2f, 0);
        if (capsule == null) return;
        float h = Math.Max(2 * Radius + 0.01f, Height - StepHeight);
        capsule.Radius = Radius;
        capsule.Height = h;
        capsule.Center = new Vector3(0, Height / 2f - h / 2f, 0);
    }

    /// <summary>Faces the heading (degrees about up) and pitch (degrees, down positive) at once.</summary>
    public void SetLook(float yawDegrees, float pitchDegrees)
    {
        yaw = yawDegrees;
        pitch = Math.Clamp(pitchDegrees, MinPitch, MaxPitch);
        ApplyLook();
    }

    /// <summary>In play the cursor is captured for the look: from the start, and again on a click in the world after Esc freed it.</summary>
    public bool CaptureCursor { get; set; } = true;

    protected internal override void OnStart()
    {
        if (CaptureCursor) Object.Runtime.Input.CursorLocked = true;
    }

    protected internal override void OnUpdate()
    {
        var rt = Object.Runtime;
        var input = rt.Input;
        if (rt.Services.Get<GameSettings>() is { } settings)
        {
            MouseSensitivity = settings.MouseSensitivity;
            InvertY = settings.InvertY;
            if (camera != null) camera.FieldOfView = settings.FieldOfView;
        }
        if (input.GetButtonDown("Jump")) jumpRequested = true;
        if (CaptureCursor)
        {
            if (input.GetButtonDown("Pause")) input.CursorLocked = false;
            else if (input.GetMouseButtonDown(MouseButton.Left) && input.WorldInputEnabled && !input.PointerOverUi) input.CursorLocked = true;
        }
        // a free cursor belongs to the pointer (menus, windows): only a captured one turns the view
        if (LookEnabled && input.WorldInputEnabled && (input.CursorLocked || !CaptureCursor))
        {
            var d = input.MouseDelta * (MouseSensitivity * DegreesPerPixel);
            var stick = input.GamepadLook * (MouseSensitivity * StickDegreesPerSecond * Time.DeltaTime);
            float dx = d.X + stick.X;
            float dy = d.Y - stick.Y;
            if (dx != 0 || dy != 0)
            {
                yaw -= dx;
                pitch += InvertY ? -dy : dy;
                pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
                ApplyLook();
            }
        }
    }

    private void ApplyLook()
    {
        yaw = MathUtil.Wrap360(yaw);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        if (cameraTransform != null)
            cameraTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathUtil.Deg2Rad);
    }

    private Vector2 ReadMove()
    {
        if (MoveInput != null) return MoveInput();
        var input = Object.Runtime.Input;
        return new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
    }

    protected internal override void OnFixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var input = Object.Runtime.Input;
        var move = ReadMove();
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        IsRunning = input.GetButton("Run") && !IsSwimming && CanRun && move.LengthSquared() > 0.01f;
        float speed = IsSwimming ? SwimSpeed : (IsRunning ? RunSpeed : WalkSpeed) * SpeedScale;

        var rot = Transform.Rotation;
        var forward = Vector3.Transform(-Vector3.UnitZ, rot); forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0, forward.X);
        var wish = (right * move.X + forward * move.Y) * speed;
        var v = body.Velocity;
        var pos = body.Position;
        jumpLock = Math.Max(0, jumpLock - dt);
        Jumped = false;

        // the body's gravity acts during the next step; standing and swimming hand it back
        float gravityStep = body.UseGravity ? -Physics.Gravity.Y * dt : 0f;

        if (IsSwimming)
        {
            IsGrounded = false;
            float vy;
            // float with the eyes just over the surface unless diving
            float floatY = WaterLevel - EyeHeight + Height / 2f + 0.1f;
            if (DiveHeld) vy = -SwimSpeed;
            // swimming up reaches the surface and stops there rather than leaping out of the sea
            else if (input.GetButton("Jump")) vy = Math.Clamp((floatY - pos.Y) / 0.25f, -SwimSpeed, SwimSpeed);
            else vy = IsDiving ? 0.4f : Math.Clamp((floatY - pos.Y) / 0.5f, -SwimSpeed, SwimSpeed);
            body.Velocity = new Vector3(wish.X, vy + gravityStep, wish.Z);
            IsMoving = move.LengthSquared() > 0.01f;
            jumpRequested = false;
            return;
        }

        float feet = pos.Y - Height / 2f;
        bool hasGround = ProbeGround(pos, out float groundY, out groundNormal);
        float gap = hasGround ? feet - groundY : float.PositiveInfinity;
        // on the ground: within a little above, or up to a step below when it was grounded (walking down a slope)
        bool grounded = jumpLock <= 0 && hasGround && gap < (IsGrounded ? StepHeight : 0.08f) && gap > -StepHeight - 0.05f;
        IsGrounded = grounded;

        if (grounded)
        {
            float slope = MathF.Acos(Math.Clamp(groundNormal.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            if (slope > SlopeLimit)
            {
                // too steep: no walking up it
                var downhill = new Vector3(groundNormal.X, 0, groundNormal.Z);
                if (downhill.LengthSquared() > 1e-6f)
                {
                    downhill = Vector3.Normalize(downhill);
                    float into = Vector3.Dot(wish, -downhill);
                    if (into > 0) wish += downhill * into;
                }
            }
            float targetY = groundY + Height / 2f;
            // follow the ground's slope under the walk, and close what is left of the gap over two steps
            float alongSlope = groundNormal.Y > 0.3f ? -(groundNormal.X * wish.X + groundNormal.Z * wish.Z) / groundNormal.Y : 0f;
            float vy = Math.Clamp(alongSlope, -RunSpeed * 2f, RunSpeed * 2f) + Math.Clamp((targetY - pos.Y) / dt * 0.5f, -8f, 2.5f);
            if (jumpRequested)
            {
                vy = JumpSpeed;
                IsGrounded = false;
                Jumped = true;
                jumpLock = 0.2f;
            }
            if (!Jumped) vy += gravityStep;
            body.Velocity = new Vector3(wish.X, vy, wish.Z);
        }
        else
        {
            float k = Math.Clamp(AirControl * dt, 0f, 1f);
            var h = new Vector3(v.X, 0, v.Z);
            h += (new Vector3(wish.X, 0, wish.Z) - h) * k;
            // with the gravity switched off (ladders, vehicles) the player hangs where it is put
            float vy = body.UseGravity ? v.Y + Physics.Gravity.Y * (GravityMultiplier - 1f) * dt : 0f;
            body.Velocity = new Vector3(h.X, vy, h.Z);
        }
        jumpRequested = false;

        var planar = new Vector3(body.Velocity.X, 0, body.Velocity.Z);
        IsMoving = move.LengthSquared() > 0.01f && planar.Length() > 0.1f;
        UpdateCameraPosition(IsGrounded && IsMoving ? planar.Length() : 0f);
    }

    /// <summary>
    /// Moves the camera for this step's walking speed: the head bobs while walking; speed 0 puts it back
    /// at rest (vehicles call it on boarding and leaving).
    /// </summary>
    public void UpdateCameraPosition(float speed)
    {
        if (cameraTransform == null) return;
        if (!UseHeadBob || speed <= 0.01f)
        {
            bobOffset = 0;
            if (speed <= 0.01f) bobPhase = 0;
        }
        else
        {
            bobPhase += speed * Time.FixedDeltaTime * BobFrequency * MathF.Tau;
            if (bobPhase > MathF.Tau) bobPhase -= MathF.Tau;
            bobOffset = MathF.Sin(bobPhase) * BobAmount * Math.Clamp(speed / WalkSpeed, 0.5f, 1.5f);
        }
        cameraTransform.LocalPosition = cameraRest + new Vector3(0, bobOffset, 0);
    }

    /// <summary>Five rays down from the body: the centre and four around it at half the radius; the highest ground wins.</summary>
    private bool ProbeGround(Vector3 pos, out float groundY, out Vector3 normal)
    {
        groundY = float.NegativeInfinity;
        normal = Vector3.UnitY;
        bool any = false;
        float r = Radius * 0.5f;
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Object.Layer);
        float reach = Height / 2f + StepHeight + 0.6f;
        for (int i = 0; i < 5; i++)
        {
            var o = i switch
            {
                0 => pos,
                1 => pos + new Vector3(r, 0, 0),
                2 => pos + new Vector3(-r, 0, 0),
                3 => pos + new Vector3(0, 0, r),
                _ => pos + new Vector3(0, 0, -r),
            };
            // from the capsule's bottom sphere centre, so the step top is seen but a ceiling is not
            o.Y = pos.Y - Height / 2f + StepHeight + 0.05f;
            if (!Physics.Raycast(o, -Vector3.UnitY, out var hit, reach - (pos.Y - o.Y), mask, QueryTriggers.Ignore)) continue;
            if (hit.Collider.AttachedRigidBody == body) continue;
            if (hit.Point.Y > groundY) { groundY = hit.Point.Y; if (i == 0 || !any) normal = hit.Normal; }
            if (i == 0) normal = hit.Normal;
            any = true;
        }
        return any;
    }

    protected internal override void OnDisable()
    {
        // nothing walks the body any more: it stops where it is instead of sliding on
        if (body != null && body.IsAlive) body.Velocity = new Vector3(0, Math.Min(0f, body.Velocity.Y), 0);
        IsMoving = false;
        IsRunning = false;
        jumpRequested = false;
    }
}
