using System.Numerics;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Esc in play pauses the game under a small window (resume, controls, rough sleep, a backup, a new game, exit to the
/// menu); Esc or Resume goes back to play. Esc always belongs to the window on top: an Esc that closes an
/// inventory window or answers a question is that window's, not a pause.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string WindowName = "PauseWindow";
    public const string NewGameQuestion = "Start a new game? Everything you have will be lost.";

    public GameController? gm;
    public SceneObject? window;
    public InventoryWindows? windows;
    public ControlsOverlay? controls;
    public BackupWindow? backups;
    public SettingsWindow? settings;

    public bool IsOpen => window is { ActiveSelf: true };

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        windows ??= Object.Runtime.Instance<InventoryWindows>();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown("Pause")) return;
        var top = UiSystem.Of(Object.Runtime).TopWindow;
        if (IsOpen)
        {
            // an Esc that just closed the backups is theirs
            if (top == window && backups?.ClosedFrame != Time.FrameCount) Resume();
            return;
        }
        if (top != null) return;
        if (windows != null && (windows.AnyOpen || windows.ClosedByEscapeFrame == Time.FrameCount)) return;
        if (Object.Runtime.Instance<Crafting.RecipesWindow>() is { } recipes && recipes.ClosedByEscapeFrame == Time.FrameCount) return;
        // Esc while placing a building cancels the placement, not a pause
        if (Crafting.Creator.Find(Object.Runtime) is { } creator && (creator.IsPlacing || creator.CancelledByEscapeFrame == Time.FrameCount)) return;
        Open();
    }

    public void Open()
    {
        if (window == null || gm == null || IsOpen) return;
        if (gm.playerData is { gameState: GameState.Lose or GameState.Win }) return;
        Object.Runtime.Input.CursorLocked = false;
        window.SetActive(true);
        gm.PauseWindow(true);
        gm.SetPause(true);
    }

    /// <summary>Back to play; the cursor is captured again as the last window goes (<see cref="PlayCursor"/>).</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        gm?.SetPause(false);
    }

    public void RoughSleep()
    {
        Resume();
        gm?.BtnRoughSleep();
    }

    public void ShowControls() => controls?.Open();

    public void ShowBackups() => backups?.Open();
    public void ShowSettings() => (settings ??= Object.Runtime.Instance<SettingsWindow>())?.Open();

    /// <summary>Starting again wipes the save, so it asks first.</summary>
    public void StartAgain() => ModalWindow.Instance.ShowWindow(NewGameQuestion, ConfirmStartAgain, null);

    private void ConfirmStartAgain()
    {
        window?.SetActive(false);
        gm?.PrepareToReplay();
    }

    public void ExitToMenu()
    {
        window?.SetActive(false);
        gm?.LoadMenu();
    }

    /// <summary>The pause window: the world dimmed under a panel with a column of buttons.</summary>
    public static PauseMenu Build(GameController gm, InventoryWindows? windows, ControlsOverlay? controls = null)
    {
        var canvas = UiFactory.Canvas("PauseCanvas", sortOrder: 30).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var menu = new SceneObject("PauseMenu").AddComponent(new PauseMenu { gm = gm, window = root, windows = windows, controls = controls });
        (string name, string label, Action act, WindowLook.Tone tone)[] buttons =
        {
            ("ButtonResume", "Resume", menu.Resume, WindowLook.Tone.Go),
            ("ButtonSettings", "Settings", menu.ShowSettings, WindowLook.Tone.Plain),
            ("ButtonControls", "Controls", menu.ShowControls, WindowLook.Tone.Plain),
            ("ButtonRoughSleep", "Sleep rough", menu.RoughSleep, WindowLook.Tone.Plain),
            ("ButtonBackups", "Load a backup…", menu.ShowBackups, WindowLook.Tone.Plain),
            ("ButtonStartAgain", "New game", menu.StartAgain, WindowLook.Tone.Plain),
            ("ButtonExitToMenu", "Exit to menu", menu.ExitToMenu, WindowLook.Tone.Stop),
        };
        // seven buttons in the frame five used to fill: the window and Resume stay where they were
        const float top = 140, step = 84, buttonHeight = 76;
        float height = top + buttons.Length * step + 24;
        var panel = WindowLook.Panel(root, "PauseFrame", new(0.5f), new(0, InventoryUi.FrameLift), new(560, height));
        WindowLook.Title(panel.Object, "PauseTitle", "Paused");
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = WindowLook.Button(panel.Object, buttons[i].name, buttons[i].label, new(0.5f, 1), new(0, -top - i * step), new(420, buttonHeight), buttons[i].tone);
            b.OnClick.Add(buttons[i].act);
        }
        root.SetActive(false);
        menu.backups = BackupWindow.Build(menu);
        return menu;
    }
}
