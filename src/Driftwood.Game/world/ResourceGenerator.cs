using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>Refills the loot container on the same object every <see cref="spawntime"/> seconds with a fresh copy of each of <see cref="loots"/>.</summary>
public class ResourceGenerator : Behaviour
{
    public float spawntime = 5f;
    public List<Loot> loots = new();
    private float countdown;
    private LootItem? container;

    protected override void OnCreate()
    {
        countdown = spawntime;
        container = Object.GetComponent<LootItem>();
        if (container == null) Log.Warning($"{Object.Name}: a resource generator without a loot container beside it adds nothing");
    }

    protected override void OnUpdate()
    {
        countdown -= Time.DeltaTime;
        if (countdown >= 0) return;
        countdown = spawntime;
        if (container == null) return;
        foreach (var l in loots) container.AddLoot(l.GetCopy());
    }
}
