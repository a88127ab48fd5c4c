/*
 * Runs the market window: it keeps the goods rows of every page, makes a card for each row, and
 * opens, closes and turns the pages. Build makes the hidden window, its tabs, scrolling grids and
 * coin packs, and hands the page arrays to a market component that lives on its own object. Cards
 * come in later through CreateMarketItem, which files them under the page index that rows,
 * buttons, pages, contents and list share. Each update first notices a window that has been closed
 * by any route and gives world input back, then acts on the key. Register adds a JSON view of the
 * same state to the automation dump.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Ads;
using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Game.Inventory;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Market;

/// <summary>
/// The market: pages of goods chosen by tabs, filled with cards from the balance book's Market and Skins sheets,
/// and a page of coin packs. B or the HUD's shop button opens it over a paused world; B, Esc or its close
/// control closes it.
/// </summary>
public sealed class MarketContainer : Behaviour
{
    public const string ObjectName = "Market";
    public const string WindowName = "MarketWindow";
    public const string CloseName = "MarketClose";
    public const string HudButtonName = "ButtonShop";
    public const string TabPrefix = "MarketTab";
    public const string CardPrefix = "Card_";
    /// <summary>
    /// The names the two templates give their controls. CreateMarketItem and AddPacks look Watch
    /// and Buy up by these exact names before renaming them, so template and lookup must change
    /// together.
    /// </summary>
    public const string SelectName = "Select", WatchName = "Watch", BuyName = "Buy";
    public const string PackPrefix = "Pack";
    public const string CoinsName = "MarketCoins";
    public const string Action = "Shop";
    /// <summary>Pages 0 to 2 hold the decorations and pets, page 3 the coin packs, page 4 the skins.</summary>
    public const int PageCount = 5;
    /// <summary>
    /// The coin packs are not in list; this index tells Build which grid receives them and the dump
    /// which page to count from packs.
    /// </summary>
    public const int ShopPage = 3;
    /// <summary>
    /// Indexed by page number in Build and in the dump, so it needs at least PageCount entries.
    /// </summary>
    public static readonly string[] PageTitles = { "Furniture", "Garden", "Pets", "Coins", "Skins" };

    /// <summary>The goods of each page in the order they came.</summary>
    public readonly List<List<FieldMarket>> rows = Enumerable.Range(0, PageCount).Select(_ => new List<FieldMarket>()).ToList();

    /// <summary>
    /// The tab pictures, by page. This array, contents and pages stay empty in a market made by
    /// AddTo, where ChangePage then does nothing.
    /// </summary>
    public UiImage[] buttons = Array.Empty<UiImage>();
    public SceneObject?[] contents = Array.Empty<SceneObject?>();
    public SceneObject[] pages = Array.Empty<SceneObject>();
    /// <summary>
    /// Its root must carry a MarketItem, because CreateMarketItem uses that component without a
    /// null check.
    /// </summary>
    public ObjectTemplate marketItemTemplate = CardTemplate;
    /// <summary>The cards of each page; made at the first card.</summary>
    public List<List<MarketItem>>? list;
    public Sprite? buttonActive, buttonInactive;
    public int currentPage;
    public SceneObject? window;
    public UiText? coinsText;
    public readonly List<BuyResource> packs = new();

    /// <summary>
    /// Whether world input was on when the window opened; only then does closing turn it on again,
    /// so a block set earlier by something else stays in force.
    /// </summary>
    private bool heldWorld;
    /// <summary>
    /// Whether the window was open at the last look; the change from true to false is what triggers
    /// Closed.
    /// </summary>
    private bool wasOpen;

    public static MarketContainer? Instance => GameRuntime.CurrentOrNull?.Instance<MarketContainer>();

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>A market with no window (the rows are still kept and checked).</summary>
    public static MarketContainer AddTo(SceneObject? parent = null) =>
        new SceneObject(ObjectName, parent).AddComponent<MarketContainer>();

    /// <summary>
    /// Counts rows, not cards: a row whose card fails Init is still included.
    /// </summary>
    public int Count => rows.Sum(r => r.Count);

    protected override void OnStart()
    {
        // ChangePage hides only the page it leaves, so every page has to be hidden once here or
        // the others would stay visible behind the first.
        foreach (var p in pages) p.SetActive(false);
        if (pages.Length > 0) ChangePage(0);
    }

    protected override void OnUpdate()
    {
        // This runs before the key step. A Close made further down leaves wasOpen true, so the
        // next update sees the window gone and calls Closed.
        if (wasOpen && !IsOpen) Closed();
        wasOpen = IsOpen;
        switch (WindowLook.KeyStep(Object.Runtime, window, Action))
        {
            case KeyWindowStep.Open: Open(); break;
            case KeyWindowStep.Close: Close(); break;
            case KeyWindowStep.Shown: ShowCoins(); break;
        }
    }

    public void Open()
    {
        // Opening twice must do nothing: a second pass would store the already disabled input in
        // heldWorld, and the world would stay without input after closing.
        if (window == null || IsOpen) return;
        var gm = Object.Runtime.Instance<GameController>();
        // Blocks the market only when there is player data showing a lost or won game; with no
        // controller or no data the window still opens.
        if (gm?.playerData is { gameState: GameState.Lose or GameState.Win }) return;
        var input = Object.Runtime.Input;
        // Must be read before the next line switches input off.
        heldWorld = input.WorldInputEnabled;
        input.WorldInputEnabled = false;
        input.CursorLocked = false;
        window.SetActive(true);
        // Set here and not left to the next update, so a window closed again before that update
        // still gets its Closed call.
        wasOpen = true;
        gm?.ShopWindow(true);
        gm?.SetPause(true);
        // Shows the page last used, and through that call makes its cards check their unlock
        // again.
        ChangePage(currentPage);
        ShowCoins();
    }

    public void Close()
    {
        if (!IsOpen) return;
        var gm = Object.Runtime.Instance<GameController>();
        // Neither branch gives world input back; that is left to Closed on the next update, so
        // every way of closing ends the same.
        if (gm != null) gm.CloseMarketWindow();
        else window!.SetActive(false);
    }

    // a card or the skin menu may close the window through the game controller: the world comes back either way
    private void Closed()
    {
        // The no-money window belongs to a purchase tried here, so it goes away with the market.
        NoMoneyWindow.Instance?.CloseWindow();
        if (heldWorld) Object.Runtime.Input.WorldInputEnabled = true;
        heldWorld = false;
    }

    private void ShowCoins()
    {
        // Called on opening and on each update that reports the window as shown, so a purchase
        // appears without any event. With no player data the old text stays.
        if (coinsText != null && Object.Runtime.Instance<GameController>()?.playerData is { } pd) coinsText.Text = pd.scores.ToString();
    }

    public void ChangePage(int page)
    {
        // Also covers a market without pages, where every index is out of range.
        if (page < 0 || page >= pages.Length) return;
        if (currentPage >= 0 && currentPage < pages.Length)
        {
            // The old page goes off before the new one comes on. When both are the same page, as
            // on opening, the reverse order would leave it hidden.
            if (currentPage < buttons.Length) buttons[currentPage].Sprite = buttonInactive;
            pages[currentPage].SetActive(false);
        }
        if (page < buttons.Length) buttons[page].Sprite = buttonActive;
        pages[page].SetActive(true);
        currentPage = page;
        // the cards re-check their unlock each time their page shows
        if (list != null && page < list.Count) foreach (var c in list[page]) if (c.IsAlive) c.UpdateUI();
    }

    public void Clear(int page)
    {
        // The rows are cleared even when no card list exists yet. Each half checks its own bounds,
        // and an unknown page is ignored.
        if (page >= 0 && page < rows.Count) rows[page].Clear();
        if (list == null || page < 0 || page >= list.Count) return;
        foreach (var c in list[page]) if (c.IsAlive) SceneObject.Destroy(c.Object);
        // Only the inner list is emptied; removing it would shift the cards of all later pages to
        // the wrong index.
        list[page].Clear();
    }

    /// <summary>Adds one row to its page as a card; a goods name that is no item kind, or a page that does not exist, is refused.</summary>
    public void CreateMarketItem(FieldMarket item)
    {
        // TryParse alone accepts too much: text such as "7" parses as a number, which the int
        // check refuses, and a number or comma-separated list can give a value with no name, which
        // IsDefined refuses. Case counts, so "wood" does not match Wood.
        if (!Enum.TryParse<ItemType>(item.name, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(item.name, out _))
            throw new ArgumentException($"\"{item.name}\" is not an item kind");
        // With five pages the valid indexes are 0 to 4. Both checks come before anything is
        // stored, so a refused row leaves no trace.
        if (item.page < 0 || item.page >= rows.Count)
            throw new ArgumentException($"{item.name}: page {item.page} is not a market page");
        // Stored before the card is made, so the row is kept whatever Init returns.
        rows[item.page].Add(item);
        var parent = item.page < contents.Length ? contents[item.page] : null;
        // Without a grid for the page the card hangs under the market's own object, which lets a
        // market with no window still make and check cards.
        var obj = SceneObject.Instantiate(marketItemTemplate, parent?.Transform ?? Transform);
        obj.Name = CardPrefix + item.name;
        obj.Transform.LocalScale = Vector3.One;
        var card = obj.GetComponent<MarketItem>()!;
        // each card's controls carry its goods' name, so a script or a test can press the one it means
        if (card.select != null) card.select.Name = SelectName + "_" + item.name;
        // Found by its template name and then renamed, so a later search for plain "Watch" under
        // this card finds nothing.
        if (card.reward?.Transform.Find(WatchName)?.Object is { } watch) watch.Name = WatchName + "_" + item.name;
        // A card that fails Init never enters list, so page refreshes, Clear, Card and the dump
        // pass over it.
        if (!card.Init(item)) return;
        // Sized to the larger of the two counts, so it has an entry for every page a row may name
        // and every page ChangePage may show.
        list ??= Enumerable.Range(0, Math.Max(PageCount, pages.Length)).Select(_ => new List<MarketItem>()).ToList();
        list[item.page].Add(card);
    }

    /// <summary>Called after a pack was bought; the cards re-check on their own when shown.</summary>
    public void UpdateItems() { }

    /// <summary>The card of some goods, if the market has one.</summary>
    public MarketItem? Card(string goods) => list?.SelectMany(l => l).FirstOrDefault(c => c.IsAlive && c.item.name == goods);

    // ------------------------------------------------------------------ the window

    private const float FrameWidth = 1560, FrameHeight = 960, CardWidth = 330, CardHeight = 340, CardGap = 22;
    /// <summary>
    /// Four cards and three gaps take 4 × 330 + 3 × 22 = 1386 units of the 1460-unit page; a fifth
    /// column would need 1738.
    /// </summary>
    private const int Columns = 4;

    /// <summary>
    /// Painted at first use, then shared by the window, the HUD button and the packs.
    /// </summary>
    public static readonly Lazy<Sprite> Coin = new(() => new Sprite(PaintCoin(), "Coin"));
    public static Sprite CoinSprite => Coin.Value;

    /// <summary>Builds the market window, closed, its no-money window, the HUD's shop button and the coin packs.</summary>
    public static MarketContainer Build(GameController gm, SceneObject? hud)
    {
        var canvas = UiFactory.Canvas("MarketCanvas", sortOrder: 26).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var frame = WindowLook.Panel(root, "MarketFrame", new(0.5f), new(0, 0), new(FrameWidth, FrameHeight)).Object;
        WindowLook.Title(frame, "MarketTitle", "Market", 84);
        var close = WindowLook.Button(frame, CloseName, "X", new(1, 1), new(-24, -20), new(84, 64), WindowLook.Tone.Stop);
        UiRect.Of(close.Object).Pivot = new(1, 1);

        // the coins at the top left
        var coin = UiFactory.Image(frame, "MarketCoinIcon", Color.White, new(0, 1), new(60, -32), new(56, 56), CoinSprite);
        coin.RaycastTarget = false;
        var coins = UiFactory.Text(frame, CoinsName, "0", 40, new Color(1f, 0.84f, 0.3f), TextAnchor.MiddleLeft);
        coins.Rect.Place(new(0, 1), new(128, -60), new(240, 60), pivotAt: new(0, 0.5f));
        coins.Bold = true;

        // The component sits on an object outside the window root, so hiding the window does not
        // also switch off the updates that listen for the opening key.
        var market = new SceneObject(ObjectName).AddComponent(new MarketContainer
        {
            window = root,
            coinsText = coins,
            buttonActive = TabSprite(true),
            buttonInactive = TabSprite(false),
        });
        // Close goes through the controller when there is one, so the controller needs to know
        // which object is the market's window.
        gm.marketwindow = root;

        var tabs = new UiImage[PageCount];
        var pages = new SceneObject[PageCount];
        var contents = new SceneObject?[PageCount];
        // 1440 / 5 = 288 units a tab. Each is drawn 12 narrower, so the tabs start at 60, 348, 636
        // and so on, with a gap between them.
        float tabWidth = (FrameWidth - 120) / PageCount;
        for (int i = 0; i < PageCount; i++)
        {
            // A copy for the click handler. A for loop has one shared i, which would be 5 by the
            // time of any click, and ChangePage(5) is ignored.
            int page = i;
            var tab = WindowLook.Button(frame, TabPrefix + i, PageTitles[i], new(0, 1), new(60 + i * tabWidth, -124), new(tabWidth - 12, 70), WindowLook.Tone.Plain, 34);
            UiRect.Of(tab.Object).Pivot = new(0, 1);
            tab.OnClick.Add(() => market.ChangePage(page));
            tabs[i] = (UiImage)tab.TargetGraphic!;
            // The page is 720 high and starts 30 above the frame's bottom, so its top lies 210
            // below the frame's top, just clear of the tabs, which end at 194.
            var pageRect = UiFactory.Rect(frame, "MarketPage" + i, new(0.5f, 0), new(0, 30), new(FrameWidth - 100, FrameHeight - 240), pivot: new(0.5f, 0));
            pages[i] = pageRect.Object;
            contents[i] = Scrolling(pageRect.Object);
        }
        market.buttons = tabs;
        market.pages = pages;
        market.contents = contents;
        close.OnClick.Add(market.Close);

        AddPacks(market, gm, contents[ShopPage]!);
        NoMoneyWindow.Build();
        if (hud != null) BuildHudButton(hud).OnClick.Add(market.Open);
        // Done last, so the market starts closed: IsOpen reads this object's own active flag.
        root.SetActive(false);
        return market;
    }

    /// <summary>The coin packs: two fixed ones and two drawn afresh after each purchase.</summary>
    private static void AddPacks(MarketContainer market, GameController gm, SceneObject content)
    {
        // Makes one pack card and wires its Buy button. The price text is written only by
        // UpdateItem, so that must run after cost and loots are set: by hand for the fixed packs,
        // through GenerateNew for the drawn ones.
        BuyResource Slot(int i, int cost)
        {
            var obj = SceneObject.Instantiate(PackTemplate, content.Transform);
            obj.Name = PackPrefix + i;
            var slot = obj.GetComponent<BuyResource>()!;
            slot.gc = gm;
            slot.cost = cost;
            // Looked up before the rename below, while it still has the template's name.
            var buy = obj.Transform.Find(BuyName)!.Object;
            buy.Name = BuyName + i;
            buy.GetComponent<UiButton>()!.OnClick.Add(slot.BuyR);
            market.packs.Add(slot);
            return slot;
        }
        var wood = Slot(0, 100);
        wood.loots = new() { new Loot(ItemType.Wood, 50, 50) };
        wood.UpdateItem();
        var stone = Slot(1, 100);
        stone.loots = new() { new Loot(ItemType.Stone, 50, 50) };
        stone.UpdateItem();
        var mixed = Slot(2, 150);
        // The generator finds its slot with GetComponent, so it has to be on the pack's own
        // object. BuyR finds it the same way after a purchase, which is why only these packs
        // change.
        mixed.Object.AddComponent(new MarketLootGenerator
        {
            size = 2,
            loots = new()
            {
                new Loot(ItemType.Wood, 20, 60, 50), new Loot(ItemType.Stone, 20, 60, 50),
                new Loot(ItemType.Leaf, 20, 60, 50), new Loot(ItemType.Iron, 5, 15, 50), new Loot(ItemType.Rope, 3, 10, 50),
            },
        });
        var rich = Slot(3, 400);
        // Three different kinds out of four. Each unit between minimum and maximum is rolled
        // separately, so wood at 80 to 150 with chance 60 averages 80 + 70 × 0.6 = 122.
        rich.Object.AddComponent(new MarketLootGenerator
        {
            size = 3,
            loots = new()
            {
                new Loot(ItemType.Wood, 80, 150, 60), new Loot(ItemType.Stone, 80, 150, 60),
                new Loot(ItemType.Leaf, 80, 150, 60), new Loot(ItemType.Iron, 20, 40, 60),
            },
        });
    }

    /// <summary>A masked scroll view whose content is a grid of cards that grows with them.</summary>
    private static SceneObject Scrolling(SceneObject page)
    {
        // One row with its gap: 340 + 22 = 362.
        var view = page.AddComponent(new ScrollView { ScrollSensitivity = CardHeight + CardGap });
        var viewport = UiFactory.FillImage(page, "Viewport", Color.Black.WithAlpha(0f));
        viewport.Object.AddComponent<UiMask>();
        // Starts with no size; FitToContent below lets the grid set it from the cards.
        var content = UiFactory.Rect(viewport.Object, "Cards", new(0, 1), Vector2.Zero, Vector2.Zero);
        var g = content.Object.AddComponent<GridLayout>();
        g.CellSize = new(CardWidth, CardHeight);
        g.Spacing = new(CardGap, CardGap);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = Columns;
        g.FitToContent = true;
        g.Padding = new UiPadding(16, 0, 12, 0);
        view.Viewport = viewport.Rect;
        view.Content = content;
        // The grid and not the page is returned: cards must be its children to be laid out,
        // clipped and scrolled.
        return content.Object;
    }

    private static UiButton BuildHudButton(SceneObject hud)
    {
        // right of the map button at the bottom, with the key that opens the market
        var b = WindowLook.Button(hud, HudButtonName, "", new(0.5f, 0), new(446, 18), new(104, 96), WindowLook.Tone.Plain);
        // With the pivot at the left, x = 446 is the button's left edge: the map button starts at
        // 330 and is 104 wide, which leaves a gap of 12. Moving or widening one means moving the
        // other.
        UiRect.Of(b.Object).Pivot = new(0, 0);
        var icon = UiFactory.Image(b.Object, "Icon", Color.White, new(0.5f), new(0, 6), new(60, 60), CoinSprite);
        // The picture and the key letter ignore the pointer, so a press on them reaches the button
        // below.
        icon.RaycastTarget = false;
        var key = UiFactory.Text(b.Object, "Key", "B", 24, WindowLook.Ink, TextAnchor.LowerRight);
        key.Rect.Stretch(0, 8, 10, 0);
        key.Bold = true;
        key.OutlineColor = Color.Black.WithAlpha(0.6f);
        key.RaycastTarget = false;
        return b;
    }

    private static Sprite TabSprite(bool active)
    {
        var img = Art.UiSprites.Button(160, 64, color: active ? new Color32(0x5D, 0xB5, 0x51, 255) : new Color32(0x5E, 0x78, 0x90, 255));
        // The 18-pixel border keeps the rounded ends in shape when the 160 × 64 picture is
        // stretched to the tab's size.
        return new Sprite(img, active ? "MarketTabOn" : "MarketTabOff") { Border = new Vector4(18) };
    }

    private static Image PaintCoin()
    {
        const int n = 64;
        var img = new Image(n, n, "Coin");
        // 31.5, the point between the two middle pixels, which keeps the coin symmetrical.
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Outside the circle; the corner pixel, for one, is about 44.5 from the centre.
                if (d > c) { img.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                // Softens the edge over the last pixel: a distance of 31 gives 127, and 30.5 or
                // less is fully opaque.
                byte a = (byte)Math.Clamp((c - d) * 255f, 0, 255);
                // a rim darker than the face, and a lit upper left
                bool rim = d > c - 6;
                // Falls from 1 at the top left to about 0.66 at the bottom right. It never exceeds
                // 1, so the colour bytes below cannot overflow.
                float lit = 1f - ((x + y) / (2f * n)) * 0.35f;
                var baseC = rim ? (r: 0.72f, g: 0.50f, b: 0.10f) : (r: 1f, g: 0.80f, b: 0.22f);
                img.SetPixel(x, y, new Color32((byte)(255 * baseC.r * lit), (byte)(255 * baseC.g * lit), (byte)(255 * baseC.b * lit), a));
            }
        return img;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var t = UiFactory.Text(parent, name, text, size, color);
        // Placed by its middle, so pos is the centre of the box, measured from the anchor.
        t.Rect.Place(anchor, pos, box, pivotAt: new(0.5f, 0.5f));
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>What every card of the market starts with: its tile, the name along the top and the picture under it.</summary>
    private static (UiText name, UiImage icon) CardHead(SceneObject root, float iconTop, float iconSide)
    {
        // Fixes the tile's size and leaves the name empty; the caller passes the returned name and
        // icon to its own component, which fills them.
        UiRect.Of(root).Place(new(0, 1), Vector2.Zero, new(CardWidth, CardHeight), pivotAt: new(0, 1));
        var back = root.AddComponent<UiImage>();
        back.Sprite = Art.UiSprites.All["Slot"];
        back.Type = ImageType.Sliced;
        var name = Label(root, "Name", "", 34, WindowLook.Ink, new(0.5f, 1), new(0, -30), new(CardWidth - 30, 52));
        name.Bold = true;
        var icon = UiFactory.Image(root, "Icon", Color.White, new(0.5f, 1), new(0, iconTop), new(iconSide, iconSide));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return (name, icon);
    }

    /// <summary>A goods card: its name, picture, the price or the video button, and Select once unlocked.</summary>
    public static readonly ObjectTemplate CardTemplate = new("MarketCard", root =>
    {
        var (name, icon) = CardHead(root, -58, 112);

        var price = UiFactory.Rect(root, "Price", new(0.5f, 0), new(0, 104), new(CardWidth - 40, 70)).Object;
        var priceImage = UiFactory.Image(price, "PriceImage", Color.White, new(0, 0.5f), new(40, 0), new(60, 60));
        priceImage.PreserveAspect = true;
        priceImage.RaycastTarget = false;
        var priceText = Label(price, "PriceText", "0 / 0", 40, WindowLook.Ink, new(0.5f), new(36, 0), new(200, 70));
        priceText.Bold = true;

        var reward = UiFactory.Rect(root, "Reward", new(0.5f, 0), new(0, 18), new(CardWidth - 30, 152)).Object;
        var rewardText = Label(reward, "RewardText", MarketItem.RewardText, 22, WindowLook.SoftInk, new(0.5f, 1), new(0, -24), new(CardWidth - 40, 48));
        // Has to stay a direct child of the reward block under this name, since CreateMarketItem
        // searches for it there.
        var watch = WindowLook.Button(reward, WatchName, "Watch ads to get item", new(0.5f, 0), new(0, 0), new(CardWidth - 40, 70), WindowLook.Tone.Plain, 26);
        UiRect.Of(watch.Object).Pivot = new(0.5f, 0);
        var left = Label(reward, "AdsLeft", "", 22, new Color(1f, 0.84f, 0.3f), new(0.5f, 1), new(0, -62), new(CardWidth - 40, 28));

        var select = WindowLook.Button(root, SelectName, "Select", new(0.5f, 0), new(0, 20), new(CardWidth - 60, 80), WindowLook.Tone.Go, 36);
        UiRect.Of(select.Object).Pivot = new(0.5f, 0);

        // All controls are made first and set in the initializer, so the card already has them
        // when it is attached.
        var card = root.AddComponent(new MarketItem
        {
            itemName = name, result = icon, select = select.Object, price = price, priceImage = priceImage,
            priceText = priceText, reward = reward, rewardText = rewardText, adsLeftText = left,
        });
        select.OnClick.Add(card.Select);
        ZenkaraRewardBtn.AddTo(watch).onShow.Add(card.AfterAds);
    });

    /// <summary>A coin pack: the first resource's picture, name and count, the price and Buy.</summary>
    public static readonly ObjectTemplate PackTemplate = new("MarketPack", root =>
    {
        var (name, icon) = CardHead(root, -56, 100);
        var count = Label(root, "Count", "", 30, WindowLook.Ink, new(0.5f, 1), new(0, -178), new(CardWidth - 30, 40));
        var coin = UiFactory.Image(root, "CostCoin", Color.White, new(0.5f, 0), new(-60, 88), new(44, 44), CoinSprite);
        coin.RaycastTarget = false;
        var cost = Label(root, "Cost", "0", 38, new Color(1f, 0.84f, 0.3f), new(0.5f, 0), new(20, 110), new(120, 50));
        cost.Bold = true;
        var buy = WindowLook.Button(root, BuyName, "Buy", new(0.5f, 0), new(0, 18), new(CardWidth - 60, 64), WindowLook.Tone.Go, 34);
        UiRect.Of(buy.Object).Pivot = new(0.5f, 0);
        // The fields are set before the component is attached because OnCreate calls UpdateItem.
        // At that point loots is empty, so only the cost text is written.
        root.AddComponent(new BuyResource { imgRes = icon, txtRes = name, txtCount = count, txtCost = cost });
    });

    // ------------------------------------------------------------------ the state dump

    /// <summary>The dump's "market": the pages, every card with its unlock, the video counters and the packs.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("market", r =>
        {
            var m = r.Instance<MarketContainer>();
            // With no market in the scene the section has no content.
            if (m == null) return null;
            var cards = new JsonArray();
            var counters = new JsonObject();
            int unlocked = 0;
            // Before the first card exists list is null, and the loop runs over nothing.
            foreach (var c in m.list?.SelectMany(l => l).Where(c => c.IsAlive) ?? Enumerable.Empty<MarketItem>())
            {
                var (kind, amount) = c.PriceOf();
                if (c.sold) unlocked++;
                cards.Add(new JsonObject
                {
                    ["name"] = c.item.name,
                    ["page"] = c.item.page,
                    ["sold"] = c.sold,
                    ["price"] = c.ForReward() ? "ads" : EnumNames<ItemType>.NameOf(kind),
                    ["amount"] = c.ForReward() ? c.item.ads : amount,
                });
                // Only goods paid for by watching videos have a counter. Assigning by name lets a
                // repeated name overwrite its entry, where Add would throw.
                if (c.ForReward()) counters[c.item.name] = MarketItem.WatchedAds(c.item.name);
            }
            var packs = new JsonArray();
            // Reports the packs as they stand, so a drawn pack shows its current contents and not
            // its catalogue.
            foreach (var p in m.packs.Where(p => p.IsAlive))
                packs.Add(new JsonObject
                {
                    ["cost"] = p.cost,
                    ["loot"] = new JsonArray(p.loots.Select(l => (JsonNode)new JsonObject { ["item"] = EnumNames<ItemType>.NameOf(l.item), ["count"] = l.minCount }).ToArray()),
                });
            return new JsonObject
            {
                ["open"] = m.IsOpen,
                ["coins"] = r.Instance<GameController>()?.playerData?.scores ?? 0,
                ["currentPage"] = m.currentPage,
                ["pages"] = new JsonArray(Enumerable.Range(0, PageCount).Select(i => (JsonNode)new JsonObject
                {
                    // Pages are listed in index order; the count beside the title comes from packs
                    // on the coin page and from the living cards on the others.
                    ["title"] = PageTitles[i],
                    ["cards"] = i == ShopPage ? m.packs.Count(p => p.IsAlive) : m.list != null && i < m.list.Count ? m.list[i].Count(c => c.IsAlive) : 0,
                }).ToArray()),
                ["cards"] = cards,
                ["unlocked"] = unlocked,
                ["adsCounters"] = counters,
                ["packs"] = packs,
                ["noMoneyOpen"] = NoMoneyWindow.Instance?.IsOpen ?? false,
                ["noMoneyPrice"] = NoMoneyWindow.Instance?.priceValue ?? 0,
            };
        });
    }
}
