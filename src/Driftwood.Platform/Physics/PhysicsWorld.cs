using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Driftwood.Platform;

internal enum LinkKind
{
    /// <summary>A collider with no rigid body above it: never moves unless game code moves it.</summary>
    Static,
    /// <summary>A rigid body with its colliders.</summary>
    Body,
    /// <summary>A trigger on a child of a rigid body: follows its transform, pushes nothing.</summary>
    Follower,
}

/// <summary>One body in the physics world and the scene object it stands for.</summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, SceneObject owner, LinkKind kind, RigidBody? rb, int id)
    {
        Body = body; Owner = owner; Kind = kind; Rb = rb; Id = id;
        body.Tag = this;
    }

    public readonly JBody Body;
    public readonly SceneObject Owner;
    public readonly LinkKind Kind;
    public readonly RigidBody? Rb;
    public readonly int Id;
    public readonly List<Collider> Colliders = new();
    public Dictionary<RigidBodyShape, Collider>? ShapeOwners;

    public int SyncedVersion = int.MinValue;
    public Vector3 WrittenPos, SyncedScale;
    public Quaternion WrittenRot = Quaternion.Identity;
    public Vector3 PrevPos, CurPos;
    public Quaternion PrevRot = Quaternion.Identity, CurRot = Quaternion.Identity;
    public bool MovedByTarget;
    public bool Removed;
    /// <summary>For a follower: the rigid body whose object it rides under; it never reports that body's own colliders.</summary>
    public RigidBody? Rider;
    public RigidBody? Group => Rb ?? Rider;
    public bool WarnedBadPose;

    public Collider? ColliderOf(RigidBodyShape s)
    {
        if (Colliders.Count == 1) return Colliders[0];
        return ShapeOwners != null && ShapeOwners.TryGetValue(s, out var c) ? c : null;
    }

    public Collider? FirstSolid()
    {
        foreach (var c in Colliders) if (!c.IsTrigger) return c;
        return Colliders.Count > 0 ? Colliders[0] : null;
    }

    public void RebuildShapeOwners()
    {
        if (Colliders.Count <= 1) { ShapeOwners = null; return; }
        ShapeOwners ??= new Dictionary<RigidBodyShape, Collider>(ReferenceEqualityComparer.Instance as IEqualityComparer<RigidBodyShape>);
        ShapeOwners.Clear();
        foreach (var c in Colliders) foreach (var s in c.shapes) ShapeOwners[s] = c;
    }
}

