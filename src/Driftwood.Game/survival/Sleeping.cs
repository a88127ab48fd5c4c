using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.Presentation;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// A sleeping place: a bed or a bedroll whose context button reads "Sleep". A tap runs the six-second sequence:
/// clear for a second, fading to black for a second, black for two (the clock jumps 0.3 of a day at the first
/// black frame), fading back for a second, clear for a second. While it runs the player can neither walk, jump
/// nor look about. Overlapping places share the one button: a tap sleeps once, in the place entered last, and
/// leaving one keeps the button while the player still lies by another.
/// </summary>
public class Sleeping : Behaviour
{
    public const string SleepLabel = "Sleep";
    public const float SequenceSeconds = 6f;
    public const string VolumeName = "SleepVolume";

    public DayNightSurvival? daynight;
    public SceneObject? textSleeping;
    public SimpleFader? fader;
    public ButtonTrigger? trigger;
    /// <summary>Seconds left of the sequence; 0 while idle.</summary>
    public float timer;
    public float sleepTime = 3f;
    /// <summary>The time skip is still due.</summary>
    public bool b;
    /// <summary>Fade level: 1 clear, 0 black.</summary>
    public float a = 1f;

    private GameController? gm;
    private Func<Vector2>? heldMove;
    private float heldJump;
    private FirstPersonController? heldPlayer;
    private static readonly Func<Vector2> still = static () => Vector2.Zero;

    public bool IsSleeping => timer > 0;

    protected override void OnCreate()
    {
        gm = Object.Runtime.Instance<GameController>();
        daynight ??= gm?.daynight;
        textSleeping ??= gm?.textSleeping;
        fader ??= gm?.simpleFader?.GetComponent<SimpleFader>();
        trigger ??= Object.GetComponentInChildren<ButtonTrigger>(true);
    }

    /// <summary>Starts the sleep sequence; a tap while any place's sequence runs is ignored.</summary>
    public void Sleeeep()
    {
        var all = Object.Runtime.FindObjectsOfType<Sleeping>();
        foreach (var s in all)
            if (s.IsSleeping) return;
        timer = SequenceSeconds;
        a = 1f;
        textSleeping?.SetActive(true);
        gm?.joy?.SetActive(false);
        // every place in reach gives up the button until the player wakes
        foreach (var s in all) s.trigger?.HideButton();
        HoldPlayer(true);
        gm?.cameraAnimator?.SetTrigger("Sleep");
        b = true;
        gm?.cooldown?.StartCooldown(null, sleepTime, withStopTime: false);
        Log.Info("Sleeping in " + Name);
    }

    protected override void OnUpdate()
    {
        if (timer <= 0) return;
        // the sleep waits in real time, like the craft dial
        Step(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame of the sequence.</summary>
    public void Step(float dt)
    {
        if (timer <= 0) return;
        timer -= dt;
        a = MathF.Abs(timer - sleepTime) - 1f;
        if (a > 1f) a = 1f;
        else if (a < 0f)
        {
            a = 0f;
            if (b)
            {
                daynight?.AddTime(sleepTime * 0.1f);
                daynight?.UpdateTime();
                b = false;
            }
        }
        // the fader holds the black at 1 − a until told otherwise
        fader?.StartFade(Color.Black, 1f - a, 0f);
        if (timer > 0) return;
        timer = 0;
        a = 1f;
        fader?.StartFade(Color.Black, 0f, 1f);
        gm?.ShowJOY();
        textSleeping?.SetActive(false);
        HoldPlayer(false);
        foreach (var s in Object.Runtime.FindObjectsOfType<Sleeping>())
            if (s.trigger is { playerInTrigger: true } t) t.ShowButton();
    }

    private void HoldPlayer(bool hold)
    {
        if (hold)
        {
            var fps = gm?.playerController?.Object.GetComponent<FirstPersonController>();
            if (fps == null) return;
            heldPlayer = fps;
            heldMove = fps.MoveInput;
            heldJump = fps.JumpSpeed;
            fps.MoveInput = still;
            fps.JumpSpeed = 0;
            fps.LookEnabled = false;
        }
        else if (heldPlayer != null)
        {
            if (heldPlayer.IsAlive)
            {
                heldPlayer.MoveInput = heldMove;
                heldPlayer.JumpSpeed = heldJump;
                heldPlayer.LookEnabled = true;
            }
            heldPlayer = null;
            heldMove = null;
        }
    }

    protected override void OnDisable()
    {
        if (timer > 0) HoldPlayer(false);
    }

    /// <summary>How many sleeping places the player lies by now.</summary>
    public static int PlacesInReach(GameRuntime rt)
    {
        int n = 0;
        foreach (var s in rt.FindObjectsOfType<Sleeping>())
            if (s.trigger is { playerInTrigger: true }) n++;
        return n;
    }

    /// <summary>Puts a sleeping place's volume under <paramref name="place"/>: the "Sleep" button, shown only above the water.</summary>
    public static Sleeping AddTo(SceneObject place, string buttonName, float reach = 2.2f)
    {
        var volume = new SceneObject(VolumeName, place) { Layer = LayerMask.IgnoreRaycast };
        volume.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = reach, Height = 6f, Center = new Vector3(0, 0.5f, 0) });
        var trigger = volume.AddComponent(new SleepTrigger { orYouCanFindByName = buttonName, label = SleepLabel });
        var sleeping = place.AddComponent(new Sleeping { trigger = trigger });
        trigger.tapEvent.Add(sleeping.Sleeeep);
        return sleeping;
    }
}

/// <summary>A sleeping place's volume: the button shows only while the player stands above the sea's surface.</summary>
public class SleepTrigger : ButtonTrigger
{
    /// <summary>The sea's surface; found by name when not set.</summary>
    public Transform? waterUp;

    protected override void OnTriggerEnter(Collider other)
    {
        waterUp ??= Object.Runtime.FindObject(IslandWorld.SeaName)?.Transform;
        float surface = waterUp?.Position.Y ?? float.NegativeInfinity;
        if (other != null && other.Transform.Position.Y <= surface && !playerInTrigger) return;
        base.OnTriggerEnter(other!);
    }
}
