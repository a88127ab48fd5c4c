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

/// <summary>The gamepad's buttons follow the key bindings of their actions.</summary>
public class PadKeyTests
{
    [Fact]
    public void X_presses_the_key_the_context_action_is_bound_to_and_A_the_jump_key()
    {
        var bindings = new InputBindings();
        bindings.Set("Context", Key.F, Key.E);
        var keys = new bool[(int)Key.Count];
        RaylibInput.ReadPadKeys(keys, bindings, b => b is Raylib_cs.GamepadButton.RightFaceLeft or Raylib_cs.GamepadButton.RightFaceDown);
        Assert.True(keys[(int)Key.F], "X presses the rebound context key");
        Assert.False(keys[(int)Key.E], "the old key is not pressed");
        Assert.True(keys[(int)Key.Space], "A presses the jump key");
        Assert.False(keys[(int)Key.Tab], "Y is not held");
    }
}
