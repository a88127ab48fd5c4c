using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// One equipment slot's picture: shows the icon of the piece worn there. Taking a piece off by
/// dragging and the slot's placeholder arrive with the equipment window.
/// </summary>
public class ArmoryItemSprite : Behaviour
{
    public UiImage? image;
    public Sprite? sprite;
    public ItemType Type = ItemType.None;

    public void UpdateSprites()
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }
}
