/*
 * Works the settings window in a MenuGame and follows each change from the control to the live
 * settings or key bindings, and from there to settings.json. The file is read from disk only after
 * the window was closed or the save delay has run out, because changes apply before they are
 * written. Restart then brings up a new runtime on the same folders, so a value that still holds
 * afterwards was carried over by the file. The gamepad test checks focus and window order instead,
 * and goes on from the menu into the island's pause window.
 */
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Menu;

/// <summary>The settings window worked with the mouse and the gamepad, its changes applied at once and kept in settings.json.</summary>
public class SettingsWindowTests
{
    private static SettingsWindow Settings(MenuGame g) => g.Rt.Instance<SettingsWindow>()!;

    /// <summary>
    /// Needs the menu scene to be active, and leaves the window open with nothing changed yet.
    /// </summary>
    private static void OpenSettings(MenuGame g)
    {
        g.UntilStartUsable();
        g.Click(MenuManager.SettingsButtonName);
        Assert.True(Settings(g).IsOpen);
    }

    /// <summary>
    /// Works only once the island is loaded, as there is no player on the menu. The value is a
    /// world height, so compare it with one taken on the ground.
    /// </summary>
    private static float PlayerHeight(MenuGame g) => g.Rt.Instance<FirstPersonController>()!.Transform.Position.Y;

    [Fact]
    public void Jump_rebound_to_J_in_the_window_jumps_on_J_after_a_restart_and_Space_no_longer_does()
    {
        using var g = new MenuGame();
        OpenSettings(g);
        g.Click("Key_Jump");
        Assert.Equal("Jump", Settings(g).Capturing);
        g.Host.Tap(Key.J);
        Assert.Null(Settings(g).Capturing);
        // The keyboard slot alone was replaced: J took the place of Space, and the gamepad's A
        // stayed in the second slot.
        Assert.Equal(new[] { Key.J, Key.PadA }, g.Rt.Input.Bindings.Get("Jump"));
        Assert.Null(Settings(g).Conflict);
        g.Click(SettingsWindow.CloseName);
        // Closing the window gets the file written without waiting out the save delay, so it can
        // be read right after the click.
        Assert.Equal(new[] { "J", "PadA" }, JsonNode.Parse(File.ReadAllText(g.SettingsPath))!["keyBindings"]!["Jump"]!.AsArray().Select(n => (string)n!));

        g.Restart();
        Assert.Equal(new[] { Key.J, Key.PadA }, g.Rt.Input.Bindings.Get("Jump"));
        g.UntilStartUsable();
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        g.Host.RunFor(1f); // landed on the beach
        float ground = PlayerHeight(g);
        g.Host.Tap(Key.Space);
        g.Host.RunFor(0.2f);
        // A fifth of a second after the tap a jump would be well off the ground: the J check below
        // asks for more than 0.3 at the same moment, while 0.05 here only allows for small
        // movement.
        Assert.True(PlayerHeight(g) < ground + 0.05f, "Space is not the jump key any more");
        // Lets the player settle, so that the height after J is measured from the ground again.
        g.Host.RunFor(1f);
        g.Host.Tap(Key.J);
        g.Host.RunFor(0.2f);
        Assert.True(PlayerHeight(g) > ground + 0.3f, $"J jumps: {PlayerHeight(g)} against {ground}");
    }

    [Fact]
    public void A_key_another_action_uses_is_bound_and_warned_about_and_reset_puts_every_key_back()
    {
        using var g = new MenuGame();
        OpenSettings(g);
        var w = Settings(g);
        g.Click("Key_Crafting");
        g.Host.Tap(Key.I);
        Assert.Contains(Key.I, g.Rt.Input.Bindings.Get("Crafting"));
        Assert.Contains(Key.I, g.Rt.Input.Bindings.Get("Inventory"));
        Assert.Contains("Inventory", w.Conflict);
        Assert.Equal(w.Conflict, g.Rt.FindObject(SettingsWindow.WarningName)!.GetComponent<UiText>()!.Text);
        Assert.Equal(Scenes.WindowWidgets.Warn, w.keyRows["Inventory"].label.Color);

        // a mouse button in the keys slot, a gamepad button in the pad slot; Esc while waiting cancels
        g.Click("Key_Map");
        g.Host.Tap(Key.MouseRight);
        g.Click("Pad_Map");
        g.Host.Tap(Key.PadDown);
        g.Click("Key_Skills");
        g.Host.Tap(Key.Escape);
        Assert.True(w.IsOpen, "Esc cancelled the wait, it did not close the window");
        Assert.Equal(new[] { Key.MouseRight, Key.PadDown }, g.Rt.Input.Bindings.Get("Map"));
        // The cancelled wait left the binding as it was, with K as its one key.
        Assert.Equal(new[] { Key.K }, g.Rt.Input.Bindings.Get("Skills"));

        g.Click(SettingsWindow.ResetName);
        foreach (var (action, keys) in InputBindings.Defaults) Assert.Equal(keys, g.Rt.Input.Bindings.Get(action));
        Assert.Null(w.Conflict);
        g.Click(SettingsWindow.CloseName);
        // Only bindings that differ from the defaults are written, so after a reset the object is
        // still there but empty.
        Assert.Empty(JsonNode.Parse(File.ReadAllText(g.SettingsPath))!["keyBindings"]!.AsObject());
    }

