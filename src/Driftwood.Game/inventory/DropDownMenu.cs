using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The small pop-up menu. Opened for a character skin (from the market) it either dresses the player's hands in
/// that skin or puts the character into the world beside the player; opened for an inventory cell it offers
/// quick access, back to the bag and use. Its own rectangle grows to 3000 × 3000 while it is up, so a tap
/// anywhere around it closes it.
/// </summary>
public sealed class DropDownMenu : Behaviour
{
    public const string ObjectName = "DropDownMenu";
    public const string ContentName = "DropDownContent";
    public const string SkinKey = "currentSkin";
    public const ItemType DefaultSkin = ItemType.Biker2;
    public const ItemType FirstSkin = ItemType.Girl1, LastSkin = ItemType.Runner1;
    public const float OpenSize = 3000;
    public const string EatButtonName = "MenuWear", DropButtonName = "MenuPlace",
        FastAccessButtonName = "MenuQuickAccess", BagButtonName = "MenuToBag";

    public SceneObject? content;
    public SceneObject? eatButton, fastAccessButton, bagButton, dropButton;
    public UiText? title, eatLabel;
    /// <summary>The menu's own rectangle's picture: it catches the taps around the menu while it is up, and none while it is closed.</summary>
    public UiImage? catcher;
    /// <summary>The skin kind chosen in the market.</summary>
    public ItemType skinType = DefaultSkin;
    /// <summary>The inventory cell the cell actions work on; none when the menu was opened for a skin.</summary>
    public InventoryItemPart? currentPart;

    public static DropDownMenu? Instance => GameRuntime.Current.Instance<DropDownMenu>();

    public bool IsOpen => content is { ActiveSelf: true };

    /// <summary>Builds the menu, closed, on a canvas of its own above the windows it opens from.</summary>
    public static DropDownMenu Build()
    {
        var canvas = UiFactory.Canvas("DropDownCanvas", sortOrder: 50).Object;
        var root = UiFactory.Image(canvas, ObjectName, Color.Black.WithAlpha(0f), new(0.5f), Vector2.Zero, Vector2.Zero);
        var catcher = root.Object.AddComponent<UiButton>();
        catcher.TargetGraphic = root;
        catcher.NormalColor = catcher.HighlightedColor = catcher.PressedColor = Color.White;
        var box = UiFactory.Rect(root.Object, ContentName, new(0.5f), Vector2.Zero, new(PanelWidth, PanelHeightFor(4)));
        box.Object.AddComponent<UiWindow>();
        // the panel and its shadow both live under the content, so hiding it hides them
        var panel = WindowLook.Panel(box.Object, PanelName, new(0.5f), Vector2.Zero, new(PanelWidth, PanelHeightFor(4)));
        var menu = root.Object.AddComponent(new DropDownMenu { content = box.Object, catcher = root });
        root.RaycastTarget = false;
        menu.title = UiFactory.Text(panel.Object, "MenuTitle", "", 34, WindowLook.Ink);
        menu.title.Rect.Place(new(0.5f, 1), new(0, -16), new(400, 60), pivotAt: new(0.5f, 1));
        menu.title.Bold = true;
        var list = UiFactory.Rect(panel.Object, "MenuButtons", new(0.5f, 1), new(0, -PanelTop), new(380, 4 * (ButtonHeight + ButtonGap)), pivot: new(0.5f, 1));
        var layout = list.Object.AddComponent<VerticalLayout>();
        layout.Spacing = ButtonGap;
        layout.ControlChildAcross = true;
        UiButton Add(string name, string label, WindowLook.Tone tone, Action click)
        {
            var b = WindowLook.Button(list.Object, name, label, new(0.5f, 1), Vector2.Zero, new(380, ButtonHeight), tone, 34);
            b.OnClick.Add(click);
            return b;
        }
        var eat = Add(EatButtonName, "Wear", WindowLook.Tone.Go, menu.EatButton);
        menu.eatButton = eat.Object;
        menu.eatLabel = eat.Object.Transform.Find("Text")?.Object.GetComponent<UiText>();
        menu.dropButton = Add(DropButtonName, "Place beside me", WindowLook.Tone.Plain, menu.Drop).Object;
        menu.fastAccessButton = Add(FastAccessButtonName, "Quick access", WindowLook.Tone.Plain, menu.FastAccess).Object;
        menu.bagButton = Add(BagButtonName, "Back to the bag", WindowLook.Tone.Plain, menu.AtTheBag).Object;
        catcher.OnClick.Add(menu.CloseWindow);
        box.Object.SetActive(false);
        return menu;
    }

