using System.Numerics;

namespace Driftwood.Platform;

public enum QueryTriggers { Ignore, Collide }

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly SceneObject Object => Collider.Object;
    public readonly Transform Transform => Collider.Transform;
    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>
/// Ray casts and the layer matrix of the runtime stepping on this thread. Queries see colliders added or
/// switched since the last step at once; objects moved by game code are found at their new place from the
/// next fixed step, when the world takes the poses of all transforms in one pass.
/// Rays see trigger volumes unless told not to (the sea's volume answers a ray from above with the
/// water layer); volumes that should never stop a ray belong on the layer "Ignore Raycast".
/// </summary>
public static class Physics
{
    private static PhysicsWorld W => PhysicsWorld.For(GameRuntime.Current);

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>The closest hit along the ray within <paramref name="maxDistance"/> (infinite: no limit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, into a buffer the caller keeps: the count written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Collide) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
