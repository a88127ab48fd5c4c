/*
 * Plays building from start to finish on the island: a piece is granted, the view is aimed, the
 * piece is taken in hand, the creator moves a preview, and Enter confirms it. Tests then compare
 * the built object with the preview, the backpack count and the saver's list. Refused spots are
 * tested by pressing Enter all the same and checking that placing goes on and the piece is not
 * spent. The last test builds a small camp, restarts the game and compares the pieces with a
 * snapshot taken before. Each test waits for the saved buildings to load before it places
 * anything.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Placing buildings on the real island, driven like a player, and finding them again after a restart.</summary>
public class BuildingScenarioTests
{
    [Fact]
    public void A_floor_follows_the_view_on_the_grid_and_stands_where_it_was_confirmed()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        // Two are granted so that the count of 1 after the build shows that exactly one was spent.
        play.Grant(ItemType.BFloor, 2);
        var spot = play.DrySpot();
        play.AimAt(spot);
        play.TakeInHand(ItemType.BFloor);
        var creator = play.Creator();
        Assert.True(creator.IsPlacing);
        Assert.Equal(buildMode.Normal, creator.buildMode);
        Assert.True(play.Rt.Input.CursorLocked || !Platform.UiSystem.Of(play.Rt).AnyWindowShown);

        play.Step(3);
        var first = creator.Transform.Position;
        var target = creator.target!.Position;
        // The grid step is twice fbGridSize. X and Z are each snapped from the target, while the
        // height follows the ground.
        float step = 2 * creator.fbGridSize;
        Assert.Equal(Creator.Snap(target.X, step), first.X, 3);
        Assert.Equal(Creator.Snap(target.Z, step), first.Z, 3);
        // resting on the ground at height slider 0
        Assert.InRange(first.Y - play.Terrain().SurfaceHeight(first.X, first.Z), -0.8f, 0.8f);
        Assert.True(creator.PreviewValid);
        Assert.True(creator.ConfirmShown);

        // a turn of the body to the right carries the preview along
        play.TestHost.Look(300, 0);
        play.Step(3);
        Assert.True(Vector3.Distance(first, creator.Transform.Position) > 2f, $"the preview stayed at {creator.Transform.Position}");
        play.TestHost.Scroll(2);
        play.Step(2);
        // This value of hSlide goes with a quarter turn: the built floor is checked for 90 degrees
        // below.
        Assert.Equal(7.5f, creator.hSlide);

        // Read before Enter, since confirming ends the placing and the creator need not stay where
        // it was.
        var at = creator.Transform.Position;
        play.Press(Key.Enter);
        play.Step(2);

        Assert.False(creator.IsPlacing);
        Assert.Equal(1, play.Count(ItemType.BFloor));
        var built = Assert.Single(play.Saver().builds);
        Assert.Equal(ItemType.BFloor, built.it);
        Assert.Equal(at, built.G_O!.Transform.Position);
        Assert.Equal(90f, MathUtil.Wrap360(built.G_O.Transform.EulerAngles.Y), 1);
        // One build leaves its mark in three more places: the game's events, the analytics file
        // and the state dump.
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Placed, "BFloor"));
        Assert.Contains("\"Build Created\"", File.ReadAllText(Path.Combine(play.Dir, "analytics.jsonl")));
        var dump = StateDump.Build(play.Rt);
        var entry = dump["buildings"]!.AsArray().Single()!;
        Assert.Equal("BFloor", entry["kind"]!.GetValue<string>());
        Assert.Equal(90f, entry["turn"]!.GetValue<float>());
        // The dump rounds positions to two decimals, so the expected value is rounded in the same
        // way before an exact comparison.
        Assert.Equal(MathF.Round(at.X, 2), entry["position"]![0]!.GetValue<float>());
        Assert.False(dump["placement"]!["active"]!.GetValue<bool>());
    }

    [Fact]
    public void A_wall_snaps_onto_a_floor_edge_and_leaving_the_edge_parks_it_below_the_world()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        play.Grant(ItemType.BFloor);
        play.Grant(ItemType.BWall);
        var floor = play.PlaceAt(ItemType.BFloor, play.DrySpot());
        // The middle of one edge, 1.5 m from the floor's centre at the height of its top. Going
        // through the floor's transform keeps it right wherever the floor stands and however it is
        // turned.
        var edge = floor.Transform.TransformPoint(new Vector3(0, PlaceableParts.FloorTop, -1.5f));

        // off any floor a wall cannot go: the confirm stays hidden and Enter builds nothing
        play.AimAt(edge + new Vector3(0, 0, 9));
        play.TakeInHand(ItemType.BWall);
        var creator = play.Creator();
        // Kept in a variable so that the wall itself can still be checked after the creator has
        // closed.
        var wall = creator.obj!;
        play.Step(3);
        Assert.False(creator.FloorBuild);
        Assert.False(creator.ConfirmShown);
        play.Press(Key.Enter);
        Assert.True(creator.IsPlacing);

        play.AimAt(edge);
        // Gives the snap up to one second and, if it does not come, reports where the preview was.
        play.RunUntil(() => creator.FloorBuild, 1f, () => $"preview at {creator.Transform.Position}, edge {edge}");
        // Once snapped, the wall takes its position from the snap place and no longer from the
        // grid.
        Assert.Equal(creator.Place!.Transform.Position, wall.Transform.Position);
        Assert.True(creator.ConfirmShown);

        // stepping back off the edge: the wall goes back to its parking place, not to the middle of the island
        play.AimAt(edge + new Vector3(0, 0, 9));
        play.RunUntil(() => !creator.FloorBuild, 1f);
        Assert.Equal(GameController.ParkedPosition, wall.Transform.Position);

        play.AimAt(edge);
        play.RunUntil(() => creator.FloorBuild, 1f);
        // Taken before Enter, because closing shuts the snap places and the creator may no longer
        // point to this one.
        var place = creator.Place!.Transform;
        play.Press(Key.Enter);
        play.Step(2);
        Assert.False(creator.IsPlacing);
        Assert.Equal(place.Position, wall.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are the same, so this allows only
        // a tiny difference in turn.
        Assert.True(Quaternion.Dot(place.Rotation, wall.Transform.Rotation) > 0.9999f);
        Assert.Equal(0, play.Count(ItemType.BWall));
        // after the close every snap place is shut again
        Assert.All(play.Rt.FindObjectsOfType<CreatorMeshPlace>(), p => Assert.False(p.Open));

        // a roof goes on top at walls' height, looking up at it
        play.Grant(ItemType.BRoof);
        play.AimAt(floor.Transform.Position, heading: 0, pitch: -25);
        play.TakeInHand(ItemType.BRoof);
        var roof = creator.obj!;
        play.RunUntil(() => creator.FloorBuild, 1f, () => $"preview at {creator.Transform.Position}, floor at {floor.Transform.Position}");
        play.Step(2);
        // the roof overhangs the wall below it, resting on its top without counting as in its way
        Assert.Null(creator.RefusalReason());
        play.Press(Key.Enter);
        play.Step(2);
        // The roof lies 3 m above the top of the floor, which is the height of a wall, and
        // straight over the floor's centre.
        Assert.Equal(floor.Transform.TransformPoint(new Vector3(0, PlaceableParts.FloorTop + 3f, 0)), roof.Transform.Position);
        Assert.Equal(new[] { ItemType.BFloor, ItemType.BWall, ItemType.BRoof }, play.Saver().builds.Select(b => b.it));

        // the edge that has its wall is taken: a second one there is in the way
        play.Grant(ItemType.BWallS);
        play.AimAt(edge);
        play.TakeInHand(ItemType.BWallS);
        // Both conditions are needed: the second wall does snap to the edge, and it is the overlap
        // with the first one that keeps the confirm hidden.
        play.RunUntil(() => creator.FloorBuild && creator.Overlaps > 0, 1f);
        Assert.False(creator.ConfirmShown);
    }

    [Fact]
    public void A_boat_is_red_over_land_even_on_Enter_and_goes_onto_open_water()
    {
        using var play = new PlayScene();
        play.HoldPieceOverDrySpot(ItemType.Boat);
        var creator = play.Creator();
        play.Step(5);
        Assert.False(creator.canbuild, $"boat preview at {creator.Transform.Position}");
        Assert.False(creator.PreviewValid);
        Assert.False(creator.ConfirmShown);
        // Enter goes past the hidden confirm button, so the refusal has to hold for the key as
        // well. The boat stays in hand and is not spent.
        play.Press(Key.Enter);
        play.Step(2);
        Assert.True(creator.IsPlacing);
        Assert.Equal(1, play.Count(ItemType.Boat));

        // the wet edge of the beach, a hand's depth of water over sand: the boat would sit on the bottom
        var (shallows, toShallows) = play.Water(-0.35f, -0.05f);
        play.AimAt(shallows, toShallows);
        play.Step(4);
        Assert.False(creator.canbuild, $"boat preview at {creator.Transform.Position}");

        var (water, heading) = play.OpenWater();
        play.AimAt(water, heading);
        play.RunUntil(() => creator.canbuild, 1f, () => $"boat preview at {creator.Transform.Position}");
        // On open water the height is the fixed draught and not the ground below, and the built
        // boat must keep it.
        Assert.Equal(Creator.BoatDraught, creator.Transform.Position.Y, 3);
        Assert.True(creator.PreviewValid);
        var boat = creator.obj!;
        play.Press(Key.Enter);
        play.Step(2);
        Assert.False(creator.IsPlacing);
        Assert.Equal(Creator.BoatDraught, boat.Transform.Position.Y, 3);
        Assert.Equal(0, play.Count(ItemType.Boat));
    }

    [Fact]
    public void Over_water_anything_but_the_boat_is_red_and_Enter_builds_nothing()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        play.Grant(ItemType.BFloor);
        var (water, heading) = play.OpenWater();
        play.AimAt(water, heading);
        play.TakeInHand(ItemType.BFloor);
        var creator = play.Creator();
        play.Step(3);
        Assert.False(creator.buildNow);
        Assert.False(creator.PreviewValid);
        play.Press(Key.Enter);
        play.Step(2);
        // Still placing, the floor still in the backpack and no building recorded: the refused
        // Enter changed nothing.
        Assert.True(creator.IsPlacing);
        Assert.Equal(1, play.Count(ItemType.BFloor));
        Assert.Empty(play.Saver().builds);
    }

    [Fact]
    public void After_a_restart_the_camp_stands_as_built_turned_as_it_was_the_fire_burning_and_the_box_full()
    {
        using var play = new PlayScene();
        play.WaitForBuildLoad();
        foreach (var kind in new[] { ItemType.BFloor, ItemType.BWall, ItemType.Campfire, ItemType.BBox, ItemType.BTorch, ItemType.BBed, ItemType.BTableW })
            play.Grant(kind);
        play.Grant(ItemType.Stone, 12);
        var spot = play.DrySpot();
        // The order of placing matters from here on, since the checks after the restart go by
        // index: 0 floor, 1 wall, 2 campfire, 3 box, 4 torch, 5 bed, 6 table.
        var floor = play.PlaceAt(ItemType.BFloor, spot);
        var edge = floor.Transform.TransformPoint(new Vector3(0, PlaceableParts.FloorTop, -1.5f));
        play.AimAt(edge);
        play.TakeInHand(ItemType.BWall);
        play.RunUntil(() => play.Creator().FloorBuild, 1f);
        play.Press(Key.Enter);
        play.Step(2);
        // the fire turned a quarter with the wheel, the others a little way off round the floor
        play.AimAt(spot + new Vector3(6, 0, 3));
        play.TakeInHand(ItemType.Campfire);
        play.TestHost.Scroll(2);
        play.Step(3);
        play.Press(Key.Enter);
        play.Step(2);
        var box = play.PlaceAt(ItemType.BBox, spot + new Vector3(-6, 0, 3));
        play.PlaceAt(ItemType.BTorch, spot + new Vector3(6, 0, -3));
        play.PlaceAt(ItemType.BBed, spot + new Vector3(-6, 0, -4.5f));
        play.PlaceAt(ItemType.BTableW, spot + new Vector3(0, 0, 7.5f));
        // ToList copies kinds, positions and turns now. Left unevaluated, the query would read the
        // list again after the restart and compare it with itself.
        var before = play.Saver().builds.Select(b => (b.it, b.G_O!.Transform.Position, b.G_O.Transform.Rotation)).ToList();
        Assert.Equal(7, before.Count);
        // Entry 2 is the campfire. Its quarter turn makes sure that the comparison after the
        // restart would notice a lost rotation.
        Assert.Equal(90f, MathUtil.Wrap360(MathUtil.ToEulerDegrees(before[2].Rotation).Y), 1);

        // stones go into the box through its context button and the box window
        play.StandAt(box.Transform.Position + new Vector3(1.4f, 1.2f, 0));
        // The box offers itself through the loot button once the player stands near it, and E acts
        // on that target.
        play.RunUntil(() => play.LootButton.Target != null, 1f);
        play.Press(Key.E);
        Assert.True(play.Windows.BoxOpen);
        // the stone is far down the backpack's list: scroll to its row as a player would
        UiSystem.Of(play.Rt).Layout();
        var scroll = play.Mirror.itemContainer!.GetComponentInParent<ScrollView>()!;
        // Whole-number division turns the cell's place in the list into its row, as the cells fill
        // the grid row by row.
        int row = play.Rt.FindObject("BoxBackpackCell_Stone")!.Transform.SiblingIndex / Driftwood.Game.Inventory.InventoryUi.BoxColumns;
        // The scroll position runs from 1 at the top to 0 at the bottom. The row's distance from
        // the top is divided by the scrollable height, so row 0 gives 1 and lower rows give less.
        scroll.VerticalNormalizedPosition = 1 - row * (Driftwood.Game.Inventory.InventoryUi.CellSize + Driftwood.Game.Inventory.InventoryUi.CellSpacing) / scroll.ScrollRange.Y;
        // One tap moves the whole stack: all 12 stones leave the backpack, and the box must still
        // hold them after the restart.
        play.Tap("BoxBackpackCell_Stone");
        play.Press(Key.E);
        Assert.False(play.Windows.BoxOpen);
        Assert.Equal(0, play.Count(ItemType.Stone));

        play.Restart();
        play.WaitForBuildLoad();

        var after = play.Saver().builds;
        // Kinds are compared in order first, so that the loop below pairs each piece with its own
        // snapshot.
        Assert.Equal(before.Select(b => b.it), after.Select(b => b.it));
        for (int i = 0; i < before.Count; i++)
        {
            var o = after[i].G_O!.Transform;
            Assert.True(Vector3.Distance(before[i].Position, o.Position) < 0.01f, $"{before[i].it} came back at {o.Position}, not {before[i].Position}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped before the comparison.
            Assert.True(MathF.Abs(Quaternion.Dot(before[i].Rotation, o.Rotation)) > 0.9999f, $"{before[i].it} came back turned otherwise");
        }
        var fire = after[2].G_O!;
        // The pattern is also false for a missing component, so this checks both that the fire
        // light is there and that it is running.
        Assert.True(fire.GetComponent<Driftwood.Game.Survival.FireLightScript>() is { IsActiveAndEnabled: true });
        Assert.True(fire.Transform.Find(PlaceableParts.FlameName)!.Object.ActiveSelf);
        Assert.NotNull(fire.GetComponentInChildren<CampfireZone>());
        var storage = PlaceableParts.StorageOf(after[3].G_O!)!;
        Assert.Equal(new[] { (ItemType.Stone, 12) }, storage.loot.Select(l => (l.item, l.minCount)));
        // The remaining pieces must work and not merely stand there: the torch has its flame lit,
        // the bed can be slept in and the table has its workbench volume switched on.
        Assert.True(after[4].G_O!.Transform.Find(PlaceableParts.FlameName)!.Object.ActiveSelf);
        Assert.NotNull(after[5].G_O!.GetComponent<Driftwood.Game.Survival.Sleeping>());
        Assert.True(after[6].G_O!.Transform.Find(PlaceableParts.WorkbenchVolumeName)!.Object.ActiveSelf);

        // by the fire the player is near a fire, and stepping away ends it
        play.StandAt(fire.Transform.Position + new Vector3(1.5f, 1.2f, 0));
        play.RunUntil(() => play.Gm.playerData!.nearFire, 1f);
        Assert.True(fire.GetComponentInChildren<CampfireZone>()!.playerInside);
        // Thirty metres away is well outside the fire's zone, and the flag has to clear by itself
        // within a second.
        play.StandAt(fire.Transform.Position + new Vector3(30f, 3f, 0));
        play.RunUntil(() => !play.Gm.playerData!.nearFire, 1f);
    }
}
