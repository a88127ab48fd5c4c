/*
 * Keeps live particles packed at the front of one growing array and moves them by time steps.
 * OnUpdate passes the frame time to Simulate, which first spawns what the rate owes, then ages,
 * moves and removes particles in the same pass. Play and Stop switch only the rate-driven
 * emission; Emit adds particles directly, whether or not it is on. Both routes end in Spawn, which
 * applies the cap and picks start position and direction from the shape. Between attach and detach
 * the emitter is listed in its runtime's registry.
 */
using System.Numerics;

namespace Driftwood.Platform;

public enum EmitterShape { Point, Sphere, Box, Cone }

/// <summary>
/// Particles simulated on the CPU (so tests can count them): emission rate, bursts, shape, speed,
/// gravity, size and colour over a lifetime. The renderer draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] particles = new Particle[64];
    /// <summary>
    /// Slots 0 to count - 1 are live; later slots hold stale data, so clearing is just setting this
    /// to 0.
    /// </summary>
    private int count;
    /// <summary>
    /// Fraction of a particle still owed, carried between steps: at rate 10 and dt 0.25 the debt is
    /// 2.5, so two spawn and 0.5 stays.
    /// </summary>
    private float emitDebt;
    private Random rng = new(1);

    public float RateOverTime { get; set; } = 10f;
    /// <summary>
    /// Checked only when spawning: lowering it below the current count removes nothing, it just
    /// blocks new particles until enough have died.
    /// </summary>
    public int MaxParticles { get; set; } = 500;
    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public Vector3 Gravity { get; set; }
    public EmitterShape Shape { get; set; } = EmitterShape.Point;
    /// <summary>Sphere radius, box half-size (x, y, z) or cone (radius, angle degrees).</summary>
    public Vector3 ShapeSize { get; set; } = Vector3.One;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public bool WorldSpace { get; set; } = true;
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    public bool PlayOnStart { get; set; } = true;
    public Material? Material { get; set; }

    public bool IsEmitting { get; private set; }
    public bool IsPlaying => IsEmitting || count > 0;
    public int ParticleCount => count;
    /// <summary>
    /// A view of the working buffer, not a copy: take it afresh after a step or spawn, which may
    /// reorder, overwrite or reallocate the array.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    private float playTime;

    public void Seed(int seed) => rng = new Random(seed);

    protected internal override void OnAttached() => Object.Runtime.Registry<ParticleEmitter>().Add(this);
    protected internal override void OnDetached() => Object.Runtime.Registry<ParticleEmitter>().Remove(this);

    protected internal override void OnCreate()
    {
        if (PlayOnStart) Play();
    }

    public void Play() { IsEmitting = true; playTime = 0; }
    /// <summary>
    /// Without clear, live particles run out their lifetimes and IsPlaying stays true until the
    /// last is gone.
    /// </summary>
    public void Stop(bool clear = false) { IsEmitting = false; if (clear) count = 0; }
    public void Clear() => count = 0;

    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsEmitting)
        {
            playTime += dt;
            emitDebt += RateOverTime * dt;
            // The debt is paid even when Spawn refuses at the cap, so no backlog bursts out once
            // room appears.
            while (emitDebt >= 1f) { emitDebt -= 1f; Spawn(); }
            // Tested after spawning, so the step that crosses Duration still emits in full.
            if (!Looping && playTime >= Duration) IsEmitting = false;
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, so order is not kept; stepping i back
                // makes the moved one get its own update.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            // Velocity changes before position: from rest, gravity -10 and dt 0.1 give velocity -1
            // and a move of -0.1 in that same step.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Lifetime);
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / Math.Max(1e-4f, p.Lifetime));

    private void Spawn()
    {
        if (count >= MaxParticles) return;
        // Doubles up to the cap: 64, 128, 256, then 500 by default.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var dir = Vector3.Normalize(Direction.LengthSquared() > 0 ? Direction : Vector3.UnitY);
        Vector3 offset = Vector3.Zero;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                // The cube root spreads distances by volume: a draw of 0.125 lands at half the
                // radius, which encloses an eighth of the sphere.
                offset = RandomUnit() * ShapeSize.X * (float)Math.Cbrt(rng.NextDouble());
                dir = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : dir;
                break;
            case EmitterShape.Box:
                offset = new Vector3(Rand(-1, 1) * ShapeSize.X, Rand(-1, 1) * ShapeSize.Y, Rand(-1, 1) * ShapeSize.Z);
                break;
            case EmitterShape.Cone:
                var spread = MathF.Tan(ShapeSize.Y * MathUtil.Deg2Rad);
                dir = Vector3.Normalize(dir + RandomUnit() * spread);
                offset = new Vector3(Rand(-1, 1), 0, Rand(-1, 1)) * ShapeSize.X;
                break;
        }
        // World-space particles take the transform once, at birth, and do not follow the emitter
        // later; otherwise positions stay relative to zero, unrotated.
        var origin = WorldSpace && IsAttached ? Transform.Position : Vector3.Zero;
        var rot = WorldSpace && IsAttached ? Transform.Rotation : Quaternion.Identity;
        particles[count++] = new Particle
        {
            Position = origin + Vector3.Transform(offset, rot),
            Velocity = Vector3.Transform(dir, rot) * StartSpeed,
            Age = 0,
            Lifetime = StartLifetime,
            Size = StartSize,
        };
    }

    private float Rand(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private Vector3 RandomUnit()
    {
        var v = new Vector3(Rand(-1, 1), Rand(-1, 1), Rand(-1, 1));
        // A vector this short has no dependable direction, and normalising zero would give NaN, so
        // up is used.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
