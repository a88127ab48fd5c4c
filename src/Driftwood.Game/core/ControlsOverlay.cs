/*
 * Lists the game's actions beside the keys bound to them, in a modal window that can lie over play
 * or over the pause window. Build creates the canvas, the empty row area and the behaviour once,
 * and leaves the window hidden. OnUpdate then watches the keys each frame and calls Open or Close.
 * Open has Fill rebuild the rows from the current bindings before showing them, and pauses the
 * game only if it was in play. Close undoes only a pause that Open made, which pausedHere
 * remembers between the two.
 */
using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The controls card: every action of play with the keys bound to it now, read from the live bindings each
/// time it opens (so a key rebound in the settings shows as rebound). F1 or the pause window's Controls
/// button opens it; F1, Esc or its Close button closes it. Opened from play it pauses the game meanwhile.
/// </summary>
public sealed class ControlsOverlay : Behaviour
{
    public const string WindowName = "ControlsWindow";
    public const string CloseName = "ControlsClose";
    public const string RowsName = "ControlsRows";

    public GameController? gm;
    public SceneObject? window;
    public SceneObject? rows;

    /// <summary>
    /// True only while this card holds the pause it made itself. Opened over the pause window it
    /// stays false, so closing the card leaves the game paused.
    /// </summary>
    private bool pausedHere;

    /// <summary>What the card lists: a label and either an action's name in the bindings or a fixed text.</summary>
    public static readonly (string Label, string? Action, string? Fixed)[] Entries =
    {
        ("Move forward", "Forward", null),
        ("Move back", "Back", null),
        ("Move left", "Left", null),
        ("Move right", "Right", null),
        ("Look around", null, "Mouse"),
        ("Use the item in hand", null, "Left mouse button"),
        ("Jump, swim up", "Jump", null),
        ("Dive", "Dive", null),
        ("Run", "Run", null),
        ("Open, pick up", "Context", null),
        ("Hot bar cells", null, "1 2 3 … 9"),
        ("Inventory", "Inventory", null),
        ("Crafting", "Crafting", null),
        ("Map", "Map", null),
        ("Skills", "Skills", null),
        ("How you are", "Status", null),
        ("Pause", "Pause", null),
        ("Controls", "Controls", null),
        ("Full screen", null, "F11"),
        ("Screenshot", "Screenshot", null),
        ("Photo mode", "PhotoMode", null),
    };

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>
    /// A controller handed over by Build is kept; the runtime is asked only when there was none.
    /// </summary>
    protected override void OnCreate() => gm ??= Object.Runtime.Instance<GameController>();

    protected override void OnUpdate()
    {
        // The top window decides who owns the key press: with another window above the card, Esc
        // and the Controls key do not close it.
        var top = UiSystem.Of(Object.Runtime).TopWindow;
        if (IsOpen)
        {
            if (top == window && (Input.GetButtonDown("Pause") || Input.GetButtonDown("Controls"))) Close();
            return;
        }
        // over play, or over the pause window; never over the backpack or a question
        if (Input.GetButtonDown("Controls") && (top == null || top.Name == PauseMenu.WindowName)) Open();
    }

    /// <summary>The keys of one entry as the card shows them.</summary>
    public static string KeysText(InputBindings bindings, string? action, string? fixedText)
    {
        // A fixed text wins over the bindings, so action may be null only when fixedText is given.
        // An action with two keys gives both, parted by a slash; one with no keys reads "not
        // bound".
        if (fixedText != null) return fixedText;
        var keys = bindings.Get(action!);
        return keys.Length == 0 ? "not bound" : string.Join("  /  ", keys.Select(KeyName));
    }

