using System.Numerics;

namespace Driftwood.Platform;

/// <summary>Keys by the names used in settings and scripts.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    // the mouse's buttons, held whenever the button is, so an action can be bound to one
    MouseLeft, MouseRight, MouseMiddle,
    // the first gamepad's buttons (A, B, X, Y as on an Xbox pad; the d-pad; the shoulders and the sticks' clicks)
    PadA, PadB, PadX, PadY, PadUp, PadDown, PadLeft, PadRight,
    PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadBack, PadStart, PadLeftStick, PadRightStick,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Input of one frame. The desktop backend (or the script runner) writes presses and releases as they
/// come; the runtime turns them into the frame's held state and its pressed/released edges at the start of
/// each frame. Nothing the player does between two frames is lost: a press and its release inside one frame
/// read as pressed and released in that frame (and held for it), a release and a new press as both edges
/// with the button held.
/// </summary>
public sealed class InputState
{
    private readonly Buttons keys = new((int)Key.Count), mouse = new(3);
    private readonly Dictionary<string, float> virtualAxes = new();
    private Vector2 pendingDelta;
    private float pendingScroll;
    private readonly List<char> pendingChars = new();

    public InputBindings Bindings { get; } = new();

    // cached once: a method group turned into a delegate on every call would allocate each frame
    private readonly Func<Key, bool> isHeld, isDown, isUp;

    public InputState()
    {
        isHeld = GetKey;
        isDown = GetKeyDown;
        isUp = GetKeyUp;
        Direct = new DirectInput(this);
    }

    /// <summary>
    /// While set, the game reads no keys, buttons, pointer motion, wheel, typing or axes: one mode owns the
    /// input for a while (photo mode flies its camera on it) and reads it through <see cref="Direct"/>.
    /// </summary>
    public bool Muted { get; set; }

    /// <summary>This frame's input as it is, whether or not it is <see cref="Muted"/>.</summary>
    public DirectInput Direct { get; }

    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta => Muted ? Vector2.Zero : mouseDelta;
    public float MouseScroll => Muted ? 0f : mouseScroll;
    public IReadOnlyList<char> TypedChars => Muted ? Array.Empty<char>() : typed;
    private Vector2 mouseDelta;
    private float mouseScroll;
    private readonly List<char> typed = new();

    /// <summary>Gamepad left stick and right stick, −1…1, set by the backend.</summary>
    public Vector2 GamepadMove { get => Muted ? Vector2.Zero : gamepadMove; set => gamepadMove = value; }
    public Vector2 GamepadLook { get => Muted ? Vector2.Zero : gamepadLook; set => gamepadLook = value; }
    /// <summary>How far the gamepad's right trigger is pulled, 0 (rest) to 1 (fully in), set by the backend.</summary>
    public float GamepadRightTrigger { get => Muted ? 0f : gamepadTrigger; set => gamepadTrigger = value; }
    private Vector2 gamepadMove, gamepadLook;
    private float gamepadTrigger;

    /// <summary>When false the game ignores keyboard movement and look (a text field has focus).</summary>
    public bool WorldInputEnabled { get; set; } = true;

    /// <summary>Size of the drawing area in window pixels, written by the backend each frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Set by the game while the player looks around; the backend hides and captures the cursor.</summary>
    public bool CursorLocked { get; set; }

    // --- written by backends ---
    public void SetKey(Key key, bool down)
    {
        if (key is <= Key.None or >= Key.Count) return;
        keys.Set((int)key, down);
    }

    public void SetMouseButton(MouseButton b, bool down)
    {
        if ((int)b is < 0 or >= 3) return;
        mouse.Set((int)b, down);
        keys.Set((int)Key.MouseLeft + (int)b, down);
    }

    public void AddMouseDelta(Vector2 d) => pendingDelta += d;
    public void AddScroll(float s) => pendingScroll += s;
    public void AddChar(char c) => pendingChars.Add(c);

    /// <summary>Lets go of everything held (focus lost): each release reaches the game as one.</summary>
    public void ReleaseAll()
    {
        keys.ReleaseAll();
        mouse.ReleaseAll();
    }

    internal void BeginFrame()
    {
        keys.BeginFrame();
        mouse.BeginFrame();
        mouseDelta = pendingDelta;
        pendingDelta = Vector2.Zero;
        mouseScroll = pendingScroll;
        pendingScroll = 0;
        typed.Clear();
        typed.AddRange(pendingChars);
        pendingChars.Clear();
    }

    internal void EndFrame() { }

