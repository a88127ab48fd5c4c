using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>
/// The market's goods, page by page, as the balance book's Market and Skins sheets give them. Each row is
/// checked to name an item kind and a page; the cards that show them belong to the market window, which
/// builds on these rows.
/// </summary>
public sealed class MarketContainer : Behaviour
{
    public const string ObjectName = "Market";
    /// <summary>Pages 0 to 2 hold the decorations and pets, page 4 the skins.</summary>
    public const int PageCount = 5;

    /// <summary>The goods of each page in the order they came.</summary>
    public readonly List<List<FieldMarket>> rows = Enumerable.Range(0, PageCount).Select(_ => new List<FieldMarket>()).ToList();

    public int currentPage;

    public static MarketContainer AddTo(SceneObject? parent = null) =>
        new SceneObject(ObjectName, parent).AddComponent<MarketContainer>();

    public int Count => rows.Sum(r => r.Count);

    public void Clear(int page)
    {
        if (page >= 0 && page < rows.Count) rows[page].Clear();
    }

    /// <summary>Adds one row to its page; a goods name that is no item kind, or a page that does not exist, is refused.</summary>
    public void CreateMarketItem(FieldMarket item)
    {
        if (!Enum.TryParse<ItemType>(item.name, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(item.name, out _))
            throw new ArgumentException($"\"{item.name}\" is not an item kind");
        if (item.page < 0 || item.page >= rows.Count)
            throw new ArgumentException($"{item.name}: page {item.page} is not a market page");
        rows[item.page].Add(item);
    }
}
