using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// A loot container in the world: a chest, a creature's body, a basket a generator refills. It holds
/// entries that are resolved to fixed counts once, so opening it again shows the same contents, and
/// it carries the "Loot" tag while it has any, which is how the player's weapon trigger knows it.
/// </summary>
public class LootItem : Behaviour
{
    public const string LootTag = "Loot";
    public const string EmptyTag = "Untagged";

    /// <summary>Seconds of play between the disappearing effect and the container going away.</summary>
    public const float DisappearSeconds = 1.5f;

    /// <summary>Cap on one entry's counts when loot is added to the container.</summary>
    public int lootCountLimiter = 1000;
    public List<Loot> loot = new();
    /// <summary>The container goes away once its last entry is taken.</summary>
    public bool destroyOnEmpty;
    /// <summary>Its entries have been resolved.</summary>
    public bool isRandomized;
    /// <summary>A container the player built (a storage box) stays when it is closed empty.</summary>
    public bool keepWhenEmpty;

    private bool disappearing;

    /// <summary>True once the disappearing effect has started; the object goes away shortly after.</summary>
    public bool IsDisappearing => disappearing;

    protected override void OnCreate() => SetUpContents();

    /// <summary>Tags the container as loot and resolves its entries unless that already happened.</summary>
    protected void SetUpContents()
    {
        Object.Tag = LootTag;
        if (!isRandomized) RandomizeAll();
    }

    /// <summary>Resolves every entry to a fixed count.</summary>
    public void RandomizeAll()
    {
        foreach (var lt in loot) Randomize(lt);
        isRandomized = true;
    }

    /// <summary>
    /// Fixes an entry's count: the minimum for sure, then one roll of the chance for each further
    /// unit up to the maximum. A resolved entry rolls nothing and stays as it is.
    /// </summary>
    private void Randomize(Loot lt)
    {
        var random = GameRandom.For(Object.Runtime);
        int count = lt.minCount;
        for (int unit = lt.minCount + 1; unit <= lt.maxCount; unit++)
            if (random.Range(0, 100) < lt.chance) count++;
        lt.minCount = lt.maxCount = count;
        lt.chance = 0;
        isRandomized = true;
    }

    /// <summary>
    /// Adds an entry (resolving it first): merged into the entry of the same kind up to
    /// <see cref="lootCountLimiter"/>, else appended. The entry itself is kept, so hand in a copy
    /// of anything authored.
    /// </summary>
    public void AddLoot(Loot lt)
    {
        if (lt == null)
        {
            Log.Warning($"AddLoot on '{Name}' got no entry");
            return;
        }
        Randomize(lt);
        foreach (var own in loot)
        {
            if (own.item != lt.item) continue;
            own.maxCount = Math.Min(own.maxCount + lt.maxCount, lootCountLimiter);
            own.minCount = Math.Min(own.minCount + lt.minCount, lootCountLimiter);
            return;
        }
        loot.Add(lt);
        Object.Tag = LootTag;
    }

    /// <summary>
    /// Takes entry <paramref name="i"/> out. The last one taken leaves the container untagged and out
    /// of the player's reach, and a container that goes away on empty goes now (a creature's body
    /// sinks away in its own time).
    /// </summary>
    public void TakeItem(int i)
    {
        if (i < 0 || i >= loot.Count)
        {
            Log.Warning($"TakeItem {i} on '{Name}' which holds {loot.Count} entries");
            return;
        }
        loot.RemoveAt(i);
        if (loot.Count > 0) return;

        Object.Tag = EmptyTag;
        FindHost()?.ForgetLoot(this);
        if (!destroyOnEmpty) return;
        var body = Object.GetComponentInParent<ICreatureBody>();
        if (body != null) body.Disappear();
        else SceneObject.Destroy(Object);
    }

    /// <summary>Shows the disappearing effect where the container stands and removes it a moment later.</summary>
    public void SelfDistruction()
    {
        if (disappearing || !Object.IsAlive) return;
        disappearing = true;
        // a container on its way out offers no context button any more
        foreach (var volume in Object.GetComponentsInChildren<ButtonTrigger>(true)) volume.Enabled = false;
        // a creature's body sinks into the ground in its own time rather than vanishing in a puff
        var body = Object.GetComponentInParent<ICreatureBody>();
        if (body != null)
        {
            body.Disappear();
            return;
        }
        var effect = FindHost()?.DeathParticleTemplate;
        if (effect != null) SceneObject.Instantiate(effect, Transform.Position, Quaternion.Identity);
        // The runtime's delayed destroy runs on the scaled clock like a routine's wait, and unlike a
        // routine it still fires if the container is hidden in the meantime.
        SceneObject.Destroy(Object, DisappearSeconds);
    }

    // Only emptied and vanishing containers ask, so a scene search here costs nothing per frame.
    private ILootHost? FindHost() => Object.Runtime.FindObjectOfType<ILootHost>();
}
