/*
 * Drives buttons, a joystick and a slider through UiHarness with simulated pointer moves and
 * presses, then checks what the controls and the world's input report. Window coordinates given to
 * the harness have y pointing down, while anchors, offsets and ScreenCenter have y pointing up on
 * a 1080-high screen, so a value is converted by taking it from 1080. The pointer helpers run a
 * frame themselves, so a result can be checked right after the call.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class ControlTests
{
    /// <summary>The world's use button as game code reads it.</summary>
    private sealed class WorldUse : Behaviour
    {
        public int Uses;
        protected internal override void OnUpdate() { if (Input.GetWorldButtonDown()) Uses++; }
    }

    [Fact]
    public void A_click_on_a_button_over_the_world_does_not_reach_the_world()
    {
        using var h = new UiHarness();
        var world = new SceneObject("Player").AddComponent<WorldUse>();
        int clicks = 0;
        // Anchor (1, 0) is the bottom right corner: the right edge is 1920 - 50 = 1870 and the
        // bottom edge is at window y 1080 - 50 = 1030.
        var b = UiFactory.Button(h.Root, "ButtonCraft", "Craft", new(1, 0), new(-50, 50), new(200, 100), Color.Gray, Color.Black);
        b.OnClick.Add(() => clicks++);
        // button spans window x 1670..1870, y 930..1030

        h.Click(1770, 980);
        Assert.Equal((1, 0), (clicks, world.Uses));
        h.Click(600, 500);
        Assert.Equal((1, 1), (clicks, world.Uses));

        // a press that starts on the world stays the world's even when it moves over the button
        h.MoveTo(600, 500); h.Press(); h.MoveTo(1770, 980); h.Release();
        // The press at (600, 500) decides the owner: the world gains one use, and the release over
        // the button gives no click.
        Assert.Equal((1, 2), (clicks, world.Uses));

        // while the cursor is captured for looking around, the pointer is the world's wherever it is
        h.Runtime.Input.CursorLocked = true;
        h.Click(1770, 980);
        Assert.Equal((1, 3), (clicks, world.Uses));
        Assert.False(h.Runtime.Input.PointerOverUi);
    }

    [Fact]
    public void Button_handlers_can_be_added_and_removed_and_a_switched_off_button_does_nothing()
    {
        using var h = new UiHarness();
        var log = new List<string>();
        var b = UiFactory.Button(h.Root, "B", "B", new(0.5f), Vector2.Zero, new(200, 100), Color.Gray, Color.Black);
        // Kept in a variable because Remove needs the same delegate; a second, identical lambda
        // would not compare equal.
        Action first = () => log.Add("first");
        b.OnClick.Add(first);
        b.OnClick.Add(() => log.Add("second"));
        b.OnPress.Add(() => log.Add("press"));
        h.Click(960, 540);
        b.OnClick.Remove(first);
        h.Click(960, 540);
        b.Interactable = false;
        h.Click(960, 540);
        Assert.Equal(new[] { "press", "first", "second", "press", "second" }, log);

        // The button itself is enabled again, so the group alone must block the fourth click; the
        // log stays at 3 + 2 = 5 entries.
        b.Interactable = true;
        b.Object.AddComponent<CanvasGroup>().Interactable = false;
        h.Click(960, 540);
        Assert.Equal(5, log.Count);
        Assert.Equal(b.DisabledColor, b.TargetGraphic!.StateTint);
    }

    [Fact]
    public void The_joystick_follows_the_drag_and_returns_to_zero_when_released()
    {
        using var h = new UiHarness();
        var area = UiFactory.Image(h.Root, "JoystickArea", Color.Gray, new(0, 0), new(100, 100), new(300, 300), null);
        area.Rect.Pivot = new(0, 0);
        var knob = UiFactory.Image(area.Object, "Knob", Color.White, new(0.5f), Vector2.Zero, new(100, 100)).Rect;
        knob.Object.GetComponent<UiImage>()!.RaycastTarget = false;
        var stick = area.Object.AddComponent<Joystick>();
        stick.Knob = knob;
        // area centre at window (250, 830), radius 150
        h.MoveTo(250, 830);
        h.Press();
        Assert.Equal(0, h.Runtime.Input.GetAxis("Horizontal"), 3);
        h.MoveTo(325, 830);
        // 75 pixels right of the centre over a radius of 150 gives 0.5.
        Assert.Equal(0.5f, h.Runtime.Input.GetAxis("Horizontal"), 3);
        h.MoveTo(250, 500); // far above the area: clamped to the rim
        Assert.Equal(1f, h.Runtime.Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, h.Runtime.Input.GetAxis("Horizontal"), 3);
        h.Ui.Layout();
        // ScreenCenter has y up: the area's centre is at 1080 - 830 = 250, and the knob stops 150
        // above it although the pointer went 330.
        Assert.Equal(new Vector2(250, 1080 - 830 + 150), knob.ScreenCenter);

        h.Release();
        Assert.Equal((0f, 0f), (h.Runtime.Input.GetAxis("Horizontal"), h.Runtime.Input.GetAxis("Vertical")));
        h.Ui.Layout();
        Assert.Equal(new Vector2(250, 250), knob.ScreenCenter);
        Assert.False(h.Runtime.Input.GetWorldButton());
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed_and_dragged()
    {
        using var h = new UiHarness();
        var bg = UiFactory.Image(h.Root, "Slider", Color.Gray, new(0, 1), new(100, -100), new(400, 40));
        bg.Rect.Pivot = new(0, 1);
        var fill = UiFactory.Image(bg.Object, "Fill", Color.Green, new(0), Vector2.Zero, Vector2.Zero);
        fill.RaycastTarget = false;
        var slider = bg.Object.AddComponent<UiSlider>();
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        slider.FillRect = fill.Rect;
        var seen = new List<float>();
        slider.OnValueChanged.Add(seen.Add);
        // slider spans window x 100..500, y 100..140
        h.MoveTo(220, 120); h.Press();
        // (220 - 100) / 400 is 0.3 of the way, which is 3 in the range 0 to 10.
        Assert.Equal(3, slider.Value);
        // 460 gives 0.9, so 9; 900 lies past the right end and is held at 10.
        h.MoveTo(460, 120); h.MoveTo(900, 120); h.Release();
        Assert.Equal(10, slider.Value);
        h.Ui.Layout();
        Assert.Equal(400, fill.Rect.ScreenRect.Width, 2);
        Assert.Equal(new[] { 3f, 9f, 10f }, seen);
    }
}
