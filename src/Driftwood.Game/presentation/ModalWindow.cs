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

    private static ModalWindow Build()
    {
        var canvas = UiFactory.Canvas("ModalCanvas", sortOrder: 40).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "ModalFrame", new(0.5f), Vector2.Zero, new(860, 420));
        var w = new SceneObject("ModalWindowLogic").AddComponent(new ModalWindow { window = root });
        // the question fills the panel above the buttons and never runs onto them
        var text = UiFactory.Text(panel.Object, "ModalQuestion", "", 44, WindowLook.Ink, TextAnchor.MiddleCenter);
        text.Rect.Stretch(50, 150, 50, 40);
        text.BestFit = true; text.MinSize = 22; text.MaxSize = 44;
        w.warningText = text;
        var yes = WindowLook.Button(panel.Object, YesName, "Yes", new(0.5f, 0), new(-150, 90), new(260, 96), WindowLook.Tone.Go);
        var no = WindowLook.Button(panel.Object, NoName, "No", new(0.5f, 0), new(150, 90), new(260, 96), WindowLook.Tone.Stop);
        yes.OnClick.Add(() => w.TakeResult(true));
        no.OnClick.Add(() => w.TakeResult(false));
        root.SetActive(false);
        return w;
    }
}
