using System.Numerics;
using System.Text;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// The little card by the pointer over an item cell of any panel (backpack, hot bar, box and its backpack
/// side): the item's name and its key numbers, durability, what eating it gives, how it stacks.
/// </summary>
public sealed class ItemTooltip : Behaviour
{
    public const string CardName = "ItemTooltip";

    /// <summary>The text's left and right insets on the card, together.</summary>
    private const float TextMargins = 22 + 18;
    private const float MinWidth = 300;

    public SceneObject? card;
    public UiText? text;

    /// <summary>The cell the card describes now; null while it is hidden.</summary>
    public InventoryItemPart? Cell { get; private set; }

    public static ItemTooltip? Instance => GameRuntime.Current.Instance<ItemTooltip>();

    protected override void OnLateUpdate()
    {
        var rt = Object.Runtime;
        var ui = UiSystem.Of(rt);
        var cell = CellUnder(ui.Hovered);
        if (ui.IsDragging || rt.Input.CursorLocked) cell = null;
        Cell = cell;
        if (card == null || text == null) return;
        if (cell == null)
        {
            if (card.ActiveSelf) card.SetActive(false);
            return;
        }
        // the card's text is made in a kept builder and set only when it differs, so a card held still allocates nothing
        Describe(built.Clear(), cell, boldName: true);
        if (!built.Equals(text.Text.AsSpan()) || textWidth < 0)
        {
            text.Text = built.ToString();
            textWidth = text.PreferredWidth; // a layout of its own: measured once a text, not every frame
        }
        int count = 1;
        foreach (char ch in text.Text) if (ch == '\n') count++;
        var rect = UiRect.Of(card);
        var canvas = card.Transform.Parent!.Object.GetComponent<Canvas>()!;
        float scale = Math.Max(0.01f, canvas.ScaleFactor);
        var pointer = ui.ToScreen(rt.Input.MousePosition) / scale;
        var screen = ui.ScreenSize / scale;
        // as wide as its longest line, so no line wraps ("Food" on one line, "+5" on the next) and the card's
        // height, counted in lines, holds all of them
        float width = Math.Clamp(textWidth + TextMargins + 4, MinWidth, Math.Max(MinWidth, screen.X - 16));
        var size = new Vector2(width, 34 + 44 + (count - 1) * 36);
        // below and right of the pointer, turned to the other side where the screen ends
        var at = pointer + new Vector2(28, -28);
        if (at.X + size.X > screen.X - 8) at.X = pointer.X - 28 - size.X;
        if (at.Y - size.Y < 8) at.Y = pointer.Y + 28 + size.Y;
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        if (!card.ActiveSelf) card.SetActive(true);
    }

    private static InventoryItemPart? CellUnder(SceneObject? hovered)
    {
        for (var t = hovered?.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<InventoryItemPart>() is { } part)
                return part.itemStats != null ? part : null;
        return null;
    }

    /// <summary>The card's text: the name on the first line, then one line for each number that matters.</summary>
    public static string TextFor(InventoryItemPart cell) => Describe(new StringBuilder(), cell, boldName: false).ToString();

    private readonly StringBuilder built = new();
    private float textWidth = -1;

    private static StringBuilder Describe(StringBuilder sb, InventoryItemPart cell, bool boldName)
    {
        var stats = cell.itemStats;
        if (boldName) sb.Append("<b>");
        sb.Append(DisplayName(stats));
        if (boldName) sb.Append("</b>");
        var host = InventoryHost.Find();
        if (stats.itemClass == ItemClass.Weapon && host != null && host.TryGetWeapon(cell.type, out var d, out var dMax, out var enchanted))
            sb.Append($"\nDurability {MathF.Ceiling(d):0} / {dMax:0}").Append(enchanted ? "  (enchanted)" : "");
        else if (stats is ClothesStats clothes)
        {
            // a piece's durability is counted in hundredths: a hit at Clothier 0 takes 5 of them
            if (host != null && host.TryGetCloth(cell.type, out var c, out var cMax)) sb.Append($"\nDurability {MathF.Ceiling(c * 100 - 0.001f):0} / {MathF.Round(cMax * 100):0}");
            else if (clothes.DurabilityMax > 0) sb.Append($"\nDurability {MathF.Round(clothes.DurabilityMax * 100):0}");
            if (clothes.damageResistance > 0) sb.Append($"\nArmour {MathF.Floor(clothes.damageResistance * 100 + 0.001f):0}%");
        }
        if (stats is FoodStats food)
        {
            int gains = 0;
            Gain(sb, ref gains, "Health", food.healingAmount);
            Gain(sb, ref gains, "Energy", food.energyAmount);
            Gain(sb, ref gains, "Food", food.fulnessAmount);
            Gain(sb, ref gains, "Water", food.waterAmount);
            Gain(sb, ref gains, "Warmth", food.warmAmount);
            Gain(sb, ref gains, "Oxygen", food.oxygenAmount);
        }
        int stack = Math.Max(1, stats.countInStack);
        if (stack == 1) sb.Append("\nOne to a cell");
        else sb.Append('\n').Append(cell.count).Append(" in this cell, stacks to ").Append(stack);
        return sb;
    }

    /// <summary>One gain of a food on its line ("Health +5   Food +10"); a zero is left out.</summary>
    private static void Gain(StringBuilder sb, ref int gains, string what, int v)
    {
        if (v == 0) return;
        sb.Append(gains++ == 0 ? "\n" : "   ").Append(what).Append(' ');
        if (v > 0) sb.Append('+');
        sb.Append(v);
    }

    /// <summary>The catalogue's name, or the kind's name split into words when the catalogue has none.</summary>
    public static string DisplayName(ItemStats stats)
    {
        if (!string.IsNullOrWhiteSpace(stats.itemName)) return stats.itemName;
        var name = EnumNames<ItemType>.NameOf(stats.type);
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]) ? char.ToLowerInvariant(name[i]) : name[i]);
        }
        return sb.ToString();
    }

    public static ItemTooltip Build()
    {
        var canvas = UiFactory.Canvas("TooltipCanvas", sortOrder: 60).Object;
        var card = UiFactory.Rect(canvas, CardName, new(0, 0), Vector2.Zero, new(460, 120), pivot: new(0, 1));
        var shadow = UiFactory.FillImage(card.Object, "Shadow", Color.Black.WithAlpha(0.4f));
        shadow.Sprite = Art.UiSprites.All["DarkPanel"];
        shadow.Type = ImageType.Sliced;
        shadow.Rect.Stretch(-4, -12, -10, 0);
        shadow.RaycastTarget = false;
        var back = UiFactory.FillImage(card.Object, "Back", Color.White);
        back.Sprite = Art.UiSprites.All["DarkPanel"];
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var text = UiFactory.Text(card.Object, "Text", "", 30, WindowLook.Ink, TextAnchor.UpperLeft);
        text.Rect.Stretch(22, 14, 18, 16);
        text.RaycastTarget = false;
        var tip = new SceneObject("ItemTooltipLogic").AddComponent(new ItemTooltip { card = card.Object, text = text });
        card.Object.SetActive(false);
        return tip;
    }
}
