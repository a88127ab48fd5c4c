using System.Numerics;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The save timeline, from the pause window ("Load a backup…") and from the menu ("Load"): the kept saves, newest
/// first, each with the picture of its view, its day, clock and place, and how long ago it was kept. A choice asks
/// first, since the game since then is lost, and then starts the game from it; Back (or Esc) closes the window.
/// </summary>
public class BackupWindow : Behaviour
{
    public const string WindowName = "BackupWindow";
    public const string RowName = "BackupRow";
    public const string BackName = "ButtonBackupsBack";
    public const string ThumbName = "Thumb";
    public const string AgoName = "Ago";
    public const string EmptyText = "No backups yet: one is kept at each automatic save.";
    /// <summary>The tile shown where a save has no readable picture.</summary>
    public static readonly Color PlainTile = Color.FromBytes(0x3A, 0x4A, 0x55);

    public GameSaver? saver;
    public PauseMenu? pause;
    /// <summary>Set in the menu: there a choice starts the game from the save.</summary>
    public MenuManager? menu;
    public SceneObject? window;
    public UiText? emptyLine;
    public readonly List<UiButton> rows = new();
    public UiRect? frame, frameShadow;

    private const float Top = 130, Step = 132, Bottom = 130, FrameWidth = 1100;
    private static float FrameHeight(int rowCount) => Top + rowCount * Step + Bottom;

    private IReadOnlyList<PrefsBackup> shown = Array.Empty<PrefsBackup>();

    public bool IsOpen => window is { ActiveSelf: true };

    public static string Question(PrefsBackup b) =>
        $"Load the backup of day {b.Day}, {b.Clock}{(b.Place.Length > 0 ? " — " + b.Place : "")}? What you did since then is lost.";

    public void Open()
    {
        if (window == null) return;
        var rt = Object.Runtime;
        if (menu == null) saver ??= rt.Instance<GameSaver>();
        shown = SaveTimeline.List(rt);
        var now = DateTime.UtcNow;
        for (int i = 0; i < rows.Count; i++)
        {
            bool has = i < shown.Count;
            var row = rows[i].Object;
            row.SetActive(has);
            if (!has) continue;
            row.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text = SaveTimeline.Heading(shown[i]);
            if (row.Transform.Find(AgoName)?.Object.GetComponent<UiText>() is { } ago) ago.Text = SaveTimeline.Ago(shown[i], now);
            if (row.Transform.Find(ThumbName)?.Object.GetComponent<UiImage>() is { } thumb) ShowPicture(i, thumb, shown[i]);
        }
        emptyLine?.Object.SetActive(shown.Count == 0);
        // the frame closes up round the rows there are
        var size = new Vector2(FrameWidth, FrameHeight(Math.Max(1, Math.Min(shown.Count, rows.Count))));
        if (frame != null) frame.SizeDelta = size;
        if (frameShadow != null) frameShadow.SizeDelta = size + new Vector2(16, 16);
        window.SetActive(true);
    }

    // one picture per row, refilled in place: the window opened again and again never piles up textures
    private readonly Dictionary<int, Image> pictures = new();

    private void ShowPicture(int row, UiImage thumb, PrefsBackup entry)
    {
        var rt = Object.Runtime;
        var read = rt.Prefs.Backups is { } backups ? SaveTimeline.ReadThumbnail(rt, backups, entry) : null;
        if (read == null)
        {
            thumb.Sprite = null;
            thumb.Color = PlainTile;
            return;
        }
        if (read.Width != SaveTimeline.ThumbnailWidth || read.Height != SaveTimeline.ThumbnailHeight)
            read = ImageScale.CropAndScale(read, SaveTimeline.ThumbnailWidth, SaveTimeline.ThumbnailHeight);
        if (!pictures.TryGetValue(row, out var picture))
        {
            picture = new Image(SaveTimeline.ThumbnailWidth, SaveTimeline.ThumbnailHeight, "SaveThumb" + row);
            pictures[row] = picture;
        }
        read.Pixels.CopyTo(picture.Pixels, 0);
        picture.MarkChanged();
        if (thumb.Sprite?.Texture != picture) thumb.Sprite = new Sprite(picture, picture.Name);
        thumb.Color = Color.White;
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
        if (menu != null)
        {
            // from the menu the save is put in place and the game starts from it
            if (!Object.Runtime.Prefs.LoadBackup(b))
            {
                Log.Warning("That save cannot be read; nothing was changed.");
                return;
            }
            Close();
            menu.StartGame();
            return;
        }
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

    public static BackupWindow Build(PauseMenu pause) => Build(pause, null);

    /// <summary>The window for the pause window (<paramref name="pause"/>) or for the menu (<paramref name="menu"/>).</summary>
    public static BackupWindow Build(PauseMenu? pause, MenuManager? menu)
    {
        var canvas = UiFactory.Canvas("BackupCanvas", sortOrder: 35).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var w = new SceneObject("BackupWindowLogic").AddComponent(new BackupWindow { pause = pause, menu = menu, window = root });
        // a row: the picture on the left (16:9), the day, clock and place over how long ago
        const float top = Top, step = Step, rowHeight = 120, rowWidth = 1000, thumbHeight = 104, thumbWidth = thumbHeight * 16 / 9f;
        var panel = WindowLook.Panel(root, "BackupFrame", new(0.5f), Vector2.Zero, new(FrameWidth, FrameHeight(PrefsBackups.Kept)));
        w.frame = panel.Rect;
        w.frameShadow = root.Transform.Find("BackupFrameShadow") is { } shadow ? UiRect.Of(shadow.Object) : null;
        WindowLook.Title(panel.Object, "BackupTitle", menu != null ? "Load a save" : "Load a backup");
        for (int i = 0; i < PrefsBackups.Kept; i++)
        {
            int n = i;
            var b = WindowLook.Button(panel.Object, RowName + i, "", new(0.5f, 1), new(0, -top - i * step), new(rowWidth, rowHeight), WindowLook.Tone.Plain, 34);
            b.OnClick.Add(() => w.Choose(n));
            var thumb = UiFactory.Image(b.Object, ThumbName, PlainTile, new(0, 0.5f), new(12, 3), new(thumbWidth, thumbHeight));
            thumb.Rect.Pivot = new(0, 0.5f);
            thumb.RaycastTarget = false;
            var text = b.Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!;
            text.Alignment = TextAnchor.MiddleLeft;
            UiRect.Of(text.Object).Place(new(0, 0.5f), new(thumbWidth + 36, 20), new(rowWidth - thumbWidth - 56, 50), new(0, 0.5f));
            text.BestFit = true; text.MinSize = 18; text.MaxSize = 34;
            var ago = UiFactory.Text(b.Object, AgoName, "", 26, WindowLook.SoftInk, TextAnchor.MiddleLeft);
            UiRect.Of(ago.Object).Place(new(0, 0.5f), new(thumbWidth + 36, -26), new(rowWidth - thumbWidth - 56, 40), new(0, 0.5f));
            ago.RaycastTarget = false;
            w.rows.Add(b);
        }
        var empty = UiFactory.Text(panel.Object, "BackupNone", EmptyText, 32, WindowLook.SoftInk, TextAnchor.MiddleCenter);
        UiRect.Of(empty.Object).Place(new(0.5f, 1), new(0, -top - 40), new(900, 80), new(0.5f, 0.5f));
        w.emptyLine = empty;
        var back = WindowLook.Button(panel.Object, BackName, "Back", new(0.5f, 0), new(0, 30), new(300, 84), WindowLook.Tone.Stop);
        back.OnClick.Add(w.Close);
        root.SetActive(false);
        return w;
    }
}
