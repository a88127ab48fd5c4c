/*
 * Runs a fixed step and moves poses between transforms and Jitter bodies. Step applies marked
 * changes, takes in what game code moved, applies forces, steps the world, writes the results back
 * and only then raises events, so handlers see the new poses. Each link remembers the pose and
 * transform version last written here; a difference from those is how a move by game code is told
 * from our own. AfterFixedSteps then draws between the last two poses without touching the bodies.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
    public void Step(float dt)
    {
        Flush();
        SyncFromTransforms();
        ApplyForces(dt);

        // SensorFilter fills this set during the world step, so it has to be empty just before.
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
            // Game code moved the object since the last write: its position is kept for the next
            // sync instead of being drawn over. The limit is a distance of 0.0001.
            if (!untouched && Vector3.DistanceSquared(t.Position, link.WrittenPos) > 1e-8f) continue;
            var p = Vector3.Lerp(link.PrevPos, link.CurPos, alpha);
            t.Position = p;
            // Recording the drawn pose keeps the next sync from taking it for a move and pulling
            // the body back to it.
            link.WrittenPos = p;
            if (!rb.FreezeRotation && untouched)
            {
                var q = Quaternion.Slerp(link.PrevRot, link.CurRot, alpha);
                t.Rotation = q;
                link.WrittenRot = q;
            }
            // After a turn by game code the version stays behind on purpose, so the next sync
            // still finds that turn.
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
            // Scale is built into the shapes, so they have to be made again.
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
                    // Setting both poses makes a teleport appear at once rather than slide across
                    // a frame.
                    link.PrevPos = link.CurPos = pos;
                }
                // Turning an upright symmetric body about its own axis changes nothing in its
                // shape, so with frozen rotation the Jitter body keeps its orientation.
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
        // Waits until both loops are done, because flushing edits links and childColliders.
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
                // The share of speed lost per step: drag 2 at dt 0.02 gives 0.04 / 1.04, about
                // 0.038. It stays below 1 however large the drag, so motion never reverses.
                body.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
            }
            if (rb.IsKinematic)
            {
                if (rb.moveTarget is { } target)
                {
                    // The speed that arrives in exactly one step: 0.1 away at dt 0.02 gives 5.
                    // WriteBack zeroes it afterwards, or the body would drift on.
                    body.Velocity = ToJ((target - ToV(body.Position)) / dt);
                    rb.moveTarget = null;
                    link.MovedByTarget = true;
                }
                // Pushes on a kinematic body are dropped, not saved for when it turns dynamic.
                rb.pendingDv = rb.pendingTorque = Vector3.Zero;
                continue;
            }
            if (rb.pendingDv != Vector3.Zero)
            {
                body.Velocity += ToJ(rb.pendingDv);
                rb.pendingDv = Vector3.Zero;
                // A sleeping body would not act on its new velocity.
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
            // The old current pose must move to Prev before it is overwritten; interpolation runs
            // between the two.
            link.PrevPos = link.CurPos; link.CurPos = pos;
            link.PrevRot = link.CurRot; link.CurRot = rot;
            if (link.MovedByTarget) { body.Velocity = JVector.Zero; link.MovedByTarget = false; }
            var t = link.Owner.Transform;
            // With frozen rotation the transform's turn is left to game code. Skipping tiny
            // changes keeps the transform's version still for bodies at rest.
            bool write = Vector3.DistanceSquared(pos, link.WrittenPos) > 1e-12f || (!rb.FreezeRotation && !SameRotation(rot, link.WrittenRot));
            if (!write) continue;
            t.Position = pos;
            link.WrittenPos = pos;
            if (!rb.FreezeRotation) { t.Rotation = rot; link.WrittenRot = rot; }
            // Marks this write as our own, so the next sync passes over it.
            link.SyncedVersion = t.Version;
        }
    }
}
