namespace Driftwood.Game.Data;

/// <summary>
/// One row of the Market or Skins sheet: the goods (an item kind's name), the title on its card, what must be
/// held to unlock it (wood, stone, leaves), the rewarded advertisements to watch when no resource is asked,
/// and the market page it is shown on.
/// </summary>
public struct FieldMarket
{
    public string name;
    public string itemName;
    public int woods;
    public int stones;
    public int leafs;
    public int ads;
    public int page;
}
