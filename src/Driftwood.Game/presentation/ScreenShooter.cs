using System.Globalization;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// A development tool: <see cref="TakeScreenShot"/> or the screenshot key (F12, and K while nothing else is bound to it) saves a small picture of the
/// window as screenshots/screen_{w}x{h}_{time}.png in the data folder. The folder is made when missing, and
/// two pictures within one second get two files (the second with "_2").
/// </summary>
public class ScreenShooter : Behaviour
{
    public const string Folder = "screenshots";
    public const string KeyAction = "Screenshot";

    public int resWidth = 256;
    public int resHeight = 256;
    /// <summary>The local time a file is named by (tests fix it).</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    private bool takeHiResShot;
    private readonly HashSet<string> requested = new(StringComparer.Ordinal);

    public void TakeScreenShot() => takeHiResShot = true;

    /// <summary>Where the last picture went (null before the first).</summary>
    public string? LastPath { get; private set; }

    /// <summary>The old screenshot key: it takes a picture too, as long as no action of the game is bound to it.</summary>
    public const Key SecondKey = Key.K;

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(KeyAction) || (Input.GetKeyDown(SecondKey) && !BoundElsewhere(SecondKey))) takeHiResShot = true;
    }

    private bool BoundElsewhere(Key key)
    {
        foreach (var (action, keys) in Object.Runtime.Input.Bindings.All)
            if (!string.Equals(action, KeyAction, StringComparison.OrdinalIgnoreCase) && Array.IndexOf(keys, key) >= 0) return true;
        return false;
    }

    protected override void OnLateUpdate()
    {
        if (!takeHiResShot) return;
        takeHiResShot = false;
        var rt = Object.Runtime;
        var capture = rt.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            Log.Warning("Screenshot skipped: there is no window to take it from");
            return;
        }
        var folder = rt.Folders?.PersistentPath ?? DataFolders.DefaultPersistentPath();
        string path;
        try
        {
            path = FreeName(folder, resWidth, resHeight, clock());
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Screenshot skipped: the folder {Folder} cannot be made in {folder}: {ex.Message}");
            return;
        }
        requested.Add(path);
        LastPath = path;
        capture.Request(path, resWidth, resHeight);
        Log.Info($"Took screenshot to: {path}");
    }

    public static string ScreenShotName(int width, int height, DateTime time) =>
        $"{Folder}/screen_{width}x{height}_{time.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture)}";

    /// <summary>A file name no earlier picture has: a picture of the same second gets "_2", "_3" and on.</summary>
    private string FreeName(string folder, int width, int height, DateTime time)
    {
        var stem = ScreenShotName(width, height, time);
        for (int n = 1; ; n++)
        {
            var path = SafePath.Inside(folder, n == 1 ? stem + ".png" : $"{stem}_{n}.png");
            // a picture asked for this frame is not on disk yet
            if (!File.Exists(path) && !requested.Contains(path)) return path;
        }
    }
}
