using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// Hides its object (or destroys it, <see cref="isDestroy"/>) <see cref="timer"/> seconds after it was made;
/// shown again, it hides again as long after.
/// </summary>
public class HideByTimer : Behaviour
{
    public float timer = 1f;
    public bool isDestroy;
    /// <summary>Counts real time, so it runs on while the game is paused.</summary>
    public bool isUnscaledDeltaTime;

    private float countdown;

    protected override void OnCreate() => countdown = timer;

    protected override void OnUpdate()
    {
        if (countdown <= 0) return;
        countdown -= isUnscaledDeltaTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (countdown > 0) return;
        countdown = timer;
        if (isDestroy) SceneObject.Destroy(Object);
        else Object.SetActive(false);
    }
}

/// <summary>Destroys its object (or hides it, <see cref="destroy"/> off) <see cref="timer"/> seconds after each time it is enabled.</summary>
public class DestroyMeAfter : Behaviour
{
    public float timer = 1f;
    public bool destroy = true;

    private float countdown;

    protected override void OnEnable() => countdown = timer;

    protected override void OnUpdate()
    {
        countdown -= Time.DeltaTime;
        if (countdown >= 0) return;
        if (destroy) SceneObject.Destroy(Object);
        else Object.SetActive(false);
    }
}

/// <summary>Starts its object's particles when enabled and stops them <see cref="deactivateAfter"/> seconds later (the next frame by default).</summary>
public class StartParticleOnEnable : Behaviour
{
    public float deactivateAfter = -1f;

    private float countdown;
    private ParticleEmitter? emitter;

    protected override void OnCreate()
    {
        emitter = Object.GetComponent<ParticleEmitter>();
        if (emitter == null) Log.Warning($"StartParticleOnEnable on '{Name}' has no particle emitter to start");
    }

    protected override void OnEnable()
    {
        countdown = deactivateAfter;
        emitter?.Play();
    }

    protected override void OnUpdate()
    {
        countdown -= Time.DeltaTime;
        if (countdown < 0) emitter?.Stop();
    }

    protected override void OnDisable() => emitter?.Stop();
}
