using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Combat;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Windows;

/// <summary>How the windows of play are laid out on the screen, read off the interface tree after a layout.</summary>
public class FinishedLookTests
{
    private static RectF Screen(GameRuntime rt, string name) => UiRect.Of(rt.FindObject(name)!).ScreenRect;

    [Theory]
    [InlineData(PauseMenu.NewGameQuestion)]
    [InlineData("Start a new game? Everything you have will be lost: the backpack, the buildings, the skills and the map you uncovered. The island grows back as it was on the first day, and the chests fill again.")]
    public void The_question_stands_above_its_buttons_which_sit_on_the_bottom_margin(string question)
    {
        using var play = new PlayScene();
        play.Press(Key.Escape);
        play.Tap("ButtonStartAgain");
        Assert.True(ModalWindow.Instance.IsOpen);
        ModalWindow.Instance.warningText!.Text = question;
        var ui = UiSystem.Of(play.Rt);
        ui.Layout();
        ui.BuildDrawList();

        var frame = Screen(play.Rt, "ModalFrame");
        var yes = Screen(play.Rt, ModalWindow.YesName);
        var no = Screen(play.Rt, ModalWindow.NoName);
        var text = ModalWindow.Instance.warningText;
        var area = text.Rect.ScreenRect;

        // one row of answers on the bottom margin, as far from the lower edge as the question is from the top
        Assert.Equal(yes.Y, no.Y, 1);
        float below = yes.Y - frame.Y, above = frame.YMax - area.YMax;
        Assert.True(below > 0 && below < frame.Height * 0.15f, $"the buttons stand {below:0} px over the lower edge of a {frame.Height:0} px panel");
        Assert.Equal(above, below, 1);
        Assert.Equal(frame.Center.X - yes.Center.X, no.Center.X - frame.Center.X, 1);
        // the question's area ends above the buttons, and the wrapped, fitted text stays inside it
        Assert.True(area.Y > yes.YMax, $"the question's area {area} runs onto the buttons {yes}");
        float size = text.ShownFontSize, line = ui.FontMetrics.LineHeight(size);
        float height = line + (text.LineCount - 1) * line * text.LineSpacing;
        Assert.True(height <= text.Rect.Height + 0.01f, $"{text.LineCount} lines at {size} are {height:0} high in {text.Rect.Height:0}");
        Assert.True(size >= text.MinSize);
    }

    /// <summary>Every cell of the grid lies wholly inside the scroll view's viewport or wholly outside it.</summary>
    private static void NoRowCut(GameRuntime rt, ScrollView view, string when)
    {
        UiSystem.Of(rt).Layout();
        var port = view.Viewport!.ScreenRect;
        foreach (var cell in view.Content!.Transform.Children.Where(c => c.Object.ActiveSelf))
        {
            var r = UiRect.Of(cell.Object).ScreenRect;
            bool inside = r.Y >= port.Y - 0.5f && r.YMax <= port.YMax + 0.5f;
            bool outside = r.YMax <= port.Y + 0.5f || r.Y >= port.YMax - 0.5f;
            Assert.True(inside || outside, $"{when}: {cell.Object.Name} {r} is cut by the viewport {port}");
        }
    }

    /// <summary>Wheels the view down a notch at a time, as a player does, to its end; no row is cut where it stops.</summary>
    private static string WheelToTheEnd(PlayScene play, ScrollView view)
    {
        var ui = UiSystem.Of(play.Rt);
        var port = view.Viewport!.ScreenRect;
        play.Rt.Input.MousePosition = new(port.Center.X, ui.ScreenSize.Y - port.Center.Y);
        NoRowCut(play.Rt, view, $"{view.Name} at rest");
        for (int notch = 1; notch < 40 && view.Offset.Y < view.ScrollRange.Y; notch++)
        {
            play.Rt.Input.AddScroll(-1);
            play.Step();
            NoRowCut(play.Rt, view, $"{view.Name} after {notch} notches");
        }
        Assert.Equal(view.ScrollRange.Y, view.Offset.Y, 0.5f);
        // the last cell is reached, whole
        var last = view.Content!.Transform.Children.Last(c => c.Object.ActiveSelf);
        var r = UiRect.Of(last.Object).ScreenRect;
        Assert.True(r.Y >= port.Y - 0.5f && r.YMax <= port.YMax + 0.5f, $"{last.Object.Name} {r} shows whole at the end");
        return last.Object.Name;
    }

