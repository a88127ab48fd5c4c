using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>The kinds of resource spot.</summary>
public enum ResourceType
{
    Tree = 1,
    Rock = 2,
    Bush = 3,
    Flower = 4,
}

/// <summary>
/// A gatherable model: a health pool, three armour weights saying which of a weapon's resource coefficients
/// count against it, and what felling it gives. Blows come through <see cref="ChangeHealth"/>; the blow that
/// brings the health to 0 or less fells it once: the skill's step, the loot into the backpack, the coins,
/// the spot marked felled, and the model parked far below the world before it goes.
/// </summary>
public class ResourceController : Behaviour
{
    /// <summary>The tag the melee blow looks for (creatures are "Animal").</summary>
    public const string TargetTag = "Tree";
    public const string TreeHealthKey = "treeH";
    public const string RockHealthKey = "rockH";
    public const string LeafHealthKey = "leafH";
    /// <summary>Where a felled model waits until it goes: well under the sea floor, out of sight and reach.</summary>
    public static readonly Vector3 ParkedPosition = new(0, -1000f, 0);
    public const float DestroyDelaySeconds = 0.1f;

    public float treeHealth;
    public float treeHealthMax = 5f;
    public float ArmorClassW = 1f;
    public float ArmorClassS = 1f;
    public float ArmorClassB = 1f;
    public int money = 1;
    public bool isNonDestroyed;
    public AudioClip? chopSound;
    public Skills skill = Skills.Lumbering;
    public bool skillModified;
    public bool addSkill = true;
    public List<Loot> loot = new();
    /// <summary>Full health while the balance book has not written its key (content/world.json gives it).</summary>
    public int healthDefault = 2;

    private AudioSource? ownChop;

    /// <summary>Felled: it takes no more blows (a kept model is refilled and takes them again).</summary>
    public bool Felled { get; private set; }

    /// <summary>The key holding the full health of resources training <paramref name="skill"/>; "" for the others.</summary>
    public static string HealthKey(Skills skill) => skill switch
    {
        Skills.Lumbering => TreeHealthKey,
        Skills.Mining => RockHealthKey,
        Skills.Squirrel => LeafHealthKey,
        _ => "",
    };

    protected override void OnCreate()
    {
        ReadFullHealth();
        Object.Tag = TargetTag;
        RandomizeAll();
    }

    protected override void OnStart()
    {
        // the balance book writes the health keys once the game scene has loaded, after its resources were
        // created and before they start: an untouched pool takes the book's value now
        if (!Felled && treeHealth == treeHealthMax && StoredHealth() != healthRead) ReadFullHealth();
    }

    private int healthRead;

    private int StoredHealth()
    {
        var key = HealthKey(skill);
        return key.Length == 0 ? healthDefault : PrefsStore.GetInt(key, healthDefault);
    }

    private void ReadFullHealth()
    {
        var key = HealthKey(skill);
        int health = healthRead = StoredHealth();
        // a pool of nothing would fall before the first blow and never show its bar: at least one
        if (health <= 0)
        {
            if (key.Length > 0) Log.Warning($"Resource health under \"{key}\" is {health}; {Object.Name} starts with 1");
            health = 1;
        }
        treeHealth = treeHealthMax = health;
    }

    /// <summary>Resolves every loot entry once: the minimum, plus each further unit with its chance.</summary>
    public void RandomizeAll()
    {
        var random = GameRandom.For(Object.Runtime);
        foreach (var l in loot)
        {
            int count = l.minCount;
            for (int i = 0; i < l.maxCount - l.minCount; i++)
                if (random.Range(0, 100) < l.chance) count++;
            l.minCount = l.maxCount = count;
            l.chance = 0;
        }
    }

    /// <summary>Adds <paramref name="amount"/> (negative for a blow) to the health; true when this blow felled it.</summary>
    public bool ChangeHealth(float amount)
    {
        if (Felled || !float.IsFinite(amount)) return false;
        treeHealth += amount;
        bool felled = treeHealth <= 0;
        float shown = treeHealth / treeHealthMax;
        if (felled) Fell();
        ShowBar(isNonDestroyed && felled ? 1f : shown);
        PlayChop();
        return felled;
    }

    private void Fell()
    {
        Felled = true;
        var gm = GameController.InstanceOrNull;
        if (addSkill) SkillController.Instance?.AddStep(skill, 1);
        // the tool in hand felled it: the mission chain tells a tree felled with the axe from one felled by hand
        var tool = Object.Runtime.Instance<Combat.WeaponController>()?.currentWeaponType ?? ItemType.Fists;
        GameEvents.For(Object.Runtime).Report(GameEventKind.Felled, Object.Name, EnumNames<ItemType>.NameOf(tool));

        // off its spot at once, so the spot is empty for a world reset even before the model is gone
        var spot = Transform.Parent?.Object.GetComponent<ResourceObject>();
        if (spot != null) Transform.SetParent(null);
        var renderer = Object.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.IsStatic = false;
        Transform.Position = ParkedPosition;

        if (!skillModified) SkillController.Instance?.ModifyLoot(loot, skill, add: true);
        if (gm != null)
        {
            foreach (var l in loot) gm.LootTheItem(l.item, l.minCount, hidden: false);
            gm.playerData?.AddScores(money);
        }
        else Log.Error($"{Object.Name} felled in a scene without a GameController: its loot and coins are lost");

        spot?.Set(0);
        if (isNonDestroyed)
        {
            treeHealth = treeHealthMax;
            Felled = false;
        }
        else SceneObject.Destroy(Object, DestroyDelaySeconds);
    }

    private void ShowBar(float value)
    {
        var bar = GameController.InstanceOrNull?.healthBarForResources?.GetComponent<HealthBarResources>();
        bar?.SetValue(value, Color.Red, false);
    }

    private void PlayChop()
    {
        if (chopSound != null)
        {
            ownChop ??= Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
            ownChop.Clip = chopSound;
            ownChop.Play();
            return;
        }
        var gm = GameController.InstanceOrNull;
        (skill == Skills.Lumbering ? gm?.soundWoodCut : gm?.soundStoneCut)?.Play();
    }
}
