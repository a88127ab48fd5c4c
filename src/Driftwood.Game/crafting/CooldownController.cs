using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// The shared busy dial over the world: its hand goes round once in twentieths of a second of real time,
/// optionally slowing the world almost to a stop meanwhile, then it calls back. Crafting and both ways of
/// sleeping use it. A second start while one runs cuts the first short (its call-back never comes); the
/// crafting window never starts one over another.
/// </summary>
public class CooldownController : Behaviour
{
    /// <summary>The world's pace while a stopping cooldown runs.</summary>
    public const float StoppedTimeScale = 0.01f;
    /// <summary>Dial steps per second of work.</summary>
    public const int StepsPerSecond = 20;

    /// <summary>The dial over the world, shown while a cooldown runs.</summary>
    public SceneObject? cooldown;
    /// <summary>The dial's hand: it stands at <see cref="HandAngle"/> on the dial's rim.</summary>
    public SceneObject? cooldownArrow;
    /// <summary>The dial's face that fills as the hand goes round (may be left empty).</summary>
    public UiImage? dialFill;
    public bool isCooldown;
    /// <summary>How far the hand stands from the rim's middle, in canvas units.</summary>
    public float handRadius = 58f;

    private Routine? running;
    private bool holdingTime;
    private float foundTimeScale = 1f;

    public bool IsBusy => running is { IsDone: false };
    /// <summary>0 when a cooldown starts, 1 when it ends.</summary>
    public float Progress { get; private set; } = 1f;
    /// <summary>The steps of the cooldown running (or last run) and how many of them have passed.</summary>
    public int StepCount { get; private set; }
    public int StepsDone { get; private set; }
    /// <summary>The hand's angle in degrees about the screen axis: 0 at the top, going negative clockwise.</summary>
    public float HandAngle { get; private set; }

    /// <summary>The dial's steps for a span of work: a span under a twentieth of a second has none.</summary>
    public static int StepsFor(float workTime) =>
        !(workTime > 0) || !float.IsFinite(workTime) ? 0 : (int)MathF.Floor(workTime * StepsPerSecond + 1e-3f);

    public void StartCooldown(Action? onEnd, float workTime, bool withStopTime)
    {
        if (IsBusy) StopRoutine(running);
        // a stopping cooldown cut short hands the world its pace back, or it would stay slowed for good
        if (holdingTime) Release();
        running = StartRoutine(Run(onEnd, workTime, withStopTime));
    }

    private System.Collections.IEnumerator Run(Action? onEnd, float workTime, bool withStopTime)
    {
        isCooldown = true;
        cooldown?.SetActive(true);
        cooldownArrow?.SetActive(true);
        if (withStopTime) Hold();
        int steps = StepsFor(workTime);
        StepCount = steps;
        StepsDone = 0;
        Progress = 0f;
        SetHand(0, steps);
        float tick = steps > 0 ? workTime / steps : 0f;
        double start = Time.RealtimeSinceStartup;
        for (int i = 0; i < steps; i++)
        {
            // each step ends on its mark from the start, so frames longer than a tick never stretch the whole dial
            double mark = start + (i + 1) * (double)tick;
            yield return Wait.Until(() => Time.RealtimeSinceStartup >= mark - 1e-6);
            StepsDone = i + 1;
            Progress = (float)(i + 1) / steps;
            SetHand(i, steps);
        }
        Progress = 1f;
        cooldown?.SetActive(false);
        cooldownArrow?.SetActive(false);
        isCooldown = false;
        if (holdingTime) Release();
        running = null;
        onEnd?.Invoke();
    }

    private void SetHand(int i, int steps)
    {
        HandAngle = steps > 0 ? -i * 360f / steps : 0f;
        if (dialFill != null) dialFill.FillAmount = Progress;
        if (cooldownArrow?.GetComponent<UiRect>() is { } hand)
        {
            // the interface draws no turned pictures: the hand is a knob that walks round the rim
            float a = HandAngle * MathF.PI / 180f;
            hand.AnchoredPosition = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * handRadius;
        }
    }

    /// <summary>Slows the world, remembering the pace it ran at.</summary>
    private void Hold()
    {
        foundTimeScale = Time.TimeScale;
        holdingTime = true;
        Time.TimeScale = StoppedTimeScale;
    }

    /// <summary>
    /// Gives the world back the pace found at the start (a pause stays a pause). When something else set the
    /// pace meanwhile (the pause opened, or closed, while the dial ran) that pace stands.
    /// </summary>
    private void Release()
    {
        holdingTime = false;
        if (MathF.Abs(Time.TimeScale - StoppedTimeScale) < 1e-6f) Time.TimeScale = foundTimeScale;
    }

    protected override void OnDisable()
    {
        // the routine stops with the object; the world must not stay slowed
        if (holdingTime) Release();
        if (isCooldown)
        {
            isCooldown = false;
            cooldown?.SetActive(false);
            cooldownArrow?.SetActive(false);
        }
    }
}
