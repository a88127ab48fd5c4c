using Driftwood.Game.Core;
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
/// count against it, and what felling it gives.
/// </summary>
public class ResourceController : Behaviour
{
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

    /// <summary>Felled: it takes no more blows.</summary>
    public bool Felled { get; private set; }

    protected override void OnCreate()
    {
        if (treeHealth <= 0) treeHealth = treeHealthMax;
    }

    /// <summary>Adds <paramref name="amount"/> (negative for a blow) to the health; true when this blow felled it.</summary>
    public bool ChangeHealth(float amount)
    {
        if (Felled) return false;
        treeHealth += amount;
        if (treeHealth > 0) return false;
        Felled = true;
        return true;
    }
}
