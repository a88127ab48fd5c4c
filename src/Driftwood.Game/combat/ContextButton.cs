using System.Numerics;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The one on-screen context button that many <see cref="ButtonTrigger"/> volumes share. Each volume that
/// shows it holds a claim; the button is up while any claim stands (and no window is over the play screen),
/// reads the newest claimant's word and the context key ("Open  [E]"), floats over that volume, and a click
/// on it, the context key or the gamepad's X runs that volume's tap handler and no other.
/// </summary>
public sealed class ContextButton : Behaviour
{
    public const string ContextAction = "Context";

    public UiButton? button;
    /// <summary>Where the button waits, as a share of the screen, while the volume it serves is out of view.</summary>
    public Vector2 restingPlace = new(0.5f, 0.32f);

    private readonly List<ButtonTrigger> claims = new();
    private UiText? text;
    private string ownLabel = "";
    private bool shownLastFrame;

    /// <summary>The volume a press acts on: the newest one that shows the button.</summary>
    public ButtonTrigger? Current
    {
        get
        {
            for (int i = claims.Count - 1; i >= 0; i--)
                if (claims[i].IsAlive) return claims[i];
            return null;
        }
    }

    /// <summary>How many volumes show the button now.</summary>
    public int ClaimCount => claims.Count;

    /// <summary>The button is drawn and can be pressed.</summary>
    public bool Visible => button is { IsAlive: true } && button.Object.ActiveSelf;

    /// <summary>The shared logic of <paramref name="button"/>: the scene's own, or one made now for a button found by name.</summary>
    public static ContextButton For(UiButton button)
    {
        foreach (var c in button.Object.Runtime.FindObjectsOfType<ContextButton>(true))
            if (c.button == button) return c;
        var made = new SceneObject("ContextButton_" + button.Name).AddComponent(new ContextButton { button = button });
        made.Bind();
        return made;
    }

    protected override void OnCreate() => Bind();

    private bool bound;

    private void Bind()
    {
        if (bound || button == null) return;
        bound = true;
        // the button's middle sits on the spot it floats at, so the crosshair aimed there lands on it
        if (button.Object.GetComponent<UiRect>() is { } rect) rect.Pivot = new Vector2(0.5f, 0.5f);
        text = button.Object.GetComponentInChildren<UiText>(true);
        ownLabel = text?.Text ?? "";
        button.OnClick.Add(Tap);
        afterInput = CrosshairClick;
        Object.Runtime.AfterInput += afterInput;
        Refresh();
    }

    private Action<GameRuntime>? afterInput;

    /// <summary>
    /// While the cursor is captured for the look the crosshair in the middle of the screen is the pointer: a
    /// click with the button under it presses the button, and the world never sees that click.
    /// </summary>
    private void CrosshairClick(GameRuntime rt)
    {
        var input = rt.Input;
        if (!input.CursorLocked || !input.GetMouseButtonDown(MouseButton.Left) || !Visible) return;
        var ui = UiSystem.Of(rt);
        // a captured cursor leaves the interface unlaid until it is drawn; a click is rare enough to lay it out now
        ui.Layout();
        var hit = ui.RaycastWindow(ui.ScreenSize / 2);
        if (hit == null || (hit != button!.Object && !hit.Transform.IsChildOf(button.Transform))) return;
        input.UiTookPointer = true;
        Tap();
    }

    public bool IsShownBy(ButtonTrigger volume) => claims.Contains(volume);

    internal void Show(ButtonTrigger volume)
    {
        claims.Remove(volume);
        claims.Add(volume);
        Refresh();
    }

    internal void Hide(ButtonTrigger volume)
    {
        claims.Remove(volume);
        Refresh();
    }

    /// <summary>Runs the tap handler of the volume the button serves now.</summary>
    public void Tap()
    {
        if (HeldBack()) return;
        Current?.onTapAction?.Invoke();
    }

    protected override void OnUpdate()
    {
        bool shown = Refresh();
        // a key press acts only on a button the player could see in the frame before: the same key that
        // closes the box window this frame must not open the chest again
        if (shown && shownLastFrame && Input.GetButtonDown(ContextAction)
            && InventoryWindows.Instance?.OtherWindowOpen() != true)
            Tap();
    }

    protected override void OnLateUpdate()
    {
        shownLastFrame = Refresh();
    }

    protected override void OnDestroy()
    {
        button?.OnClick.Remove(Tap);
        if (afterInput != null) Object.Runtime.AfterInput -= afterInput;
        claims.Clear();
    }

    /// <summary>Shows or hides the button and puts it in place; true when it is up.</summary>
    private bool Refresh()
    {
        if (button == null || !button.IsAlive) return false;
        claims.RemoveAll(c => !c.IsAlive);
        var current = Current;
        bool shown = current != null && !HeldBack();
        if (button.Object.ActiveSelf != shown) button.Object.SetActive(shown);
        if (!shown) return false;
        Label(current!);
        Place(current!);
        return true;
    }

    /// <summary>An open window or the pause covers the play screen: the button waits beneath it.</summary>
    private static bool HeldBack() =>
        InventoryWindows.Instance is { AnyOpen: true } || Time.TimeScale == 0f;

    private void Label(ButtonTrigger current)
    {
        if (text == null) return;
        var word = string.IsNullOrEmpty(current.label) ? ownLabel : current.label;
        var keys = Object.Runtime.Input.Bindings.Get(ContextAction);
        Key? key = keys.Length == 0 ? null : keys[0];
        // the label is made again only when its word or key changes, not every frame it shows
        if (!ReferenceEquals(word, labelWord) || key != labelKey)
        {
            labelWord = word;
            labelKey = key;
            labelText = key is { } k ? $"{word}  [{KeyName(k)}]" : word;
        }
        if (text.Text != labelText) text.Text = labelText;
    }

    private string? labelWord;
    private Key? labelKey;
    private string labelText = "";

    private static string KeyName(Key key) => key is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(key - Key.Alpha0)).ToString() : key.ToString();

    private void Place(ButtonTrigger current)
    {
        var size = UiSystem.Of(Object.Runtime).ScreenSize;
        var rest = new Vector2(size.X * restingPlace.X, size.Y * restingPlace.Y);
        var spot = rest;
        var cam = Camera.MainOf(Object.Runtime);
        if (cam != null)
        {
            var at = cam.WorldToScreen(current.Transform.Position + new Vector3(0, current.buttonHeightMetres, 0), size);
            // over the volume while it is in view; out of view the button waits at its resting place
            if (at.Z > cam.NearClip && at.X >= 0 && at.X <= size.X && at.Y >= 0 && at.Y <= size.Y) spot = new Vector2(at.X, at.Y);
        }
        button!.Transform.Position = new Vector3(spot, 0);
    }
}
