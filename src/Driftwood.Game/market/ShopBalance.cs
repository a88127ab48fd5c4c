using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>A price list entry: a name, its price and a value.</summary>
public sealed class ShopItemBalance
{
    public string name = "";
    public int price;
    public float value;

    public override string ToString() =>
        string.Format("<color=green>ShopItem</color> Name:<color=yellow>{0}</color> Price:<color=yellow>{1}</color> Value:<color=yellow>{2}</color>", name, price, value);
}

/// <summary>A price list by name; the first entry of a name wins.</summary>
public sealed class ShopBalance
{
    private readonly Dictionary<string, ShopItemBalance> items = new();

    public ShopBalance(IEnumerable<ShopItemBalance> list)
    {
        foreach (var i in list) items.TryAdd(i.name, i);
    }

    public ShopItemBalance? Get(string name) => items.TryGetValue(name, out var i) ? i : null;
}

/// <summary>The shop's holder object; it has nothing to do.</summary>
public sealed class ShopManager : Behaviour
{
}
