using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// The yes/no question over the play screen. It builds its window on first use and keeps it hidden
/// between questions; only one question is open at a time (a new one replaces the old).
/// </summary>
public class ModalWindow : Behaviour
{
    public const string WindowName = "ModalWindow";

    private UiText? question;
    private Action? accept, decline;

    public static void ShowWindow(string text, Action? onAccept, Action? onDecline)
    {
        var rt = GameRuntime.Current;
        var w = rt.Instance<ModalWindow>() ?? Build();
        w.accept = onAccept;
        w.decline = onDecline;
        if (w.question != null) w.question.Text = text;
        w.Object.SetActive(true);
    }

    public void Accept() => Close(accept);
    public void Decline() => Close(decline);

    private void Close(Action? then)
    {
        Object.SetActive(false);
        accept = decline = null;
        then?.Invoke();
    }

    private static ModalWindow Build()
    {
        var canvas = UiFactory.Canvas("ModalCanvas", sortOrder: 40).Object;
        var root = UiFactory.FillImage(canvas, WindowName, new Color(0, 0, 0, 0.45f)).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var frame = UiFactory.Image(root, "ModalFrame", Color.FromBytes(0x26, 0x31, 0x3A), new(0.5f), Vector2.Zero, new(720, 320));
        var w = root.AddComponent<ModalWindow>();
        w.question = UiFactory.Text(frame.Object, "ModalQuestion", "", 44, Color.White, TextAnchor.MiddleCenter, 24);
        w.question.Rect.Stretch(24, 120, 24, 24);
        var yes = UiFactory.Button(frame.Object, "ModalYes", "Yes", new(0.5f, 0), new(-150, 70), new(240, 84), Color.FromBytes(0x3D, 0x8B, 0x4A), Color.White, 40);
        var no = UiFactory.Button(frame.Object, "ModalNo", "No", new(0.5f, 0), new(150, 70), new(240, 84), Color.FromBytes(0xB0, 0x4A, 0x40), Color.White, 40);
        yes.OnClick.Add(w.Accept);
        no.OnClick.Add(w.Decline);
        return w;
    }
}
