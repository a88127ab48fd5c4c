using System.Numerics;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// An arrow. Nocked it rides inert on the bow; shot, it turns to the point under the crosshair and its
/// constant force drives it there; on a hit it wounds a creature, sticks in what it struck and rides on it
/// for <see cref="destroyTimer"/> seconds. Hits in the first <see cref="tdestr"/> seconds after nocking are
/// ignored, so an arrow never strikes what it is loosed through.
/// </summary>
public class Arrow : Behaviour
{
    public const float AimRange = 500f;
    /// <summary>The push of the flight, in metres per second squared; the drag holds the speed near <see cref="FlightDrag"/>'s limit.</summary>
    public const float FlightAcceleration = 1500f;
    public const float FlightDrag = 20f;
    /// <summary>An arrow that strikes nothing is gone after this long in the air.</summary>
    public const float MaxFlightSeconds = 10f;

    public int damage = 20;
    public Collider? coll;
    public RigidBody? rbody;
    public ConstantForce? force;
    public SceneObject? parentObject;
    public bool hasHit;
    public float destroyTimer = 10f;
    public Vector3 targetPosition;
    public float tdestr = 0.3f;

    /// <summary>Shot and not yet struck anything.</summary>
    public bool flying;
    /// <summary>What it struck, once it has.</summary>
    public SceneObject? stuckIn;
    private float flightLeft = MaxFlightSeconds;

    protected override void OnCreate()
    {
        coll ??= Object.GetComponent<Collider>();
        rbody ??= Object.GetComponent<RigidBody>();
        force ??= Object.GetComponent<ConstantForce>();
        parentObject ??= Transform.Parent?.Object;
        tdestr = 0.3f;
        if (coll != null) coll.Enabled = false;
        if (force != null) force.Enabled = false;
        if (rbody != null) { rbody.IsKinematic = true; rbody.UseGravity = false; }
    }

    /// <summary>Looses the arrow towards the nearest thing under the screen centre, or straight on when there is none.</summary>
    public void Shoot()
    {
        if (flying || hasHit) return;
        var cam = Camera.MainOf(Object.Runtime);
        var player = Object.Runtime.FindWithTag(BotController.PlayerTag);
        if (cam != null)
        {
            var eye = cam.Transform;
            var hits = Physics.RaycastAll(eye.Position, eye.Forward, AimRange, LayerMask.DefaultRaycastLayers & ~(1 << LayerMask.Projectile), QueryTriggers.Ignore);
            int i = NearestTarget(hits, player);
            if (i >= 0)
            {
                targetPosition = hits[i].Point;
                var turn = parentObject?.Transform ?? Transform;
                if (Vector3.DistanceSquared(targetPosition, turn.Position) > 1e-4f) turn.LookAt(targetPosition);
            }
        }
        var holder = parentObject;
        Transform.SetParent(null, true);
        Transform.Position += Transform.Forward * 0.1f;
        if (holder != null && holder != Object) SceneObject.Destroy(holder);
        parentObject = null;
        if (coll != null) coll.Enabled = true;
        if (rbody != null)
        {
            rbody.IsKinematic = false;
            rbody.UseGravity = true;
            rbody.FreezeRotation = true;
            rbody.Drag = FlightDrag;
            rbody.ContinuousCollision = true;
            rbody.Interpolation = RigidBodyInterpolation.Interpolate;
            rbody.Velocity = Transform.Forward * (FlightAcceleration / FlightDrag * 0.5f);
        }
        if (force != null)
        {
            force.RelativeForce = new Vector3(0, 0, -FlightAcceleration * (rbody?.Mass ?? 1f));
            force.Enabled = true;
        }
        flying = true;
        flightLeft = MaxFlightSeconds;
    }

    /// <summary>
    /// The hit to aim at: the nearest of <paramref name="hits"/> that is not the player, whatever order the
    /// cast reported them in; −1 when there is none.
    /// </summary>
    public static int NearestTarget(IReadOnlyList<RaycastHit> hits, SceneObject? player)
    {
        int best = -1;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (h.Collider == null) continue;
            if (player != null && h.RigidBody != null && IsPlayer(h.Collider.Object, player)) continue;
            if (h.Distance < nearest) { nearest = h.Distance; best = i; }
        }
        return best;
    }

    private static bool IsPlayer(SceneObject o, SceneObject player)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object == player) return true;
        return false;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        tdestr -= dt;
        if (hasHit)
        {
            destroyTimer -= dt;
            if (destroyTimer <= 0) SceneObject.Destroy(Object);
            return;
        }
        if (!flying) return;
        flightLeft -= dt;
        if (flightLeft <= 0 || Transform.Position.Y < -200f) SceneObject.Destroy(Object);
    }

    /// <summary>How far a stuck arrow's head goes in; the rest of the shaft stands out of what it struck.</summary>
    public const float Depth = 0.22f;
    public const float Length = 0.86f;

    protected override void OnCollisionEnter(Collision collision) => Strike(collision.Collider);

    /// <summary>What happens when the arrow meets <paramref name="other"/>.</summary>
    public void Strike(Collider other)
    {
        if (other == null || hasHit) return;
        Log.Info(other.Object.Name);
        if (tdestr >= 0) return;
        var player = Object.Runtime.FindWithTag(BotController.PlayerTag);
        if (player != null && IsPlayer(other.Object, player)) return;

        var animal = Tagged(other.Object, BotController.AnimalTag);
        SceneObject? attachTo;
        if (animal != null)
        {
            var bot = animal.GetComponent<BotController>();
            attachTo = bot != null ? animal : null;
            bot?.GetHit(Core.GameRandom.For(Object.Runtime).Range(0.8f * damage, damage));
        }
        else attachTo = other.Object;

        hasHit = true;
        flying = false;
        stuckIn = attachTo;
        if (coll != null) coll.Enabled = false;
        if (force != null) force.Enabled = false;
        if (rbody != null)
        {
            rbody.Velocity = Vector3.Zero;
            rbody.AngularVelocity = Vector3.Zero;
            rbody.IsKinematic = true;
            rbody.UseGravity = false;
            // a stuck arrow follows what it is in, so nothing may draw it back where the body last stood
            rbody.Interpolation = RigidBodyInterpolation.None;
        }
        // a fast arrow is a step deep into what it met by the time the contact is known: it is drawn back to
        // where its head went in
        if (EntryPoint(other) is { } p) Transform.Position = p - Transform.Forward * (Length - Depth);
        if (attachTo != null) Transform.SetParent(attachTo.Transform, true);
    }

    /// <summary>Where the arrow's line of flight went into <paramref name="other"/>, looked for a little way back along it.</summary>
    private Vector3? EntryPoint(Collider other)
    {
        var fwd = Transform.Forward;
        var from = Transform.Position - fwd * 2f;
        var world = PhysicsWorld.For(Object.Runtime);
        var hits = world.RaycastAll(from, fwd, 2f + Length + 1.5f, LayerMask.AllLayers, QueryTriggers.Ignore);
        for (int i = 0; i < hits.Length; i++)
            if (hits[i].Collider == other) return hits[i].Point;
        return null;
    }

    private static SceneObject? Tagged(SceneObject o, string tag)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Object.CompareTag(tag)) return t.Object;
        return null;
    }
}
