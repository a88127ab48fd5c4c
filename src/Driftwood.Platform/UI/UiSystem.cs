using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// The UI of one running game: lays out every canvas, finds what the pointer is over, sends pointer events
/// to the topmost element that catches them, and builds the frame's draw list.
/// Screen positions handed to handlers are window pixels with y up from the bottom edge.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Font measurements new UI systems start with; the desktop sets the real font's here.</summary>
    public static IFontMetrics DefaultFontMetrics { get; set; } = new FixedFontMetrics();

    /// <summary>Pixels the pointer must move with the button held before a drag begins.</summary>
    public const float DragThreshold = 8f;

    private readonly GameRuntime rt;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<Node> nodes = new();
    private readonly List<int> windowNodes = new();
    private readonly List<List<UiRect>> childLists = new();
    private readonly UiDrawList drawList = new();
    private readonly PointerEventData pointer = new();
    private readonly List<SceneObject> hoverChain = new(), newChain = new();
    private int canvasCounter;
    private int frameStamp;

    // press state
    private bool pressing, dragging;
    private SceneObject? pressTarget, clickTarget, dragTarget;
    private Vector2 lastPointer;

    private struct Node
    {
        public UiRect Rect;
        public UiGraphic? Graphic;
        public UiWindow? Window;
        public Matrix4x4 World;
        public float Alpha;
        public bool Blocks, Interactable, HasClip, DrawGraphic;
        public RectF Clip;
        public int SubtreeEnd;
    }

    private readonly struct Ctx
    {
        public readonly float Alpha; public readonly bool Blocks, Interactable, HasClip; public readonly RectF Clip;
        public Ctx(float a, bool b, bool i, bool hc, RectF c) { Alpha = a; Blocks = b; Interactable = i; HasClip = hc; Clip = c; }
    }

    private UiSystem(GameRuntime rt)
    {
        this.rt = rt;
        FontMetrics = DefaultFontMetrics;
        rt.AfterInput += static r =>
        {
            var ui = Of(r);
            ui.ProcessPointer();
            ui.ProcessNavigation();
        };
    }

    public static UiSystem Of(GameRuntime rt) => rt.Services.GetOrAdd(rt, static r => new UiSystem(r));

    private Vector2? screenSize;

    /// <summary>Window size in pixels: the input's screen size unless set here (the renderer sets the size it draws at).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize ?? rt.Input.ScreenSize;
        set => screenSize = value;
    }
    private float? uiScale;

    /// <summary>Multiplied into every canvas's scale: the player's UI-scale setting unless set here.</summary>
    public float UiScale
    {
        get => uiScale ?? rt.Services.Get<GameSettings>()?.UiScale ?? 1f;
        set => uiScale = value;
    }
    public IFontMetrics FontMetrics { get; set; }
    /// <summary>
    /// Whether the UI takes the pointer at all. While the cursor is captured for looking around
    /// (<see cref="InputState.CursorLocked"/>) it never does: the press is the world's.
    /// </summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>The object under the pointer as of this frame's input (the topmost that catches hits).</summary>
    /// <summary>Raised for every click a button takes, before its own handlers run (the game's click sound hooks in).</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void NotifyButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    public SceneObject? Hovered => hoverChain.Count > 0 ? hoverChain[0] : null;
    public bool IsDragging => dragging;

    internal void AddCanvas(Canvas c)
    {
        c.registrationOrder = canvasCounter++;
        canvases.Add(c);
        // placed at once, so objects positioned on screen before the first layout land where they were put
        if (c.IsRoot) PlaceCanvas(c, new Vector2(Math.Max(1, ScreenSize.X), Math.Max(1, ScreenSize.Y)));
    }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    private readonly List<UiWindow> windows = new();
    internal void AddWindow(UiWindow w) => windows.Add(w);
    internal void RemoveWindow(UiWindow w) => windows.Remove(w);

    /// <summary>Whether any window is shown now (a cheap look, with no layout).</summary>
    public bool AnyWindowShown
    {
        get
        {
            foreach (var w in windows)
                if (w.IsAlive && w.Object.ActiveInHierarchy && !w.Object.IsDetached) return true;
            return false;
        }
    }

    /// <summary>
    /// The topmost window shown when this frame's input was read, or null. A key that closes windows (Esc)
    /// acts only for this one, so one press closes one window, whatever order their handlers run in.
    /// </summary>
    public SceneObject? TopWindow { get; private set; }

    private void FindTopWindow()
    {
        TopWindow = null;
        if (!AnyWindowShown) return;
        Layout();
        if (windowNodes.Count > 0) TopWindow = nodes[windowNodes[^1]].Rect.Object;
    }
}
