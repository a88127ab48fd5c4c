using System.Collections;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>The hand and camera animation set of a held item, passed to the animators as the integer "Weapon".</summary>
public enum AnimationType
{
    Fist = 0,
    Knife = 1,
    Axe = 2,
    Bow = 100,
    FishingPole = 101,
    Gun = 200,
}

/// <summary>
/// Anything the player holds, from fists to the fishing rod: one scene object per item kind. While the use
/// control is held the selected weapon repeats its timed action: wind-up, the blow, wear, sound, recovery.
/// Durability and enchantment belong to the kind, so every unit of it shares one durability.
/// </summary>
public class Weapon : Behaviour
{
    public enum WeaponSounds { Action = 0, Miss = 1 }

    public SceneObject? weaponModelObject;
    public Animator? weaponAnimator;
    public AnimationType animationType;
    public Skills skillRecipe = Skills.Lumbering;
    public ItemType itemType;
    public bool isSelected;
    public bool canFire = true;
    public bool actionDone = true;
    public bool isEnchanted;
    public bool successfulAttack;
    public float baseDamage = 1f;
    public float _durability = 100f;
    public float _durabilityOnUse = 1f;
    public float _durabilityOnCraft = 5f;
    public float durabilityMax = 100f;
    public float damageCoefA = 1f;
    public float damageCoefW = 1f;
    public float damageCoefS = 1f;
    public float damageCoefB = 1f;
    public float weight = 10f;
    public float actionDistance = 100f;
    public float actionTime = 1f;
    public float actionDelay = 0.5f;
    public float _damage;
    /// <summary>Named sounds (sounds.json) played on a hit.</summary>
    public List<string> soundActions = new();
    /// <summary>Named sounds played on a miss.</summary>
    public List<string> soundMiss = new();
    public WeaponController? wc;
    public PlayerController? pc;
    /// <summary>The sound the weapon plays next: the last one picked from its lists.</summary>
    public string sound = "";

    /// <summary>How far into the current action the weapon is, 0…1; 0 while idle. The held model swings by it.</summary>
    public float ActionPhase { get; private set; }
    private float actionStart;
    private bool initDone;

    /// <summary>What is left of it. Setting it also refreshes the cells that show it.</summary>
    public float durability
    {
        get => _durability;
        set
        {
            _durability = value;
            (wc ?? Object.Runtime.Instance<WeaponController>())?.DurabilityChanged(this);
        }
    }

    /// <summary>The skill factor: 1 at skill level 0, a third at level 10.</summary>
    public float SkillFactor => SkillController.Instance is { } s ? s.Get3xValue(skillRecipe) : 1f;
    public float durabilityOnUse => _durabilityOnUse * SkillFactor * (isEnchanted ? 2f : 1f);
    public float durabilityOnCraft => _durabilityOnCraft * SkillFactor * (isEnchanted ? 2f : 1f);
    public float damage => _damage * (isEnchanted ? 2f : 1f);
    public float resourcesCoafW => damageCoefW * (isEnchanted ? 2f : 1f);
    public float resourcesCoafS => damageCoefS * (isEnchanted ? 2f : 1f);
    public float resourcesCoafB => damageCoefB * (isEnchanted ? 2f : 1f);

    protected override void OnCreate() => Init();

    public virtual void Init()
    {
        if (initDone) return;
        initDone = true;
        _damage = baseDamage * damageCoefA;
        wc ??= Object.Runtime.Instance<WeaponController>();
        pc ??= Object.Runtime.Instance<PlayerController>();
    }

    /// <summary>Refreshes the weapon's icon bar.</summary>
    public virtual void UpdateInterface()
    {
        if (wc?.weaponDurabilityBar != null) wc.weaponDurabilityBar.FillAmount = durabilityMax > 0 ? durability / durabilityMax : 0f;
    }

    public virtual void Select()
    {
        isSelected = true;
        weaponModelObject?.SetActive(true);
        wc?.handAnimator?.SetInteger("Weapon", (int)animationType);
        wc?.cameraAnimator?.SetInteger("Weapon", (int)animationType);
    }

    public virtual void Deselect()
    {
        isSelected = false;
        weaponModelObject?.SetActive(false);
    }

    /// <summary>The use control was let go.</summary>
    public virtual void Release() { }

    public virtual bool CanAction() => true;

    public virtual void BeforeAction()
    {
        wc?.handAnimator?.SetTrigger("Action");
        wc?.cameraAnimator?.SetTrigger("Action");
        weaponAnimator?.SetTrigger("Action");
    }

    /// <summary>The blow; true when it struck something. A weapon with no blow of its own strikes nothing.</summary>
    public virtual bool OnAction() => false;

    public virtual void AfterAction() { }

    /// <summary>Wear after a blow: only a blow that struck counts. At 0 one unit of the kind breaks and the hand takes what comes next.</summary>
    public virtual void BreakWeapon()
    {
        if (!successfulAttack) return;
        durability -= durabilityOnUse;
        if (durability > 0) return;
        ToolSwap.Break(this);
    }

