using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Inventory;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The one on-screen context button that many <see cref="ButtonTrigger"/> volumes share. Each volume that
/// shows it holds a claim; the button is up while any claim stands (and no window is over the play screen),
/// reads the newest claimant's word and the context key, floats over that volume, and a click on it, the
/// context key or the gamepad's X runs that volume's tap handler and no other. The play screen's button
/// (<see cref="BuildButton"/>) shows the key on a small key cap beside the word ("Open" and "E"); a plain
/// button with one label reads "Open  [E]".
/// </summary>
public sealed class ContextButton : Behaviour
{
    public const string ContextAction = "Context";
    public const string KeyCapName = "KeyCap";
    public const string KeyCapTextName = "Key";

    private static readonly Color KeyInk = Color.FromBytes(0x22, 0x26, 0x2C);
    private static readonly Lazy<Sprite> keyCapSprite = new(() => new Sprite(KeyCapImage(), "ContextKeyCap") { Border = new Vector4(14) });

    public UiButton? button;
    /// <summary>Where the button waits, as a share of the screen, while the volume it serves is out of view.</summary>
    public Vector2 restingPlace = new(0.5f, 0.32f);

    private readonly List<ButtonTrigger> claims = new();
    private UiText? text;
    private UiText? keyText;
    private SceneObject? keyCap;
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
        keyCap = button.Transform.Find(KeyCapName)?.Object;
        keyText = keyCap?.Transform.Find(KeyCapTextName)?.Object.GetComponent<UiText>();
        text = button.Transform.Find("Text")?.Object.GetComponent<UiText>() ?? button.Object.GetComponentInChildren<UiText>(true);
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
        LightUnderCrosshair();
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
        Key? bound = keys.Length == 0 ? null : keys[0];
        // the key's name and the plain label are made again only when the word or key changes, not every frame
        if (labelText == null || !ReferenceEquals(word, labelWord) || bound != labelKey)
        {
            labelWord = word;
            labelKey = bound;
            labelKeyName = bound is { } k ? KeyName(k) : null;
            labelText = labelKeyName == null ? word : $"{word}  [{labelKeyName}]";
        }
        var key = labelKeyName;
        if (keyText != null && keyCap != null)
        {
            // the key on its cap; with no key bound the word has the button to itself
            if (keyCap.ActiveSelf != (key != null))
            {
                keyCap.SetActive(key != null);
                UiRect.Of(text.Object).Stretch(LabelInset, 14, key != null ? KeyCapSize.X + 2 * KeyCapInset : LabelInset, 6);
            }
            if (key != null && keyText.Text != key) keyText.Text = key;
            if (text.Text != word) text.Text = word;
            return;
        }
        if (text.Text != labelText) text.Text = labelText;
    }

    private string? labelWord, labelKeyName, labelText;
    private Key? labelKey;

    /// <summary>
    /// While the cursor is captured the crosshair is the pointer, and the button lights while it is under the
    /// crosshair just as a window button does under the mouse.
    /// </summary>
    private void LightUnderCrosshair()
    {
        if (button == null) return;
        var input = Object.Runtime.Input;
        bool lit = false;
        if (input.CursorLocked)
        {
            var ui = UiSystem.Of(Object.Runtime);
            var hit = ui.RaycastWindow(ui.ScreenSize / 2);
            lit = hit != null && (hit == button.Object || hit.Transform.IsChildOf(button.Transform));
        }
        var tint = lit ? WindowLook.ButtonLit : WindowLook.ButtonRest;
        if (button.NormalColor != tint && (lit || button.NormalColor == WindowLook.ButtonLit)) button.NormalColor = tint;
    }

    private static readonly Vector2 KeyCapSize = new(60, 56);
    private const float KeyCapInset = 14, LabelInset = 16;

    /// <summary>
    /// The play screen's context button in the windows' rounded style: the word in bold on the left, the key on a
    /// light key cap at the right. It rests a little dark and lights under the pointer (or the crosshair).
    /// </summary>
    public static UiButton BuildButton(SceneObject parent, string name, string word)
    {
        var b = WindowLook.Button(parent, name, word, new(0, 0), Vector2.Zero, new(250, 84), WindowLook.Tone.Plain, 38);
        UiRect.Of(b.Transform.Find("Text")!.Object).Stretch(LabelInset, 14, KeyCapSize.X + 2 * KeyCapInset, 6);
        var cap = UiFactory.Image(b.Object, KeyCapName, Color.White, new(1, 0.5f), new(-KeyCapInset, 3), KeyCapSize, keyCapSprite.Value);
        cap.Rect.Pivot = new Vector2(1, 0.5f);
        cap.Type = ImageType.Sliced;
        cap.RaycastTarget = false;
        var key = UiFactory.Text(cap.Object, KeyCapTextName, "", 34, KeyInk, TextAnchor.MiddleCenter);
        UiRect.Of(key.Object).Stretch(6, 8, 6, 4);
        key.Bold = true;
        key.BestFit = true; key.MinSize = 14; key.MaxSize = 34;
        return b;
    }

    /// <summary>A key cap: an ivory rounded square on a darker rim, its top face a step lighter than its front lip.</summary>
    private static Image KeyCapImage()
    {
        const int w = 48, h = 48;
        var img = new Image(w, h, "ContextKeyCap");
        var p = new Painter(img);
        p.RoundRect(0, 0, w, h, 10, new Color32(0x2E, 0x26, 0x20, 255));
        p.RoundRect(2, 2, w - 4, h - 4, 8, new Color32(0xB8, 0xB0, 0xA0, 255));
        p.RoundRect(5, 3, w - 10, h - 11, 6, Painter.Vertical(new Color32(0xFB, 0xF7, 0xEC, 255), new Color32(0xE2, 0xDA, 0xC8, 255), 3, h - 8));
        return img;
    }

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