    protected override void OnCreate()
    {
        if (content == null) Log.Error($"{Name}: DropDownMenu has no content");
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (currentPart != null) CheckItem();
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == content) CloseWindow();
    }

    // ------------------------------------------------------------------ opening and closing

    /// <summary>Opens the skin menu for a market card: wear the skin, or place the character.</summary>
    public void OpenWindow(ItemType skin, SceneObject? card)
    {
        Buttons(eat: true, drop: true, fast: false, bag: false);
        Show(card);
        if (eatLabel != null) eatLabel.Text = "Wear";
        skinType = skin;
        currentPart = null;
        if (title != null) title.Text = ItemsSetup.Instance.GetName(CheckedSkin(skin, "menu"));
    }

    /// <summary>The skin menu of a market card, beside the card.</summary>
    public void OpenWindow(Market.MarketItem mi) => OpenWindow(mi.type, mi.Object);

    /// <summary>The skin menu of a kind, in the middle of the screen (scripts and the console open it this way).</summary>
    public void OpenSkin(ItemType skin) => OpenWindow(skin, null);

    /// <summary>Opens the cell menu for an inventory cell: quick access, back to the bag, use.</summary>
    public void OpenForCell(InventoryItemPart part)
    {
        Buttons(eat: true, drop: false, fast: true, bag: true);
        Show(part.Object);
        if (eatLabel != null) eatLabel.Text = "Use";
        currentPart = part;
        if (title != null) title.Text = ItemsSetup.Instance.GetName(part.type);
    }

    /// <summary>The cell menu of the backpack's first cell of a kind; nothing when the backpack holds none.</summary>
    public void OpenForItem(ItemType kind)
    {
        var bp = Object.Runtime.Instance<InventoryBackpack>();
        if (bp != null && bp.itemsDictionary.TryGetValue(kind, out var e) && e.parts.Count > 0) OpenForCell(e.parts[0]);
        else Log.Info($"DropDownMenu: the backpack holds no {EnumNames<ItemType>.NameOf(kind)}");
    }

    public void CloseWindow()
    {
        currentPart = null;
        content?.SetActive(false);
        UiRect.Of(Object).SizeDelta = Vector2.Zero;
        // a rectangle of no size still holds the point it sits on
        if (catcher != null) catcher.RaycastTarget = false;
    }

    private void Show(SceneObject? at)
    {
        content?.SetActive(true);
        var rect = UiRect.Of(Object);
        rect.SizeDelta = new Vector2(OpenSize, OpenSize);
        if (catcher != null) catcher.RaycastTarget = true;
        var ui = UiSystem.Of(Object.Runtime);
        ui.Layout();
        var where = at != null ? at.Transform.Position : new Vector3(ui.ScreenSize / 2, 0);
        Transform.Position = where;
        if (content == null) return;
        // a card or cell near an edge still shows the whole menu
        ui.Layout();
        var box = UiRect.Of(content).ScreenRect;
        var size = ui.ScreenSize;
        const float margin = 8;
        float dx = box.X < margin ? margin - box.X : box.XMax > size.X - margin ? size.X - margin - box.XMax : 0;
        float dy = box.Y < margin ? margin - box.Y : box.YMax > size.Y - margin ? size.Y - margin - box.YMax : 0;
        if (dx != 0 || dy != 0) Transform.Position = where + new Vector3(dx, dy, 0);
    }

    private void Buttons(bool eat, bool drop, bool fast, bool bag)
    {
        eatButton?.SetActive(eat);
        dropButton?.SetActive(drop);
        fastAccessButton?.SetActive(fast);
        bagButton?.SetActive(bag);
        // the panel is as tall as the buttons it shows
        int shown = (eat ? 1 : 0) + (drop ? 1 : 0) + (fast ? 1 : 0) + (bag ? 1 : 0);
        if (content != null) UiRect.Of(content).SizeDelta = new Vector2(PanelWidth, PanelHeightFor(shown));
        if (content?.Transform.Find(PanelName)?.Object is { } panel) UiRect.Of(panel).SizeDelta = new Vector2(PanelWidth, PanelHeightFor(shown));
        if (content?.Transform.Find(PanelName + "Shadow")?.Object is { } shadow) UiRect.Of(shadow).SizeDelta = new Vector2(PanelWidth + 16, PanelHeightFor(shown) + 16);
    }

    private const string PanelName = "DropDownPanel";
    private const float PanelWidth = 440, ButtonHeight = 76, ButtonGap = 12, PanelTop = 86, PanelBottom = 24;

    private static float PanelHeightFor(int buttons) => PanelTop + buttons * (ButtonHeight + ButtonGap) - ButtonGap + PanelBottom;

    /// <summary>The first button: wear the skin, or use the cell when the menu is a cell's.</summary>
    public void EatButton()
    {
        if (currentPart != null) Use();
        else Eat();
    }

    // ------------------------------------------------------------------ the skin

    /// <summary>A skin kind the catalogue has a character for; anything else falls back to the default skin, with a log line.</summary>
    public static ItemType CheckedSkin(ItemType skin, string what)
    {
        if (skin >= FirstSkin && skin <= LastSkin) return skin;
        Log.Warning($"Skin {(int)skin} ({what}) is not a character skin ({(int)FirstSkin} to {(int)LastSkin}); the default skin {EnumNames<ItemType>.NameOf(DefaultSkin)} is used");
        return DefaultSkin;
    }

    /// <summary>
    /// The material of a skin: entry (kind − 1500) of the skin list of the kind's character. A character whose
    /// list is too short, or a kind without one, gives the default skin's material, with a log line; null when
    /// even that is missing.
    /// </summary>
    public static Material? SkinMaterial(ItemType skin)
    {
        skin = CheckedSkin(skin, "material");
        var found = MaterialOf(skin);
        if (found != null || skin == DefaultSkin) return found ?? MissingDefault();
        Log.Warning($"Skin {EnumNames<ItemType>.NameOf(skin)}: its character has no material {(int)skin - (int)FirstSkin}; the default skin is used");
        return MaterialOf(DefaultSkin) ?? MissingDefault();
    }

    private static Material? MissingDefault()
    {
        Log.Error($"The default skin {EnumNames<ItemType>.NameOf(DefaultSkin)} has no material: the skin stays as it is");
        return null;
    }

    private static Material? MaterialOf(ItemType skin)
    {
        var template = ItemsSetup.Instance.GetStats(skin).objectTemplate;
        return template?.Prototype.GetComponentInChildren<RandomMaterial>(true)?.MaterialFor(skin);
    }

    /// <summary>The skin the player's hands wear: "currentSkin", checked.</summary>
    public static ItemType CurrentSkin
    {
        get
        {
            int stored = PrefsStore.GetInt(SkinKey, (int)DefaultSkin);
            var kind = (ItemType)stored;
            return kind >= FirstSkin && kind <= LastSkin ? kind : DefaultSkin;
        }
    }

    /// <summary>Dresses the player's hands in the chosen skin and keeps the choice for the next start.</summary>
    public void Eat()
    {
        var skin = CheckedSkin(skinType, "wear");
        var material = SkinMaterial(skin);
        var gm = Object.Runtime.Instance<GameController>();
        if (material != null)
        {
            if (gm != null) foreach (var r in gm.hands) if (r != null && r.IsAlive) r.Material = material;
            PrefsStore.SetInt(SkinKey, (int)skin);
            Log.Info("Skin " + EnumNames<ItemType>.NameOf(skin) + " worn");
        }
        CloseWindow();
        gm?.CloseMarketWindow();
    }

    /// <summary>Puts the chosen character into the world two steps ahead of the player.</summary>
    public void Drop()
    {
        var skin = CheckedSkin(skinType, "place");
        var gm = Object.Runtime.Instance<GameController>();
        var player = gm?.playerController?.Transform;
        var template = ItemsSetup.Instance.GetStats(skin).objectTemplate;
        if (player == null || template == null)
        {
            Log.Warning($"Skin {EnumNames<ItemType>.NameOf(skin)}: " + (player == null ? "no player to place the character beside" : "no character to place"));
            CloseWindow();
            return;
        }
        var bot = World.CreatureSetup.PlaceBesidePlayer(Object.Runtime, template, player);
        var obj = bot.Object;
        bot.SetUpAsCharacter(skin);
        var skins = obj.GetComponentInChildren<RandomMaterial>(true);
        var material = SkinMaterial(skin);
        if (skins?.target != null && material != null) skins.target.Material = material;
        Placed.Add(bot);
        // a placed character is the player's own: the saver keeps it with the bought creatures
        gm?.saver?.botList.Add(bot);
        Log.Info("Character " + EnumNames<ItemType>.NameOf(skin) + " placed");
        CloseWindow();
        gm?.CloseMarketWindow();
    }

    /// <summary>The characters this menu put into the world, for the saver to keep with the creatures.</summary>
    public readonly List<World.BotController> Placed = new();

    // ------------------------------------------------------------------ the cell actions

    /// <summary>The cell the actions work on, when one is set and still shown; a menu opened for a skin has none.</summary>
    private InventoryItemPart? LiveCell(string action)
    {
        if (currentPart != null && currentPart.IsAlive && currentPart.parent != null) return currentPart;
        Log.Info($"DropDownMenu.{action}: no inventory cell is chosen");
        return null;
    }

    public void FastAccess()
    {
        var part = LiveCell(nameof(FastAccess));
        if (part != null) Object.Runtime.Instance<InventoryHotPanel>()?.AddItem(part.parent!);
        CloseWindow();
    }

    /// <summary>Takes the cell's kind out of quick access (the whole kind: the copy always shows all the backpack holds).</summary>
    public void AtTheBag()
    {
        var part = LiveCell(nameof(AtTheBag));
        var hot = Object.Runtime.Instance<InventoryHotPanel>();
        if (part != null && hot != null && hot.HaveItem(part.type))
        {
            hot.RemoveItem(part.type, hot.GetItemCount(part.type));
            hot.UpdateUI();
        }
        CloseWindow();
    }

    public void Use()
    {
        var part = LiveCell(nameof(Use));
        part?.UseItem();
        CloseWindow();
    }

    /// <summary>Closes the menu once the backpack no longer holds the cell's kind.</summary>
    public void CheckItem()
    {
        if (currentPart == null) return;
        var bp = Object.Runtime.Instance<InventoryBackpack>();
        if (bp == null || !bp.HaveItem(currentPart.type)) CloseWindow();
    }

    /// <summary>The state dump's "skin": the skin the hands wear and the menu's state.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("skin", r =>
        {
            var menu = r.Instance<DropDownMenu>();
            var current = CurrentSkin;
            return new JsonObject
            {
                ["current"] = EnumNames<ItemType>.NameOf(current),
                ["value"] = (int)current,
                ["stored"] = PrefsStore.HasKey(SkinKey) ? PrefsStore.GetInt(SkinKey) : null,
                ["menuOpen"] = menu?.IsOpen ?? false,
                ["skinType"] = menu == null ? null : EnumNames<ItemType>.NameOf(menu.skinType),
                ["cell"] = menu?.currentPart is { } p ? EnumNames<ItemType>.NameOf(p.type) : null,
                ["placed"] = menu?.Placed.Count(b => b.IsAlive) ?? 0,
            };
        });
    }
}

/// <summary>The quick-access panel's menu holder: it has nothing to do.</summary>
public sealed class HotMenu : Behaviour
{
}