    public virtual void ActionSound() => PlayActionSound(successfulAttack ? WeaponSounds.Action : WeaponSounds.Miss);

    /// <summary>Picks a clip from the matching list (the last one again when the list is empty) and plays it.</summary>
    public virtual void PlayActionSound(WeaponSounds snd)
    {
        var list = snd == WeaponSounds.Action ? soundActions : soundMiss;
        if (list.Count > 0) sound = list[list.Count == 1 ? 0 : GameRandom.For(Object.Runtime).Range(0, list.Count)];
        if (sound.Length > 0) SoundManager.Instance?.PlaySound(sound, true);
    }

    /// <summary>Starts the action routine.</summary>
    public void Action() => StartRoutine(ActionRoutine());

    private IEnumerator ActionRoutine()
    {
        canFire = false;
        actionStart = Time.TimeSinceStart;
        ActionPhase = 0.0001f;
        BeforeAction();
        UpdateInterface();
        yield return Wait.Seconds(actionTime * actionDelay);
        successfulAttack = OnAction();
        BreakWeapon();
        UpdateInterface();
        ActionSound();
        wc?.Struck(this);
        yield return Wait.Seconds(actionTime * (1f - actionDelay));
        canFire = true;
        ActionPhase = 0f;
        AfterAction();
        UpdateInterface();
        wc?.ActionEnded(this);
    }

    protected override void OnUpdate()
    {
        if (!canFire && actionTime > 0) ActionPhase = Math.Clamp((Time.TimeSinceStart - actionStart) / actionTime, 0.0001f, 1f);
    }
}

/// <summary>A held item whose blow strikes the first creature, else the first resource, in the melee volume.</summary>
public class MeleeWeapon : Weapon
{
    public override void UpdateInterface()
    {
        base.UpdateInterface();
        if (wc == null) return;
        if (wc.weaponReloadStats != null && wc.weaponReloadStats.Text.Length > 0) wc.weaponReloadStats.Text = "";
        if (wc.weaponPercentText != null)
        {
            int percent = durabilityMax > 0 ? (int)MathF.Ceiling(durability / durabilityMax * 100f - 0.0001f) : 0;
            wc.weaponPercentText.Text = PercentText(percent);
        }
    }

    private static readonly string[] percents = MakePercents();
    private static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i + "%";
        return a;
    }

    /// <summary>"37%"; the 101 texts are made once so a refresh makes none.</summary>
    public static string PercentText(int percent) => percents[Math.Clamp(percent, 0, 100)];

    public override void Select()
    {
        base.Select();
        wc?.SetMeleeReach(actionDistance);
    }

    public override bool CanAction() => base.CanAction();
    public override void Release() => base.Release();
    public override void AfterAction() => base.AfterAction();

    public override bool OnAction()
    {
        var trigger = wc?.trigger;
        if (trigger == null || trigger.objects.Count == 0) return false;
        if (StrikeCreature(trigger)) return true;
        var resource = trigger.GetComponentInTrigger<World.ResourceController>();
        if (resource == null) return false;
        // armour weights pick which of the coefficients count; enchantment and the creature multiplier do not
        float blow = ResourceDamage(resource);
        if (resource.ChangeHealth(-blow)) trigger.RemoveItem(resource.Object);
        wc?.ShowStruck(resource);
        return true;
    }

    /// <summary>The health a blow of this weapon takes from <paramref name="resource"/>.</summary>
    public float ResourceDamage(World.ResourceController resource) =>
        baseDamage * (damageCoefW * resource.ArmorClassW + damageCoefS * resource.ArmorClassS + damageCoefB * resource.ArmorClassB);

    /// <summary>
    /// Creatures come first in reach: the first living one takes between three quarters of the weapon's
    /// creature damage and all of it (doubled when enchanted). A dead body in reach is passed over, so it never
    /// takes a blow meant for what stands behind it.
    /// </summary>
    protected virtual bool StrikeCreature(WeaponTrigger trigger)
    {
        var bot = trigger.FirstLivingCreature();
        if (bot == null) return false;
        float most = damage;
        if (bot.GetHit(GameRandom.For(Object.Runtime).Range(0.75f * most, most))) trigger.RemoveItem(bot.Object);
        return true;
    }
}

/// <summary>A melee weapon that never wears and never breaks: the bare fists.</summary>
public class UnbreakableMeleeWeapon : MeleeWeapon
{
    public override void UpdateInterface()
    {
        base.UpdateInterface();
        if (wc?.weaponPercentText != null && wc.weaponPercentText.Text.Length > 0) wc.weaponPercentText.Text = "";
    }

    /// <summary>Fists take no wear from a blow, so they can never break and leave the hand.</summary>
    public override void BreakWeapon() { }
}
