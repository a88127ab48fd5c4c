using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>
/// A pack of resources for coins. The pack is bought whole or not at all: it is looted only when every unit
/// fits the backpack, stacks counted, and the coins are taken once all of it is in.
/// </summary>
public sealed class BuyResource : Behaviour
{
    public const string FullText = "Your inventory is full";

    public GameController? gc;
    public UiImage? imgRes;
    public UiText? txtRes, txtCount, txtCost;
    public int cost;
    public List<Loot> loots = new();

    protected override void OnCreate() => UpdateItem();

    public void UpdateItem()
    {
        if (loots.Count <= 0) Log.Info("loots.count <= 0");
        else
        {
            var first = loots[0];
            if (imgRes != null) imgRes.Sprite = ItemsSetup.Instance.GetItemSprite(first.item);
            if (txtRes != null) txtRes.Text = ItemsSetup.Instance.GetName(first.item);
            if (txtCount != null) txtCount.Text = "x" + first.minCount + (loots.Count > 1 ? "  +" + (loots.Count - 1) + " more" : "");
        }
        if (txtCost != null) txtCost.Text = cost.ToString();
    }

    private GameController? Gc => gc is { IsAlive: true } ? gc : Object.Runtime.Instance<GameController>();

    /// <summary>Backpack cells the pack still needs: for each kind, the units beyond the room left in its own cells, in whole stacks.</summary>
    public static int CellsNeeded(InventoryBackpack bp, IEnumerable<Loot> pack)
    {
        int cells = 0;
        foreach (var g in pack.Where(l => l.minCount > 0).GroupBy(l => l.item))
        {
            int units = g.Sum(l => l.minCount);
            int stack = Math.Max(1, ItemsSetup.Instance.GetStats(g.Key).countInStack);
            if (bp.itemsDictionary.TryGetValue(g.Key, out var e))
            {
                stack = Math.Max(1, e.itemStats.countInStack);
                units -= stack * e.parts.Count - e.count;
            }
            if (units > 0) cells += (units + stack - 1) / stack;
        }
        return cells;
    }

    public void BuyR()
    {
        var gm = Gc;
        var data = gm?.playerData;
        var bp = Object.Runtime.Instance<InventoryBackpack>();
        if (gm == null || data == null || bp == null)
        {
            Log.Error("BuyResource: no game controller, player data or backpack to buy with");
            return;
        }
        if (data.scores < cost)
        {
            var window = NoMoneyWindow.Instance;
            if (window != null) window.OpenWindow(cost);
            else Log.Warning($"BuyResource: {data.scores} coins are fewer than {cost}, and there is no window to say so");
            return;
        }
        if (CellsNeeded(bp, loots) > bp.maxSize - bp.currentSize)
        {
            Log.Info("Inventory is full");
            gm.lootJournal?.AddText(FullText);
            return;
        }
        bool all = true;
        foreach (var entry in loots)
        {
            if (entry.minCount <= 0) continue;
            int before = bp.HaveItem(entry.item) ? bp.GetItemCount(entry.item) : 0;
            gm.LootTheItem(entry.item, entry.minCount, hidden: false);
            int after = bp.HaveItem(entry.item) ? bp.GetItemCount(entry.item) : 0;
            if (after - before < entry.minCount) all = false;
        }
        if (!all)
        {
            // the room check said it fits; whatever came in stays with the player, and no coin is taken for it
            Log.Warning("BuyResource: not every unit of the pack went into the backpack; no coins were taken");
            return;
        }
        data.AddScores(-cost);
        Log.Info($"Pack bought for {cost} coins");
        GetComponent<MarketLootGenerator>()?.GenerateNew();
        Object.Runtime.Instance<MarketContainer>()?.UpdateItems();
    }
}

/// <summary>Draws a new pack for the slot beside it from a catalogue: <see cref="size"/> different entries, each with a random count.</summary>
public sealed class MarketLootGenerator : Behaviour
{
    public List<Loot> loots = new();
    public int size = 1;

    protected override void OnStart() => GenerateNew();

    /// <summary>A pack drawn from the catalogue; the catalogue itself is never changed.</summary>
    public List<Loot> Draw(GameRandom random)
    {
        var remaining = new List<Loot>(loots);
        var drawn = new List<Loot>();
        int n = Math.Min(size, remaining.Count);
        if (size > remaining.Count) Log.Warning($"MarketLootGenerator: a pack of {size} from a catalogue of {remaining.Count}; {n} are drawn");
        for (int i = 0; i < n; i++)
        {
            int k = random.Range(0, remaining.Count);
            var e = remaining[k];
            remaining.RemoveAt(k);
            int count = e.minCount;
            for (int u = e.minCount + 1; u <= e.maxCount; u++)
                if (random.Range(0, 100) < e.chance) count++;
            drawn.Add(new Loot { item = e.item, minCount = count, maxCount = count, chance = 0 });
        }
        return drawn;
    }

    public void GenerateNew()
    {
        var pack = Draw(GameRandom.For(Object.Runtime));
        var slot = GetComponent<BuyResource>();
        if (slot == null) { Log.Warning("MarketLootGenerator: no pack slot beside it"); return; }
        slot.loots = pack;
        slot.UpdateItem();
    }
}
