using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// A trigger volume that holds a swimmer back: inside it the player swims at a twentieth of the speed,
/// inside two at a four-hundredth. The player keeps count of the barriers it is in (<see cref="SwimBarriers"/>),
/// so the speed comes back when the last one is left, switched off or taken away, whatever the order.
/// </summary>
public sealed class WaterSwimBarrier : Behaviour
{
    /// <summary>What each barrier the player is in multiplies the swim speed by.</summary>
    public const float Slowdown = 0.05f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.Object.Tag == "Player") SwimBarriers.Of(other.Object)?.Enter(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.Object.Tag == "Player") SwimBarriers.Of(other.Object)?.Leave(this);
    }
}

/// <summary>
/// On the player: the swim barriers it is in, and the swim speed they leave it. The speed is worked out from
/// the one it had before the first barrier, never undone step by step, so it comes back exactly.
/// </summary>
public sealed class SwimBarriers : Behaviour
{
    private readonly List<WaterSwimBarrier> inside = new(2);
    private FirstPersonController? fps;
    private float freeSwimSpeed;

    public int Count => inside.Count;

    public static SwimBarriers? Of(SceneObject player) => player.GetComponent<SwimBarriers>();

    protected override void OnCreate() => fps = Object.GetComponent<FirstPersonController>();

    public void Enter(WaterSwimBarrier barrier)
    {
        if (inside.Contains(barrier)) return;
        if (inside.Count == 0 && fps != null) freeSwimSpeed = fps.SwimSpeed;
        inside.Add(barrier);
        Apply();
    }

    public void Leave(WaterSwimBarrier barrier)
    {
        if (inside.Remove(barrier)) Apply();
    }

    protected override void OnFixedUpdate()
    {
        if (inside.Count == 0) return;
        // a barrier switched off or taken away with the player in it sends no leaving
        bool changed = false;
        for (int i = inside.Count - 1; i >= 0; i--)
            if (!Holds(inside[i])) { inside.RemoveAt(i); changed = true; }
        if (changed) Apply();
    }

    private static bool Holds(WaterSwimBarrier b)
    {
        if (!b.IsAlive || !b.Enabled || !b.Object.ActiveInHierarchy) return false;
        var c = b.Object.GetComponent<Collider>();
        return c != null && c.Enabled;
    }

    private void Apply()
    {
        if (fps == null) return;
        float speed = freeSwimSpeed;
        for (int i = 0; i < inside.Count; i++) speed *= WaterSwimBarrier.Slowdown;
        fps.SwimSpeed = speed;
    }
}
