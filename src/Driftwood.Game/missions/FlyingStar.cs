using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>
/// A speed curve over 0 to 1: straight lines between its keys, flat beyond the first and the last.
/// </summary>
public sealed class SpeedCurve
{
    private readonly Vector2[] keys;

    public SpeedCurve(params Vector2[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.X).ToArray();
    }

    /// <summary>Slow off the mark, fastest midway, easing as it lands.</summary>
    public static SpeedCurve StarFlight() => new(new(0f, 0.45f), new(0.35f, 1.25f), new(0.8f, 1f), new(1f, 0.6f));

    public float Evaluate(float t)
    {
        if (!float.IsFinite(t) || t <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].X) continue;
            var a = keys[i - 1];
            var b = keys[i];
            return b.X > a.X ? a.Y + (b.Y - a.Y) * (t - a.X) / (b.X - a.X) : b.Y;
        }
        return keys[^1].Y;
    }
}

/// <summary>
/// One star flying across the screen to the HUD's star counter. Each frame it moves toward its target by the
/// speed curve (at how far along it is) times <see cref="speedMultiplier"/> times the frame's time, so it takes
/// the same time at any frame rate; it arrives, and goes, as soon as its step would reach the landing radius,
/// so a long step never carries it round the target. A star with no target (or one that went) goes at once.
/// </summary>
public sealed class FlyingStar : Behaviour
{
    /// <summary>Within this distance of the target (window pixels) the star has arrived.</summary>
    public const float ArriveRadius = 7.0710678f;

    public Transform? target;
    /// <summary>Window pixels a second at a curve value of 1.</summary>
    public float speedMultiplier = 1400f;
    public SpeedCurve speed = SpeedCurve.StarFlight();
    /// <summary>The distance to the target when shot.</summary>
    public float length;

    /// <summary>Raised once as the star goes: true when it reached its target.</summary>
    public event Action<bool>? Gone;

    private bool gone;

    public void Shoot(Transform? to)
    {
        target = to;
        length = to != null ? Vector3.Distance(to.Position, Transform.Position) : 0f;
    }

    protected override void OnUpdate() => Fly(Time.UnscaledDeltaTime);

    /// <summary>One frame of flight of <paramref name="dt"/> seconds.</summary>
    public void Fly(float dt)
    {
        if (gone) return;
        if (target == null || !target.Object.IsAlive)
        {
            // nowhere to go: it would hang on the screen for good
            Go(arrived: false);
            return;
        }
        var d = target.Position - Transform.Position;
        float dist2 = d.LengthSquared();
        if (dist2 <= ArriveRadius * ArriveRadius)
        {
            Go(arrived: true);
            return;
        }
        float along = length > 0 ? Math.Clamp(1f - dist2 / (length * length), 0f, 1f) : 1f;
        float step = speed.Evaluate(along) * speedMultiplier * MathF.Max(0f, dt);
        float dist = MathF.Sqrt(dist2);
        if (step >= dist - ArriveRadius)
        {
            Transform.Position = target.Position;
            Go(arrived: true);
            return;
        }
        Transform.Position += d / dist * step;
    }

    private void Go(bool arrived)
    {
        gone = true;
        Gone?.Invoke(arrived);
        SceneObject.Destroy(Object);
    }

    /// <summary>The flying star's look: the map's full star, large.</summary>
    public static readonly ObjectTemplate Template = new("FlyingStar", root =>
    {
        UiRect.Of(root).Place(new(0.5f), Vector2.Zero, new(96, 96));
        var img = root.AddComponent<UiImage>();
        img.Sprite = Map.MapIcons.ByType[(int)Map.MapPointHolder.MapPointType.BigStar_Full];
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        root.AddComponent<FlyingStar>();
    });
}
