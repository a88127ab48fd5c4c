/*
 * Opens its own connection to the X display, fills in a client message by hand and sends it to a
 * window through libX11, so a test can close a game from outside. Request does all the work; the
 * structs have to match Xlib's native layout field for field.
 */
using System.Runtime.InteropServices;

namespace Driftwood.Desktop.Tests;

/// <summary>Asks an X window to close the way its title bar's X does: a WM_DELETE_WINDOW message to it.</summary>
internal static class WindowClose
{
    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessage
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public nuint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    /// <summary>
    /// Xlib's XEvent is a union padded to 24 longs, 192 bytes with 8-byte longs. The full size is
    /// reserved because the library handles a whole XEvent, not just the client message.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public ClientMessage xclient;
    }

    private const int ClientMessageType = 33;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref XEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    public static void Request(string display, string window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            var e = new XEvent();
            e.xclient.type = ClientMessageType;
            // The id has to be decimal text; nuint.Parse throws on a 0x form.
            e.xclient.window = nuint.Parse(window);
            e.xclient.message_type = XInternAtom(d, "WM_PROTOCOLS", 0);
            e.xclient.format = 32;
            e.xclient.l0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XSendEvent(d, e.xclient.window, 0, 0, ref e);
            // XSendEvent only queues the request on this side; the flush passes it to the server.
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
