using System.Runtime.InteropServices;
using Driftwood.Platform;

namespace Driftwood.Desktop;

/// <summary>
/// Every mouse button press and release, in order, read from the X server's raw input events on a
/// connection of our own. The window library keeps only a button's state at each frame, so a press and
/// its release that arrive between two frames (a quick click, a touchpad tap) leave no trace there; the
/// raw events keep both. Where there is no X display (Wayland without X, a failing library) this says so
/// once and the game reads buttons from the window library as before.
/// </summary>
internal sealed class X11Clicks : IDisposable
{
    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    // an XEvent is 24 longs; the cookie's extension, event type and data, and the raw event's button, sit at these offsets
    private const int EventSize = 192, ExtensionAt = 32, EvTypeAt = 36, DataAt = 48, DetailAt = 56;

    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;
    private readonly List<(MouseButton button, bool down)> events = new();

    public bool Available => display != IntPtr.Zero;

    public X11Clicks(Logger log)
    {
        eventBuffer = Marshal.AllocHGlobal(EventSize);
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { log.Info("Mouse buttons come from the window library (no X display)"); return; }
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { log.Warning("Mouse buttons come from the window library: the X display could not be opened"); return; }
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                log.Warning("Mouse buttons come from the window library: the X server has no XInput 2");
                Close();
                return;
            }
            var mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, 0);
                Marshal.WriteByte(mask, XIRawButtonPress >> 3, (byte)(1 << (XIRawButtonPress & 7)));
                Marshal.WriteByte(mask, XIRawButtonRelease >> 3, (byte)(Marshal.ReadByte(mask, XIRawButtonRelease >> 3) | (1 << (XIRawButtonRelease & 7))));
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
                XISelectEvents(display, XDefaultRootWindow(display), ref em, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(mask); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"Mouse buttons come from the window library: {ex.Message}");
            display = IntPtr.Zero;
        }
    }

    /// <summary>The presses and releases since the last call, oldest first (left, right and middle only).</summary>
    public List<(MouseButton button, bool down)> Drain()
    {
        events.Clear();
        if (display == IntPtr.Zero) return events;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer, 0) != GenericEvent || Marshal.ReadInt32(eventBuffer, ExtensionAt) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            int type = Marshal.ReadInt32(eventBuffer, EvTypeAt);
            var data = Marshal.ReadIntPtr(eventBuffer, DataAt);
            if (data != IntPtr.Zero && type is XIRawButtonPress or XIRawButtonRelease)
            {
                // X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are the wheel
                MouseButton? b = Marshal.ReadInt32(data, DetailAt) switch { 1 => MouseButton.Left, 2 => MouseButton.Middle, 3 => MouseButton.Right, _ => null };
                if (b != null) events.Add((b.Value, type == XIRawButtonPress));
            }
            XFreeEventData(display, eventBuffer);
        }
        return events;
    }

    private void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Close();
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
