using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>What the window library reports of a key between two frames reaches the game without a lost press.</summary>
public class KeyEdgesTests
{
    [Theory]
    // held before, held now, presses in between → the frame's down, up, held
    [InlineData(false, true, 0, true, false, true)]    // pressed and still down
    [InlineData(true, false, 0, false, true, false)]   // let go
    [InlineData(true, true, 0, false, false, true)]    // still held: no new press
    [InlineData(false, false, 1, true, true, true)]    // a tap shorter than a frame
    [InlineData(true, true, 1, true, true, true)]      // let go and pressed again between two frames
    [InlineData(true, false, 1, true, true, true)]     // let go, tapped again, let go
    [InlineData(false, true, 1, true, false, true)]    // one press, still down
    public void Every_press_between_two_frames_reaches_the_game(bool wasHeld, bool heldNow, int presses, bool down, bool up, bool held)
    {
        using var host = new TestHost();
        var input = host.Rt.Input;
        KeyEdges.Apply(input, Key.F12, false, wasHeld, 0);
        host.Step();
        KeyEdges.Apply(input, Key.F12, wasHeld, heldNow, presses);
        host.Step();
        Assert.Equal((down, up, held), (input.GetKeyDown(Key.F12), input.GetKeyUp(Key.F12), input.GetKey(Key.F12)));
    }
}

/// <summary>The gamepad's buttons are keys of their own, bound to actions like any key.</summary>
public class PadKeyTests
{
    [Fact]
    public void X_and_A_hold_their_pad_keys_and_the_default_bindings_act_on_them()
    {
        var keys = new bool[(int)Key.Count];
        RaylibInput.ReadPadKeys(keys, b => b is Raylib_cs.GamepadButton.RightFaceLeft or Raylib_cs.GamepadButton.RightFaceDown);
        Assert.True(keys[(int)Key.PadX]);
        Assert.True(keys[(int)Key.PadA]);
        Assert.False(keys[(int)Key.PadY], "Y is not held");
        var bindings = new InputBindings();
        Assert.Contains(Key.PadX, bindings.Get("Context"));
        Assert.Contains(Key.PadA, bindings.Get("Jump"));
    }
}
