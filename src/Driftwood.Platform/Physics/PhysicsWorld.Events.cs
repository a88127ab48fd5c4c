/*
 * Compares the overlaps and contacts of one step with those of the step before and tells
 * behaviours what began and what ended. RecordTrigger fills triggersNow while the world steps;
 * CollectEvents then reads the contacts from the bodies, queues the differences in events and
 * swaps the "now" and "prev" sets; Dispatch empties that queue into the handlers. The order
 * matters: triggersNow must be cleared before the world steps, and CollectEvents must run once
 * after it, or pairs would look new or lost when they are not.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The values are seen from A, the collider of the pair's first link: Normal and RelVel change
    /// sign for B. They are kept with the pair so that an exit can still report them.
    /// </summary>
    private readonly struct ContactInfo
    {
        public ContactInfo(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relVel)
        { A = a; B = b; Point = point; Normal = normal; RelVel = relVel; }
        public readonly Collider A, B;
        public readonly Vector3 Point, Normal, RelVel;
    }

    private enum EventKind { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelVel);

    /// <summary>
    /// Puts a pair into one fixed order, so it gives the same key whichever way round it is
    /// reported: the trigger first or, between two triggers, the lower link id. Triggers with ids 7
    /// and 3 are stored as (3, 7) either way.
    /// </summary>
    internal void RecordTrigger(Collider a, Collider b) => triggersNow.Add(a.IsTrigger && (!b.IsTrigger || a.link!.Id < b.link!.Id) ? (a, b) : (b, a));

    private void CollectEvents()
    {
        // a sleeping body is no longer reported by the broad phase: its overlaps stand until it wakes
        foreach (var p in triggersPrev)
        {
            // A pair missing from this step is kept only if both colliders still have a body and
            // both bodies sleep. A removed collider has no link, so its overlaps end here.
            if (triggersNow.Contains(p)) continue;
            var la = p.Item1.link; var lb = p.Item2.link;
            if (la != null && lb != null && !la.Body.IsActive && !lb.Body.IsActive) triggersNow.Add(p);
        }
        // Needs the kept sleeping pairs to be in triggersNow already, or each body falling asleep
        // inside a volume would send an exit.
        foreach (var p in triggersPrev)
            if (!triggersNow.Contains(p)) events.Add(new PhysicsEvent(EventKind.TriggerExit, p.Item1, p.Item2, default, default, default));
        foreach (var p in triggersNow)
            if (!triggersPrev.Contains(p)) events.Add(new PhysicsEvent(EventKind.TriggerEnter, p.Item1, p.Item2, default, default, default));
        (triggersPrev, triggersNow) = (triggersNow, triggersPrev);

        // After the last swap this still holds the contacts of two steps ago.
        contactsNow.Clear();
        foreach (var link in bodies)
        {
            var body = link.Body;
            foreach (var arb in body.Contacts)
            {
                var other = arb.Body1 == body ? arb.Body2 : arb.Body1;
                if (other.Tag is not BodyLink ol || ol == link) continue;
                // Two rigid bodies that touch both list the same arbiter, so the pair is met
                // twice. Ordering by id gives one key, (4, 9) from either side, and the second
                // meeting is skipped.
                var key = link.Id < ol.Id ? (link, ol) : (ol, link);
                if (contactsNow.ContainsKey(key)) continue;
                var ca = key.Item1.FirstSolid(); var cb = key.Item2.FirstSolid();
                if (ca == null || cb == null) continue;
                // Used when the arbiter has no contact in its first slot: the first body's centre
                // and straight up.
                Vector3 point = ToV(key.Item1.Body.Position), normal = Vector3.UnitY;
                ref var cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContact0) != 0)
                {
                    // The contact stores its place relative to Body1, so Body1's position brings
                    // it into world space.
                    point = ToV(arb.Body1.Position + cd.Contact0.RelativePosition1);
                    normal = ToV(cd.Contact0.Normal);
                    // The arbiter's body order need not match the key's; without the flip the
                    // normal would point the wrong way for ContactInfo.A.
                    if (arb.Body1 != key.Item1.Body) normal = -normal;
                }
                // Read after the world has stepped, so these are the velocities the solver left,
                // not those of the approach.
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
            // The contact is gone, so the exit repeats the point, normal and velocity last stored
            // for the pair.
            events.Add(new PhysicsEvent(EventKind.CollisionExit, info.A, info.B, info.Point, info.Normal, info.RelVel));
        }
        foreach (var (key, info) in contactsNow)
            if (!contactsPrev.ContainsKey(key)) events.Add(new PhysicsEvent(EventKind.CollisionEnter, info.A, info.B, info.Point, info.Normal, info.RelVel));
        (contactsPrev, contactsNow) = (contactsNow, contactsPrev);
    }

    /// <summary>
    /// Looks in both slots, as the arbiter may hold the two bodies in either order.
    /// </summary>
    private static bool Touching((BodyLink, BodyLink) key)
    {
        foreach (var arb in key.Item1.Body.Contacts)
            if (arb.Body1 == key.Item2.Body || arb.Body2 == key.Item2.Body) return true;
        return false;
    }

    // Delivery reuses one batch list and four cached calls that read the other collider from a field, so a
    // frame full of creatures crossing volumes allocates nothing; a delivery started from inside another one
    // (a handler that steps the world) takes the plain road with its own copies.
    private readonly List<PhysicsEvent> dispatching = new();
    /// <summary>
    /// True while the shared batch is being walked. A nested Dispatch that refilled that list would
    /// break the outer loop.
    /// </summary>
    private bool dispatchingNow;
    /// <summary>
    /// Must be set before each ToObjects call, since the cached calls read it only when they run.
    /// </summary>
    private Collider? deliverOther;
    private Collision? deliverCollision;
    private Action<Behaviour>? triggerEnterCall, triggerExitCall, collisionEnterCall, collisionExitCall;

    /// <summary>
    /// The queue is emptied before any handler runs, so events raised by a handler that steps the
    /// world form a batch of their own.
    /// </summary>
    private void Dispatch()
    {
        if (events.Count == 0) return;
        if (dispatchingNow)
        {
            // A private copy, since a handler in this batch may step the world and nest once more.
            var batch = events.ToArray();
            events.Clear();
            foreach (var e in batch) if (e.Kind is EventKind.TriggerExit or EventKind.CollisionExit) DeliverApart(e);
            foreach (var e in batch) if (e.Kind is EventKind.TriggerEnter or EventKind.CollisionEnter) DeliverApart(e);
            return;
        }
        dispatchingNow = true;
        try
        {
            dispatching.Clear();
            dispatching.AddRange(events);
            events.Clear();
            // exits first, so an object that leaves one volume and enters another sees them in that order
            for (int i = 0; i < dispatching.Count; i++) if (dispatching[i].Kind is EventKind.TriggerExit or EventKind.CollisionExit) Deliver(dispatching[i]);
            for (int i = 0; i < dispatching.Count; i++) if (dispatching[i].Kind is EventKind.TriggerEnter or EventKind.CollisionEnter) Deliver(dispatching[i]);
        }
        finally
        {
            // Runs even when a handler throws; a flag left set would send all later batches down
            // the nested road, and the fields would keep dead colliders referenced.
            dispatching.Clear();
            deliverOther = null;
            deliverCollision = null;
            dispatchingNow = false;
        }
    }

    private void Deliver(PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
                triggerEnterCall ??= b => b.OnTriggerEnter(deliverOther!);
                deliverOther = e.B; ToObjects(e.A, triggerEnterCall);
                deliverOther = e.A; ToObjects(e.B, triggerEnterCall);
                break;
            case EventKind.TriggerExit:
                triggerExitCall ??= b => b.OnTriggerExit(deliverOther!);
                deliverOther = e.B; ToObjects(e.A, triggerExitCall);
                deliverOther = e.A; ToObjects(e.B, triggerExitCall);
                break;
            case EventKind.CollisionEnter:
                collisionEnterCall ??= b => b.OnCollisionEnter(deliverCollision!);
                deliverCollision = new Collision(e.B, e.Point, e.Normal, e.RelVel); ToObjects(e.A, collisionEnterCall);
                // B sees the same contact mirrored: a normal of (0, 1, 0) for A becomes (0, -1, 0)
                // for B, and the relative velocity turns round too.
                deliverCollision = new Collision(e.A, e.Point, -e.Normal, -e.RelVel); ToObjects(e.B, collisionEnterCall);
                break;
            case EventKind.CollisionExit:
                collisionExitCall ??= b => b.OnCollisionExit(deliverCollision!);
                deliverCollision = new Collision(e.B, e.Point, e.Normal, e.RelVel); ToObjects(e.A, collisionExitCall);
                deliverCollision = new Collision(e.A, e.Point, -e.Normal, -e.RelVel); ToObjects(e.B, collisionExitCall);
                break;
        }
    }

    /// <summary>
    /// Captures the event in fresh closures and leaves deliverOther and deliverCollision alone,
    /// because the outer delivery may still have behaviours to call with them.
    /// </summary>
    private void DeliverApart(PhysicsEvent e)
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
        // Handlers that ran earlier in the batch may have destroyed objects, so attachment and
        // life are checked at the moment of delivery.
        if (!c.IsAttached) return;
        var obj = c.Object;
        if (obj.IsAlive) rt.SendToBehaviours(obj, call);
        // A collider already taken out of the world has no link, so its exit reaches only its own
        // object.
        var rbObj = c.link?.Rb?.Object;
        if (rbObj != null && rbObj != obj && rbObj.IsAlive) rt.SendToBehaviours(rbObj, call);
    }
}
