using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Vehicles;

/// <summary>
/// What the water does to the car and the aeroplane, which have wheels and no hull. The sea is only a volume
/// with no body of its own, so without this they would roll down the beach and drive along the sea floor. A
/// wheeled vehicle wades into water as deep as <see cref="MaxWadeDepth"/> and no further: where the ground
/// ahead lies deeper under the water, the push that way is cut and the way on is taken off, so it stops at
/// the shore and can only turn or back out. One that comes down into deep water all the same (the aeroplane
/// landing on the sea) is stopped and held with its floor at that depth, so the rider can step out.
/// </summary>
public static class VehicleWater
{
    /// <summary>The deepest water (metres over the ground) a wheeled vehicle goes into.</summary>
    public const float MaxWadeDepth = 0.6f;
    /// <summary>How far beyond its end a vehicle looks for deep water: more than a step at full speed.</summary>
    public const float LookAhead = 0.6f;
    /// <summary>Below this speed along its length a vehicle is taken as standing.</summary>
    public const float StandingSpeed = 0.2f;

    private const float RayHeight = 30f, RayLength = 90f;
    // the depth is the water's over the island's ground: a built boat, a rock or a creature in the surf is no floor
    private const int GroundMask = 1 << LayerMask.Terrain;
    private const int WaterMask = 1 << LayerMask.Water;

    /// <summary>The water's surface over (x, z), or NaN where there is no water.</summary>
    public static float SurfaceAt(Vector3 at)
    {
        var from = new Vector3(at.X, at.Y + RayHeight, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, RayLength, WaterMask, QueryTriggers.Collide) ? hit.Point.Y : float.NaN;
    }

    /// <summary>How deep the water stands over the ground at (x, z): 0 on land or where no ground is found.</summary>
    public static float DepthAt(Vector3 at)
    {
        float surface = SurfaceAt(at);
        if (float.IsNaN(surface)) return 0f;
        float ground = GroundAt(at, surface);
        return float.IsNaN(ground) ? 0f : Math.Max(0f, surface - ground);
    }

    /// <summary>
    /// The island's ground under (x, z): its own height function where there is one (the same triangles as its
    /// collider; a ray straight down a triangle's edge can slip between the two), else a ray onto the terrain.
    /// </summary>
    private static float GroundAt(Vector3 at, float surface)
    {
        if (GameRuntime.Current.Services.Get<World.IslandTerrain>() is { } island) return island.SurfaceHeight(at.X, at.Z);
        var from = new Vector3(at.X, Math.Max(at.Y, surface) + RayHeight, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var ground, RayLength + RayHeight, GroundMask, QueryTriggers.Ignore) ? ground.Point.Y : float.NaN;
    }

    /// <summary>The vehicle's length flattened onto the ground, or zero when it stands on end.</summary>
    public static Vector3 LevelForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0;
        return f.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(f);
    }

    /// <summary>
    /// Keeps a wheeled vehicle on the ground from driving into water deeper than <paramref name="maxDepth"/> for
    /// this fixed step. <paramref name="drive"/> is which way the rider pushes it along its length (+1 forward,
    /// −1 back, 0 none); <paramref name="front"/> and <paramref name="back"/> are how far its ends reach from its
    /// origin. Whether that way is barred: the caller then leaves its push out.
    /// </summary>
    public static bool Bar(RigidBody rb, Transform t, int drive, float front, float back, float maxDepth = MaxWadeDepth) =>
        Stop(rb, t, drive, front, back, 0f, maxDepth);

    /// <summary>
    /// The boat's side of it: it sails where the water is at least <paramref name="minDepth"/> deep and runs
    /// aground short of the beach, so it never slides up onto the sand. Whether the way is barred.
    /// </summary>
    public static bool Aground(RigidBody rb, Transform t, int drive, float front, float back, float minDepth) =>
        Stop(rb, t, drive, front, back, minDepth, float.PositiveInfinity);

    /// <summary>Bars the way where the water ahead is shallower than <paramref name="shallowest"/> or deeper than <paramref name="deepest"/>.</summary>
    private static bool Stop(RigidBody rb, Transform t, int drive, float front, float back, float shallowest, float deepest)
    {
        var fwd = LevelForward(t);
        if (fwd == Vector3.Zero) return false;
        var v = rb.Velocity;
        float along = Vector3.Dot(v, fwd);
        int way = drive != 0 ? Math.Sign(drive) : MathF.Abs(along) > StandingSpeed ? MathF.Sign(along) : 0;
        if (way == 0) return false;
        var ahead = t.Position + fwd * way * ((way > 0 ? front : back) + LookAhead);
        float depth = DepthAt(ahead);
        if (depth >= shallowest && depth <= deepest) return false;
        // the way on toward the barred water is taken off; sideways and back it is left alone
        if (along * way > 0) rb.Velocity = v - fwd * along;
        return true;
    }

    /// <summary>
    /// A vehicle whose floor (its origin) has come down deeper under the water than <paramref name="maxDepth"/>
    /// (off a bank, or the aeroplane onto the sea) is stopped and held at that depth. Whether it is.
    /// </summary>
    public static bool Ditch(RigidBody rb, Transform t, float maxDepth = MaxWadeDepth)
    {
        float surface = SurfaceAt(t.Position);
        float floor = surface - maxDepth;
        if (float.IsNaN(surface) || t.Position.Y >= floor) return false;
        var v = rb.Velocity;
        float up = Math.Clamp((floor - t.Position.Y) / 0.25f, 0f, 3f);
        rb.Velocity = new Vector3(v.X * 0.8f, Math.Max(v.Y, up), v.Z * 0.8f);
        rb.AngularVelocity *= 0.8f;
        return true;
    }
}
