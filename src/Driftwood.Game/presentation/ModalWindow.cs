using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// The yes/no question over the play screen. Its window is built on first use and hidden between
/// questions; only one question is open at a time (a new one replaces the old). Esc answers No.
/// </summary>
public class ModalWindow : Behaviour
{
    public const string WindowName = "ModalWindow";
    public const string YesName = "ModalYes";
    public const string NoName = "ModalNo";

    /// <summary>The dialog's object, shown while a question is open.</summary>
    public SceneObject? window;
    public UiText? warningText;
    public Action? onAccept;
    public Action? onDenial;

    /// <summary>The scene's question window, built the first time one is asked.</summary>
    public static ModalWindow Instance => GameRuntime.Current.Instance<ModalWindow>() ?? Build();

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>Shows the question; either answer's action may be left out.</summary>
    public void ShowWindow(string warning, Action? accept, Action? denial)
    {
        if (window == null) return;
        if (warningText != null) warningText.Text = warning;
        onAccept = accept;
        onDenial = denial;
        window.SetActive(true);
    }

    /// <summary>The two buttons: yes runs the accept action, no the denial one; then the window goes.</summary>
    public void TakeResult(bool value)
    {
        var then = value ? onAccept : onDenial;
        onAccept = onDenial = null;
        window?.SetActive(false);
        then?.Invoke();
    }

    protected override void OnUpdate()
    {
        // Esc is the question's only while it is the window on top
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window) TakeResult(false);
    }

    /// <summary>The dialog's measures in canvas units: one margin all round, the buttons on the bottom margin.</summary>
    public const float PanelWidth = 860, PanelHeight = 420, Margin = 44, ButtonWidth = 270, ButtonHeight = 96, ButtonGap = 44;

    private static ModalWindow Build()
    {
        var canvas = UiFactory.Canvas("ModalCanvas", sortOrder: 40).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "ModalFrame", new(0.5f), Vector2.Zero, new(PanelWidth, PanelHeight));
        var w = new SceneObject("ModalWindowLogic").AddComponent(new ModalWindow { window = root });

        // the buttons stand on the bottom margin, side by side about the middle
        float offset = (ButtonWidth + ButtonGap) / 2;
        var yes = WindowLook.Button(panel.Object, YesName, "Yes", new(0.5f, 0), new(-offset, Margin), new(ButtonWidth, ButtonHeight), WindowLook.Tone.Go);
        var no = WindowLook.Button(panel.Object, NoName, "No", new(0.5f, 0), new(offset, Margin), new(ButtonWidth, ButtonHeight), WindowLook.Tone.Stop);
        yes.OnClick.Add(() => w.TakeResult(true));
        no.OnClick.Add(() => w.TakeResult(false));

        // a faint rule parts the question from the answers
        float above = Margin + ButtonHeight + Margin / 2;
        var rule = UiFactory.Image(panel.Object, "ModalRule", Color.White.WithAlpha(0.10f), new(0.5f, 0), new(0, above), Vector2.Zero);
        rule.Rect.AnchorMin = new(0, 0); rule.Rect.AnchorMax = new(1, 0); rule.Rect.SizeDelta = new(-2 * Margin, 3);
        rule.RaycastTarget = false;

        // the question fills the panel above the rule, wrapped and shrunk to fit, and never runs onto the buttons
        var text = UiFactory.Text(panel.Object, "ModalQuestion", "", 46, WindowLook.Ink, TextAnchor.MiddleCenter);
        text.Rect.Stretch(Margin + 16, above + Margin / 2, Margin + 16, Margin);
        text.BestFit = true; text.MinSize = 18; text.MaxSize = 46;
        text.OutlineColor = Color.Black.WithAlpha(0.35f);
        w.warningText = text;
        root.SetActive(false);
        return w;
    }
}
