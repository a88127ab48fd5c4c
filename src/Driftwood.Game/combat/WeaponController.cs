using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// What the player holds: every weapon, one per held kind in save order, exactly one of them selected. The
/// use control (the left mouse button on the world, the gamepad's right trigger) held down repeats the
/// selected weapon's action back to back; the melee volume in front of the camera is what a blow can reach.
/// </summary>
public class WeaponController : Behaviour
{
    public WeaponTrigger? trigger;
    public BoxCollider? meleeTrigger;
    public Animator? handAnimator;
    public Animator? cameraAnimator;
    /// <summary>One weapon per held kind; the place in the list is the weapon's id and its save index.</summary>
    public List<Weapon> weapons = new();
    public UiText? weaponReloadStats;
    public UiText? weaponPercentText;
    public UiImage? weaponImage;
    public UiImage? weaponDurabilityBar;
    public int currentWeaponId = -1;
    public bool isFire;
    /// <summary>Flashes white on a blow that struck.</summary>
    public WeaponFlash? flash;
    /// <summary>The struck-target bar.</summary>
    public HealthBarResources? healthBar;

    /// <summary>The right trigger counts as held past this much of its travel.</summary>
    public const float TriggerThreshold = 0.5f;

    public event Action<ItemType>? WeaponChanged;

    private int pendingId = -1;
    private bool controlHeld;

    public Weapon? currentWeapon => currentWeaponId >= 0 && currentWeaponId < weapons.Count ? weapons[currentWeaponId] : null;
    public ItemType currentWeaponType => currentWeapon?.itemType ?? ItemType.Fists;

    /// <summary>The kind the hand takes once the running action ends, or <see cref="ItemType.None"/> when no switch waits.</summary>
    public ItemType PendingWeaponType => pendingId >= 0 && pendingId < weapons.Count ? weapons[pendingId].itemType : ItemType.None;

    protected override void OnCreate()
    {
        foreach (var w in weapons)
        {
            w.wc = this;
            w.weaponModelObject?.SetActive(false);
        }
    }

    public int GetNumber(ItemType type)
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].itemType == type) return i;
        return -1;
    }

    public Weapon? GetWeapon(int id) => id >= 0 && id < weapons.Count ? weapons[id] : null;

    public Weapon? GetWeapon(ItemType itemType)
    {
        int i = GetNumber(itemType);
        return i < 0 ? null : weapons[i];
    }

    public void ChangeWeaponTo(ItemType type)
    {
        int id = GetNumber(type);
        if (id < 0)
        {
            Log.Error("Weapon not found");
            return;
        }
        ChangeWeaponTo(id);
    }

    /// <summary>
    /// Selects weapon <paramref name="id"/>. While the weapon in hand is in the middle of its action the
    /// switch waits for that action to end, so two weapons never act at once.
    /// </summary>
    public void ChangeWeaponTo(int id)
    {
        if (id < 0 || id >= weapons.Count) return;
        var current = currentWeapon;
        if (current != null && !current.canFire && id != currentWeaponId)
        {
            pendingId = id;
            return;
        }
        pendingId = -1;
        Switch(id);
    }

    private void Switch(int id)
    {
        currentWeapon?.Deselect();
        currentWeaponId = id;
        var w = weapons[id];
        w.wc = this;
        w.Select();
        cameraAnimator?.SetTrigger("ChangeWeapon");
        handAnimator?.SetTrigger("ChangeWeapon");
        if (weaponImage != null) weaponImage.Sprite = Object.Runtime.Instance<ItemsSetup>()?.GetItemSprite(w.itemType);
        MagicWeaponParticles.Instance?.ChangeWeaponTo(w);
        w.UpdateInterface();
        WeaponChanged?.Invoke(w.itemType);
    }

    /// <summary>The weapon's action has ended: a switch that waited for it happens now.</summary>
    internal void ActionEnded(Weapon w)
    {
        if (pendingId < 0 || w != currentWeapon) return;
        int id = pendingId;
        pendingId = -1;
        Switch(id);
    }

    public void SetFire(bool on)
    {
        isFire = on;
        if (!on) currentWeapon?.Release();
    }

    /// <summary>One action of the weapon in hand at once, without the checks of the per-frame loop.</summary>
    public void Fire() => currentWeapon?.Action();

    public void SwitchMeleeTrigger(bool on)
    {
        if (meleeTrigger != null) meleeTrigger.Enabled = on;
    }

    public void UpdateInterface() => currentWeapon?.UpdateInterface();

    /// <summary>Makes the melee volume <paramref name="reach"/> deep in front of the camera, its width and height kept.</summary>
    public void SetMeleeReach(float reach)
    {
        if (meleeTrigger == null) return;
        var size = meleeTrigger.Size;
        meleeTrigger.Size = new Vector3(size.X, size.Y, reach);
        // the camera looks along −Z: the box reaches from just behind the eye to the weapon's reach
        meleeTrigger.Center = new Vector3(0, 0, -(reach - 1f) * 0.5f);
    }

    /// <summary>A weapon's durability changed: its icon bar and the bars of its cells on the hot panel and in the backpack follow.</summary>
    internal void DurabilityChanged(Weapon w)
    {
        if (w == currentWeapon) w.UpdateInterface();
        RefreshCells(Object.Runtime.Instance<InventoryHotPanel>(), w.itemType);
        RefreshCells(Object.Runtime.Instance<InventoryBackpack>(), w.itemType);
    }

    private static void RefreshCells(InventoryPanel? panel, ItemType kind)
    {
        if (panel == null || !panel.itemsDictionary.TryGetValue(kind, out var entry)) return;
        for (int i = 0; i < entry.parts.Count; i++) entry.parts[i].UpdateInterface();
    }

    /// <summary>A blow has landed: the flash on a hit.</summary>
    internal void Struck(Weapon w)
    {
        if (w.successfulAttack) flash?.Show();
    }

    /// <summary>The struck-target bar shows what is left of <paramref name="resource"/>; a felled one hides it.</summary>
    internal void ShowStruck(ResourceController resource)
    {
        var bar = healthBar ??= Object.Runtime.Instance<HealthBarResources>();
        if (bar == null) return;
        float left = resource.treeHealthMax > 0 ? resource.treeHealth / resource.treeHealthMax : 0f;
        bar.SetValue(resource.Felled || left <= 0 ? -1f : left, Color.White, false);
    }

    protected override void OnUpdate()
    {
        PollControl();
        var w = currentWeapon;
        if (isFire && w != null && w.isSelected && w.canFire && w.CanAction()) w.Action();
    }

    /// <summary>
    /// The use control: the left button pressed on the world (not on a window) or the right trigger. Only a
    /// change is passed on, so a script's own <see cref="SetFire"/> holds until the player's control changes.
    /// </summary>
    private void PollControl()
    {
        var input = Object.Runtime.Input;
        bool held = input.GetWorldButton() || input.GamepadRightTrigger > TriggerThreshold;
        if (held && (InventoryWindows.Instance is { AnyOpen: true } || Time.TimeScale == 0f)) held = false;
        // a rider has nothing in hand
        if (held && Vehicles.VehicleSeat.Current(Object.Runtime) != null) held = false;
        // while a building is placed the left button confirms it
        if (held && Crafting.Creator.Find(Object.Runtime) is { TakesPointer: true }) held = false;
        if (held == controlHeld) return;
        controlHeld = held;
        SetFire(held);
    }
}
