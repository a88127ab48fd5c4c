using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Driftwood.Desktop;

/// <summary>
/// The window library writes no file of its own. Its built-in capture on F12 would drop a full-size
/// screenshotNNN.png into whatever folder the game was started from, beside the game's own picture in the
/// data folder's screenshots/ (F12 is the game's screenshot key). Every file the game writes goes through
/// its own PNG and file code, so refusing the library's writes takes nothing from the game.
/// </summary>
internal static unsafe class RaylibOwnFiles
{
    public static void Refuse()
    {
        Raylib.SetSaveFileDataCallback(&RefuseData);
        Raylib.SetSaveFileTextCallback(&RefuseText);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool RefuseData(sbyte* fileName, void* data, int dataSize) => false;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool RefuseText(sbyte* fileName, sbyte* text) => false;
}
