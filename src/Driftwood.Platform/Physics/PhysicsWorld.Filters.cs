/*
 * Decides which shape pairs go on to the solver. TreeFilter drops pairs within one body or between
 * two static bodies; SensorFilter then applies the layer matrix and sends trigger pairs to
 * RecordTrigger instead of letting them become contacts. CollectEvents later reads what was
 * recorded.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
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
            // Anything that does not lead back to a collider of this world passes unchanged.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            if (ba?.Tag is not BodyLink la || bb?.Tag is not BodyLink lb) return true;
            var ca = la.ColliderOf(sa); var cb = lb.ColliderOf(sb);
            if (ca == null || cb == null) return true;
            // Comes before the trigger test, so layers kept apart give no trigger events either.
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            // Triggers do not report colliders of their own group.
            if (la.Group != null && la.Group == lb.Group) return false;
            // The broad phase only knows that the bounding boxes meet, so the real shapes are
            // tested before an overlap counts.
            if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                owner.RecordTrigger(ca, cb);
            return false;
        }
    }
}
