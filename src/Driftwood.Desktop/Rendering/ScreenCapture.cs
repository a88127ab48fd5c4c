using Driftwood.Platform;
using static Raylib_cs.Raylib;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Screenshots of the window: requests wait until the frame is fully drawn (2D batch flushed), then the
/// screen is read back and written as PNG to the path asked for.
/// </summary>
public sealed class ScreenCapture : IScreenCapture
{
    private readonly Queue<(string path, int width, int height)> pending = new();
    private readonly Queue<(string path, int width, int height)> pendingView = new();
    private readonly Logger log;

    public ScreenCapture(Logger log) => this.log = log;

    public void Request(string path) => pending.Enqueue((path, 0, 0));

    public void Request(string path, int width, int height) => pending.Enqueue((path, width, height));

    public void RequestView(string path, int width, int height) => pendingView.Enqueue((path, width, height));

    public bool HasPending => pending.Count > 0 || pendingView.Count > 0;

    /// <summary>Called inside the frame after the world is drawn and before the interface goes over it.</summary>
    internal void CaptureViewDue()
    {
        if (pendingView.Count == 0) return;
        var image = Grab();
        while (pendingView.Count > 0)
        {
            var (path, w, h) = pendingView.Dequeue();
            Save(w > 0 && h > 0 ? ImageScale.CropAndScale(image, w, h) : image, path);
        }
    }

    /// <summary>Called inside the frame after everything is drawn and before the buffers swap.</summary>
    internal void CaptureDue()
    {
        if (pending.Count == 0) return;
        var image = Grab();
        while (pending.Count > 0)
        {
            var (path, w, h) = pending.Dequeue();
            Save(w > 0 && h > 0 ? ImageScale.CropAndScale(image, w, h) : image, path);
        }
    }

    /// <summary>The picture of this frame written to <paramref name="path"/>; null when written, else why not (logged too).</summary>
    internal string? CaptureTo(string path) => Save(Grab(), path);

    private static unsafe Platform.Image Grab()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        try
        {
            var pixels = new byte[shot.Width * shot.Height * 4];
            new ReadOnlySpan<byte>(shot.Data, pixels.Length).CopyTo(pixels);
            // the window has no alpha of its own; whatever the buffer holds there is not part of the picture
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new Platform.Image(shot.Width, shot.Height, pixels, "screenshot");
        }
        finally { UnloadImage(shot); }
    }

    private string? Save(Platform.Image image, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("that is a folder");
            Png.Write(image, full);
            log.Info($"Screenshot written to {full} ({image.Width}×{image.Height}).");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return ex.Message;
        }
    }
}