    public bool GetKey(Key k) => !Muted && keys.Held((int)k);
    public bool GetKeyDown(Key k) => !Muted && keys.Down((int)k);
    public bool GetKeyUp(Key k) => !Muted && keys.Up((int)k);
    public bool GetMouseButton(MouseButton b) => !Muted && mouse.Held((int)b);
    public bool GetMouseButtonDown(MouseButton b) => !Muted && mouse.Down((int)b);
    public bool GetMouseButtonUp(MouseButton b) => !Muted && mouse.Up((int)b);

    /// <summary>The reads of <see cref="InputState"/> that <see cref="Muted"/> does not silence.</summary>
    public sealed class DirectInput
    {
        private readonly InputState s;
        private readonly Func<Key, bool> held, down;

        internal DirectInput(InputState s)
        {
            this.s = s;
            held = k => s.keys.Held((int)k);
            down = k => s.keys.Down((int)k);
        }

        public bool GetKey(Key k) => s.keys.Held((int)k);
        public bool GetKeyDown(Key k) => s.keys.Down((int)k);
        public bool GetButton(string action) => s.Bindings.Any(action, held);
        public bool GetButtonDown(string action) => s.Bindings.Any(action, down);
        public Vector2 MouseDelta => s.mouseDelta;
        public float MouseScroll => s.mouseScroll;
        public Vector2 GamepadMove => s.gamepadMove;
        public Vector2 GamepadLook => s.gamepadLook;
        public IReadOnlyList<char> TypedChars => s.typed;
    }

    /// <summary>Whether the button was still down after this frame's last event (false after a quick click).</summary>
    internal bool MouseButtonHeldNow(MouseButton b) => mouse.HeldNow((int)b);

    /// <summary>
    /// Held states written as they come and the edges they made since the last frame. A button pressed and
    /// released between two frames is held for the frame that reports it.
    /// </summary>
    private sealed class Buttons
    {
        private readonly bool[] held, pressedSince, releasedSince, frameHeld, frameDown, frameUp, frameEnd;

        public Buttons(int n)
        {
            held = new bool[n]; pressedSince = new bool[n]; releasedSince = new bool[n];
            frameHeld = new bool[n]; frameDown = new bool[n]; frameUp = new bool[n]; frameEnd = new bool[n];
        }

        public void Set(int i, bool down)
        {
            if (down == held[i]) return;
            held[i] = down;
            if (down) pressedSince[i] = true; else releasedSince[i] = true;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < held.Length; i++) Set(i, false);
        }

        public void BeginFrame()
        {
            for (int i = 0; i < held.Length; i++)
            {
                frameDown[i] = pressedSince[i];
                frameUp[i] = releasedSince[i];
                frameHeld[i] = held[i] || pressedSince[i];
                frameEnd[i] = held[i];
                pressedSince[i] = releasedSince[i] = false;
            }
        }

        public bool Held(int i) => frameHeld[i];
        public bool Down(int i) => frameDown[i];
        public bool Up(int i) => frameUp[i];
        public bool HeldNow(int i) => frameEnd[i];
    }

    public bool GetButton(string action) => Bindings.Any(action, isHeld);
    public bool GetButtonDown(string action) => Bindings.Any(action, isDown);
    public bool GetButtonUp(string action) => Bindings.Any(action, isUp);

    /// <summary>An on-screen control's axis value (the joystick's "Horizontal"/"Vertical").</summary>
    public void SetVirtualAxis(string name, float value) => virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public void ClearVirtualAxis(string name) => virtualAxes.Remove(name);

    /// <summary>"Horizontal" and "Vertical": keys, gamepad stick and on-screen joystick, summed and clamped to −1…1.</summary>
    public float GetAxisRaw(string name)
    {
        if (Muted) return 0f;
        float v = 0;
        if (WorldInputEnabled)
        {
            if (name == "Horizontal")
            {
                if (Bindings.Any("Right", isHeld)) v += 1;
                if (Bindings.Any("Left", isHeld)) v -= 1;
                v += GamepadMove.X;
            }
            else if (name == "Vertical")
            {
                if (Bindings.Any("Forward", isHeld)) v += 1;
                if (Bindings.Any("Back", isHeld)) v -= 1;
                v += GamepadMove.Y;
            }
        }
        if (virtualAxes.TryGetValue(name, out var va)) v += va;
        return Math.Clamp(v, -1f, 1f);
    }

    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>The pointer is over an on-screen element that catches it (written by the UI each frame).</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>The press now held (or just released) began on the UI, so the world must not act on it.</summary>
    public bool UiTookPointer { get; set; }

    /// <summary>The left button as the world's use button sees it: a press the UI took never reaches the world.</summary>
    public bool GetWorldButton() => GetMouseButton(MouseButton.Left) && !UiTookPointer;
    public bool GetWorldButtonDown() => GetMouseButtonDown(MouseButton.Left) && !UiTookPointer;
}