    [Fact]
    public void A_slider_and_a_switch_apply_at_once_and_reach_the_file_half_a_second_later()
    {
        using var g = new MenuGame();
        OpenSettings(g);
        // a click near the slider's right end: a wide view
        var fov = g.Rt.FindObject("SettingFieldOfView")!;
        var at = g.Host.WindowPointOf(fov);
        // 0.45 of the width to the right of the middle is about 95% of the way along; the exact
        // value depends on the layout, hence a range below.
        g.Host.Click(at.X + UiRect.Of(fov).ScreenRect.Width * 0.45f, at.Y);
        Assert.InRange(g.Settings.FieldOfView, 100, 110);
        g.Host.Step();
        // With a setting of 100 to 110 the smaller value is 70, so the menu camera stays at 70
        // while the setting itself keeps the wide view.
        Assert.Equal(Math.Min(g.Settings.FieldOfView, 70f), Camera.MainOf(g.Rt)!.FieldOfView, 2); // the menu's view keeps its framing
        g.Click("SettingSurvivalNeeds");
        Assert.False(g.Settings.SurvivalNeeds);
        // This game began without a settings file, so its absence shows that both changes are live
        // before anything is written.
        Assert.False(File.Exists(g.SettingsPath));
        g.Host.RunFor(SettingsWindow.SaveAfterSeconds + 0.1f);
        var saved = JsonNode.Parse(File.ReadAllText(g.SettingsPath))!;
        Assert.Equal(g.Settings.FieldOfView, (float)saved["fieldOfView"]!);
        Assert.False((bool)saved["survivalNeeds"]!);

        g.Restart();
        Assert.False(g.Settings.SurvivalNeeds);
        Assert.InRange(g.Settings.FieldOfView, 100, 110);
    }

    [Fact]
    public void The_menu_settings_and_pause_windows_work_with_the_gamepad_alone()
    {
        using var g = new MenuGame();
        g.UntilStartUsable();
        var ui = g.Host.UiSystem;
        g.Host.Tap(Key.PadDown); // the first press finds the first button
        Assert.Equal(MenuManager.StartButtonName, ui.Focused!.Name);
        g.Host.Tap(Key.PadDown); // New game is not shown without a save
        Assert.Equal(MenuManager.SettingsButtonName, ui.Focused!.Name);
        Assert.True(ui.Focused.IsFocused);
        g.Host.Tap(Key.PadA);
        Assert.True(Settings(g).IsOpen);

        // the window that came up takes the focus on its first control; a slider moves with left and right
        Assert.Equal("SettingMasterVolume", ui.Focused!.Name);
        g.Host.Tap(Key.PadLeft);
        // The exact value relies on the default volume, as no settings file was given: one press
        // takes off 0.05.
        Assert.Equal(0.95f, g.Settings.MasterVolume, 3);
        g.Host.Tap(Key.PadB);
        Assert.False(Settings(g).IsOpen);

        // the stick moves the focus too; back on Start, A plays
        g.Host.Input.GamepadMove = new(0, 1);
        g.Host.Step();
        g.Host.Input.GamepadMove = default;
        g.Host.Step();
        Assert.Equal(MenuManager.StartButtonName, ui.Focused!.Name);
        g.Host.Tap(Key.PadA);
        g.UntilPlaying();
        g.Host.Step(2);

        g.Host.Tap(Key.PadStart);
        var pause = g.Rt.Instance<PauseMenu>()!;
        Assert.True(pause.IsOpen);
        g.Host.Step();
        Assert.Equal("ButtonResume", ui.Focused!.Name); // opened from the gamepad: in focus at once
        g.Host.Tap(Key.PadDown);
        g.Host.Tap(Key.PadA);
        Assert.True(Settings(g).IsOpen);
        g.Host.Tap(Key.PadB);
        // Settings was opened on top of the pause window, so each press of B must take off one
        // layer: first settings, then pause, and only then does play go on.
        Assert.True(pause.IsOpen && !Settings(g).IsOpen, "B closes only the window on top");
        g.Host.Tap(Key.PadB);
        Assert.False(pause.IsOpen);
        Assert.Equal(GameState.Play, g.Rt.Instance<GameController>()!.playerData!.gameState);
    }
}
