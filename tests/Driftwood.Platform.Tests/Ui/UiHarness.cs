using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

/// <summary>A runtime with a 1920×1080 screen (one canvas unit per pixel) and a mouse driven like a player's.</summary>
internal sealed class UiHarness : IDisposable
{
    private readonly GameRuntime.EnterScope scope;

    public UiHarness(float width = 1920, float height = 1080)
    {
        Runtime = new GameRuntime { RethrowExceptions = true };
        scope = Runtime.Enter();
        Ui = UiSystem.Of(Runtime);
        Ui.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.Canvas("Canvas");
    }

    public GameRuntime Runtime { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Object;

    /// <summary>Window pixels, y down from the top-left, as the mouse reports them.</summary>
    public void MoveTo(float x, float y)
    {
        Runtime.Input.MousePosition = new Vector2(x, y);
        Frame();
    }

    public void Press() { Runtime.Input.SetMouseButton(MouseButton.Left, true); Frame(); }
    public void Release() { Runtime.Input.SetMouseButton(MouseButton.Left, false); Frame(); }

    public void Click(float x, float y) { MoveTo(x, y); Press(); Release(); }

    /// <summary>Press at one point, move there in steps, let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        MoveTo(from.X, from.Y);
        Press();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.X, p.Y);
        }
        Release();
    }

    public void Scroll(float notches) { Runtime.Input.AddScroll(notches); Frame(); }

    public void Frame() => Runtime.Step(1 / 60f);

    /// <summary>A point in window pixels (y down) to the screen space handlers see (y up).</summary>
    public Vector2 ToScreen(float x, float y) => new(x, Ui.ScreenSize.Y - y);

    public void Dispose()
    {
        scope.Dispose();
        Runtime.Dispose();
    }
}

/// <summary>Writes every pointer event it gets into a shared journal as "name.event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Journal = new();
    private void Note(string what) => Journal.Add($"{Name}.{what}");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) { if (Journal.Count == 0 || Journal[^1] != $"{Name}.drag") Note("drag"); }
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnDrop(PointerEventData e) => Note("drop");
}
