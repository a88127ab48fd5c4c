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
        Assert.Equal(7.5f, creator.hSlide);

        var at = creator.Transform.Position;
        play.Press(Key.Enter);
        play.Step(2);

        Assert.False(creator.IsPlacing);
        Assert.Equal(1, play.Count(ItemType.BFloor));
        var built = Assert.Single(play.Saver().builds);
        Assert.Equal(ItemType.BFloor, built.it);
        Assert.Equal(at, built.G_O!.Transform.Position);
        Assert.Equal(90f, MathUtil.Wrap360(built.G_O.Transform.EulerAngles.Y), 1);
        Assert.Equal(1, GameEvents.For(play.Rt).Count(GameEventKind.Placed, "BFloor"));
    }
}
