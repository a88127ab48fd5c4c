using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>A workbench the player builds works like the island's own: E at it opens its list, and it counts as a station.</summary>
public class BuiltWorkbenchTests
{
    [Theory]
    [InlineData(ItemType.BTableW, RecipeList.Tools)]
    [InlineData(ItemType.BTableS, RecipeList.Clothes)]
    public void A_built_bench_opens_the_crafting_window_on_its_list_and_counts_as_a_station(ItemType kind, RecipeList list)
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        play.Grant(kind);
        // away from the island's own benches, so only the built one can answer
        var spot = play.DrySpot();
        var built = play.PlaceAt(kind, spot);
        play.StandAt(built.Transform.Position + new Vector3(1.6f, 1.2f, 0));
        play.Step(5);
        Assert.True(play.Gm.playerController!.GetCraftingObject(kind) >= 0);
        play.Press(Key.E);

        var window = play.Rt.Instance<RecipesWindow>()!;
        Assert.True(window.IsOpen);
        Assert.Equal(list, window.ShownList);
    }
}
