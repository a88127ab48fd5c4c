using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// A ladder between two points: <see cref="StartTravel"/> takes the player from one end to the other in
/// <see cref="travelTime"/> seconds of play along a straight line, with gravity off and the walk held,
/// and puts it exactly on the far point at the end. A climb, once started, runs to its end. The context
/// button at each end starts it (<see cref="WaterSetup.PlaceLadder"/>).
/// </summary>
public sealed class Ladder : Behaviour
{
    public float travelTime = 3f;
    public Transform? downPoint;
    public Transform? upPoint;

    public Vector3 from, to;
    public float progress;
    public float startedTime;
    public Transform? player;
    public bool isClimb;

    private FirstPersonController? held;
    private Func<Vector2>? heldInput;
    private static readonly Func<Vector2> noWalk = () => Vector2.Zero;

    /// <summary>Climbs down (true) or up (false); ignored while a climb is under way.</summary>
    public void StartTravel(bool toDown)
    {
        if (isClimb) return;
        if (downPoint == null || upPoint == null)
        {
            Log.Warning($"Ladder '{Name}' has no {(downPoint == null ? "down" : "up")} point; nobody climbs it");
            return;
        }
        player = GameController.InstanceOrNull?.pltr ?? Object.Runtime.Instance<PlayerController>()?.Transform;
        if (player == null)
        {
            Log.Warning($"Ladder '{Name}': there is no player to climb it");
            return;
        }
        from = toDown ? upPoint.Position : downPoint.Position;
        to = toDown ? downPoint.Position : upPoint.Position;
        isClimb = true;
        var body = player.Object.GetComponent<RigidBody>();
        if (body != null) body.UseGravity = false;
        held = player.Object.GetComponent<FirstPersonController>();
        if (held != null)
        {
            heldInput = held.MoveInput;
            held.MoveInput = noWalk;
        }
        Put(from);
        progress = 0f;
        startedTime = Time.TimeSinceStart;
    }

    protected override void OnUpdate()
    {
        if (!isClimb || player == null) return;
        if (!player.Object.IsAlive) { isClimb = false; return; }
        progress = travelTime > 0 ? (Time.TimeSinceStart - startedTime) / travelTime : 2f;
        if (progress > 1f)
        {
            isClimb = false;
            var body = player.Object.GetComponent<RigidBody>();
            if (body != null) body.UseGravity = true;
            if (held != null && held.IsAlive) held.MoveInput = heldInput;
            held = null;
            heldInput = null;
            Put(to);
            return;
        }
        Put(from + (to - from) * progress);
    }

    private void Put(Vector3 at)
    {
        player!.Position = at;
        var body = player.Object.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
    }
}