/// <summary>
/// Named actions and the keys bound to them (keyboard keys, mouse buttons and gamepad buttons alike);
/// settings may replace any list.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The actions of play in the order the settings list them, with the keys they start with.</summary>
    public static IReadOnlyList<(string Action, Key[] Keys)> Defaults { get; } = new (string, Key[])[]
    {
        ("Forward", new[] { Key.W, Key.Up }),
        ("Back", new[] { Key.S, Key.Down }),
        ("Left", new[] { Key.A, Key.Left }),
        ("Right", new[] { Key.D, Key.Right }),
        ("Jump", new[] { Key.Space, Key.PadA }),
        ("Run", new[] { Key.LeftShift, Key.PadLeftStick }),
        ("Dive", new[] { Key.LeftControl }),
        ("Context", new[] { Key.E, Key.PadX }),
        ("Inventory", new[] { Key.Tab, Key.I, Key.PadY }),
        ("Crafting", new[] { Key.C, Key.PadRightShoulder }),
        ("Map", new[] { Key.M, Key.PadLeftShoulder }),
        ("Skills", new[] { Key.K }),
        ("Shop", new[] { Key.B }),
        ("Status", new[] { Key.H }),
        // B backs out of a window, as Esc does
        ("Pause", new[] { Key.Escape, Key.PadStart, Key.PadB }),
        ("Controls", new[] { Key.F1 }),
        ("Screenshot", new[] { Key.F12 }),
        ("PhotoMode", new[] { Key.P }),
        ("Console", new[] { Key.Grave }),
        ("Skip", new[] { Key.Enter, Key.PadBack }),
    };

    private readonly Dictionary<string, Key[]> map = new(StringComparer.OrdinalIgnoreCase);

    public InputBindings() => ResetToDefaults();

    public IReadOnlyDictionary<string, Key[]> All => map;
    public Key[] Get(string action) => map.TryGetValue(action, out var k) ? k : Array.Empty<Key>();
    public void Set(string action, params Key[] keys) => map[action] = keys;

    /// <summary>Every action back to the keys it started with.</summary>
    public void ResetToDefaults()
    {
        map.Clear();
        foreach (var (action, keys) in Defaults) map[action] = (Key[])keys.Clone();
    }

    /// <summary>The keys an action starts with (none for an action the game does not know).</summary>
    public static Key[] DefaultsOf(string action)
    {
        foreach (var (a, keys) in Defaults)
            if (string.Equals(a, action, StringComparison.OrdinalIgnoreCase)) return keys;
        return Array.Empty<Key>();
    }

    /// <summary>The other actions a key is bound to as well.</summary>
    public List<string> ActionsUsing(Key key, string? except = null)
    {
        var found = new List<string>();
        foreach (var (action, keys) in map)
            if (!string.Equals(action, except, StringComparison.OrdinalIgnoreCase) && Array.IndexOf(keys, key) >= 0) found.Add(action);
        return found;
    }

    internal bool Any(string action, Func<Key, bool> test)
    {
        if (!map.TryGetValue(action, out var keys)) return false;
        foreach (var k in keys) if (test(k)) return true;
        return false;
    }

    public static bool IsGamepad(Key k) => k is >= Key.PadA and <= Key.PadRightStick;
    public static bool IsMouse(Key k) => k is >= Key.MouseLeft and <= Key.MouseMiddle;

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Alpha" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key is > Key.None and < Key.Count;
    }
}

/// <summary>The window's drawing area of the runtime stepping on this thread.</summary>
public static class Screen
{
    public static int Width => (int)GameRuntime.Current.Input.ScreenSize.X;
    public static int Height => (int)GameRuntime.Current.Input.ScreenSize.Y;
}

/// <summary>Input of the runtime stepping on this thread.</summary>
public static class Input
{
    private static InputState S => GameRuntime.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetButton(string action) => S.GetButton(action);
    public static bool GetButtonDown(string action) => S.GetButtonDown(action);
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseScroll => S.MouseScroll;
    public static bool PointerOverUi => S.PointerOverUi;
    public static bool GetWorldButton() => S.GetWorldButton();
    public static bool GetWorldButtonDown() => S.GetWorldButtonDown();
}
