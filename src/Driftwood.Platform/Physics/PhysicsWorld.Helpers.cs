/*
 * Shared helpers that read poses without letting broken numbers through, convert between the two
 * maths libraries, and judge whether a rotation has really changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Driftwood.Platform;

public sealed partial class PhysicsWorld
{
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
        // One NaN or infinity makes the whole sum non-finite, so a single test covers all four
        // parts.
        return float.IsFinite(q.X + q.Y + q.Z + q.W) ? q : Quaternion.Identity;
    }

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset == Vector3.Zero ? shape : new TransformedShape(shape, ToJ(offset));

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation. The limit lets through
    /// differences of roughly 0.05 degrees.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    /// <summary>
    /// A turn about the up axis leaves the up vector in place, so only a tilt lowers the dot
    /// product.
    /// </summary>
    private static bool YawOnly(Quaternion from, Quaternion to)
    {
        var upA = Vector3.Transform(Vector3.UnitY, from);
        var upB = Vector3.Transform(Vector3.UnitY, to);
        return Vector3.Dot(upA, upB) > 0.99999f;
    }

    /// <summary>
    /// A collider on a child object fails, because its offset would swing round with the turn.
    /// </summary>
    private static bool AllSymmetric(BodyLink link)
    {
        foreach (var c in link.Colliders) if (!c.IsSymmetricAboutUp || c.Object != link.Owner) return false;
        return true;
    }

    public void Dispose() => world.Clear();
}