/// <summary>
/// The physics world of one runtime, on Jitter2. Colliders and rigid bodies report their changes here;
/// the world applies them before each fixed step and before each query, steps single-threaded,
/// writes poses back to transforms and delivers trigger and collision events to both objects.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSystem
{
    private readonly GameRuntime rt;
    private readonly World world;
    private readonly List<BodyLink> links = new();
    private readonly List<BodyLink> bodies = new();
    private readonly List<Collider> childColliders = new();
    private readonly HashSet<Collider> dirtyColliders = new();
    private readonly HashSet<RigidBody> dirtyBodies = new();
    internal readonly List<ConstantForce> constantForces = new();
    private readonly uint[] ignore = new uint[32];
    private readonly SensorFilter sensorFilter;
    private HashSet<(Collider, Collider)> triggersPrev = new(), triggersNow = new();
    private Dictionary<(BodyLink, BodyLink), ContactInfo> contactsPrev = new(), contactsNow = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<DynamicTree.RayCastResult> rayResults = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayCollect;
    private int rayMask;
    private bool rayTriggers;
    private int nextId;
    private bool flushing;

    private PhysicsWorld(GameRuntime runtime)
    {
        rt = runtime;
        // the same script with the same frame time plays out the same in every process
        world = new World { SolveMode = SolveMode.Deterministic };
        sensorFilter = new SensorFilter(this);
        world.BroadPhaseFilter = sensorFilter;
        world.DynamicTree.Filter = TreeFilter;
        rayPre = RayPre;
        rayCollect = r => { rayResults.Add(r); return false; };
    }

    /// <summary>The runtime's physics world, created with the first collider or query.</summary>
    public static PhysicsWorld For(GameRuntime runtime)
    {
        if (runtime.PhysicsSystem is PhysicsWorld w) return w;
        var created = new PhysicsWorld(runtime);
        runtime.PhysicsSystem = created;
        return created;
    }

    internal static PhysicsWorld? Of(GameRuntime runtime) => runtime.PhysicsSystem as PhysicsWorld;

    public Vector3 Gravity { get => ToV(world.Gravity); set { if (Finite(value)) world.Gravity = ToJ(value); } }

    /// <summary>Bodies in the world (tests and the state dump).</summary>
    public int BodyCount => links.Count;

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignoreIt = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { rt.Log.Warning($"IgnoreLayerCollision: layers {a} and {b} must be 0 to 31."); return; }
        if (ignoreIt) { ignore[a] |= 1u << b; ignore[b] |= 1u << a; }
        else { ignore[a] &= ~(1u << b); ignore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (ignore[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (ignore[a] & (1u << b)) == 0;

    // ------------------------------------------------------------------ registration

    internal void MarkDirty(Collider c) => dirtyColliders.Add(c);
    internal void MarkDirty(RigidBody rb) => dirtyBodies.Add(rb);

    /// <summary>Brings the Jitter world in line with the colliders and bodies that changed.</summary>
    internal void Flush()
    {
        if (flushing || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0)) return;
        flushing = true;
        try
        {
            while (dirtyBodies.Count > 0 || dirtyColliders.Count > 0)
            {
                if (dirtyBodies.Count > 0)
                {
                    var rbs = dirtyBodies.ToArray();
                    dirtyBodies.Clear();
                    foreach (var rb in rbs) ReconcileBody(rb);
                }
                if (dirtyColliders.Count > 0)
                {
                    var cs = dirtyColliders.ToArray();
                    dirtyColliders.Clear();
                    foreach (var c in cs)
                    {
                        try { ReconcileCollider(c); }
                        catch (Exception ex) when (!rt.RethrowExceptions)
                        {
                            rt.Log.Exception(ex, $"collider {c.GetType().Name} on '{c.Name}'");
                        }
                    }
                }
            }
        }
        finally { flushing = false; }
    }

    private void ReconcileBody(RigidBody rb)
    {
        var link = rb.link;
        if (!rb.ShouldExist)
        {
            if (link == null) return;
            foreach (var c in link.Colliders.ToArray()) { RemoveCollider(c); dirtyColliders.Add(c); }
            rb.link = null;
            RemoveLink(link);
            return;
        }
        if (link != null && link.Rb == rb)
        {
            ApplyBodySettings(link, rb);
            return;
        }
        var body = world.CreateRigidBody();
        link = new BodyLink(body, rb.Object, LinkKind.Body, rb, nextId++);
        rb.link = link;
        var t = rb.Transform;
        body.Position = ToJ(SafePos(t));
        body.Orientation = ToJQ(SafeRot(t));
        link.WrittenPos = link.PrevPos = link.CurPos = t.Position;
        link.WrittenRot = link.PrevRot = link.CurRot = t.Rotation;
        link.SyncedVersion = t.Version;
        link.SyncedScale = t.LossyScale;
        ApplyBodySettings(link, rb);
        body.Velocity = ToJ(rb.StoredVelocity);
        body.AngularVelocity = ToJ(rb.StoredAngularVelocity);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        links.Add(link);
        bodies.Add(link);
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(true)) dirtyColliders.Add(c);
    }

    private static void ApplyBodySettings(BodyLink link, RigidBody rb)
    {
        var body = link.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.DeactivationTime = rb.NeverSleep ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);
        UpdateMass(link);
        rb.dampingDirty = true;
    }

    private static void UpdateMass(BodyLink link)
    {
        if (link.Rb == null || link.Body.MotionType != MotionType.Dynamic) return;
        try { link.Body.SetMassInertia(link.Rb.Mass); }
        catch (Exception) { link.Body.SetMassInertia(JSymmetricMatrix.Identity, link.Rb.Mass); }
    }

    private RigidBody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null && rb.ShouldExist && rb.link != null) return rb;
        }
        return null;
    }

    private void ReconcileCollider(Collider c)
    {
        BodyLink? target = null;
        RigidBody? rider = null;
        LinkKind ownKind = LinkKind.Static;
        bool own = false;
        if (c.ShouldExist)
        {
            var rb = c.StaticOnly ? null : BodyAbove(c);
            if (rb == null) { own = true; ownKind = LinkKind.Static; }
            else if (rb.Object == c.Object || !c.IsTrigger) target = rb.link;
            else { own = true; ownKind = LinkKind.Follower; rider = rb; }
        }
        if (c.link != null) RemoveCollider(c);
        if (!own && target == null) return;
        if (own)
        {
            var body = world.CreateRigidBody();
            target = new BodyLink(body, c.Object, ownKind, null, nextId++);
            var t = c.Transform;
            body.Position = ToJ(SafePos(t));
            body.Orientation = ToJQ(SafeRot(t));
            target.WrittenPos = t.Position;
            target.WrittenRot = t.Rotation;
            target.SyncedVersion = t.Version;
            target.SyncedScale = t.LossyScale;
            if (ownKind == LinkKind.Follower) { body.MotionType = MotionType.Kinematic; body.AffectedByGravity = false; target.Rider = rider; }
            else body.MotionType = MotionType.Static;
            links.Add(target);
        }
        AddCollider(c, target!);
    }

    private void AddCollider(Collider c, BodyLink link)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        shapeBuffer.Clear();
        c.BuildShapes(scale, shapeBuffer);
        c.relPosition = Vector3.Zero;
        c.relRotation = Quaternion.Identity;
        if (c.Object != link.Owner)
        {
            var inv = Quaternion.Inverse(link.Owner.Transform.Rotation);
            c.relPosition = Vector3.Transform(t.Position - link.Owner.Transform.Position, inv);
            c.relRotation = Quaternion.Normalize(inv * t.Rotation);
            var m = JMatrix.CreateFromQuaternion(ToJQ(c.relRotation));
            for (int i = 0; i < shapeBuffer.Count; i++) shapeBuffer[i] = new TransformedShape(shapeBuffer[i], ToJ(c.relPosition), m);
            childColliders.Add(c);
        }
        c.shapes.Clear();
        c.shapes.AddRange(shapeBuffer);
        c.builtScale = scale;
        c.link = link;
        link.Colliders.Add(c);
        link.RebuildShapeOwners();
        if (shapeBuffer.Count > 0) link.Body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        shapeBuffer.Clear();
        link.Body.Friction = c.Friction;
        link.Body.Restitution = c.Bounciness;
        UpdateMass(link);
        if (link.Kind == LinkKind.Body) link.Body.SetActivationState(true);
    }

    private void RemoveCollider(Collider c)
    {
        var link = c.link;
        if (link == null) return;
        c.link = null;
        link.Colliders.Remove(c);
        childColliders.Remove(c);
        if (link.Kind != LinkKind.Body)
        {
            // the body was this collider's alone: dropping it drops its shapes (a terrain's thousands at once)
            c.shapes.Clear();
            link.ShapeOwners = null;
            RemoveLink(link);
            return;
        }
        if (c.shapes.Count > 0) link.Body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        c.shapes.Clear();
        link.RebuildShapeOwners();
        UpdateMass(link);
        link.Body.SetActivationState(true);
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Rb != null)
        {
            link.Rb.StoredVelocity = ToV(link.Body.Velocity);
            link.Rb.StoredAngularVelocity = ToV(link.Body.AngularVelocity);
        }
        world.Remove(link.Body);
        link.Removed = true;
        links.Remove(link);
        bodies.Remove(link);
    }

    // ------------------------------------------------------------------ stepping

    public void Step(float dt)
    {
        Flush();
        SyncFromTransforms();
        ApplyForces(dt);

        triggersNow.Clear();
        world.Step(dt, multiThread: false);

        WriteBack();
        CollectEvents();
        Dispatch();
    }

    /// <summary>Draws interpolated bodies between the last two steps; <paramref name="alpha"/> is the fraction of a step since the last.</summary>
    public void AfterFixedSteps(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var link in bodies)
        {
            var rb = link.Rb!;
            if (rb.Interpolation != RigidBodyInterpolation.Interpolate || link.Body.MotionType == MotionType.Static) continue;
            var t = link.Owner.Transform;
            bool untouched = t.Version == link.SyncedVersion;
            if (!untouched && Vector3.DistanceSquared(t.Position, link.WrittenPos) > 1e-8f) continue;
            var p = Vector3.Lerp(link.PrevPos, link.CurPos, alpha);
            t.Position = p;
            link.WrittenPos = p;
            if (!rb.FreezeRotation && untouched)
            {
                var q = Quaternion.Slerp(link.PrevRot, link.CurRot, alpha);
                t.Rotation = q;
                link.WrittenRot = q;
            }
            if (untouched) link.SyncedVersion = t.Version;
        }
    }

    private void SyncFromTransforms()
    {
        bool rescaled = false;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            var t = link.Owner.Transform;
            if (t.Version == link.SyncedVersion) continue;
            link.SyncedVersion = t.Version;
            if (t.LossyScale != link.SyncedScale)
            {
                link.SyncedScale = t.LossyScale;
                foreach (var c in link.Colliders) dirtyColliders.Add(c);
                rescaled = true;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            if (!Finite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                // a broken pose would poison the solver for every body; the body stays where it was
                if (!link.WarnedBadPose) rt.Log.Warning($"'{link.Owner.Name}' was moved to a position that is not a number; it is put back at {link.WrittenPos}.");
                link.WarnedBadPose = true;
                t.Position = link.WrittenPos;
                t.Rotation = link.WrittenRot;
                link.SyncedVersion = t.Version;
                continue;
            }
            bool moved = Vector3.DistanceSquared(pos, link.WrittenPos) > 1e-8f;
            bool turned = !SameRotation(rot, link.WrittenRot);
            if (!moved && !turned) continue;
            var body = link.Body;
            if (link.Kind != LinkKind.Body)
            {
                body.Position = ToJ(pos);
                body.Orientation = ToJQ(rot);
            }
            else
            {
                if (moved)
                {
                    body.Position = ToJ(pos);
                    link.PrevPos = link.CurPos = pos;
                }
                if (turned && !(link.Rb!.FreezeRotation && YawOnly(link.WrittenRot, rot) && AllSymmetric(link)))
                {
                    body.Orientation = ToJQ(rot);
                    link.PrevRot = link.CurRot = rot;
                }
                body.SetActivationState(true);
            }
            link.WrittenPos = pos;
            link.WrittenRot = rot;
        }
        // a solid collider on a child that moved against its body needs its shape placed again
        for (int i = 0; i < childColliders.Count; i++)
        {
            var c = childColliders[i];
            var owner = c.link?.Owner;
            if (owner == null) continue;
            var inv = Quaternion.Inverse(owner.Transform.Rotation);
            var rp = Vector3.Transform(c.Transform.Position - owner.Transform.Position, inv);
            var rr = inv * c.Transform.Rotation;
            if (Vector3.DistanceSquared(rp, c.relPosition) > 1e-8f || !SameRotation(rr, c.relRotation)) dirtyColliders.Add(c);
        }
        if (rescaled || dirtyColliders.Count > 0) Flush();
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < constantForces.Count; i++) constantForces[i].Apply();
        foreach (var link in bodies)
        {
            var rb = link.Rb!;
            var body = link.Body;
            if (rb.dampingDirty)
            {
                rb.dampingDirty = false;
                body.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
            }
            if (rb.IsKinematic)
            {
                if (rb.moveTarget is { } target)
                {
                    body.Velocity = ToJ((target - ToV(body.Position)) / dt);
                    rb.moveTarget = null;
                    link.MovedByTarget = true;
                }
                rb.pendingDv = rb.pendingTorque = Vector3.Zero;
                continue;
            }
            if (rb.pendingDv != Vector3.Zero)
            {
                body.Velocity += ToJ(rb.pendingDv);
                rb.pendingDv = Vector3.Zero;
                body.SetActivationState(true);
            }
            if (rb.pendingTorque != Vector3.Zero)
            {
                body.Torque += ToJ(rb.pendingTorque);
                rb.pendingTorque = Vector3.Zero;
                body.SetActivationState(true);
            }
        }
    }

    private void WriteBack()
    {
        foreach (var link in bodies)
        {
            var body = link.Body;
            var rb = link.Rb!;
            var pos = ToV(body.Position);
            var rot = ToQ(body.Orientation);
            link.PrevPos = link.CurPos; link.CurPos = pos;
            link.PrevRot = link.CurRot; link.CurRot = rot;
            if (link.MovedByTarget) { body.Velocity = JVector.Zero; link.MovedByTarget = false; }
            var t = link.Owner.Transform;
            bool write = Vector3.DistanceSquared(pos, link.WrittenPos) > 1e-12f || (!rb.FreezeRotation && !SameRotation(rot, link.WrittenRot));
            if (!write) continue;
            t.Position = pos;
            link.WrittenPos = pos;
            if (!rb.FreezeRotation) { t.Rotation = rot; link.WrittenRot = rot; }
            link.SyncedVersion = t.Version;
        }
    }

    // ------------------------------------------------------------------ events

    private readonly struct ContactInfo
    {
        public ContactInfo(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relVel)
        { A = a; B = b; Point = point; Normal = normal; RelVel = relVel; }
        public readonly Collider A, B;
        public readonly Vector3 Point, Normal, RelVel;
    }

    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelVel);

    internal void RecordTrigger(Collider a, Collider b) => triggersNow.Add(a.IsTrigger && (!b.IsTrigger || a.link!.Id < b.link!.Id) ? (a, b) : (b, a));

    private void CollectEvents()
    {
        // a sleeping body is no longer reported by the broad phase: its overlaps stand until it wakes
        foreach (var p in triggersPrev)
        {
            if (triggersNow.Contains(p)) continue;
            var la = p.Item1.link; var lb = p.Item2.link;
            if (la != null && lb != null && !la.Body.IsActive && !lb.Body.IsActive) triggersNow.Add(p);
        }
        foreach (var p in triggersPrev)
            if (!triggersNow.Contains(p)) events.Add(new PhysicsEvent(EventKind.TriggerExit, p.Item1, p.Item2, default, default, default));
        foreach (var p in triggersNow)
            if (!triggersPrev.Contains(p)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, p.Item1, p.Item2, default, default, default));
        (triggersPrev, triggersNow) = (triggersNow, triggersPrev);

        contactsNow.Clear();
        foreach (var link in bodies)
        {
            var body = link.Body;
            foreach (var arb in body.Contacts)
            {
                var other = arb.Body1 == body ? arb.Body2 : arb.Body1;
                if (other.Tag is not BodyLink ol || ol == link) continue;
                var key = link.Id < ol.Id ? (link, ol) : (ol, link);
                if (contactsNow.ContainsKey(key)) continue;
                var ca = key.Item1.FirstSolid(); var cb = key.Item2.FirstSolid();
                if (ca == null || cb == null) continue;
                Vector3 point = ToV(key.Item1.Body.Position), normal = Vector3.UnitY;
                ref var cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContact0) != 0)
                {
                    point = ToV(arb.Body1.Position + cd.Contact0.RelativePosition1);
                    normal = ToV(cd.Contact0.Normal);
                    if (arb.Body1 != key.Item1.Body) normal = -normal;
                }
                var relVel = ToV(key.Item1.Body.Velocity - key.Item2.Body.Velocity);
                contactsNow[key] = new ContactInfo(ca, cb, point, normal, relVel);
            }
        }
        foreach (var (key, info) in contactsPrev)
        {
            if (contactsNow.ContainsKey(key)) continue;
            // both asleep: the contact still stands
            if (!key.Item1.Removed && !key.Item2.Removed && key.Item1.Colliders.Count > 0 && key.Item2.Colliders.Count > 0
                && !key.Item1.Body.IsActive && !key.Item2.Body.IsActive && Touching(key))
            { contactsNow[key] = info; continue; }
            events.Add(new PhysicsEvent(EventKind.CollisionExit, info.A, info.B, info.Point, info.Normal, info.RelVel));
        }
        foreach (var (key, info) in contactsNow)
            if (!contactsPrev.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.CollisionEnter, info.A, info.B, info.Point, info.Normal, info.RelVel));
        (contactsPrev, contactsNow) = (contactsNow, contactsPrev);
    }

    private static bool Touching((BodyLink, BodyLink) key)
    {
        foreach (var arb in key.Item1.Body.Contacts)
            if (arb.Body1 == key.Item2.Body || arb.Body2 == key.Item2.Body) return true;
        return false;
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        var batch = events.ToArray();
        events.Clear();
        // exits first, so an object that leaves one volume and enters another sees them in that order
        foreach (var e in batch) if (e.Kind is EventKind.TriggerExit or EventKind.CollisionExit) Deliver(e);
        foreach (var e in batch) if (e.Kind is EventKind.TriggerEnter or EventKind.CollisionEnter) Deliver(e);
    }

    private void Deliver(PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
                ToObjects(e.A, b => b.OnTriggerEnter(e.B));
                ToObjects(e.B, b => b.OnTriggerEnter(e.A));
                break;
            case EventKind.TriggerExit:
                ToObjects(e.A, b => b.OnTriggerExit(e.B));
                ToObjects(e.B, b => b.OnTriggerExit(e.A));
                break;
            case EventKind.CollisionEnter:
            {
                var forA = new Collision(e.B, e.Point, e.Normal, e.RelVel);
                var forB = new Collision(e.A, e.Point, -e.Normal, -e.RelVel);
                ToObjects(e.A, b => b.OnCollisionEnter(forA));
                ToObjects(e.B, b => b.OnCollisionEnter(forB));
                break;
            }
            case EventKind.CollisionExit:
            {
                var forA = new Collision(e.B, e.Point, e.Normal, e.RelVel);
                var forB = new Collision(e.A, e.Point, -e.Normal, -e.RelVel);
                ToObjects(e.A, b => b.OnCollisionExit(forA));
                ToObjects(e.B, b => b.OnCollisionExit(forB));
                break;
            }
        }
    }

    /// <summary>The collider's own object, and the rigid body's object when that is another one.</summary>
    private void ToObjects(Collider c, Action<Behaviour> call)
    {
        if (!c.IsAttached) return;
        var obj = c.Object;
        if (obj.IsAlive) rt.SendToBehaviours(obj, call);
        var rbObj = c.link?.Rb?.Object;
        if (rbObj != null && rbObj != obj && rbObj.IsAlive) rt.SendToBehaviours(rbObj, call);
    }

    // ------------------------------------------------------------------ queries

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink l) return false;
        var c = l.ColliderOf(s);
        return c != null && (rayMask & (1 << c.Object.Layer)) != 0 && (rayTriggers || !c.IsTrigger);
    }

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        Finite(origin) && Finite(direction) && direction.LengthSquared() > 1e-12f && maxDistance > 0 && !float.IsNaN(maxDistance);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance)) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask;
        rayTriggers = triggers == QueryTriggers.Collide;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), rayPre, null, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, rayPre, null, out proxy, out normal, out lambda);
        if (!ok || proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink l || l.ColliderOf(s) is not { } c) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = ToV(normal), Distance = lambda, Collider = c };
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!ValidRay(origin, direction, maxDistance)) return Array.Empty<RaycastHit>();
        Flush();
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask;
        rayTriggers = triggers == QueryTriggers.Collide;
        rayResults.Clear();
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), rayPre, rayCollect, out _, out _, out _);
        else
            world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, rayPre, rayCollect, out _, out _, out _);
        var list = new List<RaycastHit>(rayResults.Count);
        foreach (var r in rayResults)
        {
            if (r.Entity is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink l || l.ColliderOf(s) is not { } c) continue;
            if (r.Lambda > maxDistance) continue;
            list.Add(new RaycastHit { Point = origin + dir * r.Lambda, Normal = ToV(r.Normal), Distance = r.Lambda, Collider = c });
        }
        rayResults.Clear();
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list.ToArray();
    }

    // ------------------------------------------------------------------ filters

    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba == bb) return false;
            if (ba != null && bb != null && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        }
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>
    /// Triggers are shapes that only report overlaps: the pair is tested exactly and then dropped, so it
    /// never gets a contact. Layers the matrix keeps apart never meet at all.
    /// </summary>
    private sealed class SensorFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public SensorFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba?.Tag is not BodyLink la || bb?.Tag is not BodyLink lb) return true;
            var ca = la.ColliderOf(sa); var cb = lb.ColliderOf(sb);
            if (ca == null || cb == null) return true;
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            if (la.Group != null && la.Group == lb.Group) return false;
            if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                owner.RecordTrigger(ca, cb);
            return false;
        }
    }

    // ------------------------------------------------------------------ helpers

    private Vector3 SafePos(Transform t)
    {
        var p = t.Position;
        if (Finite(p)) return p;
        rt.Log.Warning($"'{t.Name}' has a position that is not a number; its body starts at the origin.");
        return Vector3.Zero;
    }

    private static Quaternion SafeRot(Transform t)
    {
        var q = t.Rotation;
        return float.IsFinite(q.X + q.Y + q.Z + q.W) ? q : Quaternion.Identity;
    }

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset == Vector3.Zero ? shape : new TransformedShape(shape, ToJ(offset));

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    private static bool YawOnly(Quaternion from, Quaternion to)
    {
        var upA = Vector3.Transform(Vector3.UnitY, from);
        var upB = Vector3.Transform(Vector3.UnitY, to);
        return Vector3.Dot(upA, upB) > 0.99999f;
    }

    private static bool AllSymmetric(BodyLink link)
    {
        foreach (var c in link.Colliders) if (!c.IsSymmetricAboutUp || c.Object != link.Owner) return false;
        return true;
    }

    public void Dispose() => world.Clear();
}
