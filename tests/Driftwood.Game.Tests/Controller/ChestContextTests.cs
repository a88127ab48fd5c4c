/*
 * Opens chests through the shared loot button on the real island, each test in its own PlayScene.
 * A test finds the landing chest by name, lets the script walk the player up until the button
 * targets it, then opens it by key, tap or mouse click and reads back the window, the button and
 * the chest. The walk must come before any input, because the button acts on its current target.
 * Frames are stepped between an action and the checks on it, since the game answers input while
 * stepping.
 */
using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>Chests on the island opened from their context buttons, driven like a player.</summary>
public class ChestContextTests
{
    private const string Landing = "Chest on the landing beach";

    /// <summary>
    /// Single throws when no chest or more than one bears the name, so a test cannot carry on with
    /// the wrong chest.
    /// </summary>
    private static Chest Landed(PlayScene play) => play.Rt.FindObjectsOfType<Chest>().Single(c => c.Name == Landing);

    private static ContextButton Context(PlayScene play) => ContextButton.For(play.LootButton.button!);

    /// <summary>
    /// FaceNearest picks the nearest object with the loot tag, so this works only for the chest
    /// closest to the player; the Same check catches any other. The steps give the button time to
    /// take its target.
    /// </summary>
    private static void WalkUpTo(PlayScene play, Chest chest)
    {
        Assert.True(IslandAutomation.FaceNearest(play.Rt, play.Player.Object, LootItem.LootTag, out var target));
        Assert.Same(chest.Object, target);
        play.Step(3);
    }

    [Fact]
    public void A_chest_whose_draw_came_up_empty_opens_on_its_empty_panel_and_vanishes_after_closing()
    {
        using var play = new PlayScene();
        var chest = Landed(play);
        chest.loot.Clear(); // what a Map chest's draw gives about four times in ten

        WalkUpTo(play, chest);
        Assert.Same(chest, play.LootButton.Target);
        Assert.True(play.LootButton.button!.Object.ActiveSelf);
        // the word, and the context key on its key cap beside it
        Assert.Equal("Open", play.LootButton.button.Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text);
        Assert.Equal("E", play.LootButton.button.Object.Transform.Find(ContextButton.KeyCapName)!.Find(ContextButton.KeyCapTextName)!.Object.GetComponent<UiText>()!.Text);

        play.Press(Key.E);
        Assert.True(play.Windows.BoxOpen);
        Assert.Empty(play.Box.itemsDictionary);
        Assert.False(play.LootButton.button.Object.ActiveSelf); // the window covers the play screen

        play.Press(Key.E); // the same key closes it
        Assert.False(play.Windows.BoxOpen);
        Assert.True(chest.IsDisappearing);
        Assert.False(play.LootButton.button.Object.ActiveSelf);
        // Closing the empty chest gives up the target and the button's claim at once, though the
        // object lives on while it disappears. A claim count of 0 shows the button is released,
        // not just covered by a window.
        Assert.Null(play.LootButton.Target);
        Assert.Equal(0, Context(play).ClaimCount);

        // 1.6 s outlasts the disappearance, after which the context key must find nothing to open.
        play.Run(1.6f);
        Assert.False(chest.Object.IsAlive);
        play.Press(Key.E);
        Assert.False(play.Windows.BoxOpen);
    }

    [Fact]
    public void A_click_on_the_context_button_opens_the_chest_and_the_button_follows_it_on_the_screen()
    {
        using var play = new PlayScene();
        var chest = Landed(play);
        WalkUpTo(play, chest);
        play.Step();

        var cam = Camera.MainOf(play.Rt)!;
        var size = UiSystem.Of(play.Rt).ScreenSize;
        // The button belongs over a point 1.1 m above the chest's position. Projecting that point
        // gives the expected place, compared below at zero decimals, so to the whole pixel.
        var over = cam.WorldToScreen(chest.Transform.Position + new Vector3(0, 1.1f, 0), size);
        var at = play.LootButton.button!.Transform.Position;
        Assert.Equal(over.X, at.X, 0);
        Assert.Equal(over.Y, at.Y, 0);

        play.Tap(GameplayLayer.LootButtonName);
        Assert.True(play.Windows.BoxOpen);
        Assert.Same(chest, play.LootButton.Opened);
    }

    /// <summary>
    /// Turns the player so that the camera looks at a point. Yaw 0 looks along -Z, hence both minus
    /// signs: a point towards +X gives -90. Pitch is positive downwards: a point 1 m below the eye
    /// and 1 m away gives 45.
    /// </summary>
    private static void LookAt(PlayScene play, Vector3 point)
    {
        var eye = Camera.MainOf(play.Rt)!.Transform.Position;
        var look = point - eye;
        float yaw = MathF.Atan2(-look.X, -look.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
        play.Player.Object.GetComponent<FirstPersonController>()!.SetLook(yaw, pitch);
        play.Step(2);
    }

    /// <summary>
    /// Press and release fall on separate frames, so the game sees both changes and the next click
    /// starts from a released button.
    /// </summary>
    private static void ClickMouse(PlayScene play)
    {
        play.Rt.Input.SetMouseButton(MouseButton.Left, true);
        play.Step();
        play.Rt.Input.SetMouseButton(MouseButton.Left, false);
        play.Step();
    }

    [Fact]
    public void With_the_cursor_captured_a_click_with_the_crosshair_on_the_button_opens_the_chest_and_one_elsewhere_does_not()
    {
        using var play = new PlayScene();
        var chest = Landed(play);
        WalkUpTo(play, chest);
        Assert.True(play.Rt.Input.CursorLocked);

        ClickMouse(play); // the crosshair on the chest's side, below the button
        Assert.False(play.Windows.BoxOpen);

        // This is the height the button is drawn at, so looking there brings it under the
        // crosshair.
        LookAt(play, chest.Transform.Position + new Vector3(0, 1.1f, 0));
        Assert.True(play.LootButton.button!.Object.ActiveSelf);
        ClickMouse(play);
        Assert.True(play.Windows.BoxOpen);
        Assert.Same(chest, play.LootButton.Opened);
    }

    [Fact]
    public void A_second_close_of_a_box_no_longer_open_writes_nothing_and_leaves_the_chest_alone()
    {
        using var play = new PlayScene();
        var chest = Landed(play);
        WalkUpTo(play, chest);
        play.Press(Key.E);
        var first = chest.loot[0].item;
        play.Tap("BoxCell_" + EnumNames<ItemType>.NameOf(first));
        play.Tap(InventoryUi.BoxCloseName);
        Assert.NotEmpty(play.Journal.VisibleLines());
        // Both lists are copied after the first close, so a change made by the second close would
        // show up as a difference.
        var left = chest.loot.Select(l => (l.item, l.minCount)).ToList();
        var held = play.Backpack.Snapshot().ToList();
        play.Run(12f); // every line of the first close has come and gone
        Assert.Equal(0, play.Journal.Transform.ChildCount);

        // Called directly, because with the window closed there is no close button left to tap.
        play.Gm.poot2backpack();
        play.Step();

        Assert.Equal(0, play.Journal.Transform.ChildCount);
        Assert.Equal(left, chest.loot.Select(l => (l.item, l.minCount)).ToList());
        // Whether the single tap emptied the chest depends on its draw: with nothing left it was
        // already vanishing, otherwise it must stay.
        Assert.Equal(left.Count == 0, chest.IsDisappearing);
        Assert.Equal(held, play.Backpack.Snapshot().ToList());
    }
}
