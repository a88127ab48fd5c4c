using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// A development scene for looking at the inventory: the stand-in yard behind the play screen's panels, a
/// backpack packed with a spread of kinds from the shipped catalogue and their icons, the tools on the hot
/// panel, and a chest's worth of goods ready to open into the box window. Script commands open the windows:
/// <c>call InventoryWindows.OpenBackpack</c>, <c>call InventoryPreview.OpenSampleBox</c>.
/// </summary>
public static class InventoryPreviewScene
{
    public const string Name = "inventory";
    public const int BuildIndex = 12;

    public static void Register(GameRuntime rt) => rt.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(GameRuntime rt)
    {
        // the yard is the backdrop; without it the panels float over the sky alone
        rt.Scenes.Get(PlaceholderScenes.Yard)?.Build(rt);
        var content = GameContent.For(rt);
        var root = new SceneObject("InventoryPreview");
        content.AddCatalogue(root);
        InventoryUi.Build(backpackSize: 40);
        root.AddComponent<InventoryPreview>();
    }
}

/// <summary>Packs the preview's backpack on its first frame and opens a sample box on request.</summary>
public sealed class InventoryPreview : Behaviour
{
    private static readonly (ItemType kind, int count)[] Packed =
    {
        (ItemType.Axe, 1), (ItemType.PickAxe, 1), (ItemType.Knife, 1), (ItemType.Banana, 7),
        (ItemType.Wood, 137), (ItemType.Stone, 64), (ItemType.Leaf, 23), (ItemType.Rope, 12),
        (ItemType.Berries, 31), (ItemType.Meat, 2), (ItemType.SmallBag, 1), (ItemType.MagicCrystal, 2),
    };

    private static readonly (ItemType kind, int count)[] Chest =
    {
        (ItemType.Stone, 6), (ItemType.Banana, 3), (ItemType.Rope, 4), (ItemType.Sword, 1), (ItemType.MagicCrystal, 1),
    };

    protected override void OnStart()
    {
        var bp = InventoryBackpack.Instance;
        foreach (var (kind, count) in Packed) bp.UpdateItemCount(kind, count);
        var hot = InventoryHotPanel.Instance;
        foreach (var kind in new[] { ItemType.Axe, ItemType.PickAxe, ItemType.Knife, ItemType.Banana })
            hot.AddItem(bp.itemsDictionary[kind]);
    }

    /// <summary>Opens the sample goods into the box window in the order the game opens a chest.</summary>
    public void OpenSampleBox()
    {
        var box = BoxPack.Instance;
        box.maxSize = 10;
        InventoryBackpackBox.Instance.GatherAllitem();
        if (box.gridLayoutGroup != null) box.gridLayoutGroup.Enabled = true;
        box.UpdateItemCount(Chest.Select(c => c.kind).ToArray(), Chest.Select(c => c.count).ToArray());
        InventoryWindows.Instance?.OpenBox();
    }
}
