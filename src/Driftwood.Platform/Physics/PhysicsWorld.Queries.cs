/*
 * Casts rays through Jitter's tree and turns the shapes found back into colliders. Each query
 * checks its input, flushes pending collider changes so the tree is current, and stores the mask
 * and trigger choice in fields that RayPre reads during the cast. The all-hits queries share
 * CollectRayHits, which leaves its sorted result in rayHits until the next such query.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Rejected shapes do not stop the ray, so whatever lies behind them can still be hit. Layer 4
    /// is tested as bit value 16; comparing with "not 0" also works for layer 31, whose bit is the
    /// sign.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink l) return false;
        var c = l.ColliderOf(s);
        return c != null && (rayMask & (1 << c.Object.Layer)) != 0 && (rayTriggers || !c.IsTrigger);
    }

    /// <summary>
    /// A direction shorter than about 0.000001 is refused, since it cannot be normalised reliably.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        Finite(origin) && Finite(direction) && direction.LengthSquared() > 1e-12f && maxDistance > 0 && !float.IsNaN(maxDistance);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance)) return false;
        Flush();
        // With unit length, lambda is the distance itself: for direction (0, -2, 0) and a floor 5
        // below, it is 5, not 2.5.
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
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // Copied out because the list is reused by the next query.
        return rayHits.Count == 0 ? Array.Empty<RaycastHit>() : rayHits.ToArray();
    }

    /// <summary>
    /// Every hit along the ray, nearest first, written into <paramref name="results"/> without allocating: the
    /// count written, at most the buffer's length (the nearest ones are kept when there are more).
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // With 5 hits and room for 3, the 3 nearest are written; with 2 hits, the third slot keeps
        // its old content, so callers must go by the count.
        int n = Math.Min(rayHits.Count, results.Length);
        rayHits.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>
    /// Scratch list, kept between queries so that collecting hits need not allocate a new one.
    /// </summary>
    private readonly List<RaycastHit> rayHits = new();

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        rayHits.Clear();
        if (!ValidRay(origin, direction, maxDistance)) return;
        Flush();
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask;
        rayTriggers = triggers == QueryTriggers.Collide;
        rayResults.Clear();
        if (float.IsPositiveInfinity(maxDistance))
            world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), rayPre, rayCollect, out _, out _, out _);
        else
            world.DynamicTree.RayCast(ToJ(origin), ToJ(dir), maxDistance, rayPre, rayCollect, out _, out _, out _);
        foreach (var r in rayResults)
        {
            if (r.Entity is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink l || l.ColliderOf(s) is not { } c) continue;
            if (r.Lambda > maxDistance) continue;
            rayHits.Add(new RaycastHit { Point = origin + dir * r.Lambda, Normal = ToV(r.Normal), Distance = r.Lambda, Collider = c });
        }
        // Lets go of the shapes at once, so the list does not keep removed ones in memory.
        rayResults.Clear();
        // The sort is not stable: hits at equal distance come in no fixed order.
        rayHits.Sort(NearestFirst);
    }

    private static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
}
