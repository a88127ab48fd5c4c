using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

/// <summary>
/// The test host with a 1920×1080 screen (one canvas unit per pixel) and a canvas. Its pointer moves, presses,
/// releases and scrolls each take a frame, the way a player's hand does.
/// </summary>
internal sealed class UiHarness : TestHost
{
    public UiHarness(float width = 1920, float height = 1080)
    {
        UiSystem.ScreenSize = new Vector2(width, height);
        Canvas = UiFactory.Canvas("Canvas");
    }

    public GameRuntime Runtime => Rt;
    public UiSystem Ui => UiSystem;
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Object;

    /// <summary>Window pixels, y down from the top-left, as the mouse reports them.</summary>
    public void MoveTo(float x, float y)
    {
        MouseTo(x, y);
        Frame();
    }

    public void Press() { MouseDown(); Frame(); }
    public void Release() { MouseUp(); Frame(); }

    /// <summary>Turns the wheel and lets the frame that sees it pass.</summary>
    public new void Scroll(float notches) { base.Scroll(notches); Frame(); }

    public void Frame() => Step();

    /// <summary>A point in window pixels (y down) to the screen space handlers see (y up).</summary>
    public Vector2 ToScreen(float x, float y) => new(x, Ui.ScreenSize.Y - y);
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
