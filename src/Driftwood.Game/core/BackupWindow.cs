using System.Numerics;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// "Load a backup…" from the pause window: the kept backups, newest first, each with its day, its clock and how
/// long ago it was kept. A choice asks first, since the game since then is lost; Back (or Esc) returns to the
/// pause window.
/// </summary>
public class BackupWindow : Behaviour
{
    public const string WindowName = "BackupWindow";
    public const string RowName = "BackupRow";
    public const string BackName = "ButtonBackupsBack";
    public const string EmptyText = "No backups yet: one is kept at each automatic save.";

    public GameSaver? saver;
    public PauseMenu? pause;
    public SceneObject? window;
    public UiText? emptyLine;
    public readonly List<UiButton> rows = new();

    private IReadOnlyList<PrefsBackup> shown = Array.Empty<PrefsBackup>();

    public bool IsOpen => window is { ActiveSelf: true };

    public static string Question(PrefsBackup b) =>
        $"Load the backup of day {b.Day}, {b.Clock}? What you did since then is lost.";

    public void Open()
    {
        if (window == null) return;
        saver ??= Object.Runtime.Instance<GameSaver>();
        shown = saver?.ListBackups() ?? Array.Empty<PrefsBackup>();
        var now = DateTime.UtcNow;
        for (int i = 0; i < rows.Count; i++)
        {
            bool has = i < shown.Count;
            rows[i].Object.SetActive(has);
            if (has) rows[i].Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text = GameSaver.Label(shown[i], now);
        }
        emptyLine?.Object.SetActive(shown.Count == 0);
        window.SetActive(true);
    }

    /// <summary>The frame the window last closed in (an Esc that closed it is no pause too).</summary>
    public int ClosedFrame { get; private set; } = -1;

    public void Close()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        ClosedFrame = Time.FrameCount;
    }

    public void Choose(int i)
    {
        if (i < 0 || i >= shown.Count) return;
        var b = shown[i];
        ModalWindow.Instance.ShowWindow(Question(b), () => Load(b), null);
    }

    private void Load(PrefsBackup b)
    {
        if (saver == null) return;
        if (saver.LoadBackup(b))
        {
            Close();
            pause?.window?.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        // Esc belongs to the window on top: here it goes back to the pause window
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window && !ModalWindow.Instance.IsOpen) Close();
    }

    public static BackupWindow Build(PauseMenu pause)
    {
        var canvas = UiFactory.Canvas("BackupCanvas", sortOrder: 35).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var w = new SceneObject("BackupWindowLogic").AddComponent(new BackupWindow { pause = pause, window = root });
        const float top = 140, step = 96, rowHeight = 80;
        float height = top + PrefsBackups.Kept * step + 140;
        var panel = WindowLook.Panel(root, "BackupFrame", new(0.5f), Vector2.Zero, new(900, height));
        WindowLook.Title(panel.Object, "BackupTitle", "Load a backup");
        for (int i = 0; i < PrefsBackups.Kept; i++)
        {
            int n = i;
            var b = WindowLook.Button(panel.Object, RowName + i, "", new(0.5f, 1), new(0, -top - i * step), new(780, rowHeight), WindowLook.Tone.Plain, 34);
            b.OnClick.Add(() => w.Choose(n));
            w.rows.Add(b);
        }
        var empty = UiFactory.Text(panel.Object, "BackupNone", EmptyText, 32, WindowLook.SoftInk, TextAnchor.MiddleCenter);
        UiRect.Of(empty.Object).Place(new(0.5f, 1), new(0, -top - 40), new(780, 80), new(0.5f, 0.5f));
        w.emptyLine = empty;
        var back = WindowLook.Button(panel.Object, BackName, "Back", new(0.5f, 0), new(0, 40), new(300, 84), WindowLook.Tone.Stop);
        back.OnClick.Add(w.Close);
        root.SetActive(false);
        return w;
    }
}
