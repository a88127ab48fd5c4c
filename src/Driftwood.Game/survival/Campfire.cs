using Driftwood.Game.Core;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// A campfire: its flames and light shown while it burns, the light flickering between
/// <see cref="minIntensity"/> and <see cref="maxIntensity"/>, a spark now and then, and cooking allowed while the
/// player stands by it. The cooking flag is counted over fires: stepping away from one keeps it while the player
/// still stands by another.
/// </summary>
public class FireLightScript : Behaviour
{
    public float minIntensity = 0.25f, maxIntensity = 0.5f;
    /// <summary>How much of its glow the fire loses in full daylight: in the sun a fire barely lights the sand.</summary>
    public float dayDimming = 0.8f;
    public Light? fireLight;
    public DayNightSurvival? clock;
    /// <summary>Where in the noise this fire's flicker runs, so two fires never flicker alike.</summary>
    public float random;
    public List<SceneObject> fireObjects = new();
    /// <summary>A volume creatures treat as a border.</summary>
    public SceneObject? botBorder;
    public FireFlare? flare;
    /// <summary>Seconds between sparks, drawn again after each.</summary>
    public float minSparkEvery = 1.5f, maxSparkEvery = 5f;

    /// <summary>The player stands by this fire.</summary>
    public bool playerInside;
    private int inTriggers;
    private float sparkIn;
    private ValueNoise noise;

    protected override void OnCreate()
    {
        var r = GameRandom.For(Object.Runtime);
        random = r.Range(0f, 150f);
        noise = new ValueNoise((uint)r.Range(1, int.MaxValue));
        sparkIn = r.Range(minSparkEvery, maxSparkEvery);
    }

    protected override void OnEnable()
    {
        foreach (var o in fireObjects) o.SetActive(true);
        botBorder?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // two-dimensional noise along time: a light that breathes and flutters rather than strobing frame by frame
        if (fireLight != null)
        {
            float flicker = minIntensity + (maxIntensity - minIntensity) * Math.Clamp(noise.Fbm(random, Time.TimeSinceStart * 3f, 2, 7), 0f, 1f);
            clock ??= DayNightSurvival.Instance;
            // the clock's light runs 0 at midnight to 1 at noon; the glow fades in through dusk and out through dawn
            float daylight = clock == null ? 0f : Math.Clamp((clock.time - 0.2f) / 0.5f, 0f, 1f);
            fireLight.Intensity = flicker * (1f - dayDimming * daylight);
        }
        sparkIn -= Time.DeltaTime;
        if (sparkIn <= 0)
        {
            sparkIn = GameRandom.For(Object.Runtime).Range(minSparkEvery, maxSparkEvery);
            flare?.Show();
        }
    }

    /// <summary>The player came within reach (one of its colliders).</summary>
    public void PlayerEntered()
    {
        inTriggers++;
        if (playerInside) return;
        playerInside = true;
        if (Object.Runtime.Instance<GameController>() is { } gm) gm.canCook = true;
        flare?.Show();
    }

    /// <summary>One of the player's colliders left; cooking stays allowed while the player stands by another fire.</summary>
    public void PlayerLeft()
    {
        if (!playerInside) return;
        if (--inTriggers > 0) return;
        inTriggers = 0;
        playerInside = false;
        if (Object.Runtime.Instance<GameController>() is { } gm) gm.canCook = FiresInReach(Object.Runtime) > 0;
    }

    protected override void OnDisable()
    {
        if (playerInside) { inTriggers = 1; PlayerLeft(); }
        foreach (var o in fireObjects) if (o.IsAlive) o.SetActive(false);
    }

    /// <summary>How many burning fires the player stands by.</summary>
    public static int FiresInReach(GameRuntime rt)
    {
        int n = 0;
        foreach (var f in rt.FindObjectsOfType<FireLightScript>())
            if (f.playerInside && f.IsActiveAndEnabled) n++;
        return n;
    }
}

/// <summary>A campfire's reach: hands the player's coming and going to the fire above it.</summary>
public class FireReach : Behaviour
{
    public int mask = 1 << LayerMask.Player;
    public FireLightScript? fire;

    protected override void OnCreate() => fire ??= Object.GetComponentInParent<FireLightScript>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && LayerMask.Contains(mask, other.Object.Layer)) fire?.PlayerEntered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && LayerMask.Contains(mask, other.Object.Layer)) fire?.PlayerLeft();
    }
}

/// <summary>A burst of sparks: <see cref="Show"/> lets the emitter run for <see cref="sparkTime"/> seconds.</summary>
public class FireFlare : Behaviour
{
    public float sparkTime = 0.1f;
    public float t;
    public ParticleEmitter? emitter;

    protected override void OnCreate()
    {
        emitter ??= Object.GetComponent<ParticleEmitter>();
        emitter?.Stop();
    }

    protected override void OnStart() { if (t <= 0) emitter?.Stop(); }

    public void Show()
    {
        t = sparkTime;
        emitter?.Play();
    }

    protected override void OnUpdate()
    {
        if (t <= 0) return;
        t -= Time.DeltaTime;
        if (t <= 0) emitter?.Stop();
    }
}