    private static ScrollView View(PlayScene play, string name) => play.Rt.FindObject(name)!.GetComponent<ScrollView>()!;

    [Fact]
    public void The_backpack_window_shows_whole_rows_at_rest_and_its_wheel_reaches_the_last_cell()
    {
        using var play = new PlayScene();
        play.Gm.LootTheItem(ItemType.Wood, 30, hidden: true);
        play.Press(Key.Tab);
        Assert.True(play.Windows.BackpackOpen);
        var view = View(play, "BackpackScroll");
        UiSystem.Of(play.Rt).Layout();
        Assert.True(view.ScrollRange.Y > 0, "the first-run backpack holds more rows than its window shows");
        var last = WheelToTheEnd(play, view);
        Assert.True(UiSystem.Of(play.Rt).Tap(last, out var reason), reason);
    }

    [Fact]
    public void The_box_window_shows_whole_rows_in_both_panels_and_the_backpack_side_scrolls_to_its_end()
    {
        using var play = new PlayScene();
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out _));
        play.Step(3);
        play.Press(Key.E);
        Assert.True(play.Windows.BoxOpen);
        NoRowCut(play.Rt, View(play, "BoxScroll"), "the chest's side");
        WheelToTheEnd(play, View(play, "BoxBackpackScroll"));
    }

    private static void LookAt(PlayScene play, Vector3 point)
    {
        var eye = Camera.MainOf(play.Rt)!.Transform.Position;
        var look = point - eye;
        float yaw = MathF.Atan2(-look.X, -look.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(yaw, pitch);
        play.Step();
        UiSystem.Of(play.Rt).Layout(); // headless nothing draws, so lay the screen out as a drawn frame would
        play.Step();
    }

    [Fact]
    public void The_context_button_is_a_rounded_button_with_its_key_on_a_cap_and_lights_under_the_crosshair()
    {
        using var play = new PlayScene();
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out var chest));
        play.Step(3);
        var button = play.LootButton.button!;
        Assert.True(button.Object.ActiveSelf);
        var face = (UiImage)button.TargetGraphic!;
        Assert.Equal(ImageType.Sliced, face.Type);
        Assert.NotNull(face.Sprite);
        var cap = button.Transform.Find(ContextButton.KeyCapName)!.Object;
        var key = cap.Transform.Find(ContextButton.KeyCapTextName)!.Object.GetComponent<UiText>()!;
        Assert.Equal("E", key.Text);

        // the key cap stands inside the button, right of the word and clear of it
        UiSystem.Of(play.Rt).Layout();
        var whole = UiRect.Of(button.Object).ScreenRect;
        var capRect = UiRect.Of(cap).ScreenRect;
        var word = UiRect.Of(button.Transform.Find("Text")!.Object).ScreenRect;
        Assert.True(capRect.X > whole.X && capRect.XMax < whole.XMax && capRect.Y > whole.Y && capRect.YMax < whole.YMax, $"the cap {capRect} in {whole}");
        Assert.True(word.XMax <= capRect.X, $"the word {word} ends left of the cap {capRect}");

        // a new binding shows on the cap
        play.Rt.Input.Bindings.Set(ContextButton.ContextAction, Key.F);
        play.Step();
        Assert.Equal("F", key.Text);

        // under the crosshair it lights; aimed away (the button still up) it rests darker
        LookAt(play, chest!.Transform.Position + new Vector3(0, 1.1f, 0));
        Assert.Equal(WindowLook.ButtonLit, button.NormalColor);
        LookAt(play, chest.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.True(button.Object.ActiveSelf);
        Assert.Equal(WindowLook.ButtonRest, button.NormalColor);
    }
}
