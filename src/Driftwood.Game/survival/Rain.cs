using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Swimming;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The rain over the player: two emitters that follow the player's eye and the rain loop. Showers and dry
/// spells take turns on random timers (a shower of 30 to 179 seconds, a dry spell of 30 to 59), and
/// <see cref="RandomRain"/> may switch <see cref="on"/> on its own timer. Whenever the rain is off, or the
/// eye is under water, nothing is emitted and the loop is silent.
/// </summary>
public class Rain : Behaviour
{
    public bool on = true;
    public Transform? trCamera;
    public ParticleEmitter? prain, prain2;
    /// <summary>Seconds the current phase lasts.</summary>
    public float timer = 0.25f;
    public AudioSource? aus;
    public UnderwaterCamera? underwater;
    /// <summary>Seconds into the current phase.</summary>
    public float t;
    /// <summary>How far above the player's eye the rain is born, so it is falling fast by the time it passes the eye.</summary>
    public float heightAboveEye = 16f;
    /// <summary>The look the shower's cloud greys, and how fast the cloud gathers and clears (share a second).</summary>
    public TimeOfDayLook? sky;
    public float cloudSpeed = 0.08f;

    private float loudness = 1f;

    /// <summary>Rain is falling where the player is: it is on and the eye is above the water.</summary>
    public bool IsRaining => on && !(underwater is { isUnder: true });

    /// <summary>Whether it rains on the player in this scene (the warmth drops in rain).</summary>
    public static bool IsRainingIn(GameRuntime rt) => rt.Instance<Rain>() is { IsRaining: true };

    protected override void OnCreate()
    {
        timer = GameRandom.For(Object.Runtime).Range(30, 180);
        if (aus != null)
        {
            loudness = aus.Volume > 0 ? aus.Volume : 1f;
            aus.Loop = true;
        }
    }

    protected override void OnStart()
    {
        underwater ??= trCamera?.Object.GetComponent<UnderwaterCamera>();
        if (!on) Emit(false);
    }

    protected override void OnUpdate()
    {
        Step(Time.DeltaTime);
        Cloud(Time.DeltaTime);
    }

    /// <summary>The sky greys while it rains and clears after (under water the cloud stays as it was).</summary>
    private void Cloud(float dt)
    {
        sky ??= Object.Runtime.Instance<TimeOfDayLook>();
        if (sky == null) return;
        float target = on ? 1f : 0f;
        float o = sky.overcast;
        if (o == target) return;
        float step = cloudSpeed * dt;
        sky.overcast = o < target ? MathF.Min(target, o + step) : MathF.Max(target, o - step);
    }

    /// <summary>Starts a shower now, of 30 to 179 seconds (the script's "call Rain.StartShower").</summary>
    public void StartShower()
    {
        on = true;
        t = 0;
        timer = GameRandom.For(Object.Runtime).Range(30, 180);
    }

    /// <summary>One frame of the rain.</summary>
    public void Step(float dt)
    {
        t += dt;
        if (!on)
        {
            if (t >= timer)
            {
                t = 0;
                timer = GameRandom.For(Object.Runtime).Range(30, 60);
                on = true;
                Emit(true);
            }
            // off, whoever switched it off: no drop falls and the loop is silent
            else Emit(false);
            Sound(0f);
            return;
        }
        bool under = underwater is { isUnder: true };
        if (under)
        {
            Emit(false);
            prain?.Object.SetActive(false);
        }
        else
        {
            prain?.Object.SetActive(true);
            Emit(true);
        }
        Follow();
        Sound(under ? 0f : 1f);
        if (timer <= t)
        {
            t = 0;
            timer = GameRandom.For(Object.Runtime).Range(30, 180);
            Emit(false);
            on = false;
        }
    }

    private void Follow()
    {
        if (trCamera == null || prain == null) return;
        var eye = trCamera.Position;
        var at = new Vector3(eye.X, eye.Y + heightAboveEye, eye.Z);
        prain.Transform.Position = at;
        if (prain2 != null) prain2.Transform.Position = at;
    }

    private void Emit(bool emit)
    {
        Switch(prain, emit);
        Switch(prain2, emit);
    }

    private static void Switch(ParticleEmitter? e, bool emit)
    {
        if (e == null || e.IsEmitting == emit) return;
        if (emit) e.Play();
        else e.Stop();
    }

    private void Sound(float level)
    {
        if (aus == null) return;
        aus.Volume = loudness * level;
        if (level > 0 && !aus.IsPlaying) aus.Play();
        else if (level <= 0 && aus.IsPlaying) aus.Stop();
    }
}

/// <summary>Switches the <see cref="Rain"/> beside it on and off: on for 20 to 60 seconds, off for 60 to 240.</summary>
public class RandomRain : Behaviour
{
    public float timer = 60f;
    public float t;
    public Rain? rain;

    protected override void OnCreate() => rain ??= Object.GetComponent<Rain>();

    protected override void OnUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (rain == null) return;
        t += dt;
        if (t <= timer) return;
        t = 0;
        rain.on = !rain.on;
        var random = GameRandom.For(Object.Runtime);
        timer = rain.on ? random.Range(20f, 60f) : random.Range(60f, 240f);
    }
}

/// <summary>
/// Drifts an emitter's rate now and then: every 30 to 240 seconds it moves by up to ±<see cref="changeValue"/>
/// particles a second, kept within [<see cref="minIntensivity"/>, <see cref="maxIntensivity"/>].
/// </summary>
public class WeatherController : Behaviour
{
    public float minChangeTime = 30f, maxChangeTime = 240f;
    public float minIntensivity = 0f, maxIntensivity = 200f;
    public float changeValue = 80f;
    public float timer;
    public ParticleEmitter? emitter;

    protected override void OnCreate()
    {
        emitter ??= Object.GetComponent<ParticleEmitter>();
        timer = GameRandom.For(Object.Runtime).Range(minChangeTime, maxChangeTime);
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        timer -= dt;
        // a frame that lands exactly on 0 changes the weather like one that passes it
        if (timer > 0) return;
        var random = GameRandom.For(Object.Runtime);
        timer = random.Range(minChangeTime, maxChangeTime);
        if (emitter == null) return;
        float rate = Math.Clamp(emitter.RateOverTime + random.Range(-changeValue, changeValue), minIntensivity, maxIntensivity);
        emitter.RateOverTime = rate;
        Log.Info("change Weather to " + rate);
    }
}
