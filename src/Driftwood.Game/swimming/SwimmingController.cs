using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>How deep in the water the player is, shallowest first.</summary>
public enum SwimState { Walking, Slowed, Swimming, Diving }

/// <summary>
/// On the player: how deep the feet are under the sea's surface decides between walking, wading (slowed),
/// swimming and diving. It tells the first-person controller which mode to move in and whether the dive
/// key is held, starts and stops the swimming sound and shows the swim controls. The water volumes the
/// player stands in are counted, so leaving one of two overlapping volumes, or one being switched off,
/// never leaves the player wrongly in or out of the water.
/// </summary>
public sealed class SwimmingController : Behaviour
{
    public const string DiveAction = "Dive";
    public const string JumpAction = "Jump";
    /// <summary>What a wading player's walk and run are multiplied by.</summary>
    public const float WadingSpeedScale = 0.7f;

    public Transform? playerTrf;
    public Transform? waterTrf;
    /// <summary>Depth of the feet below the surface at which the player counts as slowed.</summary>
    public float slowingDeepness = 0.5f;
    public float swimmingDeepness = 1f;
    public float divingDeepness = 2f;
    /// <summary>The surface's height less 0.2, taken at start.</summary>
    public float _waterY;
    public bool inWater;
    public bool isSlowed, isSwimming, isDiving;
    public AudioSource? swim;
    public SceneObject? DiveButton, JumpButton, AttackButton, InventoryButton;
    /// <summary>The scene carries touch controls: then a missing jump, attack or inventory button is an error.</summary>
    public bool touchControls;
    /// <summary>Height of the player's character capsule, taken at start.</summary>
    public float height;
    /// <summary>The animator of the player's body, slowed while swimming; the island's player has none.</summary>
    public Animator? animator;
    /// <summary>The on-screen dive button is held (a pointer on it); the dive key works as well.</summary>
    public bool diveButtonHeld;

    private FirstPersonController? fps;
    // the water volumes and solid water the player is in now; a handful at most
    private readonly List<Collider> waters = new(4);
    private bool slowApplied, diveSent;

    /// <summary>The number of water volumes the player is in now.</summary>
    public int WaterCount => waters.Count;

    /// <summary>How far the feet are below the surface (negative above it).</summary>
    public float Depth => playerTrf == null ? 0f : (waterTrf?.Position.Y ?? 0f) - Feet;

    public SwimState State => isDiving ? SwimState.Diving : isSwimming ? SwimState.Swimming : isSlowed ? SwimState.Slowed : SwimState.Walking;

    private float Feet => playerTrf!.Position.Y - height / 2f;

    protected override void OnStart()
    {
        playerTrf ??= Transform;
        waterTrf ??= Object.Runtime.FindObject(IslandWorld.SeaName)?.Transform;
        if (DiveButton == null) Log.Error("Water->SwimmingStuff->DiveButton is not set");
        if (touchControls)
        {
            if (JumpButton == null) Log.Error("Water->SwimmingStuff->JumpButton is not set");
            if (AttackButton == null) Log.Error("Water->SwimmingStuff->AttackButton is not set");
            if (InventoryButton == null) Log.Error("Water->SwimmingStuff->InventoryButton is not set");
        }
        isSlowed = isSwimming = isDiving = false;
        _waterY = (waterTrf?.Position.Y ?? 0f) - 0.2f;
        fps = Object.GetComponent<FirstPersonController>();
        height = fps?.Height ?? 2f;
        if (fps != null) fps.WaterLevel = waterTrf?.Position.Y ?? 0f;
        ShowButtons();
    }

    private static bool IsWater(Collider c) => c != null && c.Object.Layer == LayerMask.Water;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsWater(other) || !other.IsTrigger) return;
        Enter(other);
        if (swim != null && !swim.IsPlaying) swim.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsWater(other) || !other.IsTrigger) return;
        Leave(other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsWater(collision.Collider)) return;
        Enter(collision.Collider);
        swim?.Stop();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (IsWater(collision.Collider)) Leave(collision.Collider);
    }

    private void Enter(Collider water)
    {
        if (!waters.Contains(water)) waters.Add(water);
        inWater = true;
    }

    private void Leave(Collider water)
    {
        waters.Remove(water);
        if (waters.Count == 0) OutOfWater();
    }

    /// <summary>Out of the last water: back on foot, quiet, whatever depth state the player was in.</summary>
    private void OutOfWater()
    {
        inWater = false;
        swim?.Stop();
        SetStates(false, false, false);
    }

    protected override void OnFixedUpdate()
    {
        // a volume switched off or taken away while the player was in it sends no leaving
        for (int i = waters.Count - 1; i >= 0; i--)
        {
            var w = waters[i];
            if (!w.IsAlive || !w.Enabled || !w.Object.ActiveInHierarchy) waters.RemoveAt(i);
        }
        if (inWater && waters.Count == 0) OutOfWater();
        // written only when it changes, so the controller's own dive switch stays free for anything else that drives it
        bool dive = isSwimming && (Input.GetButton(DiveAction) || diveButtonHeld);
        if (fps != null && dive != diveSent) fps.DiveHeld = diveSent = dive;
        if (!inWater || playerTrf == null) return;
        float feet = Feet;
        SetStates(feet < _waterY - slowingDeepness, feet < _waterY - swimmingDeepness, feet < _waterY - divingDeepness);
    }

    /// <summary>The three depth states, each switched only when it changes, with what goes with it.</summary>
    public void SetStates(bool slowed, bool swimming, bool diving)
    {
        isSlowed = slowed;
        if (swimming != isSwimming)
        {
            if (swim != null && !swim.IsPlaying && inWater) swim.Play();
            isSwimming = swimming;
            if (animator != null) animator.Speed = swimming ? 0.5f : 1f;
            if (fps != null) fps.IsSwimming = swimming;
        }
        if (diving != isDiving)
        {
            swim?.Stop();
            isDiving = diving;
            // back at the surface from a dive the strokes are heard again
            if (!diving && isSwimming && inWater) swim?.Play();
            if (fps != null) fps.IsDiving = diving;
        }
        ShowButtons();
        // wading slows the walk; swimming moves at the swim speed instead
        bool slow = slowed && !swimming;
        if (fps != null && slow != slowApplied)
        {
            slowApplied = slow;
            fps.SpeedScale = slow ? WadingSpeedScale : 1f;
        }
    }

    private void ShowButtons()
    {
        SetShown(DiveButton, isSwimming && !isDiving);
        SetShown(JumpButton, !isSwimming);
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.IsAlive && o.ActiveSelf != shown) o.SetActive(shown);
    }

    protected override void OnDisable()
    {
        if (fps != null && diveSent) fps.DiveHeld = diveSent = false;
    }
}
