using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>When another window takes the focus, what a script holds stays held: only the real keyboard and mouse let go.</summary>
public class FocusLossTests
{
    [Fact]
    public void A_key_and_the_use_button_a_script_holds_stay_held_when_the_window_loses_focus()
    {
        using var host = new TestHost();
        var input = host.Rt.Input;
        using var window = new RaylibInput();
        // what the script's "key W down" and "fire down" do
        input.SetKey(Key.W, true);
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();

        window.FocusChanged(host.Rt, false);
        host.Step();

        Assert.True(input.GetKey(Key.W), "the scripted W is still held");
        Assert.True(input.GetMouseButton(MouseButton.Left), "the scripted use button is still held");
    }
}
