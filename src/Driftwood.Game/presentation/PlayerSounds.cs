using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// The player's own sounds, through the scene's <see cref="SoundManager"/>: a footstep each stride while
/// walking on the ground (sand, grass, bare ground or shallow water, by what is under the feet), the
/// push-off of a jump and the thud of landing after a fall.
/// </summary>
public class PlayerSounds : Behaviour
{
    public const string StepSand = "stepSand", StepGrass = "stepGrass", StepGround = "stepGround", StepWater = "stepWater",
        JumpName = "jump", LandName = "land";

    /// <summary>Metres walked between two footsteps.</summary>
    public float strideMetres = 1.8f;
    /// <summary>Seconds in the air before coming down counts as a landing.</summary>
    public float landAfterSeconds = 0.3f;
    /// <summary>Height of the sea surface: feet below it step in water.</summary>
    public float waterLevel = 0f;
    /// <summary>How far each footstep's pitch and loudness stray from the clip's own, either way (a fraction).</summary>
    public float stepPitchSpread = 0.08f, stepVolumeSpread = 0.12f;
    /// <summary>Seeds the footstep variation, so a replayed walk sounds the same.</summary>
    public int stepSeed = 1801;

    /// <summary>The pitch the last footstep played at.</summary>
    public float LastStepPitch { get; private set; } = 1f;

    private FirstPersonController? fps;
    private IslandTerrain? ground;
    private System.Numerics.Vector3 last;
    private float walked, airborne;
    private bool wasGrounded = true;
    private Random? stepRandom;

    protected override void OnCreate()
    {
        fps = Object.GetComponent<FirstPersonController>();
        ground = Object.Runtime.Services.Get<IslandTerrain>();
        last = Transform.Position;
    }

    protected override void OnFixedUpdate()
    {
        if (fps == null) return;
        var now = Transform.Position;
        var moved = now - last;
        last = now;
        float dt = Time.FixedDeltaTime;

        if (fps.Jumped) Play(JumpName);
        if (!fps.IsGrounded && !fps.IsSwimming) airborne += dt;
        else
        {
            if (!wasGrounded && airborne >= landAfterSeconds && fps.IsGrounded) Play(LandName);
            airborne = 0;
        }
        wasGrounded = fps.IsGrounded || fps.IsSwimming;

        if (!fps.IsGrounded || !fps.IsMoving)
        {
            // the first step of a walk comes half a stride in
            walked = strideMetres * 0.5f;
            return;
        }
        // a teleport is not a walk
        float flat = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
        if (flat > fps.RunSpeed * dt * 3f) return;
        walked += flat;
        if (walked < strideMetres) return;
        walked -= strideMetres;
        Step(StepName(now));
    }

    /// <summary>
    /// Plays a footstep a little higher or lower and louder or softer than the one before, so a walk is
    /// not the same clip fired again and again: each step lands in the other half of the pitch range.
    /// </summary>
    private void Step(string name)
    {
        var sm = SoundManager.Instance;
        var source = sm?.SourceOf(name);
        if (sm == null || source == null) { Play(name); return; }
        stepRandom ??= new Random(stepSeed);
        float side = LastStepPitch >= 1f ? -1f : 1f;
        float pitch = 1f + side * stepPitchSpread * (0.25f + 0.75f * (float)stepRandom.NextDouble());
        float baseVolume = 1f;
        foreach (var c in sm.clips)
            if (c.name == name) baseVolume = c.volume * 0.01f;
        source.Pitch = pitch;
        source.Volume = baseVolume * (1f - stepVolumeSpread * (float)stepRandom.NextDouble());
        LastStepPitch = pitch;
        sm.PlaySound(name, true);
    }

    /// <summary>The footstep for the ground under the player standing at <paramref name="body"/>.</summary>
    public string StepName(System.Numerics.Vector3 body)
    {
        float feet = body.Y - (fps?.Height ?? 1.8f) / 2f;
        if (feet < waterLevel + 0.05f) return StepWater;
        if (ground == null) return StepGround;
        return Surface(ground, body.X, body.Z);
    }

    /// <summary>Sand along the shore, grass inland, bare ground on steep slopes and the heights.</summary>
    public static string Surface(IslandTerrain ground, float x, float z)
    {
        var s = ground.Settings;
        float h = ground.SurfaceHeight(x, z);
        if (h < s.BeachHeight + 0.35f) return StepSand;
        // the slope from the heights around, one metre each way
        float dx = ground.SurfaceHeight(x + 1, z) - ground.SurfaceHeight(x - 1, z);
        float dz = ground.SurfaceHeight(x, z + 1) - ground.SurfaceHeight(x, z - 1);
        float up = 2f / MathF.Sqrt(dx * dx + dz * dz + 4f);
        if (up < 0.84f || h > s.BeachHeight + s.PeakHeight * 0.72f) return StepGround;
        return StepGrass;
    }

    private static void Play(string name) => SoundManager.Instance?.PlaySound(name, true);
}
