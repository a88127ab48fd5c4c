/*
 * Registers the script commands that move the player, and the player's section of the state dump.
 * Commands and dump look the player up through FindPlayer each time they run, so nothing about the
 * scene is remembered between calls. Both commands end in Teleport: one with the coordinates
 * given, the other through FaceNearest, which picks a target, measures it with Extent, finds the
 * ground beside it and then turns the view. Bad arguments, a missing player or a missing target
 * are thrown as usage errors.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>Script commands that move the player (teleport, face-nearest) and the player's place in the state dump.</summary>
public static class IslandAutomation
{
    /// <summary>How far from the edge of a target face-nearest stands (within reach of a blow).</summary>
    public const float ReachMetres = 1.2f;

    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("teleport", "teleport X Y Z", ScriptArgs.Numbers("X", "Y", "Z"), ctx =>
        {
            if (ctx.Args.Count != 3) throw ctx.BadUsage("teleport takes three numbers: X Y Z");
            var to = new Vector3(ctx.FloatArg(0), ctx.FloatArg(1), ctx.FloatArg(2));
            var player = FindPlayer(ctx.Runtime) ?? throw ctx.BadUsage("teleport: there is no player in this scene");
            Teleport(player, to);
        });
        rt.Automation.AddCommand("face-nearest", "face-nearest TAG [NAME]", TagAndName, ctx =>
        {
            if (ctx.Args.Count is < 1 or > 2) throw ctx.BadUsage("face-nearest takes a tag and perhaps a name");
            var player = FindPlayer(ctx.Runtime) ?? throw ctx.BadUsage("face-nearest: there is no player in this scene");
            string? name = ctx.Args.Count == 2 ? ctx.Args[1] : null;
            if (!FaceNearest(ctx.Runtime, player, ctx.Args[0], out var target, name))
                throw ctx.BadUsage(name == null
                    ? $"face-nearest: no active object is tagged '{ctx.Args[0]}'"
                    : $"face-nearest: no active object tagged '{ctx.Args[0]}' is named '{name}'");
            ctx.Runtime.Log.Info($"face-nearest: standing at {Fmt(player.Transform.Position)} facing '{target!.Name}'");
        });
        // With no player the section is null; otherwise PlayerValuesDump adds its values to the
        // same object that holds the position.
        rt.Automation.AddDumpSection("player", r =>
        {
            var p = FindPlayer(r);
            if (p == null) return null;
            var pos = p.Transform.Position;
            var o = new JsonObject { ["position"] = new JsonArray(Round(pos.X), Round(pos.Y), Round(pos.Z)) };
            PlayerValuesDump.AddTo(r, o);
            return o;
        });
        ResourceModels.RegisterDump(rt);
        CreatureSetup.Register(rt);
    }

    /// <summary>
    /// The rig's name wins over the tag; null when neither finds an object.
    /// </summary>
    public static SceneObject? FindPlayer(GameRuntime rt) =>
        rt.FindObject(IslandPlayer.PlayerName) ?? rt.FindWithTag("Player");

    /// <summary>Moves the player there at rest (the body moves with it at the next step).</summary>
    public static void Teleport(SceneObject player, Vector3 to)
    {
        player.Transform.Position = to;
        // Old velocity would otherwise carry on from the new place, such as the speed of a fall. A
        // player without a body is only moved.
        var rb = player.GetComponent<RigidBody>();
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    /// <summary>Stands the player on the ground just out of the nearest tagged object's bounds, facing its middle.</summary>
    /// <summary>One tag, and perhaps the name the tagged object must have ("face-nearest Tree Rock").</summary>
    private static string? TagAndName(IReadOnlyList<string> a) =>
        a.Count is < 1 or > 2 ? $"expects 1 or 2 arguments (TAG [NAME]), got {a.Count}"
        : a.Any(string.IsNullOrWhiteSpace) ? "an argument is empty" : null;

    /// <summary>
    /// Returns false, with target null and the player unmoved, when nothing matches. A null name
    /// accepts any name. Nearness is measured between transform positions, height included, and a
    /// tie keeps the first found.
    /// </summary>
    public static bool FaceNearest(GameRuntime rt, SceneObject player, string tag, out SceneObject? target, string? name = null)
    {
        target = null;
        var from = player.Transform.Position;
        float best = float.MaxValue;
        foreach (var o in rt.FindAllWithTag(tag))
        {
            if (o == player || (name != null && o.Name != name)) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from);
            if (d < best) { best = d; target = o; }
        }
        if (target == null) return false;

        var (centre, halfWidth) = Extent(target);
        // Flattened to the horizontal, so the player ends up on the side of the target they came
        // from.
        var away = new Vector3(from.X - centre.X, 0, from.Z - centre.Z);
        // Directly above or below the centre there is no direction to normalise, and the result
        // would be NaN, so +Z is used.
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var fps = player.GetComponent<FirstPersonController>();
        float height = fps?.Height ?? 1.8f;
        // A half width of 0.5 and a radius of 0.35 give 0.5 + 1.2 + 0.35 = 2.05 m from the centre.
        var stand = centre + away * (halfWidth + ReachMetres + (fps?.Radius ?? 0.35f));
        // Leaves out the player's own layer, so the ray down can't take the player for ground.
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << player.Layer);
        using (rt.Enter())
        {
            // The ray runs from 60 m above the target's centre to 140 m below it, and its first
            // hit counts as ground. On a miss, the player's middle is set about level with the
            // centre.
            float ground = Physics.Raycast(new Vector3(stand.X, centre.Y + 60f, stand.Z), -Vector3.UnitY, out var hit, 200f, mask, QueryTriggers.Ignore) ? hit.Point.Y : centre.Y - height / 2f;
            // The player's position is the middle of the body: ground at 10 and height 1.8 give
            // 10.95, with 5 cm of clearance.
            var body = new Vector3(stand.X, ground + height / 2f + 0.05f, stand.Z);
            Teleport(player, body);
            // EyeHeight counts from the feet, so half the height comes off: 1.65 - 0.9 = 0.75
            // above the middle.
            var eye = body + new Vector3(0, (fps?.EyeHeight ?? 1.65f) - height / 2f, 0);
            var look = centre - eye;
            // Yaw 0 looks along -Z and 90 along -X; positive pitch looks down.
            float yaw = MathF.Atan2(-look.X, -look.Z) * MathUtil.Rad2Deg;
            float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
            if (fps != null) fps.SetLook(yaw, pitch);
            else player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        }
        return true;
    }

    /// <summary>
    /// Tries solid colliders, then the first mesh renderer, then the bare position with a nominal
    /// 0.3. Colliders whose joint bounds have no size fall through to the mesh.
    /// </summary>
    private static (Vector3 centre, float halfWidth) Extent(SceneObject o)
    {
        // trigger volumes (a chest's reach) are not the thing itself
        var colliders = o.GetComponentsInChildren<Collider>().FindAll(c => !c.IsTrigger);
        if (colliders.Count > 0)
        {
            // Starts from a real box, since growing an empty one would pull in the world origin.
            var b = colliders[0].Bounds;
            for (int i = 1; i < colliders.Count; i++) b = b.Encapsulate(colliders[i].Bounds);
            if (b.Extents != Vector3.Zero) return (b.Center, MathF.Max(b.Extents.X, b.Extents.Z));
        }
        var r = o.GetComponentInChildren<MeshRenderer>();
        if (r?.Mesh != null) { var b = r.WorldBounds; return (b.Center, MathF.Max(b.Extents.X, b.Extents.Z)); }
        return (o.Transform.Position, 0.3f);
    }

    /// <summary>
    /// Rounded as a double, so 1.2f is written as 1.2 and not 1.2000000476837158.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);
    private static string Fmt(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";
}
