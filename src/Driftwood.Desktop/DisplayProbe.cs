using System.Runtime.InteropServices;

namespace Driftwood.Desktop;

/// <summary>
/// Asks the X server whether a window can be opened before the window library is started: without a
/// display the library ends the process instead of reporting an error.
/// </summary>
public static class DisplayProbe
{
    public static unsafe bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display was found (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        // the library stays loaded: the window library opens it again right after
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                reason = "the X11 client library is unusable";
                return false;
            }
            var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var handle = xOpen(null);
            // a display server that is just starting, or busy accepting many clients, may refuse the
            // first attempt: try a few more times over about a second before giving up
            for (int attempt = 0; handle == IntPtr.Zero && attempt < 5; attempt++)
            {
                Thread.Sleep(200);
                handle = xOpen(null);
            }
            if (handle == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be reached";
                return false;
            }
            xClose(handle);
            return true;
        }
    }
}
