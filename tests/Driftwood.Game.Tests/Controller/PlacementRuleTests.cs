/*
 * Checks the placement tool at two levels. Three theories call Creator's static functions with
 * plain numbers, so grid, turn and height are tested without a scene. The other tests start a
 * PlayScene, put a piece in hand, step some frames so that the preview and its overlaps catch up,
 * and then confirm or cancel by key, mouse or a direct CreateObj call. The outcome is read from
 * state that has to agree: whether placing goes on, which builds the saver lists and how many
 * units the backpack still holds.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The placement tool's arithmetic and the rules a confirm obeys, whichever way it comes.</summary>
public class PlacementRuleTests
{
    /// <summary>
    /// The coordinate is divided by the step, rounded and multiplied back: 3 / 2 = 1.5 goes to 2
    /// and gives 4, and 5 / 2 = 2.5 also goes to 2 and gives 4. Rounding halves away from zero
    /// would pass the first case but fail those for 1, 5 and 0.75.
    /// </summary>
    [Theory]
    // grid size 1: a step of 2, halves going to the even neighbour
    [InlineData(3f, 1f, 4f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(5f, 1f, 4f)]
    [InlineData(7f, 1f, 8f)]
    [InlineData(-3f, 1f, -4f)]
    [InlineData(2.9f, 1f, 2f)]
    // the island's grid: 1.5 m, half a floor tile
    [InlineData(2.25f, 0.75f, 3f)]
    [InlineData(0.75f, 0.75f, 0f)]
    [InlineData(-10.1f, 0.75f, -10.5f)]
    public void The_grid_rounds_to_the_nearest_step_halves_to_even(float c, float gridSize, float expected) =>
        Assert.Equal(expected, Creator.Snap(c, 2 * gridSize), 4);

    /// <summary>
    /// The yaw is not wrapped: a slider at 30 gives 30 × 12 = 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(7.5f, 0f, 90f)]
    [InlineData(7.5f, 15f, 105f)]
    [InlineData(30f, 0f, 360f)]
    public void The_turn_slider_turns_12_degrees_a_unit_plus_the_offset(float hSlide, float offsetY, float yaw) =>
        Assert.Equal(yaw, Creator.Turn(hSlide, new Vector3(0, offsetY, 0)).Y, 3);

    /// <summary>
    /// The height is ground + 1.6 − 0.2 × slider, so 8 units bring the piece down level with the
    /// ground and −8 lift it to 10 + 1.6 + 1.6 = 13.2.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 11.6f)]
    [InlineData(10f, 3f, 11.0f)]
    [InlineData(10f, 8f, 10.0f)]
    [InlineData(10f, -8f, 13.2f)]
    public void The_height_slider_lowers_a_fifth_of_a_metre_a_unit_from_1_6_above_the_ground(float ground, float vSlide, float height) =>
        Assert.Equal(height, Creator.HeightOver(ground, vSlide), 3);

    [Theory]
    // the point ahead at or below the sea's level
    [InlineData(-2f)]
    [InlineData(0f)]
    public void A_boat_aimed_at_or_below_the_sea_sits_just_under_its_surface_over_water_and_on_the_sand_over_a_beach(float targetHeight)
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        play.Grant(ItemType.Boat);
        var (water, heading) = play.OpenWater();
        play.AimAt(water, heading);
        play.TakeInHand(ItemType.Boat);
        var creator = play.Creator();
        var ahead = creator.target!.Position;
        // Only the height of the aim is overwritten. X and Z stay where AimAt put them, so the
        // point is still over open water and both heights must end at the same draught.
        creator.target.Position = new Vector3(ahead.X, targetHeight, ahead.Z);
        play.Step(3);
        Assert.Equal(Creator.BoatDraught, creator.Transform.Position.Y, 4);
        Assert.True(creator.PreviewValid);

        // the same aim over the beach: the boat rests on the sand, red, rather than sinking into it
        play.AimAt(play.DrySpot());
        // AimAt has moved the target, so its position is read again; the earlier X and Z would
        // carry the aim back over the water.
        ahead = creator.target.Position;
        creator.target.Position = new Vector3(ahead.X, targetHeight, ahead.Z);
        play.Step(3);
        var p = creator.Transform.Position;
        Assert.Equal(play.Terrain().SurfaceHeight(p.X, p.Z), p.Y, 1);
        Assert.False(creator.PreviewValid);
    }

    [Fact]
    public void A_piece_whose_unit_left_the_backpack_meanwhile_is_not_built()
    {
        using var play = new PlayScene();
        play.HoldPieceOverDrySpot(ItemType.BFloor);
        var creator = play.Creator();
        var piece = creator.obj!;
        play.Step(3);
        // The confirm is on offer before the unit goes, which shows that the spot itself is fine
        // and that the refusal below comes from the missing unit.
        Assert.True(creator.ConfirmShown);
        // the floor was used up elsewhere (eaten by a recipe, say) while its preview was up
        play.Gm.ConsumeItem(ItemType.BFloor);
        play.Press(Key.Enter);
        play.Step(1);

        // Without a unit there is nothing left to place, so the refused confirm also ends the
        // placing and destroys the preview piece.
        Assert.False(creator.IsPlacing);
        Assert.False(piece.IsAlive);
        Assert.Empty(play.Saver().builds);
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("No BFloor left", StringComparison.Ordinal));
    }

    [Fact]
    public void Enter_over_a_building_in_the_way_builds_nothing()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        play.Grant(ItemType.BBed, 2);
        var first = play.PlaceAt(ItemType.BBed, play.DrySpot());
        // half a bed's length further on: the two would overlap
        play.AimAt(first.Transform.Position + new Vector3(0, 0, 1.5f));
        play.TakeInHand(ItemType.BBed);
        var creator = play.Creator();
        // Overlaps is only filled in as frames run, so the test waits for it; Enter pressed
        // earlier could confirm before the first bed is noticed.
        play.RunUntil(() => creator.Overlaps > 0, 1f, () => $"preview at {creator.Transform.Position}, first at {first.Transform.Position}");
        Assert.False(creator.PreviewValid);
        Assert.False(creator.ConfirmShown);
        play.Press(Key.Enter);
        play.Step(1);
        // A blocked spot, unlike a missing unit, leaves the piece in hand so it can be moved. Of
        // the two beds granted one stands and one is still held.
        Assert.True(creator.IsPlacing);
        Assert.Single(play.Saver().builds);
        Assert.Equal(1, play.Count(ItemType.BBed));
    }

    [Fact]
    public void The_duplicate_check_passes_over_the_piece_itself_and_finds_a_building_standing_after_it()
    {
        using var play = new PlayScene();
        play.HoldPieceOverDrySpot(ItemType.BFloor);
        var creator = play.Creator();
        play.Step(3);
        // a floor appears on the very spot after the piece in hand was made, before the overlap box has seen it
        var other = SceneObject.Instantiate(play.Items.GetStats(ItemType.BFloor).objectTemplate!, creator.Transform.Position, creator.Transform.Rotation);
        PlaceableParts.Equip(other, ItemType.BFloor);
        // Called directly with no frame in between, so the overlap count cannot be what refuses;
        // the search made at the confirm has to find the other floor.
        creator.CreateObj();

        Assert.True(creator.IsPlacing);
        Assert.Equal(1, play.Count(ItemType.BFloor));
        Assert.Empty(play.Saver().builds);
    }

    [Fact]
    public void Cancelling_with_Esc_drops_the_piece_keeps_the_unit_and_does_not_pause()
    {
        using var play = new PlayScene();
        play.HoldPieceOverDrySpot(ItemType.BTorch);
        var creator = play.Creator();
        var piece = creator.obj!;
        play.Step(2);
        play.Press(Key.Escape);
        play.Step(1);

        Assert.False(creator.IsPlacing);
        Assert.False(piece.IsAlive);
        // The unit is taken when the piece is built, not when it is taken in hand, so a cancel has
        // nothing to give back.
        Assert.Equal(1, play.Count(ItemType.BTorch));
        Assert.False(play.Rt.Instance<PauseMenu>()!.IsOpen);
        Assert.False(creator.ConfirmShown);
        Assert.False(creator.hint!.ActiveSelf);
    }

    /// <summary>
    /// The same button builds and swings, so a press used up by the placement must not reach the
    /// weapon as well.
    /// </summary>
    [Fact]
    public void A_left_click_builds_without_also_swinging_the_tool_in_hand()
    {
        using var play = new PlayScene();
        play.HoldPieceOverDrySpot(ItemType.BTorch);
        play.Step(3);
        play.TestHost.MouseDown();
        play.Step(3);
        play.TestHost.MouseUp();
        play.Step(1);

        Assert.Single(play.Saver().builds);
        Assert.False(play.Gm.weaponController!.isFire);
    }
}
