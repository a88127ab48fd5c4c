using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The clothes side of the backpack window, a panel left of the backpack: the six body slots with the worn
/// pieces and their wear, the armour percent under them, and the player's vital numbers. Built once by the
/// game scene's builder; it wires the slot images and the armour label into the game controller.
/// </summary>
public static class EquipmentPanel
{
    public const string FrameName = "EquipmentFrame";
    /// <summary>A slot's cell is named this and its slot ("ArmorySlot_head"), so scripts can tap it.</summary>
    public const string SlotPrefix = "ArmorySlot_";
    public const string ArmorName = "ArmorStats";
    public const float Width = 300, SlotSize = 112, SlotGap = 12;
    /// <summary>
    /// Shorter than the backpack beside it, top to top: the survival bars in the lower left corner of the play
    /// screen stay clear of it.
    /// </summary>
    public const float Height = 750;

    /// <summary>Where the slots sit, row by row: what is seen first, the head and the bag, on top.</summary>
    private static readonly Slot[] Order = { Slot.head, Slot.bag, Slot.body, Slot.hand, Slot.lags, Slot.steps };

    /// <summary>The kind whose outline an empty slot shows.</summary>
    private static ItemType OutlineOf(Slot slot) => slot switch
    {
        Slot.head => ItemType.YHat,
        Slot.body => ItemType.ClothShirt,
        Slot.lags => ItemType.ClothPlants,
        Slot.hand => ItemType.YHands,
        Slot.steps => ItemType.ClothBoots,
        _ => ItemType.SmallBag,
    };

    public static SceneObject Build(InventoryUi ui, GameController gm)
    {
        var window = ui.BackpackWindow;
        // left of the backpack frame, a gap between them
        float x = -(InventoryUi.BackpackColumns * (InventoryUi.CellSize + InventoryUi.CellSpacing) - InventoryUi.CellSpacing + 60) / 2 - 16 - Width / 2;
        float y0 = InventoryUi.FrameLift + InventoryUi.FrameHeight / 2 - Height / 2;
        var frame = WindowLook.Panel(window, FrameName, new(0.5f), new(x, y0), new(Width, Height)).Object;
        Label(frame, "EquipmentTitle", "<b>Clothes</b>", new(0, -20), new(Width - 40, 64), 44, InventoryUi.Ink, TextAnchor.MiddleCenter);

        var catalogue = gm.Object.Runtime.FindObjectOfType<ItemsSetup>(true);
        for (int i = 0; i < Order.Length; i++)
        {
            float cx = (i % 2 == 0 ? -1 : 1) * (SlotSize + SlotGap) / 2;
            float top = -100 - (i / 2) * (SlotSize + SlotGap);
            var image = SlotCell(frame, Order[i], new(cx, top), catalogue?.GetItemSprite(OutlineOf(Order[i])));
            switch (Order[i])
            {
                case Slot.head: gm.Head = image; break;
                case Slot.body: gm.Body = image; break;
                case Slot.lags: gm.Lags = image; break;
                case Slot.hand: gm.Hands = image; break;
                case Slot.steps: gm.Steps = image; break;
                case Slot.bag: gm.Bag = image; break;
            }
        }

        float y = -100 - 3 * (SlotSize + SlotGap) + 4;
        Label(frame, "ArmorCaption", "Armour", new(-50, y), new(160, 56), 36, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        var armor = Label(frame, ArmorName, "0%", new(70, y), new(120, 56), 40, InventoryUi.Ink, TextAnchor.MiddleRight);
        armor.Bold = true;
        if (gm.clothController != null) gm.clothController.armorStats = armor;
        var rule = UiFactory.Image(frame, "EquipmentRule", Color.White.WithAlpha(0.12f), new(0.5f, 1), new(0, y - 60), new(Width - 60, 3));
        rule.Rect.Pivot = new(0.5f, 1);
        rule.RaycastTarget = false;

        var stats = frame.AddComponent<InventoryStats>();
        float row = y - 72;
        stats.Health = StatRow(frame, "Health", ref row);
        stats.Energy = StatRow(frame, "Energy", ref row);
        stats.Food = StatRow(frame, "Food", ref row);
        stats.Oxygen = StatRow(frame, "Oxygen", ref row);
        stats.Gold = StatRow(frame, "Coins", ref row, "StatsGold");

        // the equipped-item panel takes entries dragged out of the backpack; it draws nothing of its own
        var equipped = UiFactory.Rect(frame, "EquippedItems", new(0.5f, 0), Vector2.Zero, new(Width - 40, 0));
        var container = UiFactory.Rect(equipped.Object, "EquippedContainer", new(0.5f), Vector2.Zero, Vector2.Zero);
        equipped.Object.AddComponent(new InventoryEquipped
        {
            itemContainer = container.Object,
            entryTemplate = ui.Backpack.entryTemplate,
            cellTemplate = ui.Backpack.cellTemplate,
            cellName = "EquippedCell",
        });
        return frame;
    }

    private static ArmoryItemSprite SlotCell(SceneObject frame, Slot slot, Vector2 topCentre, Sprite? outline)
    {
        var back = UiFactory.Image(frame, SlotPrefix + EnumNames<Slot>.NameOf(slot), Color.White, new(0.5f, 1), topCentre, new(SlotSize, SlotSize), Art.UiSprites.All["Slot"]);
        back.Rect.Pivot = new(0.5f, 1);
        back.Type = ImageType.Sliced;
        var icon = UiFactory.Image(back.Object, "Icon", Color.White, new(0.5f), new(0, 6), new(84, 84));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var bar = UiFactory.Image(back.Object, "Bar", InventoryUi.BarColor, new(0.5f, 0), new(0, 8), new(SlotSize - 20, 8));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        bar.Object.SetActive(false);
        var image = back.Object.AddComponent(new ArmoryItemSprite
        {
            slot = slot,
            image = icon,
            DurabilityBar = bar,
            emptySprite = outline != null ? Outline(outline) : null,
        });
        var button = back.Object.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.HighlightedColor = new Color(1.35f, 1.35f, 1.35f);
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        button.OnClick.Add(image.Onclick);
        return image;
    }

    /// <summary>A faint flat outline of an icon: what an empty slot holds.</summary>
    public static Sprite Outline(Sprite icon)
    {
        var src = icon.Texture;
        var r = icon.Rect;
        var img = new Image(r.Width, r.Height, icon.Name + "Outline");
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
            {
                var c = src.GetPixel(r.X + x, r.Y + y);
                img.SetPixel(x, y, new Color32(200, 214, 226, (byte)(c.A * 0.28f)));
            }
        return new Sprite(img);
    }

    private static UiText StatRow(SceneObject frame, string caption, ref float y, string? name = null)
    {
        Label(frame, "Caption" + caption, caption, new(-50, y), new(160, 38), 30, WindowLook.SoftInk, TextAnchor.MiddleLeft);
        var value = Label(frame, name ?? "Stats" + caption, "", new(70, y), new(120, 38), 30, InventoryUi.Ink, TextAnchor.MiddleRight);
        y -= 38;
        return value;
    }

    private static UiText Label(SceneObject frame, string name, string text, Vector2 topCentre, Vector2 size, float fontSize, Color color, TextAnchor align)
    {
        var r = UiFactory.Rect(frame, name, new(0.5f, 1), topCentre, size, pivot: new(0.5f, 1));
        var t = r.Object.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }
}
