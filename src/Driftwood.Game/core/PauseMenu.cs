using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// Esc in play pauses the game under a small window (resume, rough sleep, start again, exit to the menu);
/// Esc or Resume goes back to play. An Esc that closed an inventory window is that window's, not a pause.
/// </summary>
public class PauseMenu : Behaviour
{
    public const string WindowName = "PauseWindow";

    public GameController? gm;
    public SceneObject? window;
    public InventoryWindows? windows;

    private bool cursorWasLocked;

    public bool IsOpen => window is { ActiveSelf: true };

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        windows ??= Object.Runtime.Instance<InventoryWindows>();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown("Pause")) return;
        if (IsOpen) { Resume(); return; }
        if (windows != null && (windows.AnyOpen || windows.ClosedByEscapeFrame == Time.FrameCount)) return;
        if (UiSystem.Of(Object.Runtime).OpenWindows().Count > 0) return;
        Open();
    }

    public void Open()
    {
        if (window == null || gm == null || IsOpen) return;
        var input = Object.Runtime.Input;
        cursorWasLocked = input.CursorLocked;
        input.CursorLocked = false;
        window.SetActive(true);
        gm.PauseWindow(true);
        gm.SetPause(true);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        gm?.SetPause(false);
        Object.Runtime.Input.CursorLocked = cursorWasLocked;
    }

    public void RoughSleep()
    {
        Resume();
        gm?.BtnRoughSleep();
    }

    /// <summary>Starting again wipes the save, so it asks first.</summary>
    public void StartAgain() => ModalWindow.ShowWindow("Start a new game? Everything you have will be lost.", ConfirmStartAgain, null);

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

    /// <summary>The pause window: a dimmed screen with a column of four buttons.</summary>
    public static PauseMenu Build(GameController gm, InventoryWindows? windows)
    {
        var canvas = UiFactory.Canvas("PauseCanvas", sortOrder: 30).Object;
        var root = UiFactory.FillImage(canvas, WindowName, new Color(0.05f, 0.07f, 0.09f, 0.55f)).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var frame = UiFactory.Image(root, "PauseFrame", Color.FromBytes(0x26, 0x31, 0x3A).WithAlpha(0.96f), new(0.5f), Vector2.Zero, new(560, 620));
        var title = UiFactory.Text(frame.Object, "PauseTitle", "<b>Paused</b>", 56, Color.White, TextAnchor.MiddleCenter);
        title.Rect.Place(new(0.5f, 1), new(0, -70), new(500, 90));
        var menu = new SceneObject("PauseMenu").AddComponent(new PauseMenu { gm = gm, window = root, windows = windows });
        var ink = Color.FromBytes(0xEE, 0xF2, 0xF4);
        (string name, string label, Action act, Color colour)[] buttons =
        {
            ("ButtonResume", "Resume", menu.Resume, Color.FromBytes(0x3D, 0x8B, 0x4A)),
            ("ButtonRoughSleep", "Sleep rough", menu.RoughSleep, Color.FromBytes(0x4A, 0x5C, 0x6B)),
            ("ButtonStartAgain", "Start again", menu.StartAgain, Color.FromBytes(0x4A, 0x5C, 0x6B)),
            ("ButtonExitToMenu", "Exit to menu", menu.ExitToMenu, Color.FromBytes(0xB0, 0x4A, 0x40)),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = UiFactory.Button(frame.Object, buttons[i].name, buttons[i].label, new(0.5f, 1), new(0, -190 - i * 110), new(420, 90), buttons[i].colour, ink, 40);
            b.OnClick.Add(buttons[i].act);
        }
        root.SetActive(false);
        return menu;
    }
}
