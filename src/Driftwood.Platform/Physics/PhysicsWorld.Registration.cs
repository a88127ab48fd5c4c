/*
 * Keeps the Jitter world in step with the rigid body and collider components. Changes are only
 * marked; Flush later reconciles bodies first and colliders second, and repeats until nothing is
 * marked, because reconciling a body marks its colliders again. A rigid body owns one link that
 * its solid colliders share, while a static collider or a trigger on a child gets a link and
 * Jitter body of its own. RemoveCollider and RemoveLink undo this and keep the lists used for
 * stepping in order.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Collider c) => dirtyColliders.Add(c);
    internal void MarkDirty(RigidBody rb) => dirtyBodies.Add(rb);

    /// <summary>Brings the Jitter world in line with the colliders and bodies that changed.</summary>
    internal void Flush()
    {
        // A call from inside a running flush returns at once; the outer loop picks up whatever was
        // marked meanwhile.
        if (flushing || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0)) return;
        flushing = true;
        try
        {
            while (dirtyBodies.Count > 0 || dirtyColliders.Count > 0)
            {
                // Bodies go first because BodyAbove accepts only a rigid body that already has its
                // link.
                if (dirtyBodies.Count > 0)
                {
                    // Works on a copy, since reconciling adds to these sets.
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
                        // One collider that fails is logged and the rest still go in. It has left
                        // the set already, so it is tried again only when marked anew.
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
            // The list is copied because RemoveCollider edits it. The colliders are marked again
            // so that they find another body above them or become static.
            foreach (var c in link.Colliders.ToArray()) { RemoveCollider(c); dirtyColliders.Add(c); }
            rb.link = null;
            RemoveLink(link);
            return;
        }
        // The body exists already, so only its settings are refreshed and its motion is left
        // alone.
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
        // Starting all poses equal means the first sync sees no move and the first interpolation
        // has nothing to sweep across.
        link.WrittenPos = link.PrevPos = link.CurPos = t.Position;
        link.WrittenRot = link.PrevRot = link.CurRot = t.Rotation;
        link.SyncedVersion = t.Version;
        link.SyncedScale = t.LossyScale;
        ApplyBodySettings(link, rb);
        // Gives back the speed that RemoveLink stored, so a body switched off and on keeps moving.
        body.Velocity = ToJ(rb.StoredVelocity);
        body.AngularVelocity = ToJ(rb.StoredAngularVelocity);
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        links.Add(link);
        bodies.Add(link);
        // Colliders below may so far have had static bodies of their own; marking them moves them
        // over in the same flush.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(true)) dirtyColliders.Add(c);
    }

    private static void ApplyBodySettings(BodyLink link, RigidBody rb)
    {
        var body = link.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // Ten years without motion stands for never sleeping.
        body.DeactivationTime = rb.NeverSleep ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);
        UpdateMass(link);
        // Damping depends on the step length, so it is left for ApplyForces to work out.
        rb.dampingDirty = true;
    }

    private static void UpdateMass(BodyLink link)
    {
        if (link.Rb == null || link.Body.MotionType != MotionType.Dynamic) return;
        // Jitter derives the inertia from the shapes; when that throws, the identity inertia is
        // used with the same mass.
        try { link.Body.SetMassInertia(link.Rb.Mass); }
        catch (Exception) { link.Body.SetMassInertia(JSymmetricMatrix.Identity, link.Rb.Mass); }
    }

    /// <summary>
    /// Starts at the collider's own object, so the nearest live body wins.
    /// </summary>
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
            // Three outcomes: no body above, or StaticOnly, gives a static body; a solid collider,
            // or one on the body's own object, joins that body; a trigger on a child gets a
            // kinematic follower.
            var rb = c.StaticOnly ? null : BodyAbove(c);
            if (rb == null) { own = true; ownKind = LinkKind.Static; }
            else if (rb.Object == c.Object || !c.IsTrigger) target = rb.link;
            else { own = true; ownKind = LinkKind.Follower; rider = rb; }
        }
        // Always taken out first, so a collider marked for any reason is rebuilt from scratch.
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
            // Expresses the child's pose in the owner's space: with an unturned owner at (10, 0,
            // 0), a child at (12, 1, 0) gives (2, 1, 0).
            var inv = Quaternion.Inverse(link.Owner.Transform.Rotation);
            c.relPosition = Vector3.Transform(t.Position - link.Owner.Transform.Position, inv);
            c.relRotation = Quaternion.Normalize(inv * t.Rotation);
            var m = JMatrix.CreateFromQuaternion(ToJQ(c.relRotation));
            for (int i = 0; i < shapeBuffer.Count; i++) shapeBuffer[i] = new TransformedShape(shapeBuffer[i], ToJ(c.relPosition), m);
            // Listed so that SyncFromTransforms notices when the child moves against its owner.
            childColliders.Add(c);
        }
        c.shapes.Clear();
        c.shapes.AddRange(shapeBuffer);
        c.builtScale = scale;
        c.link = link;
        link.Colliders.Add(c);
        link.RebuildShapeOwners();
        // Preserve skips Jitter's own mass update; UpdateMass below does it once the shapes are
        // in.
        if (shapeBuffer.Count > 0) link.Body.AddShapes(shapeBuffer, MassInertiaUpdateMode.Preserve);
        shapeBuffer.Clear();
        // These belong to the whole body, so the collider added last sets them.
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
        // Other colliders may still use this body, so only this one's shapes go.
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
            // Must be read before the body leaves the world.
            link.Rb.StoredVelocity = ToV(link.Body.Velocity);
            link.Rb.StoredAngularVelocity = ToV(link.Body.AngularVelocity);
        }
        world.Remove(link.Body);
        // CollectEvents checks this to end contacts of a removed body rather than treat it as
        // asleep.
        link.Removed = true;
        links.Remove(link);
        bodies.Remove(link);
    }
}
