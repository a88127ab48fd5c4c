using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PMouseButton = Driftwood.Platform.MouseButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Driftwood.Desktop;

/// <summary>
/// Feeds the keyboard, mouse and first gamepad into the runtime's <see cref="InputState"/> before each frame.
/// Only changes are written, so keys held by a script stay held until the script lets go.
/// Captures the cursor while the game asks for it, skipping the jump the first captured frame reports.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private X11Clicks? clicks;
    private bool clicksTried;
    private readonly bool[] rawHeld = new bool[3];
    private bool padFire;
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = Enumerable.Range(1, (int)Key.Count - 1)
        .Where(i => KeyMap[i] != KeyboardKey.Null).ToDictionary(i => KeyMap[i], i => (Key)i);
    private readonly bool[] lastKey = new bool[(int)Key.Count];
    private readonly int[] presses = new int[(int)Key.Count];
    private readonly bool[] padKeys = new bool[(int)Key.Count];
    private readonly bool[] lastButton = new bool[3];
    private bool captured;
    private int skipDeltaFrames;
    private bool focused = true;

    private const float StickDeadZone = 0.15f;

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var name = k.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            else if (k == Key.Equals) name = "Equal";
            map[(int)k] = Enum.TryParse<KeyboardKey>(name, out var rk) ? rk : KeyboardKey.Null;
        }
        return map;
    }

    public void Poll(GameRuntime rt)
    {
        var input = rt.Input;
        input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        bool pad = IsGamepadAvailable(0);
        if (pad) ReadPadKeys(padKeys, static b => IsGamepadButtonDown(0, b));
        // raylib keeps a key's state at each frame and, apart, the presses that came since the last one: a
        // tap shorter than a frame, or a release and a new press between two frames, show only in the presses
        Array.Clear(presses);
        for (var pressed = (KeyboardKey)GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)GetKeyPressed())
            if (FromRaylib.TryGetValue(pressed, out var k)) presses[(int)k]++;
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var rk = KeyMap[i];
            bool down = rk != KeyboardKey.Null && IsKeyDown(rk);
            if (pad) down |= padKeys[i];
            KeyEdges.Apply(input, (Key)i, lastKey[i], down, presses[i]);
            lastKey[i] = down;
        }
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = new X11Clicks(rt.Log);
            if (!clicks.Available) { clicks.Dispose(); clicks = null; }
        }
        if (clicks != null) RawButtons(input, pad);
        else
            for (int b = 0; b < 3; b++)
            {
                bool down = IsMouseButtonDown((RlMouseButton)b);
                if (b == 0 && pad) down |= GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
                if (down != lastButton[b])
                {
                    input.SetMouseButton((PMouseButton)b, down);
                    lastButton[b] = down;
                }
            }

        input.MousePosition = GetMousePosition();
        var delta = GetMouseDelta();
        // only a captured cursor's motion is a look; a free pointer's first reading jumps from the corner
        if (skipDeltaFrames > 0) skipDeltaFrames--;
        else if (delta != Vector2.Zero && captured) input.AddMouseDelta(delta);
        var wheel = GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c <= char.MaxValue) input.AddChar((char)c);

        if (pad)
        {
            input.GamepadMove = Stick(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.GamepadLook = Stick(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // the trigger reads −1 at rest and 1 fully pulled
            input.GamepadRightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        }
        else if (input.GamepadMove != Vector2.Zero || input.GamepadLook != Vector2.Zero || input.GamepadRightTrigger != 0f)
        {
            input.GamepadMove = Vector2.Zero;
            input.GamepadLook = Vector2.Zero;
            input.GamepadRightTrigger = 0f;
        }

        UpdateCursor(input);
    }

    /// <summary>
    /// Every press and release the X server saw, played in order, so a click quicker than a frame still
    /// presses and releases. A press counts only on this window (focused, the pointer inside it or captured).
    /// </summary>
    private void RawButtons(InputState input, bool pad)
    {
        var pos = GetMousePosition();
        bool inside = captured || (pos.X >= 0 && pos.Y >= 0 && pos.X < GetScreenWidth() && pos.Y < GetScreenHeight());
        bool ours = focused && IsWindowFocused() && inside;
        foreach (var (button, down) in clicks!.Drain())
        {
            int b = (int)button;
            if (down == rawHeld[b] || (down && !ours)) continue;
            rawHeld[b] = down;
            Apply(input, b);
        }
        bool fire = pad && GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
        if (fire != padFire)
        {
            padFire = fire;
            Apply(input, 0);
        }
    }

    private void Apply(InputState input, int b)
    {
        bool down = rawHeld[b] || (b == 0 && padFire);
        if (down == lastButton[b]) return;
        lastButton[b] = down;
        input.SetMouseButton((PMouseButton)b, down);
    }

    public void Dispose() => clicks?.Dispose();

    // the gamepad's buttons are keys of their own, so every action can be bound to one in the settings
    private static readonly (Key key, GamepadButton button)[] PadButtons =
    {
        (Key.PadA, GamepadButton.RightFaceDown),
        (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft),
        (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, GamepadButton.LeftTrigger2),
        (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadLeftStick, GamepadButton.LeftThumb),
        (Key.PadRightStick, GamepadButton.RightThumb),
    };

    /// <summary>Marks the gamepad keys whose buttons are held.</summary>
    public static void ReadPadKeys(bool[] keys, Func<GamepadButton, bool> held)
    {
        Array.Clear(keys);
        foreach (var (key, button) in PadButtons)
            if (held(button)) keys[(int)key] = true;
    }

    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        return v / len * Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
    }

    private void UpdateCursor(InputState input)
    {
        bool want = input.CursorLocked && focused;
        if (want == captured) return;
        captured = want;
        if (want)
        {
            DisableCursor();
            // the first frame after capture reports the pointer's jump to the centre as movement
            skipDeltaFrames = 2;
        }
        else EnableCursor();
    }

    /// <summary>
    /// Focus lost: let go of every key and button the keyboard and mouse held (their releases go to the other
    /// window) and free the cursor. What a script holds is no device's and stays held until the script lets go,
    /// so a scripted run does not change when another window takes the focus.
    /// </summary>
    public void FocusChanged(GameRuntime rt, bool nowFocused)
    {
        focused = nowFocused;
        if (!nowFocused)
        {
            for (int i = 1; i < lastKey.Length; i++)
                if (lastKey[i]) rt.Input.SetKey((Key)i, false);
            for (int b = 0; b < lastButton.Length; b++)
                if (lastButton[b]) rt.Input.SetMouseButton((PMouseButton)b, false);
            Array.Clear(lastKey);
            Array.Clear(lastButton);
            Array.Clear(rawHeld);
            padFire = false;
        }
        UpdateCursor(rt.Input);
    }
}