    /// <summary>
    /// The digit row shows bare digits, as Alpha7 gives "7". Pad keys with wording of their own
    /// must stand before the pad range, which would otherwise take them; the range cuts the three
    /// letters "Pad" off the enum name, so PadA gives "Pad A". Keys not listed show their enum
    /// name.
    /// </summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.Up => "Up arrow", Key.Down => "Down arrow", Key.Left => "Left arrow", Key.Right => "Right arrow",
        Key.PageUp => "Page Up", Key.PageDown => "Page Down",
        Key.Grave => "`", Key.Minus => "-", Key.Equals => "=", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Backslash => "\\",
        Key.MouseLeft => "Left mouse button", Key.MouseRight => "Right mouse button", Key.MouseMiddle => "Middle mouse button",
        Key.PadLeftShoulder => "Pad LB", Key.PadRightShoulder => "Pad RB", Key.PadLeftTrigger => "Pad LT",
        Key.PadLeftStick => "Pad left stick", Key.PadRightStick => "Pad right stick",
        Key.PadUp => "Pad up", Key.PadDown => "Pad down", Key.PadLeft => "Pad left", Key.PadRight => "Pad right",
        >= Key.PadA and <= Key.PadRightStick => "Pad " + k.ToString()[3..],
        _ => k.ToString(),
    };

    public void Open()
    {
        // Opening an open card does nothing, so pausedHere cannot be disturbed by a second call.
        if (window == null || IsOpen) return;
        Fill();
        window.SetActive(true);
        // The mouse must be free to reach the Close button.
        Object.Runtime.Input.CursorLocked = false;
        // Only a running game is paused here; without a controller or player data the card still
        // opens, but pauses nothing.
        if (gm?.playerData is { gameState: GameState.Play })
        {
            gm.SetPause(true);
            pausedHere = true;
        }
    }

    public void Close()
    {
        // The early return lets the keys and the button both call this without lifting a pause
        // twice.
        if (!IsOpen) return;
        window!.SetActive(false);
        if (pausedHere) gm?.SetPause(false);
        pausedHere = false;
    }

    private void Fill()
    {
        if (rows == null) return;
        var bindings = Object.Runtime.Input.Bindings;
        // The old rows go first, or each opening would stack another set on the last. ToList walks
        // a copy, so destroying a child cannot upset the loop.
        foreach (var child in rows.Transform.Children.ToList()) SceneObject.Destroy(child.Object);
        // Rounds up, so an odd count puts the extra row in the left column: 21 entries give 11 and
        // 10. Build sizes the frame with the same sum, so change both together.
        int perColumn = (Entries.Length + 1) / 2;
        for (int i = 0; i < Entries.Length; i++)
        {
            var (label, action, fixedText) = Entries[i];
            // Columns fill downwards: with 11 per column, entry 12 lands in column 1, row 1, at x
            // 720 and y -66.
            int col = i / perColumn, row = i % perColumn;
            var r = UiFactory.Rect(rows, "Row" + (action ?? label), new(0, 1), new(col * 720, -row * 66), new(680, 56), pivot: new(0, 1));
            var back = r.Object.AddComponent<UiImage>();
            // Even rows get a faint tint and odd ones none, which makes stripes.
            back.Color = Color.White.WithAlpha(row % 2 == 0 ? 0.05f : 0.0f);
            back.RaycastTarget = false;
            var name = UiFactory.Text(r.Object, "Label", label, 32, WindowLook.SoftInk, TextAnchor.MiddleLeft);
            name.Rect.Stretch(16, 0, 300, 0);
            var keys = UiFactory.Text(r.Object, "Keys", "<b>" + KeysText(bindings, action, fixedText) + "</b>", 32, KeyInk, TextAnchor.MiddleRight);
            keys.Rect.Stretch(300, 0, 16, 0);
            // Several bound keys can make a long text, so it may shrink to size 18 to fit.
            keys.BestFit = true; keys.MinSize = 18; keys.MaxSize = 32;
        }
    }

    private static readonly Color KeyInk = Color.FromBytes(0xF2, 0xC9, 0x4A);

    public static ControlsOverlay Build(GameController? gm)
    {
        var canvas = UiFactory.Canvas("ControlsCanvas", sortOrder: 35).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        int perColumn = (Entries.Length + 1) / 2;
        // The height is 140 above the rows, 66 for each row and 170 below for the button; 11 rows
        // give 1036.
        var size = new Vector2(1500, 140 + perColumn * 66 + 170);
        var panel = WindowLook.Panel(root, "ControlsFrame", new(0.5f), Vector2.Zero, size);
        WindowLook.Title(panel.Object, "ControlsTitle", "Controls");
        var rows = UiFactory.Rect(panel.Object, RowsName, new(0, 1), new(50, -140), new(1400, perColumn * 66), pivot: new(0, 1));
        var overlay = new SceneObject("ControlsOverlay").AddComponent(new ControlsOverlay { gm = gm, window = root, rows = rows.Object });
        var close = WindowLook.Button(panel.Object, CloseName, "Close", new(0.5f, 0), new(0, 76), new(300, 88), WindowLook.Tone.Go);
        close.OnClick.Add(overlay.Close);
        // The window starts hidden, and its rows stay empty until the first Open fills them.
        root.SetActive(false);
        return overlay;
    }
}
