using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The player: its scene object is the player's body. It carries the player data link, the legacy money value
/// that the exit to the menu writes back, and the crafting stations in reach: those whose trigger volumes
/// the player stands inside.
/// </summary>
public partial class PlayerController : Behaviour
{
    public const string MoneyKey = "money";
    /// <summary>The money of a player who never left for the menu.</summary>
    public const int DefaultMoney = 300;

    /// <summary>A money value kept apart from the coin balance (<see cref="PlayerData.scores"/>).</summary>
    public int money = DefaultMoney;
    public Combat.WeaponController? wc;
    public PlayerData? playerData;
    public float weight;
    public FirstPersonController? fps;
    public bool inboat;
    /// <summary>The crafting stations whose trigger volumes the player is inside, in the order they were entered.</summary>
    public List<CraftingObject> craftingObjects = new();
    /// <summary>The footstep loop: it runs while the player walks.</summary>
    public AudioSource? footsteps;

    private System.Numerics.Vector3 last;

    protected override void OnCreate()
    {
        money = PrefsStore.GetInt(MoneyKey, DefaultMoney);
        wc ??= GetComponent<Combat.WeaponController>() ?? Object.Runtime.Instance<Combat.WeaponController>();
        fps ??= GetComponent<FirstPersonController>();
        last = Transform.Position;
    }

    /// <summary>The index in <see cref="craftingObjects"/> of the first station of that kind in reach, or −1.</summary>
    public int GetCraftingObject(ItemType type)
    {
        // a station taken away while the player stood at it sends no leaving
        craftingObjects.RemoveAll(c => !c.Object.IsAlive || !c.Object.ActiveInHierarchy);
        for (int i = 0; i < craftingObjects.Count; i++)
            if (craftingObjects[i].currentType == type) return i;
        return -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var station = other.Object.GetComponent<CraftingObject>();
        if (station != null && !craftingObjects.Contains(station)) craftingObjects.Add(station);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var station = other.Object.GetComponent<CraftingObject>();
        if (station != null) craftingObjects.Remove(station);
    }

    public void UpdateScore() { }
    public void OnJump() { }
    public void UpdMissionGUI() { }
    public void UpdateMissionGUI() { }
    public void WaterSlowUpd() { }
    public void StopAll() { }
    public void StartAll() { }

    protected override void OnUpdate()
    {
        var now = Transform.Position;
        var moved = now - last;
        last = now;
        if (footsteps == null || Time.DeltaTime <= 0) return;
        // only walking over the ground counts, not a fall or a jump
        bool walking = moved.X * moved.X + moved.Z * moved.Z > 0.25f * Time.DeltaTime * Time.DeltaTime;
        if (walking && !footsteps.IsPlaying) { if (footsteps.IsPaused) footsteps.Resume(); else footsteps.Play(); }
        else if (!walking && footsteps.IsPlaying) footsteps.Pause();
    }
}
