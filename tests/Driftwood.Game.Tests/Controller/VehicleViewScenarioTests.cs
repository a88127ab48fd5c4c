/*
 * Follows the held tool, the crosshair and the camera through one ride in the car. The same
 * objects are looked up once at the start and checked before boarding, in the seat and after
 * stepping out, so a change is the ride's doing. The mouse is pressed in the seat to show that
 * hiding the tool also stops its use.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Scenes;
using Driftwood.Game.Vehicles;
using Driftwood.Platform;
using Xunit;

namespace Driftwood.Game.Tests.Controller;

/// <summary>What the rider sees from the car's seat: the road ahead, nothing in hand and nothing aimed.</summary>
public sealed class VehicleViewScenarioTests
{
    [Fact]
    public void Riding_hides_the_held_tool_and_the_crosshair_and_the_tool_is_not_used_until_the_player_steps_out()
    {
        using var play = new PlayScene();
        var car = play.Rt.FindObjectsOfType<VehicleCar>().Single();
        var fps = play.Player.Object.GetComponent<FirstPersonController>()!;
        var held = fps.CameraTransform!.Find(WeaponSetup.ViewName)!.Object;
        var mark = play.Rt.FindObjectsOfType<Crosshair>().Single().mark!;
        var weapons = play.Gm.weaponController!;
        play.Rt.Input.CursorLocked = true;
        play.Run(1f);
        // Both have to be visible first, or their absence in the seat would prove nothing.
        Assert.True(held.ActiveInHierarchy);
        Assert.True(mark.ActiveSelf);

        // boarded with the head bowed: the rider looks level down the car
        fps.SetLook(fps.Transform.EulerAngles.Y, 40f);
        var side = car.Transform.Position + car.Transform.Right * -1.8f;
        side.Y = play.Terrain().SurfaceHeight(side.X, side.Z) + 1.05f;
        play.StandAt(side);
        play.Step(10);
        play.Press(Key.E);
        play.Step(2);
        Assert.True(car.inCar);
        Assert.False(held.ActiveInHierarchy);
        Assert.False(mark.ActiveSelf);
        // The 40 degrees of pitch set before boarding must be gone, not just hidden by the seat's
        // own turn.
        Assert.Equal(Quaternion.Identity, fps.CameraTransform.LocalRotation);
        play.TestHost.MouseDown();
        play.Step(10);
        Assert.False(weapons.isFire, "the tool swings from the seat");
        // Released before getting out, so that no held button reaches the tool once it is back in
        // hand.
        play.TestHost.MouseUp();

        play.Press(Key.E);
        play.Step(2);
        Assert.False(car.inCar);
        Assert.True(held.ActiveInHierarchy);
        Assert.True(mark.ActiveSelf);
    }
}
