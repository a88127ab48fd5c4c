using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// A workbench's volume: its context button opens the crafting window on the bench's list with the game
/// paused; walking out of the volume forgets the list, so the window opens on the last list chosen again.
/// </summary>
public class CraftArea : Behaviour
{
    public RecipeList recList = RecipeList.Tools;

    public void Activate()
    {
        var gm = Object.Runtime.Instance<GameController>();
        if (gm?.playerData != null) gm.playerData.recList = recList;
        var window = RecipesWindow.Instance;
        if (window == null)
        {
            Log.Error($"{Name}: the scene has no crafting window to open");
            return;
        }
        window.OpenPaused();
        gm?.playingPanel?.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other != null && other.Object.Tag == "Player") Deactivate();
    }

    public void Deactivate()
    {
        var data = Object.Runtime.Instance<GameController>()?.playerData;
        if (data != null) data.recList = RecipeList.None;
    }
}
